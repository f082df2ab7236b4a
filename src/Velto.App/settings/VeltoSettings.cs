using Velto.Engine;

namespace Velto.App.Settings;

/// <summary>
/// Every setting of the app in one record: the addresses of the outside services, their keys,
/// the data folder and the window. Defaults point at a house started on its own default ports;
/// the desktop program points them at its embedded house with <see cref="ApplyHouse"/>.
/// Loaded by <see cref="SettingsLoader"/>.
/// </summary>
public sealed class VeltoSettings
{
    private static readonly HostLocal<VeltoSettings> Installed = new(() => new VeltoSettings());

    /// <summary>The settings of the running app instance (defaults until the program installs its own).</summary>
    public static VeltoSettings Current => Installed.value;

    public static VeltoSettings Of(EngineHost host) => Installed.In(host);

    /// <summary>Makes these the settings of an app instance.</summary>
    public void Install(EngineHost host)
    {
        using var _ = host.Enter();
        Installed.value = this;
        Velto.App.Core.crypto.key = Session.CipherPassPhrase;
        foreach (var secret in Secrets) host.log.AddSecret(secret);
    }

    /// <summary>The promo web host: version check, jurisdiction parameters, rules, stream address…</summary>
    public ServiceEndpoint Promo { get; set; } = new(7401);

    public TournamentSettings Tournament { get; set; } = new();

    /// <summary>The league website (login, profile, registration, rankings).</summary>
    public LeagueSettings League { get; set; } = new();

    /// <summary>The avatar cache ("/avatars/" pictures, random avatar script).</summary>
    public ServiceEndpoint Avatars { get; set; } = new(7405);

    /// <summary>The event log ("/logevent.php").</summary>
    public ServiceEndpoint EventLog { get; set; } = new(7408);

    /// <summary>The site director's configuration service ("/config/").</summary>
    public ServiceEndpoint Config { get; set; } = new(10111);

    public GeocoderSettings Geocoder { get; set; } = new();

    public RealtimeSettings Realtime { get; set; } = new();

    /// <summary>The pull-tab manufacturer server.</summary>
    public ServiceEndpoint PullTab { get; set; } = new(7406);

    public PullTabDeviceSettings PullTabDevice { get; set; } = new();

    /// <summary>The sports squares server.</summary>
    public ServiceEndpoint Squares { get; set; } = new(7409);

    public MatchupSettings Matchup { get; set; } = new();

    /// <summary>The venue's TV stream.</summary>
    public ServiceEndpoint Stream { get; set; } = new(7411);

    /// <summary>The video-call service and the application id the calls run under.</summary>
    public CallSettings Call { get; set; } = new();

    /// <summary>The start checks: the store page of the update warning.</summary>
    public StartSettings Start { get; set; } = new();

    /// <summary>The session file's cipher.</summary>
    public SessionSettings Session { get; set; } = new();

    /// <summary>The desktop's stand-in for the phone's position service.</summary>
    public LocationSettings Location { get; set; } = new();

    /// <summary>The app's private data folder; empty means $XDG_DATA_HOME/VeltoTV or ~/.local/share/VeltoTV.</summary>
    public string DataFolder { get; set; } = "";

    public WindowSettings Window { get; set; } = new();

    /// <summary>Which lobby the scene "Lobby" is, and the venue device's operator settings.</summary>
    public VenueSettings Venue { get; set; } = new();

    /// <summary>Test builds: lets the lobby offer its shortcuts (the auto-register loop for a session that asks for it).</summary>
    public bool AllowHacks { get; set; }

    /// <summary>The scene the program opens first.</summary>
    public string StartScene { get; set; } = "Login";

    /// <summary>The web address the app is opened from (a link into it, such as the squares login's); empty when opened by hand.</summary>
    public string AppUrl { get; set; } = "";

    /// <summary>Game scenes play the stored round on each play instead of asking the tournament server (developers).</summary>
    public bool DrawDebug { get; set; }

    /// <summary>The data folder in force: the setting, or the per-user default.</summary>
    public string ResolvedDataFolder => AppDataFolder.Resolve(DataFolder);

    /// <summary>Values that must never reach a log line.</summary>
    public IEnumerable<string> Secrets
    {
        get
        {
            yield return Realtime.ServerKey;
            yield return Realtime.Salt;
            yield return Geocoder.ApiKey;
            yield return Tournament.RegistrationPassword;
            yield return Tournament.WebPassword;
            yield return Session.CipherPassPhrase;
            yield return Call.AppID;
        }
    }

    /// <summary>
    /// Points every service setting at the embedded house's listeners, by house service name
    /// (<see cref="HouseServiceNames"/>). Returns the names the house did not run; those
    /// settings keep their values.
    /// </summary>
    public IReadOnlyList<string> ApplyHouse(IReadOnlyDictionary<string, Uri> addresses)
    {
        var missing = new List<string>();
        foreach (var (name, endpoint) in Endpoints())
        {
            if (addresses.TryGetValue(name, out var address)) endpoint.PointAt(address);
            else missing.Add(name);
        }
        if (addresses.TryGetValue(HouseServiceNames.Tournament, out var tournament))
        {
            // Every fixed server choice of the site director leads to the house.
            Tournament.DevelopmentHost = tournament.Host;
            Tournament.ProductionHost = tournament.Host;
            Tournament.LabHost = tournament.Host;
            // The house hands out the stock avatar list beside its tournament server.
            Tournament.AvatarListUrl = new Uri(tournament, "/avatars/default/VeltoConfig.default_avatars").ToString();
        }
        return missing;
    }

    /// <summary>Each service setting with the name of the house service that plays it.</summary>
    public IEnumerable<(string name, ServiceEndpoint endpoint)> Endpoints()
    {
        yield return (HouseServiceNames.Promo, Promo);
        yield return (HouseServiceNames.Tournament, Tournament);
        yield return (HouseServiceNames.League, League);
        yield return (HouseServiceNames.Avatars, Avatars);
        yield return (HouseServiceNames.EventLog, EventLog);
        yield return (HouseServiceNames.Config, Config);
        yield return (HouseServiceNames.Geocoder, Geocoder);
        yield return (HouseServiceNames.Realtime, Realtime);
        yield return (HouseServiceNames.PullTab, PullTab);
        yield return (HouseServiceNames.Squares, Squares);
        yield return (HouseServiceNames.Matchup, Matchup);
        yield return (HouseServiceNames.Stream, Stream);
        yield return (HouseServiceNames.Call, Call);
    }

    /// <summary>Problems that make the settings unusable (empty host, port out of range…).</summary>
    public IReadOnlyList<string> Validate()
    {
        var problems = new List<string>();
        foreach (var (name, e) in Endpoints())
        {
            if (string.IsNullOrWhiteSpace(e.Host)) problems.Add($"{name}: the host is empty");
            if (e.Port is < 1 or > 65535) problems.Add($"{name}: port {e.Port} is not between 1 and 65535");
            if (e.Scheme is not ("http" or "https" or "ws" or "wss")) problems.Add($"{name}: scheme '{e.Scheme}' is not http or https");
        }
        if (Window.Width < 320 || Window.Height < 320) problems.Add($"Window: {Window.Width}×{Window.Height} is smaller than 320×320");
        if (string.IsNullOrWhiteSpace(StartScene)) problems.Add("StartScene is empty");
        if (string.IsNullOrEmpty(Session.CipherPassPhrase)) problems.Add("Session: the cipher pass phrase is empty");
        if (Venue.Lobby is not (VenueSettings.PromoLobby or VenueSettings.VenueLobby)) problems.Add($"Venue: Lobby '{Venue.Lobby}' is not {VenueSettings.PromoLobby} or {VenueSettings.VenueLobby}");
        if (Venue.OperatorPin.Length == 0) problems.Add("Venue: the operator PIN is empty");
        if (Venue.PinAttempts < 1) problems.Add($"Venue: PinAttempts {Venue.PinAttempts} is less than 1");
        if (Location.Latitude is < -90 or > 90 || Location.Longitude is < -180 or > 180 || !double.IsFinite(Location.Latitude) || !double.IsFinite(Location.Longitude))
            problems.Add($"Location: {Location.Latitude},{Location.Longitude} is not a position on Earth");
        if (Location.FixSeconds < 0 || !double.IsFinite(Location.FixSeconds)) problems.Add($"Location: FixSeconds {Location.FixSeconds} is not a number of seconds");
        if (Location.NearBorderKm < 0 || !double.IsFinite(Location.NearBorderKm)) problems.Add($"Location: NearBorderKm {Location.NearBorderKm} is not a distance");
        if (Location.VerdictMinutes < 0 || !double.IsFinite(Location.VerdictMinutes)) problems.Add($"Location: VerdictMinutes {Location.VerdictMinutes} is not a number of minutes");
        return problems;
    }
}

/// <summary>The video-call service (WebSocket at "/call/ws") and the call application's id.</summary>
public sealed class CallSettings : ServiceEndpoint
{
    public CallSettings() : base(7412) { }

    /// <summary>The call application's id, shown only masked.</summary>
    public string AppID { get; set; } = "velto-venue-calls";
}

/// <summary>The tournament server and the hosts of the site director's fixed server choices.</summary>
public sealed class TournamentSettings : ServiceEndpoint
{
    public TournamentSettings() : base(7403) { }

    public string DevelopmentHost { get; set; } = "127.0.0.1";
    public string ProductionHost { get; set; } = "127.0.0.1";
    public string LabHost { get; set; } = "127.0.0.1";

    /// <summary>The asset bundle address the simulated site-director configuration names.</summary>
    public string AssetBundleUrl { get; set; } = "https://127.0.0.1/bundles/";

    /// <summary>The password the promo lobby registers players with. Never logged.</summary>
    public string RegistrationPassword { get; set; } = "velto-promo";

    /// <summary>The operator account of the tournament server's web interface (the web tournament client's). The password is never logged.</summary>
    public string WebLogin { get; set; } = "operator";
    public string WebPassword { get; set; } = "velto-operator";

    /// <summary>Where the stock avatar list is fetched (the avatar host over HTTPS, port 8181, in production).</summary>
    public string AvatarListUrl { get; set; } = "https://127.0.0.1:8181/avatars/default/VeltoConfig.default_avatars";
}

/// <summary>The matchup bets server and the paths of its four requests.</summary>
public sealed class MatchupSettings : ServiceEndpoint
{
    public MatchupSettings() : base(7410) { }

    public string LoginPath { get; set; } = "/api/player/login/";
    public string MatchupListPath { get; set; } = "/api/matchups/";
    public string CreateBetPath { get; set; } = "/api/bets/new/";
    public string PlayerBetsPath { get; set; } = "/api/bets/";
}

/// <summary>How this device introduces itself to the pull-tab servers.</summary>
public sealed class PullTabDeviceSettings
{
    /// <summary>Twelve hexadecimal digits.</summary>
    public string DeviceId { get; set; } = "0a1b2c3d4e5f";
    public string Version { get; set; } = "29.4.4";
    public string LocalIPAddress { get; set; } = "127.0.0.1";
}

/// <summary>The reverse-geocoding service: its address, version path and access key.</summary>
public sealed class GeocoderSettings : ServiceEndpoint
{
    public GeocoderSettings() : base(7402) { }

    /// <summary>Appended to the address, with the trailing slash.</summary>
    public string VersionPath { get; set; } = "v1.4/";

    /// <summary>The access key (39 lower-case hexadecimal characters). Never logged.</summary>
    public string ApiKey { get; set; } = "0123456789abcdef0123456789abcdef0123456";

    /// <summary>Host followed by the version path, as the geocoder's requests start.</summary>
    public string Url => $"{BaseUrl}/{VersionPath}";
}

/// <summary>The realtime game server.</summary>
public sealed class RealtimeSettings : ServiceEndpoint
{
    public RealtimeSettings() : base(7350) { }

    /// <summary>The server key (10 characters). Never logged.</summary>
    public string ServerKey { get; set; } = "defaultkey";

    /// <summary>Put before the league user id when the custom id is hashed (16 characters). Never logged.</summary>
    public string Salt { get; set; } = "V3lt0-Rt-S4lt-16";
}

/// <summary>The league website and the text by which an avatar address is known to be one of its pictures.</summary>
public sealed class LeagueSettings : ServiceEndpoint
{
    public LeagueSettings() : base(7404) { }

    /// <summary>The league site's domain as it shows in its picture addresses; empty means host and port of this endpoint.</summary>
    public string Domain { get; set; } = "";

    public string ResolvedDomain => string.IsNullOrWhiteSpace(Domain) ? $"{Host}:{Port}" : Domain;
}

public sealed class StartSettings
{
    /// <summary>
    /// The page the update comes from, opened by the update warning's button. Empty on a desktop
    /// whose copy the venue installs: the warning then says so instead of opening a phone's store.
    /// </summary>
    public string StoreUrl { get; set; } = "";
}

public sealed class SessionSettings
{
    /// <summary>Pass phrase of the session cipher. Never logged.</summary>
    public string CipherPassPhrase { get; set; } = Velto.App.Core.crypto.DefaultKey;
}

/// <summary>
/// What the desktop reports as the device position: whether location use is allowed, the fixed
/// position (default Detroit, inside the default valid state MI), how long the first fix takes,
/// or a service that fails.
/// </summary>
public sealed class LocationSettings
{
    public bool Allowed { get; set; } = true;
    public double Latitude { get; set; } = 42.3314;
    public double Longitude { get; set; } = -83.0458;
    /// <summary>Seconds from starting the service to the first fix.</summary>
    public double FixSeconds { get; set; } = 1.5;
    /// <summary>True makes the service report a failure instead of a fix.</summary>
    public bool Fails { get; set; }
    /// <summary>Within this many km of a state line the location verdict says so and asks for another check.</summary>
    public double NearBorderKm { get; set; } = 5;
    /// <summary>
    /// Registering for a tournament needs a passed location check when play is restricted to a
    /// state; false turns this off for development.
    /// </summary>
    public bool CheckBeforeRegistration { get; set; } = true;
    /// <summary>Minutes a passed location check counts for registrations.</summary>
    public double VerdictMinutes { get; set; } = 10;

    /// <summary>The position service these settings describe.</summary>
    public ConfigurableLocationProvider CreateProvider() => new()
    {
        permissionGranted = Allowed,
        serviceEnabled = true,
        grantOnRequest = Allowed,
        latitude = Latitude,
        longitude = Longitude,
        secondsUntilFix = FixSeconds,
        failAfterSeconds = Fails ? FixSeconds : null,
    };
}

/// <summary>
/// The lobby of scene "Lobby" ("promo": a guest's own account after the login; "venue": a kiosk
/// or bar tablet whose players are typed in on the device) and the venue device's operator
/// settings behind the PIN.
/// </summary>
public sealed class VenueSettings
{
    public const string PromoLobby = "promo";
    public const string VenueLobby = "venue";

    public string Lobby { get; set; } = PromoLobby;

    /// <summary>
    /// The operators' PIN of the settings screen. Never logged; not in <see cref="VeltoSettings.Secrets"/>
    /// because a mask of four digits would blot out every number in the log that holds them.
    /// </summary>
    public string OperatorPin { get; set; } = "2468";

    /// <summary>Wrong PINs in a row after which the pad locks.</summary>
    public int PinAttempts { get; set; } = 3;

    /// <summary>Seconds the pad stays locked.</summary>
    public double PinLockSeconds { get; set; } = 60;

    /// <summary>Seconds without input after which an open player popup closes and the attract display returns.</summary>
    public double IdleSeconds { get; set; } = 90;

    /// <summary>Development server and test play allowed on every start.</summary>
    public bool DevMode { get; set; }
}

public sealed class WindowSettings
{
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
}

/// <summary>The names under which the house runs the services of the settings.</summary>
public static class HouseServiceNames
{
    public const string Promo = "promo";
    public const string Tournament = "tournament";
    public const string League = "league";
    public const string Avatars = "avatars";
    public const string EventLog = "eventlog";
    public const string Config = "config";
    public const string Geocoder = "geocoder";
    public const string Realtime = "realtime";
    public const string PullTab = "pulltab-manufacturer";
    public const string Squares = "squares";
    public const string Matchup = "matchup";
    public const string Stream = "stream";
    public const string Call = "call";
}
