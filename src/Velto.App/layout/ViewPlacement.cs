using System.Numerics;
using Velto.Engine;

namespace Velto.App.Layout;

/// <summary>Brings a view that waits off-screen in the scene to its place.</summary>
public static class ViewPlacement
{
    /// <summary>
    /// Moves the view to its parent's origin. A UI rectangle goes to its anchor point (the
    /// centre of the parent as the scene lays warnings out), since a canvas's own origin is its corner.
    /// </summary>
    public static void ToOrigin(GameObject view)
    {
        if (view.transform is RectTransform rt) rt.anchoredPosition = Vector2.Zero;
        else view.transform.localPosition = Vector3.Zero;
    }
}
