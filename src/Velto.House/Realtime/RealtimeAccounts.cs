using System.Text;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;

namespace Velto.House.Realtime;

/// <summary>One account of the realtime server.</summary>
internal sealed class RealtimeUser
{
    public required string Id { get; init; }
    public string CustomId { get; init; } = "";
    public required string Username { get; set; }
    public string DisplayName { get; set; } = "";
    public string AvatarUrl { get; set; } = "";
    public string LangTag { get; set; } = "en";
    public string Location { get; set; } = "";
    public string Timezone { get; set; } = "";
    public string Metadata { get; set; } = "{}";
    public DateTimeOffset CreateTime { get; init; }
    public DateTimeOffset UpdateTime { get; set; }
    public bool IsBot { get; init; }

    public RealtimeUser Copy() => (RealtimeUser)MemberwiseClone();
}

/// <summary>Outcome of an account change.</summary>
internal enum AccountResult { Ok, UsernameTaken, NotFound }

/// <summary>
/// The realtime server's accounts: in memory, written through to SQLite when the house has a
/// data folder so a saved session still finds its account after a restart.
/// </summary>
internal sealed class RealtimeAccounts : IDisposable
{
    private readonly object _gate = new();
    private readonly Dictionary<string, RealtimeUser> _byId = new(StringComparer.Ordinal);
    private readonly Dictionary<string, RealtimeUser> _byCustomId = new(StringComparer.Ordinal);
    private readonly Dictionary<string, RealtimeUser> _byName = new(StringComparer.OrdinalIgnoreCase);
    private readonly SqliteConnection? _db;
    private readonly ILogger _log;

    public RealtimeAccounts(string dataFolder, ILogger log)
    {
        _log = log;
        if (string.IsNullOrEmpty(dataFolder)) return;
        Directory.CreateDirectory(dataFolder);
        _db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(dataFolder, "realtime.db") }.ToString());
        _db.Open();
        using (var create = _db.CreateCommand())
        {
            create.CommandText = "CREATE TABLE IF NOT EXISTS users (id TEXT PRIMARY KEY, custom_id TEXT NOT NULL, username TEXT NOT NULL, display_name TEXT NOT NULL, avatar_url TEXT NOT NULL, lang_tag TEXT NOT NULL, location TEXT NOT NULL, timezone TEXT NOT NULL, metadata TEXT NOT NULL, create_time INTEGER NOT NULL, update_time INTEGER NOT NULL)";
            create.ExecuteNonQuery();
        }
        using var read = _db.CreateCommand();
        read.CommandText = "SELECT id, custom_id, username, display_name, avatar_url, lang_tag, location, timezone, metadata, create_time, update_time FROM users";
        using var r = read.ExecuteReader();
        while (r.Read())
        {
            var u = new RealtimeUser
            {
                Id = r.GetString(0), CustomId = r.GetString(1), Username = r.GetString(2), DisplayName = r.GetString(3),
                AvatarUrl = r.GetString(4), LangTag = r.GetString(5), Location = r.GetString(6), Timezone = r.GetString(7),
                Metadata = r.GetString(8), CreateTime = DateTimeOffset.FromUnixTimeSeconds(r.GetInt64(9)),
                UpdateTime = DateTimeOffset.FromUnixTimeSeconds(r.GetInt64(10)),
            };
            Index(u);
        }
    }

    public RealtimeUser? ById(string id) { lock (_gate) return _byId.TryGetValue(id, out var u) ? u.Copy() : null; }
    public RealtimeUser? ByCustomId(string id) { lock (_gate) return _byCustomId.TryGetValue(id, out var u) ? u.Copy() : null; }
    public RealtimeUser? ByUsername(string name) { lock (_gate) return _byName.TryGetValue(name, out var u) ? u.Copy() : null; }

    /// <summary>Creates an account; a taken user name refuses it.</summary>
    public AccountResult Create(RealtimeUser user)
    {
        lock (_gate)
        {
            if (_byName.ContainsKey(user.Username)) return AccountResult.UsernameTaken;
            if (user.CustomId.Length > 0 && _byCustomId.ContainsKey(user.CustomId)) return AccountResult.UsernameTaken;
            var stored = user.Copy();
            Index(stored);
            Save(stored);
            return AccountResult.Ok;
        }
    }

    /// <summary>Applies a change to the stored account under the store's lock.</summary>
    public AccountResult Update(string id, string? username, Action<RealtimeUser> change, DateTimeOffset now)
    {
        lock (_gate)
        {
            if (!_byId.TryGetValue(id, out var u)) return AccountResult.NotFound;
            if (username is not null && !string.Equals(username, u.Username, StringComparison.Ordinal))
            {
                if (_byName.TryGetValue(username, out var other) && other.Id != id) return AccountResult.UsernameTaken;
                _byName.Remove(u.Username);
                u.Username = username;
                _byName[username] = u;
            }
            change(u);
            u.UpdateTime = now;
            Save(u);
            return AccountResult.Ok;
        }
    }

    /// <summary>A user name nobody has: ten random letters.</summary>
    public string FreeRandomName()
    {
        const string letters = "abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ";
        lock (_gate)
        {
            while (true)
            {
                var b = new StringBuilder(10);
                for (var i = 0; i < 10; i++) b.Append(letters[Random.Shared.Next(letters.Length)]);
                if (!_byName.ContainsKey(b.ToString())) return b.ToString();
            }
        }
    }

    private void Index(RealtimeUser u)
    {
        _byId[u.Id] = u;
        if (u.CustomId.Length > 0) _byCustomId[u.CustomId] = u;
        _byName[u.Username] = u;
    }

    private void Save(RealtimeUser u)
    {
        if (_db is null || u.IsBot) return;
        try
        {
            using var cmd = _db.CreateCommand();
            cmd.CommandText = "INSERT OR REPLACE INTO users (id, custom_id, username, display_name, avatar_url, lang_tag, location, timezone, metadata, create_time, update_time) VALUES ($id, $cid, $usn, $dn, $av, $lang, $loc, $tz, $meta, $ct, $ut)";
            cmd.Parameters.AddWithValue("$id", u.Id);
            cmd.Parameters.AddWithValue("$cid", u.CustomId);
            cmd.Parameters.AddWithValue("$usn", u.Username);
            cmd.Parameters.AddWithValue("$dn", u.DisplayName);
            cmd.Parameters.AddWithValue("$av", u.AvatarUrl);
            cmd.Parameters.AddWithValue("$lang", u.LangTag);
            cmd.Parameters.AddWithValue("$loc", u.Location);
            cmd.Parameters.AddWithValue("$tz", u.Timezone);
            cmd.Parameters.AddWithValue("$meta", u.Metadata);
            cmd.Parameters.AddWithValue("$ct", u.CreateTime.ToUnixTimeSeconds());
            cmd.Parameters.AddWithValue("$ut", u.UpdateTime.ToUnixTimeSeconds());
            cmd.ExecuteNonQuery();
        }
        catch (SqliteException e)
        {
            _log.LogError("realtime :: could not save account {Id}: {Reason}", u.Id, e.Message);
        }
    }

    public void Dispose() => _db?.Dispose();
}
