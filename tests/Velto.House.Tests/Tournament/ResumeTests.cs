/*
 * Checks what a tournament house recovers from its data folder when it starts again without a
 * clean stop, and how it copes with a database file it cannot use. The first three tests start a
 * house, leave it undisposed, open a second one on the same folder at a chosen later time and
 * continue with the same client and token. They differ in how long the house was away: half a
 * minute, an hour, or no time at all. The last two work below the web layer, directly on
 * TournamentEngine and SqliteTournamentStore.
 */
using System.Net;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;
using Velto.House.Tests.TestSupport;
using Velto.House.Tournament;

namespace Velto.House.Tests.Tournament;

/// <summary>
/// A house killed while it runs a tournament and started again on its data folder. The first house
/// is never stopped before the second opens the folder: nothing it would write on the way out can
/// help, as with a process killed by SIGKILL.
/// </summary>
public sealed class ResumeTests
{
    /// <summary>
    /// Passed to the first and the returning house alike, so a difference after the restart comes
    /// from the folder and the clock. Three minutes of play leave the tournament running when the
    /// first test comes back.
    /// </summary>
    private static readonly (string, string, string)[] Options =
        [("tournament", "bots", "2"), ("tournament", "reserved_players", "false"), ("tournament", "play_minutes", "3")];

    private static string Status(JsonElement reply) => reply.GetProperty("answer")[0].GetProperty("status").GetString()!;

    [Fact]
    public async Task A_killed_house_comes_back_with_the_tournament_registration_points_round_in_flight_and_session()
    {
        var folder = Directory.CreateTempSubdirectory("velto-resume-").FullName;
        // Declared outside the try block so that finally can dispose of it even when an assertion
        // stops the test halfway.
        Venue? killed = null;
        try
        {
            killed = await Venue.StartAsync(["tournament"], folder, Venue.Start, Options);
            var device = await new TournamentClient(killed, "resume-01").ConnectAsync();
            var id = (await device.OpeningAsync()).GetProperty("id_tournament").GetInt32();
            Assert.Equal("ok", (await device.RegisterAsync(id, "Stayer")).json.GetProperty("status").GetString());
            killed.Advance(TimeSpan.FromMinutes(2));
            var first = (await device.PlayAsync(id)).json.GetProperty("answer")[0].GetProperty("play_request_id").GetString()!;
            killed.Advance(TimeSpan.FromSeconds(2));
            // Asking for the status settles this round before the kill, and the full reply is kept
            // to be compared word for word afterwards.
            var drawn = (await device.StatusAsync(first)).json;
            Assert.Equal("finished", Status(drawn));
            var points = drawn.GetProperty("answer")[0].GetProperty("current_tournament_points").GetInt32();
            // The second play is queued and its status is never asked of the first house, so its
            // result has to come from the returning one. The id press-2 is chosen by the client
            // and used again below.
            var inFlight = (await device.PlayAsync(id, "press-2")).json.GetProperty("answer")[0].GetProperty("play_request_id").GetString()!;
            var before = await device.UpdateAsync(id);
            var listed = (await device.TournamentsAsync()).Select(t => t.GetProperty("id_tournament").GetInt32()).Order().ToArray();

            // The first house's clock stood at 2 minutes 2 seconds, so 28 seconds have gone by:
            // enough for the queued round to be due, too little for the tournament to end.
            await using var back = await Venue.StartAsync(["tournament"], folder, Venue.Start + TimeSpan.FromMinutes(2.5), Options);
            // Points the existing client at the new house without connecting again, so the old
            // token has to be accepted there.
            var again = device.On(back);

            // The same token still works, and the round queued before the kill is drawn on the way back.
            var (code, status) = await again.StatusAsync(inFlight);
            Assert.Equal(HttpStatusCode.OK, code);
            Assert.Equal("finished", Status(status));
            var won = status.GetProperty("answer")[0].GetProperty("bingo").GetProperty("round_result").GetProperty("cards")[0].GetProperty("total_win").GetInt32();
            // The points from before plus this one win: a lost first round or a win counted twice
            // would both break the sum.
            Assert.Equal(points + won, status.GetProperty("answer")[0].GetProperty("current_tournament_points").GetInt32());
            // The app's press is known by its own id too: a recall and a re-sent press find that play.
            Assert.Equal(status.GetProperty("answer")[0].GetRawText(), (await again.RecallAsync(id, "press-2")).json.GetProperty("answer")[0].GetRawText());
            // Sending the same press again must return the earlier play and not start a new one;
            // the count of 2 games below would otherwise be 3.
            Assert.Equal(inFlight, (await again.PlayAsync(id, "press-2")).json.GetProperty("answer")[0].GetProperty("play_request_id").GetString());
            // The round decided before the kill answers as it did.
            Assert.Equal(drawn.GetProperty("answer")[0].GetRawText(), (await again.StatusAsync(first)).json.GetProperty("answer")[0].GetRawText());

            var entry = await again.UpdateAsync(id);
            Assert.Equal(("PLAYING", "Stayer", 2, points + won), (entry.GetProperty("status").GetString(), entry.GetProperty("user_id").GetString(),
                entry.GetProperty("games_played").GetInt32(), entry.GetProperty("points").GetInt32()));
            // The tournament keeps its own timetable and is not started afresh from the moment of
            // the return.
            Assert.Equal(before.GetProperty("tournament_info").GetProperty("start_time").GetInt32(), entry.GetProperty("tournament_info").GetProperty("start_time").GetInt32());
            Assert.Contains(entry.GetProperty("tournament_info").GetProperty("leaders").EnumerateArray(), l => l.GetProperty("user_id").GetString() == "Stayer");
            // The earlier ids are the allowed superset, so the returning house may drop a
            // tournament from the list but must not have numbered a new one yet.
            Assert.Subset(listed.ToHashSet(), (await again.TournamentsAsync()).Select(t => t.GetProperty("id_tournament").GetInt32()).ToHashSet());
            // Registered once: a second registration is refused with the entry that stands.
            Assert.Equal("Cannot purchase this many cards.", (await again.RegisterAsync(id, "Stayer")).json.GetProperty("message").GetString());

            // Play goes on from where it stopped.
            var third = (await again.PlayAsync(id)).json.GetProperty("answer")[0];
            // The reply to a play gives the total before that play is decided, so it still equals
            // the sum reached above.
            Assert.Equal(points + won, third.GetProperty("current_tournament_points").GetInt32());
            Assert.NotEqual(inFlight, third.GetProperty("play_request_id").GetString());
        }
        finally
        {
            // The returning house is declared inside the try block and is therefore disposed
            // first; the killed one is closed only here, after the checks are done, and then the
            // folder can go.
            if (killed is not null) await killed.DisposeAsync();
            SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task A_house_away_for_longer_than_the_tournament_finishes_it_on_return_and_the_timetable_carries_on()
    {
        var folder = Directory.CreateTempSubdirectory("velto-resume-").FullName;
        Venue? killed = null;
        try
        {
            killed = await Venue.StartAsync(["tournament"], folder, Venue.Start, Options);
            var device = await new TournamentClient(killed, "resume-02").ConnectAsync();
            var opening = await device.OpeningAsync();
            var id = opening.GetProperty("id_tournament").GetInt32();
            await device.RegisterAsync(id, "Latecomer");
            killed.Advance(TimeSpan.FromMinutes(2));
            // Queued but never polled, so it is still open when the house goes away.
            var play = (await device.PlayAsync(id)).json.GetProperty("answer")[0].GetProperty("play_request_id").GetString()!;
            var firstIds = (await device.TournamentsAsync()).Select(t => t.GetProperty("id_tournament").GetInt32()).ToArray();

            // Away for an hour: the tournament ended meanwhile, so it is finished on the way back,
            // the play still counted, and the timetable goes on with tournaments of its own time.
            await using var back = await Venue.StartAsync(["tournament"], folder, Venue.Start + TimeSpan.FromHours(1), Options);
            var again = device.On(back);
            // The round counts although the tournament's end also passed in the meantime: the play
            // is settled and appears as the one game of the entry below.
            Assert.Equal("finished", Status((await again.StatusAsync(play)).json));
            var entry = await again.UpdateAsync(id);
            // A finished tournament can still be asked for by its id, even though the list checked
            // below no longer contains it.
            Assert.Equal("CLOSED", entry.GetProperty("tournament_info").GetProperty("status").GetString());
            Assert.Equal(1, entry.GetProperty("games_played").GetInt32());
            var now = await again.TournamentsAsync();
            Assert.Contains(now, t => t.GetProperty("status").GetString() == "ENROLLING");
            // New numbers continue above the highest one of the first run, so an old id cannot
            // come to mean a different tournament.
            Assert.All(now, t => Assert.True(t.GetProperty("id_tournament").GetInt32() > firstIds.Max(), "only tournaments of the new hour are listed"));
            // Three lanes of three minutes' play and a minute's gap: a start every 80 seconds, on the first run's beat.
            var start = opening.GetProperty("start_time").GetInt64();
            // The remainder is zero only if a start lies a whole number of 80-second steps from
            // the first opening. With 240 seconds per lane and three lanes, 240 / 3 gives the 80.
            Assert.All(now, t => Assert.Equal(0, (t.GetProperty("start_time").GetInt64() - start) % 80));
        }
        finally
        {
            if (killed is not null) await killed.DisposeAsync();
            SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task A_house_started_again_at_the_instant_it_was_killed_keeps_its_tournaments()
    {
        var folder = Directory.CreateTempSubdirectory("velto-resume-").FullName;
        Venue? killed = null;
        try
        {
            killed = await Venue.StartAsync(["tournament"], folder, Venue.Start, Options);
            var device = await new TournamentClient(killed, "resume-03").ConnectAsync();
            var id = (await device.OpeningAsync()).GetProperty("id_tournament").GetInt32();
            await device.RegisterAsync(id, "Instant");
            // Both houses start at the same clock reading, so this covers the border where no time
            // lies between the last saved state and the return.
            await using var back = await Venue.StartAsync(["tournament"], folder, Venue.Start, Options);
            // The registration was the last thing done before the second start, so it has to be on
            // disk by the time its reply was sent.
            Assert.Equal("Instant", (await device.On(back).UpdateAsync(id)).GetProperty("user_id").GetString());
        }
        finally
        {
            if (killed is not null) await killed.DisposeAsync();
            SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_tournament_file_that_is_no_database_is_logged_and_the_house_runs_its_tournaments_in_memory()
    {
        var folder = Directory.CreateTempSubdirectory("velto-resume-").FullName;
        try
        {
            // A fixed byte pattern beginning with 0, while a SQLite file begins with the text
            // "SQLite format 3". The file exists and has content, so it is not taken for a new,
            // empty database.
            File.WriteAllBytes(Path.Combine(folder, "tournaments.db"), Enumerable.Range(0, 4096).Select(i => (byte)(i * 31)).ToArray());
            using var log = new LogCapture();
            // The timer is off and the seed fixed, so nothing runs in the background and the
            // engine behaves the same in repeated runs.
            using var engine = new TournamentEngine(new TournamentOptions { DataFolder = folder, Timer = false, Seed = 7 },
                new Velto.House.Hosting.ManualHouseClock(Venue.Start), log.Factory.CreateLogger("tournament"));
            // The bad file must not stop the constructor: tournaments are there right after it,
            // and the error entry is the sign that they will not be saved.
            Assert.NotEmpty(engine.Ordered);
            Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("running tournaments stay in memory", StringComparison.Ordinal));
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_tournament_file_of_another_layout_starts_afresh_with_a_warning_and_is_kept_from_then_on()
    {
        var folder = Directory.CreateTempSubdirectory("velto-resume-").FullName;
        try
        {
            // Pooling is off so that leaving this block really closes the file before the store
            // opens it.
            using (var old = new SqliteConnection($"Data Source={Path.Combine(folder, "tournaments.db")};Pooling=false"))
            {
                old.Open();
                using var cmd = old.CreateCommand();
                // Tables with familiar names but other columns, and one row, number 1001, which
                // must not turn up among the store's tournaments.
                cmd.CommandText = "CREATE TABLE tournaments (id INTEGER PRIMARY KEY, number INTEGER); INSERT INTO tournaments VALUES (1001, 0); CREATE TABLE plays (id TEXT PRIMARY KEY, result BLOB);";
                cmd.ExecuteNonQuery();
            }
            using var log = new LogCapture();
            var logger = log.Factory.CreateLogger("tournament");
            using (var store = new SqliteTournamentStore(folder, logger))
            {
                Assert.Empty(store.Tournaments());
                // No origin is stored in a fresh file, and null says so; the value written next is
                // what the second opening looks for.
                Assert.Null(store.Origin());
                store.SetOrigin(Venue.Start);
            }
            // Opening the file again shows that the new layout is recognised: had it been started
            // afresh once more, the origin would be gone.
            using (var store = new SqliteTournamentStore(folder, logger))
                Assert.Equal(Venue.Start, store.Origin());
            // Both openings write to the same log, so a single warning means that only the first
            // one found another layout.
            Assert.Single(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("another layout", StringComparison.Ordinal));
            Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Error);
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }
}
