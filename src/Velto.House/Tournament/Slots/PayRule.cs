namespace Velto.House.Tournament.Slots;

/// <summary>
/// One line of a pay table: so many of a symbol, on a line from the left ("left") or anywhere on
/// the grid ("any"), pays so many points and may award free games.
/// </summary>
public sealed record PayRule(int Index, string Symbol, int Count, string Mode, int Pays, int FreeGames);

/// <summary>
/// The pay table shared by every game, over each game's own six plain symbols. Rule numbers are
/// fixed: 0–17 the six plain symbols three to five in a line, 18–20 wilds in a line, 21–23
/// free-game scatters, 24–26 bonus scatters (the journey game reads 24–26 as a bonus chance),
/// 27 the bonus word spelled on the norse game's free-play board.
/// </summary>
public static class PayTable
{
    public const string Wild = "w";
    public const string FreeSpin = "fs";
    public const int BonusRuleFirst = 24;
    public const int BonusRuleLast = 26;

    /// <summary>Whether a win of this rule is a bonus chance.</summary>
    public static bool IsBonusRule(int index) => index is >= BonusRuleFirst and <= BonusRuleLast;

    private static readonly int[][] PlainPays = [[5, 10, 20], [5, 15, 30], [10, 20, 50], [10, 30, 75], [20, 50, 100], [25, 75, 250]];
    private static readonly int[] WildPays = [50, 150, 500];
    private static readonly int[] FreeSpinPays = [10, 20, 50];
    private static readonly int[] FreeGamesAwarded = [3, 5, 8];
    private static readonly int[] BonusPays = [15, 30, 60];
    /// <summary>The plain symbols of most games, lowest pay first.</summary>
    public static readonly IReadOnlyList<string> PlainSymbols = ["p1", "p2", "p3", "p4", "p5", "p6"];
    public const int PlainCount = 6;
    /// <summary>The bonus word of the norse free-play board, and what spelling it along a line pays.</summary>
    public const string BonusWord = "varn";
    public const int BonusWordRule = 27;
    public const int BonusWordPays = 40;

    /// <summary>The plain symbols of a game: its symbols other than the wild and the scatters, in order.</summary>
    public static IReadOnlyList<string> PlainOf(IEnumerable<string> symbols) =>
        symbols.Where(s => s is not Wild and not FreeSpin and not "bonus" and not "t").Take(PlainCount).ToArray();

    /// <summary>
    /// The rules for a game whose plain symbols are <paramref name="plain"/> (six, lowest pay
    /// first) and whose bonus scatter is <paramref name="bonusSymbol"/> ("bonus", or "t" in the
    /// journey game).
    /// </summary>
    public static IReadOnlyList<PayRule> For(IReadOnlyList<string> plain, string bonusSymbol)
    {
        if (plain.Count != PlainCount) throw new ArgumentException($"A game has {PlainCount} plain symbols, not {plain.Count}", nameof(plain));
        var rules = new List<PayRule>();
        for (var s = 0; s < PlainPays.Length; s++)
            for (var k = 0; k < 3; k++)
                rules.Add(new PayRule(rules.Count, plain[s], k + 3, "left", PlainPays[s][k], 0));
        for (var k = 0; k < 3; k++) rules.Add(new PayRule(rules.Count, Wild, k + 3, "left", WildPays[k], 0));
        for (var k = 0; k < 3; k++) rules.Add(new PayRule(rules.Count, FreeSpin, k + 3, "any", FreeSpinPays[k], FreeGamesAwarded[k]));
        for (var k = 0; k < 3; k++) rules.Add(new PayRule(rules.Count, bonusSymbol, k + 3, "any", BonusPays[k], 0));
        rules.Add(new PayRule(BonusWordRule, BonusWord, BonusWord.Length, "left", BonusWordPays, 0));
        return rules;
    }
}
