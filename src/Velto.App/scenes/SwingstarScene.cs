using System.Numerics;
using Velto.App.Art;
using Velto.App.Core;
using Velto.App.Games;
using Velto.App.Games.Swingstar;
using Velto.App.Lobby;
using Velto.App.Settings;
using Velto.App.Tournament;
using Velto.Engine;

namespace Velto.App.Scenes;

/// <summary>
/// The baseball game's scene "Swingstar": the ballpark at night with the batter, pitcher and ball
/// skeletons on it and a 3-D pass over it for the two avatar models (the player's batter on deck,
/// the opponent on the mound); the frame's HUD, play and menu buttons and notices; the round
/// leaderboard; the bingo board folding out; the opponent's box, the result scoreboard, the
/// batter choice and the derby boards; the chat's room; and the scene's tournament client. With
/// the setting DrawDebug every play shows the stored round, and the space key plays a pitch with
/// random points.
/// </summary>
public static class SwingstarScene
{
    public const string Name = "Swingstar";
    public const string GameID = "29292906";

    /// <summary>Where the player's model waits on deck, and which way the two models face (degrees about the vertical).</summary>
    public static readonly Vector3 OnDeck = new(5.0f, 0, 2.6f);
    public const float BatterFacing = -120f;
    public const float PitcherFacing = 180f;

    public static void Build(EngineHost host)
    {
        VeltoArt.Load(host, VeltoArt.NorthwoodsAtlas);
        VeltoArt.Load(host, VeltoArt.BaseballAtlas);
        var settings = VeltoSettings.Of(host);
        var entry = GameCatalogue.Find(GameID);

        var camera = new GameObject("Main Camera") { tag = "MainCamera" };
        camera.transform.position = new Vector3(0, 0, -10);
        var cam = camera.AddComponent<Camera>();
        cam.backgroundColor = Palette.Background;
        cam.FitRect(Ballpark.WorldRect, cover: true);
        var field = Field(host, settings);

        var (_, _, tournament, _) = GameClients.Build();

        var game = new GameObject("SwingstarGameController").AddComponent<SwingstarGameController>();
        game.tournamentComms = tournament;
        tournament.bingoGame = game;
        game.drawDEBUG = settings.DrawDebug;
        game.playballController = field;

        var canvas = UI.Canvas("Canvas");
        var root = canvas.transform;
        var frame = GameFrameParts.Build(root, game, entry?.gameName ?? "Swingstar Derby", new FrameLook());
        // The baseball game has no multiplier badge.
        frame.hudMultiplier.gameObject.SetActive(false);
        game.multiplierOutline = null;
        game.multiplierDisplay = null;
        var tv = TvAreaParts.AddToGame(canvas);
        var leaderboard = LeaderboardParts.Build(root, tournament, frame.receipts);
        game.leaderBoardController = leaderboard;
        var opponent = SwingstarParts.OpponentBox(root, game);
        var (batterButton, replayButton) = SwingstarParts.FieldButtons(root, field);
        var popup = SwingstarParts.ResultsPopup(root, field);
        var bingo = BingoBoardParts.Build(root);
        game.bingoBoard = bingo;
        var menu = SwingstarParts.BatterMenu(root, field, BaseballModels.Names);
        var derby = game.gameObject.AddComponent<HomerunLeaderboardController>();
        var derbyBoard = SwingstarParts.DerbyBoard(root, derby);
        game.homerunLeaderboard = derby;
        var (dock, chat) = ChatDock.AddToGame(canvas);
        tv.chatDock = dock;
        frame.BringOverlaysToFront();

        var layout = canvas.gameObject.AddComponent<SwingstarLayout>();
        layout.tvDock = tv;
        layout.canvas = canvas;
        layout.frame = frame;
        layout.sidebarLeft = leaderboard.sidebarLeft?.Rect();
        layout.sidebarRight = leaderboard.sidebarRight?.Rect();
        layout.bingoBoard = bingo.Rect();
        layout.opponent = opponent;
        layout.popup = popup;
        layout.batterMenu = menu;
        layout.derbyBoard = derbyBoard;
        layout.batterButton = batterButton;
        layout.replayButton = replayButton;
        layout.chatButton = chat.Rect();
        layout.winners = leaderboard.winnersDisplay?.Rect();
        layout.chatDock = dock;
        layout.Apply(Screen.orientation);
    }

    /// <summary>The park, its three skeletons at the park's origin, the 3-D pass and the field's controller with its sounds.</summary>
    private static Playball Field(EngineHost host, VeltoSettings settings)
    {
        var park = new GameObject("Park").AddComponent<SpriteRenderer>();
        park.sprite = SpriteLibrary.Of(host).Get(BaseballArt.Park);
        park.sortingOrder = -10;
        SkeletonAnimation Skeleton(string name, SkeletonData data, int order)
        {
            var a = new GameObject(name).AddComponent<SkeletonAnimation>();
            a.skeletonData = data;
            a.sortingOrder = order;
            return a;
        }
        var pitcher = Skeleton("Pitcher", BaseballSkeletons.Pitcher(host), 0);
        var batter = Skeleton("Batter", BaseballSkeletons.Batter(host), 2);
        var ball = Skeleton("Ball", BaseballSkeletons.Ball(host), 3);
        batter.tracks.SetAnimation(0, BaseballSkeletons.Idle, true);
        pitcher.tracks.SetAnimation(0, BaseballSkeletons.Idle, true);

        var view = new GameObject("Models").AddComponent<Camera3D>();
        view.transform.position = Ballpark.Eye;
        view.target = Ballpark.Target;
        view.fieldOfView = Ballpark.FieldOfView;
        view.worldRect = Ballpark.WorldRect;
        view.outlineColor = Palette.Background;
        view.outlineWidth = 0.025f;
        view.sortingOrder = 1;
        var batterLocation = new GameObject("BatterLocation").transform;
        batterLocation.position = OnDeck;
        var pitcherLocation = new GameObject("PitcherLocation").transform;
        pitcherLocation.position = Ballpark.Mound;

        var playball = new GameObject("Playball").AddComponent<Playball>();
        playball.batter = batter;
        playball.pitcher = pitcher;
        playball.ball = ball;
        playball.batterLocation = batterLocation;
        playball.pitcherLocation = pitcherLocation;
        playball.batterAnimator = BaseballModels.BatterMotion(host);
        playball.pitcherAnimator = BaseballModels.PitcherMotion(host);
        playball.batterFacing = BatterFacing;
        playball.pitcherFacing = PitcherFacing;
        playball.modelTemplates.AddRange(BaseballModels.Names.Select(ModelTemplate));
        playball.ballAnimDelay = BaseballModels.PitchRelease;
        playball.ballSoundDelay = BaseballModels.PitchRelease - 0.1f;
        playball.batterSoundDelay = BaseballSkeletons.ContactTime;
        playball.debugKey = settings.DrawDebug;
        AudioSource Sound(string name, string? clip)
        {
            var source = new GameObject(name, playball.transform).AddComponent<AudioSource>();
            source.playOnAwake = false;
            source.clip = clip is null ? null : VeltoSounds.Get(host, clip);
            return source;
        }
        playball.playButtonAudioSource = Sound("PlayButtonSound", VeltoSounds.Click);
        playball.pitcherAudioSource = Sound("PitcherSound", VeltoSounds.Pitch);
        playball.batterAudioSource = Sound("BatterSound", null);
        playball.batterAudioClips.AddRange(new[] { VeltoSounds.BatHit, VeltoSounds.BatMiss, VeltoSounds.Homer }.Select(n => VeltoSounds.Get(host, n)));
        return playball;
    }

    /// <summary>A model's template: the avatar model with its controller and bat.</summary>
    private static Prefab ModelTemplate(string name) => new(name, parent =>
    {
        var model = GameObject.Instantiate(BaseballModels.Template(name)!, parent);
        var avatar = model.AddComponent<AvatarController>();
        avatar.avatarModelName = name;
        avatar.bat = model.GetComponentsInChildren<MeshRenderer>(includeInactive: true).FirstOrDefault(r => r.name == BaseballModels.BatPart)?.gameObject;
        return model;
    });
}
