using System.Globalization;
using Velto.App.Core;
using Velto.App.Lobby;
using Velto.App.Settings;
using Velto.App.Start;
using Velto.App.Tests.Core;
using Velto.App.Tests.Start;
using Velto.Engine;
using AppScenes = Velto.App.Scenes.Scenes;

namespace Velto.App.Tests.Lobby;

/// <summary>
/// The venue lobby as scene "Lobby" on a scripted network: a tournament server whose catalogue
/// the test sets (its clock is the app's), the avatar cache, and the fishing game's scene as a
/// stand-in. Preferences of a returning player can be set before the lobby loads.
/// </summary>
internal sealed class VenueRig : IDisposable
{
    public const string Tour = "https://tour.test:2750/tournament/";
    public const string Avatars = "http://avatars.test:7405";
    public const string GameScene = "NorthwoodsCatch";
    public const string Session = "Velto Night 2026-12-22";
    public const string Pin = "1357";

    /// <summary>One tournament of the catalogue.</summary>
    public sealed class Listed
    {
        public int id;
        public string name = "Velto Tavern - Friday Northwoods Catch";
        public string status = "ENROLLING";
        public string session = Session;
        public string game = "29292901";
        public DateTime start;
        public int players = 3;
        public string leaders = "";
    }

    public readonly TestApp app;
    public readonly VeltoSettings settings = new();
    public readonly List<Listed> listed = new();
    public FakeReply registerReply = """{"status":"ok","message":""}""";
    public FakeReply? connectReply;
    /// <summary>How far the server's clock in the list reply is ahead of the app's, in seconds.</summary>
    public double listClockAhead;

    public readonly ScriptedLocation location = new();
    public Func<FakeReply> geocodeReply = () => StartScene.Geocoded("MI", 1.0);

    /// <param name="validState">
    /// The state the venue's parameters name, with the location check before registrations on;
    /// null leaves the check off, as for development.
    /// </param>
    public VenueRig(int width = 1280, int height = 720, Action<VeltoSettings>? configure = null, string? validState = null)
    {
        app = new TestApp(s => s.location = location);
        (app.headless.window.width, app.headless.window.height) = (width, height);
        settings.Venue.Lobby = VenueSettings.VenueLobby;
        settings.Venue.OperatorPin = Pin;
        settings.Tournament.Scheme = "https";
        settings.Tournament.ProductionHost = "tour.test";
        settings.Tournament.DevelopmentHost = "dev.test";
        settings.Tournament.Port = 2750;
        settings.Avatars.Host = "avatars.test";
        settings.Promo.Host = "promo.test";
        settings.Geocoder.Host = "geo.test";
        settings.Location.CheckBeforeRegistration = validState is not null;
        configure?.Invoke(settings);

        app.http.Route(Avatars + "/avatars/default/catalogue.json", """{"names":["avatar1","avatar2","fox","avatar3","owl","avatar4","avatar5","avatar6","avatar7","cat"]}""");
        app.http.Route(Avatars + "/avatars/", FakeReply.Bytes(LobbyRig.Png));
        app.http.Route(Tour + "connect/", _ => connectReply ?? $"{{\"status\":\"ok\",\"current_time\":\"{Now()}\",\"version\":\"1\",\"answer\":[{{\"tournament_session_token\":\"tok-v\",\"avatar_url\":\"\"}}]}}");
        app.http.Route(Tour + "get_tournament_list/", _ => ListReply());
        app.http.Route(Tour + "register/", _ => registerReply);
        app.http.Route(Tour + "request_update/", r => UpdateReply(int.Parse(r.url[(r.url.LastIndexOf('/') + 1)..], CultureInfo.InvariantCulture)));
        app.http.Route(settings.Geocoder.Url, _ => geocodeReply());
        AppScenes.RegisterAll(app.host, settings);
        app.host.scenes.Register(GameScene, _ => new GameObject("FishingStandIn"));
        if (validState is not null)
            app.host.Build(() =>
            {
                var manager = new GameObject(JurisdictionManager.ObjectName).AddComponent<JurisdictionManager>();
                manager.validState = validState;
                return manager;
            });
        app.RunFrames(1);
    }

    /// <summary>The server's time: the app's own.</summary>
    public string Now(double plusSeconds = 0) => app.Do(() => app.host.now.AddSeconds(plusSeconds).ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture));

    public Listed Add(int id, double startsIn = 600, string status = "ENROLLING", string session = Session, string game = "29292901")
    {
        var t = new Listed { id = id, status = status, session = session, game = game, start = app.Do(() => app.host.now).AddSeconds(startsIn) };
        listed.Add(t);
        return t;
    }

    /// <summary>Preferences as a device keeps them from an earlier visit.</summary>
    public void Prefs(params (string key, string value)[] values) => app.Do(() =>
    {
        foreach (var (key, value) in values) PlayerPrefs.SetString(key, value);
    });

    public void Load() => app.headless.Load(AppScenes.Lobby);

    public LobbyController lobby => app.Do(() => app.host.FindObjectOfType<LobbyController>()!);
    public TournamentListController list => app.Do(() => app.host.FindObjectOfType<TournamentListController>()!);
    public SettingsController staff => app.Do(() => app.host.FindObjectOfType<SettingsController>()!);
    public int Sent(string operation) => app.http.requests.Count(r => r.url.StartsWith(Tour + operation + "/", StringComparison.Ordinal));

    /// <summary>Loads the lobby and runs until it has connected and shown its list.</summary>
    public void LoadConnected()
    {
        Load();
        app.RunUntil(() => lobby.timeOfConnection.Length > 0 && list.refreshCount > 0, 1200, "connected with the list");
    }

    /// <summary>Types in the guest Jo on the sign-up and saves them (registering is the caller's next step).</summary>
    public void SaveGuest() => app.Do(() =>
    {
        var l = lobby;
        l.userIDInputfield!.text = "JoTheGuest";
        l.emailInputfield!.text = "jo@velto.test";
        l.SaveNewInfo();
    });

    /// <summary>Presses the button at its place on the screen, as a finger would.</summary>
    public void Touch(Button button)
    {
        var centre = app.Do(() => button.Rect().GetScreenRect().center);
        app.headless.input.mousePosition = centre;
        app.headless.input.buttons[0] = true;
        app.RunFrames(2);
        app.headless.input.buttons[0] = false;
        app.RunFrames(2);
    }

    private string ListReply() =>
        $"{{\"status\":\"ok\",\"current_time\":\"{Now(listClockAhead)}\",\"version\":\"1\",\"answer\":[{{\"tournament_info\":["
        + string.Join(",", listed.Select(t => $"{{\"id_tournament\":{t.id},\"name\":\"{t.name}\",\"status\":\"{t.status}\",\"session_name\":\"{t.session}\",\"game_id\":\"{t.game}\","
            + $"\"start_date_time\":\"{t.start.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)}\",\"num_players\":{t.players},\"leaders\":[{t.leaders}]}}")) + "]}]}";

    private string UpdateReply(int id)
    {
        var t = listed.FirstOrDefault(x => x.id == id);
        if (t is null) return "";
        return $"{{\"status\":\"ok\",\"current_time\":\"{Now()}\",\"version\":\"1\",\"command\":\"\",\"answer\":[{{\"status\":\"ENROLLED\",\"points\":0,\"tournament_info\":"
            + $"{{\"id_tournament\":{t.id},\"name\":\"{t.name}\",\"status\":\"{t.status}\",\"game_id\":\"{t.game}\",\"session_name\":\"{t.session}\",\"num_players\":{t.players},\"leaders\":[]}}}}]}}";
    }

    public void Dispose() => app.Dispose();
}
