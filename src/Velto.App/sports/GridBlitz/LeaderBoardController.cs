using System.Collections;
using System.Globalization;
using GridBlitz;
using Velto.Engine;

namespace Velto.App.Sports;

/// <summary>
/// The quarter results, every second while enabled: the points each quarter pays or, with
/// <see cref="useWinnerNames"/>, the screen name of each quarter's winning square. Once all four
/// quarters are scored, the name with the most points is marked with "*".
/// </summary>
public class LeaderBoardController : Component
{
    public const string NotPlayed = "N/A";
    public const string Mark = "*";

    public GridBlitzComms? gridBlitzComms;
    public GridController? gridController;
    /// <summary>One text per quarter, in quarter order.</summary>
    public Label?[] quarterTexts = [];
    public bool useWinnerNames;

    protected override void OnEnable() => StartRoutine(Refresh());

    private IEnumerator Refresh()
    {
        while (true)
        {
            Show();
            yield return Wait.Seconds(1);
        }
    }

    private void Show()
    {
        if (gridBlitzComms?.GetGameInfo() is not { } info) return;
        int[] points = [info.iFirstQuarterPoints, info.iHalfPoints, info.iThirdQuarterPoints, info.iFinalPoints];
        var shown = useWinnerNames ? Winners(info, points) : points.Select(p => p.ToString(CultureInfo.InvariantCulture)).ToArray();
        for (var q = 0; q < 4 && q < quarterTexts.Length; q++)
            if (quarterTexts[q] is { } text) text.text = shown[q];
    }

    private string[] Winners(GameInfo info, int[] points)
    {
        var a = gridBlitzComms!.GetTeamAScores();
        var b = gridBlitzComms.GetTeamBScores();
        var board = gridBlitzComms.GetBoardInfo();
        var rows = BoardDigits.Read(board?.strVerticalDigits);
        var columns = BoardDigits.Read(board?.strHorizontalDigits);
        var owners = BoardDigits.Read(board?.strBoard);
        var names = new string[4];
        for (var q = 0; q < 4; q++)
        {
            if (q >= a.Length || q >= b.Length || a[q] < 0 || b[q] < 0)
            {
                names[q] = NotPlayed;
                continue;
            }
            var row = rows is null ? -1 : Array.IndexOf(rows, a[q] % 10);
            var column = columns is null ? -1 : Array.IndexOf(columns, b[q] % 10);
            var square = row * 10 + column;
            names[q] = row < 0 || column < 0 || owners is null || square >= owners.Length ? NotPlayed : NameOf(owners[square]);
        }
        if (a.Length >= 4 && b.Length >= 4 && a.Take(4).All(s => s >= 0) && b.Take(4).All(s => s >= 0)) MarkLeader(names, points);
        return names;
    }

    private string NameOf(int owner) => gridController?.NameOf(owner) ?? GridController.UnknownName;

    /// <summary>Adds up each name's quarter points; the largest total (the first listed on a tie) gets the mark in every quarter it shows.</summary>
    private static void MarkLeader(string[] names, int[] points)
    {
        var totals = new List<(string name, int total)>();
        for (var q = 0; q < 4; q++)
        {
            var i = totals.FindIndex(t => t.name == names[q]);
            if (i < 0) totals.Add((names[q], points[q]));
            else totals[i] = (names[q], totals[i].total + points[q]);
        }
        var leader = totals[0];
        foreach (var t in totals.Skip(1)) if (t.total > leader.total) leader = t;
        for (var q = 0; q < 4; q++) if (names[q] == leader.name) names[q] += Mark;
    }
}
