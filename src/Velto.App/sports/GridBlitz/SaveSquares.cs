using Velto.Engine;

namespace Velto.App.Sports;

/// <summary>The save button: sends the whole board again, as every claim does.</summary>
public class SaveSquares : Component
{
    public GridController? gridController;

    public void OnClick() => gridController?.Save();
}
