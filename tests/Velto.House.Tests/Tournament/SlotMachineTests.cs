/*
 * Checks how a slot machine scores a grid and what its random spins may contain. The fixed-grid
 * tests plant symbols in a grid that otherwise wins nothing, call Evaluate, and compare the line,
 * rule, prize and free games it reports. The random tests draw seeded spins and hold them against
 * general rules, with Evaluate as the reference for what each spin claims to have won. Grids are
 * indexed row first, while the positions in matchIndexes are column first, so the tests swap the
 * two when they look a symbol up.
 */
using Velto.House.Catalogue;
using Velto.House.Tournament.Slots;
using Velto.House.Tournament.Wire;

namespace Velto.House.Tests.Tournament;

public sealed class SlotMachineTests
{
    /// <summary>
    /// Shared by the fixed-grid tests, which only call Evaluate on it; the tests that spin build a
    /// machine of their own.
    /// </summary>
    private static readonly SlotMachine Reels = new(GameCatalogue.Find("29292901")!);

    /// <summary>A 3 × 5 grid that wins nothing (each reel one symbol), with the given cells (row, column, symbol) set.</summary>
    private static string[][] Grid(int columns, params (int row, int col, string symbol)[] set)
    {
        // Neighbouring reels differ, so a line reads p1, p2, p4 from the left and stops at a run
        // of one. There are five entries, so a grid can be at most five columns wide.
        string[] fill = ["p1", "p2", "p4", "p5", "p1"];
        var g = Enumerable.Range(0, 3).Select(_ => Enumerable.Range(0, columns).Select(c => fill[c]).ToArray()).ToArray();
        foreach (var (r, c, s) in set) g[r][c] = s;
        return g;
    }

    /// <summary>A spin and the free games played on its reels.</summary>
    private static IEnumerable<SlotSpin> ReelSpins(GameEntry game, SlotSpin spin) =>
        game.game_id == GameCatalogue.NorseGame ? [spin] : spin.freeGames.Prepend(spin);

    /// <summary>
    /// Symbols fill the row from column 0; columns beyond those given keep the filler, which ends
    /// the run.
    /// </summary>
    private static (int row, int col, string symbol)[] Row(int row, params string[] symbols) =>
        symbols.Select((s, c) => (row, c, s)).ToArray();

    public static TheoryData<string, (int, int, string)[], int, int, int, bool, int> LineCases => new()
    {
        // name, cells, line, rule, prize, has wild, count
        { "three from the left", Row(1, "p3", "p3", "p3"), 0, 6, 10, false, 3 },
        { "a wild stands in and doubles", Row(1, "w", "p3", "p3", "p3"), 0, 7, 40, true, 4 },
        { "wilds lead into a better symbol", Row(1, "w", "w", "w", "p6"), 0, 16, 150, true, 4 },
        { "five wilds pay as wilds", Row(0, "w", "w", "w", "w", "w"), 1, 20, 500, true, 5 },
        { "bottom row", Row(2, "p5", "p5", "p5", "p5", "p5"), 2, 14, 100, false, 5 },
        { "a V line", [(0, 0, "p2"), (1, 1, "p2"), (2, 2, "p2")], 3, 3, 5, false, 3 },
    };

    [Theory]
    [MemberData(nameof(LineCases))]
    public void Line_wins_count_from_the_left(string _, (int, int, string)[] cells, int line, int rule, int prize, bool hasWild, int count)
    {
        var matches = Reels.Evaluate(Grid(5, cells), out var free);
        // Filtering by line lets a case pass even if its cells also complete another line.
        var m = Assert.Single(matches, x => x.lineIndex == line);
        Assert.Equal("left", m.mode);
        Assert.Equal(rule, m.payRuleIndex);
        Assert.Equal(prize, m.prize);
        Assert.Equal(hasWild, m.hasWild);
        // A wild doubles only when it stands in for another symbol; five wilds win under their own
        // rule 20 and keep a multiplier of 1.
        Assert.Equal(hasWild && rule != 20 ? 2 : 1, m.wildMultiplier);
        Assert.Equal(count, m.matchIndexes.Length);
        var rows = PayLines.Five[line];
        // Positions are column, then row, starting at reel 0: the V line's three cells are [0,0],
        // [1,1], [2,2].
        Assert.Equal(Enumerable.Range(0, count).Select(c => new[] { c, rows[c] }), m.matchIndexes);
        Assert.Equal(0, free);
    }

    /// <summary>
    /// The first, second and fourth grids stop at two matching reels, one short of a win, even when
    /// the second is a wild. The third has three p2 in a row, but they start on reel 1, so they
    /// don't count.
    /// </summary>
    [Fact]
    public void No_win_when_the_run_breaks_or_a_scatter_leads()
    {
        Assert.Empty(Reels.Evaluate(Grid(5, Row(1, "p3", "p3", "p4")), out _));
        Assert.Empty(Reels.Evaluate(Grid(5, Row(1, "p3", "w")), out _));
        Assert.Empty(Reels.Evaluate(Grid(5, Row(1, "fs", "p2", "p2", "p2")), out _));
        Assert.Empty(Reels.Evaluate(Grid(5, Row(1, "p2", "p2", "fs")), out _));
    }

    [Fact]
    public void Scatters_pay_anywhere_and_free_spins_award_free_games()
    {
        var matches = Reels.Evaluate(Grid(5, (0, 0, "fs"), (2, 2, "fs"), (1, 4, "fs")), out var free);
        var m = Assert.Single(matches);
        Assert.Equal(("any", -1, 21, 3), (m.mode, m.lineIndex, m.payRuleIndex, m.matchIndexes.Length));
        // Scatter positions come in reel order, again column first: the symbol at row 1 of column
        // 4 is reported as [4,1].
        Assert.Equal([[0, 0], [2, 2], [4, 1]], m.matchIndexes);
        Assert.Equal(3, free);

        // Four bonus symbols pay under a scatter rule but award no free games; only fs does that
        // here.
        var bonus = Reels.Evaluate(Grid(5, (0, 1, "bonus"), (1, 2, "bonus"), (2, 3, "bonus"), (0, 4, "bonus")), out free);
        Assert.Equal(25, Assert.Single(bonus).payRuleIndex);
        Assert.Equal(0, free);

        // The journey game's bonus scatter is "t", on the same rule numbers.
        var journey = new SlotMachine(GameCatalogue.Find("29292904")!);
        Assert.Equal(24, Assert.Single(journey.Evaluate(Grid(5, (0, 0, "t"), (1, 1, "t"), (2, 3, "t")), out _)).payRuleIndex);
    }

    [Theory]
    [InlineData(3, 21, 10, 3)]
    [InlineData(4, 22, 20, 5)]
    [InlineData(5, 23, 50, 8)]
    public void Free_spin_scatters_pay_and_award_free_games_by_their_count(int count, int rule, int prize, int freeGames)
    {
        (int, int, string)[] cells = [(0, 0, "fs"), (2, 1, "fs"), (1, 2, "fs"), (0, 3, "fs"), (2, 4, "fs")];
        // The first count cells are used, one per reel. Assert.Single also shows that the scatters
        // complete no line.
        var m = Assert.Single(Reels.Evaluate(Grid(5, cells[..count]), out var free));
        Assert.Equal((rule, prize, freeGames), (m.payRuleIndex, m.prize, free));
    }

    [Theory]
    [InlineData(0, 0.0)]
    [InlineData(2, 0.5)]
    [InlineData(5, 0.2)]
    [InlineData(10, 0.1)]
    public void The_odds_set_how_often_a_spin_awards_free_games(double odds, double rate)
    {
        // The odds read as "one spin in so many": 5 gives a rate of 1/5 = 0.2, while 0 means no
        // awards rather than a division by zero.
        var machine = new SlotMachine(GameCatalogue.Find("29292901")!, odds);
        var rng = new Random(5);
        const int spins = 4000;
        var awarded = 0;
        for (var i = 0; i < spins; i++)
        {
            var spin = machine.Spin(rng);
            machine.Evaluate(spin.reelsPositions, out var free);
            Assert.Equal(free, spin.freeGames.Length);
            if (free > 0) awarded++;
            // Free games never show the three free-spin symbols that would seem to award more.
            Assert.All(spin.freeGames, f => Assert.True(f.reelsPositions.SelectMany(r => r).Count(x => x == "fs") < 3));
        }
        // The margin of 0.025 is 100 spins in 4000, so odds of 2 accept 1900 to 2100 awards. The
        // fixed seed keeps the draws the same from run to run.
        Assert.InRange(awarded / (double)spins, rate - 0.025, rate + 0.025);
    }

    [Fact]
    public void Every_win_lies_on_its_line_or_on_its_scatters()
    {
        // One generator runs through the games in turn, so a change to the catalogue's order also
        // changes the spins later games get.
        var rng = new Random(21);
        foreach (var game in GameCatalogue.Games.Where(g => g.columns == 5))
        {
            var machine = new SlotMachine(game);
            for (var i = 0; i < 500; i++)
            {
                var spin = machine.Spin(rng);
                // The norse game's free games are word boards of their own (LongshipSlotTests).
                foreach (var s in ReelSpins(game, spin))
                    foreach (var m in s.matches)
                    {
                        var at = m.matchIndexes.Select(p => s.reelsPositions[p[1]][p[0]]).ToArray();
                        if (m.mode == "left")
                        {
                            Assert.InRange(m.lineIndex, 0, 8);
                            var line = PayLines.Five[m.lineIndex];
                            Assert.Equal(Enumerable.Range(0, m.matchIndexes.Length).Select(c => new[] { c, line[c] }), m.matchIndexes);
                            // Wilds are removed before checking that one symbol remains. A run
                            // made only of wilds would leave nothing, so the default puts one "w"
                            // back for Assert.Single to find.
                            Assert.Single(at.Where(x => x != "w").Distinct().DefaultIfEmpty("w"));
                            Assert.Equal(m.hasWild, at.Contains("w"));
                        }
                        else
                        {
                            Assert.Equal(("any", -1), (m.mode, m.lineIndex));
                            var scatter = Assert.Single(at.Distinct());
                            Assert.Contains(scatter, new[] { "fs", "bonus", "t" });
                            // Every such symbol of the grid takes part.
                            Assert.Equal(s.reelsPositions.SelectMany(r => r).Count(x => x == scatter), m.matchIndexes.Length);
                        }
                    }
            }
        }
    }

    [Fact]
    public void The_game_multiplier_scales_prizes_and_three_reel_grids_use_three_reels()
    {
        var lure = new SlotMachine(GameCatalogue.Find("29292902")!);
        // The same three p3 pay 10 on the machine used above, so this game's multiplier doubles
        // them to 20.
        Assert.Equal(20, Assert.Single(lure.Evaluate(Grid(5, Row(1, "p3", "p3", "p3")), out _)).prize);

        var grid = new SlotMachine(GameCatalogue.Find("29292907")!);
        var m = Assert.Single(grid.Evaluate(Grid(3, Row(0, "p6", "p6", "p6")), out _));
        Assert.Equal((1, 15, 25), (m.lineIndex, m.payRuleIndex, m.prize));
    }

    [Fact]
    public void Spins_are_three_rows_of_the_game_width_and_free_games_are_spins_of_their_own()
    {
        var rng = new Random(11);
        var sawFree = false;
        foreach (var game in GameCatalogue.Games)
        {
            var machine = new SlotMachine(game);
            for (var i = 0; i < 400; i++)
            {
                var spin = machine.Spin(rng);
                foreach (var s in ReelSpins(game, spin))
                {
                    Assert.Equal(3, s.reelsPositions.Length);
                    Assert.All(s.reelsPositions, row => Assert.Equal(game.columns, row.Length));
                    Assert.All(s.reelsPositions.SelectMany(r => r), sym => Assert.Contains(sym, game.symbols));
                    // What a spin says it won is what its grid wins.
                    Assert.Equal(machine.Evaluate(s.reelsPositions, out _).Select(Describe), s.matches.Select(Describe));
                }
                // Free games don't nest: a free game carries none of its own, whatever its grid
                // shows.
                Assert.All(spin.freeGames, f => Assert.Empty(f.freeGames));
                machine.Evaluate(spin.reelsPositions, out var awarded);
                Assert.Equal(awarded, spin.freeGames.Length);
                // Guards the length comparison above, which would also hold if no spin ever
                // awarded a free game.
                sawFree |= awarded > 0;
            }
        }
        Assert.True(sawFree);
    }

    /// <summary>
    /// Reduces a match to text so that separately built matches compare by value. Positions and
    /// wild details take no part in that comparison.
    /// </summary>
    private static string Describe(SpinMatch m) => $"{m.lineIndex}/{m.payRuleIndex}/{m.prize}/{m.mode}";
}
