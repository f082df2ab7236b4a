namespace Velto.House.Tournament.Bingo;

/// <summary>
/// One round's draw over all cards that play it. The balls come out in the order of a shuffled
/// set of 75; the round shows at least <c>baseBalls</c> of them and goes on (with bonus balls) until
/// both draw-ending pots (four corners, small frame) have been won by some card. Every pattern's
/// first pot goes to the cards that completed it at the earliest draw position.
/// </summary>
public sealed class BingoDraw
{
    public sealed record Pot(BingoPattern Pattern, int BallIndex, IReadOnlyList<int> Winners, int BonusBallsCount);

    public sealed record CardOutcome(IReadOnlyList<string> Patterns, IReadOnlyList<int> BonusBalls, int ExtraWin);

    public IReadOnlyList<int> Balls { get; }
    public int BaseBalls { get; }
    public IReadOnlyList<Pot> Pots { get; }
    public IReadOnlyList<CardOutcome> Cards { get; }

    private BingoDraw(int[] balls, int baseBalls, Pot[] pots, CardOutcome[] cards)
    {
        Balls = balls;
        BaseBalls = baseBalls;
        Pots = pots;
        Cards = cards;
    }

    public static BingoDraw Run(IReadOnlyList<int[]> cards, IReadOnlyList<int> shuffled, int baseBalls, int prizeMultiplier = 1)
    {
        if (cards.Count == 0) throw new ArgumentException("A round needs at least one card", nameof(cards));
        if (shuffled.Count != 75) throw new ArgumentException("A draw holds all 75 balls", nameof(shuffled));
        var position = new int[76];
        for (var i = 0; i < shuffled.Count; i++) position[shuffled[i]] = i;
        position[0] = -1; // the free centre is covered before the first ball

        var patterns = BingoPattern.All;
        var completed = new int[cards.Count, patterns.Count];
        var earliest = new int[patterns.Count];
        Array.Fill(earliest, int.MaxValue);
        for (var c = 0; c < cards.Count; c++)
            for (var p = 0; p < patterns.Count; p++)
            {
                var at = patterns[p].CompletedAt(cards[c], position);
                completed[c, p] = at;
                if (at < earliest[p]) earliest[p] = at;
            }

        var drawn = Math.Clamp(baseBalls, 1, 75);
        foreach (var ender in BingoPattern.DrawEnders)
            drawn = Math.Max(drawn, earliest[IndexOf(ender)] + 1);
        drawn = Math.Min(drawn, 75);

        var pots = new Pot[patterns.Count];
        var extra = new int[cards.Count];
        for (var p = 0; p < patterns.Count; p++)
        {
            var at = earliest[p];
            if (at >= drawn)
            {
                pots[p] = new Pot(patterns[p], -1, [], 0);
                continue;
            }
            var winners = new List<int>();
            for (var c = 0; c < cards.Count; c++)
                if (completed[c, p] == at)
                {
                    winners.Add(c);
                    extra[c] += patterns[p].Prize * prizeMultiplier;
                }
            pots[p] = new Pot(patterns[p], at, winners, Math.Max(0, at + 1 - baseBalls));
        }

        var outcomes = new CardOutcome[cards.Count];
        for (var c = 0; c < cards.Count; c++)
        {
            var names = new List<string>();
            for (var p = 0; p < patterns.Count; p++)
                if (completed[c, p] < drawn) names.Add(patterns[p].Name);
            var bonus = new List<int>();
            for (var i = baseBalls; i < drawn; i++)
                if (Array.IndexOf(cards[c], shuffled[i]) >= 0) bonus.Add(shuffled[i]);
            outcomes[c] = new CardOutcome(names, bonus, extra[c]);
        }
        return new BingoDraw(shuffled.Take(drawn).ToArray(), baseBalls, pots, outcomes);
    }

    private static int IndexOf(BingoPattern pattern)
    {
        for (var i = 0; i < BingoPattern.All.Count; i++)
            if (ReferenceEquals(BingoPattern.All[i], pattern)) return i;
        throw new ArgumentException("Unknown pattern", nameof(pattern));
    }
}
