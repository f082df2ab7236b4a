/*
 * Checks how the daily points report becomes the two standings boards, one for the current session
 * and one for all players. Report writes the CSV text, ProcessReport reads it into the
 * controller's lists, and ShowCurrent or ShowOverall puts a list on the rows that Rig.Rows reads
 * back. The last test covers the whole path instead: a delay, a wait for the tournament session
 * token, the request, and the board being shown.
 */
using System.Globalization;
using System.Text;
using Velto.App.Leaderboard;
using Velto.App.Scenes;
using Velto.App.Tests.Core;
using Velto.App.Tournament;
using Velto.Engine;

namespace Velto.App.Tests.Leaderboard;

public class StandingsTests
{
    /// <summary>A daily points report as the house writes it: (session, user, points, location) per line.</summary>
    private static string Report(params (string session, string user, int points, string location)[] lines)
    {
        var csv = new StringBuilder("Business Day,Session,Device ID,User ID,Points,Player Info,Games Played,Tournaments\n");
        // Numbers the devices so that each line of a report has its own device ID.
        var n = 0;
        // The player info is one quoted field that contains commas itself, so a reader cannot
        // simply split the line at each comma. The location shown on the boards comes from inside
        // this field.
        foreach (var (session, user, points, location) in lines)
            csv.Append(CultureInfo.InvariantCulture, $"2026-12-22,{session},dev-{n++},{user},{points},\"{{contact:{user}@velto.test,location:{location},skin:1}}\",3,1\n");
        return csv.ToString();
    }

    private sealed class Rig : IDisposable
    {
        public readonly TestApp app = new();
        public readonly StandingsDisplayController standings;

        public Rig(string session = "Night")
        {
            // Keeps requests unanswered by default, so standings come only from the reports a test
            // passes in; the last test installs its own handler.
            app.http.handler = _ => FakeReply.unanswered;
            standings = app.host.Build(() =>
            {
                var comms = new GameObject("TournamentComms").AddComponent<TournamentComms>();
                var button = UI.Button(UI.Canvas().transform, "STANDINGS");
                var s = StandingsParts.Build(button.transform.parent!, comms, button);
                s.currentSession = session;
                return s;
            });
        }

        /// <summary>
        /// Rows with an empty name are unused and left out. The trailing star stands for an active
        /// outline, which the tests expect on the overall board for players of the current session.
        /// </summary>
        public string[] Rows() => app.Do(() => standings.leaders.Where(r => r.name!.text.Length > 0)
            .Select(r => $"{r.positon!.text} {r.name!.text} {r.points!.text} {r.session!.text}{(r.outline!.activeSelf ? " *" : "")}").ToArray());

        public void Dispose() => app.Dispose();
    }

    [Fact]
    public void The_current_board_ranks_the_players_of_the_session_in_report_order_and_the_overall_board_keeps_the_best_twelve()
    {
        using var rig = new Rig();
        var lines = new List<(string, string, int, string)>
        {
            ("Night", "amy", 120, "Harbor Lights"), ("Night", "bo", 120, "Rusty Anchor"), ("Other", "cy", 400, "Velto Tavern"),
            ("Night", "hxqplayer1", 900, "Harbor Lights"), ("Night", "di", 95, "Harbor Lights"), ("Night", "ed", 80, "Harbor Lights"),
        };
        // Nine more of another session, two of them tied at 50, make fifteen players for the overall board.
        for (var i = 0; i < 9; i++) lines.Add(("Other", "o" + i, i < 2 ? 50 : 10 + i, "Copper Kettle"));
        // Neither hxqplayer entry may appear on a board: one has 900 points and would lead both,
        // the other has a single point.
        lines.Add(("Night", "hxqplayer2", 1, "Harbor Lights"));
        // Text ahead of the header line must be skipped, not read as data.
        rig.app.Do(() => rig.standings.ProcessReport("some preamble\n" + Report(lines.ToArray())));

        rig.app.Do(() => rig.standings.ShowCurrent());
        Assert.Equal(StandingsDisplayController.CurrentTitle, rig.app.Do(() => rig.standings.titleText!.text));
        // Equal points share a rank and the next rank follows without a gap: 120, 120, 95 gives 1,
        // 1, 2. "cy" is missing because its session is "Other".
        Assert.Equal(new[] { "1 amy 120 Harbor Lights", "1 bo 120 Rusty Anchor", "2 di 95 Harbor Lights", "3 ed 80 Harbor Lights" }, rig.Rows());
        Assert.True(rig.app.Do(() => rig.standings.view!.activeSelf));

        rig.app.Do(() => rig.standings.ShowOverall());
        Assert.Equal(StandingsDisplayController.OverallTitle, rig.app.Do(() => rig.standings.titleText!.text));
        // Points from o2 to o8 run from 12 to 18, so o3 with 13 and o2 with 12 fall outside the
        // twelve rows. Ties again share a rank, which is why the twelfth row has rank 10.
        Assert.Equal(new[]
        {
            "1 cy 400 Velto Tavern", "2 amy 120 Harbor Lights *", "2 bo 120 Rusty Anchor *", "3 di 95 Harbor Lights *", "4 ed 80 Harbor Lights *",
            "5 o0 50 Copper Kettle", "5 o1 50 Copper Kettle", "6 o8 18 Copper Kettle", "7 o7 17 Copper Kettle", "8 o6 16 Copper Kettle",
            "9 o5 15 Copper Kettle", "10 o4 14 Copper Kettle",
        }, rig.Rows());
    }

    [Fact]
    public void A_report_without_plays_keeps_the_last_standings_and_an_empty_history_reads_no_play_history()
    {
        using var rig = new Rig();
        rig.app.Do(() => rig.standings.ShowOverall());
        Assert.Equal(StandingsDisplayController.NoHistoryTitle, rig.app.Do(() => rig.standings.titleText!.text));
        Assert.Empty(rig.Rows());

        rig.app.Do(() => rig.standings.ProcessReport(Report(("Night", "amy", 70, "Harbor Lights"))));
        // A page without the report's header carries no plays, so the board below must still show
        // amy from the report before it.
        rig.app.Do(() => rig.standings.ProcessReport("<html>Service unavailable</html>"));
        rig.app.Do(() => rig.standings.ShowOverall());
        Assert.Equal(new[] { "1 amy 70 Harbor Lights *" }, rig.Rows());
        // A line that lost its player information stops the reading where it is.
        rig.app.Do(() => rig.standings.ProcessReport(Report(("Night", "bo", 30, "Rusty Anchor")) + "2026-12-22,Night,dev-9,cy,10,broken\n"));
        // bo's line came before the broken one and is kept, while cy is not. The sorted list still
        // holds amy, so it is not replaced when reading stops early.
        Assert.Equal(new[] { "bo" }, rig.app.Do(() => rig.standings.currentStandings.Select(p => p.UserName).ToArray()));
        Assert.Equal(new[] { "amy" }, rig.app.Do(() => rig.standings.sortedStandings.Select(p => p.UserName).ToArray()));
        Assert.Contains(rig.app.headless.lines, l => l.Contains("NO PLAYS YET", StringComparison.Ordinal));
    }

    [Fact]
    public void The_report_is_posted_with_the_tournament_clients_session_once_it_has_one()
    {
        using var rig = new Rig();
        var posted = new List<HttpRequestData>();
        rig.app.http.handler = r =>
        {
            posted.Add(r);
            return FakeReply.Text(Report(("Night", "amy", 70, "Harbor Lights")));
        };
        rig.app.Do(() =>
        {
            var comms = rig.standings.tournamentComms!;
            // The server parts are set by hand because the request address is put together from
            // them: protocol, server, port, then the report path with the token at its end.
            comms.siteDirector = comms.gameObject.AddComponent<SiteDirector>();
            comms.siteDirector.tournamentProtocol = "http://";
            comms.siteDirector.tournamentServer = "house";
            comms.siteDirector.tournamentPort = "7403";
            rig.standings.ShowReportAfterDelay(25);
        });
        rig.app.RunFor(24);
        Assert.Empty(posted);
        // At 27 seconds the delay of 25 is over, yet nothing may be posted while the token is
        // missing.
        rig.app.RunFor(3);
        Assert.Empty(posted);
        rig.app.Do(() => rig.standings.tournamentComms!.tournamentSessionToken = "tok");
        // Setting the token is enough to release the waiting request; the report is not asked for
        // a second time.
        rig.app.RunUntil(() => rig.standings.view!.activeSelf, what: "the board shown");
        var request = Assert.Single(posted);
        Assert.Equal("http://house:7403/web/report/get_report/tok", request.url);
        Assert.Equal(StandingsDisplayController.ReportRequest, request.FormValue("requestData"));
        // No star on the row: this is the current board, as the overall one would outline amy.
        Assert.Equal(new[] { "1 amy 70 Harbor Lights" }, rig.Rows());
    }
}
