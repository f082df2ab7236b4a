using System.Collections;
using System.Globalization;
using Velto.App.Core;
using Velto.App.Tournament;
using Velto.Engine;
using VeltoTV;

namespace Velto.App.Leaderboard;

/// <summary>
/// The leader panel of a game screen: once a second it shows a six-row window around the player
/// in the two side bars while the player plays, or the winners panel of up to eleven rows once
/// the player's plays are done. The list comes from the tournament client as the server ordered
/// it; places are never recomputed here. The scene builder makes the rows with LeaderboardParts.
/// </summary>
public class LeaderboardController : Component
{
    public const int InPlayRows = 6;
    public const int WinnersRows = 11;

    public TournamentComms? tournamentComms;
    public GameObject? sidebarLeft;
    public GameObject? sidebarRight;
    public GameObject? winnersDisplay;
    public Leader[] displayedLeaders = Array.Empty<Leader>();
    public int displayedLeadersCount;
    public Leader[] displayedWinners = Array.Empty<Leader>();
    public int displayedWinnersCount;
    public Sprite? playerLabel;
    public Sprite? playerWinnerLabel;
    public string userID = "";
    public bool donePlaying;
    public bool showUpdate = true;
    public bool showDoublePoints = true;
    public LeaderData[]? leadersData;
    /// <summary>Handed over by the game controller when it connects.</summary>
    public SessionManager? sessionManager;

    private Routine? _refresh;

    protected override void Awake()
    {
        foreach (var row in displayedLeaders) row.gameObject.SetActive(false);
        foreach (var row in displayedWinners) row.gameObject.SetActive(false);
        displayedLeadersCount = 0;
        displayedWinnersCount = 0;
        winnersDisplay?.SetActive(false);
        // Empty bars would show as bare panels: they appear with the first list.
        sidebarLeft?.SetActive(false);
        sidebarRight?.SetActive(false);
        donePlaying = false;
    }

    public void StartLeaderboard()
    {
        var sessionUser = (sessionManager ?? SessionManager.FindOrCreate()).sessionData.userID;
        if (sessionUser.Length > 0) userID = sessionUser;
        if (_refresh is { isRunning: true }) return;
        _refresh = StartRoutine(Refresh());
    }

    private IEnumerator Refresh()
    {
        while (true)
        {
            yield return Wait.Seconds(1);
            if (tournamentComms?.leaders is { } list) leadersData = list;
            if (leadersData is null) continue;
            if (donePlaying) ShowWinners();
            else if (showUpdate) ShowLeaders();
        }
    }

    /// <summary>Shows the current list at once (the player pressed play).</summary>
    public void ForceUpdate()
    {
        if (tournamentComms?.leaders is not { } list) return;
        leadersData = list;
        ShowLeaders();
    }

    /// <summary>The figure a row shows: a quarter of the server's points while the quartering is on.</summary>
    public int ShownPoints(int serverPoints) => showDoublePoints ? serverPoints / 4 : serverPoints;

    /// <summary>The list indexes of the six-row window around the player.</summary>
    public static List<int> WindowAround(IReadOnlyList<LeaderData> list, string player)
    {
        var count = list.Count;
        var window = new List<int>(InPlayRows);
        if (count == 0) return window;
        var i = IndexOf(list, player);
        if (i < 0) i = count - 1;
        if (i <= 4)
        {
            for (var k = 0; k < Math.Min(InPlayRows, count); k++) window.Add(k);
            return window;
        }
        window.AddRange(new[] { 0, 1, 2 });
        if (i == count - 1) window.AddRange(new[] { i - 2, i - 1, i });
        else window.AddRange(new[] { i - 1, i, i + 1 });
        return window;
    }

    /// <summary>The list indexes of the winners panel: the first ten, then the player or the eleventh.</summary>
    public static List<int> WinnersOf(IReadOnlyList<LeaderData> list, string player)
    {
        var count = list.Count;
        var i = Math.Max(0, IndexOf(list, player));
        var rows = new List<int>(WinnersRows);
        for (var k = 0; k < Math.Min(10, count); k++) rows.Add(k);
        if (i > 10) rows.Add(i);
        else if (count > 11) rows.Add(10);
        return rows;
    }

    private static int IndexOf(IReadOnlyList<LeaderData> list, string player)
    {
        for (var k = 0; k < list.Count; k++)
            if (list[k]?.user_id == player) return k;
        return -1;
    }

    private void ShowLeaders()
    {
        if (leadersData is null) return;
        var entries = leadersData.Where(l => l is not null).ToArray();
        var window = WindowAround(entries, userID);
        if (winnersDisplay is { activeSelf: true } || sidebarLeft is { activeSelf: false } || sidebarRight is { activeSelf: false })
        {
            sidebarLeft?.SetActive(true);
            sidebarRight?.SetActive(true);
            winnersDisplay?.SetActive(false);
        }
        for (var k = 0; k < window.Count && k < displayedLeaders.Length; k++)
            Fill(displayedLeaders[k], entries[window[k]], place => place + ".", playerLabel, ref displayedLeadersCount);
    }

    private void ShowWinners()
    {
        if (leadersData is null) return;
        var entries = leadersData.Where(l => l is not null).ToArray();
        var rows = WinnersOf(entries, userID);
        if (sidebarLeft is { activeSelf: true } || sidebarRight is { activeSelf: true } || winnersDisplay is { activeSelf: false })
        {
            winnersDisplay?.SetActive(true);
            sidebarLeft?.SetActive(false);
            sidebarRight?.SetActive(false);
        }
        for (var k = 0; k < rows.Count && k < displayedWinners.Length; k++)
            Fill(displayedWinners[k], entries[rows[k]], place => place, playerWinnerLabel, ref displayedWinnersCount);
    }

    private void Fill(Leader row, LeaderData entry, Func<string, string> position, Sprite? ownLabel, ref int visible)
    {
        if (!row.gameObject.activeSelf)
        {
            row.gameObject.SetActive(true);
            visible++;
        }
        var place = position(entry.place.ToString(CultureInfo.InvariantCulture));
        var shown = ShownPoints(entry.points).ToString(CultureInfo.InvariantCulture);
        if (row.nameText?.text != entry.user_id)
        {
            row.InitializeLeader();
            row.SetTexts(place, entry.user_id, shown);
            if (entry.user_id == userID && ownLabel is not null && row.label is not null) row.label.sprite = ownLabel;
            if (entry.avatar_low.Length > 0 && entry.avatar_low != "avatarLow") row.UpdateImage(entry.avatar_low);
            return;
        }
        row.SetTexts(place, null, shown);
    }
}
