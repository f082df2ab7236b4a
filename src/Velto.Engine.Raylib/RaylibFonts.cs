using System.Numerics;
using System.Text;
using RL = Raylib_cs;
using static Raylib_cs.Raylib;

namespace Velto.Engine.Raylib;

/// <summary>
/// Text in any script the installed fonts cover, with emoji in colour. Glyphs come from a
/// <see cref="GlyphSource"/> (DejaVu Sans, then Noto CJK and Noto Color Emoji, then fontconfig's
/// choice), are rasterised once per pixel size on first use and kept in atlas textures, and are
/// drawn at the size they were rasterised at. The printable ASCII glyphs of the type scale's
/// sizes are rasterised up front. Without any font raylib's built-in font is used. Main thread only.
/// </summary>
public sealed unsafe class RaylibFonts : IDisposable
{
    public const string RegularPath = GlyphSource.DejaVuRegular;

    /// <summary>The type scale's sizes, loaded when the fonts are created.</summary>
    public static readonly int[] PreloadedSizes = { 14, 18, 24, 32, 56, 96 };

    /// <summary>
    /// At most this many sizes stay loaded. A new size beyond it replaces the size used least
    /// recently (never one of the type scale, nor one drawn in this or the last frame, whose
    /// textures raylib may still hold in its batch); with nothing to replace it is drawn scaled
    /// from the nearest loaded size. Dragging the window's size thus settles on crisp text.
    /// </summary>
    private const int MaxLoaded = 40;

    /// <summary>Marks the emoji form of a character in a size's glyph table.</summary>
    private const int EmojiKey = 0x200000;

    /// <summary>One glyph of a text as raylib draws it: a part of an atlas texture put on the screen.</summary>
    public readonly record struct GlyphQuad(RL.Texture2D texture, RL.Rectangle source, RL.Rectangle dest, RL.Color tint);

    private sealed class Glyph
    {
        public float advance;
        public bool rendered;
        /// <summary>Index of the atlas page in its size, -1 when the glyph draws nothing (a space).</summary>
        public int page = -1;
        public RL.Rectangle source;
        public int left, top;
        public bool colour;
    }

    private sealed class Page
    {
        public RL.Texture2D texture;
        public int width, height, x, y, row;
    }

    /// <summary>The glyphs of one weight at one pixel size and the atlas pages they are drawn into.</summary>
    private sealed class Face
    {
        public readonly FontWeight weight;
        public readonly int size;
        public readonly Glyph?[] latin = new Glyph?[256];
        public readonly Dictionary<int, Glyph> other = new();
        public readonly List<Page> pages = new();
        public long lastUsed;

        public Face(FontWeight weight, int size) { this.weight = weight; this.size = size; }
    }

    private readonly GlyphSource _source;
    private readonly bool _ownsSource;
    private readonly Dictionary<(FontWeight weight, int size), Face> _faces = new();
    private readonly List<GlyphQuad> _quads = new();
    private long _frame = 2;
    private byte[] _utf8 = new byte[256];

    /// <summary>False when DejaVu Sans is missing (another installed font, or raylib's own, stands in).</summary>
    public bool usingSystemFont => _source.hasPrimaryFile;

    public RaylibFonts() : this(new GlyphSource(), ownsSource: true) { }

    public RaylibFonts(GlyphSource source, bool ownsSource = false)
    {
        _source = source;
        _ownsSource = ownsSource;
        if (!_source.usable) return;
        foreach (var size in PreloadedSizes)
        {
            foreach (var weight in new[] { FontWeight.Regular, FontWeight.Bold })
            {
                var face = Load(weight, size);
                for (var c = 33; c <= 126; c++) Get(face, c, false, pixels: true);
            }
        }
    }

    private Face Load(FontWeight weight, int size)
    {
        var face = new Face(weight, size) { lastUsed = _frame };
        _faces[(weight, size)] = face;
        return face;
    }

    /// <summary>How many sizes are loaded now.</summary>
    public int loadedCount => _faces.Count;

    /// <summary>Whether a size is loaded (drawn crisp rather than scaled).</summary>
    public bool IsLoaded(FontWeight weight, int size) => _faces.ContainsKey((weight, size));

    /// <summary>Atlas textures of all loaded sizes together.</summary>
    public int pageCount => _faces.Values.Sum(f => f.pages.Count);

    /// <summary>Called by the renderer once per frame drawn.</summary>
    public void EndFrame() => _frame++;

    /// <summary>The glyphs to draw <paramref name="size"/> pixels with, and the scale they are drawn at.</summary>
    private Face Pick(FontWeight weight, float size, out float scale)
    {
        var px = Math.Clamp((int)MathF.Round(size), 1, 512);
        scale = 1f;
        if (!_faces.TryGetValue((weight, px), out var face))
        {
            if (_faces.Count < MaxLoaded || Evict()) face = Load(weight, px);
            else
            {
                face = Nearest(weight, px);
                scale = size / face.size;
            }
        }
        face.lastUsed = _frame;
        return face;
    }

    private bool Evict()
    {
        Face? oldest = null;
        foreach (var face in _faces.Values)
        {
            if (face.lastUsed >= _frame - 1 || Array.IndexOf(PreloadedSizes, face.size) >= 0) continue;
            if (oldest is null || face.lastUsed < oldest.lastUsed) oldest = face;
        }
        if (oldest is null) return false;
        Unload(oldest);
        _faces.Remove((oldest.weight, oldest.size));
        return true;
    }

    private Face Nearest(FontWeight weight, int px)
    {
        Face? best = null;
        var bestScore = int.MaxValue;
        foreach (var face in _faces.Values)
        {
            if (face.weight != weight) continue;
            // Prefer scaling a larger atlas down over blowing a small one up.
            var score = face.size >= px ? face.size - px : (px - face.size) * 4;
            if (score < bestScore) { bestScore = score; best = face; }
        }
        return best ?? _faces.Values.First();
    }

    public Vector2 Measure(ReadOnlySpan<char> text, float size, FontWeight weight)
    {
        if (text.IsEmpty || size <= 0) return new Vector2(0, MathF.Max(0, size));
        if (!_source.usable)
        {
            var spacing = MathF.Max(1f, size / 10f);
            fixed (byte* p = Utf8(text)) return MeasureTextEx(GetFontDefault(), (sbyte*)p, size, spacing);
        }
        var face = Pick(weight, size, out var scale);
        float pen = 0, widest = 0;
        var lines = 1;
        var previousEmoji = false;
        for (var i = 0; i < text.Length;)
        {
            var (cp, emoji) = Next(text, ref i);
            if (cp == '\n') { widest = MathF.Max(widest, pen); pen = 0; lines++; continue; }
            if (Skip(cp, previousEmoji)) continue;
            var g = Get(face, cp, emoji, pixels: false);
            previousEmoji = emoji;
            pen += g.advance;
        }
        return new Vector2(MathF.Max(widest, pen) * scale, size + (lines - 1) * size * 1.2f);
    }

    public void Draw(string text, Vector2 topLeft, float size, FontWeight weight, RL.Color color)
    {
        if (string.IsNullOrEmpty(text) || size <= 0 || color.A == 0) return;
        if (!_source.usable)
        {
            var at = new Vector2(MathF.Round(topLeft.X), MathF.Round(topLeft.Y));
            fixed (byte* p = Utf8(text)) DrawTextEx(GetFontDefault(), (sbyte*)p, at, size, MathF.Max(1f, size / 10f), color);
            return;
        }
        _quads.Clear();
        Quads(text, topLeft, size, weight, color, _quads);
        foreach (var q in _quads) DrawTexturePro(q.texture, q.source, q.dest, Vector2.Zero, 0f, q.tint);
    }

    /// <summary>
    /// The glyph quads that draw a text, rasterising glyphs met for the first time. Plain glyphs
    /// take the colour as their tint; colour glyphs keep their own colours and take only its alpha.
    /// </summary>
    public void Quads(string text, Vector2 topLeft, float size, FontWeight weight, RL.Color color, List<GlyphQuad> into)
    {
        if (string.IsNullOrEmpty(text) || size <= 0 || !_source.usable) return;
        var face = Pick(weight, size, out var scale);
        // Whole-pixel positions keep glyphs as crisp as they were rasterised.
        var x0 = MathF.Round(topLeft.X);
        var y = MathF.Round(topLeft.Y);
        var pen = 0f;
        var previousEmoji = false;
        var own = new RL.Color((byte)255, (byte)255, (byte)255, color.A);
        for (var i = 0; i < text.Length;)
        {
            var (cp, emoji) = Next(text, ref i);
            if (cp == '\n') { pen = 0; y += MathF.Round(size * 1.2f); continue; }
            if (Skip(cp, previousEmoji)) continue;
            var g = Get(face, cp, emoji, pixels: true);
            previousEmoji = emoji;
            if (g.page >= 0)
            {
                var dest = new RL.Rectangle(x0 + (pen + g.left) * scale, y + g.top * scale, g.source.Width * scale, g.source.Height * scale);
                into.Add(new GlyphQuad(face.pages[g.page].texture, g.source, dest, g.colour ? own : color));
            }
            pen += g.advance;
        }
    }

    /// <summary>The character at <paramref name="i"/> (moved past it) and whether it shows as an emoji.</summary>
    private static (int cp, bool emoji) Next(ReadOnlySpan<char> text, ref int i)
    {
        Rune.DecodeFromUtf16(text[i..], out var rune, out var used);
        i += used;
        var cp = rune.Value;
        var next = i < text.Length ? text[i] : '\0';
        var emoji = next == '\uFE0F' || (next != '\uFE0E' && GlyphSource.PrefersEmoji(cp));
        return (cp, emoji);
    }

    private static bool Skip(int cp, bool previousEmoji) =>
        GlyphSource.IsInvisible(cp) || (previousEmoji && GlyphSource.IsEmojiModifier(cp));

    private Glyph Get(Face face, int cp, bool emoji, bool pixels)
    {
        var latin = !emoji && cp < 256;
        Glyph? g;
        if (latin) g = face.latin[cp];
        else face.other.TryGetValue(emoji ? cp | EmojiKey : cp, out g);
        if (g is null)
        {
            g = new Glyph();
            if (latin) face.latin[cp] = g;
            else face.other[emoji ? cp | EmojiKey : cp] = g;
            if (!pixels) g.advance = Whole(_source.Advance(face.weight, face.size, cp, emoji));
        }
        if (pixels && !g.rendered) Render(face, g, cp, emoji);
        return g;
    }

    /// <summary>Advances in whole pixels, cut down as raylib's own fonts have them, so text keeps the widths the screens were laid out for.</summary>
    private static float Whole(float advance) => MathF.Floor(advance);

    private void Render(Face face, Glyph g, int cp, bool emoji)
    {
        var image = _source.Render(face.weight, face.size, cp, emoji);
        g.rendered = true;
        g.advance = Whole(image.advance);
        g.colour = image.colour;
        if (image.rgba is null) return;
        var (page, x, y) = Place(face, image.width, image.height);
        g.page = page;
        g.source = new RL.Rectangle(x, y, image.width, image.height);
        g.left = image.left;
        g.top = image.top;
        fixed (byte* p = image.rgba) UpdateTextureRec(face.pages[page].texture, g.source, p);
    }

    /// <summary>Room for a glyph picture: on the current row of the last page, a new row, or a new page.</summary>
    private static (int page, int x, int y) Place(Face face, int w, int h)
    {
        if (face.pages.Count > 0)
        {
            var last = face.pages[^1];
            if (last.x + w > last.width) { last.x = 0; last.y += last.row; last.row = 0; }
            if (last.x + w <= last.width && last.y + h <= last.height)
            {
                var at = (face.pages.Count - 1, last.x, last.y);
                last.x += w;
                last.row = Math.Max(last.row, h);
                return at;
            }
        }
        var side = face.size <= 24 ? 512 : face.size <= 64 ? 1024 : 2048;
        var page = NewPage(Math.Max(side, w), Math.Max(side / 2, h));
        face.pages.Add(page);
        page.x = w;
        page.row = h;
        return (face.pages.Count - 1, 0, 0);
    }

    private static Page NewPage(int width, int height)
    {
        var image = GenImageColor(width, height, new RL.Color(0, 0, 0, 0));
        var texture = LoadTextureFromImage(image);
        UnloadImage(image);
        // Drawn at its own size the filter does not matter; scaled, bilinear keeps edges smooth.
        SetTextureFilter(texture, RL.TextureFilter.Bilinear);
        return new Page { texture = texture, width = width, height = height };
    }

    private static void Unload(Face face)
    {
        foreach (var page in face.pages) UnloadTexture(page.texture);
        face.pages.Clear();
    }

    /// <summary>The text as zero-terminated UTF-8 in a reused buffer.</summary>
    private byte[] Utf8(ReadOnlySpan<char> text)
    {
        var need = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (_utf8.Length < need) _utf8 = new byte[Math.Max(need, _utf8.Length * 2)];
        var n = Encoding.UTF8.GetBytes(text, _utf8);
        _utf8[n] = 0;
        return _utf8;
    }

    public void Dispose()
    {
        foreach (var face in _faces.Values) Unload(face);
        _faces.Clear();
        if (_ownsSource) _source.Dispose();
    }
}

/// <summary>Measures text with the same fonts the renderer draws with.</summary>
public sealed class RaylibFontMetrics : IFontMetrics
{
    private readonly RaylibFonts _fonts;

    public RaylibFontMetrics(RaylibFonts fonts) => _fonts = fonts;

    public Vector2 Measure(ReadOnlySpan<char> text, float size, FontWeight weight = FontWeight.Regular) =>
        _fonts.Measure(text, size, weight);

    public float LineHeight(float size) => size * 1.2f;
}
