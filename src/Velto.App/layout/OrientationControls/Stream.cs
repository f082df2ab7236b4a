using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Velto.App.Media;
using Velto.Engine;

namespace OrientationControls;

/// <summary>
/// In portrait, makes the TV area as wide as the screen. A TV area in the world (with a
/// <see cref="SnapToCamera.Self"/> on its object) is scaled; a TV area on a canvas gets the
/// canvas's width less <see cref="portraitMargin"/> on each side, in 16:9, and no taller than
/// <see cref="portraitMaxHeight"/> (it then narrows to keep its shape). Once it is as wide as
/// the screen repeating changes nothing. Landscape leaves it as it is.
/// </summary>
public class Stream : Component
{
    public const float Aspect = 16f / 9f;

    /// <summary>The stream player whose picture this area shows.</summary>
    [SuppressMessage("Style", "IDE1006", Justification = "Named as the rest of the system knows it")]
    public IStreamPlayer? Source;

    public float portraitMargin = 8f;
    public float portraitMaxHeight = float.PositiveInfinity;

    public override void Portrait()
    {
        if (GetComponent<SnapToCamera>() is { Self: { } self })
        {
            transform.localScale *= ScreenWidthOver(self);
            return;
        }
        if (transform is not RectTransform rt || rt.parent is not RectTransform parent) return;
        var width = MathF.Max(0, parent.rect.width - 2 * portraitMargin);
        var height = width / Aspect;
        if (height > portraitMaxHeight)
        {
            height = MathF.Max(0, portraitMaxHeight);
            width = height * Aspect;
        }
        rt.sizeDelta = new Vector2(width, height);
    }
}
