using System.Numerics;
using System.Text;

namespace Velto.Engine;

/// <summary>A clock moved by hand: the headless host advances it a fixed step per frame.</summary>
public sealed class ManualClock : IClock
{
    public double seconds { get; private set; }
    public DateTime startUtc { get; set; } = new(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);
    public DateTime utcNow => startUtc.AddSeconds(seconds);
    public void Advance(double seconds) => this.seconds += seconds;
}

/// <summary>A window that tests resize, focus, minimise and close by setting its fields.</summary>
public sealed class NullWindow : IWindow, IResizableWindow
{
    public int width { get; set; }
    public int height { get; set; }
    public bool closeRequested { get; set; }
    public bool focused { get; set; } = true;
    public bool minimized { get; set; }
    public NullWindow(int width = 1280, int height = 720) { this.width = width; this.height = height; }
    public void Resize(int width, int height) => (this.width, this.height) = (width, height);
}

/// <summary>Input that tests set directly.</summary>
public sealed class ScriptedInput : IInputDevice, IClipboard
{
    public Vector2 mousePosition;
    public readonly bool[] buttons = new bool[3];
    private float _wheel;
    private readonly List<KeyPress> _keys = new();
    private readonly System.Text.StringBuilder _chars = new();
    public string clipboard = "";

    public void Poll(InputFrame into)
    {
        into.mousePosition = mousePosition;
        Array.Copy(buttons, into.buttons, 3);
        into.wheel = _wheel;
        into.keys.AddRange(_keys);
        into.chars.Append(_chars);
        _wheel = 0; _keys.Clear(); _chars.Clear();
    }

    public void Press(Key key, bool ctrl = false, bool shift = false) => _keys.Add(new KeyPress(key, ctrl, shift));
    public void Type(string text) => _chars.Append(text);
    public void Scroll(float amount) => _wheel += amount;
    public string GetText() => clipboard;
    public void SetText(string text) => clipboard = text;
}

public sealed class NullRenderer : IRenderer
{
    public int framesRendered;
    public DrawList? last;
    public void Render(DrawList list) { framesRendered++; last = list; }
}

/// <summary>
/// Text metrics without a font: each character is 0.55 em wide (0.6 in bold), a space 0.3, a
/// wide character (CJK, emoji) a whole em; joiners and variation selectors take no room. Good
/// enough for layout in tests; the window backend measures with the real fonts.
/// </summary>
public sealed class ApproximateFontMetrics : IFontMetrics
{
    public Vector2 Measure(ReadOnlySpan<char> text, float size, FontWeight weight = FontWeight.Regular)
    {
        var w = 0f;
        foreach (var rune in text.EnumerateRunes())
        {
            var cp = rune.Value;
            if (cp is 0x200B or 0x200C or 0x200D or 0xFEFF or >= 0xFE00 and <= 0xFE0F) continue;
            w += Rune.IsWhiteSpace(rune) ? size * 0.3f : IsWide(cp) ? size : size * (weight == FontWeight.Bold ? 0.6f : 0.55f);
        }
        return new Vector2(w, LineHeight(size));
    }

    private static bool IsWide(int cp) =>
        cp is >= 0x1100 and <= 0x115F or >= 0x2E80 and <= 0xA4CF or >= 0xAC00 and <= 0xD7A3 or >= 0xF900 and <= 0xFAFF
            or >= 0xFF00 and <= 0xFF60 or >= 0x1F300 and <= 0x1FAFF or >= 0x20000 and <= 0x3FFFD;

    public float LineHeight(float size) => size * 1.2f;
}

/// <summary>Textures that only know their size (read from the PNG or JPEG header).</summary>
public sealed class HeadlessTextureFactory : ITextureFactory
{
    private int _next;

    public Texture FromImageBytes(ReadOnlySpan<byte> bytes)
    {
        var (w, h) = ImageHeader.ReadSize(bytes);
        return new Texture(++_next, w, h);
    }

    public Texture FromPixels(int width, int height, ReadOnlySpan<byte> rgba) => new(++_next, width, height);

    public void Update(Texture texture, ReadOnlySpan<byte> rgba) { }

    public void Release(Texture texture) { }
}

public sealed class NullUrlOpener : IUrlOpener
{
    public readonly List<string> opened = new();
    /// <summary>False makes every address fail to open, as on a desktop without a browser.</summary>
    public bool opens = true;
    public bool Open(string url) { opened.Add(url); return opens; }
}

/// <summary>Reads the pixel size from PNG and JPEG headers without decoding.</summary>
public static class ImageHeader
{
    public static (int width, int height) ReadSize(ReadOnlySpan<byte> b)
    {
        if (b.Length >= 24 && b[0] == 0x89 && b[1] == 'P' && b[2] == 'N' && b[3] == 'G')
            return (ReadBE32(b[16..]), ReadBE32(b[20..]));
        if (b.Length >= 4 && b[0] == 0xFF && b[1] == 0xD8)
        {
            var i = 2;
            while (i + 9 < b.Length)
            {
                if (b[i] != 0xFF) { i++; continue; }
                var marker = b[i + 1];
                if (marker is >= 0xC0 and <= 0xCF && marker != 0xC4 && marker != 0xC8 && marker != 0xCC)
                    return ((b[i + 7] << 8) | b[i + 8], (b[i + 5] << 8) | b[i + 6]);
                var len = (b[i + 2] << 8) | b[i + 3];
                if (len < 2) break;
                i += 2 + len;
            }
        }
        return (0, 0);

        static int ReadBE32(ReadOnlySpan<byte> s)
        {
            var v = (s[0] << 24) | (s[1] << 16) | (s[2] << 8) | s[3];
            return v is > 0 and < 65536 ? v : 0;
        }
    }
}
