/*
 * Keeps finished tournament results, one row per tournament and device, in SQLite, along with the
 * highest tournament number seen. The constructor lets a failure to open reach its caller, whereas
 * later SQLite errors are logged and turned into a fallback result. The number is stored apart
 * from the rows, so a tournament that has left no results still counts when the last number is
 * read back.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;
using Velto.House.Storage;

namespace Velto.House.Tournament;

/// <summary>The tournament history in "tournament-history.db" of the house's data folder.</summary>
internal sealed class SqliteTournamentHistoryStore : ITournamentHistoryStore
{
    private const string Schema = """
        CREATE TABLE IF NOT EXISTS history (
            id_tournament INTEGER NOT NULL, business_day TEXT NOT NULL, session TEXT NOT NULL, device TEXT NOT NULL,
            user TEXT NOT NULL, points INTEGER NOT NULL, games INTEGER NOT NULL, info TEXT NOT NULL, location TEXT NOT NULL,
            PRIMARY KEY (id_tournament, device));
        CREATE TABLE IF NOT EXISTS counters (name TEXT PRIMARY KEY, value INTEGER NOT NULL);
        """;

    private readonly SqliteDatabase _db;
    private readonly ILogger _log;

    /// <summary>Opens the file; throws when the folder or file cannot be used.</summary>
    public SqliteTournamentHistoryStore(string dataFolder, ILogger log)
    {
        _log = log;
        _db = SqliteDatabase.Open(dataFolder, "tournament-history.db", Schema);
    }

    /// <summary>
    /// False means a SQLite error stopped the save, so the caller still has to hold the rows.
    /// </summary>
    public bool Add(IReadOnlyList<HistoryRow> rows)
    {
        try
        {
            // A row with the same tournament and device replaces the earlier one, so adding the
            // same results again makes no duplicates.
            _db.ExecuteEach("INSERT OR REPLACE INTO history VALUES ($t, $day, $session, $device, $user, $points, $games, $info, $location)", rows, r =>
            [
                ("$t", r.TournamentId), ("$day", r.BusinessDay), ("$session", r.Session), ("$device", r.DeviceId), ("$user", r.UserId),
                ("$points", r.Points), ("$games", r.Games), ("$info", r.Info), ("$location", r.Location),
            ]);
            return true;
        }
        catch (SqliteException e)
        {
            _log.LogError("Tournament history not saved ({Error}); {Count} results kept in memory", e.Message, rows.Count);
            return false;
        }
    }

    public void TournamentCreated(int id)
    {
        try
        {
            // The counter only rises: with 7 stored, an id of 5 leaves 7 and an id of 9 makes it
            // 9.
            _db.Execute("INSERT INTO counters VALUES ('tournament', $id) ON CONFLICT(name) DO UPDATE SET value = MAX(value, $id)", ("$id", id));
        }
        catch (SqliteException e)
        {
            _log.LogError("Tournament number not saved ({Error})", e.Message);
        }
    }

    public IReadOnlyList<HistoryRow> Since(string businessDay)
    {
        try
        {
            // Days are compared as text, so their format must sort in date order; the given day
            // itself is included.
            return _db.Query(
                "SELECT id_tournament, business_day, session, device, user, points, games, info, location FROM history WHERE business_day >= $since ORDER BY id_tournament",
                r => new HistoryRow(r.GetInt32(0), r.GetString(1), r.GetString(2), r.GetString(3), r.GetString(4), r.GetInt32(5), r.GetInt32(6), r.GetString(7), r.GetString(8)),
                ("$since", businessDay));
        }
        catch (SqliteException e)
        {
            _log.LogError("Tournament history not read ({Error})", e.Message);
            // A failed read looks the same to the caller as a history with no matching rows.
            return [];
        }
    }

    public int LastTournamentId()
    {
        try
        {
            // MAX with two arguments gives NULL if either is NULL, hence a COALESCE around each.
            // Rows up to 12 and a counter of 15 give 15; an empty file gives 0.
            var last = _db.Scalar("SELECT MAX(COALESCE((SELECT MAX(id_tournament) FROM history), 0), COALESCE((SELECT value FROM counters WHERE name = 'tournament'), 0))");
            return Convert.ToInt32(last, CultureInfo.InvariantCulture);
        }
        catch (SqliteException e)
        {
            _log.LogError("Tournament history not read ({Error})", e.Message);
            return 0;
        }
    }

    public void Dispose() => _db.Dispose();
}
