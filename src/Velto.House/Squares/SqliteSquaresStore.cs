/*
 * Stores the pool's players, sessions and games in three SQLite tables and converts between rows
 * and records. Operations of more than one statement run inside SqliteDatabase.Atomic, and
 * SquaresFloor uses the public Atomic to join its own read and SaveBoard into one step. Game rows
 * come back through GameColumns and Read, with the int arrays held as comma-separated text by Join
 * and Split.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;
using Velto.House.Storage;

namespace Velto.House.Squares;

/// <summary>The squares pool in "squares.db" of the house's data folder, or in memory without one.</summary>
internal sealed class SqliteSquaresStore : ISquaresStore
{
    /// <summary>
    /// email is UNIQUE with NOCASE, so addresses that differ only in ASCII letter case are one
    /// player. number is UNIQUE too, which AddGame relies on to keep one game per cycle.
    /// </summary>
    private const string Schema = """
        CREATE TABLE IF NOT EXISTS players (
          id INTEGER PRIMARY KEY AUTOINCREMENT, email TEXT NOT NULL UNIQUE COLLATE NOCASE, screen_name TEXT NOT NULL);
        CREATE TABLE IF NOT EXISTS sessions (token_hash TEXT PRIMARY KEY, player INTEGER NOT NULL, expires INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS games (
          id INTEGER PRIMARY KEY AUTOINCREMENT, number INTEGER NOT NULL UNIQUE, start INTEGER NOT NULL, -- milliseconds since the Unix epoch
          team_a TEXT NOT NULL, team_b TEXT NOT NULL, scores_a TEXT NOT NULL, scores_b TEXT NOT NULL,
          column_digits TEXT NOT NULL, row_digits TEXT NOT NULL, owners TEXT NOT NULL, bot_claims INTEGER NOT NULL, seed INTEGER NOT NULL);
        """;

    /// <summary>
    /// Read picks columns by position, so this order has to match its indexes 0 to 11.
    /// </summary>
    private const string GameColumns = "id, number, start, team_a, team_b, scores_a, scores_b, column_digits, row_digits, owners, bot_claims, seed";

    private readonly SqliteDatabase _db;

    public SqliteSquaresStore(string? dataFolder) => _db = SqliteDatabase.Open(dataFolder, "squares.db", Schema);

    public SquaresPlayer? Connect(string email, string screenName) => _db.Atomic(() =>
    {
        var known = _db.Scalar("SELECT id FROM players WHERE email = $e", ("$e", email));
        if (known is long id)
        {
            _db.Execute("UPDATE players SET screen_name = $n WHERE id = $id", ("$n", screenName), ("$id", id));
            return new SquaresPlayer((int)id, email, screenName);
        }
        // The app reads a player's number as a 16-bit value.
        if (_db.Scalar("SELECT MAX(id) FROM players") is long last && last >= short.MaxValue) return null;
        // A first player gets here too: MAX(id) of an empty table is NULL, which fails the long
        // test above. The last number given out is 32767.
        var made = (long)_db.Scalar("INSERT INTO players (email, screen_name) VALUES ($e, $n) RETURNING id", ("$e", email), ("$n", screenName))!;
        return new SquaresPlayer((int)made, email, screenName);
    });

    public List<SquaresPlayer> Players(IReadOnlyCollection<int> ids)
    {
        if (ids.Count == 0) return [];
        // One parameter per number: the statement holds their names only.
        var args = ids.Distinct().Select((id, i) => ($"$p{i}", (object?)id)).ToArray();
        // Ids 4, 9, 4 become IN ($p0, $p1). Unknown numbers are just absent from the result, which
        // is ordered by id and not as the input was.
        return _db.Query($"SELECT id, email, screen_name FROM players WHERE id IN ({string.Join(", ", args.Select(a => a.Item1))}) ORDER BY id",
            r => new SquaresPlayer((int)r.GetInt64(0), r.GetString(1), r.GetString(2)), args);
    }

    public void AddSession(string tokenHash, int player, DateTimeOffset now, DateTimeOffset expires) => _db.Atomic(() =>
    {
        // Clears expired rows of all players whenever a session is added, so dead ones do not pile
        // up. A session ends at the very second in expires: removed here at <=, found by
        // SessionPlayer only at >.
        _db.Execute("DELETE FROM sessions WHERE expires <= $now", ("$now", now.ToUnixTimeSeconds()));
        return _db.Execute("INSERT OR REPLACE INTO sessions (token_hash, player, expires) VALUES ($h, $p, $e)",
            ("$h", tokenHash), ("$p", player), ("$e", expires.ToUnixTimeSeconds()));
    });

    public int? SessionPlayer(string tokenHash, DateTimeOffset now) =>
        _db.Scalar("SELECT player FROM sessions WHERE token_hash = $h AND expires > $now", ("$h", tokenHash), ("$now", now.ToUnixTimeSeconds())) is long p ? (int)p : null;

    public SquaresGame? Game(long number) =>
        _db.Query($"SELECT {GameColumns} FROM games WHERE number = $n", Read, ("$n", number)).FirstOrDefault();

    public SquaresGame? GameById(int id) =>
        _db.Query($"SELECT {GameColumns} FROM games WHERE id = $id", Read, ("$id", id)).FirstOrDefault();

    public SquaresGame AddGame(SquaresGame g) => _db.Atomic(() =>
    {
        // Two requests may each make a random game for the same cycle; OR IGNORE drops the second
        // one's. SQLite assigns the id, so it is not listed.
        _db.Execute("""
            INSERT OR IGNORE INTO games (number, start, team_a, team_b, scores_a, scores_b, column_digits, row_digits, owners, bot_claims, seed)
            VALUES ($n, $start, $a, $b, $sa, $sb, $cd, $rd, $o, $bc, $seed)
            """,
            ("$n", g.Number), ("$start", g.Start.ToUnixTimeMilliseconds()), ("$a", g.TeamA), ("$b", g.TeamB), ("$sa", Join(g.ScoresA)), ("$sb", Join(g.ScoresB)),
            ("$cd", Join(g.ColumnDigits)), ("$rd", Join(g.RowDigits)), ("$o", Join(g.Owners)), ("$bc", g.BotClaims), ("$seed", g.Seed));
        // Returns the stored row and not g, so the caller gets the assigned id and, after a
        // skipped insert, the earlier game.
        return Game(g.Number)!;
    });

    /// <summary>
    /// The row is found by Id, so g has to come from the store. Owners are overwritten whole, so
    /// the read they were worked out from belongs in the same Atomic call.
    /// </summary>
    public void SaveBoard(SquaresGame g) =>
        _db.Execute("UPDATE games SET owners = $o, bot_claims = $bc WHERE id = $id", ("$o", Join(g.Owners)), ("$bc", g.BotClaims), ("$id", g.Id));

    public T Atomic<T>(Func<T> body) => _db.Atomic(body);

    private static SquaresGame Read(SqliteDataReader r) => new()
    {
        Id = (int)r.GetInt64(0), Number = r.GetInt64(1), Start = DateTimeOffset.FromUnixTimeMilliseconds(r.GetInt64(2)),
        TeamA = r.GetString(3), TeamB = r.GetString(4), ScoresA = Split(r.GetString(5)), ScoresB = Split(r.GetString(6)),
        ColumnDigits = Split(r.GetString(7)), RowDigits = Split(r.GetString(8)), Owners = Split(r.GetString(9)),
        BotClaims = (int)r.GetInt64(10), Seed = (int)r.GetInt64(11),
    };

    private static string Join(int[] values) => string.Join(',', values.Select(v => v.ToString(CultureInfo.InvariantCulture)));

    /// <summary>
    /// Reverses Join: 0,7,-1 gives the three ints 0, 7 and -1. An empty text throws a
    /// FormatException, so a stored array needs at least one value.
    /// </summary>
    private static int[] Split(string text) => text.Split(',').Select(v => int.Parse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture)).ToArray();

    public void Dispose() => _db.Dispose();
}
