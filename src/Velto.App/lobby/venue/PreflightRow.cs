using System.Numerics;
using Velto.App.Art;
using Velto.Engine;

namespace Velto.App.Lobby;

/// <summary>What a pre-flight check found: still asking, all good, or something staff must see to.</summary>
public enum PreflightState { Checking, Green, Red }

/// <summary>One line of the pre-flight page: a coloured light, the check's name and what it found (and, when red, what to do).</summary>
public class PreflightRow : Component
{
    public const string CheckingText = "Checking…";

    public const float WideHeight = 46f;
    public const float UprightHeight = 74f;

    public Image? light;
    public LayoutElement? element;
    public Label? title;
    public Label? detail;
    public PreflightState state;

    public void Set(PreflightState to, string text)
    {
        state = to;
        if (light is not null) light.color = to switch { PreflightState.Green => Palette.Success, PreflightState.Red => Palette.Error, _ => Palette.Warning };
        if (detail is not null)
        {
            detail.text = text;
            detail.color = to == PreflightState.Red ? Palette.Text : Palette.TextSecondary;
        }
    }

    public string text => detail?.text ?? "";

    /// <summary>Title and finding side by side where there is room, the finding under the title upright.</summary>
    public void Lay(bool portrait)
    {
        if (element is not null) element.preferredHeight = portrait ? UprightHeight : WideHeight;
        light?.Rect().Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 0.5f), new Vector2(12, -(portrait ? 18 : WideHeight / 2)), new Vector2(18, 18));
        if (portrait)
        {
            title?.Rect().Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 1), new Vector2(40, -4), new Vector2(-48, 28));
            detail?.Rect().Stretch(40, 4, 10, 32);
            return;
        }
        title?.Rect().Set(new Vector2(0, 0), new Vector2(0.24f, 1), new Vector2(0, 0.5f), new Vector2(40, 0), new Vector2(-40, 0));
        detail?.Rect().Set(new Vector2(0.24f, 0), new Vector2(1, 1), new Vector2(0, 0.5f), new Vector2(8, 0), new Vector2(-16, -4));
    }
}
