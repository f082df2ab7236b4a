using System.Globalization;
using Velto.App.Core;
using Velto.Engine;

namespace Velto.App.Settings;

/// <summary>
/// The player's display preferences, kept in the preference store and handed to the engine's
/// switches: reduced motion and the UI scale. A stored value that is no step of the scale (a
/// hand-edited or damaged file) is logged, replaced by the nearest step and written back.
/// </summary>
public static class DisplayPreferences
{
    public const int DefaultPercent = 100;
    public static int MinPercent => Percent(UIScale.Min);
    public static int MaxPercent => Percent(UIScale.Max);
    public static int StepPercent => Percent(UIScale.Step);

    /// <summary>Reads the stored preferences into the host's switches (at start).</summary>
    public static void Apply(EngineHost host)
    {
        var prefs = host.prefs;
        using var _ = host.Enter();
        Motion.reduced = prefs.GetInt(PreferenceKeys.ReducedMotion, 0) == 1;
        var stored = prefs.GetInt(PreferenceKeys.UIScale, int.MinValue);
        if (stored == int.MinValue)
        {
            if (prefs.HasKey(PreferenceKeys.UIScale))
            {
                host.log.Warning($"DisplayPreferences :: stored UI scale '{prefs.GetString(PreferenceKeys.UIScale)}' is not a number; {DefaultPercent} % instead");
                prefs.SetInt(PreferenceKeys.UIScale, DefaultPercent);
            }
            UIScale.factor = 1f;
            return;
        }
        var kept = Percent(UIScale.Clamp(stored / 100f));
        if (kept != stored)
        {
            host.log.Warning($"DisplayPreferences :: stored UI scale {stored.ToString(CultureInfo.InvariantCulture)} % is not a step from {MinPercent} to {MaxPercent} %; {kept.ToString(CultureInfo.InvariantCulture)} % instead");
            prefs.SetInt(PreferenceKeys.UIScale, kept);
        }
        UIScale.factor = kept / 100f;
    }

    public static bool ReducedMotion(EngineHost host) => Motion.ReducedIn(host);

    public static void SetReducedMotion(EngineHost host, bool on)
    {
        host.prefs.SetInt(PreferenceKeys.ReducedMotion, on ? 1 : 0);
        using var _ = host.Enter();
        Motion.reduced = on;
    }

    /// <summary>The UI scale in percent.</summary>
    public static int ScalePercent(EngineHost host) => Percent(UIScale.FactorIn(host));

    /// <summary>Keeps and applies a UI scale (the nearest step within the bounds); returns the percent kept.</summary>
    public static int SetScalePercent(EngineHost host, int percent)
    {
        var kept = Percent(UIScale.Clamp(percent / 100f));
        host.prefs.SetInt(PreferenceKeys.UIScale, kept);
        using var _ = host.Enter();
        UIScale.factor = kept / 100f;
        return kept;
    }

    private static int Percent(float factor) => (int)MathF.Round(factor * 100f);
}
