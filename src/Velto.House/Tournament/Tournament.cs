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
    public const int MaxRoundsKept = 100;

    private readonly TournamentOptions _options;
    private readonly Random _rng;
    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private readonly List<Entry> _byJoin = new();
    private readonly List<Round> _drawnRounds = new();
    private Round? _open;
    private readonly List<Round> _sealed = new();
    private Entry[] _standings = [];
    private bool _standingsDirty = true;
    private LeaderData[]? _top;

    public object Gate { get; } = new();
    public required int Id { get; init; }
    /// <summary>Place in the timetable (see <see cref="Timetable"/>).</summary>
    public required long Number { get; init; }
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

    public enum PlayRefusal { None, NotPlaying, NoGamesLeft }

    /// <summary>
    /// Queues a play of the entry into the open round (opening one if needed). A press the app
    /// already sent (the same <paramref name="requestId"/>) gets the play it made, drawn or not,
    /// whatever the tournament's state: a re-sent press never plays a second round. Caller holds <see cref="Gate"/>.
    /// </summary>
    public Play? Queue(Entry e, DateTimeOffset now, out PlayRefusal refusal, string requestId = "")
    {
        refusal = PlayRefusal.None;
        if (e.Requested(requestId) is { } sent) return sent;
        if (StatusAt(now) != TournamentStatus.Playing) { refusal = PlayRefusal.NotPlaying; return null; }
        // A repeated request while a play waits for its draw gets that same play, so a retry never costs a game.
        if (e.Pending is { } pending && !pending.Round.Drawn) return pending;
        if (e.GamesPlayed >= NumberGames) { refusal = PlayRefusal.NoGamesLeft; return null; }

        SealIfDue(now);
        if (_open is null)
        {
            var close = now + TimeSpan.FromMilliseconds(_options.RoundMilliseconds);
            if (close > EndAt) close = EndAt;
            _open = new Round { Id = NewId(), OpenAt = now, CloseAt = close };
        }
        var play = NewPlay(e, _open, now, requestId);
        e.Pending = play;
        e.Remember(play);
        return play;
    }

    private Play NewPlay(Entry e, Round round, DateTimeOffset now, string requestId = "")
    {
        var play = new Play
        {
            Id = NewId(), Tournament = this, Entry = e, Round = round, Card = BingoCard.Deal(_rng), CardId = NewId(),
            QueuedAt = now, PointsBefore = e.Points, RequestId = requestId,
        };
        round.Plays.Add(play);
        e.GamesPlayed++;
        e.FirstPlayAt ??= now;
        e.LastPlayAt = now;
        e.LastPlayId = play.Id;
        OnPlayMade?.Invoke(play);
        return play;
    }

    /// <summary>Closes the open round to new plays once its time has come; it then waits for its draw.</summary>
    private void SealIfDue(DateTimeOffset now)
    {
        if (_open is not { } open || now < open.CloseAt) return;
        _open = null;
        if (open.Plays.Count == 1 && _options.RoundPartner) AddPartner(open, now);
        open.Seed = _rng.Next();
        _sealed.Add(open);
    }

    /// <summary>True while a round has been closed but its draw is not yet applied.</summary>
    public bool HasUndrawnRounds => _open is not null || _sealed.Count > 0;

    /// <summary>
    /// Draws every round whose time has come. The draw itself (cards, spins, records) is worked out
    /// without the lock, so other requests of this tournament are not held up by it; only taking the
    /// rounds and booking their points hold the lock. A round another thread is drawing is left to it.
    /// Caller must not hold <see cref="Gate"/>.
    /// </summary>
    public void Settle(DateTimeOffset now)
    {
        List<Round>? mine = null;
        lock (Gate)
        {
            SealIfDue(now);
            foreach (var r in _sealed)
                if (!r.Claimed)
                {
                    r.Claimed = true;
                    (mine ??= new()).Add(r);
                }
        }
        if (mine is null) return;
        foreach (var round in mine)
        {
            var outcome = Work(round);
            lock (Gate)
            {
                Book(round, outcome, now);
                _sealed.Remove(round);
            }
        }
    }

    private BingoCardResult[] Work(Round round)
    {
        var rng = new Random(round.Seed);
        var plays = round.Plays;
        var draw = BingoDraw.Run(plays.Select(p => p.Card).ToArray(), BingoCard.ShuffledBalls(rng), _options.BaseBalls, Game.multiplier);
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

        round.Result = new BingoResult
        {
            open_time = HouseTime.Text(round.OpenAt), bingo_definition = Game.bingo_definition_id, finish_time = HouseTime.Text(round.CloseAt), round_id = round.Id,
            round_result = new RoundResult
            {
                total_pot = TotalPot, pot_seed = _options.PotSeed, balls_drawn = round.Balls, round_id = round.Id, first_pot_winners = round.FirstPotWinners,
            },
        };
        var cards = new BingoCardResult[plays.Count];
        for (var i = 0; i < plays.Count; i++)
        {
            var play = plays[i];
            var outcome = draw.Cards[i];
            var spin = Machine.Spin(rng);
            var slotWin = SlotMachine.TotalPrize(spin);
            cards[i] = new BingoCardResult
            {
                extra_win = outcome.ExtraWin, slot_win = slotWin, card_balls = play.Card, total_win = slotWin + outcome.ExtraWin,
                bonus_balls = outcome.BonusBalls.ToArray(), card_id = play.CardId,
                result = new BingoGameResult
                {
                    patterns = outcome.Patterns.ToArray(), bonus_balls_count = outcome.BonusBalls.Count,
                    slot = new SlotResult { total_prize = slotWin, spin = spin },
                },
            };
        }
        return cards;
    }

    private void Book(Round round, BingoCardResult[] cards, DateTimeOffset now)
    {
        for (var i = 0; i < round.Plays.Count; i++)
        {
            var play = round.Plays[i];
            var entry = play.Entry;
            var card = cards[i];
            entry.Points += card.total_win;
            entry.LastPlayPoints = card.total_win;
            if (card.result.slot.spin.matches.Any(m => Slots.PayTable.IsBonusRule(m.payRuleIndex))) entry.BonusChances++;
            if (ReferenceEquals(entry.Pending, play)) entry.Pending = null;
            play.PointsAfter = entry.Points;
            play.CardResult = card;
        }
        round.DrawnAt = now;
        round.Drawn = true;
        _drawnRounds.Add(round);
        try
        {
            OnRoundBooked?.Invoke(round);
        }
        finally
        {
            round.Answerable = true;
        }
        // The web interface lists the latest rounds; older ones are let go.
        if (_drawnRounds.Count > 2 * MaxRoundsKept) _drawnRounds.RemoveRange(0, _drawnRounds.Count - MaxRoundsKept);
        _standingsDirty = true;
    }

    /// <summary>A house player with games left joins a lone card, so nobody plays a round by themselves.</summary>
    private void AddPartner(Round round, DateTimeOffset now)
    {
        var partner = _byJoin.Where(e => e.IsBot && e.GamesPlayed < NumberGames && e.Pending is null)
            .OrderBy(e => e.GamesPlayed).ThenBy(e => e.Seq).FirstOrDefault();
        if (partner is not null) NewPlay(partner, round, now);
    }

    /// <summary>Told of every new play, the house's own too (under the tournament's lock).</summary>
    public Action<Play>? OnPlayMade { get; set; }

    /// <summary>Told of each round once its points are booked (under the tournament's lock).</summary>
    public Action<Round>? OnRoundBooked { get; set; }

    /// <summary>Once play is over: the remaining-plays award and the prizes of the first three places.</summary>
    public bool FinishIfOver(DateTimeOffset now)
    {
        if (Finalized || now < EndAt || HasUndrawnRounds) return false;
        foreach (var e in _byJoin)
            if (e.GamesPlayed < NumberGames) e.Points += Game.multiplier * 100;
        _standingsDirty = true;
        var shares = new[] { 50, 30, 20 };
        var standings = Standings();
        for (var i = 0; i < standings.Count && i < shares.Length; i++)
            standings[i].WinAmt = TotalPot * shares[i] / 100;
        Finalized = true;
        return true;
    }

    public string BusinessDay => HouseTime.Day(StartAt - TimeSpan.FromHours(6));

    /// <summary>The results worth keeping: every player who played.</summary>
    public IReadOnlyList<HistoryRow> Results() =>
        _byJoin.Where(e => e.GamesPlayed > 0)
            .Select(e => new HistoryRow(Id, BusinessDay, SessionName, e.DeviceId, e.UserId, e.Points, e.GamesPlayed, e.AddInfo, e.Location))
            .ToArray();

    /// <summary>Entries by points, equal points in order of entry. Sorted again only after points changed.</summary>
    public IReadOnlyList<Entry> Standings()
    {
        if (!_standingsDirty) return _standings;
        _top = null;
        // One number per entry orders the standings: points high to low in the upper half, the
        // order of entry in the lower; sorting plain numbers keeps the lock's hold short.
        var sorted = _byJoin.ToArray();
        var keys = new ulong[sorted.Length];
        for (var i = 0; i < sorted.Length; i++) keys[i] = StandingKey(sorted[i].Points, sorted[i].Seq);
        Array.Sort(keys, sorted);
        var place = 0;
        for (var i = 0; i < sorted.Length; i++)
        {
            if (i == 0 || sorted[i].Points != sorted[i - 1].Points) place = i + 1;
            sorted[i].Place = place;
            sorted[i].StandingIndex = i;
        }
        _standings = sorted;
        _standingsDirty = false;
        return sorted;
    }

    /// <summary>Orders by points descending, then by order of entry ascending, over every int of points.</summary>
    internal static ulong StandingKey(int points, int seq) =>
        ((ulong)~((uint)points ^ 0x8000_0000u) << 32) | (uint)seq;

    /// <summary>Place of an entry; equal points share a place (1, 1, 3).</summary>
    public int PlaceOf(Entry e)
    {
        Standings();
        return e.Place;
    }

    /// <summary>Position of an entry in <see cref="Standings"/>.</summary>
    public int IndexInStandings(Entry e)
    {
        Standings();
        return e.StandingIndex;
    }

    private static string NewId() => Guid.NewGuid().ToString();
}
