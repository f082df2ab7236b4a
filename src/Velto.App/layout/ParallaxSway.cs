using System.Numerics;
using Velto.Engine;

namespace Velto.App.Layout;

/// <summary>
/// Sways a background layer slowly from side to side about where it was placed; layers nearer
/// the viewer get a wider sway, so the scene reads as seen from a gently moving dock. With reduced
/// motion the layer rests where it was placed.
/// </summary>
public sealed class ParallaxSway : Component
{
    /// <summary>Half the sway, in world units.</summary>
    public float amplitude = 0.2f;
    /// <summary>Seconds for one sway there and back.</summary>
    public float period = 48f;
    private Vector3 _rest;

    protected override void Awake() => _rest = transform.localPosition;

    protected override void Update()
    {
        if (Motion.reduced)
        {
            if (transform.localPosition != _rest) transform.localPosition = _rest;
            return;
        }
        var t = (float)(host.time.time / period % 1.0);
        transform.localPosition = _rest + new Vector3(amplitude * MathF.Sin(t * 2f * MathF.PI), 0, 0);
    }
}
