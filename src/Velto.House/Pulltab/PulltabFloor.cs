using System.Security.Cryptography;
using Velto.House.Hosting;

namespace Velto.House.Pulltab;

/// <summary>
/// The pull-tab game server's state: cash sessions (balances in cents, never below zero) and the
/// open deal of every game. Options (service "pulltab-game"): tickets (per deal, default 500),
/// cash_in (the test cash-in is offered, default true), max_cash_in (cents, default 1000000), seed.
/// </summary>
public sealed class PulltabFloor
{
    public sealed class Session
    {
        public required string Token { get; init; }
        public required string Name { get; init; }
        public required string DeviceId { get; init; }
        public int Cash { get; set; }
    }

    public sealed record Consumed(int Before, int AfterWager, int After, Deal Deal, Ticket Ticket);

    private readonly Dictionary<string, Deal> _deals = new(StringComparer.OrdinalIgnoreCase);
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, Session> _sessions = new(StringComparer.Ordinal);
    private readonly Random _rng;
    private int _dealNumber;

    public IReadOnlyList<PulltabGame> Games { get; }
    public bool CashInAllowed { get; }
    public int MaxCashIn { get; }
    public IHouseClock Clock { get; }

    public PulltabFloor(HouseOptions options, IHouseClock clock)
    {
        Clock = clock;
        Games = PulltabGame.All(Math.Clamp(options.OptionInt("pulltab-game", "tickets", 500), 1, 100_000));
        CashInAllowed = options.OptionBool("pulltab-game", "cash_in", true);
        MaxCashIn = Math.Max(0, options.OptionInt("pulltab-game", "max_cash_in", 1_000_000));
        var seed = options.OptionInt("pulltab-game", "seed", 0);
        _rng = seed != 0 ? new Random(seed) : new Random(RandomNumberGenerator.GetInt32(int.MaxValue));
        foreach (var g in Games) _deals[g.Name] = NewDeal(g);
    }

    private Deal NewDeal(PulltabGame game) => new(game, ++_dealNumber, _rng, Clock.Now);

    public PulltabGame? Game(string name) => Games.FirstOrDefault(g => string.Equals(g.Name, name, StringComparison.OrdinalIgnoreCase));

    public Deal OpenDeal(PulltabGame game)
    {
        lock (_deals) return _deals[game.Name];
    }

    public Deal? DealOfForm(string form)
    {
        lock (_deals) return _deals.Values.FirstOrDefault(d => string.Equals(d.Form, form, StringComparison.OrdinalIgnoreCase));
    }

    public Session CashIn(string deviceId, string name, int cash)
    {
        var s = new Session { Token = Convert.ToHexString(RandomNumberGenerator.GetBytes(16)).ToLowerInvariant(), Name = name, DeviceId = deviceId, Cash = cash };
        _sessions[s.Token] = s;
        return s;
    }

    public Session? SessionOf(string token) => token.Length == 0 ? null : _sessions.GetValueOrDefault(token);

    public int CashOf(Session s)
    {
        lock (s) return s.Cash;
    }

    /// <summary>Plays one ticket of the game's open deal for the session; null when the cash does not cover the wager.</summary>
    public Consumed? Consume(Session session, PulltabGame game)
    {
        lock (session)
        {
            if (session.Cash < game.Wager) return null;
            Deal deal;
            Ticket ticket;
            lock (_deals)
            {
                deal = _deals[game.Name];
                var next = deal.Take();
                if (next is null)
                {
                    // The deal is used up: it closes and a fresh one of the same game opens.
                    deal = _deals[game.Name] = NewDeal(game);
                    next = deal.Take()!;
                }
                ticket = next;
            }
            var before = session.Cash;
            var afterWager = before - game.Wager;
            session.Cash = afterWager + ticket.Pays;
            return new Consumed(before, afterWager, session.Cash, deal, ticket);
        }
    }
}
