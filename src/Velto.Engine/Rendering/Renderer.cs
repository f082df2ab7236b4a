using System.Numerics;

namespace Velto.Engine;

/// <summary>How a renderer reacts to sprite masks.</summary>
public enum SpriteMaskInteraction
{
    None,
    /// <summary>Drawn only inside the masks that affect it (clipped to them); without one it is not drawn.</summary>
    VisibleInsideMask,
    /// <summary>Drawn unclipped, but left out while it lies wholly inside a mask that affects it.</summary>
    VisibleOutsideMask,
}

/// <summary>
/// Base of everything drawn in the world. While enabled and active it is one of the host's render
/// items, ordered by sorting layer, then sorting order, then the order it was enabled in. Inside a
/// <see cref="SortingGroup"/> it is drawn by the group instead, and sorts as part of it.
/// </summary>
public abstract class Renderer : Component, IRenderItem
{
    private int _sortingLayerID;
    private bool _registered;
    internal long sequence;

    public int sortingOrder { get; set; }
    /// <summary>The sorting layer's rank (the same as <see cref="sortingLayerID"/>).</summary>
    public int sortingLayer => _sortingLayerID;
    public SpriteMaskInteraction maskInteraction { get; set; }

    public int sortingLayerID
    {
        get => _sortingLayerID;
        set => _sortingLayerID = value;
    }

    /// <summary>The layer by name; an unknown name logs a warning and keeps "Default".</summary>
    public string sortingLayerName
    {
        get => SortingLayer.IDToName(host, _sortingLayerID);
        set
        {
            if (!SortingLayer.Exists(host, value))
            {
                host.log.Warning($"{GetType().Name} :: '{name}' asks for unknown sorting layer '{value}', using Default");
                _sortingLayerID = 0;
                return;
            }
            _sortingLayerID = SortingLayer.NameToID(host, value);
        }
    }

    /// <summary>The world-space box this renderer covers (z of the object's position).</summary>
    public abstract Bounds bounds { get; }

    /// <summary>True when the renderer is on, has something to draw and lies in the main camera's view.</summary>
    public bool isVisible
    {
        get
        {
            if (!isActiveAndEnabled || !hasContent) return false;
            var cam = Camera.main;
            return cam is null || cam.viewRect.Overlaps(bounds.ToRect()) || bounds.size == Vector3.Zero && cam.viewRect.Contains(new Vector2(bounds.center.X, bounds.center.Y));
        }
    }

    /// <summary>Whether there is anything to draw now (a sprite set, points given…).</summary>
    protected abstract bool hasContent { get; }

    internal bool drawable => hasContent;

    /// <summary>Adds the renderer's commands in screen pixels; masks and clips are already applied.</summary>
    protected abstract void DrawRenderer(RenderContext context);

    /// <summary>Masks take part in the frame without drawing; they are not render items.</summary>
    internal virtual bool isRenderItem => true;

    protected internal sealed override void OnEnable()
    {
        sequence = RenderSequence.Next(host);
        if (isRenderItem && !_registered) { host.AddRenderItem(this); _registered = true; }
        OnRendererEnable();
    }

    protected internal sealed override void OnDisable()
    {
        if (_registered) { host.RemoveRenderItem(this); _registered = false; }
        OnRendererDisable();
    }

    protected virtual void OnRendererEnable() { }
    protected virtual void OnRendererDisable() { }

    // Render item -----------------------------------------------------------------------------

    bool IRenderItem.overlay => false;
    bool IRenderItem.visible => isActiveAndEnabled && hasContent && SortingGroup.Enclosing(transform) is null;
    void IRenderItem.Draw(RenderContext context) => DrawMasked(context);

    /// <summary>The layer and order this renderer sorts by: its outermost sorting group's, or its own.</summary>
    public (int layer, int order) effectiveSorting
    {
        get
        {
            var g = SortingGroup.Outermost(transform);
            return g is null ? (_sortingLayerID, sortingOrder) : (g.sortingLayerID, g.sortingOrder);
        }
    }

    /// <summary>
    /// Draws with mask interaction applied. Inside masks: the masks that affect the renderer are
    /// merged where they overlap, and the renderer is drawn once clipped to each merged rectangle,
    /// so two boards side by side each show their part and nothing between them.
    /// </summary>
    internal void DrawMasked(RenderContext ctx)
    {
        if (!hasContent) return;
        if (maskInteraction == SpriteMaskInteraction.None) { DrawRenderer(ctx); return; }
        var (layer, order) = effectiveSorting;
        var rects = SpriteMask.ScreenRectsAffecting(ctx, layer, order);
        if (maskInteraction == SpriteMaskInteraction.VisibleInsideMask)
        {
            foreach (var r in rects)
            {
                ctx.list.PushClip(r);
                DrawRenderer(ctx);
                ctx.list.PopClip();
            }
            return;
        }
        var own = ctx.WorldRectToScreen(bounds.ToRect());
        foreach (var r in rects)
            if (own.xMin >= r.xMin && own.xMax <= r.xMax && own.yMin >= r.yMin && own.yMax <= r.yMax) return;
        DrawRenderer(ctx);
    }
}

/// <summary>Order in which renderers were enabled, the last tie-break of drawing order.</summary>
internal static class RenderSequence
{
    private sealed class Counter { public long next; }
    private static readonly HostLocal<Counter> Counters = new(() => new Counter());
    public static long Next(EngineHost host) => Counters.In(host).next++;
}
