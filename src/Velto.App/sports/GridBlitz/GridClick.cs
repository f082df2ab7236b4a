using Velto.Engine;

namespace Velto.App.Sports;

/// <summary>
/// A tap on one of a square's views, passed on to the square; from the keyboard the view is a
/// stop of its own (the arrows walk the board) and Enter or Space taps it. It looks the same
/// under the pointer as before: no tint, no growing.
/// </summary>
public class GridClick : Selectable, IPointerClickHandler, ISubmitHandler
{
    public GridClick()
    {
        transition = Transition.None;
        hoverScale = 1f;
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (e.button != 0) return;
        Tap();
    }

    public void OnSubmit() => Tap();

    private void Tap() => GetComponentInParent<CellController>()?.Clicked();
}
