namespace Velto.House.Tournament.Slots;

/// <summary>
/// One line of a pay table: so many of a symbol, on a line from the left ("left") or anywhere on
/// the grid ("any"), pays so many points and may award free games.
/// </summary>
public sealed record PayRule(int Index, string Symbol, int Count, string Mode, int Pays, int FreeGames);

/// <summary>
/// The pay table shared by every game. Rule numbers are fixed: 0–17 the six plain symbols three to
/// five in a line, 18–20 wilds in a line, 21–23 free-game scatters, 24–26 bonus scatters (the
/// journey game reads 24–26 as a bonus chance).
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

    /// <summary>The rules for a game whose bonus scatter is <paramref name="bonusSymbol"/> ("bonus", or "t" in the journey game).</summary>
    public static IReadOnlyList<PayRule> For(string bonusSymbol)
    {
        var rules = new List<PayRule>();
        for (var s = 0; s < PlainPays.Length; s++)
            for (var k = 0; k < 3; k++)
                rules.Add(new PayRule(rules.Count, "p" + (s + 1), k + 3, "left", PlainPays[s][k], 0));
        for (var k = 0; k < 3; k++) rules.Add(new PayRule(rules.Count, Wild, k + 3, "left", WildPays[k], 0));
        for (var k = 0; k < 3; k++) rules.Add(new PayRule(rules.Count, FreeSpin, k + 3, "any", FreeSpinPays[k], FreeGamesAwarded[k]));
        for (var k = 0; k < 3; k++) rules.Add(new PayRule(rules.Count, bonusSymbol, k + 3, "any", BonusPays[k], 0));
        return rules;
    }
}
