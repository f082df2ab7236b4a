using System.Numerics;

namespace Velto.Engine;

/// <summary>Interpolation of the value kinds animations and tweens move.</summary>
public static class Tween
{
    public static float Lerp(float a, float b, float t) => a + (b - a) * t;
    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => a + (b - a) * t;
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * t;

    /// <summary>Colour blend without clamping, so overshooting eases stay smooth (channels are clamped when drawn).</summary>
    public static Color Lerp(Color a, Color b, float t) =>
        new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);

    /// <summary>Eased value between two ends at progress t (0..1).</summary>
    public static float Eased(float a, float b, float t, EaseFunction? ease) => Lerp(a, b, Ease.Apply(ease, t));
}
