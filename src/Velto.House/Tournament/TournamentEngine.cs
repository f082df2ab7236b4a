using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;
using Microsoft.Extensions.Logging;
using Velto.House.Catalogue;
using Velto.House.Hosting;
using Velto.House.Promo;
using Velto.House.Tournament.Slots;

namespace Velto.House.Tournament;

/// <summary>
/// The venue's tournament engine: a demo timetable of tournaments on several lanes (<see cref="Timetable"/>), device
/// sessions, registrations, bingo rounds and the house players (bots). Time comes from the house
/// clock; every request first moves the engine to the clock's time (<see cref="Pump"/>), and a
/// background timer does the same while nobody asks.
/// </summary>
public sealed partial class TournamentEngine : IDisposable
{
    private static readonly (string Location, string City)[] Venues =
    [
        ("Velto Tavern", "Reno"), ("Harbor Lights", "Portland"), ("Northside Pub", "Chicago"),
        ("Rusty Anchor", "Tampa"), ("Blue Moose Lodge", "Duluth"), ("Copper Kettle", "Denver"),
    ];

    private static readonly string[] BotNames =
    [
        "LuckyLou", "BingoBarb", "ReelRita", "DaubDave", "JackpotJoe", "NeonNina", "TavernTess", "SlotSam",
        "CasinoCal", "FortuneFay", "MidnightMo", "KenoKim",
    ];

    public const string ReservedPlayer1 = "hxqplayer1";
    public const string ReservedPlayer2 = "hxqplayer2";

    private sealed record Lane(int Index, string Location, string City);

    private readonly IHouseClock _clock;
    private readonly ILogger _log;
    private readonly Func<string> _avatarUrl;
    private readonly Random _master;
    private readonly object _pumpGate = new();
    private readonly List<Lane> _lanes = new();
    private readonly ConcurrentDictionary<int, Tournament> _tournaments = new();
    private readonly ConcurrentDictionary<string, Play> _plays = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, Round> _rounds = new(StringComparer.Ordinal);
    /// <summary>Device sessions by the hash of their token.</summary>
    private readonly ConcurrentDictionary<string, StoredSession> _sessions = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, Queue<string>> _deviceTokens = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SlotMachine> _machines;
    private readonly TournamentHistory _history;
    private readonly SqliteTournamentStore? _store;
    /// <summary>When this run of the engine began.</summary>
    private readonly DateTimeOffset _startedAt;
    private Timer? _timer;
    private readonly Timetable _timetable;
    private int _nextId = 1001;
    /// <summary>Number (in start order) of the next tournament to create.</summary>
    private long _nextTournament;
    private long _nextPumpTicks;
    private DateTimeOffset _nextSweep;
    private volatile Tournament[] _ordered = [];

    /// <summary>How long the store keeps drawn plays, for a house that is away a while before it is started again.</summary>
    private static readonly TimeSpan StoredPlaysKept = TimeSpan.FromMinutes(10);
    /// <summary>Drawn rounds in the order they were drawn, each let go with its plays once kept long enough.</summary>
    private readonly ConcurrentQueue<Round> _keptRounds = new();
    /// <summary>How long a drawn play (and its round) can still be asked for; the app asks within seconds.</summary>
    private readonly TimeSpan _playsKept;
    private readonly TimeSpan _sweepEvery;

    public TournamentOptions Options { get; }
    public DateTimeOffset Origin { get; }

    public TournamentEngine(TournamentOptions options, IHouseClock clock, ILogger log, Func<string>? avatarUrl = null)
    {
        Options = options;
        _clock = clock;
        _log = log;
        _avatarUrl = avatarUrl ?? (() => options.AvatarUrl);
        _master = options.Seed != 0 ? new Random(options.Seed) : new Random(RandomNumberGenerator.GetInt32(int.MaxValue));
        _machines = GameCatalogue.Games.ToDictionary(g => g.game_id, g => new SlotMachine(g, options.FreeGamesOdds, options.BonusOdds));
        _history = new TournamentHistory(options.DataFolder, log);
        _nextId = Math.Max(_nextId, _history.LastTournamentId() + 1);
        _store = OpenStore(options.DataFolder, log);
        _startedAt = clock.Now;
        Origin = ResumedOrigin(_startedAt, out var resumed);
        for (var i = 0; i < options.Concurrent; i++)
        {
            var venue = Venues[i % Venues.Length];
            var location = i < Venues.Length ? venue.Location : $"{venue.Location} {i / Venues.Length + 1}";
            _lanes.Add(new Lane(i, location, venue.City));
        }
        // A venue that just opened already has tournaments under way: the timetable runs from the
        // earliest one still playing. A house coming back to its timetable carries on after the last
        // tournament it made, or from the earliest still playing when it was away longer.
        _timetable = new Timetable(options, Origin);
        _nextTournament = _timetable.FirstPlayingAt(_startedAt);
        _playsKept = TimeSpan.FromSeconds(options.KeepPlaysSeconds);
        _sweepEvery = TimeSpan.FromSeconds(Math.Min(15, options.KeepPlaysSeconds / 4));
        Restore(_startedAt, resumed);
        _nextSweep = _startedAt + _sweepEvery;
        Pump();
    }

    public DateTimeOffset Now => _clock.Now;

    /// <summary>Starts the background timer that keeps the timetable, bots and draws moving.</summary>
    public void StartTimer()
    {
        if (!Options.Timer || _timer is not null) return;
        _timer = new Timer(_ =>
        {
            try { Step(); }
            catch (Exception e) { _log.LogError(e, "Tournament engine step failed"); }
        }, null, TimeSpan.FromMilliseconds(50), TimeSpan.FromMilliseconds(50));
    }

    /// <summary>Whether the background timer moves the engine; requests then never wait for a step or a draw.</summary>
    public bool TimerRunning => _timer is not null;

    public void Dispose()
    {
        _timer?.Dispose();
        _timer = null;
        lock (_pumpGate) _store?.Dispose();
        _history.Dispose();
    }

    /// <summary>
    /// Brings the engine up to the clock: creates tournaments ahead, lets house players enter and
    /// play, draws rounds whose time has come and settles finished tournaments. Cheap when nothing
    /// is due; callers wait for a step in progress so they never see an older state.
    /// </summary>
    public void Pump()
    {
        if (_timer is not null) return;
        Step();
    }

    private void Step()
    {
        var now = _clock.Now;
        if (now.UtcTicks < Interlocked.Read(ref _nextPumpTicks)) return;
        // A request that finds a step under way goes on without it.
        if (!Monitor.TryEnter(_pumpGate)) return;
        try
        {
            now = _clock.Now;
            if (now.UtcTicks < Interlocked.Read(ref _nextPumpTicks)) return;
            Step(now);
            Interlocked.Exchange(ref _nextPumpTicks, (now + TimeSpan.FromMilliseconds(100)).UtcTicks);
        }
        finally
        {
            Monitor.Exit(_pumpGate);
        }
    }

    private void Step(DateTimeOffset now)
    {
        var changed = false;
        while (now >= _timetable.ListedOf(_nextTournament))
        {
            Create(_nextTournament++, now);
            changed = true;
        }

        foreach (var t in _tournaments.Values)
        {
            if (t.Finalized && now >= t.CloseAt) continue;
            t.Settle(now);
            lock (t.Gate) StepTournament(t, now);
            t.Settle(now);
            IReadOnlyList<HistoryRow>? results = null;
            lock (t.Gate)
                if (t.FinishIfOver(now)) results = t.Results();
            if (results is null) continue;
            // The history first: a house stopped between the two finishes the tournament again on
            // its next start, from the points it had before, and writes the same results.
            _history.Record(results);
            lock (t.Gate)
                if (_store is not null)
                {
                    var saved = _store.Finished(t);
                    foreach (var e in t.EntriesInJoinOrder) e.Saved = saved;
                }
        }

        if (now >= _nextSweep)
        {
            _nextSweep = now + _sweepEvery;
            // Every play of a round was queued before it closed: kept past its close, each is kept long
            // enough. Plays put back at a restart are kept from then on, so an app back from the outage
            // still finds its round.
            while (now - _startedAt > _playsKept && _keptRounds.TryPeek(out var round) && now - round.CloseAt > _playsKept
                && _keptRounds.TryDequeue(out round))
            {
                foreach (var play in round.Plays) _plays.TryRemove(play.Id, out _);
                _rounds.TryRemove(round.Id, out _);
            }
            _store?.ForgetDrawnPlays(now - StoredPlaysKept);
            foreach (var (id, t) in _tournaments)
                if (now > t.CloseAt + TimeSpan.FromHours(24))
                {
                    _tournaments.TryRemove(id, out _);
                    _store?.Forget(id);
                    changed = true;
                }
        }
        if (changed) _ordered = _tournaments.Values.OrderBy(t => t.StartAt).ThenBy(t => t.Id).ToArray();
    }

    private void Create(long number, DateTimeOffset now)
    {
        var lane = _lanes[_timetable.LaneOf(number)];
        var enrollAt = _timetable.EnrollOf(number);
        var game = _timetable.GameOf(number);
        var start = _timetable.StartOf(number);
        var local = start.ToLocalTime();
        var t = Publish(new Tournament(Options, _master.Next())
        {
            Id = _nextId++, Number = number, Lane = lane.Index, Location = lane.Location, City = lane.City,
            Name = $"{lane.Location} - {local.DayOfWeek} {game.title}",
            SessionName = "Velto Night " + HouseTime.Day(start - TimeSpan.FromHours(6)),
            Game = game, Machine = _machines[game.game_id], CreatedAt = now < enrollAt ? now : enrollAt, EnrollAt = enrollAt,
        });
        _history.TournamentCreated(t.Id);
        _store?.Created(t);
        _log.LogInformation("Tournament {Id} '{Name}' enrols at {Enroll}", t.Id, t.Name, HouseTime.Text(enrollAt));
    }

    /// <summary>Wires a tournament to the engine and lists it.</summary>
    private Tournament Publish(Tournament t)
    {
        t.OnPlayMade = Made;
        t.OnRoundBooked = r => Booked(t, r);
        _tournaments[t.Id] = t;
        return t;
    }

    /// <summary>One card of a drawn round: whose it was and what it won (<see cref="BotIndex"/> −1 for a device).</summary>
    public sealed record DrawnPlay(string DeviceId, string UserId, int Points, int BotIndex);

    /// <summary>A round as it was drawn, with the tournament it belongs to.</summary>
    public sealed record DrawnRound(string RoundId, int TournamentId, string SceneName, string SessionName, IReadOnlyList<DrawnPlay> Plays);

    /// <summary>Raised for every drawn round, on the thread that drew it; listeners must be quick and thread-safe.</summary>
    public event Action<DrawnRound>? RoundDrawn;

    private void Booked(Tournament t, Round r)
    {
        _keptRounds.Enqueue(r);
        if (_store is not null)
        {
            // Queued before the lock is let go, in order with the tournament's other changes; every
            // answer that tells of the round waits for its commit.
            var results = new (Play, byte[])[r.Plays.Count];
            for (var i = 0; i < results.Length; i++) results[i] = (r.Plays[i], r.Plays[i].ResultJson()!);
            r.Saved = _store.Booked(t.Id, results);
            foreach (var p in r.Plays) p.Entry.Saved = r.Saved;
        }
        if (RoundDrawn is not { } listeners) return;
        var plays = r.Plays.Select(p => new DrawnPlay(p.Entry.DeviceId, p.Entry.UserId, p.CardResult?.total_win ?? 0, p.Entry.BotIndex)).ToArray();
        try { listeners(new DrawnRound(r.Id, t.Id, t.Game.scene_name, t.SessionName, plays)); }
        catch (Exception e) { _log.LogError(e, "A listener of drawn rounds failed"); }
    }

    private int HousePlayerCount => Options.Bots + (Options.ReservedPlayers ? 2 : 0);

    private string HousePlayerName(int b) =>
        b >= Options.Bots ? (b == Options.Bots ? ReservedPlayer1 : ReservedPlayer2)
        : BotNames[b % BotNames.Length] + (b >= BotNames.Length ? (b / BotNames.Length + 1).ToString() : "");

    private static string HousePlayerDevice(int b) => $"house-{b + 1:D2}";

    private void StepTournament(Tournament t, DateTimeOffset now)
    {
        var status = t.StatusAt(now);
        var n = HousePlayerCount;
        if (status is TournamentStatus.Enrolling or TournamentStatus.Playing)
            for (var b = 0; b < n; b++)
            {
                var joinAt = t.EnrollAt + Options.Enroll * ((b + 1.0) / (n + 2));
                if (now < joinAt || t.Find(HousePlayerDevice(b)) is not null) continue;
                var e = t.Enter(HousePlayerDevice(b), HousePlayerName(b), t.Location, now, botIndex: b)!;
                e.AvatarLow = e.AvatarMed = e.AvatarHigh = AvatarCatalogue.PathOf(b * 7 + t.Id);
                e.AddInfo = "{contact:,location:" + t.Location + "}";
                t.ForgetLeaderLines();
                e.Saved = _store?.Entered(t.Id, e) ?? SqliteTournamentStore.Done;
            }

        if (status == TournamentStatus.Playing)
            foreach (var e in t.EntriesInJoinOrder)
            {
                if (!e.IsBot || e.Pending is not null || e.GamesPlayed >= t.NumberGames) continue;
                var phase = (e.BotIndex + 0.5) / Math.Max(1, n);
                var due = (int)Math.Floor((now - t.StartAt) / Options.Play * t.NumberGames - phase) + 1;
                if (e.GamesPlayed >= due) continue;
                t.Queue(e, now, out _);
            }
    }

    /// <summary>A new session token for the device, and the store's commit of its session.</summary>
    private (string token, Task<bool> saved) NewToken(string deviceId, DateTimeOffset now)
    {
        var token = Convert.ToHexString(RandomNumberGenerator.GetBytes(16)).ToLowerInvariant();
        var session = new StoredSession(TokenHash(token), deviceId, now);
        var saved = _store?.SessionOpened(session) ?? SqliteTournamentStore.Done;
        Keep(session);
        return (token, saved);
    }

    private void Keep(StoredSession session)
    {
        _sessions[session.TokenHash] = session;
        var recent = _deviceTokens.GetOrAdd(session.DeviceId, _ => new Queue<string>());
        lock (recent)
        {
            recent.Enqueue(session.TokenHash);
            // A device keeps its few latest tokens (one per open screen); older ones stop working.
            while (recent.Count > 8)
            {
                var old = recent.Dequeue();
                _sessions.TryRemove(old, out _);
                _store?.SessionClosed(old);
            }
        }
    }

    /// <summary>Sessions are known by their token's hash, so the store never holds a token that works.</summary>
    private static string TokenHash(string token)
    {
        // Every request hashes its token: a short one (all the house gives out) without a buffer on the heap.
        var max = Encoding.UTF8.GetMaxByteCount(token.Length);
        Span<byte> text = max <= 1024 ? stackalloc byte[max] : new byte[max];
        var length = Encoding.UTF8.GetBytes(token, text);
        Span<byte> hash = stackalloc byte[SHA256.HashSizeInBytes];
        SHA256.HashData(text[..length], hash);
        return Convert.ToHexString(hash);
    }

    private string? DeviceOf(string token) => token.Length is > 0 and <= 256 && _sessions.TryGetValue(TokenHash(token), out var s) ? s.DeviceId : null;

    /// <summary>Whether a device session holds this token.</summary>
    internal bool IsDeviceToken(string token) => DeviceOf(token) is not null;

    internal Tournament? FindTournament(int id) => _tournaments.GetValueOrDefault(id);

    internal IReadOnlyList<Tournament> Ordered => _ordered;

    internal TournamentHistory History => _history;

    /// <summary>The cards of one round: each player's device, name and points won (for the round points service).</summary>
    public IReadOnlyList<(string DeviceId, string UserId, int Points)> RoundPlayers(string roundId)
    {
        if (!_rounds.TryGetValue(roundId, out var round) || round.Plays.Count == 0) return [];
        lock (round.Plays[0].Tournament.Gate)
            return round.Drawn
                ? round.Plays.Select(p => (p.Entry.DeviceId, p.Entry.UserId, p.CardResult?.total_win ?? 0)).ToArray()
                : [];
    }

    /// <summary>
    /// The dance-off opponent of a device that is alone in the round points service: another
    /// player of the same drawn round, a real one before a house player, with the points the
    /// round gave it. Null while the round is not drawn or the device played it alone.
    /// </summary>
    public RoundEntry? RoundOpponent(string roundId, string deviceId)
    {
        if (!_rounds.TryGetValue(roundId, out var round) || round.Plays.Count == 0) return null;
        lock (round.Plays[0].Tournament.Gate)
        {
            if (!round.Drawn) return null;
            var other = round.Plays.Where(p => p.Entry.DeviceId != deviceId).OrderBy(p => p.Entry.IsBot).FirstOrDefault();
            return other is null ? null : new RoundEntry(other.Entry.DeviceId, other.CardResult?.total_win ?? 0);
        }
    }

    /// <summary>A new play: queued for the store, and findable by its id and its round's; whoever is told of it waits for its commit.</summary>
    private void Made(Play play)
    {
        if (_store is not null) play.Saved = play.Entry.Saved = _store.Queued(play);
        Index(play);
    }

    private void Index(Play play)
    {
        _plays[play.Id] = play;
        // A drawn round indexed again (a press re-sent after its round was let go) is let go again in turn.
        if (_rounds.TryAdd(play.Round.Id, play.Round) && play.Round.Drawn) _keptRounds.Enqueue(play.Round);
    }
}
