using System.Numerics;

namespace Velto.Engine;

/// <summary>
/// Text in a rectangle, with rich-text tags (colour, bold, size, inline sprites from the host's
/// sprite library), word wrap, nine alignments, line spacing and an overflow mode. Each colour
/// run of a line is one text command at whole-pixel positions. The text is drawn at the host's
/// <see cref="UIScale"/>; above 100 % it shrinks back, never below its own size, as far as its
/// rectangle needs.
/// </summary>
public class Label : Graphic
{
    private string _text = "";
    private List<TextSpan>? _spans;
    // Two cached layouts: measuring for layout and drawing may ask with slightly different widths.
    private TextLayout? _layout, _layout2;
    private TextLayout.Settings _layoutKey, _layoutKey2;
    private string? _warned;
    private (FitKey key, float scale)? _fit;

    private readonly record struct FitKey(float k, float width, float height, float factor, float fontSize, bool bold, bool wrap, float lineSpacing, bool widthFree);

    /// <summary>
    /// The text as last drawn did not fit its rectangle: lines or characters were left out
    /// (truncated, ellipsised) or it ran past the rectangle's sides or bottom.
    /// </summary>
    public bool textCut { get; private set; }

    /// <summary>Where the text as last drawn stands on the screen, in pixels (empty when it was not drawn).</summary>
    public Rect textRect { get; private set; }

    /// <summary>The text scrolls sideways in its rectangle (an input field's): only its height has to fit.</summary>
    internal bool scrollsSideways;

    public Label() => raycastTarget = false;

    public string text
    {
        get => _text;
        set
        {
            value ??= "";
            if (value == _text) return;
            _text = value;
            _spans = null;
            _layout = _layout2 = null;
            _fit = null;
        }
    }

    /// <summary>Size in canvas units (the pixel size at scale factor 1).</summary>
    public float fontSize = 24f;
    public bool bold;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public bool enableWordWrapping = true;
    public TextOverflow overflowMode = TextOverflow.Overflow;
    /// <summary>Distance between line tops as a multiple of the line height.</summary>
    public float lineSpacing = 1f;
    private bool _richText = true;
    public bool richText { get => _richText; set { if (_richText != value) { _richText = value; _spans = null; _layout = _layout2 = null; _fit = null; } } }

    /// <summary>Pixels the text is shifted left (an input field keeps its caret in view with it).</summary>
    internal float scrollX;

    /// <summary>The shown text without tags.</summary>
    public string GetParsedText() => _richText ? RichText.StripTags(_text) : _text;

    public IReadOnlyList<TextSpan> spans => Spans();

    private List<TextSpan> Spans() => _spans ??= _richText ? RichText.Parse(_text) : (_text.Length == 0 ? new List<TextSpan>() : new List<TextSpan> { new(_text) });

    private float UnitScale()
    {
        var c = canvas?.rootCanvas;
        return c is null ? 1f : c.PixelScale(transform);
    }

    internal TextLayout Layout(float k, float maxWidthPx, float maxHeightPx, bool wrap, TextOverflow overflow)
    {
        var size = MathF.Max(1f, MathF.Round(fontSize * k));
        var key = new TextLayout.Settings(size, bold, wrap, MathF.Round(maxWidthPx * 100) / 100, MathF.Round(maxHeightPx * 100) / 100, overflow, lineSpacing, k);
        if (_layout is not null && key == _layoutKey) return _layout;
        if (_layout2 is not null && key == _layoutKey2)
        {
            (_layout, _layout2, _layoutKey, _layoutKey2) = (_layout2, _layout, _layoutKey2, _layoutKey);
            return _layout;
        }
        _layout2 = _layout;
        _layoutKey2 = _layoutKey;
        var library = SpriteLibrary.Of(host);
        _layout = TextLayout.Build(Spans(), key, host.fonts, n =>
        {
            var s = library.Get(n);
            if (s is null && _warned != _text)
            {
                _warned = _text;
                host.log.Warning($"Label :: '{name}' has no sprite named '{n}'");
            }
            return s;
        });
        _layoutKey = key;
        return _layout;
    }

    public override float preferredWidth
    {
        get
        {
            var k = UnitScale();
            return Layout(k * UIScale.FactorIn(host), 0, 0, false, TextOverflow.Overflow).width / k;
        }
    }

    public override float preferredHeight
    {
        get
        {
            var k = UnitScale();
            var w = rectTransform.rect.width * k;
            return Layout(k * UIScale.FactorIn(host), w, 0, enableWordWrapping && w > 0, TextOverflow.Overflow).height / k;
        }
    }

    /// <summary>Pixels per canvas unit the text is drawn at, in its own rectangle, at <paramref name="k"/> pixels per unit.</summary>
    internal float ShownScale(float k) => ShownScale(k, rectTransform.rect.width * k, rectTransform.rect.height * k);

    /// <summary>
    /// Pixels per canvas unit the text is drawn at in a box of so many pixels: the UI scale's size
    /// when the box holds it (wrapped when the label wraps), else the largest whole pixel size down
    /// to the label's own that it holds, else its own size.
    /// </summary>
    internal float ShownScale(float k, float width, float height)
    {
        var factor = UIScale.FactorIn(host);
        var full = k * factor;
        if (factor <= 1f || _text.Length == 0 || fontSize <= 0) return full;
        var key = new FitKey(k, MathF.Round(width), MathF.Round(height), factor, fontSize, bold, enableWordWrapping, lineSpacing, scrollsSideways);
        if (_fit is { } f && f.key == key) return f.scale;
        var scale = Fits(full, width, height) ? full : LargestFitting(k, full, width, height);
        _fit = (key, scale);
        return scale;
    }

    private float LargestFitting(float k, float full, float width, float height)
    {
        // Whole pixel sizes between the label's own and the scaled one, halved towards the largest that fits.
        var lo = (int)MathF.Max(1f, MathF.Round(fontSize * k));
        var hi = (int)MathF.Round(fontSize * full) - 1;
        var best = k;
        while (lo <= hi)
        {
            var mid = (lo + hi) / 2;
            var scale = mid / fontSize;
            if (Fits(scale, width, height)) { best = scale; lo = mid + 1; }
            else hi = mid - 1;
        }
        return best;
    }

    private bool Fits(float scale, float width, float height)
    {
        var wrap = enableWordWrapping && width > 0 && !scrollsSideways;
        var layout = Layout(scale, width, 0, wrap, TextOverflow.Overflow);
        return (width <= 0 || scrollsSideways || layout.width <= width + 0.5f) && (height <= 0 || layout.height <= height + 0.5f);
    }

    /// <summary>
    /// Size of a rich text in canvas units at scale 1, wrapped at <paramref name="maxWidth"/> (0 = one
    /// line per text line): what a label of that width would need, e.g. for a virtual list's item heights.
    /// </summary>
    public static Vector2 MeasureText(string? text, float fontSize, float maxWidth = 0f, bool bold = false, float lineSpacing = 1f)
    {
        var host = EngineHost.current;
        var library = SpriteLibrary.Of(host);
        var size = MathF.Max(1f, MathF.Round(fontSize));
        var settings = new TextLayout.Settings(size, bold, maxWidth > 0, maxWidth, 0, TextOverflow.Overflow, lineSpacing, 1f);
        var layout = TextLayout.Build(RichText.Parse(text), settings, host.fonts, library.Get);
        return new Vector2(layout.width, layout.height);
    }

    private float AlignX(float rectW, float lineW) => ((int)alignment % 3) switch
    {
        1 => (rectW - lineW) / 2f,
        2 => rectW - lineW,
        _ => 0f,
    };

    protected internal override void Draw(UIDrawContext ctx)
    {
        textCut = false;
        textRect = default;
        if (_text.Length == 0) return;
        var rt = rectTransform;
        var box = ctx.ToScreen(rt, rt.rect);
        if (ctx.Culled(box)) return;
        var k = ShownScale(ctx.PixelScale(rt), box.width, box.height);
        var layout = Layout(k, box.width, overflowMode == TextOverflow.Overflow ? 0 : box.height, enableWordWrapping && box.width > 0, overflowMode);
        textCut = layout.shortened
            || !scrollsSideways && box.width > 0 && layout.width > box.width + 0.5f
            || box.height > 0 && layout.height > box.height + 0.5f;
        var top = ((int)alignment / 3) switch
        {
            1 => box.y + (box.height - layout.height) / 2f,
            2 => box.yMax - layout.height,
            _ => box.y,
        };
        var left = box.xMax;
        foreach (var line in layout.lines) left = MathF.Min(left, box.x + AlignX(box.width, line.width) - scrollX);
        textRect = new Rect(left, top, layout.width, layout.height);
        var baseColor = drawColor;
        var next = top;
        for (var li = 0; li < layout.lines.Count; li++)
        {
            var line = layout.lines[li];
            var y = next;
            next += line.height * lineSpacing;
            if (ctx.clip is { } clip && (y + line.height < clip.yMin || y > clip.yMax))
            {
                if (y > clip.yMax && lineSpacing > 0) break; // everything further down is below the clip too
                continue;
            }
            var x0 = box.x + AlignX(box.width, line.width) - scrollX;
            foreach (var p in line.pieces)
            {
                var py = MathF.Round(y + line.height - p.height);
                var px = MathF.Round(x0 + p.x);
                if (p.sprite is { } sp)
                {
                    var sc = new Color(1, 1, 1, baseColor.a) * tint;
                    ctx.list.Sprite(sp.texture, sp.rect, new Rect(px, py, MathF.Round(p.width), MathF.Round(p.height)), ctx.Fade(sc));
                    continue;
                }
                if (p.text.Length == 0) continue;
                var c = p.color is { } tc ? (tc with { a = tc.a * baseColor.a }) * tint : baseColor;
                c = ctx.Fade(c);
                if (c.a <= 0) continue;
                ctx.list.Text(p.text, new Vector2(px, py), p.size, c, p.bold ? FontWeight.Bold : FontWeight.Regular);
            }
        }
    }
}
