/*
 * Keeps accounts in one SQLite table: Load reads the rows back into RealtimeUser objects and Save
 * writes one whole account over its row. The column list stands in the schema, the SELECT and the
 * INSERT, so a new persisted property needs all three. IsBot has no column, so a loaded account
 * has it false.
 */
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;
using Velto.House.Storage;

namespace Velto.House.Realtime;

/// <summary>The realtime server's accounts in "realtime.db" of the house's data folder.</summary>
internal sealed class SqliteRealtimeUserStore : IRealtimeUserStore
{
    /// <summary>
    /// IF NOT EXISTS leaves a table that is already there as it is, so a column added here does not
    /// reach an existing database through this statement.
    /// </summary>
    private const string Schema = "CREATE TABLE IF NOT EXISTS users (id TEXT PRIMARY KEY, custom_id TEXT NOT NULL, username TEXT NOT NULL, display_name TEXT NOT NULL, avatar_url TEXT NOT NULL, lang_tag TEXT NOT NULL, location TEXT NOT NULL, timezone TEXT NOT NULL, metadata TEXT NOT NULL, create_time INTEGER NOT NULL, update_time INTEGER NOT NULL)";

    private readonly SqliteDatabase _db;
    private readonly ILogger _log;

    public SqliteRealtimeUserStore(string dataFolder, ILogger log)
    {
        _log = log;
        _db = SqliteDatabase.Open(dataFolder, "realtime.db", Schema);
    }

    /// <summary>
    /// The reader indexes follow the order of the SELECT list, so the two change together.
    /// </summary>
    public IReadOnlyList<RealtimeUser> Load() => _db.Query(
        "SELECT id, custom_id, username, display_name, avatar_url, lang_tag, location, timezone, metadata, create_time, update_time FROM users",
        r => new RealtimeUser
        {
            Id = r.GetString(0), CustomId = r.GetString(1), Username = r.GetString(2), DisplayName = r.GetString(3),
            AvatarUrl = r.GetString(4), LangTag = r.GetString(5), Location = r.GetString(6), Timezone = r.GetString(7),
            Metadata = r.GetString(8), CreateTime = DateTimeOffset.FromUnixTimeSeconds(r.GetInt64(9)),
            UpdateTime = DateTimeOffset.FromUnixTimeSeconds(r.GetInt64(10)),
        });

    /// <summary>
    /// Replaces the row with the same id, or adds one. A SqliteException is logged and not
    /// rethrown, so a failed write does not throw at the caller. Times are kept in whole seconds
    /// and lose any fraction on reload.
    /// </summary>
    public void Save(RealtimeUser u)
    {
        try
        {
            _db.Execute(
                "INSERT OR REPLACE INTO users (id, custom_id, username, display_name, avatar_url, lang_tag, location, timezone, metadata, create_time, update_time) VALUES ($id, $cid, $usn, $dn, $av, $lang, $loc, $tz, $meta, $ct, $ut)",
                ("$id", u.Id), ("$cid", u.CustomId), ("$usn", u.Username), ("$dn", u.DisplayName), ("$av", u.AvatarUrl),
                ("$lang", u.LangTag), ("$loc", u.Location), ("$tz", u.Timezone), ("$meta", u.Metadata),
                ("$ct", u.CreateTime.ToUnixTimeSeconds()), ("$ut", u.UpdateTime.ToUnixTimeSeconds()));
        }
        catch (SqliteException e)
        {
            _log.LogError("realtime :: could not save account {Id}: {Reason}", u.Id, e.Message);
        }
    }

    public void Dispose() => _db.Dispose();
}
