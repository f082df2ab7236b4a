namespace Velto.House.Tournament.Slots;

/// <summary>
/// The nine win lines, as the row taken on each reel (row 0 is the top). Line 0 is the middle row,
/// 1 the top, 2 the bottom, 3 and 4 the V shapes, 5 and 6 the steps, 7 and 8 the flat U shapes.
/// A three-reel grid uses the first three reels of each line.
/// </summary>
public static class PayLines
{
    public static readonly IReadOnlyList<int[]> Five =
    [
        [1, 1, 1, 1, 1],
        [0, 0, 0, 0, 0],
        [2, 2, 2, 2, 2],
        [0, 1, 2, 1, 0],
        [2, 1, 0, 1, 2],
        [2, 2, 1, 0, 0],
        [0, 0, 1, 2, 2],
        [1, 0, 0, 0, 1],
        [1, 2, 2, 2, 1],
    ];

    public static IReadOnlyList<int[]> For(int columns) => Five.Select(l => l.Take(columns).ToArray()).ToArray();
}
