/*
 * Plays tournaments through the HTTP client on a venue whose clock the tests move, and checks the
 * leader lists that come back. A test registers its devices while enrolment is open, advances the
 * clock into play, spends or withholds rounds, and then reads the standings through an update. The
 * order matters, because the phase of a tournament follows from the clock alone. Between them the
 * tests cover shared places, a player outside the listed top, and the points given for rounds left
 * unplayed.
 */
using System.Text.Json;

namespace Velto.House.Tests.Tournament;

public sealed class StandingsTests
{
    /// <summary>
    /// Expects a list that starts at first place with nobody missing, since each place is worked
    /// out as one plus the number of listed players with more points. Points of 30, 30 and 10 give
    /// places 1, 1 and 3.
    /// </summary>
    private static void AssertPlacesFollowPoints(JsonElement[] leaders)
    {
        var points = leaders.Select(l => l.GetProperty("points").GetInt32()).ToArray();
        Assert.Equal(points.OrderDescending(), points);
        // Equal points share a place; the next place skips (1, 1, 3).
        foreach (var l in leaders)
            Assert.Equal(1 + points.Count(p => p > l.GetProperty("points").GetInt32()), l.GetProperty("place").GetInt32());
    }

    [Fact]
    public async Task Standings_rank_every_player_including_the_reserved_ones()
    {
        await using var venue = await Venue.TournamentAsync(("bots", "3"), ("number_games", "4"), ("play_minutes", "2"));
        var devices = new List<TournamentClient>();
        for (var i = 0; i < 3; i++) devices.Add(await new TournamentClient(venue, $"stand-{i}").ConnectAsync());
        var id = (await devices[0].OpeningAsync()).GetProperty("id_tournament").GetInt32();
        // The last character of the device id makes the names differ: stand-0 registers as
        // Player0.
        foreach (var d in devices) await d.RegisterAsync(id, "Player" + d.DeviceId[^1]);

        venue.Advance(TimeSpan.FromMinutes(2));
        var before = (await devices[0].UpdateAsync(id)).GetProperty("tournament_info").GetProperty("leaders").EnumerateArray().ToArray();
        // Three devices, three configured house players and the two reserved ones make eight.
        Assert.Equal(8, before.Length);
        // Nobody has played yet, so all eight tie and share first place.
        Assert.All(before, l => Assert.Equal(1, l.GetProperty("place").GetInt32()));
        Assert.Equal(["hxqplayer1", "hxqplayer2"], before.Select(l => l.GetProperty("user_id").GetString()).Where(n => n!.StartsWith("hxq")).Order());

        foreach (var d in devices)
            for (var g = 0; g < 4; g++)
            {
                var play = (await d.PlayAsync(id)).json.GetProperty("answer")[0].GetProperty("play_request_id").GetString()!;
                // Twelve rounds at two seconds each take 24 seconds, well inside the two minutes
                // of play.
                venue.Advance(TimeSpan.FromSeconds(2));
                await d.StatusAsync(play);
            }
        // Goes past the end of play, so the standings read next are final.
        venue.Advance(TimeSpan.FromMinutes(2));

        var update = await devices[1].UpdateAsync(id);
        var leaders = update.GetProperty("tournament_info").GetProperty("leaders").EnumerateArray().ToArray();
        Assert.Equal(8, leaders.Length);
        AssertPlacesFollowPoints(leaders);
        Assert.Contains(leaders, l => l.GetProperty("user_id").GetString() == "hxqplayer1" && l.GetProperty("games_played").GetInt32() > 0);
        var mine = leaders.Single(l => l.GetProperty("device_id").GetString() == "stand-1");
        Assert.Equal(update.GetProperty("points").GetInt32(), mine.GetProperty("points").GetInt32());
        // All four rounds allowed by number_games were played, so no unused ones are left to
        // affect this count.
        Assert.Equal(4, mine.GetProperty("games_played").GetInt32());
        // Play is over: the first three places carry prizes.
        Assert.True(leaders[0].GetProperty("win_amt").GetInt32() > 0);
    }

    [Fact]
    public async Task A_player_below_the_listed_top_still_gets_their_own_line()
    {
        await using var venue = await Venue.TournamentAsync(("bots", "6"), ("reserved_players", "false"), ("leaders", "3"), ("play_minutes", "3"));
        var device = await new TournamentClient(venue, "stand-low").ConnectAsync();
        var id = (await device.OpeningAsync()).GetProperty("id_tournament").GetInt32();
        // Registers late, at 114 seconds, while enrolment is still open. The 150 seconds that
        // follow end before the three minutes of play do.
        venue.Advance(TimeSpan.FromMinutes(1.9));
        await device.RegisterAsync(id, "Lowly");
        // The house players play while this device does not.
        for (var s = 0; s < 150; s += 5)
        {
            venue.Advance(TimeSpan.FromSeconds(5));
            await device.UpdateAsync(id);
        }
        var leaders = (await device.UpdateAsync(id)).GetProperty("tournament_info").GetProperty("leaders").EnumerateArray().ToArray();
        // The top three plus the device's own line.
        Assert.Equal(4, leaders.Length);
        // The fourth line is left out because the helper counts only listed players: it would
        // expect place 4, while the device is really seventh, behind six house players who have
        // all scored.
        AssertPlacesFollowPoints(leaders[..3]);
        Assert.Equal("stand-low", leaders[3].GetProperty("device_id").GetString());
        Assert.Equal(7, leaders[3].GetProperty("place").GetInt32());

        // The tournament list carries only the top.
        var listed = (await device.TournamentsAsync()).Single(t => t.GetProperty("id_tournament").GetInt32() == id);
        Assert.Equal(3, listed.GetProperty("leaders").GetArrayLength());
    }

    [Fact]
    public async Task Unused_plays_are_awarded_when_play_ends()
    {
        await using var venue = await Venue.TournamentAsync(("bots", "0"), ("reserved_players", "false"), ("play_minutes", "1"), ("number_games", "3"));
        var idle = await new TournamentClient(venue, "award-idle").ConnectAsync();
        var busy = await new TournamentClient(venue, "award-busy").ConnectAsync();
        var opening = await idle.OpeningAsync();
        var id = opening.GetProperty("id_tournament").GetInt32();
        var catalogue = await venue.OkAsync("/tournament/catalogue/games");
        // The award depends on the game's multiplier, and the opening tournament's game is set by
        // the timetable, so the number is looked up rather than written in.
        var multiplier = catalogue.GetProperty("games").EnumerateArray()
            .Single(g => g.GetProperty("game_id").GetString() == opening.GetProperty("game_id").GetString()).GetProperty("multiplier").GetInt32();
        await idle.RegisterAsync(id, "Idle");
        await busy.RegisterAsync(id, "Busy");
        venue.Advance(TimeSpan.FromMinutes(2));
        for (var i = 0; i < 3; i++)
        {
            var play = (await busy.PlayAsync(id)).json.GetProperty("answer")[0].GetProperty("play_request_id").GetString()!;
            venue.Advance(TimeSpan.FromSeconds(2));
            await busy.StatusAsync(play);
        }
        var busyPoints = (await busy.UpdateAsync(id)).GetProperty("points").GetInt32();
        // While play lasts, unused rounds are worth nothing; the award must not show early.
        Assert.Equal(0, (await idle.UpdateAsync(id)).GetProperty("points").GetInt32());

        venue.Advance(TimeSpan.FromMinutes(1));
        var over = await idle.UpdateAsync(id);
        Assert.Equal(3, over.GetProperty("tournament_info").GetProperty("id_status").GetInt32());
        // Three unused rounds bring multiplier × 100 points in total, so a game with multiplier 2
        // gives 200.
        Assert.Equal(multiplier * 100, over.GetProperty("points").GetInt32());
        // The busy player used all three rounds, so the end of play adds nothing to their score.
        Assert.Equal(busyPoints, (await busy.UpdateAsync(id)).GetProperty("points").GetInt32());
    }
}
