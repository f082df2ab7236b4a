using Microsoft.Data.Sqlite;

namespace Velto.House.League;

/// <summary>One league member as the site keeps it.</summary>
internal sealed record LeagueAccount
{
    public long Id { get; init; }
    public required string Email { get; init; }
    public string? PasswordHash { get; init; }
    public required string ScreenName { get; init; }
    public string FirstName { get; init; } = "";
    public string MiddleName { get; init; } = "";
    public string LastName { get; init; } = "";
    /// <summary>Birthday as yyyy-MM-dd, empty when unknown.</summary>
    public string Birthday { get; init; } = "";
    public string Phone { get; init; } = "";
    public string TimeZoneCode { get; init; } = "Central Standard Time";
    public string GenderCode { get; init; } = "";
    public string MailAddress { get; init; } = "";
    public string City { get; init; } = "";
    public string StateCode { get; init; } = "MN";
    public string Zip { get; init; } = "";
    /// <summary>Site-relative path of the member's own picture; empty for the stock picture.</summary>
    public string Avatar { get; init; } = "";
    public int Points { get; init; }
    public DateTimeOffset MemberSince { get; init; }

    public string UserId => Id.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>
/// The league's accounts and one-time tokens in SQLite: a file in the data folder, or an in-memory
/// database. One connection, used under a lock; every statement is parameterised.
/// </summary>
internal sealed class LeagueStore : IDisposable
{
    private const string Columns = "id, email, password_hash, screen_name, first_name, middle_name, last_name, birthday, phone, timezone_code, gender_code, mail_address, city, state_code, zip, avatar, points, member_since";

    private readonly SqliteConnection _db;
    private readonly object _gate = new();

    public LeagueStore(string dataFolder)
    {
        string source;
        if (string.IsNullOrEmpty(dataFolder)) source = ":memory:";
        else
        {
            Directory.CreateDirectory(dataFolder);
            source = Path.Combine(dataFolder, "league.db");
        }
        _db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = source }.ToString());
        _db.Open();
        Execute("""
            CREATE TABLE IF NOT EXISTS accounts (
              id INTEGER PRIMARY KEY AUTOINCREMENT,
              email TEXT NOT NULL UNIQUE COLLATE NOCASE,
              password_hash TEXT NULL,
              screen_name TEXT NOT NULL COLLATE NOCASE,
              first_name TEXT NOT NULL, middle_name TEXT NOT NULL, last_name TEXT NOT NULL,
              birthday TEXT NOT NULL, phone TEXT NOT NULL, timezone_code TEXT NOT NULL, gender_code TEXT NOT NULL,
              mail_address TEXT NOT NULL, city TEXT NOT NULL, state_code TEXT NOT NULL, zip TEXT NOT NULL,
              avatar TEXT NOT NULL, points INTEGER NOT NULL, member_since INTEGER NOT NULL);
            CREATE TABLE IF NOT EXISTS tokens (
              token_hash TEXT PRIMARY KEY, account_id INTEGER NOT NULL, purpose TEXT NOT NULL, expires INTEGER NOT NULL);
            INSERT OR IGNORE INTO sqlite_sequence (name, seq) SELECT 'accounts', 1000 WHERE NOT EXISTS (SELECT 1 FROM sqlite_sequence WHERE name = 'accounts');
            """);
    }

    private void Execute(string sql)
    {
        lock (_gate)
        {
            using var cmd = _db.CreateCommand();
            cmd.CommandText = sql;
            cmd.ExecuteNonQuery();
        }
    }

    private static LeagueAccount Read(SqliteDataReader r) => new()
    {
        Id = r.GetInt64(0), Email = r.GetString(1), PasswordHash = r.IsDBNull(2) ? null : r.GetString(2), ScreenName = r.GetString(3),
        FirstName = r.GetString(4), MiddleName = r.GetString(5), LastName = r.GetString(6), Birthday = r.GetString(7), Phone = r.GetString(8),
        TimeZoneCode = r.GetString(9), GenderCode = r.GetString(10), MailAddress = r.GetString(11), City = r.GetString(12),
        StateCode = r.GetString(13), Zip = r.GetString(14), Avatar = r.GetString(15), Points = r.GetInt32(16),
        MemberSince = DateTimeOffset.FromUnixTimeSeconds(r.GetInt64(17)),
    };

    private LeagueAccount? One(string where, string name, object value)
    {
        lock (_gate)
        {
            using var cmd = _db.CreateCommand();
            cmd.CommandText = $"SELECT {Columns} FROM accounts WHERE {where} LIMIT 1";
            cmd.Parameters.AddWithValue(name, value);
            using var r = cmd.ExecuteReader();
            return r.Read() ? Read(r) : null;
        }
    }

    public LeagueAccount? ByEmail(string email) => One("email = $v", "$v", email);
    public LeagueAccount? ById(long id) => One("id = $v", "$v", id);
    public LeagueAccount? ByScreenName(string name) => One("screen_name = $v", "$v", name);

    /// <summary>Every member, best points first (then the earlier member).</summary>
    public List<LeagueAccount> Standings()
    {
        lock (_gate)
        {
            using var cmd = _db.CreateCommand();
            cmd.CommandText = $"SELECT {Columns} FROM accounts ORDER BY points DESC, id ASC";
            using var r = cmd.ExecuteReader();
            var all = new List<LeagueAccount>();
            while (r.Read()) all.Add(Read(r));
            return all;
        }
    }

    /// <summary>Adds a member; null when the e-mail is already registered.</summary>
    public LeagueAccount? Create(LeagueAccount a)
    {
        lock (_gate)
        {
            using var cmd = _db.CreateCommand();
            cmd.CommandText = """
                INSERT OR IGNORE INTO accounts (email, password_hash, screen_name, first_name, middle_name, last_name, birthday, phone, timezone_code, gender_code, mail_address, city, state_code, zip, avatar, points, member_since)
                VALUES ($email, $pw, $sn, $fn, $mn, $ln, $bd, $ph, $tz, $g, $addr, $city, $st, $zip, $av, $pts, $since)
                """;
            cmd.Parameters.AddWithValue("$email", a.Email);
            cmd.Parameters.AddWithValue("$pw", (object?)a.PasswordHash ?? DBNull.Value);
            cmd.Parameters.AddWithValue("$sn", a.ScreenName);
            cmd.Parameters.AddWithValue("$fn", a.FirstName);
            cmd.Parameters.AddWithValue("$mn", a.MiddleName);
            cmd.Parameters.AddWithValue("$ln", a.LastName);
            cmd.Parameters.AddWithValue("$bd", a.Birthday);
            cmd.Parameters.AddWithValue("$ph", a.Phone);
            cmd.Parameters.AddWithValue("$tz", a.TimeZoneCode);
            cmd.Parameters.AddWithValue("$g", a.GenderCode);
            cmd.Parameters.AddWithValue("$addr", a.MailAddress);
            cmd.Parameters.AddWithValue("$city", a.City);
            cmd.Parameters.AddWithValue("$st", a.StateCode);
            cmd.Parameters.AddWithValue("$zip", a.Zip);
            cmd.Parameters.AddWithValue("$av", a.Avatar);
            cmd.Parameters.AddWithValue("$pts", a.Points);
            cmd.Parameters.AddWithValue("$since", a.MemberSince.ToUnixTimeSeconds());
            if (cmd.ExecuteNonQuery() == 0) return null;
            cmd.CommandText = "SELECT last_insert_rowid()";
            cmd.Parameters.Clear();
            var id = (long)cmd.ExecuteScalar()!;
            return a with { Id = id };
        }
    }

    public void SetPassword(long id, string hash)
    {
        lock (_gate)
        {
            using var cmd = _db.CreateCommand();
            cmd.CommandText = "UPDATE accounts SET password_hash = $pw WHERE id = $id";
            cmd.Parameters.AddWithValue("$pw", hash);
            cmd.Parameters.AddWithValue("$id", id);
            cmd.ExecuteNonQuery();
        }
    }

    public void AddToken(string tokenHash, long accountId, string purpose, DateTimeOffset expires)
    {
        lock (_gate)
        {
            using var cmd = _db.CreateCommand();
            cmd.CommandText = "INSERT OR REPLACE INTO tokens (token_hash, account_id, purpose, expires) VALUES ($h, $id, $p, $e)";
            cmd.Parameters.AddWithValue("$h", tokenHash);
            cmd.Parameters.AddWithValue("$id", accountId);
            cmd.Parameters.AddWithValue("$p", purpose);
            cmd.Parameters.AddWithValue("$e", expires.ToUnixTimeSeconds());
            cmd.ExecuteNonQuery();
        }
    }

    /// <summary>The account of a live token (which stays until used); null when unknown or expired.</summary>
    public long? TokenAccount(string tokenHash, DateTimeOffset now)
    {
        lock (_gate)
        {
            using var cmd = _db.CreateCommand();
            cmd.CommandText = "SELECT account_id FROM tokens WHERE token_hash = $h AND expires > $now";
            cmd.Parameters.AddWithValue("$h", tokenHash);
            cmd.Parameters.AddWithValue("$now", now.ToUnixTimeSeconds());
            return cmd.ExecuteScalar() is long id ? id : null;
        }
    }

    /// <summary>Removes every token of an account (after its password was set).</summary>
    public void DropTokens(long accountId)
    {
        lock (_gate)
        {
            using var cmd = _db.CreateCommand();
            cmd.CommandText = "DELETE FROM tokens WHERE account_id = $id";
            cmd.Parameters.AddWithValue("$id", accountId);
            cmd.ExecuteNonQuery();
        }
    }

    public void Dispose()
    {
        lock (_gate) _db.Dispose();
    }
}
