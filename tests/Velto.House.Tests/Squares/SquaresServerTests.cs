/*
 * Tests the squares game over HTTP against a venue whose clock the tests move by hand. A save
 * sends the whole board, and the server works out from it which squares the player claims or
 * releases, so many tests turn on boards that were read before someone else changed them. Game
 * phases follow from the clock alone: GameStart picks a moment just inside a claiming period, and
 * Advance carries the same venue on to play, scores and the next game. SquaresPlayerClient keeps
 * each player's cookies and id apart.
 */
using System.Net;
using System.Text.Json;
using Velto.House.Squares;
using Velto.House.Tests.Tournament;

namespace Velto.House.Tests.Squares;

public sealed class SquaresServerTests
{
    // The default cycle: 3 minutes of claims, a quarter every 2 minutes, the final shown 3 minutes.
    private static readonly TimeSpan Cycle = TimeSpan.FromMinutes(14);

    /// <summary>One second into a game's claiming time.</summary>
    private static DateTimeOffset GameStart(int cyclesAfter = 1)
    {
        // Games start at whole multiples of the cycle since the Unix epoch. The integer division
        // drops the part of the cycle already gone: a start at 1,000,000 ms with a cycle of
        // 840,000 ms gives 1, plus one cycle is 2, so the game begins at 1,680,000 ms and the
        // result is 1,681,000 ms. The extra second keeps later jumps of whole minutes just past a
        // phase change.
        var ms = (long)Cycle.TotalMilliseconds;
        return DateTimeOffset.FromUnixTimeMilliseconds((Venue.Start.ToUnixTimeMilliseconds() / ms + cyclesAfter) * ms) + TimeSpan.FromSeconds(1);
    }

    /// <summary>
    /// Runs only the squares service, with no bots unless asked for, so that tests counting owned
    /// squares see just their own players' claims.
    /// </summary>
    private static Task<Venue> StartAsync(string folder = "", DateTimeOffset? at = null, int bots = 0) =>
        Venue.StartAsync(["squares"], folder, at ?? GameStart(), ("squares", "bots", bots.ToString(System.Globalization.CultureInfo.InvariantCulture)));

    private static int[] Ints(JsonElement e) => e.EnumerateArray().Select(x => x.GetInt32()).ToArray();

    [Fact]
    public async Task Two_players_asking_for_one_square_at_once_get_it_once_and_the_loser_hears_it_is_taken()
    {
        await using var venue = await StartAsync();
        var players = await Task.WhenAll(Enumerable.Range(0, 8).Select(i => new SquaresPlayerClient(venue).ConnectAsync($"p{i}@velto.tv", $"P{i}")));
        var board = (await players[0].BoardAsync()).GetProperty("iBoardID").GetInt32();
        // All boards are read before the first save, so each player still sees square 42 as free.
        // Every read returns its own array, so setting one entry leaves the others' boards alone.
        var boards = await Task.WhenAll(players.Select(p => p.OwnersAsync()));

        // Every player saves the board it read, with square 42 as its own, all at the same moment.
        var saves = await Task.WhenAll(players.Select((p, i) => { boards[i][42] = p.Id; return p.SaveAsync(board, boards[i]); }));

        Assert.All(saves, s => Assert.Equal(HttpStatusCode.OK, s.code));
        var winners = saves.Where(s => Ints(s.json.GetProperty("claimed")).SequenceEqual(new[] { 42 })).ToList();
        Assert.Single(winners);
        // Eight players asked and one won, so seven replies must list 42 as taken. Losing is no
        // HTTP error: all eight saves answer 200.
        Assert.Equal(7, saves.Count(s => Ints(s.json.GetProperty("taken")).SequenceEqual(new[] { 42 })));
        var owners = await players[0].OwnersAsync();
        Assert.Contains(owners[42], players.Select(p => p.Id));
        Assert.Single(owners, o => o != SquaresGame.Free);
        foreach (var p in players) p.Dispose();
    }

    [Fact]
    public async Task A_player_holds_at_most_five_squares_even_when_saves_cross_and_a_stale_board_frees_nobody_else()
    {
        await using var venue = await StartAsync();
        using var ann = await new SquaresPlayerClient(venue).ConnectAsync("ann@velto.tv", "Ann");
        using var bob = await new SquaresPlayerClient(venue).ConnectAsync("bob@velto.tv", "Bob");
        var board = (await ann.BoardAsync()).GetProperty("iBoardID").GetInt32();

        // Seven squares are asked for in one save; the first five in board order are granted and 6
        // and 7 come back as over the limit.
        var (_, seven) = await ann.ClaimAsync(board, 1, 2, 3, 4, 5, 6, 7);
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, Ints(seven.GetProperty("claimed")));
        Assert.Equal(new[] { 6, 7 }, Ints(seven.GetProperty("over_limit")));

        // Releasing one makes room for one; two saves sent together cannot take her past five.
        var stale = await bob.OwnersAsync();
        // Leaving out a square one owns is how it is released: index 1 is set to Free while 2 to 5
        // stay hers.
        var released = (await ann.OwnersAsync()).Select((o, i) => i == 1 ? SquaresGame.Free : o).ToArray();
        Assert.Equal(new[] { 1 }, Ints((await ann.SaveAsync(board, released)).json.GetProperty("released")));
        // She holds four squares, and both calls may read the board before either saves. Whichever
        // save lands first, she must end with five, so only the count is checked and not which
        // square she got.
        await Task.WhenAll(ann.ClaimAsync(board, 10), ann.ClaimAsync(board, 11));
        var owners = await ann.OwnersAsync();
        Assert.Equal(5, owners.Count(o => o == ann.Id));
        Assert.Equal(SquaresGame.Free, owners[1]);

        // Bob's board was read before all this: saving it takes his square and leaves Ann's alone.
        stale[50] = bob.Id;
        // The stale board still shows Ann on square 1 and lacks her latest claim. Neither
        // difference may count as a claim or release by Bob; only his own square 50 does.
        var (_, bobs) = await bob.SaveAsync(board, stale);
        Assert.Equal(new[] { 50 }, Ints(bobs.GetProperty("claimed")));
        Assert.Empty(Ints(bobs.GetProperty("released")));
        Assert.Equal(5, (await ann.OwnersAsync()).Count(o => o == ann.Id));
    }

    /// <summary>
    /// Starting one second in, the jumps land at 3:01 (claims closed), 5:01, 7:01, 9:01 and 11:01
    /// (one more quarter scored each time) and 14:01, which is one second into the next game.
    /// </summary>
    [Fact]
    public async Task The_schedule_shows_the_digits_after_the_claims_then_one_quarter_after_another_with_its_winner()
    {
        await using var venue = await StartAsync();
        using var ann = await new SquaresPlayerClient(venue).ConnectAsync("ann@velto.tv", "Ann");
        var board = (await ann.BoardAsync()).GetProperty("iBoardID").GetInt32();
        // Ann holds a whole row of five and the other half of the board is free: every quarter has a square.
        await ann.ClaimAsync(board, 0, 1, 2, 3, 4);

        var game = await ann.GameAsync();
        Assert.Equal("SELECT", game.GetProperty("strStatus").GetString());
        Assert.Equal(-1, game.GetProperty("iFirstQuarterScoreA").GetInt32());
        Assert.Equal("[]", (await ann.BoardAsync()).GetProperty("strVerticalDigits").GetString());
        Assert.Equal("Halftime", await new HttpClient().GetStringAsync(venue.Url("squares", "/GridBlitz/getLabels.php?strLabel=Quarter2")));

        venue.Advance(TimeSpan.FromMinutes(3));
        Assert.Equal("PLAYING", (await ann.GameAsync()).GetProperty("strStatus").GetString());
        // Once play has begun a claim is refused with 409 Conflict.
        Assert.Equal(409, (int)(await ann.ClaimAsync(board, 9)).code);
        var info = await ann.BoardAsync();
        var rows = JsonSerializer.Deserialize<int[]>(info.GetProperty("strVerticalDigits").GetString()!)!;
        var columns = JsonSerializer.Deserialize<int[]>(info.GetProperty("strHorizontalDigits").GetString()!)!;
        // Each axis must hold every digit from 0 to 9 once; the lookup of the winning square
        // depends on it, as a missing digit would give index -1.
        Assert.Equal(Enumerable.Range(0, 10), rows.Order());
        Assert.Equal(Enumerable.Range(0, 10), columns.Order());
        Assert.Empty((await ann.GetAsync($"winners.php?iBoardID={board}")).EnumerateArray());

        string[] a = ["iFirstQuarterScoreA", "iHalfScoreA", "iThirdQuarterScoreA", "iFinalScoreA"];
        string[] b = ["iFirstQuarterScoreB", "iHalfScoreB", "iThirdQuarterScoreB", "iFinalScoreB"];
        for (var q = 0; q < 4; q++)
        {
            venue.Advance(TimeSpan.FromMinutes(2));
            game = await ann.GameAsync();
            var (scoreA, scoreB) = (game.GetProperty(a[q]).GetInt32(), game.GetProperty(b[q]).GetInt32());
            Assert.True(scoreA >= 0 && scoreB >= 0, $"quarter {q + 1} is scored");
            if (q < 3) Assert.Equal(-1, game.GetProperty(a[q + 1]).GetInt32());
            var winner = (await ann.GetAsync($"winners.php?iBoardID={board}")).EnumerateArray().Last();
            // The last digit of each score picks a row and a column. With scores 17 and 13, 7 at
            // row index 0 and 3 at column index 4, the square is 0 * 10 + 4 = 4, which is Ann's. A
            // square from 5 up has no owner, so its winner has an empty name.
            var square = Array.IndexOf(rows, scoreA % 10) * 10 + Array.IndexOf(columns, scoreB % 10);
            Assert.Equal(square, winner.GetProperty("Square").GetInt32());
            Assert.Equal(square < 5 ? "Ann" : "", winner.GetProperty("ScreenName").GetString());
        }
        Assert.Equal("FINAL", game.GetProperty("strStatus").GetString());

        // The next game brings a fresh board.
        venue.Advance(TimeSpan.FromMinutes(3));
        Assert.Equal("SELECT", (await ann.GameAsync()).GetProperty("strStatus").GetString());
        Assert.NotEqual(board, (await ann.BoardAsync()).GetProperty("iBoardID").GetInt32());
    }

    [Fact]
    public async Task The_regulars_claim_their_squares_over_the_claiming_time_and_are_listed_as_players()
    {
        // Taking the second off again starts the venue exactly on the game's boundary, before
        // either bot has claimed anything.
        await using var venue = await StartAsync(bots: 2, at: GameStart() - TimeSpan.FromSeconds(1));
        using var ann = await new SquaresPlayerClient(venue).ConnectAsync("ann@velto.tv", "Ann");
        Assert.All(await ann.OwnersAsync(), o => Assert.Equal(SquaresGame.Free, o));
        venue.Advance(TimeSpan.FromMinutes(1.5));
        var half = (await ann.OwnersAsync()).Count(o => o != SquaresGame.Free);
        // Two bots end with six squares between them. Halfway through the claiming time about half
        // should be taken, and the range leaves room for uneven timing.
        Assert.InRange(half, 2, 4);
        venue.Advance(TimeSpan.FromMinutes(1.5));
        var board = await ann.BoardAsync();
        Assert.Equal(6, JsonSerializer.Deserialize<int[]>(board.GetProperty("strBoard").GetString()!)!.Count(o => o != SquaresGame.Free));
        var names = (await ann.GetAsync($"getOtherPlayersInfo.php?iBoardID={board.GetProperty("iBoardID").GetInt32()}")).EnumerateArray()
            .Select(p => p.GetProperty("strScreenName").GetString()).ToList();
        Assert.Equal(new[] { "GridironGus", "TouchdownTina" }, names);
    }

    [Fact]
    public async Task Players_their_sessions_and_their_squares_survive_a_restart()
    {
        var folder = Path.Combine(Path.GetTempPath(), "velto-squares-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The app keeps its cookies for the run, across a restart of the house.
            var cookies = new CookieContainer();
            int id, board;
            await using (var venue = await StartAsync(folder))
            {
                using var ann = await new SquaresPlayerClient(venue, cookies).ConnectAsync("ann@velto.tv", "Ann");
                board = (await ann.BoardAsync()).GetProperty("iBoardID").GetInt32();
                await ann.ClaimAsync(board, 7, 8);
                id = ann.Id;
            }
            // Thirty seconds into the same game, so the board is still the one Ann claimed on and
            // still takes claims.
            await using (var venue = await StartAsync(folder, GameStart() + TimeSpan.FromSeconds(30)))
            {
                // ConnectAsync is not called here: the id is set by hand and the old cookies must
                // be enough for the restarted server to accept her save.
                using var ann = new SquaresPlayerClient(venue, cookies) { Id = id };
                Assert.Equal(new[] { 7, 8 }, (await ann.OwnersAsync()).Select((o, i) => (o, i)).Where(x => x.o == id).Select(x => x.i));
                var (code, saved) = await ann.ClaimAsync(board, 9);
                Assert.Equal(HttpStatusCode.OK, code);
                Assert.Equal(new[] { 9 }, Ints(saved.GetProperty("claimed")));
                // A fresh cookie jar leaves only the email to recognise her by, and its different
                // letter case must still lead to the same id.
                using var again = new SquaresPlayerClient(venue);
                Assert.Equal(id, (await again.ConnectAsync("ANN@velto.tv", "Ann")).Id);
            }
        }
        finally
        {
            // Pooled SQLite connections can keep the database file open, which would make deleting
            // the folder fail on Windows.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }
}
