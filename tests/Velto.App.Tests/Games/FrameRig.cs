/*
 * Builds a playable themed game for frame tests, with the tournament server's answers under the
 * test's control. FrameRig first sets up the HTTP routes and the session, then builds the
 * communication objects, the game, its frame, the leaderboard and the bingo board in one step. A
 * test adjusts the public answer fields, calls Connect to wait for play to be enabled, presses
 * play and inspects Sent or the counters. TimedGame replaces the spin animation with a plain wait,
 * so a round's length is known.
 */
using System.Collections;
using Velto.App.Core;
using Velto.App.Games;
using Velto.App.Leaderboard;
using Velto.App.Scenes;
using Velto.App.Tests.Core;
using Velto.App.Tournament;
using Velto.Engine;
using VeltoTV;

namespace Velto.App.Tests.Games;

/// <summary>A themed game whose spin presentation takes a set time and reports the spin's prizes.</summary>
internal sealed class TimedGame : ThemedGameController
{
    public double spinSeconds = 2;
    public readonly List<SlotSpin> spins = new();
    public int loadedHooks, requestedHooks;

    /// <summary>
    /// The spin is recorded before the wait, so a test can see that it has started while the result
    /// is still pending. The callback gets the sum of the prizes, or 0 when the spin has no match
    /// list.
    /// </summary>
    protected override IEnumerator ShowSpinPlay(SlotSpin spin, Action<int> callBack)
    {
        spins.Add(spin);
        yield return Wait.Seconds(spinSeconds);
        callBack(spin.matches?.Sum(m => m.prize) ?? 0);
    }

    protected override void OnPlayerDataLoaded() => loadedHooks++;
    protected override void OnRoundRequested() => requestedHooks++;
}

/// <summary>
/// A game scene on a scripted tournament server: the session (found by name), the scene's
/// tournament client, the frame's pieces, the leaderboard and the board, with a "Lobby" scene
/// that counts its loads. Set the session with <paramref name="session"/> before the scene starts.
/// </summary>
internal sealed class FrameRig : IDisposable
{
    /// <summary>
    /// Must agree with the protocol, server and port put in the session below, or the client's
    /// requests miss the routes.
    /// </summary>
    public const string Base = "https://tour.test:2750";
    public readonly TestApp app = new();
    public readonly SessionManager session;
    public TournamentComms comms = null!;
    public TimedGame game = null!;
    public LeaderboardController leaderboard = null!;
    public BingoBoard board = null!;
    public int lobbyLoads;

    // What the scripted server answers.
    public int numberGames = 3, gamesPlayed, idStatus = 2, points;
    public string leaders = "";
    /// <summary>
    /// The routes call these through a lambda at request time, so a test can replace them after the
    /// rig is built and the next request uses the new one.
    /// </summary>
    public Func<HttpRequestData, FakeReply> roundPlay = _ => FakeReply.unanswered;
    public Func<HttpRequestData, FakeReply> roundStatus = _ => FakeReply.unanswered;

    public FrameRig(Action<SessionData>? session = null, Action<TimedGame>? setUp = null)
    {
        app.host.scenes.Register(ThemedGameController.LobbyScene, _ => lobbyLoads++);
        Velto.App.Art.VeltoSounds.Load(app.host);
        app.http.handler = _ => FakeReply.unanswered;
        app.http.Route(Base + "/tournament/connect/", Tournament.Json.Connect("tok-1"));
        app.http.Route(Base + "/tournament/request_update/", _ => Update());
        app.http.Route(Base + "/tournament/round_play/", r => roundPlay(r));
        app.http.Route(Base + "/tournament/round_status/", r => roundStatus(r));
        this.session = app.host.Build(() => new GameObject(SessionManager.ObjectName).AddComponent<SessionManager>());
        // The session manager gets a frame to start before its data is filled in below.
        app.RunFrames(1);
        app.Do(() =>
        {
            var s = this.session.sessionData;
            s.deviceID = "dev-1";
            s.tournamentProtocol = "https://";
            s.tournamentServer = "tour.test";
            s.tournamentPort = "2750";
            s.tournamentID = "7";
            s.userID = "amy";
            s.sessionName = "Friday";
            // Runs after the defaults, so the caller's values win.
            session?.Invoke(s);
        });
        app.host.Build(() =>
        {
            var root = new GameObject("TournamentComms");
            var core = root.AddComponent<CoreComms>();
            comms = root.AddComponent<TournamentComms>();
            comms.coreComms = core;
            comms.siteDirector = root.AddComponent<SiteDirector>();
            comms.usingPullTabComms = false;
            var canvas = UI.Canvas().transform;
            game = new GameObject("GameController").AddComponent<TimedGame>();
            comms.bingoGame = game;
            game.tournamentComms = comms;
            game.gameplayGraphics = new GameObject("Gameplay");
            game.freeplayGraphics = new GameObject("Freeplay");
            GameFrameParts.Build(canvas, game, "Test game", new FrameLook());
            leaderboard = LeaderboardParts.Build(canvas, comms);
            game.leaderBoardController = leaderboard;
            board = BingoBoardParts.Build(canvas);
            game.bingoBoard = board;
            // Runs inside the build step, when the parts are already connected but no further
            // frame has run.
            setUp?.Invoke(game);
            return game;
        });
    }

    /// <summary>
    /// The reply is put together from the current field values on each request, so a change shows
    /// up at the next update. The leaders text goes into the array as it is and must be JSON
    /// objects separated by commas, or empty.
    /// </summary>
    private FakeReply Update() =>
        $"{{\"status\":\"ok\",\"current_time\":\"t\",\"version\":\"1\",\"answer\":[{{\"status\":\"PLAYING\",\"points\":{points},\"games_played\":{gamesPlayed}," +
        $"\"tournament_info\":{{\"id_tournament\":7,\"id_status\":{idStatus},\"number_games\":{numberGames},\"leaders\":[{leaders}]}}}}]}}";

    /// <summary>Runs until the first tournament update reached the frame and play is on.</summary>
    public void Connect()
    {
        app.RunFrames(1);
        app.RunUntil(() => game.playButton!.interactable, 1200, "play enabled");
    }

    /// <summary>
    /// Matches the operation between slashes and returns a copy, which later requests do not
    /// extend.
    /// </summary>
    public IReadOnlyList<HttpRequestData> Sent(string operation) =>
        app.http.requests.Where(r => r.url.Contains("/tournament/" + operation + "/", StringComparison.Ordinal)).ToList();

    public void Press() => app.Do(() => game.playButton!.onClick.Invoke());

    public void Dispose() => app.Dispose();
}
