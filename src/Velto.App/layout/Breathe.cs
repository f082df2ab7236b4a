using Velto.Engine;

namespace Velto.App.Layout;

/// <summary>Lets a glow swell and fade slowly (an in-out loop), for a living background; with reduced motion it holds halfway.</summary>
public sealed class Breathe : Component
{
    public float period = 6f;
    public float minAlpha = 0.10f;
    public float maxAlpha = 0.22f;
    public float phase;
    private Graphic? _graphic;

    protected override void Awake() => _graphic = gameObject.GetComponent<Graphic>();

    protected override void Update()
    {
        if (_graphic is null) return;
        var t = (float)((host.time.unscaledTime / period + phase) % 1.0);
        var k = Motion.reduced ? 0.5f : 0.5f - 0.5f * MathF.Cos(t * 2f * MathF.PI);
        _graphic.color = _graphic.color.WithAlpha(minAlpha + (maxAlpha - minAlpha) * k);
    }
}
