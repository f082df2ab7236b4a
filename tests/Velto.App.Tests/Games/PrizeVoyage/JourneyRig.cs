/*
 * Runs the puzzle game's scene against two scripted servers and hands the tests a game that is
 * ready for its first play. The constructor sets the routes, fills the session, loads the scene
 * and then waits until the first tournament update has enabled the play button. Tests can change
 * the reply fields later on, because the puzzle routes read them anew at each request. They start
 * a round with Play and follow it through the requests sent, the log and the pieces uncovered.
 */
using System.Text;
using Velto.App.Core;
using Velto.App.Games;
using Velto.App.Games.PrizeVoyage;
using Velto.App.Scenes;
using Velto.App.Settings;
using Velto.App.Tests.Core;
using Velto.App.Tests.Games.Northwoods;
using Velto.Engine;

namespace Velto.App.Tests.Games.PrizeVoyage;

/// <summary>
/// The journey game's scene as the app builds it, on a scripted tournament server (a playing
/// tournament of ten plays) and a scripted puzzle server, playing the stored round of DEBUG() on
/// each play press. The puzzle server's report, bonus answer and roll reply are the rig's fields.
/// </summary>
internal sealed class JourneyRig : IDisposable
{
    /// <summary>
    /// The session's protocol, server and port below must join up to this address, or the game's
    /// requests miss the routes.
    /// </summary>
    public const string Tour = "https://tour.test:2750";
    public const string ServerTime = "2026-12-22 20:15:00";
    public readonly TestApp app = new();
    public PrizeVoyageGameController game = null!;
    public PuzzleController puzzle = null!;
    public string puzzleBase = "";

    public Func<FakeReply> bonus = () => "1";
    public string report = """{"answer":[]}""";
    /// <summary>The roll reply for the form sent; by default the server's piece with the time echoed.</summary>
    public Func<HttpRequestData, FakeReply> roll;
    public string rollPiece = "piece5";

    /// <param name="opening">What the puzzle server reports from the start.</param>
    public JourneyRig(string? opening = null)
    {
        // Set before the scene loads, so the puzzle's first request already gets this report.
        if (opening is not null) report = opening;
        // The time must come back as it was sent: a reply for another time leads to no piece.
        roll = r => Roll("complete", rollPiece, r.FormValue("time") ?? "");
        app.host.scenes.Register(ThemedGameController.LobbyScene, _ => { });
        Scenes.Scenes.RegisterAll(app.host, new VeltoSettings());
        puzzleBase = VeltoSettings.Of(app.host).Promo.BaseUrl + PuzzleComms.BasePath;
        app.http.handler = _ => FakeReply.unanswered;
        app.http.Route(Tour + "/tournament/connect/", Tournament.Json.Connect("tok-1"));
        app.http.Route(Tour + "/tournament/request_update/", _ =>
            $"{{\"status\":\"ok\",\"current_time\":\"{ServerTime}\",\"version\":\"1\",\"answer\":[{{\"status\":\"PLAYING\",\"points\":0,\"games_played\":0," +
            "\"tournament_info\":{\"id_tournament\":7,\"id_status\":2,\"number_games\":10,\"leaders\":[]}}]}");
        app.http.Route(puzzleBase + "/create_puzzle_report.php", _ => report);
        app.http.Route(puzzleBase + "/is_ok_to_play_bonus.php", _ => bonus());
        app.http.Route(puzzleBase + "/player_random_reveal.php", r => roll(r));
        var session = app.host.Build(() => new GameObject(SessionManager.ObjectName).AddComponent<SessionManager>());
        app.RunFrames(1);
        // The session must be filled before the scene loads, since the connection is made with
        // this server, tournament and user.
        app.Do(() =>
        {
            var s = session.sessionData;
            s.deviceID = "dev-1";
            s.tournamentProtocol = "https://";
            s.tournamentServer = "tour.test";
            s.tournamentPort = "2750";
            s.tournamentID = "7";
            s.userID = "amy";
        });
        app.Do(() => app.host.scenes.LoadNow(PrizeVoyageScene.Name));
        app.Do(() =>
        {
            game = app.host.FindObjectOfType<PrizeVoyageGameController>()!;
            // Switched on before the next frame, so that a press plays the round Play has stored.
            game.drawDEBUG = true;
            puzzle = app.host.FindObjectOfType<PuzzleController>()!;
        });
        app.RunFrames(1);
        app.RunUntil(() => game.numberOfGames > 0 && game.playButton!.interactable, 1200, "play enabled by the first update");
    }

    public static string Roll(string status, string piece, string time, string user = "amy", int id = 99) =>
        $"{{\"status\":\"{status}\",\"answer\":{{\"id\":{id},\"user_id\":\"{user}\",\"piece_name\":\"{piece}\",\"puzzle_location\":4,\"tournament_id\":\"7\",\"created_time\":\"{time}\",\"created\":\"\"}}}}";

    public static string Piece(int id, string piece, string user) =>
        $"{{\"id\":{id},\"user_id\":\"{user}\",\"piece_name\":\"{piece}\",\"puzzle_location\":0,\"tournament_id\":\"7\",\"created_time\":\"x\",\"created\":\"\"}}";

    public static string Report(params string[] pieces) => "{\"answer\":[" + string.Join(",", pieces) + "]}";

    /// <summary>A spin with tickets whose scatter win (pay rule 24) is a bonus chance of 15 points.</summary>
    public static string BonusSpin(int prize = 15) => Spins.Spin("p1 t p3 p4 t|p2 p3 t p5 p6|p3 p4 p5 p6 p1", new[]
    {
        $"{{\"hasWild\":false,\"wildMultiplier\":1,\"prize\":{prize},\"lineIndex\":-1,\"mode\":\"any\",\"payRuleIndex\":24,\"matchIndexes\":[[1,0],[4,0],[2,1]]}}",
    });

    public void Play(string spin)
    {
        // The file must be in place before the press, which plays whatever round is stored there.
        app.files.inner.WriteAtomic(ThemedGameController.StoredRoundPath, Encoding.UTF8.GetBytes(Spins.Reply(spin)));
        app.Do(game.RoundPlayPressed);
    }

    /// <summary>
    /// Stays true once a round was shown, so it tells nothing about a second one in the same rig.
    /// </summary>
    public bool roundShown => app.Lines(" :: round shown, ").Any();

    /// <summary>
    /// ToList takes a copy, so a result held by a test doesn't grow with later requests.
    /// </summary>
    public IReadOnlyList<HttpRequestData> Sent(string page) => app.http.requests.Where(r => r.url.StartsWith(puzzleBase + page, StringComparison.Ordinal)).ToList();

    /// <summary>
    /// Single makes a name that is missing or used twice fail the test instead of reading as not
    /// revealed.
    /// </summary>
    public bool Revealed(string piece) => app.Do(() => puzzle.pieces.Single(p => p.pieceName == piece).IsRevealed());

    public int revealedCount => app.Do(() => puzzle.pieces.Count(p => p.IsRevealed()));

    public void Dispose() => app.Dispose();
}
