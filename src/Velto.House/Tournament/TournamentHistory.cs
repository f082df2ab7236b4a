using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;

namespace Velto.House.Tournament;

/// <summary>One player's result in one finished tournament.</summary>
public sealed record HistoryRow(int TournamentId, string BusinessDay, string Session, string DeviceId, string UserId, int Points, int Games, string Info, string Location);

/// <summary>
/// Results of finished tournaments, for the daily points report. Kept in a SQLite file in the
/// house's data folder when one is set, so the report and the tournament numbers carry on after a
/// restart; in memory otherwise. A file that cannot be used is logged and the history stays in memory.
/// </summary>
public sealed class TournamentHistory
{
    private const int KeepDays = 31;
    private readonly List<HistoryRow> _memory = new();
    private readonly string? _connection;
    private readonly ILogger _log;
    private readonly object _gate = new();

    public TournamentHistory(string? dataFolder, ILogger log)
    {
        _log = log;
        if (string.IsNullOrWhiteSpace(dataFolder)) return;
        try
        {
            Directory.CreateDirectory(dataFolder);
            var cs = new SqliteConnectionStringBuilder { DataSource = Path.Combine(dataFolder, "tournament-history.db"), Pooling = false }.ToString();
            using var db = new SqliteConnection(cs);
            db.Open();
            using var create = db.CreateCommand();
            create.CommandText = """
                CREATE TABLE IF NOT EXISTS history (
                    id_tournament INTEGER NOT NULL, business_day TEXT NOT NULL, session TEXT NOT NULL, device TEXT NOT NULL,
                    user TEXT NOT NULL, points INTEGER NOT NULL, games INTEGER NOT NULL, info TEXT NOT NULL, location TEXT NOT NULL,
                    PRIMARY KEY (id_tournament, device));
                CREATE TABLE IF NOT EXISTS counters (name TEXT PRIMARY KEY, value INTEGER NOT NULL);
                """;
            create.ExecuteNonQuery();
            _connection = cs;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            _log.LogError("Tournament history file in {Folder} cannot be used ({Error}); history stays in memory", dataFolder, e.Message);
        }
    }

    public void Record(IReadOnlyList<HistoryRow> rows)
    {
        if (rows.Count == 0) return;
        lock (_gate)
        {
            if (_connection is null)
            {
                _memory.AddRange(rows);
                return;
            }
            try
            {
                using var db = new SqliteConnection(_connection);
                db.Open();
                using var tx = db.BeginTransaction();
                using var insert = db.CreateCommand();
                insert.Transaction = tx;
                insert.CommandText = "INSERT OR REPLACE INTO history VALUES ($t, $day, $session, $device, $user, $points, $games, $info, $location)";
                var p = new[] { "$t", "$day", "$session", "$device", "$user", "$points", "$games", "$info", "$location" }
                    .Select(n => insert.Parameters.Add(new SqliteParameter { ParameterName = n })).ToArray();
                foreach (var r in rows)
                {
                    object[] values = [r.TournamentId, r.BusinessDay, r.Session, r.DeviceId, r.UserId, r.Points, r.Games, r.Info, r.Location];
                    for (var i = 0; i < p.Length; i++) p[i].Value = values[i];
                    insert.ExecuteNonQuery();
                }
                tx.Commit();
            }
            catch (SqliteException e)
            {
                _log.LogError("Tournament history not saved ({Error}); {Count} results kept in memory", e.Message, rows.Count);
                _memory.AddRange(rows);
            }
        }
    }

    /// <summary>Notes a tournament number as given.</summary>
    public void TournamentCreated(int id)
    {
        if (_connection is null) return;
        lock (_gate)
        {
            try
            {
                using var db = new SqliteConnection(_connection);
                db.Open();
                using var q = db.CreateCommand();
                q.CommandText = "INSERT INTO counters VALUES ('tournament', $id) ON CONFLICT(name) DO UPDATE SET value = MAX(value, $id)";
                q.Parameters.AddWithValue("$id", id);
                q.ExecuteNonQuery();
            }
            catch (SqliteException e)
            {
                _log.LogError("Tournament number not saved ({Error})", e.Message);
            }
        }
    }

    /// <summary>Results of the last month, oldest first.</summary>
    public IReadOnlyList<HistoryRow> Rows(DateTimeOffset now)
    {
        var since = HouseTime.Day(now - TimeSpan.FromDays(KeepDays));
        lock (_gate)
        {
            var rows = _memory.Where(r => string.CompareOrdinal(r.BusinessDay, since) >= 0).ToList();
            if (_connection is null) return rows;
            try
            {
                using var db = new SqliteConnection(_connection);
                db.Open();
                using var q = db.CreateCommand();
                q.CommandText = "SELECT id_tournament, business_day, session, device, user, points, games, info, location FROM history WHERE business_day >= $since ORDER BY id_tournament";
                q.Parameters.AddWithValue("$since", since);
                using var r = q.ExecuteReader();
                while (r.Read())
                    rows.Add(new HistoryRow(r.GetInt32(0), r.GetString(1), r.GetString(2), r.GetString(3), r.GetString(4), r.GetInt32(5), r.GetInt32(6), r.GetString(7), r.GetString(8)));
            }
            catch (SqliteException e)
            {
                _log.LogError("Tournament history not read ({Error})", e.Message);
            }
            return rows;
        }
    }

    /// <summary>The highest tournament number ever given, so a restarted house numbers on from it.</summary>
    public int LastTournamentId()
    {
        lock (_gate)
        {
            var max = _memory.Count == 0 ? 0 : _memory.Max(r => r.TournamentId);
            if (_connection is null) return max;
            try
            {
                using var db = new SqliteConnection(_connection);
                db.Open();
                using var q = db.CreateCommand();
                q.CommandText = "SELECT MAX(COALESCE((SELECT MAX(id_tournament) FROM history), 0), COALESCE((SELECT value FROM counters WHERE name = 'tournament'), 0))";
                return Math.Max(max, Convert.ToInt32(q.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture));
            }
            catch (SqliteException e)
            {
                _log.LogError("Tournament history not read ({Error})", e.Message);
                return max;
            }
        }
    }
}
