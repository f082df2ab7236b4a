namespace Velto.Engine;

/// <summary>Maps progress 0..1 to eased progress (0 at 0 and 1 at 1; some overshoot between).</summary>
public delegate float EaseFunction(float t);

/// <summary>The easing curves motion uses: arrivals ease out, loops ease in and out, pops overshoot.</summary>
public static class Ease
{
    public static readonly EaseFunction Linear = t => t;
    public static readonly EaseFunction InQuad = t => t * t;
    public static readonly EaseFunction OutQuad = t => 1 - (1 - t) * (1 - t);
    public static readonly EaseFunction InOutQuad = t => t < 0.5f ? 2 * t * t : 1 - MathF.Pow(-2 * t + 2, 2) / 2;
    public static readonly EaseFunction InCubic = t => t * t * t;
    public static readonly EaseFunction OutCubic = t => 1 - MathF.Pow(1 - t, 3);
    public static readonly EaseFunction InOutCubic = t => t < 0.5f ? 4 * t * t * t : 1 - MathF.Pow(-2 * t + 2, 3) / 2;
    public static readonly EaseFunction InSine = t => 1 - MathF.Cos(t * MathF.PI / 2);
    public static readonly EaseFunction OutSine = t => MathF.Sin(t * MathF.PI / 2);
    public static readonly EaseFunction InOutSine = t => -(MathF.Cos(MathF.PI * t) - 1) / 2;

    private const float Back = 1.70158f;
    public static readonly EaseFunction InBack = t => (Back + 1) * t * t * t - Back * t * t;
    /// <summary>Overshoots a little and settles: prize texts and buttons popping in.</summary>
    public static readonly EaseFunction OutBack = t => 1 + (Back + 1) * MathF.Pow(t - 1, 3) + Back * MathF.Pow(t - 1, 2);

    public static readonly EaseFunction OutBounce = t =>
    {
        const float n = 7.5625f, d = 2.75f;
        if (t < 1 / d) return n * t * t;
        if (t < 2 / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    };

    /// <summary>Back and forth around 0 with a fading swing, ending at 0: a shake.</summary>
    public static float Shake(float t, int swings = 4) => MathF.Sin(t * swings * 2 * MathF.PI) * (1 - t);

    /// <summary>Eased progress, with t clamped to 0..1 first.</summary>
    public static float Apply(EaseFunction? ease, float t) => (ease ?? Linear)(Math.Clamp(t, 0f, 1f));
}
