/*
 * Plays the matchup betting service over HTTP against a Venue whose clock moves only when a test
 * advances it. Player.LoginAsync obtains a token, BetAsync and BetsAsync send it with their
 * requests, and Pages collects the paged lists for both bets and groups. The tests cover the
 * limits on a bet, the settlement of a group at its close, and the reopening of stored data by a
 * second house. Expected amounts all start from the 5,000 a new player receives.
 */
using System.Net;
using System.Text.Json;
using Velto.House.Tests.Tournament;

namespace Velto.House.Tests.Matchup;

public sealed class MatchupServerTests
{
    // Groups open every 5 minutes and take bets for 10; this start is 1 second into a group, 5 minutes and 1 second into the one before.
    private static readonly DateTimeOffset At = Venue.Start + TimeSpan.FromSeconds(1);

    /// <summary>
    /// The start time defaults to null because At is not a compile-time constant and so can't be a
    /// default value itself.
    /// </summary>
    private static Task<Venue> StartAsync(string folder = "", DateTimeOffset? at = null) => Venue.StartAsync(["matchup"], folder, at ?? At);

    /// <summary>
    /// Holds only a venue and a token, so a test can also build one from a saved token without
    /// logging in again.
    /// </summary>
    private sealed class Player(Venue venue, string token)
    {
        public string Token { get; } = token;

        /// <summary>
        /// Returns the login reply along with the player, since tests read the balance from it. The
        /// device id follows from the name, so two players need different names as well as
        /// different addresses.
        /// </summary>
        public static async Task<(Player player, JsonElement login)> LoginAsync(Venue venue, string email, string name = "Ann")
        {
            using var form = new FormUrlEncodedContent([new("user_id", "device-" + name), new("username", name), new("email", email)]);
            using var resp = await venue.Http.PostAsync(venue.Url("matchup", "/api/player/login/"), form);
            Assert.Equal(HttpStatusCode.OK, resp.StatusCode);
            var json = JsonDocument.Parse(await resp.Content.ReadAsStringAsync()).RootElement.Clone();
            return (new Player(venue, json.GetProperty("access_token").GetString()!), json);
        }

        /// <summary>
        /// Hands back the status code instead of asserting it, so tests can expect refusals. The
        /// body is parsed in either case, which means a refusal must be JSON too.
        /// </summary>
        public async Task<(HttpStatusCode code, JsonElement json)> BetAsync(string matchup, int site, int amount)
        {
            using var req = new HttpRequestMessage(HttpMethod.Post, venue.Url("matchup", "/api/bets/new/"))
            {
                Content = new FormUrlEncodedContent([new("matchup_id", matchup), new("site_id", site.ToString(System.Globalization.CultureInfo.InvariantCulture)), new("wager_amount", amount.ToString(System.Globalization.CultureInfo.InvariantCulture))]),
            };
            req.Headers.TryAddWithoutValidation("Authorization", "QMAT " + Token);
            using var resp = await venue.Http.SendAsync(req);
            return (resp.StatusCode, JsonDocument.Parse(await resp.Content.ReadAsStringAsync()).RootElement.Clone());
        }

        /// <summary>Every page of the player's bets, following "next".</summary>
        public Task<List<JsonElement>> BetsAsync() => Pages(venue, venue.Url("matchup", "/api/bets/").ToString(), "bets", Token);
    }

    /// <summary>
    /// Follows the "next" address until it is empty and returns the items of the pages in the order
    /// served. Without a token the request goes out with no Authorization header, as for the public
    /// group list.
    /// </summary>
    private static async Task<List<JsonElement>> Pages(Venue venue, string first, string key, string? token = null)
    {
        var items = new List<JsonElement>();
        for (var url = first; url.Length > 0;)
        {
            using var req = new HttpRequestMessage(HttpMethod.Get, url);
            if (token is not null) req.Headers.TryAddWithoutValidation("Authorization", "QMAT " + token);
            using var resp = await venue.Http.SendAsync(req);
            Assert.Equal(HttpStatusCode.OK, resp.StatusCode);
            var page = JsonDocument.Parse(await resp.Content.ReadAsStringAsync()).RootElement.Clone();
            items.AddRange(page.GetProperty(key).EnumerateArray());
            url = page.GetProperty("next").GetString()!;
            // The last page must be the one that completes the total: with a count of 30 and 20
            // items read, "next" has to be filled, and at 30 it has to be empty. This also catches
            // a list that ends early or runs on.
            Assert.Equal(items.Count == page.GetProperty("count").GetInt32(), url.Length == 0);
        }
        return items;
    }

    private static Task<List<JsonElement>> GroupsAsync(Venue venue) => Pages(venue, venue.Url("matchup", "/api/matchups/").ToString(), "groups");

    /// <summary>
    /// A group whose close time equals the present moment already counts as closed.
    /// </summary>
    private static IEnumerable<JsonElement> OpenMatchups(List<JsonElement> groups, DateTimeOffset now) =>
        groups.Where(g => DateTimeOffset.Parse(g.GetProperty("close_datetime").GetString()!, System.Globalization.CultureInfo.InvariantCulture) > now)
            .SelectMany(g => g.GetProperty("matchups").EnumerateArray());

    /// <summary>
    /// Reads the balance from the reply to an accepted bet; GetProperty throws if the reply has no
    /// bet in it.
    /// </summary>
    private static int Balance(JsonElement reply) => reply.GetProperty("bet").GetProperty("player").GetProperty("balance").GetInt32();

    [Fact]
    public async Task A_bet_never_exceeds_the_balance_also_when_bets_cross_and_each_matchup_takes_one_bet_per_player()
    {
        await using var venue = await StartAsync();
        var (ann, login) = await Player.LoginAsync(venue, "ann@velto.tv");
        Assert.Equal(5000, login.GetProperty("player").GetProperty("balance").GetInt32());
        // Five minutes on, the first group has closed and two take bets: eight matchups.
        venue.Advance(TimeSpan.FromMinutes(5));
        // The clock now stands 5 minutes and 1 second after Venue.Start. The group opened at the
        // start and the one just opened are still taking bets, with four matchups each.
        var open = OpenMatchups(await GroupsAsync(venue), venue.Clock.Now).ToList();
        Assert.Equal(8, open.Count);
        string Id(int i) => open[i].GetProperty("unique_id").GetString()!;
        int Side(int i) => open[i].GetProperty("site_one").GetProperty("site_id").GetInt32();

        // One more than the balance must be refused without taking anything, because the five bets
        // below still need the full 5,000.
        var (tooMuch, refusal) = await ann.BetAsync(Id(0), Side(0), 5001);
        Assert.Equal(HttpStatusCode.BadRequest, tooMuch);
        Assert.Equal("error", refusal.GetProperty("result").GetString());
        Assert.Contains("balance", refusal.GetProperty("detail").GetString());

        // Six bets of 1,000 at once on six matchups: five fit in 5,000.
        var bets = await Task.WhenAll(Enumerable.Range(0, 6).Select(i => ann.BetAsync(Id(i), Side(i), 1000)));
        Assert.Equal(5, bets.Count(b => b.code == HttpStatusCode.OK));
        // Replies may arrive in any order, so the lowest balance among the accepted bets is the
        // one left after the last of them: 5,000 - 5 × 1,000 = 0.
        Assert.Equal(0, bets.Where(b => b.code == HttpStatusCode.OK).Min(b => Balance(b.json)));
        Assert.Equal(5, (await ann.BetsAsync()).Count);
        // Logging in with the address in capitals must reach the same player; a new account would
        // show 5,000 instead of 0.
        Assert.Equal(0, (await Player.LoginAsync(venue, "ANN@velto.tv")).login.GetProperty("player").GetProperty("balance").GetInt32());

        // Any of the six bets may have been the refused one, so the matchup is taken from a reply
        // that succeeded.
        var placed = bets.First(b => b.code == HttpStatusCode.OK).json.GetProperty("bet").GetProperty("matchup").GetString()!;
        // Ann has nothing left, so this bet would fail on its amount as well. Expecting Conflict
        // rather than BadRequest means the existing bet is what decides the answer.
        Assert.Equal(HttpStatusCode.Conflict, (await ann.BetAsync(placed, Side(0), 1)).code);
        // Bob has placed no bets, so the refusals below come from the unknown site, the unknown
        // matchup and the zero stake, not from his funds.
        var (other, _) = await Player.LoginAsync(venue, "bob@velto.tv", "Bob");
        Assert.Equal(HttpStatusCode.BadRequest, (await other.BetAsync(Id(7), 999, 10)).code);
        Assert.Equal(HttpStatusCode.NotFound, (await other.BetAsync("no-such-matchup", 101, 10)).code);
        Assert.Equal(HttpStatusCode.BadRequest, (await other.BetAsync(Id(7), Side(7), 0)).code);
    }

    [Fact]
    public async Task At_its_close_a_group_names_its_winners_and_pays_the_winning_bets_twice_their_stake()
    {
        await using var venue = await StartAsync();
        var (ann, _) = await Player.LoginAsync(venue, "ann@velto.tv");
        // The group that opened with the house (the one before it closes in five minutes).
        var group = (await GroupsAsync(venue)).Last();
        Assert.Equal(At - TimeSpan.FromSeconds(1), DateTimeOffset.Parse(group.GetProperty("open_datetime").GetString()!, System.Globalization.CultureInfo.InvariantCulture));
        var matchups = group.GetProperty("matchups").EnumerateArray().ToList();
        Assert.Equal("processed", group.GetProperty("state").GetString());
        Assert.All(matchups, m => Assert.Equal("", m.GetProperty("winning_site_id").GetString()));
        // The two spreads of a matchup cancel out, so one site's head start is the other's
        // handicap.
        Assert.All(matchups, m => Assert.Equal(0, m.GetProperty("site_one").GetProperty("point_spread").GetInt32() + m.GetProperty("site_two").GetProperty("point_spread").GetInt32()));
        // 100 on side one of every matchup.
        foreach (var m in matchups) Assert.Equal(HttpStatusCode.OK, (await ann.BetAsync(m.GetProperty("unique_id").GetString()!, m.GetProperty("site_one").GetProperty("site_id").GetInt32(), 100)).code);

        // Moves to 10 minutes and 1 second after the group opened, one second past its close.
        venue.Advance(TimeSpan.FromMinutes(10));
        // Logging in is the first request after the close: the balance it gives is already settled.
        var relogged = (await Player.LoginAsync(venue, "ann@velto.tv")).login.GetProperty("player").GetProperty("balance").GetInt32();
        Assert.Equal(HttpStatusCode.Conflict, (await ann.BetAsync(matchups[0].GetProperty("unique_id").GetString()!, matchups[0].GetProperty("site_one").GetProperty("site_id").GetInt32(), 1)).code);
        // Newer groups have joined the list by now, so the group is found by its id and no longer
        // by its position.
        var settled = (await GroupsAsync(venue)).Single(g => g.GetProperty("unique_id").GetString() == group.GetProperty("unique_id").GetString());
        Assert.Equal("settled", settled.GetProperty("state").GetString());
        var won = 0;
        foreach (var m in settled.GetProperty("matchups").EnumerateArray())
        {
            var (one, two) = (m.GetProperty("site_one"), m.GetProperty("site_two"));
            var scoreOne = one.GetProperty("points_this_week").GetInt32() + one.GetProperty("point_spread").GetInt32();
            var scoreTwo = two.GetProperty("points_this_week").GetInt32() + two.GetProperty("point_spread").GetInt32();
            // On equal scores the second site wins. With 20 points and a spread of -3 against 14
            // and +3, both reach 17 and site two is the winner.
            var winner = scoreOne > scoreTwo ? one : two;
            Assert.Equal(winner.GetProperty("site_id").GetInt32().ToString(System.Globalization.CultureInfo.InvariantCulture), m.GetProperty("winning_site_id").GetString());
            if (scoreOne > scoreTwo) won++;
        }
        var bets = await ann.BetsAsync();
        // Four stakes of 100 leave 4,600, and each win pays back 200. Two wins therefore end at
        // 5,000 and four at 5,400.
        Assert.Equal(5000 - 400 + 200 * won, bets[0].GetProperty("player").GetProperty("balance").GetInt32());
        Assert.Equal(5000 - 400 + 200 * won, relogged);
    }

    [Fact]
    public async Task Players_balances_bets_and_groups_survive_a_restart()
    {
        var folder = Path.Combine(Path.GetTempPath(), "velto-matchup-" + Guid.NewGuid().ToString("N"));
        try
        {
            string token, matchup;
            // The block disposes the first house before the second one opens the same folder,
            // which is what makes this a restart.
            await using (var venue = await StartAsync(folder))
            {
                var (ann, _) = await Player.LoginAsync(venue, "ann@velto.tv");
                var m = OpenMatchups(await GroupsAsync(venue), venue.Clock.Now).First();
                matchup = m.GetProperty("unique_id").GetString()!;
                Assert.Equal(HttpStatusCode.OK, (await ann.BetAsync(matchup, m.GetProperty("site_two").GetProperty("site_id").GetInt32(), 1234)).code);
                token = ann.Token;
            }
            // One minute later the group holding the bet is still open, so its matchup must be
            // listed again under the same id.
            await using (var venue = await StartAsync(folder, At + TimeSpan.FromMinutes(1)))
            {
                // Reuses the old token without a login, so the session has to survive along with
                // the balance and the bet.
                var ann = new Player(venue, token);
                var bet = Assert.Single(await ann.BetsAsync());
                Assert.Equal(matchup, bet.GetProperty("matchup").GetString());
                Assert.Equal(5000 - 1234, bet.GetProperty("player").GetProperty("balance").GetInt32());
                Assert.Contains(OpenMatchups(await GroupsAsync(venue), venue.Clock.Now), m => m.GetProperty("unique_id").GetString() == matchup);
            }
        }
        finally
        {
            // Pooled SQLite connections can keep the database file open after the house is gone,
            // and on Windows an open file would block the deletion.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }
}
