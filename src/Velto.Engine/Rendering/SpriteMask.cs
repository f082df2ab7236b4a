using System.Numerics;

namespace Velto.Engine;

/// <summary>
/// A rectangular mask: the box of its sprite (or of <see cref="rect"/>) on screen. Renderers set to
/// show inside or outside masks react to every enabled mask whose range covers their sorting; a mask
/// without a custom range covers all. The mask itself draws nothing.
/// </summary>
public class SpriteMask : Renderer
{
    private sealed class Registry { public readonly List<SpriteMask> masks = new(); }
    private static readonly HostLocal<Registry> Masks = new(() => new Registry());

    public Sprite? sprite { get; set; }
    /// <summary>An explicit rectangle in local units; when set it is used instead of the sprite.</summary>
    public Rect? rect { get; set; }

    /// <summary>With a custom range the mask affects only renderers sorted after back and up to front.</summary>
    public bool isCustomRangeActive { get; set; }
    public int frontSortingOrder { get; set; }
    public int backSortingOrder { get; set; }
    public int frontSortingLayerID { get; set; }
    public int backSortingLayerID { get; set; }

    internal override bool isRenderItem => false;
    protected override bool hasContent => sprite is not null || rect is not null;

    public Rect localRect => rect ?? sprite?.localBounds ?? default;

    public override Bounds bounds => hasContent ? BoundsMath.Transform(transform, localRect) : new Bounds(transform.position, Vector3.Zero);

    /// <summary>Whether a renderer sorted at this layer and order is affected: in (back, front] when the range is on.</summary>
    public bool Affects(int layer, int order)
    {
        if (!isCustomRangeActive) return true;
        var afterBack = layer > backSortingLayerID || layer == backSortingLayerID && order > backSortingOrder;
        var upToFront = layer < frontSortingLayerID || layer == frontSortingLayerID && order <= frontSortingOrder;
        return afterBack && upToFront;
    }

    protected override void OnRendererEnable() => Masks.In(host).masks.Add(this);
    protected override void OnRendererDisable() => Masks.In(host).masks.Remove(this);

    protected override void DrawRenderer(RenderContext context) { }

    /// <summary>
    /// Screen rectangles of the masks affecting a sorting position; masks that overlap are merged
    /// into their common bounding rectangle, so the result never overlaps itself.
    /// </summary>
    internal static List<Rect> ScreenRectsAffecting(RenderContext ctx, int layer, int order)
    {
        var result = new List<Rect>();
        foreach (var m in Masks.In(ctx.host).masks)
        {
            if (!m.isActiveAndEnabled || !m.hasContent || !m.Affects(layer, order)) continue;
            var r = ctx.WorldRectToScreen(m.bounds.ToRect());
            if (r.width <= 0 || r.height <= 0) continue;
            result.Add(r);
        }
        for (var merged = true; merged && result.Count > 1;)
        {
            merged = false;
            for (var i = 0; i < result.Count && !merged; i++)
                for (var j = i + 1; j < result.Count; j++)
                {
                    if (!result[i].Overlaps(result[j])) continue;
                    result[i] = result[i].Encapsulate(result[j]);
                    result.RemoveAt(j);
                    merged = true;
                    break;
                }
        }
        return result;
    }
}
