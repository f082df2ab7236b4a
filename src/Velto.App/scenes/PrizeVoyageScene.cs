using System.Numerics;
using Velto.App.Art;
using Velto.App.Core;
using Velto.App.Games;
using Velto.App.Games.Northwoods;
using Velto.App.Games.PrizeVoyage;
using Velto.App.Layout;
using Velto.App.Lobby;
using Velto.App.Settings;
using Velto.App.Tournament;
using Velto.Engine;

namespace Velto.App.Scenes;

/// <summary>
/// The journey game's scene "PrizeVoyage": a sea chart at night, slowly drifting; the reel board
/// in the fishing game's frame with the journey's symbols; the trail with the traveller and its
/// quarter stops; the tournament's shared puzzle board, which zooms over the reels for a roll;
/// the frame's HUD, play and menu buttons and notices; the venue's TV; the round leaderboard; the bingo board;
/// the free plays over the normal view; the clock to the tournament's end; the scene's
/// tournament client and the puzzle client.
/// </summary>
public static class PrizeVoyageScene
{
    public const string Name = "PrizeVoyage";
    public const string GameID = "29292904";

    /// <summary>The board the game opens with, before the first spin, row by row.</summary>
    public static readonly string[] OpeningBoard = "p3 p5 w p2 p6 p1 p4 t p4 p1 p6 p2 fs p5 p3".Split(' ');

    /// <summary>The journey's symbols and the bonus symbol that stands in for its tickets.</summary>
    public static readonly string[] Symbols = GameCatalogue.JourneySymbols.Append(PrizeVoyageGameController.BonusSymbol).ToArray();

    public static void Build(EngineHost host)
    {
        VeltoArt.Load(host, VeltoArt.NorthwoodsAtlas);
        VeltoArt.Load(host, VeltoArt.JourneyAtlas);
        var settings = VeltoSettings.Of(host);
        var entry = GameCatalogue.Find(GameID);

        var camera = new GameObject("Main Camera") { tag = "MainCamera" };
        camera.transform.position = new Vector3(0, 0, -10);
        var cam = camera.AddComponent<Camera>();
        cam.orthographicSize = NorthwoodsCatchScene.ViewHalfHeight;
        cam.backgroundColor = Palette.Background;
        Chart(host);

        var anchor = new GameObject("BoardAnchor").transform;
        var board = NorthwoodsBoardParts.Build(host, anchor, OpeningBoard, symbolNames: Symbols, symbolPicture: JourneyArt.Symbol);

        var (comms, core, tournament, timeKeeper) = GameClients.Build();

        var game = new GameObject("PrizeVoyageGameController").AddComponent<PrizeVoyageGameController>();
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
        var frame = GameFrameParts.Build(root, game, entry?.gameName ?? "Prize Voyage", FrameLook.Northwoods(host));
        var clock = NorthwoodsCatchScene.Clock(root, comms, tournament, timeKeeper);
        // Under the HUD at the left in landscape, the trail taking the lower left; upright in the trail's row.
        var tv = TvAreaParts.AddToGame(canvas);
        tv.landscapeLeft = BingoBoardParts.TabWidth;
        tv.landscapeTop = NorthwoodsCatchLayout.Pad + GameFrameParts.HudHeight + NorthwoodsCatchLayout.Gap;
        tv.landscapeSize = NorthwoodsCatchLayout.JourneyTvSize;
        var trail = TrailParts.Build(host, root);
        game.trail = trail;
        var leaderboard = LeaderboardParts.Build(root, tournament, frame.receipts);
        game.leaderBoardController = leaderboard;
        var puzzle = PuzzleParts.Build(host, root, comms, tournament, core, board);
        game.puzzleComms = puzzle.comms;
        game.puzzleController = puzzle.controller;
        var bingo = BingoBoardParts.Build(root);
        game.bingoBoard = bingo;
        var freeplay = NorthwoodsFreeplayParts.Build<PrizeVoyageFreeplayController>(game.gameObject, game, board, root);
        // The free plays show over the normal view, which stays on.
        freeplay.gameplayGraphics = null;
        var (dock, chat) = ChatDock.AddToGame(canvas);
        tv.chatDock = dock;
        frame.BringOverlaysToFront();
        // A roll carries the puzzle over everything but the notices; the free-play notice is above all.
        puzzle.root.SetAsLastSibling();
        frame.gameplayComplete.SetAsLastSibling();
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
        layout.trail = trail.gameObject.GetComponent<RectTransform>();
        layout.puzzle = puzzle.root;
        layout.Apply(Screen.orientation);
    }

    /// <summary>The chart, reaching past the view on every side for wide windows and its slow drift.</summary>
    private static void Chart(EngineHost host)
    {
        var chart = new GameObject(JourneyArt.Map).AddComponent<SpriteRenderer>();
        chart.sprite = SpriteLibrary.Of(host).Get(JourneyArt.Map);
        chart.sortingOrder = -100;
        if (chart.sprite is { } s)
        {
            var k = 2 * NorthwoodsCatchScene.ViewHalfHeight * 1.1f / s.worldSize.Y;
            chart.transform.localScale = new Vector3(k, k, 1);
            chart.drawMode = SpriteDrawMode.Tiled;
            chart.size = new Vector2(s.worldSize.X * 3, s.worldSize.Y);
        }
        var drift = chart.gameObject.AddComponent<ParallaxSway>();
        drift.amplitude = 0.25f;
        drift.period = 60f;
    }
}
