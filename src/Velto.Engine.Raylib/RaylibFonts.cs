using System.Numerics;
using System.Text;
using RL = Raylib_cs;
using static Raylib_cs.Raylib;

namespace Velto.Engine.Raylib;

/// <summary>
/// DejaVu Sans (regular and bold) from the system, loaded once per pixel size so that text is
/// drawn at the size it was rasterised at. The sizes of the type scale are loaded up front,
/// others on first use. Without the font files raylib's built-in font is used. Main thread only.
/// </summary>
public sealed unsafe class RaylibFonts : IDisposable
{
    public const string RegularPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
    public const string BoldPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";

    /// <summary>The type scale's sizes, loaded when the fonts are created.</summary>
    public static readonly int[] PreloadedSizes = { 14, 18, 24, 32, 56, 96 };

    /// <summary>
    /// At most this many atlases stay loaded. A new size beyond it replaces the size used least
    /// recently (never one of the type scale, nor one drawn in this or the last frame, whose
    /// texture raylib may still hold in its batch); with nothing to replace it is drawn scaled
    /// from the nearest loaded size. Dragging the window's size thus settles on crisp text.
    /// </summary>
    private const int MaxLoaded = 40;

    private static readonly int[] Codepoints = BuildCodepoints();

    private readonly Dictionary<(FontWeight weight, int size), RL.Font> _loaded = new();
    private readonly Dictionary<(FontWeight weight, int size), long> _lastUsed = new();
    private long _frame = 2;
    private readonly string? _regular;
    private readonly string? _bold;
    private byte[] _utf8 = new byte[256];

    /// <summary>False when the system font is missing and raylib's own font stands in.</summary>
    public bool UsingSystemFont => _regular is not null;

    public RaylibFonts(string regularPath = RegularPath, string boldPath = BoldPath)
    {
        _regular = File.Exists(regularPath) ? regularPath : null;
        _bold = File.Exists(boldPath) ? boldPath : _regular;
        if (_regular is null) return;
        foreach (var size in PreloadedSizes)
        {
            Load(FontWeight.Regular, size);
            Load(FontWeight.Bold, size);
        }
    }

    /// <summary>ASCII, Latin-1 and the typographic marks the app's texts use.</summary>
    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (var c = 32; c <= 126; c++) list.Add(c);
        for (var c = 160; c <= 255; c++) list.Add(c);
        list.AddRange(new[] { 0x20AC, 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x2713, 0x2190, 0x2192 });
        return list.ToArray();
    }

    private RL.Font? Load(FontWeight weight, int size)
    {
        var path = weight == FontWeight.Bold ? _bold : _regular;
        if (path is null) return null;
        var font = LoadFontEx(path, size, Codepoints, Codepoints.Length);
        if (!IsFontValid(font)) return null;
        // Drawn at its own size the filter does not matter; scaled, bilinear keeps edges smooth.
        SetTextureFilter(font.Texture, RL.TextureFilter.Bilinear);
        _loaded[(weight, size)] = font;
        return font;
    }

    /// <summary>The font to draw <paramref name="size"/> pixels with, and the spacing between glyphs.</summary>
    public RL.Font Pick(FontWeight weight, float size, out float spacing)
    {
        if (_regular is null)
        {
            spacing = MathF.Max(1f, size / 10f);
            return GetFontDefault();
        }
        spacing = 0f;
        var px = Math.Clamp((int)MathF.Round(size), 1, 512);
        var key = (weight, px);
        if (_loaded.TryGetValue(key, out var f)) { _lastUsed[key] = _frame; return f; }
        if ((_loaded.Count < MaxLoaded || Evict()) && Load(weight, px) is { } loaded) { _lastUsed[key] = _frame; return loaded; }
        return Nearest(weight, px);
    }

    /// <summary>How many font atlases are loaded now.</summary>
    public int LoadedCount => _loaded.Count;

    /// <summary>Whether a size is loaded (drawn crisp rather than scaled).</summary>
    public bool IsLoaded(FontWeight weight, int size) => _loaded.ContainsKey((weight, size));

    /// <summary>Called by the renderer once per frame drawn.</summary>
    public void EndFrame() => _frame++;

    private bool Evict()
    {
        (FontWeight, int)? oldest = null;
        var oldestFrame = long.MaxValue;
        foreach (var (key, used) in _lastUsed)
        {
            if (used >= _frame - 1 || Array.IndexOf(PreloadedSizes, key.size) >= 0) continue;
            if (used < oldestFrame) { oldestFrame = used; oldest = key; }
        }
        if (oldest is not { } k) return false;
        UnloadFont(_loaded[k]);
        _loaded.Remove(k);
        _lastUsed.Remove(k);
        return true;
    }

    private RL.Font Nearest(FontWeight weight, int px)
    {
        RL.Font? best = null;
        var bestScore = int.MaxValue;
        foreach (var ((w, s), font) in _loaded)
        {
            if (w != weight) continue;
            // Prefer scaling a larger atlas down over blowing a small one up.
            var score = s >= px ? s - px : (px - s) * 4;
            if (score < bestScore) { bestScore = score; best = font; }
        }
        return best ?? GetFontDefault();
    }

    public Vector2 Measure(ReadOnlySpan<char> text, float size, FontWeight weight)
    {
        if (text.IsEmpty || size <= 0) return new Vector2(0, MathF.Max(0, size));
        var font = Pick(weight, size, out var spacing);
        fixed (byte* p = Utf8(text)) return MeasureTextEx(font, (sbyte*)p, size, spacing);
    }

    public void Draw(string text, Vector2 topLeft, float size, FontWeight weight, RL.Color color)
    {
        if (string.IsNullOrEmpty(text) || size <= 0 || color.A == 0) return;
        var font = Pick(weight, size, out var spacing);
        // Whole-pixel positions keep glyphs as crisp as they were rasterised.
        var at = new Vector2(MathF.Round(topLeft.X), MathF.Round(topLeft.Y));
        fixed (byte* p = Utf8(text)) DrawTextEx(font, (sbyte*)p, at, size, spacing, color);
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
        foreach (var font in _loaded.Values) UnloadFont(font);
        _loaded.Clear();
        _lastUsed.Clear();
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
