using Velto.House.Hosting;

namespace Velto.House.Squares;

/// <summary>What became of a player's save: the squares claimed and released, and the claims refused.</summary>
public sealed record SquaresSave(int[] Claimed, int[] Released, int[] Taken, int[] OverLimit);

/// <summary>The winner of one quarter: the square, its owner (<see cref="SquaresGame.Free"/> when nobody holds it) and the points.</summary>
public sealed record SquaresWinner(int Quarter, int Square, int Owner, string ScreenName, int Points);

/// <summary>
/// The squares pool: one game at a time on a fixed cycle, each with one board. Players claim at
/// most five free squares while the board is open; every change of a board is read and written as
/// one step, so a square goes to one player only, even when two ask for it at the same moment. A
/// few house regulars claim squares over the open time so that a board never looks deserted.
/// </summary>
internal sealed class SquaresFloor
{
    public static readonly TimeSpan SessionLength = TimeSpan.FromDays(30);

    /// <summary>The house regulars' screen names.</summary>
    public static readonly IReadOnlyList<string> Regulars = ["GridironGus", "TouchdownTina", "BlitzBetty", "PuntReturnPete", "SafetySam", "HailMaryMo"];

    private static readonly string[] Teams =
    [
        "Harbor Hawks", "Northside Bears", "Lakeshore Lions", "Prairie Storm", "Iron Range Miners", "Twin City Titans",
        "Red River Rams", "Timberwolves United", "Bay City Pirates", "Capital Comets",
    ];

    // A team's points in one quarter: scoreless, field goals and touchdowns, now and then two scores.
    private static readonly int[] QuarterScores = [0, 0, 0, 3, 3, 6, 7, 7, 7, 10, 14];

    private readonly IHouseClock _clock;
    private readonly ISquaresStore _store;
    private readonly Lazy<int[]> _regulars;

    public SquaresOptions Options { get; }

    public SquaresFloor(SquaresOptions options, IHouseClock clock, ISquaresStore store)
    {
        Options = options;
        _clock = clock;
        _store = store;
        _regulars = new Lazy<int[]>(() => Regulars.Take(options.Bots)
            .Select(n => store.Connect(n.ToLowerInvariant() + "@regulars.gridblitz", n)?.Id ?? SquaresGame.Free)
            .Where(id => id != SquaresGame.Free).ToArray(), LazyThreadSafetyMode.ExecutionAndPublication);
    }

    public DateTimeOffset Now => _clock.Now;

    /// <summary>The player of that e-mail; null when the pool has no number left for a newcomer.</summary>
    public SquaresPlayer? Connect(string email, string screenName) => _store.Connect(email, screenName);

    public void AddSession(string tokenHash, int player) => _store.AddSession(tokenHash, player, Now, Now + SessionLength);

    public int? SessionPlayer(string tokenHash) => _store.SessionPlayer(tokenHash, Now);

    /// <summary>The game of the current cycle, made when nobody asked for it yet, with the regulars' claims that are due.</summary>
    public SquaresGame Current()
    {
        var cycle = Options.Cycle.TotalMilliseconds;
        var number = (long)Math.Floor(Now.ToUnixTimeMilliseconds() / cycle);
        var game = _store.Game(number) ?? _store.AddGame(NewGame(number, DateTimeOffset.FromUnixTimeMilliseconds((long)(number * cycle))));
        return CatchUpRegulars(game);
    }

    /// <summary>A board by its number (the game's), with the regulars' due claims; null when there is none.</summary>
    public SquaresGame? Board(int id) => _store.GameById(id) is { } game ? CatchUpRegulars(game) : null;

    /// <summary>The players holding squares on a board.</summary>
    public List<SquaresPlayer> PlayersOn(SquaresGame game) =>
        _store.Players(game.Owners.Where(o => o != SquaresGame.Free).Distinct().ToArray());

    /// <summary>
    /// Applies a player's view of the board: their squares missing from it are released, the free
    /// squares it gives them are claimed in square order up to five; everything else in it is ignored.
    /// Null when the board is not open for claims.
    /// </summary>
    public SquaresSave? Save(int player, int boardId, IReadOnlyList<int> board) => _store.Atomic(() =>
    {
        if (_store.GameById(boardId) is not { } game || game.Status(Now, Options) != SquaresGame.SelectStatus) return null;
        var owners = game.Owners.ToArray();
        var released = new List<int>();
        var claimed = new List<int>();
        var taken = new List<int>();
        var overLimit = new List<int>();
        for (var i = 0; i < SquaresGame.Squares; i++)
        {
            if (owners[i] != player || board[i] == player) continue;
            owners[i] = SquaresGame.Free;
            released.Add(i);
        }
        var held = owners.Count(o => o == player);
        for (var i = 0; i < SquaresGame.Squares; i++)
        {
            if (board[i] != player || owners[i] == player) continue;
            if (owners[i] != SquaresGame.Free) taken.Add(i);
            else if (held >= SquaresGame.MaxSquaresPerPlayer) overLimit.Add(i);
            else
            {
                owners[i] = player;
                held++;
                claimed.Add(i);
            }
        }
        if (claimed.Count + released.Count > 0) _store.SaveBoard(game with { Owners = owners });
        return new SquaresSave([.. claimed], [.. released], [.. taken], [.. overLimit]);
    });

    /// <summary>The winners of the quarters scored so far.</summary>
    public List<SquaresWinner> Winners(SquaresGame game)
    {
        var winners = new List<SquaresWinner>();
        var names = PlayersOn(game).ToDictionary(p => p.Id, p => p.ScreenName);
        for (var q = 0; q < 4; q++)
        {
            if (!game.Scored(q, Now, Options)) break;
            var square = game.WinningSquare(q);
            var owner = game.Owners[square];
            winners.Add(new SquaresWinner(q + 1, square, owner, names.GetValueOrDefault(owner, ""), Options.QuarterPoints[q]));
        }
        return winners;
    }

    private SquaresGame NewGame(long number, DateTimeOffset start)
    {
        var rng = new Random();
        var a = rng.Next(Teams.Length);
        var b = (a + 1 + rng.Next(Teams.Length - 1)) % Teams.Length;
        int[] Scores()
        {
            var total = 0;
            return Enumerable.Range(0, 4).Select(_ => total += QuarterScores[rng.Next(QuarterScores.Length)]).ToArray();
        }
        int[] Digits()
        {
            var d = Enumerable.Range(0, 10).ToArray();
            rng.Shuffle(d);
            return d;
        }
        return new SquaresGame
        {
            Number = number, Start = start, TeamA = Teams[a], TeamB = Teams[b], ScoresA = Scores(), ScoresB = Scores(),
            ColumnDigits = Digits(), RowDigits = Digits(), Seed = rng.Next(),
        };
    }

    /// <summary>Makes the regulars' claims whose time has come: spread evenly over the open time, each on a free square.</summary>
    private SquaresGame CatchUpRegulars(SquaresGame game)
    {
        var regulars = _regulars.Value;
        var total = regulars.Length * Options.BotSquares;
        if (total == 0 || game.BotClaims >= total) return game;
        var step = Options.Select / (total + 1);
        var due = (int)Math.Clamp(Math.Floor((Now - game.Start) / step), 0, total);
        if (game.BotClaims >= due) return game;
        return _store.Atomic(() =>
        {
            var fresh = _store.GameById(game.Id)!;
            if (fresh.BotClaims >= due) return fresh;
            var owners = fresh.Owners.ToArray();
            for (var k = fresh.BotClaims; k < due; k++)
            {
                var bot = regulars[k % regulars.Length];
                var free = Enumerable.Range(0, SquaresGame.Squares).Where(i => owners[i] == SquaresGame.Free).ToArray();
                if (free.Length == 0 || owners.Count(o => o == bot) >= SquaresGame.MaxSquaresPerPlayer) continue;
                owners[free[new Random(unchecked(fresh.Seed * 31 + k)).Next(free.Length)]] = bot;
            }
            var caught = fresh with { Owners = owners, BotClaims = due };
            _store.SaveBoard(caught);
            return caught;
        });
    }
}
