using Velto.Engine;

namespace Velto.App.Games.CoinTango;

/// <summary>A dancer's points on stage: the number rises a little and fades to nothing over three seconds, then goes.</summary>
public class HitPoints : Component
{
    public const float FadeSeconds = 3f;
    public const float RiseUnits = 40f;

    public Label? points;
    private float _age;
    private float _startY;

    protected override void Start() => _startY = points?.Rect().anchoredPosition.Y ?? 0;

    protected override void Update()
    {
        if (points is null) return;
        _age += Time.deltaTime;
        var t = Math.Clamp(_age / FadeSeconds, 0f, 1f);
        points.color = points.color.WithAlpha(1f - t);
        var rt = points.Rect();
        rt.anchoredPosition = rt.anchoredPosition with { Y = _startY + RiseUnits * Ease.OutCubic(t) };
        if (t >= 1f) GameObject.Destroy(gameObject);
    }
}
