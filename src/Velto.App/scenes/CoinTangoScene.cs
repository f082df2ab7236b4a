/*
 * Builds the dance battle's scene in one pass and wires its parts together by assigning
 * references; the class itself keeps no state. Build makes the camera, stage, controllers and
 * dancers first, because the canvas panels made after them take the game controller, the dance
 * controller or the tournament client as arguments. The plate and skin panel helpers return their
 * object and also write their labels and buttons into the game controller's fields. Sibling order
 * on the canvas decides which panel covers which, so the reordering calls follow the panels. The
 * layout comes last, once the objects it moves exist.
 */
using System.Numerics;
using Velto.App.Art;
using Velto.App.Core;
using Velto.App.Games;
using Velto.App.Games.CoinTango;
using Velto.App.Leaderboard;
using Velto.App.Tournament;
using Velto.Engine;

namespace Velto.App.Scenes;

/// <summary>
/// The dance battle's scene "CoinTango": a club stage with a light floor, two spotlights and the
/// two dancers facing each other; the frame's HUD, play and menu buttons and notices; a name plate
/// under each dancer (the player's with its dance win, the "LOOK" button that opens the skin
/// panel and, where the preferences allow it, the auto-play switch; the opponent's with its avatar, location and points); the round leaderboard; the bingo
/// board folding out; the standings boards behind their button; the chat's room; and the scene's
/// tournament client.
/// </summary>
public static class CoinTangoScene
{
    public const string Name = "CoinTango";
    public const string GameID = "29292905";
    public const string LookText = "LOOK";
    public const string StandingsText = "STANDINGS";
    public const string SkinTitle = "Pick your dancer's look";
    public const string NextLookText = "Next look";
    public const string OkText = "OK";
    public const string DanceWinCaption = "DANCE";
    public const string OpponentPointsCaption = "POINTS";

    /// <summary>
    /// Half the height of the landscape view in world units: with the camera at y = 0 the view runs
    /// from -5 to 5, so feet at -2.6 stand 2.4 above its lower edge. CoinTangoLayout puts this
    /// value back whenever it lays out landscape.
    /// </summary>
    public const float ViewHalfHeight = 5f;
    /// <summary>Where the dancers' feet stand on the stage, left and right of the middle.</summary>
    public const float FeetY = -2.6f;
    /// <summary>
    /// Distance of a dancer from the middle in landscape; the player stands at -3.4 and the
    /// opponent at 3.4, 6.8 apart.
    /// </summary>
    public const float SpotX = 3.4f;
    /// <summary>
    /// The same distance in portrait, 4.2 apart, since the upright window shows less of the stage's
    /// width.
    /// </summary>
    public const float SpotXPortrait = 2.1f;
    /// <summary>
    /// Landscape uses both numbers. Portrait keeps the height and shares the window's width between
    /// the plates: at 540 units, (540 - 3 × 8) / 2 = 258, so a plate's contents must fit in a
    /// little less than 270.
    /// </summary>
    public static readonly Vector2 PlateSize = new(270, 112);

    public static void Build(EngineHost host)
    {
        // The atlases come before the sprite lookups and the panel builders, which ask for their
        // pictures while they run. The bingo board, for one, decides during its build whether to
        // spell out its tab by whether the picture is there.
        VeltoArt.Load(host, VeltoArt.DanceAtlas);
        // The frame, the bingo board and the leaderboard are drawn from the fishing game's atlas.
        VeltoArt.Load(host, VeltoArt.NorthwoodsAtlas);
        var library = SpriteLibrary.Of(host);
        var entry = GameCatalogue.Find(GameID);

        // The layout reaches this camera through Camera.main and sets its size and height for the
        // orientation, so the position and size given here are just the landscape starting values.
        var camera = new GameObject("Main Camera") { tag = "MainCamera" };
        camera.transform.position = new Vector3(0, 0, -10);
        var cam = camera.AddComponent<Camera>();
        cam.orthographicSize = ViewHalfHeight;
        cam.backgroundColor = Palette.Background;

        var stage = new GameObject("Stage").AddComponent<SpriteRenderer>();
        stage.sprite = library.Get(DanceArt.Stage);
        // Behind the rest of the stage: the light cones are at 5, their floor glow at 6 and the
        // dancers at 10.
        stage.sortingOrder = -100;

        var (_, _, tournament, _) = GameClients.Build();

        var game = new GameObject("CoinTangoGameController").AddComponent<CoinTangoGameController>();
        // Game and tournament client hold each other, and both links are set before the client is
        // handed to the leaderboard and the standings.
        game.tournamentComms = tournament;
        tournament.bingoGame = game;
        game.drawDEBUG = Settings.VeltoSettings.Of(host).DrawDebug;
        game.fightSound = Sound(game.gameObject, VeltoSounds.Get(host, VeltoSounds.DanceFight));
        game.chooseSound = Sound(game.gameObject, VeltoSounds.Get(host, VeltoSounds.DanceChoose));

        var dance = game.gameObject.AddComponent<DanceController>();
        dance.gameController = game;
        game.danceController = dance;
        dance.stageLight = stage;
        // Dancers and spotlights are children of these spots, so the layout moves a dancer with
        // its light by moving the spot alone.
        var mySpot = new GameObject("MySpot").transform;
        var oppSpot = new GameObject("OpponentSpot").transform;
        mySpot.localPosition = new Vector3(-SpotX, FeetY, 0);
        oppSpot.localPosition = new Vector3(SpotX, FeetY, 0);
        dance.myParent = mySpot;
        dance.opponentParent = oppSpot;
        // A factory, not a dancer: the opponent's figure is made when the delegate is called with
        // a template index and a parent. The player's own dancer is made right away from template
        // 0.
        dance.opponentPrefabs = (index, parent) => Dancer(host, index, parent);
        dance.me = Dancer(host, 0, mySpot);
        dance.me.name = "MyDancer";
        dance.me.transform.localScale = new Vector3(dance.worldPerScale, dance.worldPerScale, 1);
        dance.mySpotLight = Spotlight(library, mySpot, Palette.Secondary);
        dance.oppSpotLight = Spotlight(library, oppSpot, Palette.Primary);

        var canvas = UI.Canvas("Canvas");
        var root = canvas.transform;
        // The literal title stands in when the catalogue has no entry for GameID.
        var frame = GameFrameParts.Build(root, game, entry?.gameName ?? "Coin Tango", FrameLook.Northwoods(host), GameInfoArt.DancePages);
        // The lower left corner in landscape, left of the player's name plate.
        var tv = TvAreaParts.AddToGame(canvas);
        var leaderboard = LeaderboardParts.Build(root, tournament, frame.receipts);
        game.leaderBoardController = leaderboard;

        var status = UI.Label(root, "", TypeScale.Button, TextAnchor.MiddleCenter, Palette.Text, "StageStatus");
        status.bold = true;
        status.Rect().Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(420, 40));
        game.stageStatus = status;

        var myPlate = MyPlate(root, game);
        var oppPlate = OpponentPlate(root, game);
        // Empty rectangles that mark where a dancer's points appear; the layout's LateUpdate keeps
        // them over the heads.
        var myPoints = UI.Create("MyPointsSpot", root).Rect();
        var oppPoints = UI.Create("OpponentPointsSpot", root).Rect();
        // Under every panel: a number rising over a dancer's head passes behind the HUD.
        oppPoints.SetAsFirstSibling();
        myPoints.SetAsFirstSibling();
        dance.pointsDisplayParent = myPoints;
        dance.smallPointsDisplayParent = oppPoints;
        dance.pointsDisplay = PointsNumber("MyHitPoints", TypeScale.BigWin, Palette.Gold);
        dance.smallPointsDisplay = PointsNumber("OpponentHitPoints", TypeScale.Points, Palette.Primary);

        var bingo = BingoBoardParts.Build(root);
        game.bingoBoard = bingo;
        var standingsButton = UI.Button(root, StandingsText, "StandingsButton", Palette.Secondary, new Vector2(160, 52));
        var standings = StandingsParts.Build(root, tournament, standingsButton);
        game.standingsDisplay = standings;
        var (dock, chat) = ChatDock.AddToGame(canvas);
        // With a TV area present the layout sets the portrait top on that area and leaves the chat
        // dock's own alone, so the TV area needs to know the dock.
        tv.chatDock = dock;
        var skins = SkinPanel(root, game, dance);
        // From here each call lifts its panel over the previous ones: the frame's overlays, then
        // the standings, then the skin panel on top. Panels added to the canvas later would cover
        // them.
        frame.BringOverlaysToFront();
        standings.view?.transform.SetAsLastSibling();
        skins.transform.SetAsLastSibling();

        var layout = canvas.gameObject.AddComponent<CoinTangoLayout>();
        layout.canvas = canvas;
        layout.frame = frame;
        // The side bars and the standings view may be null; the layout skips a piece it has no
        // reference to.
        layout.sidebarLeft = leaderboard.sidebarLeft?.Rect();
        layout.sidebarRight = leaderboard.sidebarRight?.Rect();
        layout.bingoBoard = bingo.Rect();
        layout.myPlate = myPlate;
        layout.opponentPlate = oppPlate;
        layout.myPointsSpot = myPoints;
        layout.opponentPointsSpot = oppPoints;
        layout.standingsButton = standingsButton.Rect();
        layout.chatButton = chat.Rect();
        layout.standingsView = standings.view?.Rect();
        layout.chatDock = dock;
        layout.tvDock = tv;
        layout.mySpot = mySpot;
        layout.opponentSpot = oppSpot;
        // Tied to the scale given to the player's dancer above, so the points stay at the head if
        // that scale changes. At a scale of 1 the head would be at -2.6 + 2.55 = -0.05.
        layout.dancerHeight = 2.55f * dance.worldPerScale;
        // Must follow the assignments above: a reference set after this call would miss this first
        // placing.
        layout.Apply(Screen.orientation);
    }

    /// <summary>A dancer of a template: its skeleton idling, with the moves player.</summary>
    public static GameObject Dancer(EngineHost host, int template, Transform? parent)
    {
        var go = new GameObject("Dancer", parent);
        var skeleton = go.AddComponent<SkeletonAnimation>();
        skeleton.skeletonData = DanceSkeletons.Dancer(host, template);
        // In front of the spotlight's cone (5) and floor glow (6), so the light falls behind the
        // figure.
        skeleton.sortingOrder = 10;
        var moves = go.AddComponent<PlayerDance>();
        moves.skeleton = skeleton;
        return go;
    }

    /// <summary>
    /// Builds the cone as a child of the spot and the floor glow as a child of the cone, so
    /// switching the returned object on or off takes both along. It starts switched off.
    /// </summary>
    private static GameObject Spotlight(SpriteLibrary library, Transform spot, Color colour)
    {
        var light = new GameObject("Spotlight", spot);
        var cone = light.AddComponent<SpriteRenderer>();
        cone.sprite = library.Get(DanceArt.Spotlight);
        cone.color = colour.WithAlpha(0.85f);
        cone.blend = BlendMode.Additive;
        cone.sortingOrder = 5;
        // The cone's foot lies under the dancer's feet, its top in the truss.
        light.transform.localPosition = new Vector3(0, 3.6f, 0);
        var pool = new GameObject("FloorGlow", light.transform).AddComponent<SpriteRenderer>();
        pool.sprite = library.Get(DanceArt.FloorGlow);
        pool.color = colour;
        pool.blend = BlendMode.Additive;
        pool.sortingOrder = 6;
        // Cancels the cone's lift of 3.6, which puts the glow back at the spot itself, at the
        // dancer's feet.
        pool.transform.localPosition = new Vector3(0, -3.6f, 0);
        light.SetActive(false);
        return light;
    }

    /// <summary>
    /// Gives each clip a source of its own on the holder, silent until played. A null clip is
    /// accepted and leaves a source with nothing to play.
    /// </summary>
    private static AudioSource Sound(GameObject holder, AudioClip? clip)
    {
        var source = holder.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.clip = clip;
        return source;
    }

    /// <summary>
    /// The label is built when the prefab is instantiated, and a parent is required then. Its pivot
    /// is the bottom centre, so the number stands upwards from the middle of the points spot.
    /// </summary>
    private static Prefab PointsNumber(string name, float size, Color colour) => new(name, parent =>
    {
        var label = UI.Label(parent!, "", size, TextAnchor.MiddleCenter, colour, name);
        label.bold = true;
        label.richText = false;
        label.raycastTarget = false;
        label.Rect().Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(300, size * 1.3f));
        label.gameObject.AddComponent<HitPoints>().points = label;
        return label.gameObject;
    });

    /// <summary>
    /// The returned plate has no place or size yet; the layout gives it both. Text runs down the
    /// left, the dance win takes the upper right and the buttons the bottom.
    /// </summary>
    private static RectTransform MyPlate(Transform root, CoinTangoGameController game)
    {
        var plate = Plate(root, "MyPlate", Palette.Secondary);
        var name = PlateLine(plate, "MyName", TypeScale.Button, Palette.Text, 12, bold: true);
        var location = PlateLine(plate, "MyLocation", TypeScale.Fine, Palette.TextSecondary, 44, bold: false);
        game.myName = name;
        game.myLocation = location;
        var caption = UI.Label(plate, DanceWinCaption, TypeScale.Fine, TextAnchor.UpperRight, Palette.TextSecondary, "DanceWinCaption");
        caption.bold = true;
        caption.Rect().Set(new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1), new Vector2(-14, -10), new Vector2(100, 18));
        var win = UI.Label(plate, "", TypeScale.Title, TextAnchor.MiddleRight, Palette.Gold, "DanceWin");
        win.bold = true;
        win.richText = false;
        // Covers 14 to 124 units from the right edge, exactly the strip PlateLine keeps free by
        // default. Widening it means raising that default too.
        win.Rect().Set(new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1), new Vector2(-14, -28), new Vector2(110, 40));
        game.danceWin = win;
        var look = UI.Button(plate, LookText, "LookButton", Palette.PanelRaised, new Vector2(96, 36));
        look.Rect().Set(new Vector2(0, 0), new Vector2(0, 0), new Vector2(0, 0), new Vector2(14, 10), new Vector2(96, 36));
        look.onClick.AddListener(game.ChooseSkin);
        var auto = UI.Button(plate, CoinTangoGameController.AutoPlayOffText, "AutoPlayButton", Palette.PanelRaised, new Vector2(116, 36));
        // Starts 8 units after the look button (14 + 96 + 8 = 118) and ends at 234, inside both
        // the 270 wide plate and the 258 wide portrait one.
        auto.Rect().Set(new Vector2(0, 0), new Vector2(0, 0), new Vector2(0, 0), new Vector2(118, 10), new Vector2(116, 36));
        // Relies on UI.Button having put a Label under the button; without one the scene's build
        // would stop here.
        auto.GetComponentInChildren<Label>()!.fontSize = TypeScale.Body;
        auto.onClick.AddListener(game.AutoPlay);
        // The button is made whatever the preferences say; the controller gets the reference and
        // no preference is checked here.
        game.autoPlayButton = auto;
        return (RectTransform)plate;
    }

    private static RectTransform OpponentPlate(Transform root, CoinTangoGameController game)
    {
        var plate = Plate(root, "OpponentPlate", Palette.Primary);
        // A radius of half the 56 unit side makes a circle, and the avatar's inset of 3 leaves a
        // thin coloured rim around it.
        var ring = UI.Panel(plate, "AvatarRing", Palette.Primary, 28f, border: false);
        ring.Rect().Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(12, -12), new Vector2(56, 56));
        var avatar = UI.RawImage(ring.transform, "OpponentAvatar");
        avatar.Rect().Stretch(3, 3, 3, 3);
        // Just the ring shows until the picture is enabled through the controller's reference.
        avatar.enabled = false;
        game.opponentAvatar = avatar;
        // The left edge of 80 clears the avatar (12 + 56, then 12 of space); the right margin is
        // small because this plate has no dance win beside its name.
        var name = PlateLine(plate, "OpponentName", TypeScale.Button, Palette.Text, 12, bold: true, left: 80, right: 14);
        var location = PlateLine(plate, "OpponentLocation", TypeScale.Fine, Palette.TextSecondary, 44, bold: false, left: 80, right: 14);
        game.opponentName = name;
        game.opponentLocation = location;
        var caption = UI.Label(plate, OpponentPointsCaption, TypeScale.Fine, TextAnchor.LowerLeft, Palette.TextSecondary, "OpponentPointsCaption");
        caption.bold = true;
        caption.Rect().Set(new Vector2(0, 0), new Vector2(0, 0), new Vector2(0, 0), new Vector2(80, 16), new Vector2(80, 18));
        var points = UI.Label(plate, "0", TypeScale.Title, TextAnchor.LowerRight, Palette.Primary, "OpponentPoints");
        points.bold = true;
        points.richText = false;
        points.Rect().Set(new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0), new Vector2(-14, 8), new Vector2(120, 40));
        game.opponentPoints = points;
        return (RectTransform)plate;
    }

    private static Transform Plate(Transform root, string name, Color accent)
    {
        var plate = UI.Panel(root, name, Palette.Panel.WithAlpha(0.92f), Palette.CornerRadius);
        plate.shadowColor = Palette.Shadow;
        var bar = UI.Panel(plate.transform, "Accent", accent, 3f, border: false);
        // Stretched along the plate's top edge with 12 units free at either end, so it follows the
        // plate's width in both orientations.
        bar.Rect().Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(-24, 4));
        return plate.transform;
    }

    /// <summary>A line of the plate from its top; the player's plate keeps its right side for the dance win.</summary>
    private static Label PlateLine(Transform plate, string name, float size, Color colour, float top, bool bold, float left = 14, float right = 124)
    {
        var line = UI.Label(plate, "", size, TextAnchor.MiddleLeft, colour, name);
        line.bold = bold;
        // Markup in a name or location is shown as typed, and a long one is cut with an ellipsis
        // on its single line.
        line.richText = false;
        line.enableWordWrapping = false;
        line.overflowMode = TextOverflow.Ellipsis;
        // The width is the plate's less both margins: 270 - 14 - 124 = 132 for the player's lines,
        // 270 - 80 - 14 = 176 for the opponent's.
        line.Rect().Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 1), new Vector2(left, -top), new Vector2(-left - right, size + 8));
        return line;
    }

    /// <summary>The skin panel: the next look on the player's dancer (with its blip) and the OK that saves it.</summary>
    private static GameObject SkinPanel(Transform root, CoinTangoGameController game, DanceController dance)
    {
        var panel = UI.Panel(root, "SkinSelection", Palette.Panel, Palette.CornerRadius);
        panel.shadowColor = Palette.Shadow;
        // In landscape the plates reach 20 + 112 = 132 units from the bottom, so the panel at 170
        // stands clear above them.
        panel.Rect().Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 170), new Vector2(380, 128));
        var title = UI.Label(panel.transform, SkinTitle, TypeScale.Button, TextAnchor.MiddleCenter, Palette.Text, "Title");
        title.bold = true;
        title.Rect().Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -12), new Vector2(-24, 36));
        var next = UI.Button(panel.transform, NextLookText, "NextLook", Palette.Secondary, new Vector2(160, 52));
        // This button's right edge and the OK button's left edge sit 8 units either side of the
        // middle; together they take 336 of the panel's 380 units.
        next.Rect().Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(1, 0), new Vector2(-8, 16), new Vector2(160, 52));
        next.onClick.AddListener(() =>
        {
            dance.IncrementMySkin();
            game.PlayChooseSound();
        });
        var ok = UI.Button(panel.transform, OkText, "OkSkin", Palette.Primary, new Vector2(160, 52));
        ok.Rect().Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 0), new Vector2(8, 16), new Vector2(160, 52));
        ok.onClick.AddListener(game.SaveSkinSelection);
        game.okSkin = ok;
        game.skinSelection = panel.gameObject;
        // Hidden at the start; the controller holds the panel and the LOOK button calls its
        // ChooseSkin.
        panel.gameObject.SetActive(false);
        return panel.gameObject;
    }
}
