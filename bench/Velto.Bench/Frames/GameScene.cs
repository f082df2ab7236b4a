using System.Collections;
using System.Globalization;
using System.Text;
using Velto.App.Core;
using Velto.App.Games;
using Velto.App.Games.Northwoods;
using Velto.App.Leaderboard;
using Velto.App.Realtime;
using Velto.App.Scenes;
using Velto.App.Settings;
using Velto.Engine;
using VeltoTV;

namespace Velto.Bench.Frames;

/// <summary>
/// A reel game as a player has it open mid-tournament, for the frame benchmarks: the scene
/// "NorthwoodsCatch" (or the norse "LongshipLoot") as the app builds it, a spin every few seconds
/// (the old symbols jump off, the new ones fall onto the board under the physics and land; on the
/// norse board they hide and are revealed on their spots; then the stored round's win lines cycle), the bingo board open and replaying the stored round's draw, the leaderboard's
/// side bars filled from a list of 20 players, and the chat panel switched on beside the game with
/// 10,000 lines. No server is reached: the chat rules come from a scripted transport that answers
/// every other request as unreachable, as a venue without its house would.
/// </summary>
public static class GameScene
{
    public const int ChatLines = 10_000;
    public const int Leaders = 20;
    /// <summary>Seconds from one spin to the next: 3 of symbols leaving and falling, then the win lines.</summary>
    public const float SpinSeconds = 4.5f;

    public sealed record Built(NorthwoodsCatchGameController game, ChatController chat, LeaderboardController leaderboard, BingoBoard bingoBoard, SpinLoop spins);

    /// <summary>The services the scene needs beside a host's own: its data folder and the scripted transport.</summary>
    public static void Services(HostServices services)
    {
        var http = new FakeHttpTransport();
        var rules = new VeltoSettings().Promo.BaseUrl + ChatController.RulesPath;
        http.handler = request => request.url.StartsWith(rules, StringComparison.Ordinal)
            ? FakeReply.Text("{\"status\":\"ok\",\"current_time\":\"2026-12-25 20:00:00\",\"version\":\"1.0\",\"answer\":[]}")
            : FakeReply.unreachable;
        services.http = http;
        services.files = new MemoryFileStore();
    }

    /// <summary>Builds the scene in <paramref name="host"/> (made with <see cref="Services"/>) and runs it until its first spin has begun.</summary>
    public static Built Build(EngineHost host, Action<int> runFrames, int chatLines = ChatLines, string scene = NorthwoodsCatchScene.Name)
    {
        var settings = new VeltoSettings();
        host.files!.WriteAtomic(SessionManager.FileName, Encoding.UTF8.GetBytes(
            "{\"_kvxUsername\":\"DemoDave\",\"_userID\":\"DemoDave\",\"_deviceID\":\"bench-device\",\"_avatar\":\"avatarLow\",\"_tournamentID\":\"1001\",\"_gameMultiplier\":1," +
            "\"_sessionName\":\"Velto Night\",\"_currentPoints\":1250,\"_tournamentProtocol\":\"http://\",\"_tournamentServer\":\"127.0.0.1\",\"_tournamentPort\":\"9\"}"));
        var chat = host.Build(() =>
        {
            Scenes.RegisterAll(host, settings);
            var panel = GameObject.Instantiate(host.templates[ChatController.TemplateName]);
            panel.name = ChatController.PanelName;
            GameObject.DontDestroyOnLoad(panel);
            return panel.transform.Find(ChatController.ObjectName)!.gameObject.GetComponent<ChatController>()!;
        });
        // The rules arrive, then the room's lines.
        runFrames(2);
        host.Build(() =>
        {
            for (var i = 0; i < chatLines; i++)
                chat.AddChat(null, i % 4 == 0 ? $"Line {i}: who else is going for the big catch tonight? The lake is busy" : $"Line {i}: nice one!");
            return 0;
        });
        host.scenes.LoadNow(scene);
        runFrames(2);
        return host.Build(() =>
        {
            var game = host.FindObjectOfType<NorthwoodsCatchGameController>()!;
            game.tournamentComms!.leaders = Enumerable.Range(0, Leaders).Select(i => new LeaderData
            {
                place = i + 1, user_id = i == 7 ? "DemoDave" : "Player" + (i + 1).ToString(CultureInfo.InvariantCulture), points = (Leaders - i) * 400, avatar_low = "avatarLow",
            }).ToArray();
            GameObject.Find("ChatButton")!.GetComponent<Button>()!.onClick.Invoke();
            var bingo = host.FindObjectOfType<BingoBoard>()!;
            bingo.boardToggle!.isOn = true;
            var bytes = host.files!.Read(ThemedGameController.StoredRoundPath)!;
            // The stored round is a whole round status reply.
            if (!JsonRecords.TryReadFull<RoundStatusResponse>(Encoding.UTF8.GetString(bytes), out var reply, out var error) || reply.answer is not [{ } round, ..])
                throw new InvalidOperationException("The stored round cannot be read: " + error);
            var spins = game.gameObject.AddComponent<SpinLoop>();
            spins.game = game;
            spins.round = round;
            spins.names = GameCatalogue.Games.FirstOrDefault(g => g.sceneName == scene)?.symbols.ToArray() ?? GameCatalogue.ReelSymbols;
            return new Built(game, chat, game.leaderBoardController!, bingo, spins);
        });
    }
}

/// <summary>
/// Plays a spin every <see cref="GameScene.SpinSeconds"/> as a round does between two presses of
/// play: the win-line cycle stops, the symbols shake, the old symbols jump off and new ones (the
/// same seeded draw each run) fall in, the bingo board replays the draw, the win lines cycle.
/// </summary>
public sealed class SpinLoop : Component
{
    public NorthwoodsCatchGameController? game;
    public RoundStatusResponseData? round;
    /// <summary>The game's symbol names, drawn at random for each spin.</summary>
    public string[] names = GameCatalogue.ReelSymbols;
    /// <summary>Spins begun so far.</summary>
    public int spins;

    private readonly Random _random = new(11);

    protected internal override void Start() => StartRoutine(Loop());

    private IEnumerator Loop()
    {
        while (true)
        {
            yield return Wait.Seconds(1.0);
            if (game is null || round?.bingo?.round_result is not { cards: [var card, ..] } result) yield break;
            spins++;
            game.canShow = false;
            game.symbolController?.StartSymbolShake();
            for (var i = 0; i < game.symbolList.Count; i++) game.symbolList[i] = names[_random.Next(names.Length)];
            var board = game.bingoBoard!;
            board.ballsDrawn = result.balls_drawn?.ToList() ?? new List<int>();
            board.cardBalls = card.card_balls?.ToList() ?? new List<int>();
            board.roundData = round;
            board.ShowDraw();
            yield return game.ShowSpinReveal();
            if (card.result?.slot?.spin?.matches is { Length: > 0 } matches) StartRoutine(game.ShowPaylines(matches));
            yield return Wait.Seconds(GameScene.SpinSeconds - 4.0);
        }
    }
}
