using System.Numerics;
using Velto.Engine;

namespace Velto.App.Layout;

/// <summary>
/// Keeps a window at its designed size where there is room and narrows it (its content anchored
/// to its edges re-flows) on a screen too small for it, such as a phone held upright.
/// </summary>
public class WindowFit : Component
{
    public Vector2 size = new(900, 600);
    /// <summary>Room left free on each side of the parent.</summary>
    public float margin = 16f;

    protected override void LateUpdate() => Fit();

    public void Fit()
    {
        if (transform is not RectTransform rt || rt.parent is not RectTransform parent) return;
        var room = parent.rect.size - new Vector2(2 * margin);
        var fitted = Vector2.Max(Vector2.Zero, Vector2.Min(size, room));
        if (rt.sizeDelta != fitted) rt.sizeDelta = fitted;
    }
}
