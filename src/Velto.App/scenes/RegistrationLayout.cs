/*
 * Recomputes the form's geometry in each LateUpdate while its window is active, so a changed
 * screen size, message or keyboard state is picked up without a call from outside. Lay only
 * records the orientation and reorders the cells; Place then picks the matching coordinates. The
 * keyboard is laid first because its height limits the window, then the message box, whose lower
 * edge sets where the scrolling fields begin, and last the footer. The public references are
 * filled in from outside, and a null title, message, field list or footer is skipped.
 */
using System.Numerics;
using Velto.App.Art;
using Velto.App.Layout;
using Velto.Engine;

namespace Velto.App.Scenes;

/// <summary>
/// Places the registration form for the window's orientation: the fields in three columns in
/// landscape and two in portrait (the Tab order follows the rows), the message box sized to its
/// lines, and the window shortened to the room above the on-screen keyboard while that is up.
/// </summary>
public sealed class RegistrationLayout : OrientationLayout
{
    public const float CaptionHeight = 26f;
    public const float ControlHeight = 52f;
    /// <summary>
    /// Caption and control take 26 + 52 = 78 of this, which leaves 12 between rows.
    /// </summary>
    private const float RowPitch = 90f;
    private const float ColumnGap = 20f;
    private const float Margin = 16f;
    private const float TitleHeight = 64f;
    private const float FooterHeight = 84f;
    private const float ScrollbarRoom = 18f;
    /// <summary>Room around the cells, so a focus frame is not clipped by the scroll view.</summary>
    private const float Inset = 4f;

    /// <summary>A field's place: its row, first column and the columns it spans.</summary>
    public sealed record Cell(RectTransform rect, (int row, int col, int span) landscape, (int row, int col, int span) portrait);

    public RectTransform? window, title, message, messageContent, footer, cancel, keyboardToggle, submit, submitText, keyboardView;
    public Label? messageText;
    public Image? messageFrame;
    public ScrollRect? fields;
    public GameObject? keyboardRoot, waiting;
    public Label? timezoneCaption;
    /// <summary>The birthday's month, day and year.</summary>
    public RectTransform[] birthday = [];
    /// <summary>
    /// The cells need a common parent, because Lay orders them as siblings.
    /// </summary>
    public readonly List<Cell> cells = new();
    /// <summary>The keyboard's rows: each key with its width in keys.</summary>
    public readonly List<List<(RectTransform key, int units)>> keyRows = new();

    private bool _portrait;

    protected override void Lay(bool portrait)
    {
        // Must be set before the sort below: Place reads this field, not the parameter.
        _portrait = portrait;
        // Rows top to bottom, left to right: the hierarchy order is the Tab order.
        foreach (var cell in cells.OrderBy(c => Place(c).row).ThenBy(c => Place(c).col)) cell.rect.SetAsLastSibling();
        if (timezoneCaption is not null) timezoneCaption.fontSize = portrait ? TypeScale.Body : TypeScale.Button;
    }

    private (int row, int col, int span) Place(Cell c) => _portrait ? c.portrait : c.landscape;

    protected override void LateUpdate()
    {
        if (canvas is null || window is null || !window.gameObject.activeInHierarchy) return;
        var screen = canvas.rectTransform.rect;
        var keyboardHeight = LayKeyboard(screen.width);
        var width = MathF.Min(_portrait ? 520f : 1240f, screen.width - 2 * Margin);
        // LayKeyboard's result already holds the keyboard's own bottom margin. On a 720 high
        // landscape screen with four key rows it is 226, so the window gets 720 - 32 - 234 = 454.
        var height = screen.height - 2 * Margin - (keyboardHeight > 0 ? keyboardHeight + Margin / 2 : 0);
        // The floor of 64 + 84 + 90 = 238 keeps one row of fields visible; on a very low screen
        // the window then reaches over the keyboard.
        height = MathF.Max(height, TitleHeight + FooterHeight + RowPitch);
        Top(window, new Vector2(0, -Margin), new Vector2(width, height));

        var pad = _portrait ? 18f : 28f;
        var inner = width - 2 * pad;
        TopStretch(title, pad, 8, TitleHeight - 8);

        var top = TitleHeight;
        if (message is not null && messageText is not null && message.gameObject.activeSelf)
        {
            var textWidth = inner - 22 - ScrollbarRoom;
            // Trailing line breaks are cut for measuring only, so they add no blank lines to the
            // box.
            var lines = Label.MeasureText(messageText.text.TrimEnd('\n'), messageText.fontSize, textWidth).Y;
            // The box grows with its lines up to two fifths of the room; beyond that it scrolls.
            var box = MathF.Min(lines + 18, MathF.Max(60, (height - TitleHeight - FooterHeight) * 0.4f));
            // With a window 688 high the limit is (688 - 148) * 0.4 = 216: text 40 high gets a box
            // of 58, text 300 high gets 216.
            TopStretch(message, pad, top, box);
            // The content keeps the full text height even when the box is capped; the difference
            // is what can be scrolled.
            if (messageContent is not null) messageContent.sizeDelta = new Vector2(0, lines);
            messageText.Rect().sizeDelta = new Vector2(0, lines);
            if (messageFrame is not null) messageFrame.borderColor = messageText.color;
            top += box + 12;
        }
        if (fields is not null)
        {
            // The anchors must be stretched first, since the two offsets below are measured from
            // them.
            fields.Rect().Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
            // The view is wider than the padding by Inset on both sides; LayCells moves the cells
            // in by the same amount, so they still line up with the title.
            fields.Rect().offsetMin = new Vector2(pad - Inset, FooterHeight);
            fields.Rect().offsetMax = new Vector2(-(pad - Inset), -top);
            LayCells(inner - ScrollbarRoom);
        }
        LayFooter(inner, pad);
    }

    private void LayCells(float contentWidth)
    {
        var columns = _portrait ? 2 : 3;
        // In a 520 wide portrait window the content is 520 - 36 - 18 = 466, so a column is (466 -
        // 20) / 2 = 223 and a cell spanning both is 466 again.
        var column = (contentWidth - (columns - 1) * ColumnGap) / columns;
        var rows = 0;
        foreach (var cell in cells)
        {
            var (row, col, span) = Place(cell);
            // The highest row index counts, not the number of cells, so an empty row in between
            // keeps its height.
            rows = Math.Max(rows, row + 1);
            cell.rect.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1),
                new Vector2(Inset + col * (column + ColumnGap), -Inset - row * RowPitch),
                new Vector2(span * column + (span - 1) * ColumnGap, CaptionHeight + ControlHeight));
        }
        // The last row has no gap below it, so 12 comes off: five rows give 450 - 12 + 8 = 446.
        if (fields?.content is { } content) content.sizeDelta = new Vector2(0, rows * RowPitch - (RowPitch - CaptionHeight - ControlHeight) + 2 * Inset);
        // The birthday's cell is found by its rect being the parent of the month field; without
        // such a cell the three parts are left as they are.
        if (birthday.Length == 3 && cells.Find(c => c.rect == birthday[0].parent) is { } b)
        {
            var span = Place(b).span;
            var w = span * column + (span - 1) * ColumnGap;
            const float gap = 8f;
            // Month, day and year share the cell 42 : 22 : 36.
            var widths = new[] { (w - 2 * gap) * 0.42f, (w - 2 * gap) * 0.22f, (w - 2 * gap) * 0.36f };
            var x = 0f;
            for (var i = 0; i < 3; i++)
            {
                // Anchored to the cell's bottom left, which leaves the caption's height free
                // above. A 466 wide cell gives 189, 99 and 162, plus two gaps of 8.
                birthday[i].Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(x, 0), new Vector2(widths[i], ControlHeight));
                x += widths[i] + gap;
            }
        }
    }

    private void LayFooter(float inner, float pad)
    {
        if (footer is null) return;
        footer.Set(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 14), new Vector2(-2 * pad, 60));
        var (cancelWidth, submitWidth) = _portrait ? (140f, 172f) : (200f, 260f);
        Side(cancel, 0f, cancelWidth);
        Side(submit, 1f, submitWidth);
        if (keyboardToggle is not null)
        {
            // Portrait centres the 150 wide toggle between the buttons: with inner 484 it starts
            // at 140 + 172 / 2 - 75 = 151, leaving 11 on either side.
            var toggleX = _portrait ? cancelWidth + (inner - cancelWidth - submitWidth) / 2 - 75 : cancelWidth + 28;
            keyboardToggle.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(toggleX, 0), new Vector2(150, 40));
        }
        // The caption makes way for the turning wait mark.
        if (submitText is not null && waiting is not null)
            submitText.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), new Vector2(waiting.activeSelf ? 18 : 0, 0), Vector2.Zero);
    }

    /// <summary>
    /// Anchor and pivot share the side, so a button sits flush with that edge and grows inward.
    /// </summary>
    private static void Side(RectTransform? button, float side, float width) =>
        button?.Set(new Vector2(side, 0.5f), new Vector2(side, 0.5f), new Vector2(side, 0.5f), Vector2.Zero, new Vector2(width, 56));

    /// <summary>Places the keys at the screen's foot; the height they take, 0 while the keyboard is down.</summary>
    private float LayKeyboard(float screenWidth)
    {
        if (keyboardView is null) return 0;
        var (keyWidth, keyHeight, gap) = _portrait ? (46f, 58f, 6f) : (92f, 44f, 6f);
        // Ten keys, nine gaps and 12 of padding at each end must fit the screen: portrait keys are
        // 46 wide, but 42.2 on a screen 500 wide.
        keyWidth = MathF.Min(keyWidth, (screenWidth - 24 - 9 * gap) / 10);
        var rows = keyRows.Count;
        var height = rows * keyHeight + (rows - 1) * gap + 24;
        var width = 10 * keyWidth + 9 * gap + 24;
        keyboardView.Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, Margin / 2), new Vector2(width, height));
        for (var r = 0; r < rows; r++)
        {
            var units = keyRows[r].Sum(k => k.units);
            // A key of several units also covers the gaps between them, so the row's width depends
            // on its units, not its key count. Rows are expected to hold ten units at most, the
            // width of the panel.
            var rowWidth = units * keyWidth + (units - 1) * gap;
            // Shorter rows are centred: nine landscape units take 876 of the 974 inside the
            // padding, so the row starts at 12 + 49 = 61.
            var x = 12 + (width - 24 - rowWidth) / 2;
            foreach (var (key, w) in keyRows[r])
            {
                var size = new Vector2(w * keyWidth + (w - 1) * gap, keyHeight);
                key.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(x, -12 - r * (keyHeight + gap)), size);
                x += size.X + gap;
            }
        }
        // The keys are placed even while the keyboard is down; only a keyboard that is really
        // showing takes room from the window.
        return keyboardRoot is { activeInHierarchy: true } && keyboardView.gameObject.activeSelf ? height + Margin / 2 : 0;
    }

    private static void Top(RectTransform rt, Vector2 position, Vector2 size) =>
        rt.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), position, size);

    private static void TopStretch(RectTransform? rt, float pad, float top, float height) =>
        rt?.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -top), new Vector2(-2 * pad, height));
}
