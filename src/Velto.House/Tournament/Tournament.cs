using Velto.House.Catalogue;
using Velto.House.Tournament.Bingo;
using Velto.House.Tournament.Slots;
using Velto.House.Tournament.Wire;

namespace Velto.House.Tournament;

/// <summary>
/// One tournament of the timetable. Its state follows its times (created → enrolling → playing →
/// paying → closed); its entries, rounds and standings are guarded by <see cref="Gate"/>, held
/// only for short in-memory work.
/// </summary>
internal sealed partial class Tournament
{
    public const int MaxWinnersListed = 20;

    private readonly TournamentOptions _options;
    private readonly Random _rng;
    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private readonly List<Entry> _byJoin = new();
    private readonly List<Round> _drawnRounds = new();
    private Round? _open;
    private List<Entry> _standings = new();
    private Dictionary<Entry, int> _places = new();
    private bool _standingsDirty = true;

    public object Gate { get; } = new();
    public required int Id { get; init; }
    public required int Lane { get; init; }
    public required string Name { get; init; }
    public required string Location { get; init; }
    public required string City { get; init; }
    public required string SessionName { get; init; }
    public required GameEntry Game { get; init; }
    public required SlotMachine Machine { get; init; }
    public required DateTimeOffset CreatedAt { get; init; }
    public required DateTimeOffset EnrollAt { get; init; }
    public DateTimeOffset StartAt => EnrollAt + _options.Enroll;
    public DateTimeOffset EndAt => StartAt + _options.Play;
    public DateTimeOffset CloseAt => EndAt + _options.Paying;
    public int NumberGames => _options.NumberGames;
    public bool Finalized { get; private set; }

    public Tournament(TournamentOptions options, int seed)
    {
        _options = options;
        _rng = new Random(seed);
    }

    public TournamentStatus StatusAt(DateTimeOffset now) =>
        now < EnrollAt ? TournamentStatus.Created
        : now < StartAt ? TournamentStatus.Enrolling
        : now < EndAt ? TournamentStatus.Playing
        : now < CloseAt ? TournamentStatus.Paying
        : TournamentStatus.Closed;

    public int PlayerCount { get { lock (Gate) return _entries.Count; } }

    public int TotalPot => _options.PotSeed + 5 * _entries.Count;

    public Entry? Find(string deviceId) => _entries.GetValueOrDefault(deviceId);

    public IReadOnlyList<Entry> EntriesInJoinOrder => _byJoin;

    public IReadOnlyList<Round> DrawnRounds => _drawnRounds;

    /// <summary>Adds a player. Null when the device already has an entry.</summary>
    public Entry? Enter(string deviceId, string userId, string location, DateTimeOffset now, int botIndex = -1)
    {
        if (_entries.ContainsKey(deviceId)) return null;
        var e = new Entry { DeviceId = deviceId, UserId = userId, Location = location, Seq = _byJoin.Count, RegisteredAt = now, BotIndex = botIndex };
        _entries[deviceId] = e;
        _byJoin.Add(e);
        _standingsDirty = true;
        return e;
    }

    public enum PlayRefusal { None, NotPlaying, NotEnrolled, NoGamesLeft }

    /// <summary>Queues a play of the entry into the open round (opening one if needed).</summary>
    public Play? Queue(Entry e, DateTimeOffset now, out PlayRefusal refusal)
    {
        refusal = PlayRefusal.None;
        if (StatusAt(now) != TournamentStatus.Playing) { refusal = PlayRefusal.NotPlaying; return null; }
        // A repeated request while a play waits for its draw gets that same play, so a retry never costs a game.
        if (e.Pending is { } pending && !pending.Round.Drawn) return pending;
        if (e.GamesPlayed >= NumberGames) { refusal = PlayRefusal.NoGamesLeft; return null; }

        if (_open is { } open && !open.Drawn && now >= open.CloseAt) Draw(open, now);
        if (_open is null || _open.Drawn)
        {
            var close = now + TimeSpan.FromMilliseconds(_options.RoundMilliseconds);
            if (close > EndAt) close = EndAt;
            _open = new Round { Id = NewId(), OpenAt = now, CloseAt = close };
        }
        var play = new Play
        {
            Id = NewId(), Tournament = this, Entry = e, Round = _open, Card = BingoCard.Deal(_rng), CardId = NewId(),
            QueuedAt = now, PointsBefore = e.Points,
        };
        _open.Plays.Add(play);
        e.Pending = play;
        e.GamesPlayed++;
        e.FirstPlayAt ??= now;
        e.LastPlayAt = now;
        e.LastPlayId = play.Id;
        _standingsDirty = true;
        return play;
    }

    /// <summary>Draws the open round when its time has come. Returns the drawn round, if any.</summary>
    public Round? DrawIfDue(DateTimeOffset now)
    {
        if (_open is { Drawn: false } open && now >= open.CloseAt)
        {
            Draw(open, now);
            return open;
        }
        return null;
    }

    public void EnsureDrawn(Play play, DateTimeOffset now)
    {
        if (!play.Round.Drawn && now >= play.Round.CloseAt) Draw(play.Round, now);
    }

    private void Draw(Round round, DateTimeOffset now)
    {
        if (round.Plays.Count == 1 && _options.RoundPartner) AddPartner(round, now);

        var plays = round.Plays;
        var draw = BingoDraw.Run(plays.Select(p => p.Card).ToArray(), BingoCard.ShuffledBalls(_rng), _options.BaseBalls, Game.multiplier);
        round.Balls = draw.Balls.ToArray();
        round.FirstPotWinners = draw.Pots.Select(pot => new FirstPotWinner
        {
            location_names = pot.Winners.Select(i => plays[i].Entry.Location).Distinct().ToArray(),
            winners = pot.Winners.Take(MaxWinnersListed).Select(i => new Winner
            {
                location = plays[i].Entry.Location, city = City, device_id = plays[i].Entry.DeviceId, alias = plays[i].Entry.UserId,
                user_id = plays[i].Entry.UserId, win_amt = pot.Pattern.Prize * Game.multiplier, balls_till_win = pot.BallIndex + 1,
            }).ToArray(),
            pattern_name = pot.Pattern.Name,
            bonus_balls_count = pot.BonusBallsCount,
            name = pot.Pattern.Title,
            type = "first_pot",
            ball_index = pot.BallIndex,
        }).ToArray();
        round.Drawn = true;
        round.DrawnAt = now;

        var openText = HouseTime.Text(round.OpenAt);
        var finishText = HouseTime.Text(now);
        for (var i = 0; i < plays.Count; i++)
        {
            var play = plays[i];
            var outcome = draw.Cards[i];
            var spin = Machine.Spin(_rng);
            var slotWin = SlotMachine.TotalPrize(spin);
            var total = slotWin + outcome.ExtraWin;
            var entry = play.Entry;
            entry.Points += total;
            entry.LastPlayPoints = total;
            if (ReferenceEquals(entry.Pending, play)) entry.Pending = null;
            play.CardResult = new BingoCardResult
            {
                extra_win = outcome.ExtraWin, slot_win = slotWin, card_balls = play.Card, total_win = total,
                bonus_balls = outcome.BonusBalls.ToArray(), card_id = play.CardId,
                result = new BingoGameResult
                {
                    patterns = outcome.Patterns.ToArray(), bonus_balls_count = outcome.BonusBalls.Count,
                    slot = new SlotResult { total_prize = slotWin, spin = spin },
                },
            };
            play.Result = new RoundStatusResponseData
            {
                status = "finished", play_request_id = play.Id, wait_time = 0, current_tournament_points = entry.Points,
                bingo = new BingoResult
                {
                    open_time = openText, bingo_definition = Game.bingo_definition_id, finish_time = finishText, round_id = round.Id,
                    round_result = new RoundResult
                    {
                        total_pot = TotalPot, pot_seed = _options.PotSeed, balls_drawn = round.Balls, round_id = round.Id,
                        first_pot_winners = round.FirstPotWinners, cards = [play.CardResult],
                    },
                },
            };
        }
        _drawnRounds.Add(round);
        if (_drawnRounds.Count > 500) _drawnRounds.RemoveRange(0, _drawnRounds.Count - 500);
        _standingsDirty = true;
    }

    /// <summary>A house player with games left joins a lone card, so nobody plays a round by themselves.</summary>
    private void AddPartner(Round round, DateTimeOffset now)
    {
        var partner = _byJoin.Where(e => e.IsBot && e.GamesPlayed < NumberGames && e.Pending is null)
            .OrderBy(e => e.GamesPlayed).ThenBy(e => e.Seq).FirstOrDefault();
        if (partner is null) return;
        var play = new Play
        {
            Id = NewId(), Tournament = this, Entry = partner, Round = round, Card = BingoCard.Deal(_rng), CardId = NewId(),
            QueuedAt = now, PointsBefore = partner.Points,
        };
        round.Plays.Add(play);
        partner.GamesPlayed++;
        partner.FirstPlayAt ??= now;
        partner.LastPlayAt = now;
        partner.LastPlayId = play.Id;
        OnPartnerPlay?.Invoke(play);
    }

    /// <summary>Told of plays made by the house on its own (so the engine can index them).</summary>
    public Action<Play>? OnPartnerPlay { get; set; }

    /// <summary>Once play is over: the remaining-plays award and the prizes of the first three places.</summary>
    public void FinishIfOver(DateTimeOffset now)
    {
        if (Finalized || now < EndAt) return;
        DrawIfDue(now);
        if (_open is { Drawn: false } open) Draw(open, now);
        foreach (var e in _byJoin)
            if (e.GamesPlayed < NumberGames) e.Points += Game.multiplier * 100;
        _standingsDirty = true;
        var shares = new[] { 50, 30, 20 };
        var standings = Standings();
        for (var i = 0; i < standings.Count && i < shares.Length; i++)
            standings[i].WinAmt = TotalPot * shares[i] / 100;
        Finalized = true;
    }

    /// <summary>Entries by points (ties by fewer games, then earlier entry).</summary>
    public IReadOnlyList<Entry> Standings()
    {
        if (!_standingsDirty) return _standings;
        var sorted = _byJoin.OrderByDescending(e => e.Points).ThenBy(e => e.GamesPlayed).ThenBy(e => e.Seq).ToList();
        var places = new Dictionary<Entry, int>(sorted.Count);
        for (var i = 0; i < sorted.Count; i++)
            places[sorted[i]] = i > 0 && sorted[i].Points == sorted[i - 1].Points ? places[sorted[i - 1]] : i + 1;
        _standings = sorted;
        _places = places;
        _standingsDirty = false;
        return sorted;
    }

    /// <summary>Place of an entry; equal points share a place (1, 1, 3).</summary>
    public int PlaceOf(Entry e)
    {
        Standings();
        return _places.GetValueOrDefault(e);
    }

    private static string NewId() => Guid.NewGuid().ToString();
}
