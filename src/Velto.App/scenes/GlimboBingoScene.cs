/*
 * Builds a bingo screen in code and wires it together, leaving the play itself to the controllers
 * it creates. Build makes each widget, hands it to the game controller, the symbol controller or
 * the layout, and applies the layout last. GlimboBingoLayout keeps those references and sets their
 * rectangles for the orientation, so Build gives most top-level parts no position of their own.
 * The two classes share the Rows constant and the order of the grid's wells: the index of a well
 * is also its place on the screen.
 */
using System.Numerics;
using Velto.App.Art;
using Velto.App.Games;
using Velto.App.Games.Glimbo;
using Velto.App.Layout;
using Velto.Engine;

namespace Velto.App.Scenes;

/// <summary>
/// The bingo symbol scene "GlimboBingo", the catalogue's scene for its game: the brick wall with
/// the title sign and the way back to the lobby, the tester's form (tournament, device, user and
/// league password, the credits and points, the status line, Connect, Play and Register) and the
/// 3 × 3 grid of neon symbols with its free-spin banner. Its clients talk to the house named by
/// the settings, the tournament client over the pull-tab connection.
/// </summary>
public static class GlimboBingoScene
{
    public const string Name = "GlimboBingo";
    public const string LobbyText = "‹ LOBBY";
    public const string CreditsCaption = "Credits";
    public const string PointsCaption = "Points";
    /// <summary>
    /// Used for the columns as well, so the grid has Rows * Rows wells. The layout's centring
    /// counts on three: its offsets treat index 1 as the middle.
    /// </summary>
    public const int Rows = 3;

    public static void Build(EngineHost host)
    {
        // Loaded before the symbol templates below look up their sprites by name in the library.
        VeltoArt.Load(host, VeltoArt.NeonAtlas);
        var library = SpriteLibrary.Of(host);
        var canvas = UI.Canvas("Canvas");
        var root = canvas.transform;
        NeonParts.Wall(root);
        var layout = canvas.gameObject.AddComponent<GlimboBingoLayout>();
        layout.canvas = canvas;

        var tournament = PulltabParts.DeveloperClients();

        var back = UI.Button(root, LobbyText, "LobbyButton", Palette.PanelRaised, new Vector2(140, 48));
        // The click handler only calls GameSelected, so the target scene is set on the component
        // beforehand.
        var load = back.gameObject.AddComponent<LoadGame>();
        load.sceneToLoad = Scenes.Lobby;
        back.onClick.AddListener(load.GameSelected);
        layout.back = back.Rect();
        layout.title = NeonParts.Sign(root, NeonArt.GlimboTitle).Rect();

        var grid = UI.Panel(root, "Grid", Palette.Panel.WithAlpha(0.9f), 24f);
        layout.grid = grid.Rect();
        var symbols = grid.gameObject.AddComponent<GlimboBingoSymbolController>();
        // Wells are made row by row from the top left. The layout's places and the controller's
        // symbolPositions are filled in the same pass, so index 5 is the middle row's right cell
        // in both.
        for (var i = 0; i < Rows * Rows; i++)
        {
            var well = UI.Panel(grid.transform, "Well" + i, Palette.Background.WithAlpha(0.85f), 18f);
            well.raycastTarget = false;
            layout.places.Add(well.Rect());
            // Symbols get a holder inset by 6 on each side of the well. It stretches with the
            // well, so a change of orientation resizes it without the layout knowing about it.
            var place = UI.Create("Place" + i, well.transform);
            place.Rect().Stretch(6, 6, 6, 6);
            symbols.symbolPositions.Add(place.transform);
        }
        foreach (var name in NeonArt.GlimboSymbols)
            symbols.symbolPrefabs.Add(NeonParts.SymbolTemplate<GlimboBingoSymbol>(name, library.Get(NeonArt.Glimbo(name)!)));
        // A child of the grid though it hangs below it, so it follows the grid when the layout
        // moves it.
        var banner = UI.Panel(grid.transform, "FreeSpinBanner", Palette.Background.WithAlpha(0.92f), 28f);
        banner.borderColor = Palette.Gold;
        banner.borderWidth = 2;
        banner.raycastTarget = false;
        // Just under the grid, so the free spin's symbols stay in sight.
        banner.Rect().Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 1), new Vector2(0, -6), new Vector2(300, 40));
        var bannerText = UI.Label(banner.transform, "", TypeScale.Button, TextAnchor.MiddleCenter, Palette.Gold, "FreeSpinText");
        bannerText.bold = true;

        var form = UI.Panel(root, "Form", Palette.Panel.WithAlpha(0.94f), Palette.CornerRadius);
        layout.form = form.Rect();
        var column = form.gameObject.AddComponent<VerticalLayoutGroup>();
        column.padding = new RectOffset(20, 20, 14, 14);
        column.spacing = 8f;
        // Rows keep their preferred heights instead of sharing out the form's spare height.
        column.childForceExpandHeight = false;
        var game = form.gameObject.AddComponent<GlimboBingoGameController>();
        // The link goes both ways: the game reaches the tournament client, and the client reaches
        // the game through bingoGame.
        game.tournamentComms = tournament;
        tournament.bingoGame = game;
        game.symbolController = symbols;
        game.freeSpinBanner = banner.gameObject;
        game.freeSpinText = bannerText;
        game.tournamentID = Field(form.transform, layout, "TournamentID", "Tournament id", InputField.ContentType.IntegerNumber);
        game.deviceID = Field(form.transform, layout, "DeviceID", "Device id", InputField.ContentType.Standard);
        game.userID = Field(form.transform, layout, "UserID", "User id", InputField.ContentType.Standard);
        game.kvxPassword = Field(form.transform, layout, "KVXPassword", "League password", InputField.ContentType.Password);

        var figures = Row(form.transform, "Figures", 36);
        game.credits = Figure(figures, CreditsCaption, "$0.00", Palette.Success);
        game.points = Figure(figures, PointsCaption, "0", Palette.Gold);
        var status = NeonParts.Line(form.transform, "StatusText");
        status.alignment = TextAnchor.MiddleLeft;
        status.color = Palette.TextSecondary;
        status.gameObject.AddComponent<LayoutElement>().preferredHeight = 40;
        game.statusText = status;
        var buttons = Row(form.transform, "Buttons", 56);
        NeonParts.Button(buttons, "CONNECT", "ConnectButton", Palette.Secondary, game.ConnectPressed);
        NeonParts.Button(buttons, "PLAY", "PlayButton", Palette.Primary, game.RoundPlayPressed);
        NeonParts.Button(buttons, "REGISTER", "RegisterButton", Palette.PanelRaised, game.RegisterPressed);

        var hum = grid.gameObject.AddComponent<AudioSource>();
        // Adding the source makes no sound by itself; the game controller receives it as
        // gridAudio.
        hum.playOnAwake = false;
        hum.volume = 0.4f;
        hum.clip = VeltoSounds.Get(host, VeltoSounds.NeonOn);
        game.gridAudio = hum;
        // Comes after the wells and captions are registered, because the layout walks both lists
        // and would leave later additions unplaced.
        layout.Apply(Screen.orientation);
    }

    /// <summary>
    /// Adds a caption and an input to the form's column. The caption text is also passed to the
    /// input, so the field can still be told apart when the layout hides the caption in portrait.
    /// </summary>
    private static InputField Field(Transform parent, GlimboBingoLayout layout, string name, string caption, InputField.ContentType type)
    {
        var label = UI.Label(parent, caption, TypeScale.Fine, TextAnchor.MiddleLeft, Palette.TextSecondary, name + "Caption");
        label.gameObject.AddComponent<LayoutElement>().preferredHeight = 16;
        layout.captions.Add(label.gameObject);
        var input = UI.InputField(parent, caption, name + "Input", type, new Vector2(0, 44));
        input.gameObject.AddComponent<LayoutElement>().preferredHeight = 44;
        return input;
    }

    private static Transform Row(Transform parent, string name, float height)
    {
        var row = UI.Create(name, parent);
        row.AddComponent<LayoutElement>().preferredHeight = height;
        var line = row.AddComponent<HorizontalLayoutGroup>();
        line.spacing = 10f;
        return row.transform;
    }

    /// <summary>
    /// Puts the caption at the left and the value at the right of one cell, and returns only the
    /// value's label, which the controller keeps for updates.
    /// </summary>
    private static Label Figure(Transform parent, string caption, string start, Color colour)
    {
        var cell = UI.Create(caption, parent);
        UI.Label(cell.transform, caption, TypeScale.Body, TextAnchor.MiddleLeft, Palette.TextSecondary, "Caption");
        var value = UI.Label(cell.transform, start, TypeScale.Button, TextAnchor.MiddleRight, colour, caption + "Text");
        value.bold = true;
        // Markup in the value is shown as plain text.
        value.richText = false;
        return value;
    }
}

/// <summary>
/// The bingo symbol screen for the window's orientation: in landscape the form at the left and
/// the grid at the right, each field under its caption; in portrait the grid the full width under
/// the title and the form below it, the fields named by their placeholders.
/// </summary>
public sealed class GlimboBingoLayout : OrientationLayout
{
    public RectTransform? back, title, grid, form;
    public List<RectTransform> places = new();
    public List<GameObject> captions = new();

    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>
    /// Places a rectangle by its centre, measured from its parent's centre with y upwards. A
    /// reference that is still null is skipped.
    /// </summary>
    private static void At(RectTransform? rt, float x, float y, float w, float h) => rt?.Set(Centre, Centre, Centre, new Vector2(x, y), new Vector2(w, h));

    protected override void Lay(bool portrait)
    {
        var corner = new Vector2(0, 1);
        back?.Set(corner, corner, corner, new Vector2(16, -16), new Vector2(140, 48));
        float gridSize;
        if (portrait)
        {
            At(title, 70, 420, 340, 72);
            gridSize = 380;
            At(grid, 0, 180, gridSize, gridSize);
            // The form's top is at -262 + 202 = -60. The grid ends at -10 and its banner, 6 lower
            // and 40 high, at -56, so 4 units stay free; moving or enlarging any of the three must
            // keep that gap.
            At(form, 0, -262, 508, 404);
        }
        else
        {
            At(title, 0, 300, 416, 88);
            gridSize = 520;
            At(grid, 290, -36, gridSize, gridSize);
            At(form, -310, -36, 560, 520);
        }
        // With captions the form's rows, spacing and padding need 480 units, which fit the
        // landscape height of 520 but not the portrait 404; without them they need 384.
        foreach (var caption in captions) caption.SetActive(!portrait);
        const float pad = 18, gap = 12;
        // What is left after the padding and the gaps is shared equally. Landscape: (520 - 36 -
        // 24) / 3 = 153.3; portrait: (380 - 36 - 24) / 3 = 106.7.
        var cell = (gridSize - 2 * pad - (GlimboBingoScene.Rows - 1) * gap) / GlimboBingoScene.Rows;
        for (var i = 0; i < places.Count; i++)
        {
            var (row, col) = (i / GlimboBingoScene.Rows, i % GlimboBingoScene.Rows);
            // Wells are children of the grid, so offsets run from its centre. The row is
            // subtracted because y points up: in landscape index 0 lands at (-165.3, 165.3) and
            // index 4 at (0, 0).
            At(places[i], (col - 1) * (cell + gap), (1 - row) * (cell + gap), cell, cell);
        }
    }
}
