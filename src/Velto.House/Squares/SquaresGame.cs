namespace Velto.House.Squares;

/// <summary>A squares player: the number the app knows them by (16-bit) and the name shown on the board.</summary>
public sealed record SquaresPlayer(int Id, string Email, string ScreenName);

/// <summary>
/// One game of the squares pool with its one board: the two teams, the scores after each quarter
/// (decided when the game is made, shown as the schedule reaches them), the digits of the board's
/// columns (team B) and rows (team A) in the order drawn for it, and the owner of every square.
/// </summary>
public sealed record SquaresGame
{
    public const int Squares = 100;
    public const int Free = -1;
    public const int MaxSquaresPerPlayer = 5;
    public const string SelectStatus = "SELECT";
    public const string PlayingStatus = "PLAYING";
    public const string FinalStatus = "FINAL";

    public int Id { get; init; }
    /// <summary>The game's place on the schedule: it starts at <see cref="Number"/> cycles after the Unix epoch.</summary>
    public long Number { get; init; }
    public DateTimeOffset Start { get; init; }
    public string TeamA { get; init; } = "";
    public string TeamB { get; init; } = "";
    /// <summary>Team A's score after the first quarter, the half, the third quarter and the end.</summary>
    public int[] ScoresA { get; init; } = new int[4];
    public int[] ScoresB { get; init; } = new int[4];
    /// <summary>Column digits, left to right (compared with team B's last digit).</summary>
    public int[] ColumnDigits { get; init; } = new int[10];
    /// <summary>Row digits, top to bottom (compared with team A's last digit).</summary>
    public int[] RowDigits { get; init; } = new int[10];
    /// <summary>Square owners row by row (index = row × 10 + column), <see cref="Free"/> for a free square.</summary>
    public int[] Owners { get; init; } = Enumerable.Repeat(Free, Squares).ToArray();
    /// <summary>How many of the house regulars' claims on this board have been made.</summary>
    public int BotClaims { get; init; }
    /// <summary>Seed of the regulars' choices on this board.</summary>
    public int Seed { get; init; }

    public DateTimeOffset SelectEnd(SquaresOptions o) => Start + o.Select;

    /// <summary>When quarter <paramref name="q"/> (0 to 3) is scored.</summary>
    public DateTimeOffset ScoredAt(int q, SquaresOptions o) => SelectEnd(o) + o.Quarter * (q + 1);

    public string Status(DateTimeOffset now, SquaresOptions o) =>
        now < SelectEnd(o) ? SelectStatus : now < ScoredAt(3, o) ? PlayingStatus : FinalStatus;

    public bool Scored(int q, DateTimeOffset now, SquaresOptions o) => now >= ScoredAt(q, o);

    /// <summary>The square that wins quarter <paramref name="q"/>: row of team A's last digit, column of team B's.</summary>
    public int WinningSquare(int q)
    {
        var row = Array.IndexOf(RowDigits, ScoresA[q] % 10);
        var column = Array.IndexOf(ColumnDigits, ScoresB[q] % 10);
        return row * 10 + column;
    }

    public int SquaresOf(int player) => Owners.Count(o => o == player);
}
