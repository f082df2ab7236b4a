using Velto.Engine;

namespace Velto.App.Games.Longship;

/// <summary>One of the four runestones of the pick bonus, carrying a letter of the bonus word.</summary>
public class VARNsymbol : Component
{
    public const string GrowState = "grow";
    public const string HideDown = "varn_hide_down";
    public const string HideUp = "varn_hide_up";

    public Animator? animator;
    /// <summary>"v", "a", "r" or "n".</summary>
    public string symbolName = "";

    public static string SelectedState(string letter) => "varn_" + letter + "_selected";

    public static string IdleState(string letter) => "freeplay_boardspot_idle_" + letter;

    public void Selected() => animator?.Play(SelectedState(symbolName), 0, 0f);

    public void StopAnimation() => animator?.Play(IdleState(symbolName), 0, 0f);

    /// <summary>"v" and "r" sink, "a" and "n" rise.</summary>
    public void Hide() => animator?.Play(symbolName is "v" or "r" ? HideDown : HideUp, 0, 0f);

    public void Grow() => animator?.Play(GrowState, 0, 0f);
}
