using System.Collections;
using System.Globalization;
using System.Text;
using Velto.App.Core;
using Velto.App.Games;
using Velto.App.Games.PrizeVoyage;
using Velto.App.Scenes;
using Velto.App.Settings;
using Velto.Engine;
using VeltoTV;

namespace Velto.Bench.Frames;

/// <summary>
/// The journey game as a player has it open mid-tournament, for the frame benchmarks: the scene
/// "PrizeVoyage" as the app builds it, a spin every <see cref="RoundSeconds"/> (the old symbols
/// jump off, new ones fall in, the traveller walks a step), and after every spin a roulette over
/// the shared puzzle board for another player's piece, zoomed over the reels, until the board is
/// full (then it starts again covered). The leaderboard holds 20 players. No server is reached.
/// </summary>
public static class JourneyScene
{
    /// <summary>A spin (3 s) and a whole roulette (at most 14.6 s) fit in a round.</summary>
    public const float RoundSeconds = 18f;
    public const int Leaders = 20;

    public sealed record Built(PrizeVoyageGameController game, PuzzleController puzzle, JourneyLoop loop);

    public static void Services(HostServices services)
    {
        services.http = new FakeHttpTransport { handler = _ => FakeReply.unreachable };
        services.files = new MemoryFileStore();
    }

    public static Built Build(EngineHost host, Action<int> runFrames)
    {
        host.files!.WriteAtomic(SessionManager.FileName, Encoding.UTF8.GetBytes(
            "{\"_kvxUsername\":\"DemoDave\",\"_userID\":\"DemoDave\",\"_deviceID\":\"bench-device\",\"_tournamentID\":\"1001\",\"_gameMultiplier\":1," +
            "\"_sessionName\":\"Velto Night\",\"_currentPoints\":1250,\"_tournamentProtocol\":\"http://\",\"_tournamentServer\":\"127.0.0.1\",\"_tournamentPort\":\"9\"}"));
        host.Build(() =>
        {
            Scenes.RegisterAll(host, new VeltoSettings());
            return 0;
        });
        host.scenes.LoadNow(PrizeVoyageScene.Name);
        runFrames(2);
        var built = host.Build(() =>
        {
            var game = host.FindObjectOfType<PrizeVoyageGameController>()!;
            game.tournamentComms!.leaders = Enumerable.Range(0, Leaders).Select(i => new LeaderData
            {
                place = i + 1, user_id = i == 7 ? "DemoDave" : "Player" + (i + 1).ToString(CultureInfo.InvariantCulture), points = (Leaders - i) * 400, avatar_low = "avatarLow",
            }).ToArray();
            var loop = game.gameObject.AddComponent<JourneyLoop>();
            loop.game = game;
            return new Built(game, game.puzzleController!, loop);
        });
        runFrames(2);
        return built;
    }
}

/// <summary>A spin, a step of the traveller and a roulette for another player's piece, every <see cref="JourneyScene.RoundSeconds"/>.</summary>
public sealed class JourneyLoop : Component
{
    public PrizeVoyageGameController? game;
    /// <summary>Rounds begun so far.</summary>
    public int rounds;

    private readonly Random _random = new(7);

    protected internal override void Start() => StartRoutine(Loop());

    private IEnumerator Loop()
    {
        while (game?.puzzleController is { } puzzle)
        {
            rounds++;
            var start = Time.time;
            game.canShow = false;
            game.symbolController?.StartSymbolShake();
            var names = GameCatalogue.JourneySymbols;
            for (var i = 0; i < game.symbolList.Count; i++) game.symbolList[i] = names[_random.Next(names.Length)];
            game.trail?.MoveTo(rounds % 10, 10);
            yield return game.ShowSpinReveal();
            if (puzzle.pieces.All(p => p.IsRevealed())) puzzle.ResetPuzzle();
            var covered = puzzle.pieces.Where(p => !p.IsRevealed()).ToArray();
            var piece = new RevealedPiece { id = rounds, user_id = "Player3", piece_name = covered[_random.Next(covered.Length)].pieceName };
            puzzle.PuzzleZoomIn();
            yield return puzzle.ShowRevealSuspense(piece, _ => { });
            puzzle.PuzzleZoomOut();
            var left = JourneyScene.RoundSeconds - (Time.time - start);
            if (left > 0) yield return Wait.Seconds(left);
        }
    }
}
