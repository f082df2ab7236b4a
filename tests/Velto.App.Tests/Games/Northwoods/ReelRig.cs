/*
 * Supplies the fishing game's tests with server replies and a running game to show them. Spins
 * composes the JSON of a spin and wraps it in a finished round's reply; ReelRig builds session,
 * camera, board and controllers in a TestApp, then stores such a reply and presses play. The
 * constructor runs three seconds, so a test starts with the opening board in place. After that a
 * test advances time itself through app and reads the result from the board, the labels or the
 * log.
 */
using System.Text;
using Velto.App.Art;
using Velto.App.Core;
using Velto.App.Games;
using Velto.App.Games.Northwoods;
using Velto.App.Scenes;
using Velto.App.Tests.Core;
using Velto.Engine;

namespace Velto.App.Tests.Games.Northwoods;

/// <summary>Spins as the tournament server writes them, for the stored round that DEBUG() plays.</summary>
internal static class Spins
{
    /// <summary>
    /// Three rows of five names, top row first. Wins come from the matches a test passes along, not
    /// from these names, so the same grid serves winning and losing spins.
    /// </summary>
    public const string Plain = "p1 p2 p3 p4 p5|p2 p3 p4 p5 p6|p3 p4 p5 p6 p1";

    /// <summary>Rows separated by "|", symbols by blanks.</summary>
    public static string Grid(string rows) =>
        "[" + string.Join(",", rows.Split('|').Select(r => "[" + string.Join(",", r.Split(' ').Select(s => "\"" + s + "\"")) + "]")) + "]";

    /// <summary>
    /// Cells are given and written as column first, then row, the reverse of ReelRig.At: (4, 0)
    /// here is At(0, 4). Tests pass line -1 for a win that belongs to no line. Mode is inserted
    /// into the JSON without escaping.
    /// </summary>
    public static string Match(int prize, int line, string mode, params (int col, int row)[] cells) =>
        $"{{\"hasWild\":false,\"wildMultiplier\":1,\"prize\":{prize},\"lineIndex\":{line},\"mode\":\"{mode}\",\"payRuleIndex\":0," +
        $"\"matchIndexes\":[{string.Join(",", cells.Select(c => $"[{c.col},{c.row}]"))}]}}";

    /// <summary>
    /// The cells are the first three of row 1 whatever the line, so the number given here picks the
    /// line drawn but does not move the matched symbols.
    /// </summary>
    public static string Left(int prize, int line) => Match(prize, line, "left", (0, 1), (1, 1), (2, 1));

    /// <summary>
    /// Matches and free games must already be JSON objects, as Match and Spin return them, since
    /// they are joined without quoting. A free game is therefore a complete spin of its own;
    /// leaving both out gives empty arrays.
    /// </summary>
    public static string Spin(string rows = Plain, string[]? matches = null, string[]? freeGames = null) =>
        $"{{\"reelsPositions\":{Grid(rows)},\"matches\":[{string.Join(",", matches ?? Array.Empty<string>())}],\"freeGames\":[{string.Join(",", freeGames ?? Array.Empty<string>())}]}}";

    /// <summary>A whole finished round status reply around a spin.</summary>
    public static string Reply(string spin) => """
        {"status":"ok","current_time":"2026-12-22 20:15:00","version":"1.0","answer":[{"status":"finished","play_request_id":"p-1","wait_time":0,"current_tournament_points":0,
         "bingo":{"round_id":"r-1","round_result":{"balls_drawn":[1,2,3],"round_id":"r-1",
          "first_pot_winners":[{"pattern_name":"four corners","ball_index":1,"bonus_balls_count":0},{"pattern_name":"small frame","ball_index":2,"bonus_balls_count":0}],
          "cards":[{"card_id":"c-1","card_balls":[1,2,3,4,5,6,7,8,9,10,11,12,0,14,15,16,17,18,19,20,21,22,23,24,25],"total_win":0,"extra_win":0,
           "result":{"patterns":[],"slot":{"total_prize":0,"spin":
        """ + spin + "}}}]}}}]}";
}

/// <summary>
/// The fishing game on its board without a server: the session, a camera, the board and the
/// game controller with its free plays, playing the stored round of DEBUG() on each play press.
/// </summary>
internal sealed class ReelRig : IDisposable
{
    /// <summary>
    /// One name for each of the 3 × 5 cells. The names differ from most of Spins.Plain, so a test
    /// can tell a new board from this one.
    /// </summary>
    public static readonly string[] Opening = Enumerable.Repeat("p1", 15).ToArray();
    public readonly TestApp app;
    public NorthwoodsCatchGameController game = null!;
    public NorthwoodsBoard board = null!;
    public FreeplayController freeplay = null!;
    public Label count = null!, freePoints = null!, noticeNumber = null!, noticeMessage = null!, points = null!;
    public GameObject notice = null!;

    /// <summary>
    /// A larger or smaller step changes how finely RunFor and RunFrames divide time. The setUp
    /// callback receives the finished board before the game controller exists, so it can change
    /// settings such as useSymbols that the controller will meet from its start.
    /// </summary>
    public ReelRig(double step = 1.0 / 60.0, Action<NorthwoodsBoard>? setUp = null, bool reducedMotion = false)
    {
        app = new TestApp(step: step);
        // Written for false as well as true, and before the board is built, so that the opening
        // drop already runs in the chosen mode.
        app.Do(() => Motion.reduced = reducedMotion);
        VeltoSounds.Load(app.host);
        app.host.scenes.Register(ThemedGameController.LobbyScene, _ => { });
        // The session gets a frame of its own before the board and the controllers are built, so
        // it is already there when they start.
        app.host.Build(() => new GameObject(SessionManager.ObjectName).AddComponent<SessionManager>());
        app.RunFrames(1);
        app.host.Build(() =>
        {
            var camera = new GameObject("Main Camera") { tag = "MainCamera" };
            camera.transform.position = new System.Numerics.Vector3(0, 0, -10);
            camera.AddComponent<Camera>();
            board = NorthwoodsBoardParts.Build(app.host, null, Opening);
            setUp?.Invoke(board);
            var canvas = UI.Canvas().transform;
            game = new GameObject("GameController").AddComponent<NorthwoodsCatchGameController>();
            game.drawDEBUG = true;
            // The game and the free-play controller are given the same symbols, lines and graphics
            // below. Both present on this one board, so a reference changed for one has to be
            // changed for the other.
            game.symbolController = board.symbols;
            game.paylineController = board.paylines;
            game.gameplayGraphics = board.gameplayGraphics;
            game.freeplayGraphics = board.freeplayGraphics;
            freeplay = game.gameObject.AddComponent<FreeplayController>();
            freeplay.gameController = game;
            freeplay.symbolController = board.symbols;
            freeplay.paylineController = board.paylines;
            freeplay.gameplayGraphics = board.gameplayGraphics;
            freeplay.freeplayGraphics = board.freeplayGraphics;
            count = UI.Label(canvas, "", name: "FreeplayCount");
            freePoints = UI.Label(canvas, "", name: "FreeplayPoints");
            points = UI.Label(canvas, "", name: "Points");
            game.pointsText = points;
            notice = UI.Create("FreeplayPopup", canvas);
            noticeNumber = UI.Label(notice.transform, "", name: "Number");
            noticeMessage = UI.Label(notice.transform, "", name: "Message");
            // Hidden by its parent object only. The message label keeps its own active flag, which
            // the free-play tests read separately from the notice's.
            notice.SetActive(false);
            freeplay.freeplayCountText = count;
            freeplay.freeplayPointsText = freePoints;
            freeplay.freeplayPopup = notice;
            freeplay.freeplayPopupText = noticeNumber;
            freeplay.freeplayPopupMessageText = noticeMessage;
            game.freeplayController = freeplay;
            return game;
        });
        // The opening board drops in.
        app.RunFor(3);
    }

    /// <summary>Stores the round the next play press shows.</summary>
    public void Store(string spin) => app.files.inner.WriteAtomic(ThemedGameController.StoredRoundPath, Encoding.UTF8.GetBytes(Spins.Reply(spin)));

    /// <summary>Stores a round and presses play.</summary>
    public void Play(string spin)
    {
        // The reply has to be on file before the press, because the press is what shows it.
        // Calling Play again while a round is still being shown replaces the stored reply and
        // presses once more.
        Store(spin);
        app.Do(game.RoundPlayPressed);
    }

    /// <summary>
    /// Looks in the log for the line written when a round has been shown. The comma before the
    /// number keeps a question for 0 from being answered by a line for 40. Give successive rounds
    /// different points to tell them apart.
    /// </summary>
    public bool RoundShown(int points) => app.Lines(" :: round shown, " + points + " points").Any();

    /// <summary>
    /// Gives the lowest active index, or null when no line is on. When several wins are shown
    /// together the others go unreported, so this cannot prove that a line is the only one.
    /// </summary>
    public int? ShownLine() => app.Do(() =>
    {
        var lines = board.paylines.paylines;
        for (var i = 0; i < lines.Count; i++) if (lines[i].activeSelf) return (int?)i;
        return null;
    });

    public string prizeText => app.Do(() => board.paylines.paylineText!.text);

    /// <summary>
    /// Row first, then column, both from 0 at the top left. Null means that the cell holds no
    /// symbol.
    /// </summary>
    public NorthwoodsCatchSymbol? At(int row, int col) => app.Do(() => board.symbols.displayedSymbolsTable[row, col]);

    public void Dispose() => app.Dispose();
}
