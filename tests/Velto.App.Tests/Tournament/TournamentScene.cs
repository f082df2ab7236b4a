/*
 * Builds the tournament client with its session, request layer, site director and a recording game
 * on a scripted network, and supplies the server replies its tests need. The constructor wires the
 * components, lets a frame pass and then writes the session data; a test adds routes through
 * app.http and usually calls Connect to get a token. Requests are read back through Sent, and what
 * the client told the game through RecordingGame. The Json helpers write replies as plain text, so
 * tests can also mix in broken ones.
 */
using Velto.App.Core;
using Velto.App.Games;
using Velto.App.Tests.Core;
using Velto.App.Tournament;
using Velto.Engine;
using VeltoTV;

namespace Velto.App.Tests.Tournament;

/// <summary>A game scene's tournament parts on a scripted network: session, request layer, site director, client.</summary>
internal sealed class TournamentScene : IDisposable
{
    /// <summary>
    /// Must equal the protocol, server and port that the constructor writes into the session data,
    /// because routes and expected addresses are built on it.
    /// </summary>
    public const string Base = "https://tour.test:2750";
    public readonly TestApp app;
    public readonly TournamentComms comms;
    public readonly SessionManager session;
    public readonly RecordingGame game;
    public readonly SiteDirector director;

    /// <summary>
    /// The device id ends up in request addresses and is open to choice for tests of encoding. With
    /// withGame false the game still exists but the client has no reference to it.
    /// </summary>
    public TournamentScene(string deviceID = "dev-1", bool withGame = true)
    {
        app = new TestApp();
        // Anything a test has not routed stays unanswered, so stray requests cannot change the
        // client's state.
        app.http.handler = _ => FakeReply.unanswered;
        (session, director, comms, game) = app.host.Build(() =>
        {
            var sm = new GameObject(SessionManager.ObjectName).AddComponent<SessionManager>();
            var root = new GameObject("TournamentComms");
            var core = root.AddComponent<CoreComms>();
            var sd = root.AddComponent<SiteDirector>();
            var tc = root.AddComponent<TournamentComms>();
            var g = new GameObject("Game").AddComponent<RecordingGame>();
            tc.coreComms = core;
            tc.siteDirector = sd;
            tc.sessionManager = sm;
            tc.usingPullTabComms = false;
            if (withGame) tc.bingoGame = g;
            return (sm, sd, tc, g);
        });
        app.RunFrames(1);
        app.Do(() =>
        {
            var s = session.sessionData;
            s.deviceID = deviceID;
            s.tournamentProtocol = "https://";
            s.tournamentServer = "tour.test";
            s.tournamentPort = "2750";
            // Tests rely on these values: 7 is the id that a refused registration leaves in place,
            // and avatar3 is sent as default/avatar3.jpg.
            s.tournamentID = "7";
            s.avatar = "avatar3";
        });
    }

    /// <summary>
    /// Matches the operation as a whole path segment and returns a copy, so a result held by a test
    /// does not grow with later requests.
    /// </summary>
    public IReadOnlyList<HttpRequestData> Sent(string operation) =>
        app.http.requests.Where(r => r.url.Contains("/tournament/" + operation + "/", StringComparison.Ordinal)).ToList();

    /// <summary>Starts the client and answers its connect with a token.</summary>
    public void Connect(string token = "tok-1")
    {
        app.http.Route(Base + "/tournament/connect/", Json.Connect(token));
        app.Do(() => comms.StartTournamentComms());
        // Returns only when the client holds the token, so a test can go straight on to calls that
        // need it. The route must be in place before the start, or the connect would go
        // unanswered.
        app.RunUntil(() => comms.tournamentSessionToken == token, 600, "connected");
    }

    public void Dispose() => app.Dispose();
}

/// <summary>
/// Overrides the two callbacks without calling the base class, so a finished round is only noted
/// down and no game logic runs.
/// </summary>
internal sealed class RecordingGame : BingoGame
{
    public readonly List<(RoundStatusResponseData data, string raw)> finished = new();
    public readonly List<string> details = new();
    public override void RoundPlayFinished(RoundStatusResponseData data, string raw) => finished.Add((data, raw));
    public override void RoundDetailsReceived(string roundDetails) => details.Add(roundDetails);
}

/// <summary>Small replies of the tournament server.</summary>
internal static class Json
{
    public static string Connect(string token) =>
        $"{{\"status\":\"ok\",\"current_time\":\"2026-12-22 20:00:00\",\"version\":\"1\",\"answer\":[{{\"tournament_session_token\":\"{token}\",\"min_user_chars\":3,\"max_user_chars\":10,\"avatar_url\":\"http://av.test/avatars/\"}}]}}";

    /// <summary>
    /// The outer status is the caller's, while the entry inside is ENROLLED whatever the outer one
    /// says. The leaders text is inserted as it is: zero or more Leader results joined by commas.
    /// </summary>
    public static string Update(string status, int points = 0, string leaders = "") =>
        $"{{\"status\":\"{status}\",\"current_time\":\"2026-12-22 20:00:10\",\"version\":\"1\",\"command\":\"\",\"answer\":[{{\"status\":\"ENROLLED\",\"points\":{points},\"tournament_info\":{{\"id_tournament\":7,\"leaders\":[{leaders}]}}}}]}}";

    /// <summary>
    /// Points fall as the place number rises, so place 1 has 99 and place 3 has 97. The names go in
    /// unescaped and must not contain quotes.
    /// </summary>
    public static string Leader(int place, string user, string device = "") =>
        $"{{\"place\":{place},\"user_id\":\"{user}\",\"device_id\":\"{device}\",\"points\":{100 - place}}}";

    /// <summary>
    /// The wait is in milliseconds: 1500 holds back the first status request for a second and a
    /// half.
    /// </summary>
    public static string Play(string id, int waitMs) =>
        $"{{\"status\":\"ok\",\"current_time\":\"t\",\"version\":\"1\",\"answer\":[{{\"status\":\"queued\",\"play_request_id\":\"{id}\",\"wait_time\":{waitMs},\"current_tournament_points\":0}}]}}";

    /// <summary>
    /// The status parameter describes the round, such as drawing; the outer status of the reply
    /// stays ok.
    /// </summary>
    public static string Status(string id, string status, int waitMs, int points = 0) =>
        $"{{\"status\":\"ok\",\"current_time\":\"t\",\"version\":\"1\",\"answer\":[{{\"status\":\"{status}\",\"play_request_id\":\"{id}\",\"wait_time\":{waitMs},\"current_tournament_points\":{points}}}]}}";
}
