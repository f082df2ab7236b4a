namespace Velto.House.Tournament.Bingo;

/// <summary>
/// A 75-ball card: 5 columns B I N G O (1–15, 16–30, 31–45, 46–60, 61–75), five numbers each,
/// and a free centre. Numbers are kept column by column, so card index = column × 5 + row; the
/// free centre is index 12 and holds 0.
/// </summary>
public static class BingoCard
{
    public const int Size = 25;
    public const int Centre = 12;

    public static int IndexOf(int row, int column) => column * 5 + row;

    public static int[] Deal(Random rng)
    {
        var card = new int[Size];
        Span<int> column = stackalloc int[15];
        for (var c = 0; c < 5; c++)
        {
            for (var i = 0; i < 15; i++) column[i] = c * 15 + 1 + i;
            // A partial Fisher–Yates shuffle picks five distinct numbers of the column.
            for (var r = 0; r < 5; r++)
            {
                var j = r + rng.Next(15 - r);
                (column[r], column[j]) = (column[j], column[r]);
                card[IndexOf(r, c)] = column[r];
            }
        }
        card[Centre] = 0;
        return card;
    }

    /// <summary>True when the card has the shape above: free centre, five distinct numbers per column in range.</summary>
    public static bool IsValid(IReadOnlyList<int> card)
    {
        if (card.Count != Size || card[Centre] != 0) return false;
        var seen = new HashSet<int>();
        for (var i = 0; i < Size; i++)
        {
            if (i == Centre) continue;
            var c = i / 5;
            if (card[i] < c * 15 + 1 || card[i] > c * 15 + 15 || !seen.Add(card[i])) return false;
        }
        return true;
    }

    /// <summary>A shuffled draw of all 75 balls; a round shows as many of them as it needs.</summary>
    public static int[] ShuffledBalls(Random rng)
    {
        var balls = Enumerable.Range(1, 75).ToArray();
        rng.Shuffle(balls);
        return balls;
    }
}
