namespace Velto.House.Tournament.Bingo;

/// <summary>
/// A winning shape on the card. Some shapes have several forms (a line may be any row, column or
/// diagonal); the shape is complete when any one form is. The free centre counts as covered.
/// </summary>
public sealed class BingoPattern
{
    public string Name { get; }
    public string Title { get; }
    public int Prize { get; }
    private readonly int[][] _forms;

    private BingoPattern(string name, string title, int prize, IEnumerable<IEnumerable<(int row, int col)>> forms)
    {
        Name = name;
        Title = title;
        Prize = prize;
        _forms = forms.Select(f => f.Select(p => BingoCard.IndexOf(p.row, p.col)).Where(i => i != BingoCard.Centre).ToArray()).ToArray();
    }

    /// <summary>Card cells (card indexes) of each form, the centre left out.</summary>
    public IReadOnlyList<int[]> Forms => _forms;

    /// <summary>
    /// The draw position at which this card completes the shape, given each ball's position in the
    /// draw (<paramref name="position"/>[ball], int.MaxValue for a ball not drawn).
    /// </summary>
    public int CompletedAt(IReadOnlyList<int> card, int[] position)
    {
        var best = int.MaxValue;
        foreach (var form in _forms)
        {
            var last = -1;
            foreach (var cell in form)
            {
                var p = position[card[cell]];
                if (p > last) last = p;
                if (last >= best) break;
            }
            if (last < best) best = last;
        }
        return best;
    }

    /// <summary>Fewest balls the card still needs to complete the shape, given the balls drawn (0 when complete).</summary>
    public int Missing(IReadOnlyList<int> card, ISet<int> drawn)
    {
        var best = int.MaxValue;
        foreach (var form in _forms)
        {
            var missing = 0;
            foreach (var cell in form)
                if (!drawn.Contains(card[cell])) missing++;
            if (missing < best) best = missing;
        }
        return best;
    }

    private static IEnumerable<(int, int)> Cells(Func<int, int, bool> take)
    {
        for (var r = 0; r < 5; r++)
            for (var c = 0; c < 5; c++)
                if (take(r, c)) yield return (r, c);
    }

    private static IEnumerable<IEnumerable<(int, int)>> Lines()
    {
        for (var i = 0; i < 5; i++)
        {
            var k = i;
            yield return Cells((r, _) => r == k);
            yield return Cells((_, c) => c == k);
        }
        yield return Cells((r, c) => r == c);
        yield return Cells((r, c) => r + c == 4);
    }

    public static readonly BingoPattern FourCorners = new("four corners", "Four Corners", 20, [Cells((r, c) => (r == 0 || r == 4) && (c == 0 || c == 4))]);
    public static readonly BingoPattern SmallFrame = new("small frame", "Small Frame", 40, [Cells((r, c) => r is >= 1 and <= 3 && c is >= 1 and <= 3 && !(r == 2 && c == 2))]);
    public static readonly BingoPattern LineWin = new("line win", "Line", 10, Lines());
    public static readonly BingoPattern LargeFrame = new("large frame", "Large Frame", 150, [Cells((r, c) => r == 0 || r == 4 || c == 0 || c == 4)]);
    public static readonly BingoPattern LargeM = new("large m", "Large M", 200, [Cells((r, c) => c == 0 || c == 4 || (r, c) is (1, 1) or (2, 2) or (1, 3))]);
    public static readonly BingoPattern Coverall = new("coverall", "Coverall", 1000, [Cells((_, _) => true)]);

    /// <summary>Every pattern in first-pot order: four corners first, small frame second (the board reads those two).</summary>
    public static readonly IReadOnlyList<BingoPattern> All = [FourCorners, SmallFrame, LineWin, LargeFrame, LargeM, Coverall];

    /// <summary>The draw runs until both of these have been won by some card of the round.</summary>
    public static readonly IReadOnlyList<BingoPattern> DrawEnders = [FourCorners, SmallFrame];
}
