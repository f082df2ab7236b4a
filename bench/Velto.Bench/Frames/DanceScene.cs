using System.Collections;
using System.Globalization;
using System.Text;
using Velto.App.Core;
using Velto.App.Games.CoinTango;
using Velto.App.Leaderboard;
using Velto.App.Scenes;
using Velto.App.Settings;
using Velto.Engine;
using VeltoTV;

namespace Velto.Bench.Frames;

/// <summary>
/// The dance battle mid-tournament, for the frame benchmarks: the scene "CoinTango" as the app
/// builds it, a dance-off every <see cref="RoundSeconds"/> (the opponent grows onto the stage,
/// both dancers dance their moves in turn under their spotlights with the stage light fading to
/// red, their points pop up and fade, the winner dances its victory), the bingo board open and
/// the leaderboard's side bars filled from 20 players. No server is reached: every request is
/// answered as unreachable.
/// </summary>
public static class DanceScene
{
    public const int Leaders = 20;
    /// <summary>A low dance of 5 s, 3 s between, a medium one of 10 s, then the winner's move.</summary>
    public const int MyPoints = 150, OpponentPoints = 640;
    public const float RoundSeconds = 21f;

    public sealed record Built(CoinTangoGameController game, DanceController dance, LeaderboardController leaderboard, DanceLoop rounds);

    public static void Services(HostServices services)
    {
        var http = new FakeHttpTransport { handler = _ => FakeReply.unreachable };
        services.http = http;
        services.files = new MemoryFileStore();
    }

    public static Built Build(EngineHost host, Action<int> runFrames)
    {
        var settings = new VeltoSettings();
        host.files!.WriteAtomic(SessionManager.FileName, Encoding.UTF8.GetBytes(
            "{\"_kvxUsername\":\"DemoDave\",\"_userID\":\"DemoDave\",\"_deviceID\":\"bench-device\",\"_avatar\":\"avatarLow\",\"_tournamentID\":\"1001\",\"_gameMultiplier\":1," +
            "\"_sessionName\":\"Velto Night\",\"_currentPoints\":1250,\"_tournamentProtocol\":\"http://\",\"_tournamentServer\":\"127.0.0.1\",\"_tournamentPort\":\"9\"}"));
        host.Build(() =>
        {
            Scenes.RegisterAll(host, settings);
            return 0;
        });
        host.scenes.LoadNow(CoinTangoScene.Name);
        runFrames(2);
        var built = host.Build(() =>
        {
            var game = host.FindObjectOfType<CoinTangoGameController>()!;
            game.tournamentComms!.leaders = Enumerable.Range(0, Leaders).Select(i => new LeaderData
            {
                place = i + 1, user_id = i == 7 ? "DemoDave" : DanceController.DancerTable[i % DanceController.DancerTable.Count] + (i / 12 + 1).ToString(CultureInfo.InvariantCulture),
                points = (Leaders - i) * 400, avatar_low = "avatarLow",
            }).ToArray();
            host.FindObjectOfType<App.Games.BingoBoard>()!.boardToggle!.isOn = true;
            var rounds = game.gameObject.AddComponent<DanceLoop>();
            rounds.game = game;
            return new Built(game, game.danceController!, game.leaderBoardController!, rounds);
        });
        runFrames(2);
        return built;
    }
}

/// <summary>A dance-off every <see cref="DanceScene.RoundSeconds"/>, as a round does between two presses of play.</summary>
public sealed class DanceLoop : Component
{
    public CoinTangoGameController? game;
    /// <summary>Dance-offs begun so far.</summary>
    public int rounds;

    protected internal override void Start() => StartRoutine(Loop());

    private IEnumerator Loop()
    {
        while (game?.danceController is { } dance)
        {
            rounds++;
            game.ClearOpponent();
            yield return Wait.Seconds(0.5);
            dance.opponentName = DanceController.DancerTable[rounds % DanceController.DancerTable.Count];
            dance.FadeInOpponent();
            dance.StartDance(DanceScene.MyPoints, DanceScene.OpponentPoints);
            yield return Wait.Seconds(DanceScene.RoundSeconds - 0.5);
        }
    }
}
