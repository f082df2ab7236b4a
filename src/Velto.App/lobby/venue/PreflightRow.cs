using Velto.App.Art;
using Velto.Engine;

namespace Velto.App.Lobby;

/// <summary>What a pre-flight check found: still asking, all good, or something staff must see to.</summary>
public enum PreflightState { Checking, Green, Red }

/// <summary>One line of the pre-flight page: a coloured light, the check's name and what it found (and, when red, what to do).</summary>
public class PreflightRow : Component
{
    public const string CheckingText = "Checking…";

    public Image? light;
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
}
