using System.Collections;
using System.Diagnostics.CodeAnalysis;
using Velto.App.Core;
using Velto.App.Settings;
using Velto.App.Tournament;
using Velto.Engine;
using VeltoTV;

namespace Velto.App.Games.PrizeVoyage;

/// <summary>
/// The journey game's client of the puzzle server (below the promo host's
/// "/promo/PrizeVoyage/public"): the report of the tournament's uncovered pieces every 5
/// seconds, the player's roll for a piece with the time it was asked at echoed back, and the
/// question whether a bonus may be played. The roll goes with the tournament session token, so
/// the server takes it only from the player's own device. A roll that cannot lead to a piece (no
/// reply, a reply that does not read, another time echoed, or the server refusing it again and
/// again) ends without one, so the game never waits for it for ever.
/// </summary>
public class PuzzleComms : Component
{
    public const string BasePath = "/promo/PrizeVoyage/public";
    public const float ReportSeconds = 5f;
    public const float RetrySeconds = 3f;
    public const float DelayedRollSeconds = 0.5f;
    public const float BonusTimeout = 4f;
    /// <summary>Rolls sent again on a status other than "complete" before the roll is given up.</summary>
    public const int MaxDelayedRolls = 10;
    public const string Complete = "complete";

    public CoreComms? coreComms;
    public TournamentComms? tournamentComms;
    public PuzzleController? puzzleController;
    public int revealedPiecesCount;
    public List<RevealedPiece> revealedPieces = new();
    [SuppressMessage("Style", "IDE1006", Justification = "Named as the rest of the system knows it")]
    public string URL = "";
    public string userID = "XXX";
    public string deviceID = "";
    public string tournamentID = "0000";
    public string requestTime = "";
    public bool isWaiting;
    public SessionManager? sessionManager;
    /// <summary>Readable reports taken so far (the board's first pass waits for one).</summary>
    public int reportsTaken;

    private bool _rolling;
    private int _delayedRolls;
    private int _sends;

    /// <summary>The puzzle server's address as the settings give it; the bonus question always goes here.</summary>
    public string defaultUrl => VeltoSettings.Of(host).Promo.BaseUrl + BasePath;

    protected override void Awake()
    {
        if (URL.Length == 0) URL = defaultUrl;
        if (PlayerPrefs.HasKey(PreferenceKeys.UserID)) userID = PlayerPrefs.GetString(PreferenceKeys.UserID);
        if (PlayerPrefs.HasKey(PreferenceKeys.DeviceID)) deviceID = PlayerPrefs.GetString(PreferenceKeys.DeviceID);
        if (PlayerPrefs.HasKey(PreferenceKeys.TournamentID)) tournamentID = PlayerPrefs.GetString(PreferenceKeys.TournamentID);
    }

    protected override void Start()
    {
        // The first report already asks for the session's tournament.
        if (sessionManager is null && GameObject.Find(SessionManager.ObjectName)?.GetComponent<SessionManager>() is { } found) TakeSession(found);
        StartRoutine(ReportLoop());
    }

    /// <summary>The player and tournament of the session, over what the preferences held.</summary>
    public void TakeSession(SessionManager manager)
    {
        sessionManager = manager;
        var s = manager.sessionData;
        if (s.userID.Length > 0) userID = s.userID;
        if (s.deviceID.Length > 0) deviceID = s.deviceID;
        if (s.tournamentID.Length > 0) tournamentID = s.tournamentID;
    }

    private string SessionUser => sessionManager?.sessionData.userID is { Length: > 0 } u ? u : userID;
    private string SessionTournament => sessionManager?.sessionData.tournamentID is { Length: > 0 } t ? t : tournamentID;

    private IEnumerator ReportLoop()
    {
        while (true)
        {
            GetPuzzleReport();
            yield return Wait.Seconds(ReportSeconds);
        }
    }

    private void GetPuzzleReport()
    {
        if (coreComms is null) return;
        var url = URL + "/create_puzzle_report.php?tournamentid=" + Uri.EscapeDataString(SessionTournament);
        coreComms.StartRoutine(coreComms.MakeSimpleRequest(url, reply =>
        {
            Debug.Log("PuzzleComms::GetPuzzleReport:: " + reply);
            ProcessPuzzleReport(reply);
        }));
    }

    /// <summary>Takes a report: an empty reply is ignored, a report without pieces keeps the list, an unreadable one is logged.</summary>
    public void ProcessPuzzleReport(string reply)
    {
        if (reply.Length == 0) return;
        if (!JsonRecords.TryRead<GetRevealedPiecesResponse>(reply, out var report, out var error))
        {
            Debug.LogWarning("PuzzleComms :: ProcessPuzzleReport :: not readable: " + error);
            return;
        }
        reportsTaken++;
        if (report.answer is not { Length: > 0 } pieces)
        {
            Debug.Log("PuzzleComms :: ProcessPuzzleReport :: NO REVEALED PIECES");
            return;
        }
        revealedPieces = pieces.Where(p => p is not null).ToList();
        revealedPiecesCount = revealedPieces.Count;
    }

    /// <summary>The player's roll: asked with the tournament client's server time, answered with a piece.</summary>
    public void MakeNewPieceRollRequest()
    {
        _rolling = true;
        _delayedRolls = 0;
        SendRoll(fresh: true);
    }

    /// <summary>Sends the roll; a fresh one takes the server time anew, a retry keeps its time so the server answers it alike.</summary>
    private void SendRoll(bool fresh)
    {
        if (coreComms is null)
        {
            EndRollWithoutPiece("there is no request layer");
            return;
        }
        if (fresh) requestTime = tournamentComms?.GetCurrentServerTime() ?? "";
        var form = new WebForm();
        form.AddField("username", SessionUser);
        form.AddField("tournamentid", SessionTournament);
        form.AddField("time", requestTime);
        form.AddField("token", tournamentComms?.tournamentSessionToken ?? "");
        isWaiting = true;
        StartRoutine(RollRequestRetry(++_sends));
        coreComms.StartRoutine(coreComms.MakePostRequest(URL + "/player_random_reveal.php", form, reply =>
        {
            Debug.Log("PuzzleComms::MakeNewPieceRollRequest:: " + reply);
            ProcessPuzzleRollResponse(reply);
        }));
    }

    private IEnumerator RollRequestRetry(int send)
    {
        yield return Wait.Seconds(RetrySeconds);
        if (isWaiting && _rolling && send == _sends)
        {
            Debug.Log("PuzzleComms :: RollRequestRetry");
            SendRoll(fresh: false);
        }
        else
        {
            Debug.Log("PuzzleComms :: RollRequestRetry :: TIMER OVER");
        }
    }

    /// <summary>A roll reply: "complete" with the time sent starts the roulette; another status asks again half a second later.</summary>
    public void ProcessPuzzleRollResponse(string reply)
    {
        isWaiting = false;
        // A reply to a roll that has already ended (a retried request answered twice) changes nothing.
        if (!_rolling) return;
        if (!JsonRecords.TryRead<PuzzleRollResponse>(reply, out var roll, out var error))
        {
            EndRollWithoutPiece(reply.Length == 0 ? "no reply" : "reply not readable: " + error);
            return;
        }
        Debug.Log("PuzzleComms :: RollStatus :: " + roll.status);
        if (roll.status != Complete)
        {
            if (++_delayedRolls > MaxDelayedRolls)
            {
                EndRollWithoutPiece("the server kept answering '" + roll.status + "'");
                return;
            }
            Debug.Log("PuzzleComms :: DelayedRollStatus");
            StartRoutine(DelayedRoll());
            return;
        }
        if (roll.answer is { } piece && piece.created_time == requestTime)
        {
            _rolling = false;
            puzzleController?.NewPieceRollRequestFinished(piece);
            return;
        }
        Debug.Log("PuzzleComms :: ProcessPuzzleRollRequest :: REQUEST TIME AND PUZZLE TIME NOT SAME >> NO REVEAL");
        EndRollWithoutPiece("the piece is not this roll's");
    }

    private IEnumerator DelayedRoll()
    {
        yield return Wait.Seconds(DelayedRollSeconds);
        if (_rolling) SendRoll(fresh: true);
    }

    private void EndRollWithoutPiece(string why)
    {
        _rolling = false;
        Debug.LogWarning("PuzzleComms :: the roll ends without a piece: " + why);
        puzzleController?.RollEndedWithoutPiece();
    }

    /// <summary>Asks whether a bonus may be played; no answer within 4 seconds, or a failed request, counts as "0".</summary>
    public IEnumerator MakeBonusRequest(Action<string> callBack)
    {
        var url = defaultUrl + "/is_ok_to_play_bonus.php?tournamentid=" + Uri.EscapeDataString(SessionTournament);
        var call = Http.Get(url);
        var waited = 0f;
        while (!call.isDone && waited < BonusTimeout)
        {
            yield return null;
            waited += Time.deltaTime;
        }
        if (!call.isDone || !call.isSuccess)
        {
            Debug.LogWarning("PuzzleComms :: MakeBonusRequest :: " + (call.isDone ? "failed: " + call.error : "no answer within 4 seconds"));
            callBack("0");
            yield break;
        }
        Debug.Log("PuzzleComms :: MakeBonusRequest :: " + call.text);
        callBack(call.text);
    }

    public List<RevealedPiece> GetRevealedPieces() => revealedPieces;
}
