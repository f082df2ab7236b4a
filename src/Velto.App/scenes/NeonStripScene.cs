/*
 * Builds the pull-tab screen in code and places it for either orientation. Build creates the
 * objects back to front, gives their rectangles to NeonStripLayout, and wires the symbol, tear,
 * display and game controllers to one another. The display and game controllers share one comms
 * client, and the play and cash-in buttons call the game controller. A tab is known by its index
 * throughout: window, flap, flap animator and symbol position i belong together, so their lists
 * must be filled in step.
 */
using System.Numerics;
using Velto.App.Art;
using Velto.App.Games;
using Velto.App.Layout;
using Velto.App.Pulltab;
using Velto.Engine;

namespace Velto.App.Scenes;

/// <summary>
/// The pull-tab game scene "NeonStrip": the brick wall with the way back to the lobby and the
/// title sign, the ticket with its four tabs (closed until a ticket is played, torn open to show
/// the ticket's symbols), the line under it, the balance, ticket price and win, and the play and
/// cash-in buttons. <see cref="NeonStripLayout"/> puts the tabs in a row in landscape and two by
/// two in portrait.
/// </summary>
public static class NeonStripScene
{
    public const string Name = "NeonStrip";
    public const string PlayText = "PLAY";
    /// <summary>
    /// The amount is literal text, not worked out from any value in this scene.
    /// </summary>
    public const string CashInText = "CASH IN $500.00";
    public const string LobbyText = "‹ LOBBY";
    public const string BalanceCaption = "BALANCE";
    public const string WagerCaption = "TICKET";
    public const string WinCaption = "WIN";
    public const string WinnerText = "WINNER!";
    /// <summary>
    /// Side of a closed flap in canvas units; the layout makes the window behind it 16 larger,
    /// which leaves an 8 unit rim showing.
    /// </summary>
    public const float TabSize = 160f;

    public static void Build(EngineHost host)
    {
        // Comes first because the pictures below are looked up by name once the atlas is loaded.
        VeltoArt.Load(host, VeltoArt.NeonAtlas);
        var library = SpriteLibrary.Of(host);
        var canvas = UI.Canvas("Canvas");
        var root = canvas.transform;
        NeonParts.Wall(root);
        var layout = canvas.gameObject.AddComponent<NeonStripLayout>();
        layout.canvas = canvas;

        var comms = PulltabParts.Client(new GameObject("PulltabComms"));

        var back = UI.Button(root, LobbyText, "LobbyButton", Palette.PanelRaised, new Vector2(140, 48));
        var load = back.gameObject.AddComponent<LoadGame>();
        load.sceneToLoad = Scenes.Lobby;
        back.onClick.AddListener(load.GameSelected);
        layout.back = back.Rect();
        layout.title = NeonParts.Sign(root, NeonArt.StripTitle).Rect();

        var ticket = UI.Panel(root, "Ticket", Palette.Panel.WithAlpha(0.9f), 24f);
        layout.ticket = ticket.Rect();
        var symbols = ticket.gameObject.AddComponent<NeonStripSymbolController>();
        var places = UI.Create("Places", ticket.transform);
        places.Rect().Stretch();
        // Created after Places so that the flaps draw over the windows and the symbols in them.
        var flaps = UI.Create("Flaps", ticket.transform);
        flaps.Rect().Stretch();
        var tear = ticket.gameObject.AddComponent<NeonStripTear>();
        tear.tearAudio = Sound(ticket.gameObject, VeltoSounds.Get(host, VeltoSounds.TabTear), 0.5f);
        // The number of placeholders sets the number of tabs. The portrait layout has distinct
        // spots for four only: a fifth (i = 4) would land on the third.
        for (var i = 0; i < NeonStripSymbolController.Placeholders.Length; i++)
        {
            var window = UI.Image(places.transform, "Window" + i).With(NeonArt.TabWindow, Palette.Background);
            window.raycastTarget = false;
            var place = UI.Create("Place" + i, window.transform);
            // With a 176 unit window this inset leaves 156 for the symbol, just under the 160 of
            // the flap, so a closed flap covers it.
            place.Rect().Stretch(10, 10, 10, 10);
            symbols.symbolPositions.Add(place.transform);
            layout.places.Add(window.Rect());
            var flap = UI.Create("Flap" + i, flaps.transform);
            // The picture is a child of the flap so that the tear can move it while the flap keeps
            // the position the layout gave it.
            var paper = UI.Image(flap.transform, Paper).With(NeonArt.Tab(NeonStripSymbolController.Placeholders[i])!, Palette.PanelRaised);
            paper.raycastTarget = false;
            paper.Rect().Stretch();
            layout.flaps.Add(flap.Rect());
            tear.flaps.Add(FlapAnimator(flap));
            // Flaps start switched off, so the windows are uncovered until a flap is activated.
            flap.SetActive(false);
        }
        // The placeholders get templates too, so the pictures printed on the flaps can also be
        // placed in the windows as symbols.
        foreach (var name in NeonArt.TabSymbols.Concat(NeonStripSymbolController.Placeholders))
            symbols.symbolPrefabs.Add(NeonParts.SymbolTemplate<NeonStripSymbol>(name, library.Get(NeonArt.Tab(name)!)));

        var winSign = UI.Label(root, WinnerText, TypeScale.Points, TextAnchor.MiddleCenter, Palette.Gold, "WinnerSign");
        winSign.bold = true;
        layout.winner = winSign.Rect();
        var message = NeonParts.Line(root, "MessageText");
        layout.message = message.Rect();

        var display = root.gameObject.AddComponent<NeonStripDisplayController>();
        display.comms = comms;
        display.neonStripSymbolController = symbols;
        display.balanceText = NeonParts.Figure(root, "Balance", BalanceCaption, Palette.Success);
        display.wagerText = NeonParts.Figure(root, "Wager", WagerCaption, Palette.Text);
        display.winText = NeonParts.Figure(root, "Win", WinCaption, Palette.Gold);
        // Figure returns the number's label, but the panel around it is what has to be moved,
        // hence the parent. The order here is the left to right order on screen.
        layout.figures.AddRange(new[] { display.balanceText, display.wagerText, display.winText }.Select(l => (RectTransform)l.transform.parent!));
        display.winSign = WinSignAnimator(winSign);
        display.winAudio = Sound(winSign.gameObject, VeltoSounds.WinChime(host, 3), 0.6f);

        var game = root.gameObject.AddComponent<NeonStripGameController>();
        game.comms = comms;
        game.neonStripSymbolController = symbols;
        game.neonStripDisplayController = display;
        game.messageText = message;
        game.tear = tear;
        // The two controllers refer to each other, so this link has to wait until the game
        // controller exists.
        display.gameController = game;

        var play = NeonParts.Button(root, PlayText, "PlayButton", Palette.Primary, game.HandlePlayPressed);
        play.GetComponentInChildren<Label>()!.fontSize = TypeScale.Title;
        layout.play = play.Rect();
        layout.cashIn = NeonParts.Button(root, CashInText, "CashInButton", Palette.Secondary, game.HandleCashInPressed).Rect();
        // Runs last, when the rectangles and lists are filled; a rectangle still null would be
        // skipped without any error.
        layout.Apply(Screen.orientation);
    }

    /// <summary>
    /// Adds a source that stays silent until a script plays it; the clip may be null.
    /// </summary>
    private static AudioSource Sound(GameObject on, AudioClip? clip, float volume)
    {
        var source = on.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.clip = clip;
        source.volume = volume;
        return source;
    }

    private const string Paper = "Paper";

    /// <summary>The closed tab lifting off its perforation, turning away and fading, then gone.</summary>
    private static Animator FlapAnimator(GameObject flap)
    {
        // The paper moves 40 right and 150 up while turning 24 degrees. It stays opaque for the
        // first 0.2 seconds so the lift is seen, then fades out by 0.45, when the last key
        // switches the object off.
        var anim = flap.AddComponent<Animator>();
        anim.AddState(new AnimatorState(NeonStripTear.TearState, 0.45f)
            .Position(Paper, Keyframe.At(0, Vector3.Zero, Ease.OutCubic), Keyframe.At(0.45f, new Vector3(40, 150, 0)))
            .Rotation(Paper, Keyframe.At(0, 0f, Ease.OutCubic), Keyframe.At(0.45f, 24f))
            .Fade(Paper, Keyframe.At(0, 1f), Keyframe.At(0.2f, 1f, Ease.InOutSine), Keyframe.At(0.45f, 0f))
            .Active("", Keyframe.At(0, true), Keyframe.At(0.45f, false)));
        return anim;
    }

    /// <summary>The win sign: hidden at rest, popping in with a bounce on a win and then breathing.</summary>
    private static Animator WinSignAnimator(Label sign)
    {
        // Idle is added first, making it the resting state, and its zero scale is what hides the
        // sign. Only scale is animated, so the layout remains free to position it.
        var anim = sign.gameObject.AddComponent<Animator>();
        anim.AddState(new AnimatorState(NeonStripDisplayController.IdleState, 0.1f).Scale(Keyframe.At(0, Vector3.Zero)));
        // Overshoots to 1.25 at 0.22 seconds and settles at full size by 0.5; the state is not
        // marked as looping.
        anim.AddState(new AnimatorState(NeonStripDisplayController.WinState, 0.5f)
            .Scale(Keyframe.At(0, Vector3.Zero, Ease.OutCubic), Keyframe.At(0.22f, new Vector3(1.25f, 1.25f, 1), Ease.InOutSine), Keyframe.At(0.5f, Vector3.One)));
        return anim;
    }
}

/// <summary>
/// The pull-tab screen for the window's orientation: landscape has the four tabs in a row over
/// the figures and buttons; portrait has them two by two under the title.
/// </summary>
public sealed class NeonStripLayout : OrientationLayout
{
    public RectTransform? back, title, ticket, winner, message, play, cashIn;
    /// <summary>
    /// Must be as long as flaps, since Lay uses one index for both.
    /// </summary>
    public List<RectTransform> places = new();
    public List<RectTransform> flaps = new();
    public List<RectTransform> figures = new();

    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>
    /// Places a rectangle by its centre, measured from the parent's centre with y upwards; null is
    /// ignored.
    /// </summary>
    private static void At(RectTransform? rt, float x, float y, float w, float h) => rt?.Set(Centre, Centre, Centre, new Vector2(x, y), new Vector2(w, h));

    protected override void Lay(bool portrait)
    {
        var corner = new Vector2(0, 1);
        // Anchored to the top left corner, so unlike the centred pieces it follows the screen's
        // edge.
        back?.Set(corner, corner, corner, new Vector2(16, -16), new Vector2(140, 48));
        var tab = NeonStripScene.TabSize;
        if (portrait)
        {
            At(title, 0, 368, 400, 85);
            At(winner, 0, 284, 480, 56);
            At(ticket, 0, 60, 400, 400);
            for (var i = 0; i < places.Count; i++)
            {
                // Even indices go left and odd ones right; the first two form the top row. The
                // offset is 160 / 2 + 14 = 94, so the 176 wide windows stand 12 apart.
                var x = (i % 2 == 0 ? -1 : 1) * (tab / 2 + 14);
                var y = (i < 2 ? 1 : -1) * (tab / 2 + 14);
                At(places[i], x, y, tab + 16, tab + 16);
                At(flaps[i], x, y, tab, tab);
            }
            At(message, 0, -178, 500, 52);
            // Subtracting 1 centres the middle one of three figures: x is -170, 0 and 170.
            for (var i = 0; i < figures.Count; i++) At(figures[i], (i - 1) * 170, -266, 160, 84);
            At(cashIn, -125, -372, 230, 64);
            At(play, 125, -372, 230, 64);
            return;
        }
        At(title, 0, 296, 416, 88);
        At(winner, 0, 206, 600, 60);
        At(ticket, 0, 48, 800, 236);
        for (var i = 0; i < places.Count; i++)
        {
            // Centres the row for any count: four tabs at a pitch of 190 give -285, -95, 95 and
            // 285, inside the 800 wide ticket.
            var x = (i - (places.Count - 1) / 2f) * (tab + 30);
            At(places[i], x, 0, tab + 16, tab + 16);
            At(flaps[i], x, 0, tab, tab);
        }
        At(message, 0, -98, 800, 36);
        for (var i = 0; i < figures.Count; i++) At(figures[i], (i - 1) * 230, -174, 210, 84);
        At(cashIn, -135, -282, 250, 64);
        At(play, 135, -282, 250, 64);
    }
}
