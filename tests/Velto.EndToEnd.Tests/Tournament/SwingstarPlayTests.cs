/*
 * Plays a baseball tournament on a live venue and checks that the field, the opponent box and the
 * derby boards agree with the results the house sent. The device registers, the house clock is
 * moved just past the start, and each play is checked while its at-bat is still on the field. The
 * result is read from the app's own log lines, not from the scene, so the two can be compared. The
 * winnings collected in `outcomes` then give the best score expected on the session board.
 */
using Velto.App.Games.Swingstar;
using Velto.App.Scenes;
using Velto.App.Tournament;
using Velto.EndToEnd.Tests.Support;
using Velto.Engine;
using VeltoTV;

namespace Velto.EndToEnd.Tests.Tournament;

public class SwingstarPlayTests
{
    /// <summary>
    /// Marks the log line that carries a round's status; the text after it is parsed as JSON.
    /// </summary>
    private const string RoundStatusLine = "TournamentComms::RoundStatus";

    [Fact]
    public async Task The_baseball_scene_plays_a_house_tournament_as_at_bats_against_house_players_with_the_house_results_and_the_derby_boards_after()
    {
        const int plays = 5;
        await using var v = await LiveVenue.StartAsync(o =>
        {
            o.Set("tournament", "timer", "false");
            o.Set("tournament", "bots", "6");
            o.Set("tournament", "seed", "5");
            o.Set("tournament", "number_games", plays.ToString());
            o.Set("tournament", "round_ms", "200");
            o.Set("tournament", "featured_game", SwingstarScene.GameID);
        });
        var (comms, session) = await HouseDevice.Connect(v, v.app, "e2e-slugger", "slugger");
        // The baseball tournament that opens with the house: its house players have all their games ahead.
        var open = comms.tournamentsList!.tournament_info!.Where(t => t.game_id == SwingstarScene.GameID && t.status == "ENROLLING").MaxBy(t => t.start_date_time)!;
        // The session data is filled in before the registration is sent, both naming the same
        // tournament.
        v.app.Do(() =>
        {
            session.sessionData.tournamentID = open.id_tournament.ToString();
            session.sessionData.sessionName = open.session_name;
            comms.RegisterTournament(open.id_tournament.ToString(), "Slugger", "slugger@velto.test", "Velto Tavern");
        });
        await v.RunUntil(() => comms.isRegistered, 30, "registered");
        // On to its start (the house writes its times in the machine's local time).
        var start = new DateTimeOffset(DateTime.Parse(open.start_date_time, System.Globalization.CultureInfo.InvariantCulture));
        // Moves the clock by the time left plus five seconds: a start 40 seconds ahead means a
        // jump of 45, which lands after the start and not on it.
        v.houseClock.Advance(start - v.houseClock.Now + TimeSpan.FromSeconds(5));

        v.app.Load(SwingstarScene.Name);
        SwingstarGameController game = null!;
        Playball field = null!;
        v.app.Do(() =>
        {
            game = v.app.host.FindObjectOfType<SwingstarGameController>()!;
            field = v.app.host.FindObjectOfType<Playball>()!;
        });
        await v.RunUntil(() => game.numberOfGames > 0 && game.playButton!.interactable, 60, "play enabled by the first update");
        // Kept from before the first pitch, to be matched with the model named in the player's
        // derby row.
        var batter = v.app.Do(() => field.playerModelName);
        v.step = 0.05;

        var outcomes = new List<int>();
        for (var play = 1; play <= plays; play++)
        {
            // Counted before the press, so that only a report made by this play ends the wait.
            var reported = v.app.lines.Count(l => l.Contains(" :: round reported: ", StringComparison.Ordinal));
            v.app.Do(() => game.playButton!.onClick.Invoke());
            // Both conditions are needed: the report tells that the round's result has come in,
            // and `isPlaying` that the at-bat is still there to be inspected.
            await v.RunUntil(() => field.isPlaying && v.app.lines.Count(l => l.Contains(" :: round reported: ", StringComparison.Ordinal)) > reported, 120, $"the pitch of play {play}");

            // The at-bat shows the house's result of the round.
            var reply = v.app.lines.Last(l => l.Contains(RoundStatusLine, StringComparison.Ordinal));
            // Cuts just behind the marker: found at index 20, the JSON is read from 20 plus the
            // marker's length.
            var json = reply[(reply.IndexOf(RoundStatusLine, StringComparison.Ordinal) + RoundStatusLine.Length)..];
            Assert.True(JsonRecords.TryRead<RoundStatusResponse>(json, out var status, out var error), error);
            var won = status.answer![0].bingo!.round_result!.cards![0].total_win;
            outcomes.Add(won);
            var (points, path, caption) = v.app.Do(() => (field.roundPoints, field.currentPlayPath!, field.roundPath));
            Assert.Equal(won, points);
            Assert.Contains(path, Playball.PlaysFor(won));
            Assert.Equal(Playball.CaptionFor(won, path), caption);
            // Checked both ways: a round without a win must start with a miss, and a winning round
            // must not.
            Assert.Equal(won == 0, path[0].StartsWith("miss", StringComparison.Ordinal));

            // The opponent is the house player of the same round, pitching with the model the derby service gave it.
            Assert.True(v.app.Do(() => game.opponentInfoBox!.activeSelf), $"no opponent at play {play}: " + string.Join("\n", v.app.lines.Where(l => l.Contains("LongballDerby") || l.Contains("answer\":[{\"id")).TakeLast(4)));
            var opponent = v.app.Do(() => game.opponentName!.text);
            // The name on screen must belong to a leader whose device id starts with `house-`,
            // which rules out a label that matches no house player.
            Assert.Contains(v.app.Do(() => game.tournamentComms!.leaders!), l => l.user_id == opponent && l.device_id.StartsWith("house-", StringComparison.Ordinal));
            Assert.Contains(v.app.Do(() => field.pitcherModelName), Velto.App.Art.BaseballModels.Names);

            // The opponent box closing marks the end of the at-bat; the next press waits for it.
            await v.RunUntil(() => !game.opponentInfoBox!.activeSelf, 60, $"the end of play {play}");
        }
        // These two checks depend on the seed and the number of plays giving at least one miss and
        // one win. Changing either setting may break them though the game is right.
        Assert.Contains(outcomes, w => w == 0);
        Assert.Contains(outcomes, w => w > 0);

        // Play is over: the derby boards take turns, the session's first, both with the player's rounds among the house players'.
        var derby = v.app.Do(() => game.homerunLeaderboard!);
        // An open window is not enough, since the entries read below come from
        // `tournamentScoresDetails`.
        await v.RunUntil(() => derby.window!.activeSelf && derby.tournamentScoresDetails is not null, 30, "the derby boards");
        Assert.Equal(LeaderboardType.Session, v.app.Do(() => derby.currentLeaderboard));
        // Joins the label texts of each visible row with spaces, giving place, name and points as
        // one string.
        string[] Rows() => v.app.Do(() => derby.leaders.Where(r => r.activeSelf).Select(r => string.Join(" ", r.GetComponentsInChildren<Label>().Select(t => t.text))).ToArray());
        var sessionBoard = Rows();
        Assert.NotEmpty(sessionBoard);
        // The board ranks single rounds, not sums: outcomes of 0, 20 and 5 give 20.
        var best = outcomes.Max();
        var entries = v.app.Do(() => derby.tournamentScoresDetails!.answer!);
        Assert.Contains(entries, e => e.username == "slugger" && e.points == best.ToString() && e.modelName == batter);
        Assert.Contains(entries, e => e.deviceID.StartsWith("house-", StringComparison.Ordinal));
        // Points arrive as text and are compared as numbers; as text, "100" would sort below "20".
        Assert.Equal(entries.Select(e => int.Parse(e.points)).OrderByDescending(p => p), entries.Select(e => int.Parse(e.points)));
        Assert.Equal("1 " + entries[0].username + " " + entries[0].points, sessionBoard[0]);

        // Longer frames from here, as only the change of boards is left to wait for.
        v.step = 0.25;
        await v.RunUntil(() => derby.currentLeaderboard == LeaderboardType.HomeRun, 15, "the home-run board's turn");
        // The address must name this tournament and rows must be showing before the title is read.
        await v.RunUntil(() => derby.targetURL.Contains("tournamentID=" + open.id_tournament, StringComparison.Ordinal) && Rows().Length > 0, 15, "the home-run board");
        Assert.Equal("HOMERUN LEADERBOARD", v.app.Do(() => derby.titleText!.text));
        Assert.Empty(v.app.host.log.errors);
    }
}
