/*
 * Exercises the SQLite store behind the tournament service through its asynchronous contract: a
 * call returns a task at once, and that task's result says whether the change was committed. Three
 * tests drive the store directly and then open a second store on the same folder, so what they
 * assert comes from the database file and not from the first store's memory. The last test goes
 * through HTTP and checks how a refusal by the closed store reaches a client. Folder and log
 * belong to one test, since xUnit builds a new instance for each.
 */
using System.Net;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;
using Velto.House.Tests.TestSupport;
using Velto.House.Tournament;

namespace Velto.House.Tests.Tournament;

/// <summary>
/// The tournament store's writer, which commits the changes queued meanwhile together: a change
/// it acknowledged is in the file even when the house is never stopped, changes of one tournament
/// land in the order they were made, and a store closed as the house stops ends every request cleanly.
/// </summary>
public sealed class TournamentStoreTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("velto-store-").FullName;
    private readonly LogCapture _log = new();

    private ILogger Logger => _log.Factory.CreateLogger("tournament");

    /// <summary>
    /// The padded number makes every token hash distinct, while the devices repeat after seven: 8
    /// gives hash-00008 on device-1, eight seconds after the start.
    /// </summary>
    private static StoredSession Session(int i) => new($"hash-{i:D5}", $"device-{i % 7}", Venue.Start + TimeSpan.FromSeconds(i));

    /// <summary>
    /// Points and games played carry the same number, so a row mixed from two different writes
    /// would show up as an unequal pair.
    /// </summary>
    private static Entry Player(int points) => new()
    {
        DeviceId = "device-1", UserId = "Orderly", Location = "Velto Tavern", Seq = 1, RegisteredAt = Venue.Start, Points = points, GamesPlayed = points,
    };

    [Fact]
    public async Task Every_change_acknowledged_is_in_the_file_while_later_commits_are_still_in_flight()
    {
        // The first store is never closed, as a house killed with SIGKILL.
        var killed = new SqliteTournamentStore(_folder, Logger);
        var saved = new Task<bool>[2000];
        // Worker w fills slots w, w+8, w+16 and so on, 250 each, so no two threads touch the same
        // slot. Waiting here covers only the queuing; the commits may still be running.
        await Task.WhenAll(Enumerable.Range(0, 8).Select(w => Task.Run(() =>
        {
            for (var i = w; i < saved.Length; i += 8) saved[i] = killed.SessionOpened(Session(i));
        })));
        // Guarantees at least one finished change, without which the check of the acknowledged
        // ones could pass on an empty list.
        await saved[0];
        // The snapshot must be taken before the reader looks at the file. Taken afterwards, it
        // could include a change committed after the read and fail wrongly.
        var acknowledged = saved.Select((t, i) => (t, i)).Where(s => s.t.IsCompletedSuccessfully).Select(s => s.i).ToArray();

        using var reader = new SqliteTournamentStore(_folder, Logger);
        var kept = reader.Sessions(Venue.Start).Select(s => s.TokenHash).ToHashSet();
        Assert.All(acknowledged, i => Assert.Contains(Session(i).TokenHash, kept));

        Assert.All(await Task.WhenAll(saved), Assert.True);
        Assert.Equal(saved.Length, reader.Sessions(Venue.Start).Count);
        Assert.DoesNotContain(_log.Entries, e => e.Level >= LogLevel.Warning);
        killed.Dispose();
    }

    [Fact]
    public async Task Changes_of_a_tournament_are_written_in_the_order_they_were_made()
    {
        var killed = new SqliteTournamentStore(_folder, Logger);
        // Each pass replaces the task, so only the 500th is awaited; the order check relies on the
        // row, not on the earlier results.
        Task<bool> last = SqliteTournamentStore.Done;
        // Made one after another (as under the tournament's lock), committed in groups of whatever queued meanwhile.
        for (var points = 1; points <= 500; points++) last = killed.Entered(1001, Player(points));
        var other = killed.Entered(1002, Player(7));
        _ = killed.Entered(1003, Player(3));
        // Queued right after the entry it removes: were the two swapped, the entry would survive
        // and the table would not be empty for 1003.
        var forgotten = killed.Forget(1003);
        Assert.True(await last);
        Assert.True(await other);
        Assert.True(await forgotten);

        using var reader = new SqliteTournamentStore(_folder, Logger);
        // Single proves that 500 writes for one device left one row, and an older write landing
        // last would leave fewer than 500 points.
        Assert.Equal((500, 500), reader.Entries(1001).Select(e => (e.Points, e.GamesPlayed)).Single());
        Assert.Equal(7, reader.Entries(1002).Single().Points);
        Assert.Empty(reader.Entries(1003));
        killed.Dispose();
    }

    [Fact]
    public async Task A_store_closed_with_changes_queued_writes_them_first_and_refuses_later_ones_with_one_warning()
    {
        Task<bool>[] queued;
        Task<bool> late, later;
        using (var store = new SqliteTournamentStore(_folder, Logger))
        {
            queued = Enumerable.Range(0, 1000).Select(i => store.SessionOpened(Session(i))).ToArray();
            // Closes while changes are still queued, so their tasks must yet end in true. The
            // using block disposes a second time, which the store has to tolerate.
            store.Dispose();
            late = store.SessionOpened(Session(5000));
            later = store.Entered(1001, Player(1));
        }
        Assert.All(await Task.WhenAll(queued), Assert.True);
        Assert.False(await late);
        Assert.False(await later);
        Assert.Single(_log.Entries, e => e.Level >= LogLevel.Warning);
        // Single also demands that the log holds nothing else at any level, so the two refusals
        // together account for one entry.
        Assert.Contains("closed", _log.Entries.Single().Message, StringComparison.Ordinal);

        using var reader = new SqliteTournamentStore(_folder, Logger);
        Assert.Equal(1000, reader.Sessions(Venue.Start).Count);
    }

    [Fact]
    public async Task A_request_that_reaches_the_stopping_house_after_its_store_closed_is_answered_as_refused_not_as_done()
    {
        await using var house = await TestHouse.StartAsync(o =>
        {
            o.OnlyServices("tournament");
            o.DataFolder = _folder;
            o.Set("tournament", "timer", "false");
        }, Venue.Start, _log.Factory);
        var client = house.Client("tournament");
        Assert.Equal(HttpStatusCode.OK, (await client.GetAsync("/tournament/connect/early-device/")).StatusCode);

        // Closes the engine while the web host keeps listening, which reproduces a request
        // arriving midway through a stop. The successful connect before it shows that the later
        // 503 replies come from the closing.
        TournamentService.EngineOf(house.Context).Dispose();
        for (var i = 0; i < 3; i++)
        {
            using var reply = await client.GetAsync($"/tournament/connect/late-device-{i}/");
            Assert.Equal(HttpStatusCode.ServiceUnavailable, reply.StatusCode);
            using var json = JsonDocument.Parse(await reply.Content.ReadAsStringAsync());
            Assert.Equal("The house is stopping.", json.RootElement.GetProperty("status").GetString());
        }
        Assert.Single(_log.Entries, e => e.Level >= LogLevel.Warning);
        Assert.DoesNotContain(_log.Entries, e => e.Exception is not null);
    }

    public void Dispose()
    {
        _log.Dispose();
        // Pooled connections keep the database file open after their stores are closed, and on
        // Windows an open file would make the folder's deletion fail.
        SqliteConnection.ClearAllPools();
        Directory.Delete(_folder, recursive: true);
    }
}
