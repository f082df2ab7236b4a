using System.Collections;
using System.Diagnostics.CodeAnalysis;
using Velto.App.Art;
using Velto.App.Core;
using Velto.App.Games.Northwoods;
using Velto.Engine;
using VeltoTV;

namespace Velto.App.Games.PrizeVoyage;

/// <summary>
/// The shared puzzle board of the journey game. Every second it takes the puzzle server's latest
/// report: pieces already uncovered when the scene opens are uncovered at once, pieces other
/// players uncover later come in one at a time with the roulette (a run of flashes over the
/// board that stops on the piece). After a bonus spin the player rolls: the reels hide, the
/// board zooms in, the roulette stops on the piece the server picked, and the board zooms out.
/// Once <see cref="remainingCount"/> pieces are uncovered the board is cleared: the ×4 badge and
/// fireworks show and the game pays full points from then on.
/// </summary>
public class PuzzleController : Component
{
    public const string ZoomInState = "puzzle_zoom_in";
    public const string ZoomOutState = "puzzle_zoom_out";
    public const string ClearedState = "4x";
    public const int Laps = 6;
    public const float FastStep = 0.1f;
    public const float SlowStep = 0.5f;
    public const float LandedPause = 2f;
    public const float HideBeforeZoom = 1f;
    /// <summary>Flash of the player's own piece, and of another player's.</summary>
    public static readonly Color OwnFlash = Palette.Success;
    public static readonly Color OtherFlash = Palette.WinLines[8];

    public PuzzleComms? puzzleComms;
    public NorthwoodsCatchSymbolController? symbolController;
    public List<PuzzlePiece> pieces = new();
    /// <summary>The ×4 badge shown when the board is cleared.</summary>
    public GameObject? multiplier;
    public Animator? puzzleAnimator;
    /// <summary>The zoom states, used for their lengths.</summary>
    public AnimatorState? zoomIn;
    public AnimatorState? zoomOut;
    public AudioSource? puzzleAudioSource;
    public AudioClip? zoom;
    public AudioClip? newReveal;
    public ParticleSystem? fireworks;
    public List<RevealedPiece> previousRevealedPieces = new();
    public List<RevealedPiece> revealedList = new();
    [SuppressMessage("Style", "IDE1006", Justification = "Named as the rest of the system knows it")]
    public List<RevealedPiece> new_revealed = new();
    /// <summary>Uncovered pieces that clear the board.</summary>
    public int remainingCount = 8;
    public int revealedCount = -1;
    public bool firstUpdate = true;
    public string deviceID = "";
    public string userID = "";
    public string tournamentID = "";
    /// <summary>A player roll is under way.</summary>
    public bool waiting;
    /// <summary>A roulette is running.</summary>
    public bool isRevealing;
    /// <summary>The board has been cleared.</summary>
    public bool clearedPlayed;
    public SessionManager? sessionManager;

    protected override void Awake()
    {
        multiplier?.SetActive(false);
        if (PlayerPrefs.HasKey(PreferenceKeys.DeviceID)) deviceID = PlayerPrefs.GetString(PreferenceKeys.DeviceID);
        if (PlayerPrefs.HasKey(PreferenceKeys.UserID)) userID = PlayerPrefs.GetString(PreferenceKeys.UserID);
        if (PlayerPrefs.HasKey(PreferenceKeys.TournamentID)) tournamentID = PlayerPrefs.GetString(PreferenceKeys.TournamentID);
    }

    protected override void Start() => StartRoutine(WaitForTournament());

    /// <summary>The player of the session, over what the preferences held.</summary>
    public void TakeSession(SessionManager manager)
    {
        sessionManager = manager;
        var s = manager.sessionData;
        if (s.userID.Length > 0) userID = s.userID;
        if (s.deviceID.Length > 0) deviceID = s.deviceID;
        if (s.tournamentID.Length > 0) tournamentID = s.tournamentID;
    }

    private IEnumerator WaitForTournament()
    {
        // The first pass takes the board as the scene opens: it waits for the first report too.
        while (puzzleComms?.tournamentComms?.tournamentData is null || puzzleComms.reportsTaken == 0) yield return Wait.Seconds(1);
        StartRoutine(MainLoop());
    }

    private IEnumerator MainLoop()
    {
        while (true)
        {
            TakeReport(puzzleComms?.GetRevealedPieces() ?? new List<RevealedPiece>());
            yield return Wait.Seconds(1);
        }
    }

    /// <summary>One pass over the latest report: the opening board, other players' new pieces, and the clear check.</summary>
    public void TakeReport(IReadOnlyList<RevealedPiece> report)
    {
        if (firstUpdate)
        {
            firstUpdate = false;
            if (report.Count == 0)
            {
                Debug.Log("PuzzleController :: MainLoop :: Skipping FirstUpdate");
            }
            else
            {
                foreach (var known in report)
                {
                    revealedList.Add(known);
                    if (Covered(known.piece_name) is { } piece) Uncover(piece, known.user_id);
                }
            }
        }
        else if (report.Count > 0)
        {
            new_revealed = report.Where(p => revealedList.All(r => r.id != p.id)).ToList();
            foreach (var p in new_revealed) Debug.Log("NEW PIECE ==> " + p.piece_name + " " + p.user_id);
            // While the player's own roll is out its piece comes through the roll, not the report.
            new_revealed = new_revealed.Where(p => Board(p.piece_name) is not null && !(waiting && p.user_id == userID)).ToList();
            ShowNewPieces();
        }
        previousRevealedPieces = report.ToList();
        ClearCheck();
    }

    private void ShowNewPieces()
    {
        if (new_revealed.Count == 0 || waiting || isRevealing) return;
        if (clearedPlayed)
        {
            foreach (var p in new_revealed)
            {
                if (Covered(p.piece_name) is { } piece) Uncover(piece, p.user_id);
                revealedList.Add(p);
            }
            return;
        }
        Debug.Log("STARTING REVEAL FROM PUZZLECONTROLLER");
        StartRoutine(ShowRevealSuspense(new_revealed[0], _ => Debug.Log("DONE WITH REVEAL FROM PUZZLECONTROLLER")));
    }

    private void ClearCheck()
    {
        revealedCount = pieces.Count(p => p.IsRevealed());
        if (revealedCount < remainingCount || clearedPlayed) return;
        multiplier?.SetActive(true);
        if (multiplier?.GetComponent<Animator>() is { } badge && badge.HasState(ClearedState)) badge.Play(ClearedState, 0, 0f);
        fireworks?.Play();
        clearedPlayed = true;
    }

    /// <summary>After a bonus spin of the journey game: the player's roll begins.</summary>
    public void StartNewPuzzleReveal()
    {
        waiting = true;
        StartRoutine(PreRoll());
    }

    private IEnumerator PreRoll()
    {
        symbolController?.HideAllSymbols();
        yield return Wait.Seconds(HideBeforeZoom);
        PuzzleZoomIn();
        yield return Wait.Seconds(zoomIn?.length ?? 0);
        if (puzzleComms is null) RollEndedWithoutPiece();
        else puzzleComms.MakeNewPieceRollRequest();
    }

    /// <summary>The server picked the player's piece: the roulette stops on it, then the board zooms out.</summary>
    public void NewPieceRollRequestFinished(RevealedPiece piece) => StartRoutine(Roll(piece));

    private IEnumerator Roll(RevealedPiece piece)
    {
        yield return ShowRevealSuspense(piece, _ => { });
        yield return PostRoll();
    }

    /// <summary>The roll could not lead to a piece: the board zooms out and the round goes on.</summary>
    public void RollEndedWithoutPiece() => StartRoutine(PostRoll());

    private IEnumerator PostRoll()
    {
        PuzzleZoomOut();
        yield return Wait.Seconds(zoomOut?.length ?? 0);
        symbolController?.ShowAllSymbols();
        waiting = false;
    }

    /// <summary>Six laps of flashes over the board, the last two slow, stopping on <paramref name="piece"/> in the last.</summary>
    public IEnumerator ShowRevealSuspense(RevealedPiece piece, Action<int> callBack)
    {
        isRevealing = true;
        var colour = piece.user_id == userID ? OwnFlash : OtherFlash;
        for (var lap = 0; lap < Laps; lap++)
        {
            var landed = false;
            foreach (var board in pieces)
            {
                board.PlaySound();
                board.Flash(colour);
                yield return Wait.Seconds(lap < Laps - 2 ? FastStep : SlowStep);
                if (lap != Laps - 1 || board.pieceName != piece.piece_name) continue;
                var fresh = !board.IsRevealed();
                Uncover(board, piece.user_id);
                if (fresh) NewRevealSound();
                revealedList.Add(piece);
                yield return Wait.Seconds(LandedPause);
                landed = true;
                break;
            }
            if (landed) break;
        }
        isRevealing = false;
        ClearCheck();
        callBack(1);
    }

    public void PuzzleZoomIn()
    {
        Play(zoom);
        puzzleAnimator?.Play(ZoomInState);
    }

    public void PuzzleZoomOut() => puzzleAnimator?.Play(ZoomOutState);

    public void NewRevealSound() => Play(newReveal);

    public void ResetPuzzle()
    {
        foreach (var piece in pieces) piece.InitiatPiece();
    }

    private void Play(AudioClip? clip)
    {
        if (clip is not null && puzzleAudioSource is not null) puzzleAudioSource.PlayOneShot(clip);
    }

    private static void Uncover(PuzzlePiece piece, string userId)
    {
        piece.RemovePiece();
        piece.MarkOwner(userId);
    }

    private PuzzlePiece? Board(string pieceName) => pieces.FirstOrDefault(p => p.pieceName == pieceName);

    private PuzzlePiece? Covered(string pieceName) => pieces.FirstOrDefault(p => p.pieceName == pieceName && !p.IsRevealed());
}
