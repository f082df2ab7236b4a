/*
 * Builds the baseball game's panels and buttons on the canvas and wires each to the controller
 * that runs it. A builder creates the objects, stores the labels and panels its controller needs
 * in that controller's fields, and returns the outer rectangle. SwingstarScene.Build calls the
 * builders and passes those rectangles to SwingstarLayout, which gives the pieces their place and
 * size. The class keeps no state of its own: after building, the references live in the game,
 * field and derby controllers. The panels end up inactive and wait for a controller to show them,
 * while the two field buttons are left active.
 */
using System.Numerics;
using Velto.App.Art;
using Velto.App.Games.Swingstar;
using Velto.Engine;
using TextPreviewTool = OrientationControls.TextPreviewTool;

namespace Velto.App.Scenes;

/// <summary>
/// The baseball game's own pieces on the game canvas: the opponent's box, the result popup (a
/// scoreboard spelling the play and the points in lit characters), the batter choice, the field's
/// two buttons (the batter choice and the replay) and the derby boards shown after play.
/// </summary>
public static class SwingstarParts
{
    public const string OpponentTitle = "AT THE MOUND";
    public const string PointsCaption = "POINTS";
    public const string PlaceCaption = "PLACE";
    public const string GamesCaption = "GAMES";
    public const string BatterText = "BATTER";
    public const string ReplayText = "REPLAY";
    public const string BatterMenuTitle = "Choose your batter";
    public const string DerbyToggleText = "Hide / show";
    public const float BatterCard = 150f;
    public const float BatterGap = 12f;
    /// <summary>
    /// The builders don't apply these panel sizes themselves; SwingstarLayout does when it places
    /// the pieces. The fixed offsets inside each panel are worked out for these sizes, so change
    /// the two together.
    /// </summary>
    public static readonly Vector2 OpponentSize = new(256, 120);
    public static readonly Vector2 PopupSize = new(600, 200);
    public static readonly Vector2 BatterMenuSize = new(680, 230);
    public static readonly Vector2 DerbySize = new(560, 460);
    /// <summary>
    /// Ten rows of 32 with gaps of 2 take 338 units, and the row area of DerbyBoard is 460 - 54 -
    /// 62 = 344 high. An eleventh row would need 372 and run into the toggle button.
    /// </summary>
    public const int DerbyRows = 10;

    /// <summary>The opponent's name with points, place and games played; hidden until an opponent pitches.</summary>
    public static RectTransform OpponentBox(Transform parent, SwingstarGameController game)
    {
        var box = UI.Panel(parent, "OpponentInfoBox", Palette.Panel, Palette.CornerRadius);
        box.borderColor = Palette.Secondary;
        box.shadowColor = Palette.Shadow;
        var title = UI.Label(box.transform, OpponentTitle, TypeScale.Fine, TextAnchor.UpperLeft, Palette.TextSecondary, "Title");
        title.bold = true;
        // The anchors span the left half of the box, so the width is relative to that half:
        // starting 14 in and being 14 narrower, the title ends exactly at the middle.
        title.Rect().Set(new Vector2(0, 1), new Vector2(0.5f, 1), new Vector2(0, 1), new Vector2(14, -8), new Vector2(-14, 18));
        var name = UI.Label(box.transform, "", TypeScale.Button, TextAnchor.UpperLeft, Palette.Text, "OpponentName");
        name.bold = true;
        // Rich text is off so that a name containing markup shows as typed; with wrapping off and
        // the ellipsis on, a long name stays on its one line.
        name.richText = false;
        name.enableWordWrapping = false;
        name.overflowMode = TextOverflow.Ellipsis;
        name.Rect().Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 1), new Vector2(14, -28), new Vector2(-28, 30));
        game.opponentName = name;
        // The three figures share the bottom of the box, one third each, by column index 0 to 2.
        // They reach 54 units up, and the name above ends 58 from the top, which leaves 8 units
        // between them in a box 120 high.
        game.opponentPoints = Figure(box.transform, "OpponentPoints", PointsCaption, 0, Palette.Success);
        game.opponentStanding = Figure(box.transform, "OpponentStanding", PlaceCaption, 1, Palette.Gold);
        game.opponentGames = Figure(box.transform, "OpponentGames", GamesCaption, 2, Palette.Text);
        game.opponentInfoBox = box.gameObject;
        // Hidden only after the game controller holds the box and its labels, so the controller
        // can fill and show it later without searching for it.
        box.gameObject.SetActive(false);
        return box.Rect();
    }

    /// <summary>
    /// Makes one cell with a fixed caption above and an empty value below, and returns only the
    /// value label, since that is the part the game controller keeps.
    /// </summary>
    private static Label Figure(Transform box, string name, string caption, int column, Color colour)
    {
        var cell = UI.Create(name + "Cell", box);
        // Column 0 starts 14 in to line up with the title and name, the others 4 in, and the width
        // is cut so that each cell stops 4 short of its third. In a box 256 wide a third is about
        // 85.3: column 0 runs from 14 to 81.3 and column 1 from 89.3 to 162.7.
        cell.Rect().Set(new Vector2(column / 3f, 0), new Vector2((column + 1) / 3f, 0), new Vector2(0, 0), new Vector2(column == 0 ? 14 : 4, 8), new Vector2(column == 0 ? -18 : -8, 46));
        var top = UI.Label(cell.transform, caption, TypeScale.Fine, TextAnchor.UpperLeft, Palette.TextSecondary, "Caption");
        top.Rect().Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(0, 18));
        var value = UI.Label(cell.transform, "", TypeScale.Button, TextAnchor.LowerLeft, colour, name);
        value.bold = true;
        value.richText = false;
        value.enableWordWrapping = false;
        // Stretch takes left, bottom, right and top insets; the 18 at the top is the caption's
        // height, so the value fills what is left under it.
        value.Rect().Stretch(0, 0, 0, 18);
        return value;
    }

    /// <summary>The scoreboard popup: the play's caption over the points, in lit characters.</summary>
    public static RectTransform ResultsPopup(Transform parent, Playball field)
    {
        var board = UI.Panel(parent, "ResultsPopup", Palette.Background, Palette.CornerRadius);
        board.borderColor = Palette.Gold;
        board.borderWidth = 3;
        board.shadowColor = Palette.Shadow;
        // Sized so the longest caption ("Homerun out of the stadium!") fits on one line.
        var path = UI.Label(board.transform, "", TypeScale.Button, TextAnchor.MiddleCenter, Palette.Gold, "PathText");
        path.Rect().Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -14), new Vector2(-28, 76));
        var points = UI.Label(board.transform, "", TypeScale.Title, TextAnchor.UpperCenter, Palette.Gold, "PointsText");
        // The play's caption ends 14 + 76 = 90 below the top edge, so an inset of 96 keeps the
        // points 6 units clear of it.
        points.Rect().Stretch(16, 10, 16, 96);
        var display = board.gameObject.AddComponent<RoundPointsDisplayController>();
        display.pathText = path;
        display.pointsText = points;
        // The field holds the same two labels as the display component, as well as the component
        // itself, so text written through either route lands on the same labels.
        field.pointsDisplay = display;
        field.resultsText = path;
        field.resultsBallText = points;
        field.resultsPopup = board.gameObject;
        // The board lies over the park, so its background is kept from catching clicks meant for
        // what is beneath.
        board.raycastTarget = false;
        board.gameObject.SetActive(false);
        return board.Rect();
    }

    /// <summary>The batter choice: a card per model, scrolling sideways where the screen is narrow.</summary>
    public static RectTransform BatterMenu(Transform parent, Playball field, IReadOnlyList<string> models)
    {
        var menu = UI.Panel(parent, "BatterSelectionMenu", Palette.Panel, Palette.CornerRadius);
        menu.borderColor = Palette.PanelBorder;
        menu.shadowColor = Palette.Shadow;
        var title = UI.Label(menu.transform, BatterMenuTitle, TypeScale.Button, TextAnchor.MiddleLeft, Palette.Text, "Title");
        title.bold = true;
        title.Rect().Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -10), new Vector2(-120, 40));
        var close = UI.Button(menu.transform, GameFrameParts.CloseText, "CloseBatterMenu", Palette.PanelRaised, new Vector2(90, 40));
        close.Rect().Set(new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1), new Vector2(-12, -10), new Vector2(90, 40));
        close.onClick.AddListener(() => field.SetBatterSelectionActive(false));
        menu.gameObject.AddComponent<FocusScope>().cancelButton = close;

        var holder = UI.Create("Batters", menu.transform);
        // The title strip ends 10 + 40 = 50 below the top, so the top inset of 60 starts the cards
        // 10 units under it.
        holder.Rect().Stretch(12, 12, 12, 60);
        var scroll = UI.ScrollView(holder.transform, "BatterScroll", vertical: false, horizontal: true, scrollbar: false);
        var content = scroll.content!;
        // The content is as wide as all the cards with the gaps between them, less the gap after
        // the last. Four models give 4 * 162 - 12 = 636, which fits the 656 units inside the menu;
        // five give 798 and have to scroll.
        content.Set(new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(models.Count * (BatterCard + BatterGap) - BatterGap, 0));
        for (var i = 0; i < models.Count; i++)
        {
            // A local copy for each turn of the loop, because the click handler below captures it.
            // Capturing i instead would leave every card reading the index after the loop's end.
            var model = models[i];
            var card = UI.Button(content, model, "Batter-" + model, BaseballModels.JerseyOf(model), new Vector2(BatterCard, 0));
            // Anchored to the full height of the content, so the height of 0 means no difference
            // from it; card i starts at i * 162.
            card.Rect().Set(new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f), new Vector2(i * (BatterCard + BatterGap), 0), new Vector2(BatterCard, 0));
            if (card.GetComponentInChildren<Label>() is { } caption)
            {
                caption.bold = true;
                caption.color = BaseballModels.TrimOf(model);
            }
            // The card passes the model's name on. SwingstarScene fills the field's modelTemplates
            // from the same list of names, so keep the two sources in step when adding a model.
            card.onClick.AddListener(() => field.SpawnPlayerModel(model));
        }
        field.batterSelectionMenu = menu.gameObject;
        field.batterSelectionScroll = scroll;
        menu.gameObject.SetActive(false);
        return menu.Rect();
    }

    /// <summary>The field's two small buttons: the batter choice and the replay of the last swing.</summary>
    public static (RectTransform batter, RectTransform replay) FieldButtons(Transform parent, Playball field)
    {
        var batter = UI.Button(parent, BatterText, "BatterButton", Palette.Secondary, new Vector2(GameFrameParts.MenuWidth, 52));
        batter.onClick.AddListener(() => field.AvatarPressed(true));
        var replay = UI.Button(parent, ReplayText, "ReplayButton", Palette.PanelRaised, new Vector2(GameFrameParts.MenuWidth, 52));
        replay.onClick.AddListener(field.ReplaySwing);
        // Both items have the same type and the scene unpacks them by position, so swapping them
        // would compile and exchange the buttons' places.
        return (batter.Rect(), replay.Rect());
    }

    /// <summary>The derby boards: a lit title, ten rows of rank, player and points, and a button that folds the rows away.</summary>
    public static RectTransform DerbyBoard(Transform parent, HomerunLeaderboardController derby)
    {
        var window = UI.Panel(parent, "HomerunLeaderboard", Palette.Background, Palette.CornerRadius);
        window.borderColor = Palette.Gold;
        window.borderWidth = 3;
        window.shadowColor = Palette.Shadow;
        var title = UI.Label(window.transform, "", TypeScale.Button, TextAnchor.MiddleCenter, Palette.Gold, "TitleText");
        title.Rect().Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -14), new Vector2(-32, 40));
        var preview = title.gameObject.AddComponent<TextPreviewTool>();
        preview.label = title;
        // The derby controller receives the preview component rather than the bare label, so the
        // title text goes through that component.
        derby.titleText = preview;

        var toggle = UI.Button(window.transform, DerbyToggleText, "DerbyToggle", Palette.PanelRaised, new Vector2(160, 40));
        toggle.Rect().Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 10), new Vector2(160, 36));
        toggle.onClick.AddListener(derby.ToggleDisplay);

        var rows = UI.Create("Display", window.transform);
        // The insets clear the toggle, which reaches 10 + 36 = 46 from the bottom, and the title,
        // which ends 54 from the top, by 8 units each.
        rows.Rect().Stretch(20, 54, 20, 62);
        const float rowHeight = 32f;
        for (var i = 0; i < DerbyRows; i++)
        {
            var row = UI.Panel(rows.transform, "Leader" + i, i % 2 == 0 ? Palette.Panel : Palette.PanelRaised, 8f, border: false);
            // Rows hang from the top at steps of 34: row 0 at 0, row 3 at -102 and row 9 at -306,
            // ending at -338.
            row.Rect().Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -i * (rowHeight + 2)), new Vector2(0, rowHeight));
            var rank = UI.Label(row.transform, "", TypeScale.Body, TextAnchor.MiddleCenter, Palette.Gold, "Rank");
            rank.bold = true;
            rank.Rect().Set(new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(48, 0));
            var name = UI.Label(row.transform, "", TypeScale.Body, TextAnchor.MiddleLeft, Palette.Text, "Name");
            name.richText = false;
            name.enableWordWrapping = false;
            name.overflowMode = TextOverflow.Ellipsis;
            name.Rect().Stretch(56, 0, 120, 0);
            var points = UI.Label(row.transform, "", TypeScale.Body, TextAnchor.MiddleRight, Palette.Success, "Points");
            points.bold = true;
            points.richText = false;
            points.Rect().Set(new Vector2(1, 0), new Vector2(1, 1), new Vector2(1, 0.5f), new Vector2(-14, 0), new Vector2(110, 0));
            // List order is the order on screen from the top, so index 0 is the first line. Only
            // the row object is handed over, not its three labels.
            derby.leaders.Add(row.gameObject);
            // Rows start hidden one by one, apart from the window, so showing the window alone
            // doesn't bring up empty lines.
            row.gameObject.SetActive(false);
        }
        derby.window = window.gameObject;
        // The rows have a parent of their own, separate from the title and the toggle, so they can
        // be hidden while the button that brings them back stays in view.
        derby.display = rows;
        window.gameObject.SetActive(false);
        return window.Rect();
    }
}
