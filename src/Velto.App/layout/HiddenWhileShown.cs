using Velto.Engine;

namespace Velto.App.Layout;

/// <summary>Draws its object's pictures and texts only while <see cref="other"/> is not shown: a hint that gives way to what it stands in for.</summary>
public sealed class HiddenWhileShown : Component
{
    public GameObject? other;
    private bool? _shown;

    protected override void LateUpdate()
    {
        var show = other is not { activeInHierarchy: true };
        if (show == _shown) return;
        _shown = show;
        foreach (var g in GetComponentsInChildren<Graphic>(includeInactive: true)) g.enabled = show;
    }
}
