using System.Numerics;
using Velto.Engine;

namespace Velto.App.Layout;

/// <summary>
/// The row of buttons along a dialog's bottom edge, sharing its width. Every dialog adds its
/// buttons in the same order, the main one last, so it always sits at the right.
/// </summary>
public static class DialogButtons
{
    public const float Height = 56;

    /// <summary>An empty row <paramref name="width"/> wide (narrower when the dialog is) for the dialog's buttons.</summary>
    public static Transform Row(Transform dialog, float width)
    {
        var row = UI.Create("Buttons", dialog);
        row.Rect().Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 24), new Vector2(width, Height));
        var group = row.AddComponent<HorizontalLayoutGroup>();
        group.spacing = 20;
        group.childControlWidth = group.childControlHeight = true;
        group.childForceExpandWidth = group.childForceExpandHeight = true;
        var fit = row.AddComponent<WindowFit>();
        fit.size = new Vector2(width, Height);
        fit.margin = 24;
        return row.transform;
    }
}
