using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using GridBlitz;
using Velto.App.Core;
using Velto.Engine;

namespace Velto.App.Sports;

/// <summary>
/// The squares server's client: connects the player by e-mail and screen name, asks for the
/// labels once, then polls the game info and (unless it only checks for a game, as in the lobby)
/// the board and its players, for the life of the scene. Saving sends the whole board.
/// </summary>
public class GridBlitzComms : Component
{
    /// <summary>Server base address: scheme and host ("http://squares.example").</summary>
    public new string host = "";
    public string port = "";
    /// <summary>Seconds between polling steps.</summary>
    public float pollingInterval = 1f;
    /// <summary>Poll only the game info (the lobby's squares button).</summary>
    public bool onlyCheckIfGameIsAvailable;
    /// <summary>Above 0: requests and replies are logged.</summary>
    [SuppressMessage("Style", "IDE1006", Justification = "Named as the rest of the system knows it")]
    public int DEBUG;
    public bool gameAvailable;
    /// <summary>Longer label replies are not captions and are not shown.</summary>
    public const int MaxLabelLength = 200;

    public string statusPath = "/GridBlitz/gameinfo.php";
    public string connectPath = "/GridBlitz/connect.php";
    public string boardInfoPath = "/GridBlitz/boardinfo.php";
    public string saveBoardInfoPath = "/GridBlitz/saveboardinfo.php";
    public string requestOtherUsersPath = "/GridBlitz/getOtherPlayersInfo.php";
    public string requestLabelsPath = "/GridBlitz/getLabels.php";
    public GameInfo? gameInfo;
    public BoardInfo? boardInfo;
    public PlayersInfo[]? playersInfo;
    /// <summary>The player's squares number; −1 until connected.</summary>
    public int userID = -1;
    public string strEmail = "";
    public string strUserName = "";
    /// <summary>Scores after the first quarter, half time, the third quarter and the end (−1 = not played).</summary>
    public int[] teamAScores = [];
    public int[] teamBScores = [];
    public string quarter1Label = "First Quarter";
    public string quarter2Label = "Second Quarter";
    public string quarter3Label = "Third Quarter";
    public string quarter4Label = "Fourth Quarter";
    public string aboutLabel = "Brought to you by Fanbrook";

    private readonly SessionManagerWait _sessionWait = new();
    private bool _saving;
    private string? _nextSave;

    protected override void Start()
    {
        teamAScores = [-1, -1, -1, -1];
        teamBScores = [-1, -1, -1, -1];
        var manager = GameObject.FindWithTag(SessionManager.ObjectName)?.GetComponent<SessionManager>()
                      ?? GameObject.Find(SessionManager.ObjectName)?.GetComponent<SessionManager>();
        if (manager is not null)
        {
            Begin(manager);
            return;
        }
        // Connect once a manager has read its file.
        _sessionWait.Begin(this, m => { if (isActiveAndEnabled) Begin(m); });
    }

    protected override void OnDestroy() => _sessionWait.Stop();

    private void Begin(SessionManager manager)
    {
        var session = manager.sessionData;
        strUserName = session.kvxUsername;
        strEmail = session.login;
        // A player who came through the squares login without a league session plays by what they typed there.
        if (strEmail.Length == 0) strEmail = PlayerPrefs.GetString(PreferenceKeys.SquaresEmail);
        if (strUserName.Length == 0) strUserName = PlayerPrefs.GetString(PreferenceKeys.SquaresUsername);
        StartRoutine(Connect());
    }

    private string Url(string path) => host + ":" + port + path;

    /// <summary>A GET of the server; the routine waiting on it reads <see cref="Reply"/>.</summary>
    private HttpOperation Get(string path, params (string key, string value)[] query)
    {
        var url = Url(path) + (query.Length == 0 ? "" : "?" + UrlText.QueryString(query.Select(q => new KeyValuePair<string, string>(q.key, q.value))));
        if (DEBUG > 0) Debug.Log("GridBlitz :: request " + url);
        return Http.Get(url);
    }

    /// <summary>The reply's text; empty when no reply came or the server refused the request.</summary>
    private string Reply(HttpOperation call)
    {
        var text = call.isSuccess ? call.text : "";
        if (DEBUG > 0) Debug.Log($"GridBlitz :: reply {call.url} :: {(call.isSuccess ? text : call.error ?? "status " + call.status)}");
        return text;
    }

    private IEnumerator Connect()
    {
        while (userID == -1)
        {
            var call = Get(connectPath, ("strEmail", strEmail), ("strScreenName", strUserName));
            yield return call;
            var reply = Reply(call);
            if (short.TryParse(reply.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var id))
            {
                userID = id;
                break;
            }
            Debug.Log("Unable to convert userID: " + reply);
            yield return Wait.Seconds(pollingInterval);
        }
        StartRoutine(RequestLabels());
        StartRoutine(Poll());
    }

    private IEnumerator RequestLabels()
    {
        foreach (var label in new[] { "Quarter1", "Quarter2", "Quarter3", "Quarter4", "About" })
        {
            var call = Get(requestLabelsPath, ("strLabel", label));
            yield return call;
            // A label that did not come keeps the one shown; one far longer than a caption is no
            // caption (and would take seconds to lay out every frame).
            if (!call.isSuccess) continue;
            var text = Reply(call);
            if (text.Length > MaxLabelLength)
            {
                Debug.LogWarning($"GridBlitz :: the {label} label is {text.Length} characters long, more than {MaxLabelLength}; the one shown stays");
                continue;
            }
            switch (label)
            {
                case "Quarter1": quarter1Label = text; break;
                case "Quarter2": quarter2Label = text; break;
                case "Quarter3": quarter3Label = text; break;
                case "Quarter4": quarter4Label = text; break;
                default: aboutLabel = text; break;
            }
        }
    }

    private IEnumerator Poll()
    {
        while (true)
        {
            var status = Get(statusPath);
            yield return status;
            var reply = Reply(status);
            var error = "";
            if (reply.Length == 0 || !JsonRecords.TryRead<GameInfo>(reply, out var info, out error))
            {
                if (error.Length > 0) Debug.LogWarning("GridBlitz :: the game info cannot be read: " + error);
                Debug.Log("GridBlitz::GetStatus No Games Available");
                gameAvailable = false;
                yield return Wait.Seconds(pollingInterval);
                continue;
            }
            gameInfo = info;
            teamAScores = [info.iFirstQuarterScoreA, info.iHalfScoreA, info.iThirdQuarterScoreA, info.iFinalScoreA];
            teamBScores = [info.iFirstQuarterScoreB, info.iHalfScoreB, info.iThirdQuarterScoreB, info.iFinalScoreB];
            gameAvailable = true;
            yield return Wait.Seconds(pollingInterval);
            if (onlyCheckIfGameIsAvailable) continue;

            var board = Get(boardInfoPath, ("iUserID", userID.ToString(CultureInfo.InvariantCulture)));
            yield return board;
            var boardReply = Reply(board);
            if (JsonRecords.TryRead<BoardInfo>(boardReply, out var read, out var boardError))
            {
                boardInfo = read;
                if (playersInfo is null) yield return RequestPlayers(read.iBoardID);
            }
            else if (boardReply.Length > 0) Debug.LogWarning("GridBlitz :: the board info cannot be read: " + boardError);
            yield return Wait.Seconds(pollingInterval);
        }
    }

    private IEnumerator RequestPlayers(int boardID)
    {
        var call = Get(requestOtherUsersPath, ("iBoardID", boardID.ToString(CultureInfo.InvariantCulture)));
        yield return call;
        var reply = Reply(call);
        if (reply.Length == 0) yield break;
        // A null in the list is no player; the screens look players up by their number.
        if (JsonRecords.TryRead<PlayersInfoResponse>("{\"players\": " + reply + "}", out var players, out var error)) playersInfo = players.players?.Where(p => p is not null).ToArray();
        else Debug.LogWarning("GridBlitz :: the players cannot be read: " + error);
    }

    /// <summary>
    /// Sends the whole board ("[" + the 100 values joined by "," + "]") with the board's number.
    /// One save is on the way at a time: a board saved meanwhile goes when the reply is in (only
    /// the newest), so two saves can never reach the server in the wrong order and undo a claim.
    /// </summary>
    public void SaveBoard(string board)
    {
        if (boardInfo is null || !isActiveAndEnabled) return;
        if (_saving)
        {
            _nextSave = board;
            return;
        }
        _saving = true;
        StartRoutine(Save(board));
    }

    private IEnumerator Save(string board)
    {
        for (var text = board; text is not null; text = TakeNextSave())
        {
            var call = Get(saveBoardInfoPath, ("iBoardID", boardInfo!.iBoardID.ToString(CultureInfo.InvariantCulture)), ("board", text));
            yield return call;
            Debug.Log("GridBlitz :: SaveBoard :: " + (call.text.Length > 0 ? call.text : call.error ?? "no reply"));
        }
        _saving = false;
    }

    private string? TakeNextSave()
    {
        var next = _nextSave;
        _nextSave = null;
        return next;
    }

    /// <summary>Asks for the board's players again on the next polling step.</summary>
    public void TriggerPlayersRefresh() => playersInfo = null;

    public GameInfo? GetGameInfo() => gameInfo;
    public BoardInfo? GetBoardInfo() => boardInfo;
    public PlayersInfo[]? GetPlayersInfo() => playersInfo;
    public int GetUserID() => userID;
    public string GetPlayerName() => strUserName;
    public int[] GetTeamAScores() => teamAScores;
    public int[] GetTeamBScores() => teamBScores;
    public bool IsGameAvailable() => gameAvailable;
    public string GetQuarter1Label() => quarter1Label;
    public string GetQuarter2Label() => quarter2Label;
    public string GetQuarter3Label() => quarter3Label;
    public string GetQuarter4Label() => quarter4Label;
    public string GetAboutLabel() => aboutLabel;
}
