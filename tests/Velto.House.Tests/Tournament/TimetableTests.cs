using System.Globalization;

namespace Velto.House.Tests.Tournament;

public sealed class TimetableTests
{
    private static readonly (string, string)[] Demo =
        [("concurrent", "3"), ("enroll_minutes", "2"), ("play_minutes", "4"), ("gap_minutes", "1"), ("paying_seconds", "30"), ("bots", "2")];

    [Fact]
    public async Task Tournaments_are_created_ahead_and_move_through_their_states_on_the_clock()
    {
        await using var venue = await Venue.TournamentAsync(Demo);
        var device = await new TournamentClient(venue, "tt-01").ConnectAsync();

        var list = await device.TournamentsAsync();
        // Lane 0 enrols now; the other two lanes began earlier and play already. Every lane has its next one created.
        var statuses = list.Select(t => t.GetProperty("status").GetString()).ToList();
        Assert.Equal(6, statuses.Count);
        Assert.Equal(1, statuses.Count(st => st == "ENROLLING"));
        Assert.Equal(2, statuses.Count(st => st == "PLAYING"));
        Assert.Equal(3, statuses.Count(st => st == "CREATED"));
        Assert.Equal(3, list.Select(t => t.GetProperty("name").GetString()![..t.GetProperty("name").GetString()!.IndexOf(" - ")]).Distinct().Count());
        var first = list.Single(t => t.GetProperty("status").GetString() == "ENROLLING");
        var id = first.GetProperty("id_tournament").GetInt32();
        var name = first.GetProperty("name").GetString()!;
        Assert.Contains(" - ", name);
        Assert.False(string.IsNullOrWhiteSpace(name[..name.IndexOf('-')]));
        Assert.Equal(240, first.GetProperty("length").GetInt32());
        var start = DateTime.Parse(first.GetProperty("start_date_time").GetString()!, CultureInfo.InvariantCulture);
        var enroll = DateTime.Parse(first.GetProperty("enroll_date_time").GetString()!, CultureInfo.InvariantCulture);
        Assert.Equal(TimeSpan.FromMinutes(2), start - enroll);

        // Tournaments side by side play different games.
        var games = list.Where(t => t.GetProperty("status").GetString() != "CLOSED").Select(t => t.GetProperty("game_id").GetString()).ToList();
        Assert.Equal(games.Count, games.Distinct().Count());

        async Task<(string status, int code)> StateOf(int tid)
        {
            var u = await device.UpdateAsync(tid);
            var info = u.GetProperty("tournament_info");
            return (info.GetProperty("status").GetString()!, info.GetProperty("id_status").GetInt32());
        }

        Assert.Equal(("ENROLLING", 1), await StateOf(id));
        venue.Advance(TimeSpan.FromMinutes(2));
        Assert.Equal(("PLAYING", 2), await StateOf(id));
        venue.Advance(TimeSpan.FromMinutes(4));
        Assert.Equal(("PAYING", 3), await StateOf(id));
        venue.Advance(TimeSpan.FromSeconds(30));
        Assert.Equal(("CLOSED", 5), await StateOf(id));

        // By now every lane has started and new ones were created behind them.
        var later = await device.TournamentsAsync();
        Assert.Contains(later, t => t.GetProperty("status").GetString() == "CREATED");
        Assert.Contains(later, t => t.GetProperty("status").GetString() is "ENROLLING" or "PLAYING");
        Assert.True(later.Max(t => t.GetProperty("id_tournament").GetInt32()) > list.Max(t => t.GetProperty("id_tournament").GetInt32()));
        // The list keeps its order by start, as its texts sort.
        var starts = later.Select(t => t.GetProperty("start_date_time").GetString()).ToList();
        Assert.Equal(starts.Order(StringComparer.Ordinal), starts);
    }

    [Fact]
    public async Task House_players_enter_every_tournament_and_play_it_out()
    {
        await using var venue = await Venue.TournamentAsync(Demo);
        var device = await new TournamentClient(venue, "tt-02").ConnectAsync();
        var id = (await device.OpeningAsync()).GetProperty("id_tournament").GetInt32();

        venue.Advance(TimeSpan.FromMinutes(2));
        var info = (await device.UpdateAsync(id)).GetProperty("tournament_info");
        var names = info.GetProperty("leaders").EnumerateArray().Select(l => l.GetProperty("user_id").GetString()).ToList();
        Assert.Equal(4, info.GetProperty("num_players").GetInt32());
        Assert.Contains("hxqplayer1", names);
        Assert.Contains("hxqplayer2", names);

        for (var s = 0; s < 4 * 60; s += 5)
        {
            venue.Advance(TimeSpan.FromSeconds(5));
            await device.UpdateAsync(id);
        }
        var final = (await device.UpdateAsync(id)).GetProperty("tournament_info").GetProperty("leaders").EnumerateArray().ToList();
        Assert.All(final, l => Assert.Equal(10, l.GetProperty("games_played").GetInt32()));
        Assert.All(final, l => Assert.True(l.GetProperty("points").GetInt32() > 0));
    }
}
