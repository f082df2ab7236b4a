using System.Numerics;

namespace Velto.Engine;

/// <summary>
/// A track with a handle: <see cref="value"/> is the handle's place (0..1), <see cref="size"/> its
/// share of the track. Dragging the handle moves it; a press on the track jumps one page. From
/// the keyboard the arrows along it step, Page Up/Down jump a page, Home and End go to the ends.
/// </summary>
public class Scrollbar : Selectable, IBeginDragHandler, IDragHandler, IKeyboardHandler
{
    public enum Direction { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

    private float _value, _size = 0.2f;
    private Vector2 _grabOffset;
    private bool _dragging;

    public RectTransform? handleRect;
    public Direction direction = Direction.BottomToTop;
    /// <summary>0 for a continuous value, else the number of positions it snaps to.</summary>
    public int numberOfSteps;
    public UIEvent<float> onValueChanged { get; set; } = new();
    /// <summary>Shortest handle in canvas units, so a very long list keeps a handle to grab.</summary>
    public float minHandleSize = 24f;

    /// <summary>
    /// A bar with nothing to scroll is no stop for the keyboard, nor one of a list of controls
    /// (each control the keyboard reaches scrolls itself into view).
    /// </summary>
    protected internal override bool keyboardReachable =>
        _size < 0.999f && !(GetComponentInParent<ScrollRect>() is { content: { } list } && list.gameObject.GetComponentInChildren<Selectable>() is not null);

    public float value
    {
        get => _value;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(float input) => Set(input, false);

    public float size
    {
        get => _size;
        set { _size = Math.Clamp(value, 0f, 1f); UpdateVisuals(); }
    }

    private int Axis => direction is Direction.LeftToRight or Direction.RightToLeft ? 0 : 1;
    private bool Reversed => direction is Direction.RightToLeft or Direction.TopToBottom;

    private void Set(float v, bool notify)
    {
        if (float.IsNaN(v)) return;
        v = Math.Clamp(v, 0f, 1f);
        if (numberOfSteps > 1) v = MathF.Round(v * (numberOfSteps - 1)) / (numberOfSteps - 1);
        if (v == _value) { UpdateVisuals(); return; }
        _value = v;
        UpdateVisuals();
        if (notify) onValueChanged.Invoke(_value);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    /// <summary>Places the handle by anchors inside its parent (the sliding area).</summary>
    private void UpdateVisuals()
    {
        if (handleRect is not { } h || h.gameObject.destroyed) return;
        var pos = Reversed ? 1f - _value : _value;
        var size = HandleShare();
        var start = pos * (1f - size);
        Vector2 min = Vector2.Zero, max = Vector2.One;
        if (Axis == 0) { min.X = start; max.X = start + size; }
        else { min.Y = start; max.Y = start + size; }
        h.Set(min, max, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
    }

    private RectTransform? Track => handleRect?.parent as RectTransform;

    /// <summary>The handle's share of the track as drawn: the size, but never shorter than the minimum.</summary>
    private float HandleShare()
    {
        if (Track is not { } t) return _size;
        var len = Axis == 0 ? t.rect.width : t.rect.height;
        return len > 0 ? Math.Clamp(MathF.Max(_size, minHandleSize / len), 0f, 1f) : _size;
    }

    private Vector2 Local(RectTransform t, Vector2 screen)
    {
        var canvas = gameObject.GetComponentInParent<Canvas>()?.rootCanvas;
        return canvas is null ? screen : canvas.ScreenToLocal(t, screen);
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        _dragging = false;
        if (e.button != 0 || !IsInteractable() || handleRect is null || Track is null) return;
        var inHandle = handleRect.rect.Contains(Local(handleRect, e.position));
        if (inHandle)
        {
            _grabOffset = Local(handleRect, e.position) - handleRect.rect.center;
            return;
        }
        // A press on the track moves one page towards the pointer.
        var p = Local(handleRect, e.position);
        var towardsStart = Axis == 0 ? p.X < handleRect.rect.xMin : p.Y < handleRect.rect.yMin;
        var step = MathF.Max(_size, 0.05f);
        var dir = (towardsStart ? -1 : 1) * (Reversed ? -1 : 1);
        value = _value + dir * step;
        _grabOffset = Vector2.Zero;
    }

    public void OnBeginDrag(PointerEventData e) => _dragging = IsInteractable() && handleRect is not null;

    public void OnDrag(PointerEventData e)
    {
        if (!_dragging || Track is not { } track || handleRect is null) return;
        var local = Local(track, e.position) - _grabOffset;
        var r = track.rect;
        var len = Axis == 0 ? r.width : r.height;
        var handleLen = len * HandleShare();
        var room = len - handleLen;
        if (room <= 0) return;
        var pos = ((Axis == 0 ? local.X - r.xMin : local.Y - r.yMin) - handleLen / 2f) / room;
        value = Reversed ? 1f - pos : pos;
    }

    public bool OnKeyboard(InputState input)
    {
        if (!IsInteractable()) return false;
        // Towards the start of the content (the top, or the left) is a higher value when the bar runs from the bottom up.
        var towardsStart = Axis == 1 ? (Reversed ? -1f : 1f) : (Reversed ? 1f : -1f);
        var line = MathF.Max(_size * 0.2f, 0.02f);
        var page = MathF.Max(_size, 0.05f);
        var used = false;
        foreach (var k in input.keysPressed)
        {
            float? to = k.key switch
            {
                Key.Up when Axis == 1 => _value + towardsStart * line,
                Key.Down when Axis == 1 => _value - towardsStart * line,
                Key.Left when Axis == 0 => _value + towardsStart * line,
                Key.Right when Axis == 0 => _value - towardsStart * line,
                Key.PageUp => _value + towardsStart * page,
                Key.PageDown => _value - towardsStart * page,
                Key.Home => towardsStart > 0 ? 1f : 0f,
                Key.End => towardsStart > 0 ? 0f : 1f,
                _ => null,
            };
            if (to is not { } v) continue;
            value = v;
            used = true;
        }
        return used;
    }
}
