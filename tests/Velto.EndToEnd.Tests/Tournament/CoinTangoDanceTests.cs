using System.Globalization;
using Velto.App.Games.CoinTango;
using Velto.App.Leaderboard;
using Velto.App.Scenes;
using Velto.App.Tournament;
using Velto.EndToEnd.Tests.Support;
using Velto.Engine;
using VeltoTV;

namespace Velto.EndToEnd.Tests.Tournament;

/// <summary>
/// Two apps at one venue play the dance battle of a house tournament: a round both play is a
/// dance-off between the two of them, each seeing the other on stage with the other's round
/// points; once the tournament is over its standings board shows the daily points report's lines
/// of the player's session.
/// </summary>
public class CoinTangoDanceTests
{
    [Fact]
    public async Task Two_players_of_one_round_dance_against_each_other_and_the_finished_tournament_shows_the_reports_standings()
    {
        await using var v = await LiveVenue.StartAsync(o =>
        {
            o.Set("tournament", "timer", "false");
            o.Set("tournament", "bots", "3");
            o.Set("tournament", "seed", "5");
            o.Set("tournament", "number_games", "3");
            o.Set("tournament", "round_ms", "3000");
            o.Set("tournament", "featured_game", CoinTangoScene.GameID);
        });
        var marlene = v.app;
        var ruben = v.AddApp();
        var (marleneComms, _) = HouseDevice.Start(v, marlene, "dance-marlene");
        var (rubenComms, _) = HouseDevice.Start(v, ruben, "dance-ruben");
        await v.RunUntil(() => marleneComms.tournamentSessionToken.Length > 0 && ruben.Do(() => rubenComms.tournamentSessionToken.Length > 0), 30, "both connected");
        marlene.Do(() => marleneComms.RefreshTournamentList());
        await v.RunUntil(() => marleneComms.tournamentsList is not null, 30, "the tournament list");
        var open = marleneComms.tournamentsList!.tournament_info!.First(t => t.status is "ENROLLING" or "PLAYING" && t.game_id == CoinTangoScene.GameID);
        foreach (var (app, comms, user) in new[] { (marlene, marleneComms, "Marlene"), (ruben, rubenComms, "Ruben") })
            app.Do(() =>
            {
                var s = comms.sessionManager!.sessionData;
                s.tournamentID = open.id_tournament.ToString(CultureInfo.InvariantCulture);
                s.sessionName = open.session_name;
                s.userID = user;
                s.location = user == "Marlene" ? "Harbor Lights" : "Rusty Anchor";
                comms.RegisterTournament(s.tournamentID, user, user.ToLowerInvariant() + "@velto.test", s.location);
            });
        await v.RunUntil(() => marleneComms.isRegistered && ruben.Do(() => rubenComms.isRegistered), 30, "both registered");
        if (open.status == "ENROLLING") v.houseClock.Advance(TimeSpan.FromMinutes(3));

        marlene.Load(CoinTangoScene.Name);
        ruben.Load(CoinTangoScene.Name);
        CoinTangoGameController mine = null!, theirs = null!;
        marlene.Do(() => mine = marlene.host.FindObjectOfType<CoinTangoGameController>()!);
        ruben.Do(() => theirs = ruben.host.FindObjectOfType<CoinTangoGameController>()!);
        await v.RunUntil(() => mine.numberOfGames > 0 && mine.playButton!.interactable && ruben.Do(() => theirs.numberOfGames > 0 && theirs.playButton!.interactable), 60, "play usable for both");
        Assert.Equal(("Marlene", "Harbor Lights"), marlene.Do(() => (mine.myName!.text, mine.myLocation!.text)));

        // Both press play within the same round of the house.
        marlene.Do(() => mine.playButton!.onClick.Invoke());
        ruben.Do(() => theirs.playButton!.onClick.Invoke());
        v.step = 0.05;
        await v.RunUntil(() => mine.opponentName!.text.Length > 0 && ruben.Do(() => theirs.opponentName!.text.Length > 0), 60, "the opponents on stage");
        var players = Reply(v, marlene, "/VeltoTV/getRoundID.php");
        var dancers = players.Split(',').Select(e => (device: e[..e.LastIndexOf('-')], points: int.Parse(e[(e.LastIndexOf('-') + 1)..], CultureInfo.InvariantCulture))).ToList();
        var rubenPoints = dancers.Single(d => d.device == "dance-ruben").points;
        var marlenePoints = dancers.Single(d => d.device == "dance-marlene").points;
        Assert.Equal(("Ruben", "Rusty Anchor"), marlene.Do(() => (mine.opponentName!.text, mine.opponentLocation!.text)));
        Assert.Equal(("Marlene", "Harbor Lights"), ruben.Do(() => (theirs.opponentName!.text, theirs.opponentLocation!.text)));
        Assert.Equal((marlenePoints, rubenPoints), marlene.Do(() => (mine.danceController!.myPointsThisRound, mine.danceController.oppPointsThisRound)));
        Assert.Equal("OpponentDancer", marlene.Do(() => mine.danceController!.opponent!.name));
        Assert.False(marlene.Do(() => mine.playButton!.interactable));

        // The dance ends: the opponent's points are on the plate, the own win in the dance box, and play is back.
        await v.RunUntil(() => mine.okToUpdateScore && mine.playButton!.interactable, 90, "the end of the dance");
        Assert.Equal(rubenPoints.ToString(CultureInfo.InvariantCulture), marlene.Do(() => mine.opponentPoints!.text));
        if (marlenePoints > 0) Assert.Equal(marlenePoints.ToString(CultureInfo.InvariantCulture), marlene.Do(() => mine.danceWin!.text));

        // The standings button opens the boards, and under them the web tournament client follows this tournament through the web interface.
        StandingsDisplayController standings = null!;
        marlene.Do(() => standings = marlene.host.FindObjectOfType<StandingsDisplayController>()!);
        marlene.Do(() => standings.leaderboardBtn!.onClick.Invoke());
        VeltoComms web = null!;
        marlene.Do(() => web = standings.view!.GetComponent<VeltoComms>()!);
        await v.RunUntil(() => web.status.Length > 0 && web.GetDeviceData()?.Length > 0 && web.GetLeaders() is { } l && l.Any(x => x.user_id == "Ruben") && web.getBallsDrawn() > 0, 30, "the web client following the tournament");
        Assert.Equal((open.id_tournament, "PLAYING"), marlene.Do(() => (web.tournamentID, web.status)));
        Assert.Equal(marlene.Do(() => web.GetDeviceData()!.Length), marlene.Do(() => web.getTotalPlayers()));
        Assert.Contains(marlene.Do(() => web.GetDeviceData()!), d => d.device_id == "dance-marlene" && d.games_played == 1);
        // The balls it holds are the latest round's of the game play it was answered.
        using (var play = System.Text.Json.JsonDocument.Parse(Reply(v, marlene, VeltoComms.GamePlayPath)))
            Assert.Equal(play.RootElement.GetProperty("answer")[0].GetProperty("ball_draw").GetString(), string.Join(",", marlene.Do(() => web.getBallDraw())));
        marlene.Do(() => standings.Hide());

        // The tournament ends; 25 seconds later the current standings show the report's lines of this session.
        v.houseClock.Advance(TimeSpan.FromMinutes(10));
        v.step = 0.25;
        await v.RunUntil(() => standings.view!.activeSelf && standings.titleText!.text == StandingsDisplayController.CurrentTitle, 60, "the standings board");
        var report = Reply(v, marlene, StandingsDisplayController.ReportPath);
        var expected = ReportLines(report, open.session_name);
        Assert.Contains(expected, l => l.user == "Marlene");
        Assert.Contains(expected, l => l.user == "Ruben");
        var shown = marlene.Do(() => standings.leaders.Where(r => r.name!.text.Length > 0)
            .Select(r => (user: r.name!.text, points: int.Parse(r.points!.text, CultureInfo.InvariantCulture), location: r.session!.text)).ToList());
        Assert.Equal(expected.Take(StandingsDisplayController.Rows), shown);
        Assert.Empty(marlene.host.log.errors);
        Assert.Empty(ruben.host.log.errors);
    }

    private static string Reply(LiveVenue v, HeadlessHost app, string path) => v.Replies(app, path).Last(r => r.text.Length > 0).text;

    /// <summary>The report's lines of one session in report order, reserved players left out, as (user, points, location).</summary>
    private static List<(string user, int points, string location)> ReportLines(string csv, string session) =>
        csv.Split('\n', StringSplitOptions.RemoveEmptyEntries).Skip(1)
            .Select(line => line.Split(','))
            .Where(f => f[1] == session && f[3] is not (TournamentComms.ReservedPlayer1 or TournamentComms.ReservedPlayer2))
            .Select(f => (f[3], int.Parse(f[4], CultureInfo.InvariantCulture), f[6][(f[6].IndexOf(':') + 1)..].Split('}')[0]))
            .ToList();
}
