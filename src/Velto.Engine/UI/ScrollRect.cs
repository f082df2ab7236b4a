using System.Numerics;

namespace Velto.Engine;

/// <summary>
/// Scrolls a content rectangle inside a clipping viewport by wheel and drag. Normalised positions
/// run from 0 to 1: vertically 1 is the top and 0 the bottom, horizontally 0 is the left edge.
/// Content never leaves the viewport's edges (elastic movement is clamped like
/// <see cref="MovementType.Clamped"/>).
/// </summary>
public class ScrollRect : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler, ICanvasElement
{
    public enum MovementType { Unrestricted, Elastic, Clamped }

    /// <summary>Whether a scrollbar shows always, or only while there is something to scroll.</summary>
    public enum ScrollbarVisibility { Permanent, AutoHide }

    private Scrollbar? _hBar, _vBar;
    private Vector2 _dragStartPointer, _dragStartContent;
    private bool _dragging, _syncing;
    private Vector2 _lastNormalized = new(float.NaN);
    private Vector2 _velocity, _prevContent;
    private long _inertiaFrame = -1;

    public RectTransform? content;
    /// <summary>The clipping rectangle; the scroll rect's own when not set.</summary>
    public RectTransform? viewport;
    public bool horizontal = true;
    public bool vertical = true;
    public MovementType movementType = MovementType.Elastic;
    /// <summary>Canvas units moved per wheel notch.</summary>
    public float scrollSensitivity = 40f;
    /// <summary>Whether a flung list keeps moving after the finger lifts.</summary>
    public bool inertia = true;
    /// <summary>Share of the speed left after one second of coasting.</summary>
    public float decelerationRate = 0.135f;
    public UIEvent<Vector2> onValueChanged { get; set; } = new();
    public ScrollbarVisibility horizontalScrollbarVisibility = ScrollbarVisibility.Permanent;
    public ScrollbarVisibility verticalScrollbarVisibility = ScrollbarVisibility.Permanent;

    public Scrollbar? horizontalScrollbar
    {
        get => _hBar;
        set { _hBar?.onValueChanged.RemoveListener(OnHBar); _hBar = value; _hBar?.onValueChanged.AddListener(OnHBar); Sync(); }
    }

    public Scrollbar? verticalScrollbar
    {
        get => _vBar;
        set { _vBar?.onValueChanged.RemoveListener(OnVBar); _vBar = value; _vBar?.onValueChanged.AddListener(OnVBar); Sync(); }
    }

    public RectTransform viewRect => viewport ?? (RectTransform)transform;

    public bool isDragging => _dragging;

    /// <summary>Content speed in its parent's units per second (while coasting).</summary>
    public Vector2 velocity { get => _velocity; set => _velocity = value; }

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set { SetNormalized(value.X, 0); SetNormalized(value.Y, 1); }
    }

    public float horizontalNormalizedPosition { get => GetNormalized(0); set => SetNormalized(value, 0); }
    public float verticalNormalizedPosition { get => GetNormalized(1); set => SetNormalized(value, 1); }

    /// <summary>Content and view rectangles in the viewport's local units.</summary>
    private bool Bounds(out Rect view, out Rect contentBounds)
    {
        view = default; contentBounds = default;
        if (content is not { } c || c.gameObject.destroyed) return false;
        var v = viewRect;
        view = v.rect;
        var r = c.rect;
        var a = v.InverseTransformPoint(c.TransformPoint(new Vector3(r.xMin, r.yMin, 0)));
        var b = v.InverseTransformPoint(c.TransformPoint(new Vector3(r.xMax, r.yMax, 0)));
        contentBounds = Rect.MinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
        return true;
    }

    private float GetNormalized(int axis)
    {
        if (!Bounds(out var view, out var cb)) return 0f;
        var hidden = axis == 0 ? cb.width - view.width : cb.height - view.height;
        var viewMin = axis == 0 ? view.xMin : view.yMin;
        var contentMin = axis == 0 ? cb.xMin : cb.yMin;
        if (hidden <= 0.001f) return viewMin > contentMin + 0.001f ? 1f : 0f;
        return Math.Clamp((viewMin - contentMin) / hidden, 0f, 1f) is var n && float.IsNaN(n) ? 0f : n;
    }

    private void SetNormalized(float value, int axis)
    {
        if (float.IsNaN(value) || !Bounds(out var view, out var cb)) return;
        value = Math.Clamp(value, 0f, 1f);
        var hidden = axis == 0 ? cb.width - view.width : cb.height - view.height;
        if (hidden <= 0) return;
        var viewMin = axis == 0 ? view.xMin : view.yMin;
        var contentMin = axis == 0 ? cb.xMin : cb.yMin;
        var wanted = viewMin - value * hidden;
        var delta = wanted - contentMin;
        _velocity = Vector2.Zero;
        MoveContent(axis == 0 ? new Vector2(delta, 0) : new Vector2(0, delta));
        Sync();
    }

    /// <summary>Moves the content by a distance in viewport units.</summary>
    private void MoveContent(Vector2 viewDelta)
    {
        if (content is not { } c || viewDelta == Vector2.Zero) return;
        var v = viewRect;
        var p = c.parent ?? v;
        var a = p.InverseTransformPoint(v.TransformPoint(Vector3.Zero));
        var b = p.InverseTransformPoint(v.TransformPoint(new Vector3(viewDelta, 0)));
        c.anchoredPosition += new Vector2(b.X - a.X, b.Y - a.Y);
    }

    /// <summary>The distance that brings the content back inside the view (with short content kept at its pivot's edge).</summary>
    private Vector2 ClampOffset()
    {
        if (movementType == MovementType.Unrestricted || !Bounds(out var view, out var cb) || content is null) return Vector2.Zero;
        var offset = Vector2.Zero;
        var pivot = content.pivot;
        for (var axis = 0; axis < 2; axis++)
        {
            if (axis == 0 ? !horizontal : !vertical) continue;
            var cMin = axis == 0 ? cb.xMin : cb.yMin;
            var cSize = axis == 0 ? cb.width : cb.height;
            var vMin = axis == 0 ? view.xMin : view.yMin;
            var vMax = axis == 0 ? view.xMax : view.yMax;
            var vSize = vMax - vMin;
            if (cSize < vSize)
            {
                // Short content behaves as if it filled the view, anchored at its pivot.
                var excess = vSize - cSize;
                cMin -= excess * (axis == 0 ? pivot.X : pivot.Y);
                cSize = vSize;
            }
            var cMax = cMin + cSize;
            var minOffset = vMin - cMin;
            var maxOffset = vMax - cMax;
            var o = minOffset < -0.001f ? minOffset : maxOffset > 0.001f ? maxOffset : 0f;
            if (axis == 0) offset.X = o; else offset.Y = o;
        }
        return offset;
    }

    private void Clamp() => MoveContent(ClampOffset());

    int ICanvasElement.canvasOrder => 10;
    void ICanvasElement.PreLayout() { }

    void ICanvasElement.PostLayout()
    {
        Coast();
        Clamp();
        Sync();
    }

    /// <summary>Once a frame: measures the drag speed, or lets a released fling slow down.</summary>
    private void Coast()
    {
        if (content is null || host.time.frameCount == _inertiaFrame) return;
        _inertiaFrame = host.time.frameCount;
        var dt = host.time.unscaledDeltaTime;
        if (dt <= 0) return;
        var pos = content.anchoredPosition;
        if (_dragging)
        {
            var frameVelocity = (pos - _prevContent) / dt;
            _velocity = Vector2.Lerp(_velocity, frameVelocity, MathF.Min(1f, dt * 20f));
            _prevContent = pos;
            return;
        }
        if (!inertia || _velocity == Vector2.Zero) return;
        content.anchoredPosition = pos + _velocity * dt;
        var offset = ClampOffset();
        if (movementType != MovementType.Unrestricted)
        {
            // Hitting an edge ends the fling on that axis.
            if (offset.X != 0) _velocity.X = 0;
            if (offset.Y != 0) _velocity.Y = 0;
        }
        _velocity *= MathF.Pow(Math.Clamp(decelerationRate, 0f, 1f), dt);
        if (_velocity.LengthSquared() < 1f) _velocity = Vector2.Zero;
        if (!horizontal) _velocity.X = 0;
        if (!vertical) _velocity.Y = 0;
    }

    /// <summary>Brings scrollbars in line with the content and reports a changed position.</summary>
    private void Sync()
    {
        if (_syncing || gameObject is null || !Bounds(out var view, out var cb)) return;
        _syncing = true;
        try
        {
            var n = normalizedPosition;
            if (_hBar is { destroyed: false } h)
            {
                h.size = cb.width > 0 ? Math.Clamp(view.width / cb.width, 0f, 1f) : 1f;
                h.value = n.X;
                ShowBar(h, horizontalScrollbarVisibility, cb.width - view.width);
            }
            if (_vBar is { destroyed: false } vb)
            {
                vb.size = cb.height > 0 ? Math.Clamp(view.height / cb.height, 0f, 1f) : 1f;
                vb.value = n.Y;
                ShowBar(vb, verticalScrollbarVisibility, cb.height - view.height);
            }
            if (n != _lastNormalized)
            {
                var first = float.IsNaN(_lastNormalized.X);
                _lastNormalized = n;
                if (!first) onValueChanged.Invoke(n);
            }
        }
        finally { _syncing = false; }
    }

    /// <summary>An auto-hiding bar shows only while some content is hidden (no bar that fills its whole track).</summary>
    private static void ShowBar(Scrollbar bar, ScrollbarVisibility visibility, float hidden)
    {
        var show = visibility == ScrollbarVisibility.Permanent || hidden > 0.5f;
        if (bar.gameObject.activeSelf != show) bar.gameObject.SetActive(show);
    }

    private void OnHBar(float v) { if (!_syncing) SetNormalized(v, 0); }
    private void OnVBar(float v) { if (!_syncing) SetNormalized(v, 1); }

    public virtual void OnScroll(PointerEventData e)
    {
        if (!isActiveAndEnabled) return;
        var d = e.scrollDelta;
        d.Y = -d.Y;
        if (vertical && !horizontal) { if (MathF.Abs(d.X) > MathF.Abs(d.Y)) d.Y = d.X; d.X = 0; }
        // A sideways view takes the plain wheel as sideways: towards the user moves on to the right.
        if (horizontal && !vertical) { if (MathF.Abs(d.Y) > MathF.Abs(d.X)) d.X = -d.Y; d.Y = 0; }
        // Wheel up (away from the user) shows what is above: the content moves down.
        _velocity = Vector2.Zero;
        MoveContentInParentUnits(d * scrollSensitivity);
        Clamp();
        Sync();
    }

    private void MoveContentInParentUnits(Vector2 d)
    {
        if (content is null) return;
        content.anchoredPosition += new Vector2(horizontal ? d.X : 0, vertical ? d.Y : 0);
    }

    public virtual void OnBeginDrag(PointerEventData e)
    {
        if (content is null || !isActiveAndEnabled) return;
        _dragging = true;
        // From where the finger went down, so the content stays under it past the drag threshold.
        _dragStartPointer = PointerLocal(e.pressPosition);
        _dragStartContent = content.anchoredPosition;
        _prevContent = _dragStartContent;
        _velocity = Vector2.Zero;
    }

    public virtual void OnDrag(PointerEventData e)
    {
        if (!_dragging || content is null) return;
        var now = PointerLocal(e.position);
        var delta = now - _dragStartPointer;
        var target = _dragStartContent;
        var v = viewRect;
        var p = content.parent ?? v;
        var a = p.InverseTransformPoint(v.TransformPoint(Vector3.Zero));
        var b = p.InverseTransformPoint(v.TransformPoint(new Vector3(delta, 0)));
        var d = new Vector2(b.X - a.X, b.Y - a.Y);
        if (horizontal) target.X += d.X;
        if (vertical) target.Y += d.Y;
        content.anchoredPosition = target;
        Clamp();
        Sync();
    }

    public virtual void OnEndDrag(PointerEventData e) => _dragging = false;

    private Vector2 PointerLocal(Vector2 screen)
    {
        var canvas = gameObject.GetComponentInParent<Canvas>()?.rootCanvas;
        return canvas is null ? screen : canvas.ScreenToLocal(viewRect, screen);
    }

    /// <summary>Scrolls just far enough that a rectangle of the content lies inside the view (its start edge first when it is bigger).</summary>
    public void ScrollIntoView(RectTransform target)
    {
        if (content is null || !target.IsChildOf(content) || !Bounds(out var view, out _)) return;
        var v = viewRect;
        var r = target.rect;
        var p0 = v.InverseTransformPoint(target.TransformPoint(new Vector3(r.xMin, r.yMin, 0)));
        var p1 = v.InverseTransformPoint(target.TransformPoint(new Vector3(r.xMax, r.yMax, 0)));
        var t = Rect.MinMax(MathF.Min(p0.X, p1.X), MathF.Min(p0.Y, p1.Y), MathF.Max(p0.X, p1.X), MathF.Max(p0.Y, p1.Y));
        var d = Vector2.Zero;
        // Local y runs up: the top edge is yMax.
        if (horizontal) d.X = t.xMin < view.xMin || t.width > view.width ? view.xMin - t.xMin : t.xMax > view.xMax ? view.xMax - t.xMax : 0f;
        if (vertical) d.Y = t.yMax > view.yMax || t.height > view.height ? view.yMax - t.yMax : t.yMin < view.yMin ? view.yMin - t.yMin : 0f;
        if (d == Vector2.Zero) return;
        _velocity = Vector2.Zero;
        MoveContent(d);
        Clamp();
        Sync();
    }

    /// <summary>Stops a drag in progress (a list that is rebuilt under the finger).</summary>
    public void StopMovement()
    {
        _dragging = false;
        _velocity = Vector2.Zero;
    }
}
