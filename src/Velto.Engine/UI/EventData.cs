using System.Numerics;

namespace Velto.Engine;

/// <summary>One pointer (the mouse, or a touch) as the event system tracks it.</summary>
public sealed class PointerEventData
{
    /// <summary>Screen pixels, origin top-left, y down.</summary>
    public Vector2 position;
    public Vector2 delta;
    public Vector2 pressPosition;
    /// <summary>Wheel notches this frame, positive away from the user.</summary>
    public Vector2 scrollDelta;
    public int button;
    public bool dragging;
    public bool eligibleForClick;
    /// <summary>1 for a single press, 2 for a double tap, and so on.</summary>
    public int clickCount;
    /// <summary>The object under the pointer (the hit graphic's object).</summary>
    public GameObject? pointerEnter;
    /// <summary>The object that received the press.</summary>
    public GameObject? pointerPress;
    public GameObject? pointerDrag;
    public Graphic? hit;
    /// <summary>Set by a handler to stop the event climbing further.</summary>
    public bool used;

    public void Use() => used = true;
}

public interface IEventSystemHandler { }
public interface IPointerEnterHandler : IEventSystemHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler : IEventSystemHandler { void OnPointerExit(PointerEventData e); }
public interface IPointerDownHandler : IEventSystemHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData e); }
public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData e); }
public interface IScrollHandler : IEventSystemHandler { void OnScroll(PointerEventData e); }
public interface ISelectHandler : IEventSystemHandler { void OnSelect(); }
public interface IDeselectHandler : IEventSystemHandler { void OnDeselect(); }
/// <summary>Enter or Space on the selected object.</summary>
public interface ISubmitHandler : IEventSystemHandler { void OnSubmit(); }
/// <summary>Keys and typed characters while the object is selected; return true to keep them from navigation.</summary>
public interface IKeyboardHandler : IEventSystemHandler { bool OnKeyboard(InputState input); }
