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

    // A busy venue writes a few thousand plays a second: the pages of its running tournaments stay in
    // the cache, and the log is copied back into the file every 32 MB rather than every 4 MB.
    private const string Schema = """
        PRAGMA journal_mode = WAL;
        PRAGMA synchronous = NORMAL;
        PRAGMA cache_size = -65536;
        PRAGMA wal_autocheckpoint = 8192;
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
        INSERT INTO entries VALUES ($t, $device, $user, $location, $seq, $registered, $bot, $low, $med, $high, $info,
            $points, $games, $last_points, $bonus, $win, $first_play, $last_play, $last_play_id)
        ON CONFLICT (id_tournament, device) DO UPDATE SET user = excluded.user, location = excluded.location, seq = excluded.seq,
            registered_at = excluded.registered_at, bot_index = excluded.bot_index, avatar_low = excluded.avatar_low, avatar_med = excluded.avatar_med,
            avatar_high = excluded.avatar_high, add_info = excluded.add_info, points = excluded.points, games = excluded.games,
            last_play_points = excluded.last_play_points, bonus_chances = excluded.bonus_chances, win_amt = excluded.win_amt,
            first_play_at = excluded.first_play_at, last_play_at = excluded.last_play_at, last_play_id = excluded.last_play_id
        """;

    private readonly SqliteDatabase _db;
    private readonly ILogger _log;

    /// <summary>A change the store has, or one the house carries on with from memory (no store, or a write that failed).</summary>
    public static readonly Task<bool> Done = Task.FromResult(true);
    private static readonly Task<bool> NotSaved = Task.FromResult(false);

    /// <summary>Guards the changes waiting for the writer, the commit they will be part of and <see cref="_closed"/>.</summary>
    private readonly object _queueGate = new();
    private List<Action> _queued = new();
    private List<Action> _spare = new();
    private TaskCompletionSource<bool> _next = NewCommit();
    private bool _closed;
    private bool _closedLogged;
    private readonly Thread _writer;

    private SqliteCommand? _insertPlay, _upsertEntry, _setResult;
    private readonly Dictionary<(int tournament, string device), EntryRow> _entries = new();

    /// <summary>Opens the file; throws when the folder or file cannot be used.</summary>
    public SqliteTournamentStore(string dataFolder, ILogger log)
    {
        _log = log;
        _db = SqliteDatabase.Open(dataFolder, "tournaments.db", Schema);
        try
        {
            var layout = Convert.ToInt32(_db.Scalar("PRAGMA user_version"), CultureInfo.InvariantCulture);
            if (layout != Layout)
            {
                if (layout != 0 || _db.Scalar("SELECT COUNT(*) FROM tournaments") is not 0L)
                    log.LogWarning("Tournament file of another layout ({Layout}); the running tournaments start afresh", layout);
                _db.Execute(Drop + Schema + $"PRAGMA user_version = {Layout};");
            }
        }
        catch
        {
            _db.Dispose();
            throw;
        }
        _writer = new Thread(Write) { IsBackground = true, Name = "Tournament store" };
        _writer.Start();
    }

    /// <summary>When the timetable the house runs began; null for a new folder (or one that cannot be read).</summary>
    public DateTimeOffset? Origin() =>
        Try("timetable not read", () => _db.Scalar("SELECT value FROM timetable WHERE name = 'origin'") is { } ticks
            ? new DateTimeOffset(Convert.ToInt64(ticks, CultureInfo.InvariantCulture), TimeSpan.Zero)
            : (DateTimeOffset?)null);

    // Every change below is queued, in the order it is made, for the writer, which commits all the
    // changes queued meanwhile as one transaction. Each returns the commit that holds it: true once
    // the change is in the file (or the house carries on without it from memory, after a failure
    // that is logged), false when the store was closed first and the change was never written.
    // Whatever a change needs is taken when it is made, under the caller's lock, not when it is written.

    public Task<bool> SetOrigin(DateTimeOffset origin) =>
        Enqueue(() => _db.Execute("INSERT OR REPLACE INTO timetable VALUES ('origin', $v)", ("$v", origin.UtcTicks)));

    public Task<bool> Created(Tournament t)
    {
        (string, object?)[] args =
        [
            ("$id", t.Id), ("$number", t.Number), ("$lane", t.Lane), ("$name", t.Name), ("$location", t.Location), ("$city", t.City),
            ("$session", t.SessionName), ("$game", t.Game.game_id), ("$created", t.CreatedAt.UtcTicks), ("$enroll", t.EnrollAt.UtcTicks),
            ("$finalized", t.Finalized ? 1 : 0),
        ];
        return Enqueue(() => _db.Execute(
            "INSERT OR REPLACE INTO tournaments VALUES ($id, $number, $lane, $name, $location, $city, $session, $game, $created, $enroll, $finalized)", args));
    }

    /// <summary>A registration, or a change to a player's shown details.</summary>
    public Task<bool> Entered(int tournamentId, Entry e)
    {
        var row = EntryRow.Of(tournamentId, e);
        return Enqueue(() => Upsert(row));
    }

    /// <summary>A play queued, with the entry it counted against.</summary>
    public Task<bool> Queued(Play p)
    {
        var row = EntryRow.Of(p.Tournament.Id, p.Entry);
        return Enqueue(() =>
        {
            var cmd = _insertPlay ??= _db.Prepare(
                "INSERT OR REPLACE INTO plays VALUES ($id, $t, $device, $round, $open, $close, $card, $card_id, $queued, $before, $request, NULL)",
                "$id", "$t", "$device", "$round", "$open", "$close", "$card", "$card_id", "$queued", "$before", "$request");
            Bind(cmd, p.Id, p.Tournament.Id, p.Entry.DeviceId, p.Round.Id, p.Round.OpenAt.UtcTicks, p.Round.CloseAt.UtcTicks, string.Join(',', p.Card),
                p.CardId, p.QueuedAt.UtcTicks, p.PointsBefore, p.RequestId);
            _db.Run(cmd);
            Upsert(row);
        });
    }

    /// <summary>A drawn round: each play's answer and the points it gave, all in one commit.</summary>
    public Task<bool> Booked(int tournamentId, IReadOnlyList<(Play play, byte[] result)> plays)
    {
        var rows = new EntryRow[plays.Count];
        for (var i = 0; i < rows.Length; i++) rows[i] = EntryRow.Of(tournamentId, plays[i].play.Entry);
        return Enqueue(() =>
        {
            var cmd = _setResult ??= _db.Prepare("UPDATE plays SET result = $result WHERE id = $id", "$result", "$id");
            for (var i = 0; i < rows.Length; i++)
            {
                Bind(cmd, plays[i].result, plays[i].play.Id);
                _db.Run(cmd);
                Upsert(rows[i]);
            }
        });
    }

    /// <summary>A tournament whose play is over: final points and prizes of every entry.</summary>
    public Task<bool> Finished(Tournament t)
    {
        var rows = t.EntriesInJoinOrder.Select(e => EntryRow.Of(t.Id, e)).ToArray();
        var id = t.Id;
        return Enqueue(() =>
        {
            foreach (var row in rows) Upsert(row);
            _db.Execute("UPDATE tournaments SET finalized = 1 WHERE id = $id", ("$id", id));
        });
    }

    /// <summary>Lets a tournament go with its entries and plays.</summary>
    public Task<bool> Forget(int tournamentId) => Enqueue(() =>
    {
        _db.Execute("DELETE FROM plays WHERE id_tournament = $t", ("$t", tournamentId));
        foreach (var key in _entries.Keys.Where(k => k.tournament == tournamentId).ToArray()) _entries.Remove(key);
        _db.Execute("DELETE FROM entries WHERE id_tournament = $t", ("$t", tournamentId));
        _db.Execute("DELETE FROM tournaments WHERE id = $t", ("$t", tournamentId));
    });

    /// <summary>
    /// Lets go of drawn plays queued before <paramref name="before"/>: nobody asks for them any more.
    /// A play made for the app's own press stays with its tournament, for a recall.
    /// </summary>
    public Task<bool> ForgetDrawnPlays(DateTimeOffset before) => Enqueue(() =>
        _db.Execute("DELETE FROM plays WHERE result IS NOT NULL AND request_id = '' AND queued_at < $before", ("$before", before.UtcTicks)));

    public Task<bool> SessionOpened(StoredSession s) => Enqueue(() =>
        _db.Execute("INSERT OR REPLACE INTO sessions VALUES ($hash, $device, $created)", ("$hash", s.TokenHash), ("$device", s.DeviceId), ("$created", s.CreatedAt.UtcTicks)));

    public Task<bool> SessionClosed(string tokenHash) => Enqueue(() =>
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
        Try("old device sessions not removed", () => _db.Execute("DELETE FROM sessions WHERE created_at < $since", ("$since", since.UtcTicks)));
        return Try("device sessions not read", () => _db.Query("SELECT token_hash, device, created_at FROM sessions ORDER BY created_at",
            r => new StoredSession(r.GetString(0), r.GetString(1), Ticks(r, 2)))) ?? [];
    }

    /// <summary>An entry's columns as they were when the change was made.</summary>
    private readonly record struct EntryRow(int TournamentId, string DeviceId, string UserId, string Location, int Seq, long RegisteredAt, int BotIndex,
        string AvatarLow, string AvatarMed, string AvatarHigh, string AddInfo, int Points, int Games, int LastPlayPoints, int BonusChances, int WinAmt,
        long? FirstPlayAt, long? LastPlayAt, string LastPlayId)
    {
        public static EntryRow Of(int tournamentId, Entry e) => new(tournamentId, e.DeviceId, e.UserId, e.Location, e.Seq, e.RegisteredAt.UtcTicks,
            e.BotIndex, e.AvatarLow, e.AvatarMed, e.AvatarHigh, e.AddInfo, e.Points, e.GamesPlayed, e.LastPlayPoints, e.BonusChances, e.WinAmt,
            e.FirstPlayAt?.UtcTicks, e.LastPlayAt?.UtcTicks, e.LastPlayId);
    }

    /// <summary>
    /// An entry's latest columns for the commit under way: an entry changed by several changes of
    /// one commit (its play and its round's draw) is written once, with the last of them.
    /// </summary>
    private void Upsert(in EntryRow e) => _entries[(e.TournamentId, e.DeviceId)] = e;

    private void WriteEntries()
    {
        foreach (var row in _entries.Values) WriteEntry(row);
        _entries.Clear();
    }

    private void WriteEntry(in EntryRow e)
    {
        var cmd = _upsertEntry ??= _db.Prepare(UpsertEntry, "$t", "$device", "$user", "$location", "$seq", "$registered", "$bot", "$low", "$med", "$high",
            "$info", "$points", "$games", "$last_points", "$bonus", "$win", "$first_play", "$last_play", "$last_play_id");
        Bind(cmd, e.TournamentId, e.DeviceId, e.UserId, e.Location, e.Seq, e.RegisteredAt, e.BotIndex, e.AvatarLow, e.AvatarMed, e.AvatarHigh, e.AddInfo,
            e.Points, e.Games, e.LastPlayPoints, e.BonusChances, e.WinAmt, e.FirstPlayAt, e.LastPlayAt, e.LastPlayId);
        _db.Run(cmd);
    }

    private static void Bind(SqliteCommand cmd, params object?[] values)
    {
        for (var i = 0; i < values.Length; i++) cmd.Parameters[i].Value = values[i] ?? DBNull.Value;
    }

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

    private static TaskCompletionSource<bool> NewCommit() => new(TaskCreationOptions.RunContinuationsAsynchronously);

    private Task<bool> Enqueue(Action change)
    {
        lock (_queueGate)
        {
            if (_closed)
            {
                if (!_closedLogged) _log.LogWarning("Tournament store closed as the house stops; changes made after it are not saved");
                _closedLogged = true;
                return NotSaved;
            }
            _queued.Add(change);
            if (_queued.Count == 1) Monitor.Pulse(_queueGate);
            return _next.Task;
        }
    }

    /// <summary>
    /// The writer: commits whatever was queued while the last commit ran, as one transaction, then
    /// tells the requests waiting for it. Once the store is closed it commits what is left and ends.
    /// </summary>
    private void Write()
    {
        while (true)
        {
            List<Action> batch;
            TaskCompletionSource<bool> commit;
            lock (_queueGate)
            {
                while (_queued.Count == 0 && !_closed) Monitor.Wait(_queueGate);
                if (_queued.Count == 0) return;
                batch = _queued;
                _queued = _spare;
                commit = _next;
                _next = NewCommit();
            }
            Commit(batch);
            batch.Clear();
            _spare = batch;
            commit.SetResult(true);
        }
    }

    private void Commit(List<Action> batch)
    {
        string error;
        try
        {
            _db.Atomic(() =>
            {
                foreach (var change in batch) change();
                WriteEntries();
                return 0;
            });
            return;
        }
        catch (Exception e)
        {
            error = e.Message;
            _entries.Clear();
        }
        // One change that cannot be written does not take the others of its commit with it.
        var lost = 0;
        foreach (var change in batch)
        {
            try
            {
                _db.Atomic(() =>
                {
                    change();
                    WriteEntries();
                    return 0;
                });
            }
            catch (Exception)
            {
                lost++;
                _entries.Clear();
            }
        }
        if (lost > 0) _log.LogError("Tournament store: {Lost} of {Count} changes not saved ({Error}); the house carries on from memory", lost, batch.Count, error);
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

    /// <summary>Commits every change queued so far, then closes the file; changes made after this are refused.</summary>
    public void Dispose()
    {
        lock (_queueGate)
        {
            _closed = true;
            Monitor.Pulse(_queueGate);
        }
        _writer.Join();
        _insertPlay?.Dispose();
        _upsertEntry?.Dispose();
        _setResult?.Dispose();
        _db.Dispose();
    }
}
