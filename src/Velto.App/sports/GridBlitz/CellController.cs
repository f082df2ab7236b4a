using System.Diagnostics.CodeAnalysis;
using Velto.Engine;

namespace Velto.App.Sports;

/// <summary>
/// One square of the board: three child views, "Available", "Occupied" and "Mine", one shown at a
/// time. The square's row and column are the names of its parent and of its own object.
/// </summary>
public class CellController : Component
{
    [SuppressMessage("Style", "IDE1006", Justification = "Named as the rest of the system knows it")]
    public const int AVAILABLE = 0;
    [SuppressMessage("Style", "IDE1006", Justification = "Named as the rest of the system knows it")]
    public const int OCCUPIED = 1;
    [SuppressMessage("Style", "IDE1006", Justification = "Named as the rest of the system knows it")]
    public const int PLAYER = 2;

    public GameObject? available;
    public GameObject? occupied;
    public GameObject? mine;
    public GridController? gridController;
    /// <summary>One of <see cref="AVAILABLE"/>, <see cref="OCCUPIED"/>, <see cref="PLAYER"/>; −1 until first shown.</summary>
    public int state = -1;

    protected override void Awake()
    {
        available ??= transform.Find("Available")?.gameObject;
        occupied ??= transform.Find("Occupied")?.gameObject;
        mine ??= transform.Find("Mine")?.gameObject;
    }

    public void SetState(int newState)
    {
        state = newState;
        available?.SetActive(newState == AVAILABLE);
        occupied?.SetActive(newState == OCCUPIED);
        mine?.SetActive(newState == PLAYER);
    }

    /// <summary>Row and column from the object names ("0" to "9"); false when they are not such names.</summary>
    public bool TryGetPlace(out int row, out int column)
    {
        row = column = -1;
        return int.TryParse(transform.parent?.gameObject.name, out row) && int.TryParse(name, out column)
               && row is >= 0 and < 10 && column is >= 0 and < 10;
    }

    public void Clicked()
    {
        if (!TryGetPlace(out var row, out var column))
        {
            Debug.LogWarning($"CellController :: '{name}' is not a square of the board");
            return;
        }
        (gridController ?? GetComponentInParent<GridController>())?.CellClicked(row, column);
    }
}
