using System.Globalization;
using System.Numerics;
using Velto.App.Art;
using Velto.App.Layout;
using Velto.App.Lobby;
using Velto.App.Settings;
using Velto.App.Sports;
using Velto.Engine;

namespace Velto.App.Scenes;

/// <summary>
/// The squares scene "SportsSquaresMain": the board "BoardGrid" on the night field with the row
/// digits (team A) down its left and the column digits (team B) along its top, the score panel
/// with both teams, the four quarters (label, points and winner), the sponsor line, the player's
/// name and a save button, and the profile cards that rise over the board. The top bar leads back
/// to the lobby.
/// </summary>
public static class SportsSquaresScene
{
    public const string Name = LoginFanbrook.MainScene;
    public const string SaveText = "SAVE SQUARES";
    public const float HeaderShare = 0.07f;

    public static void Build(EngineHost host)
    {
        VeltoArt.Load(host, VeltoArt.SportsAtlas);
        var library = SpriteLibrary.Of(host);
        var squares = VeltoSettings.Of(host).Squares;
        var canvas = UI.Canvas("Canvas");
        var root = canvas.transform;
        SportsParts.Field(root);

        var comms = new GameObject("GridBlitzComms").AddComponent<GridBlitzComms>();
        comms.host = squares.Scheme + "://" + squares.Host;
        comms.port = squares.Port.ToString(CultureInfo.InvariantCulture);

        var (bar, back, _) = SportsParts.TopBar(root, SportsArt.FanbrookLogo);
        var about = SportsParts.Text(bar, "", TypeScale.Body, TextAnchor.MiddleLeft, Palette.TextSecondary, "AboutText");
        about.Rect().Set(new Vector2(0, 0), new Vector2(1, 1), new Vector2(0, 0.5f), new Vector2(372, 0), new Vector2(-372 - 300, 0));
        var player = SportsParts.Text(bar, "", TypeScale.Button, TextAnchor.MiddleRight, Palette.Text, "PlayerNameText", bold: true);
        player.Rect().Set(new Vector2(1, 0), new Vector2(1, 1), new Vector2(1, 0.5f), new Vector2(-20, 0), new Vector2(280, 0));

        var boardPanel = SportsParts.Picture(root, "BoardPanel", SportsArt.Board, Palette.Panel, sliced: true);
        var rowHeaders = HeaderStrip(boardPanel.transform, "RowHeaders", Palette.Primary, vertical: true);
        ((RectTransform)rowHeaders.parent).Share(0.01f, 0.01f, HeaderShare + 0.01f, 0.99f - HeaderShare);
        var columnHeaders = HeaderStrip(boardPanel.transform, "ColumnHeaders", Palette.Secondary, vertical: false);
        ((RectTransform)columnHeaders.parent).Share(HeaderShare + 0.01f, 0.99f - HeaderShare, 0.99f, 0.99f);
        var gridObject = UI.Create(GridController.ObjectName, boardPanel.transform);
        gridObject.Rect().Share(HeaderShare + 0.01f, 0.01f, 0.99f, 0.99f - HeaderShare);
        var grid = gridObject.AddComponent<GridController>();
        grid.gridBlitzComms = comms;
        BuildSquares(gridObject.transform, grid, library);

        var side = UI.Panel(root, "ScorePanel", Palette.Panel.WithAlpha(0.94f), Palette.CornerRadius);
        var column = side.gameObject.AddComponent<VerticalLayoutGroup>();
        column.padding = new RectOffset(16, 16, 12, 12);
        column.spacing = 6f;
        var teamA = TeamRow(side.transform, "TeamA", SportsArt.BadgeA, Palette.Primary);
        var teamB = TeamRow(side.transform, "TeamB", SportsArt.BadgeB, Palette.Secondary);
        var labels = new Label?[4][];
        var points = new Label?[4];
        var winners = new Label?[4];
        for (var q = 0; q < 4; q++) (labels[q], points[q], winners[q]) = QuarterRow(side.transform, q);
        var hint = SportsParts.Text(side.transform, "", TypeScale.Fine, TextAnchor.MiddleLeft, Palette.TextSecondary, "HintText");
        hint.enableWordWrapping = true;
        var save = UI.Button(side.transform, SaveText, "SaveSquaresButton", Palette.Secondary, new Vector2(0, 48));
        var saver = save.gameObject.AddComponent<SaveSquares>();
        saver.gridController = grid;
        save.onClick.AddListener(saver.OnClick);

        var board = canvas.gameObject.AddComponent<BoardController>();
        board.gridBlitzComms = comms;
        board.teamAText = teamA;
        board.teamBText = teamB;
        board.playerNameText = player;
        board.aboutText = about;
        board.quarterLabelTexts = labels;
        board.rowHeaderTexts = rowHeaders.texts;
        board.columnHeaderTexts = columnHeaders.texts;
        back.onClick.AddListener(board.GoBack);

        var pointsBoard = side.gameObject.AddComponent<LeaderBoardController>();
        pointsBoard.gridBlitzComms = comms;
        pointsBoard.gridController = grid;
        pointsBoard.quarterTexts = points;
        var winnersBoard = side.gameObject.AddComponent<LeaderBoardController>();
        winnersBoard.gridBlitzComms = comms;
        winnersBoard.gridController = grid;
        winnersBoard.quarterTexts = winners;
        winnersBoard.useWinnerNames = true;

        var look = gridObject.AddComponent<SquaresBoardLook>();
        look.gridBlitzComms = comms;
        look.gridController = grid;
        look.openSprite = library.Get(SportsArt.SquareFree);
        look.closedSprite = library.Get(SportsArt.SquareClosed);
        look.hintText = hint;
        look.saveButton = save;
        look.winnerFrames = Enumerable.Range(0, 4).Select(q =>
        {
            var frame = UI.Image(gridObject.transform, "WinnerFrame" + (q + 1).ToString(CultureInfo.InvariantCulture)).With(SportsArt.SquareWinner, Palette.Gold);
            frame.raycastTarget = false;
            frame.preserveAspect = false;
            frame.gameObject.SetActive(false);
            return (Image?)frame;
        }).ToArray();

        var (profileArea, zone) = ProfileStage(host, grid);

        var layout = canvas.gameObject.AddComponent<SportsSquaresLayout>();
        layout.canvas = canvas;
        layout.board = boardPanel.Rect();
        layout.about = about;
        layout.side = side.Rect();
        layout.profileArea = profileArea;
        layout.profileZone = zone;
        layout.Apply(Screen.orientation);
    }

    /// <summary>Ten digit chips in a row or a column, each with its digit text (" " until the digits are drawn).</summary>
    private static (Label?[] texts, Transform parent) HeaderStrip(Transform parent, string name, Color colour, bool vertical)
    {
        var strip = UI.Create(name, parent);
        var texts = new Label?[10];
        for (var i = 0; i < 10; i++)
        {
            var chip = SportsParts.Picture(strip.transform, "Digit" + i.ToString(CultureInfo.InvariantCulture), SportsArt.DigitChip, colour, sliced: true);
            chip.color = colour;
            chip.raycastTarget = false;
            if (vertical) chip.Rect().Share(0, 1 - (i + 1) / 10f, 1, 1 - i / 10f, 4);
            else chip.Rect().Share(i / 10f, 0, (i + 1) / 10f, 1, 4);
            var digit = SportsParts.Text(chip.transform, " ", TypeScale.Button, TextAnchor.MiddleCenter, Palette.Text, "DigitText", bold: true);
            // A chip may be shorter than a line of text on a small board: the digit shows anyway.
            digit.overflowMode = TextOverflow.Overflow;
            texts[i] = digit;
        }
        return (texts, strip.transform);
    }

    /// <summary>The 100 squares: rows "0" to "9", each with squares "0" to "9", each with its three views.</summary>
    private static void BuildSquares(Transform grid, GridController controller, SpriteLibrary library)
    {
        for (var r = 0; r < 10; r++)
        {
            var row = UI.Create(r.ToString(CultureInfo.InvariantCulture), grid);
            row.Rect().Share(0, 1 - (r + 1) / 10f, 1, 1 - r / 10f);
            for (var c = 0; c < 10; c++)
            {
                var square = UI.Create(c.ToString(CultureInfo.InvariantCulture), row.transform);
                square.Rect().Share(c / 10f, 0, (c + 1) / 10f, 1, 2);
                var cell = square.AddComponent<CellController>();
                cell.gridController = controller;
                cell.available = View(square.transform, "Available", SportsArt.SquareFree, Palette.PanelRaised);
                cell.occupied = View(square.transform, "Occupied", SportsArt.SquareTaken, Palette.Panel);
                cell.mine = View(square.transform, "Mine", SportsArt.SquareMine, Palette.Primary);
                cell.SetState(CellController.AVAILABLE);
            }
        }
    }

    private static GameObject View(Transform square, string name, string picture, Color plain)
    {
        var view = SportsParts.Picture(square, name, picture, plain);
        view.preserveAspect = false;
        view.gameObject.AddComponent<GridClick>();
        return view.gameObject;
    }

    /// <summary>A team's badge and its text (the name followed by the scores so far).</summary>
    private static Label TeamRow(Transform parent, string name, string badge, Color colour)
    {
        var row = UI.Create(name, parent);
        var picture = UI.Image(row.transform, "Badge").With(badge, colour);
        picture.raycastTarget = false;
        picture.Rect().Set(new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(52, -4));
        var text = SportsParts.Text(row.transform, " ", TypeScale.Button, TextAnchor.MiddleLeft, Palette.Text, name + "Text", bold: true);
        text.Rect().Stretch(64, 0, 0, 0);
        return text;
    }

    /// <summary>One quarter: its label (a text over its shadow), the points it pays and its winner.</summary>
    private static (Label?[] label, Label points, Label winner) QuarterRow(Transform parent, int q)
    {
        var row = UI.Panel(parent, "Quarter" + (q + 1).ToString(CultureInfo.InvariantCulture), Palette.PanelRaised, 10f, border: false);
        var shadow = SportsParts.Text(row.transform, "", TypeScale.Body, TextAnchor.MiddleLeft, Palette.Background, "LabelShadow", bold: true);
        shadow.Rect().Set(new Vector2(0, 0), new Vector2(0.42f, 1), new Vector2(0, 0.5f), new Vector2(14, -2), new Vector2(-12, 0));
        var label = SportsParts.Text(row.transform, "", TypeScale.Body, TextAnchor.MiddleLeft, Palette.Gold, "Label", bold: true);
        label.Rect().Set(new Vector2(0, 0), new Vector2(0.42f, 1), new Vector2(0, 0.5f), new Vector2(12, 0), new Vector2(-12, 0));
        var points = SportsParts.Text(row.transform, "", TypeScale.Body, TextAnchor.MiddleCenter, Palette.Success, "Points", bold: true);
        points.Rect().Share(0.42f, 0, 0.56f, 1);
        var winner = SportsParts.Text(row.transform, "", TypeScale.Body, TextAnchor.MiddleRight, Palette.Text, "Winner");
        winner.Rect().Set(new Vector2(0.56f, 0), new Vector2(1, 1), new Vector2(1, 0.5f), new Vector2(-12, 0), new Vector2(-12, 0));
        return ([shadow, label], points, winner);
    }

    /// <summary>
    /// Where the profile cards play, above everything: the zone "ProfileCollider" they land on and
    /// the spot below it they rise from. The card template sets its body's weight and fall for
    /// the canvas's scale, so a card rises the same share of the screen at any window size.
    /// </summary>
    private static (RectTransform area, RectTransform zone) ProfileStage(EngineHost host, GridController grid)
    {
        var stage = UI.Canvas("ProfileCanvas", sortingOrder: 20);
        var zone = UI.Create(ProfileController.ZoneName, stage.transform);
        zone.AddComponent<BoxCollider2D>();
        var area = UI.Create("ProfileArea", stage.transform);
        grid.profileParent = area.transform;
        grid.profileTemplate = new Prefab("ProfilePanel", parent => ProfileCard(host, parent));
        return (area.Rect(), zone.Rect());
    }

    public static readonly Vector2 CardSize = new(320, 104);
    /// <summary>How far the card rises above where it starts, and how fast it falls, in canvas units.</summary>
    private const float Rise = 400f, Fall = 1500f;

    private static GameObject ProfileCard(EngineHost host, Transform? parent)
    {
        var card = UI.Create("ProfilePanel", parent);
        card.Rect().Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, CardSize);
        var back = UI.Image(card.transform, "Card").With(SportsArt.ProfileCard, Palette.PanelRaised, sliced: true);
        back.Rect().Stretch();
        var name = SportsParts.Text(card.transform, "", TypeScale.Title, TextAnchor.MiddleCenter, Palette.Text, "PlayerName", bold: true);
        name.Rect().Stretch(16, 8, 16, 16);
        var k = parent?.lossyScale.X is > 0 and var s ? s : 1f;
        var body = card.AddComponent<Rigidbody2D>();
        body.constraints = RigidbodyConstraints2D.FreezeRotation | RigidbodyConstraints2D.FreezePositionX;
        // The push gives speed = push × step / mass; reaching Rise against Fall takes sqrt(2 × Fall × Rise).
        var step = host.GetSystem<Physics2DWorld>().fixedDeltaTime;
        body.mass = ProfileController.Push.Y * step / (k * MathF.Sqrt(2 * Fall * Rise));
        body.gravityScale = k * Fall / 9.81f;
        var box = card.AddComponent<BoxCollider2D>();
        box.size = CardSize;
        box.isTrigger = true;
        card.AddComponent<ProfileController>().playerName = name;
        return card;
    }
}

/// <summary>
/// The squares screen for the window's orientation: board left and score panel right in
/// landscape; board the full width with the score panel under it in portrait. The profile cards
/// land over the board's middle.
/// </summary>
public sealed class SportsSquaresLayout : OrientationLayout
{
    public RectTransform? board, side, profileArea, profileZone;
    /// <summary>The sponsor line: in the top bar in landscape, under the board in portrait.</summary>
    public Label? about;

    protected override void Lay(bool portrait)
    {
        var top = new Vector2(0.5f, 1);
        if (portrait)
        {
            const float size = 500f, strip = 26f;
            board?.Set(top, top, top, new Vector2(0, -SportsParts.BarHeight - 8), new Vector2(size, size));
            side?.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 12), new Vector2(-24, 960 - SportsParts.BarHeight - 8 - size - strip - 12));
            if (about is not null)
            {
                about.transform.SetParent(canvas!.transform, false);
                about.Rect().Set(top, top, top, new Vector2(0, -SportsParts.BarHeight - 8 - size), new Vector2(size, strip));
                about.fontSize = TypeScale.Fine;
                about.alignment = TextAnchor.MiddleCenter;
            }
        }
        else
        {
            if (about is not null)
            {
                about.transform.SetParent(canvas!.transform.Find("TopBar"), false);
                about.Rect().Set(new Vector2(0, 0), new Vector2(1, 1), new Vector2(0, 0.5f), new Vector2(372, 0), new Vector2(-372 - 300, 0));
                about.fontSize = TypeScale.Body;
                about.alignment = TextAnchor.MiddleLeft;
            }
            board?.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(24, -SportsParts.BarHeight - 12), new Vector2(612, 612));
            side?.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 1), new Vector2(660, -SportsParts.BarHeight - 12), new Vector2(-684, 612));
        }
        // The zone sits over the board's middle, the cards start well below it.
        var zoneY = portrait ? 150f : 0f;
        var x = portrait ? 0f : 330f - 640f;
        profileZone?.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(x, zoneY), new Vector2(SportsSquaresScene.CardSize.X + 40, 20));
        if (profileZone?.gameObject.GetComponent<BoxCollider2D>() is { } box) box.size = profileZone.sizeDelta;
        profileArea?.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(x, zoneY - 290), new Vector2(10, 10));
    }
}
