using Velto.House.Catalogue;
using Velto.House.Tournament.Wire;

namespace Velto.House.Tournament.Slots;

/// <summary>
/// The spin of one game: reel strips, a 3-row window, the nine lines and the pay table. Line wins
/// ("left") count from the leftmost reel; a wild stands in for any plain symbol and doubles the
/// line's pay. Scatters ("any": free-spin and bonus symbols) pay wherever they land; three or more
/// free-spin symbols award free games, each a spin of its own that cannot award more.
/// Like every bingo-decided reel game, the house decides first whether a spin awards free games
/// (one spin in <see cref="FreeGamesOdds"/>) and then shows a grid that says so: the strips' stop
/// gets free-spin symbols added on reels without one, or loses the ones too many. Bonus chances
/// (three or more bonus scatters) come as the strips fall, and besides about one spin in
/// <see cref="BonusOdds"/> gets bonus scatters added on reels without one.
/// The norse game's free games are boards of their own: 4 × 4 of its plain symbols, one in two
/// spelling the bonus word along a row or a diagonal, which pays (see <see cref="WordBoard"/>).
/// </summary>
public sealed class SlotMachine
{
    public const int Rows = 3;
    private const int StripLength = 30;
    /// <summary>Free-spin symbols that award free games.</summary>
    public const int FreeGamesScatters = 3;
    /// <summary>By default one spin in five awards free games.</summary>
    public const double DefaultFreeGamesOdds = 5;
    /// <summary>By default bonus chances come only as the strips fall.</summary>
    public const double DefaultBonusOdds = 0;
    /// <summary>Bonus scatters that make a bonus chance.</summary>
    public const int BonusScatters = 3;
    /// <summary>The norse free-play board's size, and its lines: the four rows, then the diagonals from the top left and from the top right.</summary>
    public const int BoardSize = 4;
    public const int BoardLines = BoardSize + 2;
    /// <summary>One norse free game in this many spells the bonus word.</summary>
    public const int WordOdds = 2;

    private readonly string[][] _strips;
    /// <summary>Each strip without its free-spin symbols: what takes the place of one that must go.</summary>
    private readonly string[][] _plainStrips;
    private readonly double _freeGamesChance;
    private readonly double _bonusChance;
    private readonly string _bonus;
    private readonly IReadOnlyList<int[]> _lines;
    private readonly Dictionary<(string, int), PayRule> _rules;
    private readonly HashSet<string> _scatters;
    private readonly IReadOnlyList<string> _plain;
    private readonly bool _wordBoards;

    public GameEntry Game { get; }
    public int Columns { get; }
    public IReadOnlyList<PayRule> Rules { get; }
    /// <summary>About one spin in this many awards free games; 0 never.</summary>
    public double FreeGamesOdds { get; }
    /// <summary>About one spin in this many is made a bonus chance on top of those the strips give; 0 never.</summary>
    public double BonusOdds { get; }

    public SlotMachine(GameEntry game, double freeGamesOdds = DefaultFreeGamesOdds, double bonusOdds = DefaultBonusOdds)
    {
        Game = game;
        Columns = game.columns;
        var bonus = _bonus = game.symbols.Contains("t") ? "t" : "bonus";
        _plain = PayTable.PlainOf(game.symbols);
        Rules = PayTable.For(_plain, bonus);
        _wordBoards = game.game_id == GameCatalogue.NorseGame;
        _rules = Rules.ToDictionary(r => (r.Symbol, r.Count));
        _scatters = [PayTable.FreeSpin, bonus];
        _lines = PayLines.For(Columns);
        _strips = BuildStrips(game);
        _plainStrips = _strips.Select(s => s.Where(x => x != PayTable.FreeSpin).ToArray()).ToArray();
        FreeGamesOdds = Math.Max(0, freeGamesOdds);
        _freeGamesChance = FreeGamesOdds > 0 ? 1 / Math.Max(1, FreeGamesOdds) : 0;
        BonusOdds = Math.Max(0, bonusOdds);
        _bonusChance = BonusOdds > 0 ? 1 / Math.Max(1, BonusOdds) : 0;
    }

    public SlotSpin Spin(Random rng)
    {
        var award = rng.NextDouble() < _freeGamesChance;
        var bonus = _bonusChance > 0 && rng.NextDouble() < _bonusChance;
        var spin = SpinOnce(rng, award, out var freeGames, bonus);
        if (freeGames > 0)
            spin.freeGames = Enumerable.Range(0, freeGames).Select(_ => _wordBoards ? WordBoard(rng) : SpinOnce(rng, award: false, out _)).ToArray();
        return spin;
    }

    /// <summary>
    /// A free game of the norse board: 4 × 4 of plain symbols by row; one in <see cref="WordOdds"/>
    /// carries the bonus word along a line, each letter in the column of its place in the word
    /// (so every row reads it left to right and both diagonals upwards from their lower end), and
    /// pays for it as a "left" win on that line.
    /// </summary>
    public SlotSpin WordBoard(Random rng)
    {
        var grid = new string[BoardSize][];
        for (var r = 0; r < BoardSize; r++)
        {
            grid[r] = new string[BoardSize];
            for (var c = 0; c < BoardSize; c++) grid[r][c] = _plain[rng.Next(_plain.Count)];
        }
        if (rng.Next(WordOdds) != 0) return new SlotSpin { reelsPositions = grid, matches = [], freeGames = [] };
        var line = rng.Next(BoardLines);
        var cells = WordLine(line);
        foreach (var (r, c) in cells) grid[r][c] = PayTable.BonusWord[c].ToString();
        var rule = _rules[(PayTable.BonusWord, PayTable.BonusWord.Length)];
        var match = new SpinMatch
        {
            hasWild = false, wildMultiplier = 1, prize = rule.Pays * Game.multiplier, lineIndex = line,
            mode = rule.Mode, payRuleIndex = rule.Index, matchIndexes = cells.Select(x => new[] { x.Col, x.Row }).ToArray(),
        };
        return new SlotSpin { reelsPositions = grid, matches = [match], freeGames = [] };
    }

    /// <summary>The (row, column) places of a line of the norse board: rows 0 to 3, 4 the diagonal from the top left, 5 the one from the top right.</summary>
    public static IReadOnlyList<(int Row, int Col)> WordLine(int line) => line switch
    {
        < BoardSize => Enumerable.Range(0, BoardSize).Select(c => (line, c)).ToArray(),
        BoardSize => Enumerable.Range(0, BoardSize).Select(i => (i, i)).ToArray(),
        _ => Enumerable.Range(0, BoardSize).Select(i => (i, BoardSize - 1 - i)).ToArray(),
    };

    /// <summary>Points of a spin and its free games.</summary>
    public static int TotalPrize(SlotSpin spin) =>
        spin.matches.Sum(m => m.prize) + spin.freeGames.Sum(TotalPrize);

    private SlotSpin SpinOnce(Random rng, bool award, out int freeGames, bool bonus = false)
    {
        var grid = new string[Rows][];
        for (var r = 0; r < Rows; r++) grid[r] = new string[Columns];
        for (var c = 0; c < Columns; c++)
        {
            var strip = _strips[c];
            var stop = rng.Next(strip.Length);
            for (var r = 0; r < Rows; r++) grid[r][c] = strip[(stop + r) % strip.Length];
        }
        if (award) AddFreeSpinSymbols(grid, rng);
        else TakeFreeSpinSymbols(grid, rng);
        if (bonus) AddBonusSymbols(grid, rng);
        var matches = Evaluate(grid, out freeGames);
        return new SlotSpin { reelsPositions = grid, matches = matches, freeGames = [] };
    }

    private List<(int Row, int Col)> FreeSpinCells(string[][] grid)
    {
        var cells = new List<(int, int)>();
        for (var c = 0; c < Columns; c++)
            for (var r = 0; r < Rows; r++)
                if (grid[r][c] == PayTable.FreeSpin) cells.Add((r, c));
        return cells;
    }

    /// <summary>
    /// Puts free-spin symbols on reels that show none until the grid awards free games: three
    /// mostly, four one award in six or so, five one in twenty-five (more free games).
    /// </summary>
    private void AddFreeSpinSymbols(string[][] grid, Random rng)
    {
        var cells = FreeSpinCells(grid);
        var bare = Enumerable.Range(0, Columns).Where(c => cells.All(x => x.Col != c)).ToList();
        var target = FreeGamesScatters + (rng.Next(5) == 0 ? (rng.Next(5) == 0 ? 2 : 1) : 0);
        target = Math.Min(target, cells.Count + bare.Count);
        for (var n = cells.Count; n < target; n++)
        {
            var pick = rng.Next(bare.Count);
            grid[rng.Next(Rows)][bare[pick]] = PayTable.FreeSpin;
            bare.RemoveAt(pick);
        }
    }

    /// <summary>Puts bonus scatters on reels that show none, clear of the free-spin symbols, until the grid holds three.</summary>
    private void AddBonusSymbols(string[][] grid, Random rng)
    {
        var reels = Enumerable.Range(0, Columns).ToList();
        var count = reels.Sum(c => Enumerable.Range(0, Rows).Count(r => grid[r][c] == _bonus));
        var bare = reels.Where(c => Enumerable.Range(0, Rows).All(r => grid[r][c] != _bonus)).ToList();
        while (count < BonusScatters && bare.Count > 0)
        {
            var pick = rng.Next(bare.Count);
            var c = bare[pick];
            bare.RemoveAt(pick);
            var rows = Enumerable.Range(0, Rows).Where(r => grid[r][c] != PayTable.FreeSpin).ToArray();
            if (rows.Length == 0) continue;
            grid[rows[rng.Next(rows.Length)]][c] = _bonus;
            count++;
        }
    }

    /// <summary>Swaps free-spin symbols for other symbols of their reel until the grid awards nothing.</summary>
    private void TakeFreeSpinSymbols(string[][] grid, Random rng)
    {
        var cells = FreeSpinCells(grid);
        while (cells.Count >= FreeGamesScatters)
        {
            var pick = rng.Next(cells.Count);
            var (r, c) = cells[pick];
            var plain = _plainStrips[c];
            grid[r][c] = plain[rng.Next(plain.Length)];
            cells.RemoveAt(pick);
        }
    }

    /// <summary>The wins of a grid (rows of symbol names), line wins first in line order, then scatters.</summary>
    public SpinMatch[] Evaluate(string[][] grid, out int freeGames)
    {
        var matches = new List<SpinMatch>();
        for (var line = 0; line < _lines.Count; line++)
        {
            var m = LineWin(grid, line);
            if (m is not null) matches.Add(m);
        }
        freeGames = 0;
        foreach (var scatter in _scatters)
        {
            var cells = new List<int[]>();
            for (var c = 0; c < Columns; c++)
                for (var r = 0; r < Rows; r++)
                    if (grid[r][c] == scatter) cells.Add([c, r]);
            if (cells.Count < 3) continue;
            var rule = _rules[(scatter, Math.Min(cells.Count, 5))];
            freeGames += rule.FreeGames;
            matches.Add(new SpinMatch
            {
                hasWild = false, wildMultiplier = 1, prize = rule.Pays * Game.multiplier, lineIndex = -1,
                mode = rule.Mode, payRuleIndex = rule.Index, matchIndexes = cells.ToArray(),
            });
        }
        return matches.ToArray();
    }

    private SpinMatch? LineWin(string[][] grid, int line)
    {
        var rows = _lines[line];
        string At(int c) => grid[rows[c]][c];
        if (_scatters.Contains(At(0))) return null;

        var wilds = 0;
        while (wilds < Columns && At(wilds) == PayTable.Wild) wilds++;
        SpinMatch? best = null;
        if (wilds >= 3) best = Match(line, PayTable.Wild, wilds, hasWild: true, multiplier: 1);

        var symbol = wilds < Columns ? At(wilds) : null;
        if (symbol is not null && !_scatters.Contains(symbol))
        {
            var run = wilds;
            while (run < Columns && (At(run) == symbol || At(run) == PayTable.Wild)) run++;
            if (run >= 3)
            {
                var withWild = false;
                for (var c = 0; c < run; c++) withWild |= At(c) == PayTable.Wild;
                var plain = Match(line, symbol, run, withWild, withWild ? 2 : 1);
                if (plain is not null && (best is null || plain.prize > best.prize)) best = plain;
            }
        }
        return best;
    }

    private SpinMatch? Match(int line, string symbol, int count, bool hasWild, int multiplier)
    {
        if (!_rules.TryGetValue((symbol, Math.Min(count, 5)), out var rule)) return null;
        var rows = _lines[line];
        return new SpinMatch
        {
            hasWild = hasWild, wildMultiplier = multiplier, prize = rule.Pays * multiplier * Game.multiplier, lineIndex = line,
            mode = rule.Mode, payRuleIndex = rule.Index, matchIndexes = Enumerable.Range(0, count).Select(c => new[] { c, rows[c] }).ToArray(),
        };
    }

    /// <summary>Fixed strips per game, so a game keeps its feel between runs of the house.</summary>
    private static string[][] BuildStrips(GameEntry game)
    {
        // The plain symbols by their rank, the commonest first; wild and scatters are rare.
        int[] plainWeights = [6, 5, 4, 4, 3, 2];
        var plain = PayTable.PlainOf(game.symbols);
        int Weight(string s)
        {
            var rank = plain.ToList().IndexOf(s);
            return rank >= 0 ? plainWeights[rank] : s is PayTable.Wild or PayTable.FreeSpin or "bonus" or "t" ? 2 : 3;
        }
        var pool = game.symbols.SelectMany(s => Enumerable.Repeat(s, Weight(s))).ToList();
        while (pool.Count < StripLength) pool.Add(plain[0]);
        var seed = game.game_id.Aggregate(17, (h, ch) => unchecked(h * 31 + ch));
        var rng = new Random(seed);
        return Enumerable.Range(0, game.columns).Select(_ =>
        {
            var strip = pool.Take(StripLength).ToArray();
            rng.Shuffle(strip);
            return strip;
        }).ToArray();
    }
}
