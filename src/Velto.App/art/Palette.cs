using SkiaSharp;
using Velto.Engine;

namespace Velto.App.Art;

/// <summary>The colours of every screen, in one place: a venue TV channel at night.</summary>
public static class Palette
{
    public static readonly Color Background = Color.FromHex("#0B1026");
    public static readonly Color Panel = Color.FromHex("#151C3B");
    public static readonly Color PanelBorder = Color.FromHex("#2A3566");
    public static readonly Color PanelRaised = Color.FromHex("#1E2850");
    public static readonly Color Text = Color.FromHex("#F2F4FF");
    public static readonly Color TextSecondary = Color.FromHex("#A9B1D6");
    public static readonly Color Primary = Color.FromHex("#FF3D71");
    public static readonly Color PrimaryPressed = Color.FromHex("#D92E5F");
    public static readonly Color Secondary = Color.FromHex("#3D8BFF");
    public static readonly Color Success = Color.FromHex("#2EE59D");
    public static readonly Color Warning = Color.FromHex("#FFB547");
    public static readonly Color Error = Color.FromHex("#FF5A5A");
    public static readonly Color Disabled = Color.FromHex("#4A5177");
    public static readonly Color DisabledFill = Color.FromHex("#1A2145");
    public static readonly Color DisabledText = Color.FromHex("#7C84A8");
    public static readonly Color Gold = Color.FromHex("#FFD54A");
    /// <summary>The bingo board's four-corners pattern.</summary>
    public static readonly Color PatternCorners = Color.FromHex("#009258");
    /// <summary>The bingo board's small-frame pattern.</summary>
    public static readonly Color PatternFrame = Color.FromHex("#079ACA");
    /// <summary>The soft shadow under panels and buttons.</summary>
    public static readonly Color Shadow = new(0, 0, 0, 0.45f);

    /// <summary>The nine win lines' colours, by line index: each line glows in its own colour.</summary>
    public static readonly IReadOnlyList<Color> WinLines = new[]
    {
        Gold, Primary, Secondary, Success, Warning,
        Color.FromHex("#B266FF"), Color.FromHex("#3DE0FF"), Color.FromHex("#B8F23D"), Color.FromHex("#FF6BD6"),
    };

    /// <summary>Corner radius of panels and buttons at 1280×720.</summary>
    public const float CornerRadius = 12f;

    /// <summary>These colours as the engine's UI builders and screen clearing take them.</summary>
    public static readonly UITheme Theme = new()
    {
        background = Background,
        panel = Panel,
        panelBorder = PanelBorder,
        panelRaised = PanelRaised,
        text = Text,
        textSecondary = TextSecondary,
        primary = Primary,
        secondary = Secondary,
        shadow = Shadow,
        selection = Secondary.WithAlpha(0.45f),
        // White stands out on every button colour and differs from the gold ring of a chosen item.
        focusRing = Text,
    };

    public static SKColor ToSk(this Color c) => new(c.r8, c.g8, c.b8, c.a8);
}

/// <summary>The sizes text is drawn at (each is loaded as its own font atlas).</summary>
public static class TypeScale
{
    /// <summary>Fine print.</summary>
    public const float Fine = 14;
    /// <summary>Body text and chat.</summary>
    public const float Body = 18;
    /// <summary>Buttons and list items.</summary>
    public const float Button = 24;
    public const float Title = 32;
    /// <summary>Points and countdowns.</summary>
    public const float Points = 56;
    public const float BigWin = 96;

    public static readonly float[] All = { Fine, Body, Button, Title, Points, BigWin };
}
