using System.Numerics;
using Velto.App.Art;
using Velto.Engine;

namespace Velto.App.Layout;

/// <summary>
/// The frame of a window over everything else: the dimmed backdrop across the screen and, in its
/// middle, the raised panel with its shadow, at <c>size</c> where the window holds it and smaller
/// where it does not. The caller fills the panel and shows or hides the backdrop.
/// </summary>
public static class ModalWindow
{
    /// <summary>The dimmed screen behind a window.</summary>
    public static readonly Color Backdrop = new(0.02f, 0.03f, 0.08f, 0.72f);

    public static (Image backdrop, Image panel) Build(Transform parent, Vector2 size)
    {
        var backdrop = UI.Panel(parent, "Window", Backdrop, radius: 0, border: false);
        var panel = UI.Panel(backdrop.transform, "Panel", Palette.PanelRaised);
        DropShadow.Under(panel);
        var rt = panel.Rect();
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f);
        rt.anchoredPosition = Vector2.Zero;
        panel.gameObject.AddComponent<WindowFit>().size = size;
        return (backdrop, panel);
    }
}
