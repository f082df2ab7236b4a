using System.Globalization;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;
using Velto.House.Storage;

namespace Velto.House.Tournament;

/// <summary>A tournament as the store keeps it.</summary>
internal sealed record StoredTournament(int Id, long Number, int Lane, string Name, string Location, string City, string SessionName,
    string GameId, DateTimeOffset CreatedAt, DateTimeOffset EnrollAt, bool Finalized);

/// <summary>A queued play as the store keeps it; <see cref="Result"/> is the finished answer once its round is drawn.</summary>
internal sealed record StoredPlay(string Id, int TournamentId, string DeviceId, string RoundId, DateTimeOffset RoundOpenAt, DateTimeOffset RoundCloseAt,
    int[] Card, string CardId, DateTimeOffset QueuedAt, int PointsBefore, string RequestId, byte[]? Result);

/// <summary>A device session as the store keeps it: the token only as its hash.</summary>
internal sealed record StoredSession(string TokenHash, string DeviceId, DateTimeOffset CreatedAt);

/// <summary>
/// The running tournaments in "tournaments.db" of the house's data folder: the timetable's origin,
/// every tournament not yet let go, its entries (registrations, points, plays made), the plays of
/// its rounds with their answers once drawn, and the device sessions. Each change is committed
/// before the request that made it is answered, in write-ahead mode, so a house killed at any
/// moment comes back with everything it had told a device. Failures are logged; the engine then
/// carries on in memory.
/// </summary>
internal sealed class SqliteTournamentStore : IDisposable
{
    /// <summary>Layout of the tables below; a file of another layout holds only running state, so it starts afresh.</summary>
    private const int Layout = 1;

    private const string Drop = "DROP TABLE IF EXISTS timetable; DROP TABLE IF EXISTS tournaments; DROP TABLE IF EXISTS entries; DROP TABLE IF EXISTS plays; DROP TABLE IF EXISTS sessions;";

    private const string Schema = """
        PRAGMA journal_mode = WAL;
        PRAGMA synchronous = NORMAL;
        CREATE TABLE IF NOT EXISTS timetable (name TEXT PRIMARY KEY, value INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS tournaments (
            id INTEGER PRIMARY KEY, number INTEGER NOT NULL, lane INTEGER NOT NULL, name TEXT NOT NULL, location TEXT NOT NULL, city TEXT NOT NULL,
            session_name TEXT NOT NULL, game_id TEXT NOT NULL, created_at INTEGER NOT NULL, enroll_at INTEGER NOT NULL, finalized INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS entries (
            id_tournament INTEGER NOT NULL, device TEXT NOT NULL, user TEXT NOT NULL, location TEXT NOT NULL, seq INTEGER NOT NULL,
            registered_at INTEGER NOT NULL, bot_index INTEGER NOT NULL, avatar_low TEXT NOT NULL, avatar_med TEXT NOT NULL, avatar_high TEXT NOT NULL,
            add_info TEXT NOT NULL, points INTEGER NOT NULL, games INTEGER NOT NULL, last_play_points INTEGER NOT NULL, bonus_chances INTEGER NOT NULL,
            win_amt INTEGER NOT NULL, first_play_at INTEGER, last_play_at INTEGER, last_play_id TEXT NOT NULL,
            PRIMARY KEY (id_tournament, device));
        CREATE TABLE IF NOT EXISTS plays (
            id TEXT PRIMARY KEY, id_tournament INTEGER NOT NULL, device TEXT NOT NULL, round_id TEXT NOT NULL, round_open INTEGER NOT NULL,
            round_close INTEGER NOT NULL, card TEXT NOT NULL, card_id TEXT NOT NULL, queued_at INTEGER NOT NULL, points_before INTEGER NOT NULL,
            request_id TEXT NOT NULL, result BLOB);
        CREATE INDEX IF NOT EXISTS plays_by_tournament ON plays (id_tournament);
        CREATE TABLE IF NOT EXISTS sessions (token_hash TEXT PRIMARY KEY, device TEXT NOT NULL, created_at INTEGER NOT NULL);
        """;

    private const string UpsertEntry = """
        INSERT OR REPLACE INTO entries VALUES ($t, $device, $user, $location, $seq, $registered, $bot, $low, $med, $high, $info,
            $points, $games, $last_points, $bonus, $win, $first_play, $last_play, $last_play_id)
        """;

    private readonly SqliteDatabase _db;
    private readonly ILogger _log;

    /// <summary>Opens the file; throws when the folder or file cannot be used.</summary>
    public SqliteTournamentStore(string dataFolder, ILogger log)
    {
        _log = log;
        _db = SqliteDatabase.Open(dataFolder, "tournaments.db", Schema);
        try
        {
            var layout = Convert.ToInt32(_db.Scalar("PRAGMA user_version"), CultureInfo.InvariantCulture);
            if (layout == Layout) return;
            if (layout != 0 || _db.Scalar("SELECT COUNT(*) FROM tournaments") is not 0L)
                log.LogWarning("Tournament file of another layout ({Layout}); the running tournaments start afresh", layout);
            _db.Execute(Drop + Schema + $"PRAGMA user_version = {Layout};");
        }
        catch
        {
            _db.Dispose();
            throw;
        }
    }

    /// <summary>When the timetable the house runs began; null for a new folder (or one that cannot be read).</summary>
    public DateTimeOffset? Origin() =>
        Try("timetable not read", () => _db.Scalar("SELECT value FROM timetable WHERE name = 'origin'") is { } ticks
            ? new DateTimeOffset(Convert.ToInt64(ticks, CultureInfo.InvariantCulture), TimeSpan.Zero)
            : (DateTimeOffset?)null);

    public void SetOrigin(DateTimeOffset origin) =>
        Write("timetable not saved", () => _db.Execute("INSERT OR REPLACE INTO timetable VALUES ('origin', $v)", ("$v", origin.UtcTicks)));

    public void Created(Tournament t) => Write("tournament not saved", () => _db.Execute(
        "INSERT OR REPLACE INTO tournaments VALUES ($id, $number, $lane, $name, $location, $city, $session, $game, $created, $enroll, $finalized)",
        ("$id", t.Id), ("$number", t.Number), ("$lane", t.Lane), ("$name", t.Name), ("$location", t.Location), ("$city", t.City),
        ("$session", t.SessionName), ("$game", t.Game.game_id), ("$created", t.CreatedAt.UtcTicks), ("$enroll", t.EnrollAt.UtcTicks),
        ("$finalized", t.Finalized ? 1 : 0)));

    /// <summary>A registration, or a change to a player's shown details.</summary>
    public void Entered(int tournamentId, Entry e) => Write("registration not saved", () => _db.Execute(UpsertEntry, EntryArgs(tournamentId, e)));

    /// <summary>A play queued, with the entry it counted against.</summary>
    public void Queued(Play p) => Write("play not saved", () => _db.Atomic(() =>
    {
        _db.Execute("INSERT OR REPLACE INTO plays VALUES ($id, $t, $device, $round, $open, $close, $card, $card_id, $queued, $before, $request, NULL)",
            ("$id", p.Id), ("$t", p.Tournament.Id), ("$device", p.Entry.DeviceId), ("$round", p.Round.Id), ("$open", p.Round.OpenAt.UtcTicks),
            ("$close", p.Round.CloseAt.UtcTicks), ("$card", string.Join(',', p.Card)), ("$card_id", p.CardId), ("$queued", p.QueuedAt.UtcTicks),
            ("$before", p.PointsBefore), ("$request", p.RequestId));
        return _db.Execute(UpsertEntry, EntryArgs(p.Tournament.Id, p.Entry));
    }));

    /// <summary>A drawn round: each play's answer and the points it gave, all or nothing.</summary>
    public void Booked(int tournamentId, IReadOnlyList<(Play play, byte[] result)> plays) => Write("round not saved", () => _db.Atomic(() =>
    {
        foreach (var (play, result) in plays)
        {
            _db.Execute("UPDATE plays SET result = $result WHERE id = $id", ("$result", result), ("$id", play.Id));
            _db.Execute(UpsertEntry, EntryArgs(tournamentId, play.Entry));
        }
        return 0;
    }));

    /// <summary>A tournament whose play is over: final points and prizes of every entry.</summary>
    public void Finished(Tournament t) => Write("final standings not saved", () => _db.Atomic(() =>
    {
        foreach (var e in t.EntriesInJoinOrder) _db.Execute(UpsertEntry, EntryArgs(t.Id, e));
        return _db.Execute("UPDATE tournaments SET finalized = 1 WHERE id = $id", ("$id", t.Id));
    }));

    /// <summary>Lets a tournament go with its entries and plays.</summary>
    public void Forget(int tournamentId) => Write("old tournament not removed", () => _db.Atomic(() =>
    {
        _db.Execute("DELETE FROM plays WHERE id_tournament = $t", ("$t", tournamentId));
        _db.Execute("DELETE FROM entries WHERE id_tournament = $t", ("$t", tournamentId));
        return _db.Execute("DELETE FROM tournaments WHERE id = $t", ("$t", tournamentId));
    }));

    /// <summary>
    /// Lets go of drawn plays queued before <paramref name="before"/>: nobody asks for them any more.
    /// A play made for the app's own press stays with its tournament, for a recall.
    /// </summary>
    public void ForgetDrawnPlays(DateTimeOffset before) => Write("old plays not removed", () =>
        _db.Execute("DELETE FROM plays WHERE result IS NOT NULL AND request_id = '' AND queued_at < $before", ("$before", before.UtcTicks)));

    public void SessionOpened(StoredSession s) => Write("device session not saved", () =>
        _db.Execute("INSERT OR REPLACE INTO sessions VALUES ($hash, $device, $created)", ("$hash", s.TokenHash), ("$device", s.DeviceId), ("$created", s.CreatedAt.UtcTicks)));

    public void SessionClosed(string tokenHash) => Write("device session not removed", () =>
        _db.Execute("DELETE FROM sessions WHERE token_hash = $hash", ("$hash", tokenHash)));

    public IReadOnlyList<StoredTournament> Tournaments() => Try("tournaments not read", () => _db.Query(
        "SELECT id, number, lane, name, location, city, session_name, game_id, created_at, enroll_at, finalized FROM tournaments ORDER BY id",
        r => new StoredTournament(r.GetInt32(0), r.GetInt64(1), r.GetInt32(2), r.GetString(3), r.GetString(4), r.GetString(5), r.GetString(6),
            r.GetString(7), Ticks(r, 8), Ticks(r, 9), r.GetInt64(10) != 0))) ?? [];

    public IReadOnlyList<Entry> Entries(int tournamentId) => Try("registrations not read", () => _db.Query(
        """
        SELECT device, user, location, seq, registered_at, bot_index, avatar_low, avatar_med, avatar_high, add_info, points, games,
            last_play_points, bonus_chances, win_amt, first_play_at, last_play_at, last_play_id FROM entries WHERE id_tournament = $t ORDER BY seq
        """,
        r => new Entry
        {
            DeviceId = r.GetString(0), UserId = r.GetString(1), Location = r.GetString(2), Seq = r.GetInt32(3), RegisteredAt = Ticks(r, 4),
            BotIndex = r.GetInt32(5), AvatarLow = r.GetString(6), AvatarMed = r.GetString(7), AvatarHigh = r.GetString(8), AddInfo = r.GetString(9),
            Points = r.GetInt32(10), GamesPlayed = r.GetInt32(11), LastPlayPoints = r.GetInt32(12), BonusChances = r.GetInt32(13), WinAmt = r.GetInt32(14),
            FirstPlayAt = r.IsDBNull(15) ? null : Ticks(r, 15), LastPlayAt = r.IsDBNull(16) ? null : Ticks(r, 16), LastPlayId = r.GetString(17),
        },
        ("$t", tournamentId))) ?? [];

    public IReadOnlyList<StoredPlay> Plays(int tournamentId) => Try("plays not read", () => _db.Query(
        "SELECT id, device, round_id, round_open, round_close, card, card_id, queued_at, points_before, request_id, result FROM plays WHERE id_tournament = $t ORDER BY queued_at",
        r => new StoredPlay(r.GetString(0), tournamentId, r.GetString(1), r.GetString(2), Ticks(r, 3), Ticks(r, 4), Card(r.GetString(5)),
            r.GetString(6), Ticks(r, 7), r.GetInt32(8), r.GetString(9), r.IsDBNull(10) ? null : (byte[])r.GetValue(10)),
        ("$t", tournamentId))) ?? [];

    /// <summary>Sessions opened since <paramref name="since"/>, oldest first; older ones are removed.</summary>
    public IReadOnlyList<StoredSession> Sessions(DateTimeOffset since)
    {
        Write("old device sessions not removed", () => _db.Execute("DELETE FROM sessions WHERE created_at < $since", ("$since", since.UtcTicks)));
        return Try("device sessions not read", () => _db.Query("SELECT token_hash, device, created_at FROM sessions ORDER BY created_at",
            r => new StoredSession(r.GetString(0), r.GetString(1), Ticks(r, 2)))) ?? [];
    }

    private static (string, object?)[] EntryArgs(int tournamentId, Entry e) =>
    [
        ("$t", tournamentId), ("$device", e.DeviceId), ("$user", e.UserId), ("$location", e.Location), ("$seq", e.Seq),
        ("$registered", e.RegisteredAt.UtcTicks), ("$bot", e.BotIndex), ("$low", e.AvatarLow), ("$med", e.AvatarMed), ("$high", e.AvatarHigh),
        ("$info", e.AddInfo), ("$points", e.Points), ("$games", e.GamesPlayed), ("$last_points", e.LastPlayPoints), ("$bonus", e.BonusChances),
        ("$win", e.WinAmt), ("$first_play", e.FirstPlayAt?.UtcTicks), ("$last_play", e.LastPlayAt?.UtcTicks), ("$last_play_id", e.LastPlayId),
    ];

    private static DateTimeOffset Ticks(SqliteDataReader r, int column) => new(r.GetInt64(column), TimeSpan.Zero);

    /// <summary>A card's 25 numbers; a damaged text gives an empty card, which the restore leaves out.</summary>
    private static int[] Card(string text)
    {
        var parts = text.Split(',');
        var card = new int[parts.Length];
        for (var i = 0; i < parts.Length; i++)
            if (!int.TryParse(parts[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out card[i])) return [];
        return card;
    }

    private void Write(string what, Action write)
    {
        try { write(); }
        // A store closed as the house stops says so with the second kind.
        catch (Exception e) when (e is SqliteException or InvalidOperationException)
        {
            _log.LogError("Tournament store: {What} ({Error}); the house carries on from memory", what, e.Message);
        }
    }

    private T? Try<T>(string what, Func<T> read)
    {
        try { return read(); }
        catch (Exception e) when (e is SqliteException or InvalidOperationException or InvalidCastException or FormatException or OverflowException)
        {
            _log.LogError("Tournament store: {What} ({Error})", what, e.Message);
            return default;
        }
    }

    public void Dispose() => _db.Dispose();
}
