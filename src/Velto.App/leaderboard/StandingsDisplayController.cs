using System.Collections;
using System.Globalization;
using Velto.App.Core;
using Velto.App.Tournament;
using Velto.Engine;

namespace Velto.App.Leaderboard;

/// <summary>
/// The standings boards from the tournament server's daily points report: the current session's
/// top 12 and the overall top 12 with the player's session outlined. The report is fetched with
/// the scene's tournament client's session once it has one; the boards open on their buttons,
/// and the dance battle opens the current board a while after its tournament has ended.
/// </summary>
public class StandingsDisplayController : Component
{
    public const int Rows = 12;
    public const string CurrentTitle = "Current Top 12 Session Points";
    public const string OverallTitle = "Top Overall Session Standings";
    public const string NoHistoryTitle = "NO PLAY HISTORY";
    public const string ReportPath = "/web/report/get_report/";
    /// <summary>The report's request: the daily points export as comma-separated text over a fixed range of days.</summary>
    public const string ReportRequest =
        "{ \"name\":\"DailyPointsExport\",\"run_type\":\"csv\",\"params\":[{\"name\":\"start_date\",\"value\":\"2020-02-25\"},{\"name\":\"end_date\",\"value\":\"2020-03-24\"}]}";
    private static readonly string[] ReservedPlayers = { TournamentComms.ReservedPlayer1, TournamentComms.ReservedPlayer2 };

    public TournamentComms? tournamentComms;
    public Button? leaderboardBtn;
    public GameObject? view;
    public Label? titleText;
    public string tournamentSessionToken = "";
    public string data = "";
    public string currentSession = "";
    public List<Player> currentStandings = new();
    public Player[] sortedStandings = Array.Empty<Player>();
    public StandingsDisplayItem[] leaders = Array.Empty<StandingsDisplayItem>();
    public CoreComms? coreComms;
    public SessionManager? sessionManager;

    private bool _fetching;

    protected override void Start()
    {
        if (leaderboardBtn is null) return;
        TakeCurrentSession();
        StartRoutine(EnableWhenConnected());
    }

    private IEnumerator EnableWhenConnected()
    {
        if (leaderboardBtn is null) yield break;
        leaderboardBtn.interactable = false;
        while (tournamentComms is not { currentServerTime.Length: > 0 }) yield return Wait.Seconds(1);
        leaderboardBtn.interactable = true;
        yield return FetchReport();
    }

    /// <summary>The player's session: the stored session name, or the one the lobby put in the session.</summary>
    private void TakeCurrentSession()
    {
        if (PlayerPrefs.HasKey(PreferenceKeys.SessionName)) currentSession = PlayerPrefs.GetString(PreferenceKeys.SessionName);
        else if ((sessionManager ?? GameObject.Find(SessionManager.ObjectName)?.GetComponent<SessionManager>()) is { } manager && manager.sessionData.sessionName.Length > 0)
            currentSession = manager.sessionData.sessionName;
    }

    /// <summary>Waits for the tournament client's session, then posts the report request and reads the reply.</summary>
    public IEnumerator FetchReport()
    {
        if (_fetching) yield break;
        _fetching = true;
        while (tournamentComms is null || tournamentComms.tournamentSessionToken.Length <= 1) yield return Wait.Seconds(1);
        tournamentSessionToken = tournamentComms.tournamentSessionToken;
        var form = new WebForm();
        form.AddField("requestData", ReportRequest);
        var url = (tournamentComms.siteDirector?.tournamentBaseUrl ?? "") + ReportPath + UrlText.Segment(tournamentSessionToken);
        var reply = "";
        var comms = coreComms = CoreCommsLookup.Resolve(this, coreComms);
        yield return comms.MakePostRequest(url, form, r => reply = r);
        _fetching = false;
        if (reply.Length == 0) yield break;
        data = reply;
        ProcessReport(reply);
    }

    /// <summary>Reads the report into <see cref="currentStandings"/> (report order) and <see cref="sortedStandings"/> (best 12).</summary>
    public void ProcessReport(string text)
    {
        currentStandings = new List<Player>();
        var start = text.IndexOf("Business Day", StringComparison.Ordinal);
        if (start < 0)
        {
            Debug.Log("NO PLAYS YET");
            return;
        }
        var lines = text[start..].Split('\n').Select(l => l.TrimEnd('\r')).Where(l => l.Length > 0).Skip(1);
        foreach (var line in lines)
        {
            var quote = line.IndexOf('"');
            var brace = quote < 0 ? -1 : line.IndexOf('{', quote);
            if (quote < 0 || brace < 0)
            {
                Debug.Log("NO PLAYS YET");
                return;
            }
            var player = ReadPlayer(line[..quote] + line[brace..]);
            if (ReservedPlayers.Contains(player.UserName))
            {
                Debug.Log("FOUND " + player.UserName);
                continue;
            }
            currentStandings.Add(player);
        }
        sortedStandings = currentStandings.OrderByDescending(p => p.Points).Take(Rows).ToArray();
    }

    private static Player ReadPlayer(string line)
    {
        var player = new Player();
        var f = line.Split(',');
        if (f.Length > 0) player.Date = f[0];
        if (f.Length > 1) player.Session = f[1];
        if (f.Length > 3) player.UserName = f[3];
        if (f.Length > 4)
        {
            if (int.TryParse(f[4].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var points)) player.Points = points;
            else Debug.Log("StandingsDisplayController :: points are not a number: " + f[4]);
        }
        if (f.Length > 6)
        {
            var field = f[6];
            var colon = field.IndexOf(':');
            var location = colon < 0 ? field : field[(colon + 1)..];
            var end = location.IndexOf('}');
            player.Location = end < 0 ? location : location[..end];
        }
        else
        {
            Debug.Log("StandingsDisplayController :: a report line has too few fields: " + line);
        }
        return player;
    }

    /// <summary>Dense ranks: 1 for the first, the same for equal points, one more for fewer.</summary>
    public static int[] Ranks(IReadOnlyList<Player> shown)
    {
        var ranks = new int[shown.Count];
        for (var i = 0; i < shown.Count; i++)
            ranks[i] = i == 0 ? 1 : shown[i].Points == shown[i - 1].Points ? ranks[i - 1] : ranks[i - 1] + 1;
        return ranks;
    }

    /// <summary>Bound to its button: the current session's best players in report order.</summary>
    public void ShowCurrent()
    {
        ClearBoard();
        if (titleText is not null) titleText.text = CurrentTitle;
        var shown = currentStandings.Where(p => p.Session == currentSession).Take(Math.Min(Rows, leaders.Length)).ToList();
        var ranks = Ranks(shown);
        for (var i = 0; i < shown.Count; i++) leaders[i].Fill(ranks[i], shown[i], highlight: false);
        view?.SetActive(true);
    }

    /// <summary>Bound to its button: the best 12 of every session, the player's own session outlined.</summary>
    public void ShowOverall()
    {
        ClearBoard();
        if (titleText is not null) titleText.text = OverallTitle;
        if (sortedStandings.Length == 0 || leaders.Length == 0)
        {
            if (titleText is not null) titleText.text = NoHistoryTitle;
            view?.SetActive(true);
            return;
        }
        var ranks = Ranks(sortedStandings);
        for (var i = 0; i < sortedStandings.Length; i++)
        {
            if (i >= leaders.Length)
            {
                if (titleText is not null) titleText.text = NoHistoryTitle;
                break;
            }
            leaders[i].Fill(ranks[i], sortedStandings[i], sortedStandings[i].Session == currentSession);
        }
        view?.SetActive(true);
    }

    /// <summary>Fetches the report after <paramref name="seconds"/> and opens the current board.</summary>
    public void ShowReportAfterDelay(float seconds) => StartRoutine(DelayedShow(seconds));

    private IEnumerator DelayedShow(float seconds)
    {
        TakeCurrentSession();
        yield return Wait.Seconds(seconds);
        while (_fetching) yield return null;
        yield return FetchReport();
        Debug.Log("StandingsDisplayController :: showing the standings of " + currentSession);
        ShowCurrent();
    }

    /// <summary>Bound to the board's close button.</summary>
    public void Hide() => view?.SetActive(false);

    public void ClearBoard()
    {
        if (titleText is not null) titleText.text = "";
        foreach (var row in leaders) row.Clear();
    }
}
