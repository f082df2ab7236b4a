namespace Velto.House.Pulltab;

/// <summary>One prize level of a pull-tab game: the ticket's four symbols, what it pays (cents) and how many tickets of a deal carry it.</summary>
public sealed record PrizeLevel(int Index, string Symbol, int Pays, int Count);

/// <summary>
/// An electronic pull-tab game: a wager per ticket (cents) and a deal of a fixed number of
/// tickets, of which the pay table's counts are winners and the rest lose.
/// </summary>
public sealed record PulltabGame(string Name, string Title, string FormPrefix, int Wager, int TicketCount, IReadOnlyList<PrizeLevel> PayTable)
{
    public const int Symbols = 4;
    public static readonly string[] SymbolNames = ["seven", "bar", "bell", "cherry", "lemon", "star"];

    /// <summary>The house's games; a deal of <paramref name="tickets"/> tickets scales the prize counts of a 500-ticket deal.</summary>
    public static IReadOnlyList<PulltabGame> All(int tickets)
    {
        (string symbol, int pays, int count)[] levels = [("seven", 2500, 1), ("bar", 1000, 2), ("bell", 250, 6), ("cherry", 100, 15), ("lemon", 50, 30), ("star", 25, 80)];
        IReadOnlyList<PrizeLevel> Table(int factor) => levels
            .Select((l, i) => new PrizeLevel(i, l.symbol, l.pays * factor, (int)Math.Round(l.count * tickets / 500.0)))
            .ToArray();
        return
        [
            new PulltabGame("NeonStrip", "Neon Strip", "NS", 25, tickets, Table(1)),
            new PulltabGame("NeonStripDeluxe", "Neon Strip Deluxe", "NSD", 100, tickets, Table(4)),
        ];
    }

    public int TotalPays => PayTable.Sum(p => p.Pays * p.Count);
    public double Rtp => TicketCount == 0 ? 0 : TotalPays / (double)(TicketCount * Wager);
}

/// <summary>One ticket: the symbols shown and the prize it pays.</summary>
public sealed record Ticket(string[] Symbols, int Pays);

/// <summary>
/// A deal: the finite, shuffled set of tickets of one game, identified by form and serial. Tickets
/// are taken from the top until none is left; the deal then closes.
/// </summary>
public sealed class Deal
{
    private readonly Ticket[] _tickets;
    private int _next;

    public PulltabGame Game { get; }
    public string Form { get; }
    public string Serial { get; }
    public DateTimeOffset CreatedAt { get; }

    public Deal(PulltabGame game, int number, Random rng, DateTimeOffset now)
    {
        Game = game;
        Form = $"{game.FormPrefix}-{game.Wager}";
        Serial = $"{game.FormPrefix}{number:D6}";
        CreatedAt = now;
        var tickets = new List<Ticket>(game.TicketCount);
        foreach (var level in game.PayTable)
            for (var i = 0; i < level.Count && tickets.Count < game.TicketCount; i++)
                tickets.Add(new Ticket(Enumerable.Repeat(level.Symbol, PulltabGame.Symbols).ToArray(), level.Pays));
        while (tickets.Count < game.TicketCount) tickets.Add(new Ticket(Loser(rng), 0));
        _tickets = tickets.ToArray();
        rng.Shuffle(_tickets);
    }

    /// <summary>Four symbols that are not all the same.</summary>
    private static string[] Loser(Random rng)
    {
        var names = PulltabGame.SymbolNames;
        var s = Enumerable.Range(0, PulltabGame.Symbols).Select(_ => names[rng.Next(names.Length)]).ToArray();
        if (s.All(x => x == s[0])) s[^1] = names[(Array.IndexOf(names, s[0]) + 1) % names.Length];
        return s;
    }

    public int Remaining => _tickets.Length - _next;

    /// <summary>The next ticket, or null when the deal is used up. Caller serialises access.</summary>
    public Ticket? Take() => _next < _tickets.Length ? _tickets[_next++] : null;
}
