/*
 * Keeps the matchup bets in SQLite, with times as Unix milliseconds. Opening creates missing
 * tables and venue rows. Methods that need several statements run them inside the database's
 * Atomic, so a group is seen and written together with its matchups. Where a change may happen
 * only once or under a condition, the condition sits in the SQL and the number of changed rows
 * tells the outcome. The floor's PlaceBet wraps several of these methods in one Atomic call, so
 * Atomic has to work when nested.
 */
using Microsoft.Data.Sqlite;
using Velto.House.Storage;

namespace Velto.House.Matchup;

/// <summary>The matchup bets in "matchup.db" of the house's data folder, or in memory without one.</summary>
internal sealed class SqliteMatchupStore : IMatchupStore
{
    /// <summary>
    /// The tables enforce rules of their own: addresses differing only in ASCII case are one
    /// player, a balance cannot go below 0, and a player has one bet per matchup. IF NOT EXISTS
    /// leaves an existing table as it is, so a column changed here does not reach a database
    /// already on disk.
    /// </summary>
    private const string Schema = """
        CREATE TABLE IF NOT EXISTS players (
          id INTEGER PRIMARY KEY AUTOINCREMENT, email TEXT NOT NULL UNIQUE COLLATE NOCASE, username TEXT NOT NULL,
          device_id TEXT NOT NULL, balance INTEGER NOT NULL CHECK (balance >= 0));
        CREATE TABLE IF NOT EXISTS tokens (token_hash TEXT PRIMARY KEY, player INTEGER NOT NULL, expires INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS matchup_groups (
          number INTEGER PRIMARY KEY, unique_id TEXT NOT NULL UNIQUE, open INTEGER NOT NULL, close INTEGER NOT NULL, settled INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS matchups (
          unique_id TEXT PRIMARY KEY, group_number INTEGER NOT NULL, ord INTEGER NOT NULL,
          site_one INTEGER NOT NULL, spread_one INTEGER NOT NULL, week_one INTEGER NOT NULL,
          site_two INTEGER NOT NULL, spread_two INTEGER NOT NULL, week_two INTEGER NOT NULL, winner INTEGER NULL);
        CREATE INDEX IF NOT EXISTS matchups_by_group ON matchups (group_number, ord);
        CREATE TABLE IF NOT EXISTS sites (site_id INTEGER PRIMARY KEY, points INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS bets (
          unique_id TEXT PRIMARY KEY, player INTEGER NOT NULL, matchup TEXT NOT NULL, site_id INTEGER NOT NULL,
          amount INTEGER NOT NULL, created INTEGER NOT NULL, updated INTEGER NOT NULL, won INTEGER NULL,
          UNIQUE (player, matchup));
        """;

    private readonly SqliteDatabase _db;

    public SqliteMatchupStore(string? dataFolder)
    {
        _db = SqliteDatabase.Open(dataFolder, "matchup.db", Schema);
        // OR IGNORE keeps the points a venue has gathered through earlier runs. A venue new to the
        // list gets its row, but a changed StartingPoints has no effect on one already stored.
        _db.ExecuteEach("INSERT OR IGNORE INTO sites (site_id, points) VALUES ($id, $p)", MatchupSites.All, s => [("$id", s.SiteId), ("$p", s.StartingPoints)]);
    }

    /// <summary>
    /// Drops the offset and anything below a millisecond; At gives the same instant back in UTC.
    /// </summary>
    private static long Ms(DateTimeOffset t) => t.ToUnixTimeMilliseconds();
    private static DateTimeOffset At(long ms) => DateTimeOffset.FromUnixTimeMilliseconds(ms);

    /// <summary>
    /// Reads by position: each SELECT that uses it must list id, email, username, balance in this
    /// order.
    /// </summary>
    private static MatchupPlayer ReadPlayer(SqliteDataReader r) => new(r.GetInt64(0), r.GetString(1), r.GetString(2), (int)r.GetInt64(3));

    public MatchupPlayer Login(string email, string username, string deviceId, int startingBalance) => _db.Atomic(() =>
    {
        // The balance is absent from the update, so the starting balance counts only for a new
        // row: a player holding 4200 who logs in again still has 4200.
        _db.Execute("""
            INSERT INTO players (email, username, device_id, balance) VALUES ($e, $u, $d, $b)
            ON CONFLICT (email) DO UPDATE SET username = excluded.username, device_id = excluded.device_id
            """, ("$e", email), ("$u", username), ("$d", deviceId), ("$b", startingBalance));
        // The comparison follows the column's NOCASE rule, so it finds the row even when the
        // address was first stored in other capitals. The conflict update keeps that first
        // spelling.
        return _db.Query("SELECT id, email, username, balance FROM players WHERE email = $e", ReadPlayer, ("$e", email)).Single();
    });

    public MatchupPlayer? Player(long id) =>
        _db.Query("SELECT id, email, username, balance FROM players WHERE id = $id", ReadPlayer, ("$id", id)).FirstOrDefault();

    public void AddToken(string tokenHash, long player, DateTimeOffset now, DateTimeOffset expires) => _db.Atomic(() =>
    {
        // Clears expired tokens of all players, not just this one, so the table shrinks with each
        // login. The limit matches TokenPlayer: a token expiring exactly now is already invalid.
        _db.Execute("DELETE FROM tokens WHERE expires <= $now", ("$now", Ms(now)));
        return _db.Execute("INSERT OR REPLACE INTO tokens (token_hash, player, expires) VALUES ($h, $p, $e)", ("$h", tokenHash), ("$p", player), ("$e", Ms(expires)));
    });

    /// <summary>
    /// Scalar's result is a long when a row matches; anything else, such as no row, becomes null
    /// through the cast.
    /// </summary>
    public long? TokenPlayer(string tokenHash, DateTimeOffset now) =>
        _db.Scalar("SELECT player FROM tokens WHERE token_hash = $h AND expires > $now", ("$h", tokenHash), ("$now", Ms(now))) as long?;

    public bool HasGroup(long number) => _db.Scalar("SELECT 1 FROM matchup_groups WHERE number = $n", ("$n", number)) is not null;

    public void AddGroup(MatchupGroup g) => _db.Atomic(() =>
    {
        // No inserted row means the group is already there, so its matchups are left alone; going
        // on would give it a second set. A new group is stored as unsettled whatever g.Settled
        // says.
        if (_db.Execute("INSERT OR IGNORE INTO matchup_groups (number, unique_id, open, close, settled) VALUES ($n, $u, $o, $c, 0)",
                ("$n", g.Number), ("$u", g.UniqueId), ("$o", Ms(g.Open)), ("$c", Ms(g.Close))) == 0)
            return 0;
        // The position in the list is kept as ord, which MatchupsOf sorts by, so matchups come
        // back in the order they were made.
        _db.ExecuteEach("""
            INSERT INTO matchups (unique_id, group_number, ord, site_one, spread_one, week_one, site_two, spread_two, week_two, winner)
            VALUES ($u, $g, $ord, $s1, $p1, $w1, $s2, $p2, $w2, $win)
            """, g.Matchups.Select((m, i) => (m, i)), x =>
        [
            ("$u", x.m.UniqueId), ("$g", g.Number), ("$ord", x.i), ("$s1", x.m.One.SiteId), ("$p1", x.m.One.PointSpread), ("$w1", x.m.One.PointsThisWeek),
            ("$s2", x.m.Two.SiteId), ("$p2", x.m.Two.PointSpread), ("$w2", x.m.Two.PointsThisWeek), ("$win", x.m.WinningSiteId),
        ]);
        return 1;
    });

    /// <summary>
    /// The close bound is exclusive and the open bound inclusive. Groups and their matchups come
    /// from separate queries, and Atomic keeps a settlement from landing between them.
    /// </summary>
    public List<MatchupGroup> Groups(DateTimeOffset closedAfter, DateTimeOffset openedBy) => _db.Atomic(() =>
        WithMatchups(_db.Query("SELECT number, unique_id, open, close, settled FROM matchup_groups WHERE close > $after AND open <= $by ORDER BY close, number",
            ReadGroup, ("$after", Ms(closedAfter)), ("$by", Ms(openedBy)))));

    /// <summary>
    /// A group closing exactly at the given time is included, which fits MatchupGroup.IsOpen: at
    /// that instant it takes no more bets.
    /// </summary>
    public List<MatchupGroup> Unsettled(DateTimeOffset closedBy) => _db.Atomic(() =>
        WithMatchups(_db.Query("SELECT number, unique_id, open, close, settled FROM matchup_groups WHERE settled = 0 AND close <= $by ORDER BY close, number",
            ReadGroup, ("$by", Ms(closedBy)))));

    /// <summary>
    /// The matchups are left empty here; WithMatchups has to fill them before the group is handed
    /// out.
    /// </summary>
    private static MatchupGroup ReadGroup(SqliteDataReader r) => new(r.GetInt64(0), r.GetString(1), At(r.GetInt64(2)), At(r.GetInt64(3)), r.GetInt64(4) != 0, []);

    /// <summary>
    /// Runs one query per group, so the cost grows with the number of groups read.
    /// </summary>
    private List<MatchupGroup> WithMatchups(List<MatchupGroup> groups) =>
        groups.Select(g => g with { Matchups = MatchupsOf(g.Number) }).ToList();

    private List<MatchupGame> MatchupsOf(long group) =>
        _db.Query("SELECT unique_id, site_one, spread_one, week_one, site_two, spread_two, week_two, winner FROM matchups WHERE group_number = $g ORDER BY ord",
            r => new MatchupGame(r.GetString(0),
                new MatchupSide((int)r.GetInt64(1), (int)r.GetInt64(2), (int)r.GetInt64(3)),
                new MatchupSide((int)r.GetInt64(4), (int)r.GetInt64(5), (int)r.GetInt64(6)),
                r.IsDBNull(7) ? null : (int)r.GetInt64(7)),
            ("$g", group));

    public Dictionary<int, int> SitePoints() =>
        _db.Query("SELECT site_id, points FROM sites", r => ((int)r.GetInt64(0), (int)r.GetInt64(1))).ToDictionary(x => x.Item1, x => x.Item2);

    public (MatchupGroup group, MatchupGame matchup)? Matchup(string uniqueId) => _db.Atomic<(MatchupGroup, MatchupGame)?>(() =>
    {
        // No row means an unknown matchup, which PlaceBet turns into its own refusal.
        var number = _db.Scalar("SELECT group_number FROM matchups WHERE unique_id = $u", ("$u", uniqueId));
        if (number is not long n) return null;
        // The whole group is loaded because the caller needs its open and close times. Single
        // relies on AddGroup writing a group and its matchups in one step.
        var group = WithMatchups(_db.Query("SELECT number, unique_id, open, close, settled FROM matchup_groups WHERE number = $n", ReadGroup, ("$n", n))).Single();
        return (group, group.Matchups.Single(m => m.UniqueId == uniqueId));
    });

    /// <summary>
    /// Lets the caller refuse a second bet before any points are taken; the UNIQUE rule on the
    /// table backs it up.
    /// </summary>
    public bool HasBet(long player, string matchupId) =>
        _db.Scalar("SELECT 1 FROM bets WHERE player = $p AND matchup = $m", ("$p", player), ("$m", matchupId)) is not null;

    /// <summary>
    /// Test and subtraction are one statement, so the balance cannot change between them. With 300
    /// points a stake of 300 leaves 0, while 301 changes no row and gives false, as does an unknown
    /// player.
    /// </summary>
    public bool Debit(long player, int amount) =>
        _db.Execute("UPDATE players SET balance = balance - $a WHERE id = $p AND balance >= $a", ("$a", amount), ("$p", player)) == 1;

    /// <summary>
    /// A bet is stored as undecided whatever b.Won holds. The stake is not taken here: Debit must
    /// have succeeded first, within the same Atomic call.
    /// </summary>
    public void AddBet(MatchupBet b) =>
        _db.Execute("INSERT INTO bets (unique_id, player, matchup, site_id, amount, created, updated, won) VALUES ($u, $p, $m, $s, $a, $c, $up, NULL)",
            ("$u", b.UniqueId), ("$p", b.PlayerId), ("$m", b.MatchupId), ("$s", b.SiteId), ("$a", b.Amount), ("$c", Ms(b.Created)), ("$up", Ms(b.Updated)));

    /// <summary>
    /// Bets of the same millisecond are ordered by id, so their order stays the same from one page
    /// request to the next. A null won means undecided.
    /// </summary>
    public List<MatchupBet> Bets(long player) =>
        _db.Query("SELECT unique_id, player, matchup, site_id, amount, created, updated, won FROM bets WHERE player = $p ORDER BY created DESC, unique_id",
            r => new MatchupBet(r.GetString(0), r.GetInt64(1), r.GetString(2), (int)r.GetInt64(3), (int)r.GetInt64(4), At(r.GetInt64(5)), At(r.GetInt64(6)),
                r.IsDBNull(7) ? null : r.GetInt64(7) != 0),
            ("$p", player));

    /// <summary>
    /// Takes the decided matchups as given and expects each to have its WinningSiteId set, since
    /// both the payment and the won mark compare against it.
    /// </summary>
    public void Settle(long groupNumber, IReadOnlyList<MatchupGame> decided, DateTimeOffset now) => _db.Atomic(() =>
    {
        // Marking the group comes first and decides whether to go on: an unknown or already
        // settled group changes no row and returns, so bets and venue points cannot be paid twice.
        if (_db.Execute("UPDATE matchup_groups SET settled = 1 WHERE number = $n AND settled = 0", ("$n", groupNumber)) == 0) return 0;
        // The stake left the balance when the bet was placed, so the payment is the full double:
        // 5000 less 500 is 4500, and a win adds 1000 to make 5500. A losing bet changes no balance
        // here.
        foreach (var m in decided)
        {
            _db.Execute("UPDATE matchups SET week_one = $w1, week_two = $w2, winner = $win WHERE unique_id = $u",
                ("$w1", m.One.PointsThisWeek), ("$w2", m.Two.PointsThisWeek), ("$win", m.WinningSiteId), ("$u", m.UniqueId));
            // The week's points add to the season's total for winner and loser alike, without the
            // spread, and NewGroup sets later spreads from these totals.
            _db.Execute("UPDATE sites SET points = points + $w WHERE site_id = $s", ("$w", m.One.PointsThisWeek), ("$s", m.One.SiteId));
            _db.Execute("UPDATE sites SET points = points + $w WHERE site_id = $s", ("$w", m.Two.PointsThisWeek), ("$s", m.Two.SiteId));
            // A winning bet pays back its stake and as much again.
            _db.Execute("""
                UPDATE players SET balance = balance + (SELECT COALESCE(SUM(2 * amount), 0) FROM bets WHERE bets.player = players.id AND bets.matchup = $u AND bets.site_id = $win)
                WHERE id IN (SELECT player FROM bets WHERE matchup = $u AND site_id = $win)
                """, ("$u", m.UniqueId), ("$win", m.WinningSiteId));
            // The comparison yields 1 or 0, which turns the NULL of each bet on this matchup into
            // won or lost.
            _db.Execute("UPDATE bets SET won = (site_id = $win), updated = $now WHERE matchup = $u", ("$win", m.WinningSiteId), ("$now", Ms(now)), ("$u", m.UniqueId));
        }
        return 1;
    });

    /// <summary>
    /// Calls made on this store inside the body join the same step, as PlaceBet needs for its
    /// check, debit and bet.
    /// </summary>
    public T Atomic<T>(Func<T> body) => _db.Atomic(body);

    public void Dispose() => _db.Dispose();
}
