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
using VeltoTV;

namespace Velto.App.Scenes;

/// <summary>
/// The fishing reel game's scene "NorthwoodsCatch": a lake at night seen from the dock, slowly
/// swaying; the reel board; the frame's HUD, play and menu buttons and notices; the round
/// leaderboard; the bingo board folding out; the free-play view; the clock to the tournament's
/// end; and the scene's tournament client. The same scene plays "LuckyLure", where the player's
/// lucky lure stands in for the free-games symbol. With the setting DrawDebug every play shows
/// the stored round instead of asking the tournament server.
/// </summary>
public static class NorthwoodsCatchScene
{
    public const string Name = "NorthwoodsCatch";
    public const string GameID = "29292901";
    public const string LuckyLureName = "LuckyLure";
    public const string LuckyLureGameID = "29292902";
    public const string ClockCaption = "ENDS IN";

    /// <summary>Half the camera's view height in world units; the lake is composed for it.</summary>
    public const float ViewHalfHeight = 5f;

    /// <summary>The board the game opens with, before the first spin, row by row.</summary>
    public static readonly string[] OpeningBoard = "p3 p5 w p2 p6 p1 p4 fs p4 p1 p6 p2 bonus p5 p3".Split(' ');

    public static void Build(EngineHost host) => Build(host, GameID, luckyLure: false);

    public static void BuildLuckyLure(EngineHost host) => Build(host, LuckyLureGameID, luckyLure: true);

    private static void Build(EngineHost host, string gameID, bool luckyLure)
    {
        VeltoArt.Load(host, VeltoArt.NorthwoodsAtlas);
        var settings = VeltoSettings.Of(host);
        var entry = GameCatalogue.Find(gameID);

        var camera = new GameObject("Main Camera") { tag = "MainCamera" };
        camera.transform.position = new Vector3(0, 0, -10);
        var cam = camera.AddComponent<Camera>();
        cam.orthographicSize = ViewHalfHeight;
        cam.backgroundColor = Palette.Background;
        LakeParts.Build(host);

        var anchor = new GameObject("BoardAnchor").transform;
        var board = NorthwoodsBoardParts.Build(host, anchor, OpeningBoard, luckyLure);

        var (comms, _, tournament, timeKeeper) = GameClients.Build();

        var game = new GameObject("NorthwoodsCatchGameController").AddComponent<NorthwoodsCatchGameController>();
        game.tournamentComms = tournament;
        tournament.bingoGame = game;
        game.drawDEBUG = settings.DrawDebug;
        game.symbolController = board.symbols;
        game.paylineController = board.paylines;
        game.gameplayGraphics = board.gameplayGraphics;
        game.freeplayGraphics = board.freeplayGraphics;
        game.winEffects = WinEffects(game.gameObject, board, camera.transform, gameID, entry?.multiplier ?? 1);

        var canvas = UI.Canvas("Canvas");
        var root = canvas.transform;
        var frame = GameFrameParts.Build(root, game, entry?.gameName ?? "Northwoods Catch", FrameLook.Northwoods(host));
        // Under the panels that open over it (the winners, the bingo board).
        var clock = Clock(root, comms, tournament, timeKeeper);
        var tv = TvAreaParts.AddToGame(canvas);
        // In line with the left side bar, clear of the closed bingo board's tab.
        tv.landscapeLeft = BingoBoardParts.TabWidth;
        var leaderboard = LeaderboardParts.Build(root, tournament, frame.receipts);
        game.leaderBoardController = leaderboard;
        var bingo = BingoBoardParts.Build(root);
        game.bingoBoard = bingo;
        var freeplay = NorthwoodsFreeplayParts.Build(game.gameObject, game, board, root);
        var (dock, chat) = ChatDock.AddToGame(canvas);
        tv.chatDock = dock;
        frame.BringOverlaysToFront();
        // The free-play notice announces itself over everything on the screen.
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

    internal static WinEffects WinEffects(GameObject holder, NorthwoodsBoard board, Transform camera, string gameID, int multiplier)
    {
        var effects = holder.AddComponent<WinEffects>();
        effects.sparkles = board.sparkles;
        effects.chimeSource = holder.AddComponent<AudioSource>();
        effects.chimeSource.playOnAwake = false;
        effects.shakeTarget = camera;
        effects.gameID = gameID;
        var payout = holder.AddComponent<PayoutController>();
        payout.games.Add(Schedule(gameID, multiplier));
        effects.payoutController = payout;
        return effects;
    }

    /// <summary>What a fishing game pays for three, four and five alike, as the tournament server pays it (times the game's multiplier).</summary>
    public static PaySchedule Schedule(string gameID = GameID, int multiplier = 1)
    {
        PayScheduleLine Line(string symbol, string mode, params int[] pays) => new() { symbol = symbol, mode = mode, pays = pays.Select(p => p * multiplier).ToArray() };
        return new PaySchedule
        {
            game_id = gameID,
            lines = new[]
            {
                Line("p1", "left", 5, 10, 20), Line("p2", "left", 5, 15, 30), Line("p3", "left", 10, 20, 50),
                Line("p4", "left", 10, 30, 75), Line("p5", "left", 20, 50, 100), Line("p6", "left", 25, 75, 250),
                Line("w", "left", 50, 150, 500), Line("fs", "any", 10, 20, 50), Line("bonus", "any", 15, 30, 60),
            },
        };
    }

    /// <summary>"ENDS IN 12:34": the clock to the end of the tournament, shown once it tells a time.</summary>
    internal static RectTransform Clock(Transform root, GameObject holder, TournamentComms comms, TimeKeeper timeKeeper)
    {
        var pill = UI.Panel(root, "EndClock", Palette.Panel, NorthwoodsCatchLayout.ClockSize.Y / 2);
        pill.shadowColor = Palette.Shadow;
        var caption = UI.Label(pill.transform, ClockCaption, TypeScale.Fine, TextAnchor.MiddleLeft, Palette.TextSecondary, "Caption");
        caption.bold = true;
        // The caption and the time each keep their own half of the pill, so larger text never runs them together.
        caption.Rect().Stretch(16, 0, NorthwoodsCatchLayout.ClockTimeWidth, 0);
        var time = UI.Label(pill.transform, "", TypeScale.Button, TextAnchor.MiddleRight, Palette.Text, "ClockText");
        time.bold = true;
        time.richText = false;
        time.Rect().Stretch(NorthwoodsCatchLayout.ClockSize.X - NorthwoodsCatchLayout.ClockTimeWidth, 0, 16, 0);
        var countdown = holder.AddComponent<CountDownClock>();
        countdown.comms = comms;
        countdown.timeKeeper = timeKeeper;
        countdown.clock = time;
        pill.gameObject.AddComponent<ShowWithText>().text = time;
        return pill.Rect();
    }
}

/// <summary>The lake at night in its layers, back to front, each swaying a little more than the one behind.</summary>
internal static class LakeParts
{
    // Placed for the 16:9 view of the camera (10 units high), from the art's own composition.
    private const float Wide = 1.778f;
    private const int Order = -100;

    public static void Build(EngineHost host)
    {
        var library = SpriteLibrary.Of(host);
        var lake = new GameObject("Lake").transform;
        Layer(lake, library, NorthwoodsArt.Sky, new Vector3(0, 0.556f, 0), new Vector2(Wide, Wide), 0, 0f, tiled: false);
        Layer(lake, library, NorthwoodsArt.Hills, new Vector3(0, -0.428f, 0), new Vector2(Wide, Wide), 1, 0.12f);
        Layer(lake, library, NorthwoodsArt.Forest, new Vector3(0, -1.3f, 0), new Vector2(Wide, 1.422f), 2, 0.3f);
        Layer(lake, library, NorthwoodsArt.Lake, new Vector3(0, -4.672f, 0), new Vector2(Wide, Wide), 3, 0.45f);
        Layer(lake, library, NorthwoodsArt.MoonPath, new Vector3(4.8f, -3.722f, 0), new Vector2(1.389f, 1.065f), 4, 0f, tiled: false);
        Layer(lake, library, NorthwoodsArt.Dock, new Vector3(0, -4.47f, 0), new Vector2(Wide, 1.422f), 5, 0.6f);
    }

    internal static void Layer(Transform parent, SpriteLibrary library, string picture, Vector3 at, Vector2 scale, int depth, float sway, bool tiled = true)
    {
        var r = new GameObject(picture, parent).AddComponent<SpriteRenderer>();
        r.sprite = library.Get(picture);
        r.sortingOrder = Order + depth;
        r.transform.localPosition = at;
        r.transform.localScale = new Vector3(scale.X, scale.Y, 1);
        // The repeating layers reach well past the view on both sides, for wide windows and the sway.
        if (tiled && r.sprite is { } s)
        {
            r.drawMode = SpriteDrawMode.Tiled;
            r.size = new Vector2(s.worldSize.X * 3, s.worldSize.Y);
        }
        if (sway <= 0) return;
        var motion = r.gameObject.AddComponent<ParallaxSway>();
        motion.amplitude = sway;
        motion.period = 40f + 6f * depth;
    }
}
