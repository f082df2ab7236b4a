using SkiaSharp;
using Velto.Engine;

namespace Velto.App.Art;

/// <summary>The colours of every screen, in one place: a venue TV channel at night.</summary>
public static class Palette
{
    public static readonly Color background = Color.FromHex("#0B1026");
    public static readonly Color panel = Color.FromHex("#151C3B");
    public static readonly Color panelBorder = Color.FromHex("#2A3566");
    public static readonly Color panelRaised = Color.FromHex("#1E2850");
    public static readonly Color text = Color.FromHex("#F2F4FF");
    public static readonly Color textSecondary = Color.FromHex("#A9B1D6");
    public static readonly Color primary = Color.FromHex("#FF3D71");
    public static readonly Color primaryPressed = Color.FromHex("#D92E5F");
    public static readonly Color secondary = Color.FromHex("#3D8BFF");
    public static readonly Color success = Color.FromHex("#2EE59D");
    public static readonly Color warning = Color.FromHex("#FFB547");
    public static readonly Color error = Color.FromHex("#FF5A5A");
    public static readonly Color disabled = Color.FromHex("#4A5177");
    public static readonly Color disabledFill = Color.FromHex("#1A2145");
    public static readonly Color disabledText = Color.FromHex("#7C84A8");
    public static readonly Color gold = Color.FromHex("#FFD54A");
    /// <summary>The bingo board's four-corners pattern.</summary>
    public static readonly Color patternCorners = Color.FromHex("#009258");
    /// <summary>The bingo board's small-frame pattern.</summary>
    public static readonly Color patternFrame = Color.FromHex("#079ACA");
    /// <summary>The soft shadow under panels and buttons.</summary>
    public static readonly Color shadow = new(0, 0, 0, 0.45f);

    /// <summary>The nine win lines' colours, by line index: each line glows in its own colour.</summary>
    public static readonly IReadOnlyList<Color> winLines = new[]
    {
        gold, primary, secondary, success, warning,
        Color.FromHex("#B266FF"), Color.FromHex("#3DE0FF"), Color.FromHex("#B8F23D"), Color.FromHex("#FF6BD6"),
    };

    /// <summary>Corner radius of panels and buttons at 1280×720.</summary>
    public const float cornerRadius = 12f;

    /// <summary>These colours as the engine's UI builders and screen clearing take them.</summary>
    public static readonly UITheme theme = new()
    {
        background = background,
        panel = panel,
        panelBorder = panelBorder,
        panelRaised = panelRaised,
        text = text,
        textSecondary = textSecondary,
        primary = primary,
        secondary = secondary,
        shadow = shadow,
        selection = secondary.WithAlpha(0.45f),
    };

    public static SKColor ToSk(this Color c) => new(c.R8, c.G8, c.B8, c.A8);
}

/// <summary>The sizes text is drawn at (each is loaded as its own font atlas).</summary>
public static class TypeScale
{
    /// <summary>Fine print.</summary>
    public const float fine = 14;
    /// <summary>Body text and chat.</summary>
    public const float body = 18;
    /// <summary>Buttons and list items.</summary>
    public const float button = 24;
    public const float title = 32;
    /// <summary>Points and countdowns.</summary>
    public const float points = 56;
    public const float bigWin = 96;

    public static readonly float[] all = { fine, body, button, title, points, bigWin };
}
