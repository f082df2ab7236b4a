/*
 * Holds the registered render items and, on each Build, empties the draw list, sorts the visible
 * items and lets them add their commands. The host's systems render after the items, so their
 * commands land on top, even over overlays.
 */
namespace Velto.Engine;

/// <summary>Builds the frame's draw list from the host's render items, in drawing order.</summary>
internal sealed class RenderPipeline
{
    private readonly EngineHost _host;
    private readonly List<(IRenderItem item, long index)> _items = new();
    private readonly List<(IRenderItem item, long index)> _sorted = new();
    private long _nextIndex;

    public RenderPipeline(EngineHost host) => _host = host;

    /// <summary>
    /// The index only grows, so an item removed and added again goes behind its equals.
    /// </summary>
    public void Add(IRenderItem item) => _items.Add((item, _nextIndex++));

    public void Remove(IRenderItem item)
    {
        for (var i = 0; i < _items.Count; i++)
            if (ReferenceEquals(_items[i].item, item)) { _items.RemoveAt(i); return; }
    }

    public int count => _items.Count;

    public void Build(RenderContext ctx)
    {
        var cam = Camera.main;
        // Set before anything draws, because the context converts world points through this
        // camera.
        ctx.camera = cam;
        ctx.list.Clear();
        ctx.list.background = cam?.backgroundColor ?? UITheme.Of(_host).background;
        _sorted.Clear();
        foreach (var e in _items) if (e.item.visible) _sorted.Add(e);
        // List.Sort is not stable; the index settles ties so equal items keep one order from frame
        // to frame.
        _sorted.Sort(static (a, b) =>
        {
            var c = a.item.overlay.CompareTo(b.item.overlay);
            if (c != 0) return c;
            c = a.item.sortingLayer.CompareTo(b.item.sortingLayer);
            if (c != 0) return c;
            c = a.item.sortingOrder.CompareTo(b.item.sortingOrder);
            return c != 0 ? c : a.index.CompareTo(b.index);
        });
        foreach (var (item, _) in _sorted)
        {
            // A failing item is logged and the rest still draw; commands it had already added
            // stay.
            try { item.Draw(ctx); }
            catch (Exception e) { _host.log.Error($"Render :: {item.GetType().Name} failed to draw: {e}"); }
        }
        foreach (var s in _host.systems) s.Render(ctx);
        while (ctx.list.currentClip is not null) ctx.list.PopClip();
        ctx.list.End3D();
    }
}
