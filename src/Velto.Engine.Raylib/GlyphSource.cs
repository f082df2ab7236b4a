using SkiaSharp;

namespace Velto.Engine.Raylib;

/// <summary>
/// One glyph drawn into pixels. <see cref="left"/> and <see cref="top"/> place the picture from the
/// pen position on the line's top edge; <see cref="rgba"/> holds straight (not premultiplied) RGBA
/// rows, white for plain glyphs so that a tint colours them, the font's own colours for colour
/// glyphs (emoji). An empty glyph (a space) has no pixels.
/// </summary>
public sealed record GlyphImage(int width, int height, int left, int top, float advance, bool colour, byte[]? rgba);

/// <summary>
/// Finds and draws glyphs over the installed fonts: DejaVu Sans first, then Noto Sans CJK, then
/// Noto Color Emoji (first for the characters that show as emoji by default or carry the emoji
/// variation selector), then whatever font fontconfig names for the character. A character no
/// installed font has is drawn as the first font's empty box, never as another character.
/// Sizes are line heights in pixels, as raylib's fonts take them: the ascent and descent of
/// DejaVu fill <c>size</c> pixels, and every fallback font shares its baseline.
/// Main thread only.
/// </summary>
public sealed class GlyphSource : IDisposable
{
    public const string DejaVuRegular = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
    public const string DejaVuBold = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";
    public const string NotoCjkRegular = "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc";
    public const string NotoCjkBold = "/usr/share/fonts/opentype/noto/NotoSansCJK-Bold.ttc";
    public const string NotoColorEmoji = "/usr/share/fonts/truetype/noto/NotoColorEmoji.ttf";

    /// <summary>The files looked in, in order, for each weight (missing files are left out).</summary>
    public sealed record Files(string[] regular, string[] bold, string? emoji)
    {
        public static Files system => new([DejaVuRegular, NotoCjkRegular], [DejaVuBold, NotoCjkBold], NotoColorEmoji);
    }

    private const int EmojiBit = 0x200000;

    private readonly List<SKTypeface> _regular = new();
    private readonly List<SKTypeface> _bold = new();
    private readonly SKTypeface? _emoji;
    /// <summary>Fonts fontconfig named for characters the listed files lack, one per family and style.</summary>
    private readonly List<SKTypeface> _found = new();
    private readonly Dictionary<SKTypeface, SKFont> _probes = new();
    private readonly Dictionary<int, (SKTypeface face, ushort glyph)> _regularPick = new();
    private readonly Dictionary<int, (SKTypeface face, ushort glyph)> _boldPick = new();
    private readonly bool _askSystem;
    /// <summary>Em size per pixel of line height, and the ascent's share of the line, from the first font.</summary>
    private readonly float _emPerPixel, _ascentShare;

    /// <summary>True when the first font came from its file (DejaVu on a Debian system).</summary>
    public bool hasPrimaryFile { get; }

    /// <summary>False when no font at all could be opened (nothing can be drawn with this source).</summary>
    public bool usable => _emPerPixel > 0;

    /// <param name="files">The font files in order of preference.</param>
    /// <param name="askSystem">Whether fontconfig is asked for characters the files lack.</param>
    public GlyphSource(Files? files = null, bool askSystem = true)
    {
        files ??= Files.system;
        _askSystem = askSystem;
        foreach (var path in files.regular) if (Open(path) is { } t) _regular.Add(t);
        foreach (var path in files.bold) if (Open(path) is { } t) _bold.Add(t);
        hasPrimaryFile = _regular.Count > 0 && files.regular.Length > 0 && File.Exists(files.regular[0]);
        _emoji = files.emoji is null ? null : Open(files.emoji);
        if (_regular.Count == 0 && askSystem && SKFontManager.Default.MatchFamily("DejaVu Sans") is { } system) _regular.Add(system);
        if (_bold.Count == 0) _bold.AddRange(_regular);
        if (_regular.Count == 0) return;
        using var probe = new SKFont(_regular[0], 1000f);
        var m = probe.Metrics;
        var line = m.Descent - m.Ascent;
        if (!(line > 0)) return;
        _emPerPixel = 1000f / line;
        _ascentShare = -m.Ascent / line;
    }

    private static SKTypeface? Open(string path)
    {
        if (!File.Exists(path)) return null;
        var t = SKTypeface.FromFile(path);
        return t is null || t.GlyphCount == 0 ? null : t;
    }

    /// <summary>Pixels from the line's top to the baseline at a line height.</summary>
    public float Baseline(int size) => size * _ascentShare;

    /// <summary>How far the pen moves after a character, in pixels.</summary>
    public float Advance(FontWeight weight, int size, int codepoint, bool emoji)
    {
        if (!usable) return 0f;
        var (face, glyph) = Pick(weight, codepoint, emoji);
        using var font = Font(face, size);
        return font.GetGlyphWidths([glyph], null)[0];
    }

    /// <summary>A character drawn at a line height, with a clear pixel around it so that scaled drawing does not bleed.</summary>
    public GlyphImage Render(FontWeight weight, int size, int codepoint, bool emoji)
    {
        if (!usable) return new GlyphImage(0, 0, 0, 0, 0f, false, null);
        var (face, glyph) = Pick(weight, codepoint, emoji);
        using var font = Font(face, size);
        var widths = new float[1];
        var bounds = new SKRect[1];
        font.GetGlyphWidths([glyph], widths, bounds, null);
        var b = bounds[0];
        if (b.Width <= 0 || b.Height <= 0) return new GlyphImage(0, 0, 0, 0, widths[0], false, null);
        var x0 = (int)MathF.Floor(b.Left) - 1;
        var y0 = (int)MathF.Floor(b.Top) - 1;
        var w = (int)MathF.Ceiling(b.Right) + 1 - x0;
        var h = (int)MathF.Ceiling(b.Bottom) + 1 - y0;
        using var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        using (var paint = new SKPaint { Color = SKColors.White, IsAntialias = true })
        using (var builder = new SKTextBlobBuilder())
        {
            canvas.Clear(SKColors.Transparent);
            var run = builder.AllocateRun(font, 1, 0, 0);
            run.Glyphs[0] = glyph;
            using var blob = builder.Build();
            if (blob is not null) canvas.DrawText(blob, -x0, -y0, paint);
        }
        var rgba = bitmap.GetPixelSpan().ToArray();
        var colour = Straighten(rgba);
        var top = (int)MathF.Round(Baseline(size)) + y0;
        return new GlyphImage(w, h, x0, top, widths[0], colour, rgba);
    }

    /// <summary>
    /// Turns premultiplied pixels drawn in white into straight ones. Returns whether any pixel has
    /// a colour of its own (drawn in white, a plain glyph is grey on every channel).
    /// </summary>
    private static bool Straighten(byte[] px)
    {
        var colour = false;
        for (var i = 0; i < px.Length; i += 4)
            if (px[i] != px[i + 1] || px[i + 1] != px[i + 2] || px[i + 2] != px[i + 3]) { colour = true; break; }
        for (var i = 0; i < px.Length; i += 4)
        {
            var a = px[i + 3];
            if (a == 0) { px[i] = px[i + 1] = px[i + 2] = 0; continue; }
            if (!colour) { px[i] = px[i + 1] = px[i + 2] = 255; continue; }
            for (var c = 0; c < 3; c++) px[i + c] = (byte)Math.Min(255, (px[i + c] * 255 + a / 2) / a);
        }
        return colour;
    }

    private SKFont Font(SKTypeface face, int size) => new(face, size * _emPerPixel)
    {
        Edging = SKFontEdging.Antialias,
        Hinting = SKFontHinting.Slight,
        Subpixel = false,
    };

    /// <summary>The font that has a character (and the character's glyph in it), or the first font's empty box.</summary>
    private (SKTypeface face, ushort glyph) Pick(FontWeight weight, int codepoint, bool emoji)
    {
        var bold = weight == FontWeight.Bold;
        var cache = bold ? _boldPick : _regularPick;
        var key = emoji ? codepoint | EmojiBit : codepoint;
        if (cache.TryGetValue(key, out var known)) return known;
        var pick = Find(bold ? _bold : _regular, bold, codepoint, emoji);
        cache[key] = pick;
        return pick;
    }

    private (SKTypeface face, ushort glyph) Find(List<SKTypeface> chain, bool bold, int codepoint, bool emoji)
    {
        if (emoji && GlyphOf(_emoji, codepoint) is var e and > 0) return (_emoji!, e);
        foreach (var face in chain)
            if (GlyphOf(face, codepoint) is var g and > 0) return (face, g);
        if (GlyphOf(_emoji, codepoint) is var late and > 0) return (_emoji!, late);
        foreach (var face in _found)
            if (face.IsBold == bold && GlyphOf(face, codepoint) is var f and > 0) return (face, f);
        if (_askSystem && Ask(bold, codepoint) is { } asked && GlyphOf(asked, codepoint) is var a and > 0) return (asked, a);
        return (chain[0], 0);
    }

    /// <summary>The font fontconfig names for a character, kept once per family and style.</summary>
    private SKTypeface? Ask(bool bold, int codepoint)
    {
        var style = bold ? SKFontStyle.Bold : SKFontStyle.Normal;
        var t = SKFontManager.Default.MatchCharacter(null, style, null, codepoint);
        if (t is null) return null;
        foreach (var known in _found)
        {
            if (known.FamilyName != t.FamilyName || known.IsBold != t.IsBold) continue;
            t.Dispose();
            return known;
        }
        _found.Add(t);
        return t;
    }

    private ushort GlyphOf(SKTypeface? face, int codepoint)
    {
        if (face is null) return 0;
        if (!_probes.TryGetValue(face, out var probe)) _probes[face] = probe = new SKFont(face, 12f);
        return probe.GetGlyph(codepoint);
    }

    /// <summary>Characters that take no room and draw nothing (controls, joiners, variation selectors, tags).</summary>
    public static bool IsInvisible(int cp) =>
        cp < 0x20 || cp is >= 0x7F and <= 0x9F or 0xAD or >= 0x200B and <= 0x200F or >= 0x2028 and <= 0x202E
            or >= 0x2060 and <= 0x2064 or >= 0xFE00 and <= 0xFE0F or 0xFEFF or >= 0xE0000 and <= 0xE007F;

    /// <summary>Skin tone modifiers: after an emoji they would tint it; without shaping they are left out there.</summary>
    public static bool IsEmojiModifier(int cp) => cp is >= 0x1F3FB and <= 0x1F3FF;

    /// <summary>
    /// Characters shown as emoji unless a text variation selector follows: the pictographs of the
    /// emoji planes and the older symbols whose default presentation is emoji.
    /// </summary>
    public static bool PrefersEmoji(int cp) => cp switch
    {
        >= 0x1F300 and <= 0x1F5FF or >= 0x1F600 and <= 0x1F64F or >= 0x1F680 and <= 0x1F6FF
            or >= 0x1F7E0 and <= 0x1F7F0 or >= 0x1F900 and <= 0x1FAFF or >= 0x1F1E6 and <= 0x1F1FF
            or 0x1F004 or 0x1F0CF or 0x1F18E or >= 0x1F191 and <= 0x1F19A => true,
        0x231A or 0x231B or >= 0x23E9 and <= 0x23EC or 0x23F0 or 0x23F3 or 0x25FD or 0x25FE or 0x2614 or 0x2615
            or >= 0x2648 and <= 0x2653 or 0x267F or 0x2693 or 0x26A1 or 0x26AA or 0x26AB or 0x26BD or 0x26BE
            or 0x26C4 or 0x26C5 or 0x26CE or 0x26D4 or 0x26EA or 0x26F2 or 0x26F3 or 0x26F5 or 0x26FA or 0x26FD
            or 0x2705 or 0x270A or 0x270B or 0x2728 or 0x274C or 0x274E or >= 0x2753 and <= 0x2755 or 0x2757
            or >= 0x2795 and <= 0x2797 or 0x27B0 or 0x27BF or 0x2B1B or 0x2B1C or 0x2B50 or 0x2B55 => true,
        _ => false,
    };

    public void Dispose()
    {
        foreach (var p in _probes.Values) p.Dispose();
        _probes.Clear();
        foreach (var t in _regular.Concat(_bold).Concat(_found).Distinct()) t.Dispose();
        _emoji?.Dispose();
        _regular.Clear();
        _bold.Clear();
        _found.Clear();
    }
}
