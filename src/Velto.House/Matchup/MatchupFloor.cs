using Velto.House.Hosting;

namespace Velto.House.Matchup;

/// <summary>Why a bet was not taken.</summary>
public enum BetRefusal { None, UnknownMatchup, UnknownSite, Closed, AlreadyBet, OverBalance }

/// <summary>
/// The matchup bets: groups of matchups between venues open one after another on a fixed schedule;
/// a player stakes points on one side of a matchup while its group is open, never more than the
/// balance; when the group closes, each matchup's winner is the side with more points of the week
/// after its point spread, and winning bets pay twice their stake.
/// </summary>
internal sealed class MatchupFloor
{
    public static readonly TimeSpan TokenLength = TimeSpan.FromDays(30);

    private readonly IHouseClock _clock;
    private readonly IMatchupStore _store;

    public MatchupOptions Options { get; }

    public MatchupFloor(MatchupOptions options, IHouseClock clock, IMatchupStore store)
    {
        Options = options;
        _clock = clock;
        _store = store;
    }

    public DateTimeOffset Now => _clock.Now;

    /// <summary>Logs a player in with the balance as of now: groups that closed are settled first.</summary>
    public MatchupPlayer Login(string email, string username, string deviceId, string tokenHash)
    {
        Tick();
        var player = _store.Login(email, username, deviceId, Options.StartingBalance);
        _store.AddToken(tokenHash, player.Id, Now, Now + TokenLength);
        return player;
    }

    public MatchupPlayer? PlayerOf(string tokenHash) => _store.TokenPlayer(tokenHash, Now) is { } id ? _store.Player(id) : null;

    public MatchupPlayer? Player(long id) => _store.Player(id);

    /// <summary>Opens the groups whose time has come and settles those that closed.</summary>
    public void Tick()
    {
        var now = Now;
        var current = (long)Math.Floor(now.ToUnixTimeMilliseconds() / Options.Group.TotalMilliseconds);
        // Only groups still open are made: one the house slept through is not made afterwards.
        for (var n = current; n >= 0 && Start(n) + Options.Open > now; n--)
            if (!_store.HasGroup(n)) _store.AddGroup(NewGroup(n));
        foreach (var g in _store.Unsettled(now)) _store.Settle(g.Number, Decide(g), now);
    }

    /// <summary>The groups in the list: open now, or closed within the time closed groups are kept.</summary>
    public List<MatchupGroup> Groups()
    {
        Tick();
        return _store.Groups(Now - Options.KeepClosed, Now);
    }

    public Dictionary<int, int> SitePoints() => _store.SitePoints();

    public List<MatchupBet> Bets(long player)
    {
        Tick();
        return _store.Bets(player);
    }

    /// <summary>Takes a bet when its matchup is open, the side is one of its two and the balance holds the amount; all of it checked and written as one step.</summary>
    public (MatchupBet? bet, BetRefusal refusal) PlaceBet(long player, string matchupId, int siteId, int amount)
    {
        Tick();
        return _store.Atomic<(MatchupBet?, BetRefusal)>(() =>
        {
            var now = Now;
            if (_store.Matchup(matchupId) is not var (group, matchup)) return (null, BetRefusal.UnknownMatchup);
            if (!group.IsOpen(now)) return (null, BetRefusal.Closed);
            if (!matchup.Has(siteId)) return (null, BetRefusal.UnknownSite);
            if (_store.HasBet(player, matchupId)) return (null, BetRefusal.AlreadyBet);
            if (!_store.Debit(player, amount)) return (null, BetRefusal.OverBalance);
            var bet = new MatchupBet(Guid.NewGuid().ToString("N"), player, matchupId, siteId, amount, now, now, null);
            _store.AddBet(bet);
            return (bet, BetRefusal.None);
        });
    }

    private DateTimeOffset Start(long number) => DateTimeOffset.FromUnixTimeMilliseconds((long)(number * Options.Group.TotalMilliseconds));

    private MatchupGroup NewGroup(long number)
    {
        var rng = new Random();
        var points = _store.SitePoints();
        var sites = MatchupSites.All.ToArray();
        rng.Shuffle(sites);
        var matchups = Enumerable.Range(0, Options.MatchupsPerGroup).Select(i =>
        {
            var (one, two) = (sites[2 * i], sites[2 * i + 1]);
            // The venue behind on the season's points gets the points ahead.
            var gap = points.GetValueOrDefault(one.SiteId) - points.GetValueOrDefault(two.SiteId);
            var spread = Math.Min(2500, 250 + Math.Abs(gap) / 4000 * 250);
            var spreadOne = gap > 0 ? -spread : spread;
            return new MatchupGame(Guid.NewGuid().ToString("N"), new MatchupSide(one.SiteId, spreadOne, 0), new MatchupSide(two.SiteId, -spreadOne, 0), null);
        }).ToList();
        var open = Start(number);
        return new MatchupGroup(number, Guid.NewGuid().ToString("N"), open, open + Options.Open, false, matchups);
    }

    /// <summary>Each side's points of the week; the winner has more once its spread is added (a tie is played again).</summary>
    private static List<MatchupGame> Decide(MatchupGroup g)
    {
        var rng = new Random();
        return g.Matchups.Select(m =>
        {
            int one, two;
            do
            {
                one = rng.Next(200, 1200) * 10;
                two = rng.Next(200, 1200) * 10;
            } while (one + m.One.PointSpread == two + m.Two.PointSpread);
            var winner = one + m.One.PointSpread > two + m.Two.PointSpread ? m.One.SiteId : m.Two.SiteId;
            return m with { One = m.One with { PointsThisWeek = one }, Two = m.Two with { PointsThisWeek = two }, WinningSiteId = winner };
        }).ToList();
    }
}
