using GridBlitz;
using Velto.Engine;

namespace Velto.App.Sports;

/// <summary>
/// Dresses the board for the game's state: while the status is "SELECT" free squares look open
/// and the hint says how to claim; afterwards they look closed, the save button rests, and each scored quarter's
/// winning square (row of team A's last digit, column of team B's) wears a gold frame.
/// </summary>
public class SquaresBoardLook : Component
{
    public const string ClaimHint = "Tap a free square to claim it, up to 5. Tap yours again to give it back.";
    public const string ClosedHint = "The squares are set. Each quarter's last digits pick its winning square.";

    public GridBlitzComms? gridBlitzComms;
    public GridController? gridController;
    public Sprite? openSprite;
    public Sprite? closedSprite;
    /// <summary>One frame per quarter, shown over that quarter's winning square.</summary>
    public Image?[] winnerFrames = [];
    public Label? hintText;
    /// <summary>The save button: usable only while the squares can be chosen.</summary>
    public Button? saveButton;

    private bool? _open;

    protected override void Update()
    {
        var comms = gridBlitzComms;
        if (comms?.GetGameInfo() is not { } info || gridController is null) return;
        var open = info.strStatus == GridController.SelectStatus;
        if (open != _open)
        {
            _open = open;
            var sprite = open ? openSprite : closedSprite;
            if (sprite is not null)
                foreach (var cell in gridController.GetComponentsInChildren<CellController>(includeInactive: true))
                    if (cell.available?.GetComponent<Image>() is { } image) image.sprite = sprite;
            if (hintText is not null) hintText.text = open ? ClaimHint : ClosedHint;
            if (saveButton is not null) saveButton.interactable = open;
        }
        PlaceFrames(comms);
    }

    private void PlaceFrames(GridBlitzComms comms)
    {
        var board = comms.GetBoardInfo();
        var rows = BoardDigits.Read(board?.strVerticalDigits);
        var columns = BoardDigits.Read(board?.strHorizontalDigits);
        var a = comms.GetTeamAScores();
        var b = comms.GetTeamBScores();
        for (var q = 0; q < winnerFrames.Length; q++)
        {
            if (winnerFrames[q] is not { } frame) continue;
            var row = rows is null || q >= a.Length || a[q] < 0 ? -1 : Array.IndexOf(rows, a[q] % 10);
            var column = columns is null || q >= b.Length || b[q] < 0 ? -1 : Array.IndexOf(columns, b[q] % 10);
            var cell = row < 0 || column < 0 ? null : gridController!.transform.Find(row + "/" + column);
            frame.gameObject.SetActive(cell is not null);
            if (cell is null || frame.transform.parent == cell) continue;
            frame.transform.SetParent(cell, false);
            frame.Rect().Stretch(-6, -6, -6, -6);
            frame.transform.SetAsLastSibling();
        }
    }
}
