/*
 * Checks which tournaments the venue offers at a given moment and how each moves from one state to
 * the next. Tests start a venue with chosen timetable options, connect a device, advance the
 * venue's clock and compare the listed games, start times and statuses. LobbyAsync rebuilds what a
 * player would see by combining the tournament list with an update for each entry. An update holds
 * two statuses, the player's own at the top and the tournament's inside tournament_info, and the
 * tests read them separately.
 */
using System.Globalization;
using System.Text.Json;
using Velto.House.Catalogue;
using Velto.House.Tournament;

namespace Velto.House.Tests.Tournament;

public sealed class TimetableTests
{
    /// <summary>
    /// Read from the options class so the tests follow its default. The invariant culture keeps a
    /// decimal point from turning into a comma on some machines.
    /// </summary>
    private static readonly string DefaultEnroll = new TournamentOptions().EnrollMinutes.ToString(CultureInfo.InvariantCulture);

    /// <summary>The house's own timetable (the test venue shortens enrolment unless told otherwise), with few house players.</summary>
    private static Task<Venue> DemoAsync() => Venue.TournamentAsync(("enroll_minutes", DefaultEnroll), ("bots", "2"), ("reserved_players", "false"));

    /// <summary>
    /// The parsed value is compared with the venue clock's local time, so the server's texts are
    /// read as local times without an offset.
    /// </summary>
    private static DateTime Time(JsonElement e, string key) => DateTime.Parse(e.GetProperty(key).GetString()!, CultureInfo.InvariantCulture);

    /// <summary>
    /// Goes through the catalogue because the title is what the expected tables use; an id the
    /// catalogue lacks fails the test here.
    /// </summary>
    private static string Title(JsonElement t) => GameCatalogue.Find(t.GetProperty("game_id").GetString()!)!.title;

    private static string Status(JsonElement t) => t.GetProperty("status").GetString()!;

    /// <summary>
    /// What the promo lobby shows a device: it asks for the player's entry in every enrolling or
    /// playing tournament and drops the playing ones the player is not in. Each line is the
    /// tournament and how long until it starts.
    /// </summary>
    private static async Task<List<(JsonElement Info, TimeSpan StartsIn)>> LobbyAsync(TournamentClient device)
    {
        var shown = new List<(JsonElement, TimeSpan)>();
        foreach (var t in await device.TournamentsAsync())
        {
            if (Status(t) is not ("ENROLLING" or "PLAYING")) continue;
            var entry = await device.UpdateAsync(t.GetProperty("id_tournament").GetInt32());
            var info = entry.GetProperty("tournament_info");
            // Entry gives the player's status and info the tournament's. Both are needed: a
            // playing tournament stays when the player is in it, and an enrolling one stays either
            // way.
            if (Status(entry) == "NOT_ENROLLED" && Status(info) == "PLAYING") continue;
            // Both times come from the same answer, so the difference doesn't depend on the test's
            // clock. It is zero at the start and negative once play is under way.
            shown.Add((info, Time(info, "start_date_time") - Time(entry, "current_time")));
        }
        return shown;
    }

    /// <summary>
    /// Starts fall two minutes apart, at minutes 2, 4, 6, 8 and 10, with Northwoods Catch at every
    /// third one. Lucky Lure can be followed through the rows: 4:00 ahead at minute 0, 3:00 at
    /// minute 1, 2:00 at minute 2, and playing at minute 5. The start at minute 8 is missing at
    /// minute 1 and appears at minute 2, because enrolment opens six minutes ahead.
    /// </summary>
    public static TheoryData<int, string[], string[]> Minutes => new()
    {
        // minute, enrolling as "game in m:ss to its start", playing games
        { 0, ["Northwoods Catch 2:00", "Lucky Lure 4:00", "Prize Voyage 6:00"], ["Northwoods Catch", "Swingstar Derby", "Glimbo Bingo"] },
        { 1, ["Northwoods Catch 1:00", "Lucky Lure 3:00", "Prize Voyage 5:00"], ["Swingstar Derby", "Glimbo Bingo"] },
        { 2, ["Lucky Lure 2:00", "Prize Voyage 4:00", "Northwoods Catch 6:00"], ["Swingstar Derby", "Glimbo Bingo", "Northwoods Catch"] },
        { 5, ["Prize Voyage 1:00", "Northwoods Catch 3:00", "Longship Loot 5:00"], ["Northwoods Catch", "Lucky Lure"] },
    };

    [Theory]
    [MemberData(nameof(Minutes))]
    public async Task The_demo_timetable_minute_by_minute(int minute, string[] enrolling, string[] playing)
    {
        await using var venue = await DemoAsync();
        var device = await new TournamentClient(venue, "tt-00").ConnectAsync();
        venue.Advance(TimeSpan.FromMinutes(minute));
        var list = await device.TournamentsAsync();
        var now = venue.Clock.Now.LocalDateTime;
        // The comparison includes order, so the list must also arrive sorted by start time.
        Assert.Equal(enrolling, list.Where(t => Status(t) == "ENROLLING")
            .Select(t => $"{Title(t)} {(Time(t, "start_date_time") - now).ToString(@"m\:ss", CultureInfo.InvariantCulture)}"));
        Assert.Equal(playing, list.Where(t => Status(t) == "PLAYING").Select(Title));
    }

    [Fact]
    public async Task A_newcomer_finds_several_games_to_register_for_one_of_them_soon_at_any_time()
    {
        await using var venue = await DemoAsync();
        var device = await new TournamentClient(venue, "tt-01").ConnectAsync();
        async Task Check(string when)
        {
            var lobby = await LobbyAsync(device);
            Assert.True(lobby.Count >= 3, $"{when}: {lobby.Count} tournaments shown");
            // The device hasn't registered for anything yet, so LobbyAsync drops the playing
            // tournaments and only enrolling ones can remain.
            Assert.All(lobby, l => Assert.Equal("ENROLLING", Status(l.Info)));
            Assert.True(lobby.Min(l => l.StartsIn) <= TimeSpan.FromMinutes(2), $"{when}: the next start is {lobby.Min(l => l.StartsIn)} away");
            var games = lobby.Select(l => GameCatalogue.Find(l.Info.GetProperty("game_id").GetString()!)!).ToList();
            Assert.Equal(games.Count, games.Distinct().Count());
            Assert.True(games.Select(g => g.multiplier).Distinct().Count() >= 2, $"{when}: one multiplier only");
            Assert.Contains(games, g => g.title == "Northwoods Catch");
        }

        // Sixty-one checks over twenty minutes, more than three rounds of the six-minute pattern,
        // so moments just before and after a start are both met.
        for (var s = 0; s <= 20 * 60; s += 20)
        {
            await Check($"second {s}");
            venue.Advance(TimeSpan.FromSeconds(20));
        }
        // Hours later the venue still has the same offer.
        venue.Advance(TimeSpan.FromHours(3) + TimeSpan.FromSeconds(50));
        await Check("three hours on");

        // The soonest one is played once it starts, and the player's line says so.
        var soonest = (await LobbyAsync(device)).MinBy(l => l.StartsIn);
        var id = soonest.Info.GetProperty("id_tournament").GetInt32();
        Assert.Equal("ok", (await device.RegisterAsync(id, "Newcomer")).json.GetProperty("status").GetString());
        Assert.Equal("ENROLLED", Status(await device.UpdateAsync(id)));
        // Moves to the exact start, so the tournament has to count as playing from that instant
        // and not just after it.
        venue.Advance(soonest.StartsIn);
        var entry = await device.UpdateAsync(id);
        Assert.Equal(("PLAYING", "PLAYING"), (Status(entry), Status(entry.GetProperty("tournament_info"))));
        // This tournament is playing, and it stays in the lobby only because the player is now in
        // it.
        Assert.Contains(await LobbyAsync(device), l => l.Info.GetProperty("id_tournament").GetInt32() == id);
        Assert.Equal("ok", (await device.PlayAsync(id)).json.GetProperty("status").GetString());
    }

    [Fact]
    public async Task Lanes_keep_their_rhythm_and_tournaments_move_through_their_states_on_the_clock()
    {
        // Old-style options: two minutes of enrolment, four of play, one of gap on three lanes.
        await using var venue = await Venue.TournamentAsync(
            ("concurrent", "3"), ("enroll_minutes", "2"), ("play_minutes", "4"), ("gap_minutes", "1"), ("paying_seconds", "30"), ("bots", "2"));
        var device = await new TournamentClient(venue, "tt-02").ConnectAsync();

        var list = await device.TournamentsAsync();
        var first = await device.OpeningAsync();
        var id = first.GetProperty("id_tournament").GetInt32();
        Assert.Equal(240, first.GetProperty("length").GetInt32());
        Assert.Equal(TimeSpan.FromMinutes(2), Time(first, "start_date_time") - Time(first, "enroll_date_time"));
        // A start falls due as the venue opens its doors, so the newest enrolment begins at
        // exactly the current time.
        Assert.Equal(venue.Clock.Now.LocalDateTime, Time(first, "enroll_date_time"));
        // Every lane is a venue of its own; the names say which, and the day and game.
        var venues = list.Select(t => t.GetProperty("name").GetString()!).Select(n => n[..n.IndexOf(" - ", StringComparison.Ordinal)]).Distinct().ToList();
        Assert.Equal(3, venues.Count);
        Assert.Contains(list, t => Status(t) == "CREATED");
        Assert.Contains(list, t => Status(t) == "PLAYING");

        // On one lane a tournament starts every play plus gap; across the venue every third of that.
        var starts = list.Select(t => Time(t, "start_date_time")).ToList();
        Assert.Equal(starts.Order(), starts);
        // A lane repeats after 4 + 1 = 5 minutes, or 300 seconds; three evenly shifted lanes give
        // a start every 100 seconds.
        Assert.All(starts.Zip(starts.Skip(1)), p => Assert.Equal(TimeSpan.FromSeconds(100), p.Second - p.First));
        var lane = list.Where(t => t.GetProperty("id_tournament_schedule").GetInt32() == first.GetProperty("id_tournament_schedule").GetInt32()).Select(t => Time(t, "start_date_time")).ToList();
        Assert.All(lane.Zip(lane.Skip(1)), p => Assert.Equal(TimeSpan.FromMinutes(5), p.Second - p.First));
        // Side by side they play different games.
        var open = list.Where(t => Status(t) is "ENROLLING" or "PLAYING").Select(t => t.GetProperty("game_id").GetString()).ToList();
        Assert.Equal(open.Count, open.Distinct().Count());

        // Asks by id instead of searching the list, so it can still read a tournament after it has
        // closed.
        async Task<(string status, int code)> StateOf(int tid)
        {
            var info = (await device.UpdateAsync(tid)).GetProperty("tournament_info");
            return (Status(info), info.GetProperty("id_status").GetInt32());
        }

        // Each step lands exactly on a boundary: play from 2:00, paying from 6:00 and closed from
        // 6:30, and the new state must already hold there.
        Assert.Equal(("ENROLLING", 1), await StateOf(id));
        venue.Advance(TimeSpan.FromMinutes(2));
        Assert.Equal(("PLAYING", 2), await StateOf(id));
        venue.Advance(TimeSpan.FromMinutes(4));
        Assert.Equal(("PAYING", 3), await StateOf(id));
        venue.Advance(TimeSpan.FromSeconds(30));
        Assert.Equal(("CLOSED", 5), await StateOf(id));

        var later = await device.TournamentsAsync();
        Assert.True(later.Max(t => t.GetProperty("id_tournament").GetInt32()) > list.Max(t => t.GetProperty("id_tournament").GetInt32()));
        var texts = later.Select(t => t.GetProperty("start_date_time").GetString()).ToList();
        // Sorting the texts by ordinal gives the order of time, which
        // TournamentClient.OpeningAsync also relies on when it picks the latest enrolment.
        Assert.Equal(texts.Order(StringComparer.Ordinal), texts);
    }

    [Fact]
    public async Task Without_a_featured_game_the_games_take_turns()
    {
        await using var venue = await Venue.TournamentAsync(("enroll_minutes", DefaultEnroll), ("featured_game", ""), ("bots", "0"), ("reserved_players", "false"));
        var device = await new TournamentClient(venue, "tt-03").ConnectAsync();
        venue.Advance(TimeSpan.FromMinutes(14));
        var games = (await device.TournamentsAsync()).Select(t => t.GetProperty("game_id").GetString()).ToList();
        // Any seven tournaments in a row play all seven games.
        Assert.True(games.Count >= 7);
        // A window of seven slides along the list: nine tournaments give three windows, starting
        // at 0, 1 and 2. The count check above is needed because six tournaments would give no
        // window and pass unchecked.
        Assert.All(Enumerable.Range(0, games.Count - 6), i => Assert.Equal(7, games.Skip(i).Take(7).Distinct().Count()));
    }

    [Fact]
    public async Task House_players_enter_every_tournament_and_play_it_out()
    {
        await using var venue = await Venue.TournamentAsync(("play_minutes", "4"), ("bots", "2"));
        var device = await new TournamentClient(venue, "tt-04").ConnectAsync();
        var id = (await device.OpeningAsync()).GetProperty("id_tournament").GetInt32();

        venue.Advance(TimeSpan.FromMinutes(2));
        var info = (await device.UpdateAsync(id)).GetProperty("tournament_info");
        var names = info.GetProperty("leaders").EnumerateArray().Select(l => l.GetProperty("user_id").GetString()).ToList();
        // Two configured house players and the two reserved ones. The device only watches and
        // never registers, so it isn't counted.
        Assert.Equal(4, info.GetProperty("num_players").GetInt32());
        Assert.Contains("hxqplayer1", names);
        Assert.Contains("hxqplayer2", names);

        // Forty-eight steps of five seconds cover the four minutes of play, with an update after
        // each one.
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
