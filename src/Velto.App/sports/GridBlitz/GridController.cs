using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Numerics;
using GridBlitz;
using Velto.App.Lobby;
using Velto.Engine;

namespace Velto.App.Sports;

/// <summary>
/// The board (scene object "BoardGrid"): its 100 squares are children named by row ("0" to "9"),
/// each holding squares named by column. Every 5 seconds it shows the server's board: free
/// squares, the player's own and everybody else's. While the game's status is "SELECT" a tap
/// claims a free square (up to five) or gives one back, and saves the board; any other tap shows
/// the owner's name on a profile card.
/// </summary>
public class GridController : Component
{
    public const string ObjectName = "BoardGrid";
    public const string SelectStatus = "SELECT";
    public const string UnknownName = "Unknown";
    [SuppressMessage("Style", "IDE1006", Justification = "Named as the rest of the system knows it")]
    public const int MAX_SELECTIONS_PER_PLAYER = 5;
    /// <summary>Seconds between two showings of the server's board.</summary>
    public const float RefreshSeconds = 5f;

    public GridBlitzComms? gridBlitzComms;
    /// <summary>Fills the board once with random squares instead of the server's (a look at the board without a server).</summary>
    public bool simulated;
    /// <summary>The scene's profile card template and where its cards appear.</summary>
    public Prefab? profileTemplate;
    public Transform? profileParent;
    /// <summary>The owners as last shown, index = row × 10 + column.</summary>
    public int[]? currentStatus;
    public int[]? lastSquares;
    public int myTotalSelections;
    /// <summary>The card shown now, if any.</summary>
    public ProfileController? profile;

    private readonly CellController?[] _cells = new CellController?[100];
    private string? _unreadable;

    protected override void Start()
    {
        foreach (Transform row in transform.children)
            foreach (Transform square in row.children)
                if (square.gameObject.GetComponent<CellController>() is { } cell && cell.TryGetPlace(out var r, out var c))
                    _cells[r * 10 + c] = cell;
        if (simulated) Simulate();
        else StartRoutine(Refresh());
    }

    private IEnumerator Refresh()
    {
        while (true)
        {
            if (gridBlitzComms?.GetBoardInfo() is { } board) Show(board);
            yield return Wait.Seconds(RefreshSeconds);
        }
    }

    private void Show(BoardInfo board)
    {
        var owners = BoardDigits.Read(board.strBoard);
        if (owners is null || owners.Length < 100)
        {
            // The server always sends 100 squares; anything else cannot be shown. Said once per board text.
            if (_unreadable != board.strBoard) Debug.LogWarning($"GridController :: the board cannot be shown: it holds {owners?.Length ?? 0} squares, not 100");
            _unreadable = board.strBoard;
            return;
        }
        currentStatus ??= new int[100];
        lastSquares ??= new int[100];
        var me = gridBlitzComms?.GetUserID() ?? -1;
        var mine = 0;
        for (var i = 0; i < 100; i++)
        {
            var owner = owners[i];
            if (owner == -1) SetGridAvailable(i / 10, i % 10);
            else if (owner == me)
            {
                SetGridPlayer(i / 10, i % 10);
                mine++;
            }
            else SetGridOccupied(i / 10, i % 10);
        }
        Array.Copy(owners, currentStatus, 100);
        Array.Copy(owners, lastSquares, 100);
        myTotalSelections = mine;
    }

    private void Simulate()
    {
        for (var i = 0; i < 100; i++) _cells[i]?.SetState(Rng.Range(0, 3));
    }

    public void CellClicked(int row, int col)
    {
        if (profile is { destroyed: false })
        {
            profile.Remove();
            profile = null;
            return;
        }
        if (currentStatus is null) return;
        var i = row * 10 + col;
        var owner = currentStatus[i];
        if (gridBlitzComms?.GetGameInfo()?.strStatus != SelectStatus)
        {
            OpenProfile(owner);
            return;
        }
        var me = gridBlitzComms.GetUserID();
        if (owner == -1)
        {
            if (myTotalSelections >= MAX_SELECTIONS_PER_PLAYER) return;
            currentStatus[i] = me;
            SetGridPlayer(row, col);
            myTotalSelections++;
            Save();
        }
        else if (owner == me)
        {
            currentStatus[i] = -1;
            SetGridAvailable(row, col);
            myTotalSelections--;
            Save();
        }
        else OpenProfile(owner);
    }

    /// <summary>Sends the whole board as shown.</summary>
    public void Save()
    {
        if (currentStatus is null) return;
        gridBlitzComms?.SaveBoard("[" + string.Join(",", currentStatus.Select(v => v.ToString(CultureInfo.InvariantCulture))) + "]");
    }

    /// <summary>The screen name of the square's owner ("Unknown" when not among the board's players).</summary>
    public string GetPlayerName(int row, int col) =>
        currentStatus is null ? UnknownName : NameOf(currentStatus[row * 10 + col]);

    /// <summary>An owner's screen name; one not listed gives "Unknown" and asks for the players again.</summary>
    public string NameOf(int owner)
    {
        var player = gridBlitzComms?.GetPlayersInfo()?.FirstOrDefault(p => p.iUserID == owner);
        if (player is not null) return player.strScreenName;
        gridBlitzComms?.TriggerPlayersRefresh();
        return UnknownName;
    }

    public void SetGridAvailable(int row, int col) => _cells[row * 10 + col]?.SetState(CellController.AVAILABLE);
    public void SetGridPlayer(int row, int col) => _cells[row * 10 + col]?.SetState(CellController.PLAYER);
    public void SetGridOccupied(int row, int col) => _cells[row * 10 + col]?.SetState(CellController.OCCUPIED);

    private void OpenProfile(int owner)
    {
        if (profileTemplate is null)
        {
            Debug.LogWarning("GridController :: there is no profile card template");
            return;
        }
        var card = GameObject.Instantiate(profileTemplate, profileParent);
        card.transform.localPosition = new Vector3(0, -10, 0);
        card.transform.localRotation = Quaternion.Identity;
        profile = card.GetComponent<ProfileController>();
        profile?.SetPlayerName(NameOf(owner));
    }
}
