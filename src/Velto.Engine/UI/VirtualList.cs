using System.Numerics;

namespace Velto.Engine;

/// <summary>
/// A scroll view over any number of items where only the items in view (plus one spare) exist as
/// objects: they are made from <see cref="itemTemplate"/>, recycled as the view moves and handed
/// to <see cref="bind"/> with the index they now show. The cost of a frame does not grow with the
/// number of items. Items have one height, or heights from <see cref="itemHeightFunc"/> (read
/// once per item when it is added).
/// </summary>
public sealed class VirtualList : Component, ICanvasElement
{
    private readonly List<GameObject> _pool = new();
    private readonly List<int> _poolIndex = new();
    private readonly List<float> _tops = new() { 0f };
    private int _count;
    private bool _rebindAll;
    private bool _scrollToEnd;
    private Func<int, float>? _heightFunc;
    // Where the reader was at the last layout: at the end, or an item and the distance into it
    // at the view's top. When the view or the items change size it is put back there.
    private bool _placed, _wasAtEnd;
    private int _readIndex;
    private float _readOffset, _placedView, _placedContent;

    public ScrollRect? scrollRect;
    public Prefab? itemTemplate;
    /// <summary>Called with the index an item object now shows.</summary>
    public Action<int, GameObject>? bind;
    public float itemHeight = 40f;
    public float spacing;
    /// <summary>When the view is at the end, appending keeps it at the end (a chat log).</summary>
    public bool followEnd = true;

    /// <summary>Per-item heights; set before <see cref="SetCount"/> or <see cref="Append"/>.</summary>
    public Func<int, float>? itemHeightFunc
    {
        get => _heightFunc;
        set { _heightFunc = value; RebuildTops(); _rebindAll = true; }
    }

    public int count => _count;

    /// <summary>Item objects that currently show an item.</summary>
    public int liveItemCount
    {
        get { var n = 0; foreach (var i in _poolIndex) if (i >= 0) n++; return n; }
    }

    /// <summary>All item objects made so far (shown or parked).</summary>
    public IReadOnlyList<GameObject> itemObjects => _pool;

    public float contentHeight => _count == 0 ? 0f : Top(_count) - spacing;

    protected internal override void Awake() => scrollRect ??= GetComponent<ScrollRect>();

    /// <summary>Sets the number of items; every shown item is bound again.</summary>
    public void SetCount(int n)
    {
        _count = Math.Max(0, n);
        RebuildTops();
        _rebindAll = true;
        Refresh();
    }

    /// <summary>Adds items at the end; a view resting at the end follows them when <see cref="followEnd"/> is on.</summary>
    public void Append(int n = 1)
    {
        if (n <= 0) return;
        var atEnd = followEnd && IsAtEnd();
        for (var i = 0; i < n; i++)
        {
            _count++;
            if (_heightFunc is not null) _tops.Add(_tops[^1] + SafeHeight(_count - 1) + spacing);
        }
        if (atEnd) _scrollToEnd = true;
        Refresh();
    }

    /// <summary>Binds every shown item again (their data changed).</summary>
    public void Refresh()
    {
        _rebindAll = true;
        if (isActiveAndEnabled) Layout();
    }

    /// <summary>Binds one item again if it is shown.</summary>
    public void RefreshItem(int index)
    {
        var k = _poolIndex.IndexOf(index);
        if (k >= 0) Bind(index, _pool[k]);
    }

    public void ScrollToEnd()
    {
        _scrollToEnd = true;
        if (isActiveAndEnabled) Layout();
    }

    public void ScrollToTop() => ScrollToIndex(0);

    /// <summary>Scrolls so that an item's top is at the top of the view (as far as the content allows).</summary>
    public void ScrollToIndex(int index)
    {
        if (scrollRect?.content is null) return;
        UpdateContentSize();
        index = Math.Clamp(index, 0, Math.Max(0, _count - 1));
        ScrollToOffset(Top(index));
        _placed = false;
        Layout();
    }

    /// <summary>Scrolls so that a distance below the content's top is at the view's top (as far as the content allows).</summary>
    private void ScrollToOffset(float y)
    {
        if (scrollRect is null) return;
        var hidden = contentHeight - scrollRect.viewRect.rect.height;
        scrollRect.verticalNormalizedPosition = hidden <= 0 ? 1f : 1f - Math.Clamp(y / hidden, 0f, 1f);
    }

    /// <summary>The object showing an item, or null when the item is out of view.</summary>
    public GameObject? GetItem(int index)
    {
        var k = _poolIndex.IndexOf(index);
        return k >= 0 ? _pool[k] : null;
    }

    public bool IsAtEnd() => scrollRect is null || _count == 0 || scrollRect.verticalNormalizedPosition <= 0.001f;

    private float SafeHeight(int i)
    {
        if (_heightFunc is null) return itemHeight;
        try
        {
            var h = _heightFunc(i);
            return float.IsFinite(h) && h > 0 ? h : itemHeight;
        }
        catch (Exception e)
        {
            host.log.Error($"VirtualList :: height of item {i} failed on '{name}': {e.Message}");
            return itemHeight;
        }
    }

    private void RebuildTops()
    {
        _tops.Clear();
        _tops.Add(0f);
        if (_heightFunc is null) return;
        var y = 0f;
        for (var i = 0; i < _count; i++) { y += SafeHeight(i) + spacing; _tops.Add(y); }
    }

    private float Top(int i) => _heightFunc is null ? i * (itemHeight + spacing) : _tops[Math.Clamp(i, 0, _tops.Count - 1)];
    private float Height(int i) => _heightFunc is null ? itemHeight : _tops[i + 1] - _tops[i] - spacing;

    /// <summary>The item at a distance from the content's top.</summary>
    private int IndexAt(float y)
    {
        if (_count == 0) return 0;
        if (y <= 0) return 0;
        if (_heightFunc is null) return Math.Min(_count - 1, (int)(y / MathF.Max(0.0001f, itemHeight + spacing)));
        int lo = 0, hi = _count - 1;
        while (lo < hi)
        {
            var mid = (lo + hi + 1) / 2;
            if (_tops[mid] <= y) lo = mid; else hi = mid - 1;
        }
        return lo;
    }

    private void UpdateContentSize()
    {
        if (scrollRect?.content is not { } c) return;
        var h = contentHeight;
        if (c.anchorMin != new Vector2(0, 1) || c.anchorMax != new Vector2(1, 1) || c.pivot != new Vector2(0.5f, 1))
            c.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, c.anchoredPosition.Y), new Vector2(0, h));
        else if (c.sizeDelta.Y != h) c.sizeDelta = new Vector2(c.sizeDelta.X, h);
    }

    int ICanvasElement.canvasOrder => 20;
    void ICanvasElement.PreLayout() => UpdateContentSize();
    void ICanvasElement.PostLayout() => Layout();

    private readonly List<int> _wanted = new();

    /// <summary>Works out the items in view, recycles objects that left it and binds the ones that came in.</summary>
    private void Layout()
    {
        if (scrollRect?.content is not { } content || itemTemplate is null) return;
        UpdateContentSize();
        var view = scrollRect.viewRect;
        var resized = _placed && (MathF.Abs(view.rect.height - _placedView) > 0.01f || MathF.Abs(contentHeight - _placedContent) > 0.01f);
        if (_scrollToEnd || (resized && _wasAtEnd && followEnd))
        {
            _scrollToEnd = false;
            scrollRect.verticalNormalizedPosition = 0f;
        }
        else if (resized && !scrollRect.isDragging) ScrollToOffset(Top(_readIndex) + _readOffset);
        // The view's top and bottom as distances below the content's top.
        var top = content.InverseTransformPoint(view.TransformPoint(new Vector3(0, view.rect.yMax, 0))).Y;
        var bottom = content.InverseTransformPoint(view.TransformPoint(new Vector3(0, view.rect.yMin, 0))).Y;
        var fromTop = content.rect.yMax - top;
        var toBottom = content.rect.yMax - bottom;

        _wanted.Clear();
        _placed = true;
        _placedView = view.rect.height;
        _placedContent = contentHeight;
        _wasAtEnd = IsAtEnd();
        _readIndex = IndexAt(fromTop);
        _readOffset = fromTop - Top(_readIndex);
        if (_count > 0)
        {
            var first = IndexAt(fromTop);
            var last = IndexAt(toBottom);
            if (last < _count - 1 && Top(last + 1) < toBottom) last++;
            var n = Math.Min(_count, last - first + 2); // one spare beyond the view
            var start = Math.Max(0, Math.Min(first, _count - n));
            for (var i = start; i < start + n; i++) _wanted.Add(i);
        }

        // Keep objects that still show a wanted item, free the rest.
        for (var k = 0; k < _pool.Count; k++)
            if (_poolIndex[k] >= 0 && !_wanted.Contains(_poolIndex[k])) _poolIndex[k] = -1;
        foreach (var index in _wanted)
        {
            var k = _poolIndex.IndexOf(index);
            var fresh = k < 0;
            if (fresh)
            {
                k = _poolIndex.IndexOf(-1);
                if (k < 0)
                {
                    var go = host.Instantiate(itemTemplate, content);
                    if (go.transform is not RectTransform)
                    {
                        host.log.Error($"VirtualList :: template '{itemTemplate.name}' must build a UI object");
                        host.DestroyNow(go);
                        return;
                    }
                    _pool.Add(go);
                    _poolIndex.Add(-1);
                    k = _pool.Count - 1;
                }
                _poolIndex[k] = index;
            }
            var item = _pool[k];
            var rt = (RectTransform)item.transform;
            rt.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -Top(index)), new Vector2(0, Height(index)));
            if (!item.activeSelf) item.SetActive(true);
            if (fresh || _rebindAll) Bind(index, item);
        }
        for (var k = 0; k < _pool.Count; k++)
            if (_poolIndex[k] < 0 && _pool[k].activeSelf) _pool[k].SetActive(false);
        _rebindAll = false;
    }

    private void Bind(int index, GameObject item)
    {
        if (bind is null) return;
        try { bind(index, item); }
        catch (Exception e) { host.log.Error($"VirtualList :: binding item {index} failed on '{name}': {e}"); }
        LayoutRebuilder.ForceRebuildLayoutImmediate((RectTransform)item.transform);
    }
}
