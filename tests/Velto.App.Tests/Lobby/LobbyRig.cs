/*
 * Builds the lobby scene on a fake network and gives tests short ways to act on it and look at it.
 * The constructor writes a session file, routes each server address to a canned reply, registers
 * the scenes and creates the realtime manager, all before a test calls Load. Replies are made from
 * public fields when a request comes in, so a test can change a listed tournament or a reply in
 * mid-run and see it at the next request. Lookups such as lobby and list search the scene anew on
 * each use, so they also hold after a reload.
 */
using System.Globalization;
using System.Net;
using System.Text;
using Velto.App.Core;
using Velto.App.Lobby;
using Velto.App.Realtime;
using Velto.App.Settings;
using Velto.App.Start;
using Velto.App.Tests.Start;
using Velto.App.Tests.Core;
using Velto.App.Tests.Realtime;
using Velto.Engine;
using AppScenes = Velto.App.Scenes.Scenes;

namespace Velto.App.Tests.Lobby;

using Tournament = Velto.App.Lobby.Tournament;

/// <summary>
/// The "Lobby" scene as the app builds it, on a scripted network: a session file of a logged-in
/// player, a tournament server whose list the test sets, the promo host's version check and rules,
/// the avatar cache, the event log; an idle realtime manager; and the fishing game's scene (a stand-in).
/// </summary>
internal sealed class LobbyRig : IDisposable
{
    public const string Tour = "https://tour.test:2750/tournament/";
    public const string Promo = "http://promo.test:7401";
    public const string Avatars = "http://avatars.test:7405";
    public const string GameScene = "NorthwoodsCatch";
    public const string NorthwoodsID = "29292901";

    public static readonly byte[] Png = { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, 0x49, 0x48, 0x44, 0x52, 0, 0, 0, 64, 0, 0, 0, 64, 8, 6, 0, 0, 0, 0, 0, 0, 0 };

    /// <summary>One tournament the server lists: the player's status in it, its own status, session and start.</summary>
    public sealed class Listed
    {
        public int id;
        public string player = "NOT_ENROLLED";
        public string status = "ENROLLING";
        public string session = "Velto Night 2026-12-22";
        public string game = NorthwoodsID;
        public DateTime start;
        public int players = 3;
    }

    public readonly TestApp app;
    public readonly VeltoSettings settings = new();
    public readonly List<Listed> listed = new();
    /// <summary>
    /// Decoded event texts in the order the app sent them, so tests can compare the whole sequence.
    /// </summary>
    public readonly List<string> events = new();
    public FakeReply versionReply = """{"status":"ok","answer":true}""";
    public FakeReply registerReply = """{"status":"ok","message":""}""";
    public readonly ScriptedLocation location = new();
    /// <summary>
    /// Called once per geocoder request, so a test can change the state found without routing
    /// again.
    /// </summary>
    public Func<FakeReply> geocodeReply = () => StartScene.Geocoded("MI", 1.0);
    /// <summary>The venue's parameters kept from the start scene; null when the rig has no location gate.</summary>
    public JurisdictionManager? jurisdiction;

    /// <param name="session">The session file's values over those of a complete logged-in player.</param>
    /// <param name="validState">
    /// The state the venue's parameters name, with the location check before registrations on;
    /// null leaves the check off, as for development.
    /// </param>
    public LobbyRig(Action<Dictionary<string, object>>? session = null, int width = 1280, int height = 720, bool allowHacks = false, string? validState = null)
    {
        app = new TestApp(s => { s.audio = new RecordingAudio(); s.location = location; });
        (app.headless.window.width, app.headless.window.height) = (width, height);
        // These hosts must match the Promo and Avatars constants and the event log's route below,
        // or the app's requests miss their replies.
        settings.Promo.Host = "promo.test";
        settings.Avatars.Host = "avatars.test";
        settings.EventLog.Host = "events.test";
        settings.League.Host = "league.test";
        settings.AllowHacks = allowHacks;
        settings.Geocoder.Host = "geo.test";
        // One argument decides both the check and the venue: a state turns the check on and
        // creates the jurisdiction manager further down.
        settings.Location.CheckBeforeRegistration = validState is not null;
        var values = new Dictionary<string, object>
        {
            ["_kvxUsername"] = "LuckyLiz", ["_avatar"] = "default/fox.png", ["_deviceID"] = "dev-1", ["_login"] = "liz@velto.tv",
            ["_tournamentProtocol"] = "https://", ["_tournamentServer"] = "tour.test", ["_tournamentPort"] = "2750",
        };
        // Runs after the defaults are in, so a test can overwrite, blank or add single values and
        // keep the rest of a complete session.
        session?.Invoke(values);
        // The file has to exist before the lobby loads, since the lobby restores the player from
        // it.
        app.files.WriteAtomic(SessionManager.FileName, Encoding.UTF8.GetBytes(Newtonsoft.Json.JsonConvert.SerializeObject(values)));

        app.http.Route(Avatars + "/avatars/", FakeReply.Bytes(Png));
        app.http.Route("http://events.test:7408/logevent.php", r =>
        {
            // Takes everything after "&event=", which is 7 characters long, to the end of the
            // address; a parameter behind it would end up in the event text.
            var query = r.url[(r.url.IndexOf("&event=", StringComparison.Ordinal) + 7)..];
            events.Add(WebUtility.UrlDecode(query));
            return "";
        });
        app.http.Route(Promo + "/promo/versioncheck.php", _ => versionReply);
        app.http.Route(Promo + "/promo/rules/", "The rules of tonight.");
        // The token given here is part of the update and register addresses, so it must stay the
        // same as in the routes below.
        app.http.Route(Tour + "connect/", global::Velto.App.Tests.Tournament.Json.Connect("tok-l"));
        app.http.Route(Tour + "get_tournament_list/", _ => ListReply());
        // The tournament's id is the last part of the address: ".../request_update/tok-l/5" asks
        // for tournament 5.
        app.http.Route(Tour + "request_update/tok-l/", r => UpdateReply(int.Parse(r.url[(r.url.LastIndexOf('/') + 1)..], CultureInfo.InvariantCulture)));
        app.http.Route(Tour + "register/", _ => registerReply);
        // Read after the geocoder's host was set above, so that the route has the test host in it.
        app.http.Route(settings.Geocoder.Url, _ => geocodeReply());

        // The realtime server reads the app's own clock, so its times move with the simulated
        // ones.
        var realtime = new FakeRealtimeServer(() => app.host.utcNow);
        AppScenes.RegisterAll(app.host, settings);
        app.Do(() =>
        {
            // Both are set on the type before the manager is created below, so it has the fake
            // client from its start.
            RealtimeSessionManager.clientFactory = _ => realtime.Client();
            RealtimeSessionManager.runCallsInline = true;
        });
        // Gives a join a scene to land in without the real game; tests look for this object to see
        // that it loaded.
        app.host.scenes.Register(GameScene, _ => new GameObject("FishingStandIn"));
        app.host.Build(() => new GameObject(RealtimeSessionManager.ObjectName).AddComponent<RealtimeSessionManager>());
        if (validState is not null)
            jurisdiction = app.host.Build(() =>
            {
                var manager = new GameObject(JurisdictionManager.ObjectName).AddComponent<JurisdictionManager>();
                manager.validState = validState;
                return manager;
            });
        app.RunFrames(1);
    }

    /// <summary>
    /// Returns the very object kept in the list, so changing its fields later changes the next
    /// reply. The start is counted from the app's clock: startsIn 300 is five minutes ahead, -10 is
    /// ten seconds ago.
    /// </summary>
    public Listed Add(int id, double startsIn = 600, string player = "NOT_ENROLLED", string status = "ENROLLING", string? session = null)
    {
        var t = new Listed { id = id, player = player, status = status, start = app.Do(() => app.host.now).AddSeconds(startsIn) };
        if (session is not null) t.session = session;
        listed.Add(t);
        return t;
    }

    public void Load() => app.headless.Load(AppScenes.Lobby);

    /// <summary>Loads the lobby and runs until its list shows <paramref name="items"/> tournaments.</summary>
    public void LoadUntilListed(int items)
    {
        Load();
        // The count alone would be met at once for zero items, so at least one list must have been
        // applied too.
        app.RunUntil(() => list.tournamentsList.Count == items && list.refreshCount > 0, 1200, $"{items} tournaments in the list");
    }

    /// <summary>Runs until the next list has been delivered and applied.</summary>
    public void NextList()
    {
        // The count is taken before running, so a list applied earlier does not end the wait.
        var seen = list.refreshCount;
        app.RunUntil(() => list.refreshCount > seen, 1200, "the next list");
    }

    public VeltoPromoLobbyController lobby => app.Do(() => app.host.FindObjectOfType<VeltoPromoLobbyController>()!);
    public VeltoPromoTournamentListController list => app.Do(() => app.host.FindObjectOfType<VeltoPromoTournamentListController>()!);
    public SessionData session => app.Do(() => GameObject.Find(SessionManager.ObjectName)!.GetComponent<SessionManager>()!.sessionData);
    /// <summary>
    /// Throws when the id is missing or listed twice, so a test using it also proves the tournament
    /// is there exactly once.
    /// </summary>
    public Tournament Item(int id) => list.tournamentsList.Single(t => t.id == id);
    public T Find<T>(string objectName) where T : class => app.Do(() => GameObject.Find(objectName)!.GetComponent<T>()!);
    /// <summary>
    /// An active object at an anchored X of 2000 or more counts as hidden, and so does one that is
    /// not found.
    /// </summary>
    public bool Shown(string objectName) => app.Do(() => GameObject.Find(objectName) is { activeInHierarchy: true } go && go.Rect().anchoredPosition.X < 2000);
    /// <summary>
    /// The slash after the operation keeps one name from matching a longer one that begins with it.
    /// </summary>
    public int Sent(string operation) => app.http.requests.Count(r => r.url.StartsWith(Tour + operation + "/", StringComparison.Ordinal));

    /// <summary>
    /// Calls the button's click handlers directly, without a pointer position; the item must be in
    /// the list.
    /// </summary>
    public void Tap(int id)
    {
        var item = Item(id);
        app.Do(() => item.eventClickButton!.onClick.Invoke());
    }

    public void Click(string buttonName) => app.Do(() => GameObject.Find(buttonName)!.GetComponent<Button>()!.onClick.Invoke());

    /// <summary>
    /// Carries only ids and statuses; name, game, session and start come from the update reply for
    /// each id.
    /// </summary>
    private string ListReply() =>
        "{\"status\":\"ok\",\"current_time\":\"2026-12-22 20:00:00\",\"version\":\"1\",\"answer\":[{\"tournament_info\":["
        + string.Join(",", listed.Select(t => $"{{\"id_tournament\":{t.id},\"status\":\"{t.status}\"}}")) + "]}]}";

    private string UpdateReply(int id)
    {
        var t = listed.FirstOrDefault(x => x.id == id);
        // An id that was never added gets an empty body instead of an exception inside the route.
        if (t is null) return "";
        // Seven decimals keep the full precision of the start, so a countdown is not shifted by
        // rounding.
        var start = t.start.ToString("yyyy-MM-dd HH:mm:ss.fffffff", CultureInfo.InvariantCulture);
        // The first status is the player's, the one inside tournament_info the tournament's.
        // start_time repeats the start as whole seconds since 1970, with the fraction cut off.
        return $"{{\"status\":\"ok\",\"current_time\":\"t\",\"version\":\"1\",\"command\":\"\",\"answer\":[{{\"status\":\"{t.player}\",\"points\":0,\"tournament_info\":"
            + $"{{\"id_tournament\":{t.id},\"name\":\"Tournament {t.id}\",\"status\":\"{t.status}\",\"game_id\":\"{t.game}\",\"session_name\":\"{t.session}\","
            + $"\"start_date_time\":\"{start}\",\"start_time\":{(int)(t.start - DateTime.UnixEpoch).TotalSeconds},\"num_players\":{t.players},\"length\":300}}}}]}}";
    }

    public void Dispose() => app.Dispose();
}
