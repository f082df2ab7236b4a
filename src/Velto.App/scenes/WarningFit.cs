using System.Numerics;
using Velto.Engine;

namespace Velto.App.Scenes;

/// <summary>
/// Grows a start warning's window with its text: a longer text (the location verdict near a state
/// line) pushes the title up and the buttons down instead of running over them.
/// </summary>
public sealed class WarningFit : Component
{
    /// <summary>The window's and the text's size, and the title's and the buttons' heights, for a text that fits.</summary>
    public const float Width = 680, Height = 340, TextWidth = 600, TextHeight = 120, TitleY = 115, ButtonsY = -105;

    public Label text = null!;
    public Label title = null!;
    public Button[] buttons = Array.Empty<Button>();

    private string? _fitted;

    protected override void LateUpdate()
    {
        if (_fitted == text.text) return;
        _fitted = text.text;
        var needed = Label.MeasureText(text.text, text.fontSize, TextWidth, text.bold, text.lineSpacing).Y;
        var extra = MathF.Max(0, MathF.Ceiling(needed) - TextHeight);
        this.Rect().sizeDelta = new Vector2(Width, Height + extra);
        text.Rect().sizeDelta = new Vector2(TextWidth, TextHeight + extra);
        title.Rect().anchoredPosition = new Vector2(0, TitleY + extra / 2);
        foreach (var b in buttons) b.Rect().anchoredPosition = new Vector2(b.Rect().anchoredPosition.X, ButtonsY - extra / 2);
    }
}
