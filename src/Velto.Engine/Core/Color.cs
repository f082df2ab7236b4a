/*
 * Represents a colour as four floats and converts it to and from text and bytes. TryParse checks
 * its fixed names and hands other text to TryParseHex, which FromHex also calls, turning failure
 * into an exception. The arithmetic does not clamp channels, so they can pass 1; the byte
 * properties clamp, and ToHex is built on them.
 */
using System.Globalization;

namespace Velto.Engine;

/// <summary>An RGBA colour with float channels in 0..1.</summary>
public readonly record struct Color(float r, float g, float b, float a = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(1, 0, 0);
    public static readonly Color Green = new(0, 1, 0);
    public static readonly Color Blue = new(0, 0, 1);
    public static readonly Color Yellow = new(1, 0.92f, 0.016f);
    public static readonly Color Grey = new(0.5f, 0.5f, 0.5f);
    /// <summary>
    /// Static fields initialise in textual order, so this must stay below Grey or it would copy an
    /// all-zero colour.
    /// </summary>
    public static readonly Color Gray = Grey;

    /// <summary>Parses "#RRGGBB", "#RRGGBBAA" or "RRGGBB".</summary>
    public static Color FromHex(string hex)
    {
        if (!TryParseHex(hex, out var c)) throw new FormatException($"Not a colour: '{hex}'");
        return c;
    }

    public static bool TryParseHex(string? hex, out Color color)
    {
        // A failed parse leaves white in the out parameter.
        color = White;
        if (string.IsNullOrEmpty(hex)) return false;
        var s = hex[0] == '#' ? hex[1..] : hex;
        if (s.Length != 6 && s.Length != 8) return false;
        if (!uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v)) return false;
        // Six digits carry no alpha, so FF is appended: FF8000 becomes FF8000FF, opaque.
        if (s.Length == 6) v = (v << 8) | 0xFF;
        color = new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }

    /// <summary>Named colours accepted by rich-text tags, as well as hex.</summary>
    public static bool TryParse(string? text, out Color color)
    {
        // Null matches no name and comes back false from TryParseHex.
        switch (text?.Trim().ToLowerInvariant())
        {
            case "white": color = White; return true;
            case "black": color = Black; return true;
            case "red": color = Red; return true;
            case "green": color = Green; return true;
            case "blue": color = Blue; return true;
            case "yellow": color = Yellow; return true;
            case "grey": case "gray": color = Grey; return true;
            case "orange": color = new Color(1f, 0.647f, 0f); return true;
            case "purple": color = new Color(0.627f, 0.125f, 0.941f); return true;
            case "clear": color = Clear; return true;
            default: return TryParseHex(text?.Trim(), out color);
        }
    }

    public Color WithAlpha(float alpha) => this with { a = alpha };

    public static Color Lerp(Color x, Color y, float t)
    {
        // Stops extrapolation: a t of 1.5 acts as 1.
        t = Math.Clamp(t, 0f, 1f);
        return new Color(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);
    }

    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);
    /// <summary>
    /// Scaling by a number keeps alpha, while multiplying by a colour scales it too.
    /// </summary>
    public static Color operator *(Color x, float k) => new(x.r * k, x.g * k, x.b * k, x.a);

    /// <summary>
    /// Rounds to the nearest step: 0.5 gives 127.5, then 128; a channel of 1.2 gives 306, held to
    /// 255.
    /// </summary>
    public byte r8 => (byte)Math.Clamp((int)MathF.Round(r * 255f), 0, 255);
    public byte g8 => (byte)Math.Clamp((int)MathF.Round(g * 255f), 0, 255);
    public byte b8 => (byte)Math.Clamp((int)MathF.Round(b * 255f), 0, 255);
    public byte a8 => (byte)Math.Clamp((int)MathF.Round(a * 255f), 0, 255);

    public string ToHex() => $"#{r8:X2}{g8:X2}{b8:X2}{a8:X2}";
}
