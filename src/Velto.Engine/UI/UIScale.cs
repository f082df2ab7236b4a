namespace Velto.Engine;

/// <summary>
/// The host's text scale: every label draws its text this many times its size. A label whose
/// rectangle cannot hold the grown text wraps it, then shrinks it until it fits, never below its
/// own size, so layouts made for 100 % hold at every scale; labels sized by their text (layout
/// groups, size fitters) grow with it, and the controls they sit in with them.
/// </summary>
public static class UIScale
{
    public const float Min = 0.75f;
    public const float Max = 2f;
    public const float Step = 0.25f;

    private static readonly HostLocal<float> Factor = new(() => 1f);

    /// <summary>The running host's scale, always a step between <see cref="Min"/> and <see cref="Max"/>.</summary>
    public static float factor
    {
        get => Factor.value;
        set => Factor.value = Clamp(value);
    }

    public static float FactorIn(EngineHost host) => Factor.In(host);

    /// <summary>The nearest step within the bounds; anything that is not a number is 100 %.</summary>
    public static float Clamp(float value)
    {
        if (!float.IsFinite(value)) return 1f;
        var stepped = MathF.Round(value / Step) * Step;
        return Math.Clamp(stepped, Min, Max);
    }
}
