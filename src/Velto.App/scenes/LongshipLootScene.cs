using System.Numerics;
using Velto.App.Art;
using Velto.App.Core;
using Velto.App.Games;
using Velto.App.Games.Northwoods;
using Velto.App.Layout;
using Velto.App.Lobby;
using Velto.App.Settings;
using Velto.App.Tournament;
using Velto.Engine;

namespace Velto.App.Scenes;

/// <summary>
/// The norse free-play game's scene "LongshipLoot": a longship on a fjord under the northern
/// lights, slowly swaying; the carved deck with its shield spots where the spin's symbols are
/// revealed; the free-play view on the 4 × 4 board with the pick bonus; the frame's HUD, play
/// and menu buttons and notices; the round leaderboard; the bingo board folding out; the clock to
/// the tournament's end; and the scene's tournament client. The game controller is the fishing
/// game's, with its norse flag set. With the setting DrawDebug every play shows the stored round.
/// </summary>
public static class LongshipLootScene
{
    public const string Name = "LongshipLoot";
    public const string GameID = "29292903";

    /// <summary>The board the game opens with, before the first spin, row by row.</summary>
    public static readonly string[] OpeningBoard = "horn ship w coin helm axe coin fs hammer axe helm horn bonus ship coin".Split(' ');

    public static void Build(EngineHost host)
    {
        // The frame, the bingo board and the leaderboard are drawn from the fishing game's atlas.
        VeltoArt.Load(host, VeltoArt.NorthwoodsAtlas);
        VeltoArt.Load(host, VeltoArt.LongshipAtlas);
        var settings = VeltoSettings.Of(host);
        var entry = GameCatalogue.Find(GameID);

        var camera = new GameObject("Main Camera") { tag = "MainCamera" };
        camera.transform.position = new Vector3(0, 0, -10);
        var cam = camera.AddComponent<Camera>();
        cam.orthographicSize = NorthwoodsCatchScene.ViewHalfHeight;
        cam.backgroundColor = Palette.Background;
        FjordParts.Build(host);

        var anchor = new GameObject("BoardAnchor").transform;
        var board = LongshipBoardParts.Build(host, anchor, OpeningBoard);

        var (comms, _, tournament, timeKeeper) = GameClients.Build();

        var game = new GameObject("NorthwoodsCatchGameController").AddComponent<NorthwoodsCatchGameController>();
        game.LongshipLoot = true;
        game.tournamentComms = tournament;
        tournament.bingoGame = game;
        game.drawDEBUG = settings.DrawDebug;
        game.symbolController = board.symbols;
        game.paylineController = board.paylines;
        game.gameplayGraphics = board.gameplayGraphics;
        game.freeplayGraphics = board.freeplayGraphics;
        game.winEffects = NorthwoodsCatchScene.WinEffects(game.gameObject, board, camera.transform, GameID, entry?.multiplier ?? 1);

        var canvas = UI.Canvas("Canvas");
        var root = canvas.transform;
        var frame = GameFrameParts.Build(root, game, entry?.gameName ?? "Longship Loot", FrameLook.Northwoods(host));
        var clock = NorthwoodsCatchScene.Clock(root, comms, tournament, timeKeeper);
        var tv = TvAreaParts.AddToGame(canvas);
        // In line with the left side bar, clear of the closed bingo board's tab.
        tv.landscapeLeft = BingoBoardParts.TabWidth;
        var leaderboard = LeaderboardParts.Build(root, tournament, frame.receipts);
        game.leaderBoardController = leaderboard;
        var bingo = BingoBoardParts.Build(root);
        game.bingoBoard = bingo;
        var freeplay = LongshipFreeplayParts.Build(host, game, board, root);
        var (dock, chat) = ChatDock.AddToGame(canvas);
        tv.chatDock = dock;
        frame.BringOverlaysToFront();
        freeplay.freeplayPopup?.transform.SetAsLastSibling();

        var layout = canvas.gameObject.AddComponent<NorthwoodsCatchLayout>();
        layout.canvas = canvas;
        layout.frame = frame;
        layout.sidebarLeft = leaderboard.sidebarLeft?.Rect();
        layout.sidebarRight = leaderboard.sidebarRight?.Rect();
        layout.winners = leaderboard.winnersDisplay?.Rect();
        layout.bingoBoard = bingo.Rect();
        layout.clock = clock;
        layout.chatButton = chat.Rect();
        layout.freeplayNotice = freeplay.freeplayPopup?.Rect();
        layout.boardAnchor = anchor;
        layout.boardFrame = board.frame;
        layout.chatDock = dock;
        layout.tvDock = tv;
        layout.Apply(Screen.orientation);
    }
}

/// <summary>The fjord at night in its layers, back to front, each swaying a little more than the one behind.</summary>
internal static class FjordParts
{
    private const float Wide = 1.778f;
    private const int Order = -100;

    public static void Build(EngineHost host)
    {
        var library = SpriteLibrary.Of(host);
        var fjord = new GameObject("Fjord").transform;
        LakeParts.Layer(fjord, library, LongshipArt.Sky, new Vector3(0, 0.556f, 0), new Vector2(Wide, Wide), 0, 0f, tiled: false);
        LakeParts.Layer(fjord, library, LongshipArt.Mountains, new Vector3(0, -0.9f, 0), new Vector2(Wide, Wide), 1, 0.15f);
        LakeParts.Layer(fjord, library, LongshipArt.Sea, new Vector3(0, -4.4f, 0), new Vector2(Wide, Wide), 2, 0.4f);
        LakeParts.Layer(fjord, library, LongshipArt.Rail, new Vector3(0, -4.45f, 0), new Vector2(Wide, 1.422f), 3, 0.6f);
    }
}
