/*
 * Reads and writes league accounts and token hashes with parameterized SQL, through one
 * SqliteDatabase that the constructor opens and Dispose closes. The account queries share a column
 * list and a row reader, and these must agree in order. Times are stored as whole Unix seconds.
 * Create and TokenAccount report an expected miss, such as a taken email or an expired token, as
 * null.
 */
using Microsoft.Data.Sqlite;
using Velto.House.Storage;

namespace Velto.House.League;

/// <summary>The league's accounts and one-time tokens in SQLite: a file in the data folder, or an in-memory database.</summary>
internal sealed class LeagueStore : ILeagueStore
{
    /// <summary>
    /// Read takes its values by position, so a new column belongs at the end here and in Read, and
    /// also in the schema and in Create.
    /// </summary>
    private const string Columns = "id, email, password_hash, screen_name, first_name, middle_name, last_name, birthday, phone, timezone_code, gender_code, mail_address, city, state_code, zip, avatar, points, member_since";

    /// <summary>
    /// The statements can run again on an existing database without changing it. NOCASE makes
    /// lookups and the unique email ignore the case of ASCII letters. The last statement sets the
    /// id counter to 1000 when accounts has no counter yet, so the first account gets id 1001.
    /// </summary>
    private const string Schema = """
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
        """;

    private readonly SqliteDatabase _db;

    public LeagueStore(string? dataFolder) => _db = SqliteDatabase.Open(dataFolder, "league.db", Schema);

    /// <summary>
    /// The password hash is the one column that may be null. MemberSince comes back in UTC without
    /// fractions of a second.
    /// </summary>
    private static LeagueAccount Read(SqliteDataReader r) => new()
    {
        Id = r.GetInt64(0), Email = r.GetString(1), PasswordHash = r.IsDBNull(2) ? null : r.GetString(2), ScreenName = r.GetString(3),
        FirstName = r.GetString(4), MiddleName = r.GetString(5), LastName = r.GetString(6), Birthday = r.GetString(7), Phone = r.GetString(8),
        TimeZoneCode = r.GetString(9), GenderCode = r.GetString(10), MailAddress = r.GetString(11), City = r.GetString(12),
        StateCode = r.GetString(13), Zip = r.GetString(14), Avatar = r.GetString(15), Points = r.GetInt32(16),
        MemberSince = DateTimeOffset.FromUnixTimeSeconds(r.GetInt64(17)),
    };

    public LeagueAccount? ByEmail(string email) => _db.Query($"SELECT {Columns} FROM accounts WHERE email = $v LIMIT 1", Read, ("$v", email)).FirstOrDefault();
    public LeagueAccount? ById(long id) => _db.Query($"SELECT {Columns} FROM accounts WHERE id = $v LIMIT 1", Read, ("$v", id)).FirstOrDefault();
    public LeagueAccount? ByScreenName(string name) => _db.Query($"SELECT {Columns} FROM accounts WHERE screen_name = $v LIMIT 1", Read, ("$v", name)).FirstOrDefault();

    /// <summary>
    /// Equal points are ordered by id, so the older account ranks first and the order is stable
    /// between calls. Callers use the list position as the rank.
    /// </summary>
    public List<LeagueAccount> Standings() => _db.Query($"SELECT {Columns} FROM accounts ORDER BY points DESC, id ASC", Read);

    public LeagueAccount? Create(LeagueAccount a)
    {
        // One statement, so the id read back is this insert's even while other requests insert too.
        var id = _db.Scalar("""
            INSERT OR IGNORE INTO accounts (email, password_hash, screen_name, first_name, middle_name, last_name, birthday, phone, timezone_code, gender_code, mail_address, city, state_code, zip, avatar, points, member_since)
            VALUES ($email, $pw, $sn, $fn, $mn, $ln, $bd, $ph, $tz, $g, $addr, $city, $st, $zip, $av, $pts, $since)
            RETURNING id
            """,
            ("$email", a.Email), ("$pw", a.PasswordHash), ("$sn", a.ScreenName), ("$fn", a.FirstName), ("$mn", a.MiddleName),
            ("$ln", a.LastName), ("$bd", a.Birthday), ("$ph", a.Phone), ("$tz", a.TimeZoneCode), ("$g", a.GenderCode),
            ("$addr", a.MailAddress), ("$city", a.City), ("$st", a.StateCode), ("$zip", a.Zip), ("$av", a.Avatar),
            ("$pts", a.Points), ("$since", a.MemberSince.ToUnixTimeSeconds()));
        // OR IGNORE skips the insert when the email is taken, and RETURNING then yields no row, so
        // the result is null. Otherwise the caller gets a copy that carries the new id; the
        // account passed in keeps its old one.
        return id is long created ? a with { Id = created } : null;
    }

    /// <summary>
    /// Serves both a first password and a changed one. An unknown id matches no row and changes
    /// nothing.
    /// </summary>
    public void SetPassword(long id, string hash) =>
        _db.Execute("UPDATE accounts SET password_hash = $pw WHERE id = $id", ("$pw", hash), ("$id", id));

    public void AddToken(string tokenHash, long accountId, string purpose, DateTimeOffset expires) =>
        _db.Execute("INSERT OR REPLACE INTO tokens (token_hash, account_id, purpose, expires) VALUES ($h, $id, $p, $e)",
            ("$h", tokenHash), ("$id", accountId), ("$p", purpose), ("$e", expires.ToUnixTimeSeconds()));

    /// <summary>
    /// A token is refused from the second of its expiry on. Looking it up does not use it up; that
    /// takes DropTokens.
    /// </summary>
    public long? TokenAccount(string tokenHash, DateTimeOffset now) =>
        _db.Scalar("SELECT account_id FROM tokens WHERE token_hash = $h AND expires > $now", ("$h", tokenHash), ("$now", now.ToUnixTimeSeconds())) is long id ? id : null;

    /// <summary>
    /// Works by account, not by token, so several outstanding links end together.
    /// </summary>
    public void DropTokens(long accountId) => _db.Execute("DELETE FROM tokens WHERE account_id = $id", ("$id", accountId));

    public void Dispose() => _db.Dispose();
}
