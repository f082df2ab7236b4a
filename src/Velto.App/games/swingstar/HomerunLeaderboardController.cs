using System.Collections;
using System.Globalization;
using TextPreviewTool = OrientationControls.TextPreviewTool;
using Velto.App.Settings;
using Velto.Engine;

namespace Velto.App.Games.Swingstar;

/// <summary>
/// The two derby boards shown once play is over: the session's best rounds and the
/// tournament's, taking turns every <see cref="displayTime"/> seconds (the session board first),
/// each fetched from the derby service when its turn comes. Row i shows the i-th round the
/// service sent (rank, player, points); rows beyond the reply hide. An empty or unreadable reply
/// leaves the board as it was.
/// </summary>
public class HomerunLeaderboardController : Component
{
    public const string TournamentBoardPath = "/promo/LongballDerby/getTournamentID.php?tournamentID=";
    public const string SessionBoardPath = "/promo/LongballDerby/getSessionName.php?sessionName=";
    public const string TitleSuffix = " LEADERBOARD";

    public string tournamentID = "";
    public string sessionName = "";
    public string targetURL = "";
    public RoundDetailsResponse? tournamentScoresDetails;
    public GameObject? window;
    public GameObject? display;
    /// <summary>The board's rows, each with three labels: rank, name, points.</summary>
    public List<GameObject> leaders = new();
    public int displayTime = 10;
    public LeaderboardType currentLeaderboard = LeaderboardType.HomeRun;
    public TextPreviewTool? titleText;

    private bool _cycling;

    /// <summary>Shows the boards and starts their turns.</summary>
    public void StartLeaderboard(string tournamentID, string sessionName)
    {
        this.tournamentID = tournamentID ?? "";
        this.sessionName = sessionName ?? "";
        window?.SetActive(true);
        if (_cycling) return;
        _cycling = true;
        StartRoutine(Cycle());
    }

    /// <summary>Bound to the board's button: shows or hides the rows.</summary>
    public void ToggleDisplay() => display?.SetActive(!display.activeSelf);

    /// <summary>The board's title for a type: "SESSION LEADERBOARD", "HOMERUN LEADERBOARD".</summary>
    public static string Title(LeaderboardType type) => type.ToString().ToUpperInvariant() + TitleSuffix;

    private IEnumerator Cycle()
    {
        while (true)
        {
            currentLeaderboard = currentLeaderboard == LeaderboardType.HomeRun ? LeaderboardType.Session : LeaderboardType.HomeRun;
            var root = VeltoSettings.Of(host).Promo.BaseUrl;
            // Session names carry blanks: the ids go into the query encoded.
            targetURL = currentLeaderboard == LeaderboardType.Session
                ? root + SessionBoardPath + UrlText.Query(sessionName)
                : root + TournamentBoardPath + UrlText.Query(tournamentID);
            StartRoutine(Fetch(targetURL, currentLeaderboard));
            if (titleText is not null) titleText.text = Title(currentLeaderboard);
            yield return Wait.Seconds(displayTime);
        }
    }

    private IEnumerator Fetch(string url, LeaderboardType board)
    {
        var call = Http.Get(url);
        yield return call;
        // A reply that comes after its board's turn is over is not shown under the other title.
        if (board != currentLeaderboard) yield break;
        var text = call.text;
        if (string.IsNullOrEmpty(text))
        {
            Debug.LogWarning(name + " :: no reply from the derby board " + board);
            yield break;
        }
        if (!JsonRecords.TryRead<RoundDetailsResponse>(text, out var reply, out var error))
        {
            Debug.LogWarning(name + " :: the derby board " + board + " is not readable: " + error);
            yield break;
        }
        tournamentScoresDetails = reply;
        ShowRows(reply.answer ?? Array.Empty<LongballDerbyRoundDetails>());
    }

    private void ShowRows(LongballDerbyRoundDetails[] rounds)
    {
        for (var i = 0; i < leaders.Count; i++)
        {
            var row = leaders[i];
            if (row is null) continue;
            if (i >= rounds.Length || rounds[i] is not { } round)
            {
                row.SetActive(false);
                continue;
            }
            var texts = row.GetComponentsInChildren<Label>(includeInactive: true);
            if (texts.Count >= 3)
            {
                texts[0].text = (i + 1).ToString(CultureInfo.InvariantCulture);
                texts[1].text = round.username;
                texts[2].text = round.points;
            }
            row.SetActive(true);
        }
    }
}
