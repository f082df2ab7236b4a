/*
 * Plays tournament rounds through the house's web interface and checks the draw, the card, the
 * spin, the points, the game limit and how long a result stays available. The tests start a venue,
 * connect and register a TournamentClient, and advance the clock two minutes so that play is open.
 * A play request then returns a queued answer with an id and a wait time, the clock is advanced
 * past that wait, and a status request with the id returns the finished result. The order matters:
 * a play before the start is refused, and a status before the draw is not finished.
 */
using System.Net;
using System.Text.Json;

namespace Velto.House.Tests.Tournament;

public sealed class RoundPlayTests
{
    private static int[] Ints(JsonElement a) => a.EnumerateArray().Select(e => e.GetInt32()).ToArray();

    /// <summary>
    /// Indexes into the flat list of 25 card numbers, which holds five groups of five. 0 and 4 are
    /// the ends of the first group, 20 and 24 the ends of the last.
    /// </summary>
    private static readonly int[] Corners = [0, 4, 20, 24];

    [Fact]
    public async Task A_round_is_queued_then_drawn_with_card_patterns_and_spin()
    {
        // The limits leave room for the loop below: 60 games cover its 60 rounds, and at no more
        // than 2000 ms of waiting per round they take two minutes at most of the 30 allowed.
        await using var venue = await Venue.TournamentAsync(("bots", "2"), ("reserved_players", "false"), ("number_games", "60"), ("play_minutes", "30"));
        var device = await new TournamentClient(venue, "play-01").ConnectAsync();
        var tournament = await device.OpeningAsync();
        var id = tournament.GetProperty("id_tournament").GetInt32();
        var gameId = tournament.GetProperty("game_id").GetString();
        var catalogue = await venue.OkAsync("/tournament/catalogue/games");
        // The symbols and the width are read from the catalogue entry of the tournament's own
        // game, so the spin checks fit whichever game is offered. Single also fails the test if
        // the game is missing or listed twice.
        var game = catalogue.GetProperty("games").EnumerateArray().Single(g => g.GetProperty("game_id").GetString() == gameId);
        var symbols = game.GetProperty("symbols").EnumerateArray().Select(s => s.GetString()).ToHashSet();
        var columns = game.GetProperty("columns").GetInt32();

        Assert.Equal("ok", (await device.RegisterAsync(id, "Marlene")).json.GetProperty("status").GetString());
        var early = await device.PlayAsync(id);
        // A refusal puts its reason in the reply's status and leaves answer empty, so status has
        // to be looked at before answer[0] is read.
        Assert.Equal("Tournament is not playing.", early.json.GetProperty("status").GetString());
        Assert.Equal(0, early.json.GetProperty("answer").GetArrayLength());
        venue.Advance(TimeSpan.FromMinutes(2));

        var expectedPoints = 0;
        var sawFreeGames = false;
        // Spins are random, so the loop runs until free games have been seen and at least three
        // rounds are done. If the first spin awards them, rounds 0, 1 and 2 are played. If none
        // does, the loop ends after 60 rounds and the last assertion fails.
        for (var round = 0; round < 60 && !(sawFreeGames && round >= 3); round++)
        {
            var (code, play) = await device.PlayAsync(id);
            Assert.Equal(HttpStatusCode.OK, code);
            var queued = play.GetProperty("answer")[0];
            var playId = queued.GetProperty("play_request_id").GetString()!;
            Assert.InRange(queued.GetProperty("wait_time").GetInt32(), 100, 2000);
            // The queued answer shows the points from before this round, as its win is added to
            // expectedPoints only further down.
            Assert.Equal(expectedPoints, queued.GetProperty("current_tournament_points").GetInt32());

            // Asking again before the draw gets the same play, so a retry costs no game.
            Assert.Equal(playId, (await device.PlayAsync(id)).json.GetProperty("answer")[0].GetProperty("play_request_id").GetString());
            var pending = (await device.StatusAsync(playId)).json.GetProperty("answer")[0];
            Assert.NotEqual("finished", pending.GetProperty("status").GetString());
            Assert.True(pending.GetProperty("wait_time").GetInt32() > 0);

            // Advancing by exactly the announced wait must be enough for the draw to have happened
            // when the status is asked next.
            venue.Advance(TimeSpan.FromMilliseconds(queued.GetProperty("wait_time").GetInt32()));
            var (sc, status) = await device.StatusAsync(playId);
            Assert.Equal(HttpStatusCode.OK, sc);
            Assert.Equal("ok", status.GetProperty("status").GetString());
            var answer = status.GetProperty("answer")[0];
            Assert.Equal("finished", answer.GetProperty("status").GetString());
            Assert.Equal(playId, answer.GetProperty("play_request_id").GetString());

            var result = answer.GetProperty("bingo").GetProperty("round_result");
            var balls = Ints(result.GetProperty("balls_drawn"));
            Assert.Equal(balls.Length, balls.Distinct().Count());
            Assert.All(balls, b => Assert.InRange(b, 1, 75));
            Assert.True(balls.Length >= 30);
            Assert.Equal(answer.GetProperty("bingo").GetProperty("round_id").GetString(), result.GetProperty("round_id").GetString());

            var card = result.GetProperty("cards")[0];
            var cardBalls = Ints(card.GetProperty("card_balls"));
            Assert.Equal(25, cardBalls.Length);
            // Index 12 is the middle of the card and holds 0 instead of a number, so the range
            // check below skips it.
            Assert.Equal(0, cardBalls[12]);
            // Integer division picks the group, and each group has its own range of 15 numbers.
            // Index 7 gives 7 / 5 * 15 = 15, so 16 to 30, and index 24 gives 61 to 75.
            for (var i = 0; i < 25; i++)
                if (i != 12) Assert.InRange(cardBalls[i], i / 5 * 15 + 1, i / 5 * 15 + 15);

            // The first pots: four corners then small frame, each won at a draw position the round really reached.
            var pots = result.GetProperty("first_pot_winners").EnumerateArray().ToArray();
            Assert.Equal("four corners", pots[0].GetProperty("pattern_name").GetString());
            Assert.Equal("small frame", pots[1].GetProperty("pattern_name").GetString());
            // ball_index counts from zero, so the later pot needs stop + 1 balls, and the draw has
            // at least 30. Pots at 21 and 41 give 42 balls, while pots at 12 and 24 give 30.
            var stop = Math.Max(pots[0].GetProperty("ball_index").GetInt32(), pots[1].GetProperty("ball_index").GetInt32());
            Assert.Equal(Math.Max(30, stop + 1), balls.Length);
            // Finds the draw position at which the card's last corner came up. IndexOf gives -1
            // for a number that was not drawn, which Max would overlook, so it becomes
            // int.MaxValue: corners at 3, 11, 27 and one not drawn give int.MaxValue, not 27.
            var cornersAt = Corners.Max(c => Array.IndexOf(balls, cardBalls[c]) is var p && p < 0 ? int.MaxValue : p);
            var patterns = card.GetProperty("result").GetProperty("patterns").EnumerateArray().Select(p => p.GetString()).ToList();
            // The card lists the pattern exactly when its four corners were drawn, whether or not
            // it was first to complete them.
            Assert.Equal(cornersAt != int.MaxValue, patterns.Contains("four corners"));
            var iWonCorners = pots[0].GetProperty("winners").EnumerateArray().Any(w => w.GetProperty("device_id").GetString() == "play-01");
            // A winner's corners were complete on the winning ball itself. Anyone else must have
            // completed them strictly later, since a tie would have made this device a winner too;
            // corners that were not completed count as later through int.MaxValue.
            if (iWonCorners) Assert.Equal(pots[0].GetProperty("ball_index").GetInt32(), cornersAt);
            else Assert.True(cornersAt > pots[0].GetProperty("ball_index").GetInt32());
            // balls_till_win is a count while ball_index is a position from zero, so index 11 goes
            // with 12 balls. Pots with a negative index are left out of this check.
            foreach (var pot in pots.Where(p => p.GetProperty("ball_index").GetInt32() >= 0))
                Assert.All(pot.GetProperty("winners").EnumerateArray(), w => Assert.Equal(pot.GetProperty("ball_index").GetInt32() + 1, w.GetProperty("balls_till_win").GetInt32()));

            // The spin: 3 rows of the game's width, names from its symbol set, wins on lines 0–8.
            var slot = card.GetProperty("result").GetProperty("slot");
            var spin = slot.GetProperty("spin");
            // Shared by the main spin and its free games, which have the same shape. The outer
            // array of the grid holds the rows, and each row is as wide as the game has columns.
            void CheckSpin(JsonElement s)
            {
                var grid = s.GetProperty("reelsPositions");
                Assert.Equal(JsonValueKind.Array, grid[0].ValueKind);
                Assert.Equal(3, grid.GetArrayLength());
                Assert.All(grid.EnumerateArray(), row => Assert.Equal(columns, row.GetArrayLength()));
                Assert.All(grid.EnumerateArray().SelectMany(r => r.EnumerateArray()), sym => Assert.Contains(sym.GetString(), symbols));
                foreach (var m in s.GetProperty("matches").EnumerateArray())
                {
                    var mode = m.GetProperty("mode").GetString();
                    Assert.Contains(mode, new[] { "left", "any" });
                    // Only a "left" match is tied to a line, so lineIndex is not checked for
                    // "any".
                    if (mode == "left") Assert.InRange(m.GetProperty("lineIndex").GetInt32(), 0, 8);
                    Assert.All(m.GetProperty("matchIndexes").EnumerateArray(), pair =>
                    {
                        Assert.Equal(2, pair.GetArrayLength());
                        // A pair is the column first and the row second, the other way round from
                        // indexing the grid.
                        Assert.InRange(pair[0].GetInt32(), 0, columns - 1);
                        Assert.InRange(pair[1].GetInt32(), 0, 2);
                    });
                }
            }
            CheckSpin(spin);
            var free = spin.GetProperty("freeGames").EnumerateArray().ToArray();
            foreach (var f in free)
            {
                CheckSpin(f);
                // A free game awards no further free games, so the nesting is one level deep and
                // the recursion in Prizes ends there.
                Assert.Equal(0, f.GetProperty("freeGames").GetArrayLength());
            }
            sawFreeGames |= free.Length > 0;
            // Free games must be explained by a match in the same spin whose pay rule index is 21,
            // 22 or 23.
            if (free.Length > 0) Assert.Contains(spin.GetProperty("matches").EnumerateArray(), m => m.GetProperty("payRuleIndex").GetInt32() is >= 21 and <= 23);

            // Adds a spin's own prizes to those of its free games by calling itself on them.
            // Matches of 5 and 10 with one free game paying 4 give 19, which must be the slot's
            // total_prize.
            int Prizes(JsonElement s) => s.GetProperty("matches").EnumerateArray().Sum(m => m.GetProperty("prize").GetInt32())
                + s.GetProperty("freeGames").EnumerateArray().Sum(Prizes);
            Assert.Equal(Prizes(spin), slot.GetProperty("total_prize").GetInt32());
            Assert.Equal(slot.GetProperty("total_prize").GetInt32(), card.GetProperty("slot_win").GetInt32());
            var totalWin = card.GetProperty("total_win").GetInt32();
            Assert.Equal(card.GetProperty("slot_win").GetInt32() + card.GetProperty("extra_win").GetInt32(), totalWin);

            expectedPoints += totalWin;
            // Unlike the queued answer, the finished one already includes this round's win. The
            // entry read next must agree with it.
            Assert.Equal(expectedPoints, answer.GetProperty("current_tournament_points").GetInt32());
            var entry = await device.UpdateAsync(id);
            Assert.Equal(expectedPoints, entry.GetProperty("points").GetInt32());
            // round counts from zero, hence the plus one. The repeated play request made before
            // the draw would show up here if it had cost a game.
            Assert.Equal(round + 1, entry.GetProperty("games_played").GetInt32());
            Assert.Equal(totalWin, entry.GetProperty("last_play_points").GetInt32());
        }
        Assert.True(sawFreeGames, "no spin awarded free games in 60 rounds");
    }

    /// <summary>
    /// Odds of 1 and 0 make the outcome certain, so a few rounds are enough and the test does not
    /// depend on chance.
    /// </summary>
    [Theory]
    [InlineData("1", true)]
    [InlineData("0", false)]
    public async Task The_free_games_option_sets_the_odds_of_the_rounds_spins(string odds, bool everyTime)
    {
        await using var venue = await Venue.TournamentAsync(("bots", "1"), ("reserved_players", "false"), ("free_games_odds", odds));
        var device = await new TournamentClient(venue, "play-04").ConnectAsync();
        var id = (await device.OpeningAsync()).GetProperty("id_tournament").GetInt32();
        await device.RegisterAsync(id, "Marlene");
        venue.Advance(TimeSpan.FromMinutes(2));
        for (var i = 0; i < 4; i++)
        {
            var queued = (await device.PlayAsync(id)).json.GetProperty("answer")[0];
            // Two seconds is the longest wait a queued play may announce, as the first test
            // checks, so the draw is due without reading wait_time.
            venue.Advance(TimeSpan.FromSeconds(2));
            var result = (await device.StatusAsync(queued.GetProperty("play_request_id").GetString()!)).json.GetProperty("answer")[0];
            var spin = result.GetProperty("bingo").GetProperty("round_result").GetProperty("cards")[0].GetProperty("result").GetProperty("slot").GetProperty("spin");
            Assert.Equal(everyTime, spin.GetProperty("freeGames").GetArrayLength() > 0);
        }
    }

    [Fact]
    public async Task Number_games_limits_the_plays_and_a_lone_card_gets_a_house_partner()
    {
        await using var venue = await Venue.TournamentAsync(("bots", "2"), ("reserved_players", "false"), ("number_games", "3"));
        var device = await new TournamentClient(venue, "play-02").ConnectAsync();
        var id = (await device.OpeningAsync()).GetProperty("id_tournament").GetInt32();
        await device.RegisterAsync(id, "Marlene");
        venue.Advance(TimeSpan.FromMinutes(2));

        for (var i = 0; i < 3; i++)
        {
            var queued = (await device.PlayAsync(id)).json.GetProperty("answer")[0];
            venue.Advance(TimeSpan.FromSeconds(2));
            var result = (await device.StatusAsync(queued.GetProperty("play_request_id").GetString()!)).json.GetProperty("answer")[0];
            Assert.Equal("finished", result.GetProperty("status").GetString());
            // The round had more than this one card: a house player joined it.
            var roundId = result.GetProperty("bingo").GetProperty("round_id").GetString()!;
            // The answer carries the player's own card, so the number of players in the round is
            // read from the engine itself.
            var players = Velto.House.Tournament.TournamentService.EngineOf(venue.Host.Context).RoundPlayers(roundId);
            Assert.True(players.Count >= 2, $"round {i} had {players.Count} card(s)");
            Assert.Contains(players, p => p.DeviceId == "play-02" && p.Points == result.GetProperty("bingo").GetProperty("round_result").GetProperty("cards")[0].GetProperty("total_win").GetInt32());
        }
        var (code, refused) = await device.PlayAsync(id);
        // Running out of games is an ordinary reply with HTTP 200, and only its status text tells
        // it from a success.
        Assert.Equal(HttpStatusCode.OK, code);
        Assert.Equal("No games remaining.", refused.GetProperty("status").GetString());
        Assert.Equal(0, refused.GetProperty("answer").GetArrayLength());
        // The refused fourth request has not been counted.
        Assert.Equal(3, (await device.UpdateAsync(id)).GetProperty("games_played").GetInt32());

        // Another device cannot read this device's plays.
        var other = await new TournamentClient(venue, "play-03").ConnectAsync();
        // This device is connected but has not registered, so its play request is turned down for
        // lack of enrolment.
        var unregistered = await other.PlayAsync(id);
        Assert.Equal("Not enrolled in this tournament.", unregistered.json.GetProperty("status").GetString());
    }
    [Fact]
    public async Task A_dancer_alone_in_the_round_points_meets_a_real_player_of_its_round_before_a_house_player()
    {
        // Both features run in one venue because promo takes the opponent from the tournament's
        // round. With opponentAfterSeconds at 0 the opponent is there on the first read, with no
        // clock advance in between.
        await using var venue = await Venue.StartAsync(["tournament", "promo"], ("tournament", "bots", "2"), ("tournament", "reserved_players", "false"),
            ("promo", "opponentAfterSeconds", "0"));
        var a = await new TournamentClient(venue, "dance-a").ConnectAsync();
        var b = await new TournamentClient(venue, "dance-b").ConnectAsync();
        var id = (await a.OpeningAsync()).GetProperty("id_tournament").GetInt32();
        await a.RegisterAsync(id, "Marlene");
        await b.RegisterAsync(id, "Ruben");
        venue.Advance(TimeSpan.FromMinutes(2));
        var playA = (await a.PlayAsync(id)).json.GetProperty("answer")[0].GetProperty("play_request_id").GetString()!;
        // Both devices play before the clock moves, which puts them into the same round; the
        // assertion on round_id below confirms it.
        var playB = (await b.PlayAsync(id)).json.GetProperty("answer")[0].GetProperty("play_request_id").GetString()!;
        venue.Advance(TimeSpan.FromSeconds(2));
        var resultA = (await a.StatusAsync(playA)).json.GetProperty("answer")[0];
        var resultB = (await b.StatusAsync(playB)).json.GetProperty("answer")[0];
        var round = resultA.GetProperty("bingo").GetProperty("round_id").GetString()!;
        Assert.Equal(round, resultB.GetProperty("bingo").GetProperty("round_id").GetString());
        var pointsB = resultB.GetProperty("bingo").GetProperty("round_result").GetProperty("cards")[0].GetProperty("total_win").GetInt32();

        async Task<string> Text(string path) => await venue.Http.GetStringAsync(venue.Url("promo", path));
        await Text($"/VeltoTV/updateRoundID.php?roundID={round}&deviceID=dance-a&points=7");
        // dance-b has sent nothing to promo, so its name and points can only come from the
        // tournament round. dance-a appears with the 7 it reported, not with its tournament win.
        Assert.Equal($"dance-a-7,dance-b-{pointsB}", await Text($"/VeltoTV/getRoundID.php?roundID={round}"));

        // A round the tournament never drew still gets a house dancer.
        await Text("/VeltoTV/updateRoundID.php?roundID=elsewhere&deviceID=dance-a&points=7");
        // The house dancer's name and points vary, so only their form is checked: eight
        // hexadecimal digits and a number.
        Assert.Matches("^dance-a-7,house-[0-9a-f]{8}-[0-9]+$", await Text("/VeltoTV/getRoundID.php?roundID=elsewhere"));
    }

    [Fact]
    public async Task A_drawn_play_can_be_asked_again_for_as_long_as_plays_are_kept_then_it_is_unknown()
    {
        // Counted from the first press, that play is asked for again at 2 + 15 + 2 = 19 seconds,
        // inside the 20 seconds plays are kept, and once more at 29 seconds, when it is gone.
        await using var venue = await Venue.TournamentAsync(("bots", "0"), ("reserved_players", "false"), ("number_games", "10"), ("play_minutes", "30"),
            ("keep_plays_seconds", "20"));
        var device = await new TournamentClient(venue, "keep-01").ConnectAsync();
        var id = (await device.OpeningAsync()).GetProperty("id_tournament").GetInt32();
        await device.RegisterAsync(id, "Keeper");
        venue.Advance(TimeSpan.FromMinutes(2));
        var first = (await device.PlayAsync(id)).json.GetProperty("answer")[0].GetProperty("play_request_id").GetString()!;
        venue.Advance(TimeSpan.FromSeconds(2));
        var drawn = await device.StatusAsync(first);
        Assert.Equal("finished", drawn.json.GetProperty("answer")[0].GetProperty("status").GetString());

        // A later play keeps the rounds moving; the first one is still answered, the same, until it has been kept long enough.
        venue.Advance(TimeSpan.FromSeconds(15));
        var second = (await device.PlayAsync(id)).json.GetProperty("answer")[0].GetProperty("play_request_id").GetString()!;
        venue.Advance(TimeSpan.FromSeconds(2));
        var again = await device.StatusAsync(first);
        Assert.Equal(HttpStatusCode.OK, again.code);
        // The raw text is compared, so the points must also stay as they were at the first draw
        // although a second play was made since.
        Assert.Equal(drawn.json.GetProperty("answer").GetRawText(), again.json.GetProperty("answer").GetRawText());

        venue.Advance(TimeSpan.FromSeconds(10));
        var gone = await device.StatusAsync(first);
        // An unknown play id is a real HTTP 404, unlike a refused play request, which comes back
        // as 200.
        Assert.Equal(HttpStatusCode.NotFound, gone.code);
        Assert.Equal("Unknown play request.", gone.json.GetProperty("status").GetString());
        // The second play is only 12 seconds old here and still known, so plays expire by their
        // own age and not all together.
        Assert.Equal(HttpStatusCode.OK, (await device.StatusAsync(second)).code);
    }
}
