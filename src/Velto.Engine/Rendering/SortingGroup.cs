namespace Velto.Engine;

/// <summary>
/// Makes every renderer below it (its own object included) sort as one unit at the group's layer
/// and order; inside the group they keep their own order. Groups nest: an inner group is one
/// member of the outer.
/// </summary>
public class SortingGroup : Component, IRenderItem
{
    private readonly List<(object item, int layer, int order, long seq)> _members = new();
    private bool _registered;
    private long _sequence;

    public int sortingLayerID { get; set; }
    public int sortingOrder { get; set; }
    public int sortingLayer => sortingLayerID;

    public string sortingLayerName
    {
        get => SortingLayer.IDToName(host, sortingLayerID);
        set => sortingLayerID = SortingLayer.NameToID(host, value);
    }

    protected internal override void OnEnable()
    {
        _sequence = RenderSequence.Next(host);
        if (!_registered) { host.AddRenderItem(this); _registered = true; }
    }

    protected internal override void OnDisable()
    {
        if (_registered) { host.RemoveRenderItem(this); _registered = false; }
    }

    bool IRenderItem.overlay => false;
    bool IRenderItem.visible => isActiveAndEnabled && (transform.parent is null || Enclosing(transform.parent) is null);
    void IRenderItem.Draw(RenderContext context) => DrawMembers(context);

    /// <summary>The nearest enabled group on this object or above it.</summary>
    internal static SortingGroup? Enclosing(Transform? from)
    {
        // Runs for every visible renderer each frame: index loops, so nothing is allocated.
        for (var t = from; t is not null; t = t.parent)
        {
            var list = t.gameObject.components;
            for (var i = 0; i < list.Count; i++)
                if (list[i] is SortingGroup { enabled: true, destroyed: false } g) return g;
        }
        return null;
    }

    /// <summary>The farthest enabled group on this object or above it.</summary>
    internal static SortingGroup? Outermost(Transform from)
    {
        SortingGroup? found = null;
        for (var t = from; t is not null; t = t.parent)
        {
            var list = t.gameObject.components;
            for (var i = 0; i < list.Count; i++)
                if (list[i] is SortingGroup { enabled: true, destroyed: false } g) { found = g; break; }
        }
        return found;
    }

    internal void DrawMembers(RenderContext ctx)
    {
        _members.Clear();
        Collect(gameObject, true);
        _members.Sort(static (a, b) =>
        {
            var c = a.layer.CompareTo(b.layer);
            if (c != 0) return c;
            c = a.order.CompareTo(b.order);
            return c != 0 ? c : a.seq.CompareTo(b.seq);
        });
        foreach (var (item, _, _, _) in _members)
        {
            try
            {
                if (item is Renderer r) r.DrawMasked(ctx);
                else ((SortingGroup)item).DrawMembers(ctx);
            }
            catch (Exception e) { host.log.Error($"Render :: {item.GetType().Name} in sorting group '{name}' failed to draw: {e}"); }
        }
    }

    private void Collect(GameObject go, bool self)
    {
        if (!go.activeInHierarchy) return;
        if (!self)
            foreach (var c in go.components)
                if (c is SortingGroup { enabled: true, destroyed: false } nested)
                {
                    _members.Add((nested, nested.sortingLayerID, nested.sortingOrder, nested._sequence));
                    return;
                }
        foreach (var c in go.components)
            if (c is Renderer r && r.isActiveAndEnabled && r.isRenderItem && r.drawable)
                _members.Add((r, r.sortingLayerID, r.sortingOrder, r.sequence));
        foreach (var child in go.transform.children) Collect(child.gameObject, false);
    }
}
