using System.Globalization;
using VeltoTV;

namespace Velto.App.Games;

/// <summary>
/// What one finished round was, copied from the server's round reply so the player can check it:
/// the round, the draw, the card's cells and the balls that marked them, the patterns, the spin
/// and its free games with every win, and the points before and after. Nothing here is worked
/// out by the app; the only figure not taken from the round reply is <see cref="pointsBefore"/>,
/// the server's points as the app last had them when the round was asked for.
/// </summary>
public sealed class RoundReceipt
{
    /// <summary>Cells of a card, in the reply's order: five per column, columns B, I, N, G, O.</summary>
    public const int CardCells = 25;
    private const string Columns = "BINGO";

    public string game = "";
    public string roundId = "";
    public string playRequestId = "";
    /// <summary>The round's finish time as the server wrote it (its open time when it gave none).</summary>
    public string time = "";
    public string cardId = "";
    /// <summary>The balls in draw order.</summary>
    public int[] balls = [];
    /// <summary>The card's cells in the reply's order.</summary>
    public ReceiptCell[] cells = [];
    public ReceiptPattern[] patterns = [];
    public ReceiptSpin? spin;
    public ReceiptSpin[] freeGames = [];
    public int slotWin;
    public int extraWin;
    public int totalWin;
    public int pointsBefore;
    public int pointsAfter;

    /// <summary>
    /// The receipt of a finished round reply, read with the general serializer so the spin's
    /// grids are there; null with the reason when the reply holds no round with a card.
    /// </summary>
    /// <param name="deviceId">This device, to tell which first pots the card won.</param>
    public static RoundReceipt? From(RoundStatusResponseData reply, string game, int pointsBefore, string deviceId, out string error)
    {
        var round = reply.bingo?.round_result;
        var card = round?.cards is { Length: > 0 } cards ? cards[0] : null;
        if (round is null || card is null)
        {
            error = round is null ? "the reply holds no round result" : "the round holds no card";
            return null;
        }
        error = "";
        var balls = round.balls_drawn ?? [];
        var roundId = round.round_id.Length > 0 ? round.round_id : reply.bingo!.round_id;
        var slot = card.result?.slot;
        return new RoundReceipt
        {
            game = game,
            roundId = roundId,
            playRequestId = reply.play_request_id,
            time = reply.bingo!.finish_time.Length > 0 ? reply.bingo.finish_time : reply.bingo.open_time,
            cardId = card.card_id,
            balls = balls.ToArray(),
            cells = Cells(card.card_balls ?? [], balls),
            patterns = Patterns(card.result?.patterns ?? [], round.first_pot_winners ?? [], balls, deviceId),
            spin = slot?.spin is { } s ? ReceiptSpin.From(s) : null,
            freeGames = slot?.spin?.freeGames?.Where(f => f is not null).Select(ReceiptSpin.From).ToArray() ?? [],
            slotWin = card.slot_win,
            extraWin = card.extra_win,
            totalWin = card.total_win,
            pointsBefore = pointsBefore,
            pointsAfter = reply.current_tournament_points,
        };
    }

    /// <summary>The cell's name on the card: its column letter and its row from the top ("N3").</summary>
    public static string CellName(int index) =>
        index is >= 0 and < CardCells ? Columns[index / 5] + (index % 5 + 1).ToString(CultureInfo.InvariantCulture) : "?";

    private static ReceiptCell[] Cells(int[] card, int[] balls)
    {
        var cells = new ReceiptCell[card.Length];
        for (var i = 0; i < card.Length; i++)
        {
            var number = card[i];
            // The free centre is sent as 0; every other number is marked by its place in the draw.
            var drawn = number == 0 ? 0 : Array.IndexOf(balls, number) is var at and >= 0 ? at + 1 : -1;
            cells[i] = new ReceiptCell { cell = CellName(i), number = number, drawn = drawn };
        }
        return cells;
    }

    private static ReceiptPattern[] Patterns(string[] won, FirstPotWinner[] pots, int[] balls, string deviceId)
    {
        var list = new List<ReceiptPattern>();
        foreach (var name in won)
        {
            if (name is null) continue;
            var pot = pots.FirstOrDefault(p => p is not null && p.pattern_name == name);
            var entry = new ReceiptPattern { name = pot is { name.Length: > 0 } ? pot.name : name };
            if (pot is not null && pot.ball_index >= 0 && pot.ball_index < balls.Length)
            {
                entry.drawn = pot.ball_index + 1;
                entry.ball = balls[pot.ball_index];
                var mine = deviceId.Length > 0 ? pot.winners?.FirstOrDefault(w => w is not null && w.device_id == deviceId) : null;
                entry.firstPot = mine is not null;
                entry.prize = mine?.win_amt ?? 0;
            }
            list.Add(entry);
        }
        return list.ToArray();
    }
}

/// <summary>One cell of the card: its name, its number, and the place in the draw of the ball that marked it.</summary>
public sealed class ReceiptCell
{
    public string cell = "";
    public int number;
    /// <summary>1 for the first ball drawn; 0 for the free centre; -1 when the number was not drawn.</summary>
    public int drawn = -1;
}

/// <summary>A pattern the card completed, and the ball at which the round's first pot of it was won.</summary>
public sealed class ReceiptPattern
{
    public string name = "";
    /// <summary>The first pot's ball by its place in the draw (1 for the first); 0 when the reply names none.</summary>
    public int drawn;
    public int ball;
    /// <summary>Whether this card won that first pot.</summary>
    public bool firstPot;
    public int prize;
}

/// <summary>A spin: its symbols row by row, its wins and their sum.</summary>
public sealed class ReceiptSpin
{
    /// <summary>Each row's symbols from the first reel to the last, as the server named them.</summary>
    public string[][] rows = [];
    public ReceiptWin[] wins = [];
    public int prize;

    public static ReceiptSpin From(SlotSpin spin)
    {
        var grid = spin.reelsPositions;
        var rows = new string[grid?.GetLength(0) ?? 0][];
        for (var r = 0; r < rows.Length; r++)
        {
            rows[r] = new string[grid!.GetLength(1)];
            for (var c = 0; c < rows[r].Length; c++) rows[r][c] = grid[r, c] ?? "";
        }
        var wins = (spin.matches ?? []).Where(m => m is not null).Select(m => ReceiptWin.From(m, grid)).ToArray();
        return new ReceiptSpin { rows = rows, wins = wins, prize = wins.Sum(w => w.prize) };
    }
}

/// <summary>One win of a spin: the line (or -1 for symbols anywhere), the symbols that matched and the prize.</summary>
public sealed class ReceiptWin
{
    public int line = -1;
    public string mode = "";
    public string[] symbols = [];
    public int prize;
    /// <summary>The wild's multiplier when a wild took part; 0 otherwise.</summary>
    public int wildMultiplier;

    public static ReceiptWin From(SpinMatch match, string[,]? grid)
    {
        var symbols = new List<string>();
        if (match.matchIndexes is { } at && grid is not null && at.GetLength(1) >= 2)
            for (var k = 0; k < at.GetLength(0); k++)
            {
                // Each position is (reel, row).
                var (reel, row) = (at[k, 0], at[k, 1]);
                symbols.Add(row >= 0 && row < grid.GetLength(0) && reel >= 0 && reel < grid.GetLength(1) ? grid[row, reel] ?? "" : "?");
            }
        return new ReceiptWin
        {
            line = match.lineIndex,
            mode = match.mode,
            symbols = symbols.ToArray(),
            prize = match.prize,
            wildMultiplier = match.hasWild ? match.wildMultiplier : 0,
        };
    }
}
