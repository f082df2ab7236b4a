using Velto.Engine;

namespace Velto.App.Sports;

/// <summary>A tap on one of a square's views, passed on to the square.</summary>
public class GridClick : Component, IPointerClickHandler
{
    public void OnPointerClick(PointerEventData e)
    {
        if (e.button != 0) return;
        GetComponentInParent<CellController>()?.Clicked();
    }
}
