/*
 * Exercises SlotMachine with the norse game and, for contrast, a second game that keeps its free
 * games on ordinary reels. The odds argument steers the tests: 0 for looking at the plain reels, 1
 * to have free games in each spin. Random generators have fixed seeds, so a failure repeats with
 * the same spins. Word boards are checked from both sides: the match must name the cells, and the
 * cells must hold the letters.
 */
using Velto.House.Catalogue;
using Velto.House.Tournament.Slots;

namespace Velto.House.Tests.Tournament;

/// <summary>The norse game's spins: its own symbols on the reels, and free games on the 4 × 4 board of the bonus word.</summary>
public sealed class LongshipSlotTests
{
    private static readonly GameEntry Norse = GameCatalogue.Find(GameCatalogue.NorseGame)!;

    [Fact]
    public void Norse_spins_show_only_the_norse_symbols_and_pay_their_lines()
    {
        var machine = new SlotMachine(Norse, freeGamesOdds: 0);
        var rng = new Random(5);
        var seen = new HashSet<string>();
        for (var i = 0; i < 200; i++)
            foreach (var row in machine.Spin(rng).reelsPositions) seen.UnionWith(row);
        // The first argument is the allowed superset, so a symbol from another game fails here,
        // while a norse symbol that never came up does not.
        Assert.Subset(GameCatalogue.NorseSymbols.ToHashSet(), seen);
        Assert.Contains("ship", seen);

        // Three ships on the middle row pay as the richest plain symbol does in every game (25 × the game's 3).
        string[][] grid = [["coin", "axe", "horn", "helm", "coin"], ["ship", "ship", "ship", "helm", "coin"], ["axe", "horn", "coin", "axe", "horn"]];
        // Single also proves that the two other rows and the lines crossing them pay nothing on
        // this grid.
        var win = Assert.Single(machine.Evaluate(grid, out _));
        Assert.Equal((0, 15, 25 * Norse.multiplier), (win.lineIndex, win.payRuleIndex, win.prize));
    }

    [Fact]
    public void Norse_free_games_are_word_boards_that_pay_the_bonus_word_along_one_line_and_nothing_otherwise()
    {
        var machine = new SlotMachine(Norse, freeGamesOdds: 1);
        var rng = new Random(9);
        // Both outcomes are counted so that the test cannot pass with one of the two branches
        // below hardly run.
        var (winning, losing) = (0, 0);
        for (var i = 0; i < 40; i++)
        {
            var spin = machine.Spin(rng);
            Assert.NotEmpty(spin.freeGames);
            foreach (var free in spin.freeGames)
            {
                Assert.Equal(4, free.reelsPositions.Length);
                Assert.All(free.reelsPositions, row => Assert.Equal(4, row.Length));
                Assert.Empty(free.freeGames);
                // Flattens the board to 0–15: k / 4 is the row and k % 4 the column, so k = 6 is
                // row 1, column 2. The letters are found without using the match, which makes them
                // an independent check on it.
                var letters = Enumerable.Range(0, 16).Where(k => "varn".Contains(free.reelsPositions[k / 4][k % 4])).ToList();
                if (free.matches.Length == 0)
                {
                    losing++;
                    Assert.Empty(letters);
                    continue;
                }
                winning++;
                var m = Assert.Single(free.matches);
                Assert.Equal(("left", 27, 40 * Norse.multiplier), (m.mode, m.payRuleIndex, m.prize));
                Assert.InRange(m.lineIndex, 0, 5);
                // The letters lie on the match's line and spell the word by column.
                Assert.Equal(4, letters.Count);
                // A match lists its cells as column then row, the reverse of how reelsPositions is
                // indexed.
                Assert.Equal(SlotMachine.WordLine(m.lineIndex).Select(x => new[] { x.Col, x.Row }), m.matchIndexes);
                foreach (var cell in m.matchIndexes) Assert.Equal("varn"[cell[0]].ToString(), free.reelsPositions[cell[1]][cell[0]]);
            }
            Assert.Equal(spin.matches.Sum(x => x.prize) + spin.freeGames.Sum(f => f.matches.Sum(x => x.prize)), SlotMachine.TotalPrize(spin));
        }
        Assert.True(winning > 10 && losing > 10, $"{winning} winning and {losing} losing free games");
    }

    [Theory]
    [InlineData(0, "0,0 0,1 0,2 0,3")]
    [InlineData(3, "3,0 3,1 3,2 3,3")]
    [InlineData(4, "0,0 1,1 2,2 3,3")]
    [InlineData(5, "0,3 1,2 2,1 3,0")]
    public void The_board_lines_are_the_rows_and_both_diagonals(int line, string cells) =>
        Assert.Equal(cells, string.Join(" ", SlotMachine.WordLine(line).Select(x => $"{x.Row},{x.Col}")));

    [Fact]
    public void The_fishing_game_keeps_its_reels_and_its_free_games_on_them()
    {
        var machine = new SlotMachine(GameCatalogue.Find("29292901")!, freeGamesOdds: 1);
        var spin = machine.Spin(new Random(3));
        Assert.All(spin.freeGames, f => Assert.Equal((3, 5), (f.reelsPositions.Length, f.reelsPositions[0].Length)));
        // Rule index 15 is the one that paid three ships in the norse game; here it belongs to p6.
        Assert.Contains(machine.Rules, r => r.Symbol == "p6" && r.Index == 15);
    }
}
