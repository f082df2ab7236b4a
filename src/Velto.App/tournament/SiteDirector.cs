using System.Diagnostics.CodeAnalysis;
using Velto.App.Core;
using Velto.App.Settings;
using Velto.Engine;

namespace Velto.App.Tournament;

/// <summary>
/// Where the tournament server and the pull-tab manufacturer server are: a scheme prefix, a host
/// and a port each. Filled from a configuration (the configuration service or a built-in
/// simulated one), from one of three fixed server choices, or by the tournament clients from the
/// session's jurisdiction parameters.
/// </summary>
public class SiteDirector : Component
{
    public const string ConfigName = "config-29.4.4.json";

    public string siteDirectorURL = "";
    public string deviceID = "";
    public CoreComms? coreComms;
    public bool simulated;
    public Config? config;
    [SuppressMessage("Style", "IDE1006", Justification = "Named as the rest of the system knows it")]
    public int DEBUG = 10;

    public string manufacturerProtocol = "";
    public string manufacturerServer = "";
    public string manufacturerPort = "";
    public bool manufacturerUseSSL;

    public string tournamentProtocol = "https://";
    public string tournamentServer = "";
    public string tournamentPort = "2750";
    public bool tournamentUseSSL;

    public string simSiteDirectorResponse = "";

    private VeltoSettings Settings => VeltoSettings.Of(host);

    protected override void Awake()
    {
        if (siteDirectorURL.Length == 0) siteDirectorURL = Settings.Config.BaseUrl + "/config/";
        if (tournamentServer.Length == 0) tournamentServer = Settings.Tournament.DevelopmentHost;
        if (simSiteDirectorResponse.Length == 0) simSiteDirectorResponse = SimulatedConfiguration(Settings);
    }

    protected override void Start() => deviceID = ConfigName;

    /// <summary>The tournament server's base address, e.g. "https://host:2750".</summary>
    public string tournamentBaseUrl => tournamentProtocol + tournamentServer + ":" + tournamentPort;

    /// <summary>A tournament server request: base address + "/tournament/" + operation + "/" + each argument as one encoded path segment.</summary>
    public string TournamentUrl(string operation, params string[] args) =>
        tournamentBaseUrl + "/tournament/" + operation + "/" + string.Join("/", args.Select(UrlText.Segment));

    /// <summary>
    /// The body of a tournament registration or player-info post: string values only, escaped as
    /// JSON string content, pairs separated by a comma and one space, in the server's key order.
    /// </summary>
    public static string PlayerBody(string password, string user, string avatarLow, string avatarMed, string avatarHigh, string addInfo) =>
        $"{{\"password\":\"{JsonRecords.Escape(password)}\", \"user_id\":\"{JsonRecords.Escape(user)}\", \"avatar_low\":\"{JsonRecords.Escape(avatarLow)}\", " +
        $"\"avatar_med\":\"{JsonRecords.Escape(avatarMed)}\", \"avatar_high\":\"{JsonRecords.Escape(avatarHigh)}\", \"add_info\":\"{JsonRecords.Escape(addInfo)}\"}}";

    /// <summary>The manufacturer server's base address.</summary>
    public string manufacturerBaseUrl => manufacturerProtocol + manufacturerServer + ":" + manufacturerPort;

    /// <summary>Takes the tournament server address the jurisdiction parameters put into the session.</summary>
    public void UseSessionServer(SessionData session)
    {
        tournamentProtocol = session.tournamentProtocol;
        tournamentServer = session.tournamentServer;
        tournamentPort = session.tournamentPort;
    }

    /// <summary>Processes the built-in configuration when simulated; otherwise the address stays as it is.</summary>
    public void Connect()
    {
        if (simulated) Simulated();
    }

    public void ConnectToSiteDirector()
    {
        var url = siteDirectorURL + UrlText.Segment(deviceID);
        Log(url);
        coreComms = CoreCommsLookup.Resolve(this, coreComms);
        StartRoutine(coreComms.MakeSimpleRequest(url, reply =>
        {
            Log("SiteDirector::" + reply);
            Process(reply);
        }));
    }

    public void Simulated()
    {
        Log("Sitedirector-Simulated" + simSiteDirectorResponse);
        Process(simSiteDirectorResponse);
    }

    public void InitProductionSiteDirector() =>
        FixedChoice("CONNECTING TO PRODUCTION SERVER", "https://", Settings.Tournament.ProductionHost, "2750");

    public void InitPromoSiteDirector() =>
        FixedChoice("CONNECTING TO GAMEDEV SERVER", "https://", Settings.Tournament.DevelopmentHost, "2750");

    public void InitCutsomSiteDirector() =>
        FixedChoice("CONNECTING TO OTHER SERVER",
            PlayerPrefs.GetString(PreferenceKeys.OtherProtocol), PlayerPrefs.GetString(PreferenceKeys.OtherServer), PlayerPrefs.GetString(PreferenceKeys.OtherPort));

    private void FixedChoice(string line, string protocol, string server, string port)
    {
        Log(line);
        tournamentProtocol = protocol;
        tournamentServer = server;
        tournamentPort = port;
        tournamentUseSSL = true;
    }

    /// <summary>Applies a configuration reply; an empty or unreadable one changes nothing.</summary>
    public void Process(string reply)
    {
        if (!JsonRecords.TryRead<Response>(reply, out var response, out var error) || response.config is null)
        {
            Log("SiteDirector :: configuration not usable: " + (reply.Length == 0 ? "empty reply" : error));
            return;
        }
        config = response.config;
        foreach (var p in config.properties ?? Array.Empty<Properties>())
        {
            if (p is null) continue;
            Log(p.key + ":" + p.value);
            switch (p.key)
            {
                case "machine.manufacturer.host.name": manufacturerServer = p.value; break;
                case "expand.manufacturer.useSSL":
                    manufacturerUseSSL = p.value == "true";
                    manufacturerProtocol = manufacturerUseSSL ? "https://" : "http://";
                    break;
                case "expand.manufacturer.ssl.port": if (manufacturerUseSSL) manufacturerPort = p.value; break;
                case "expand.manufacturer.port": if (!manufacturerUseSSL) manufacturerPort = p.value; break;
                case "machine.tournament.host.name": tournamentServer = p.value; break;
                case "expand.tournament.useSSL":
                    tournamentUseSSL = p.value == "true";
                    tournamentProtocol = tournamentUseSSL ? "https://" : "http://";
                    break;
                case "expand.tournament.ssl.port": if (tournamentUseSSL) tournamentPort = p.value; break;
                case "expand.tournament.port": if (!tournamentUseSSL) tournamentPort = p.value; break;
            }
        }
    }

    /// <summary>The lab configuration used when <see cref="simulated"/> is set.</summary>
    public static string SimulatedConfiguration(VeltoSettings s)
    {
        var lab = s.Tournament.LabHost;
        var props = new (string key, string value)[]
        {
            ("machine.manufacturer.host.name", lab), ("expand.manufacturer.useSSL", "true"),
            ("expand.manufacturer.port", "1438"), ("expand.manufacturer.ssl.port", "2438"),
            ("machine.maintenance.host.name", lab), ("expand.maintenance.useSSL", "true"),
            ("expand.maintenance.port", "1440"), ("expand.maintenance.ssl.port", "2440"),
            ("expand.bundle.url", s.Tournament.AssetBundleUrl), ("bingo.enabled", "true"),
            ("checksum.file.name", "checksum-lab"), ("machine.tournament.host.name", lab),
            ("expand.tournament.useSSL", "true"), ("expand.tournament.port", "1450"),
            ("expand.tournament.ssl.port", "2450"), ("tournament.enabled", "false"),
        };
        return JsonRecords.Write(new Response
        {
            config = new Config
            {
                devicename = "config-29.4.4",
                name = "config-29.4.4",
                properties = props.Select(p => new Properties { key = p.key, value = p.value }).ToArray(),
            },
        });
    }

    private void Log(string line)
    {
        if (DEBUG > 0) Debug.Log(line);
    }

    public class Response
    {
        public Config? config;
    }

    public class Config
    {
        public string devicename = "";
        public string name = "";
        public Properties[]? properties;
    }

    public class Properties
    {
        public string key = "";
        public string value = "";
    }
}
