/*
 * Serves the matchup bets over HTTP as JSON. Map ties each route to a handler that checks the
 * request, calls the MatchupFloor and wraps the outcome in a wire record with a status code. Login
 * hands out a token; the bets list and bet creation pass through Caller, which turns that token
 * back into a player before anything else is done. The floor settles closed groups inside its own
 * calls, so handlers read balances and season points after those calls to report current numbers.
 * Both lists share Paged for slicing and for the links to neighbouring pages.
 */
using System.Globalization;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Velto.House.Hosting;
using Velto.House.League;
using Velto.House.Tournament;

namespace Velto.House.Matchup;

/// <summary>
/// The matchup bets server (KickoffPicks): the player login that gives a balance and an access
/// token, the paged list of matchup groups, the player's bets (paged) and the creation of a bet,
/// the last two with the header "Authorization: QMAT" + token. Every reply carries "result"
/// ("success" or "error") and "detail" (the reason of a refusal). Options (service "matchup"):
/// group_minutes, open_minutes, matchups, starting_balance, page_size, keep_closed_minutes.
/// </summary>
public sealed class MatchupService : HouseService
{
    public const string LoginPath = "/api/player/login/";
    public const string MatchupListPath = "/api/matchups/";
    public const string PlayerBetsPath = "/api/bets/";
    public const string CreateBetPath = "/api/bets/new/";
    /// <summary>
    /// The trailing space belongs to the prefix: Caller cuts off exactly this length, and a header
    /// without the space is not accepted.
    /// </summary>
    public const string TokenScheme = "QMAT ";

    /// <summary>
    /// Null until Map runs, so stopping a service that was never mapped disposes nothing.
    /// </summary>
    private IMatchupStore? _store;

    public override string Name => "matchup";
    public override int DefaultPort => 7410;

    /// <summary>
    /// The store is asked for by its interface type here and again in Map; keep the two factories
    /// alike, since either may be the one that makes it.
    /// </summary>
    internal static MatchupFloor FloorOf(HouseContext house) => house.Shared(h =>
        new MatchupFloor(MatchupOptions.From(h.Options), h.Clock, h.Shared<IMatchupStore>(c => new SqliteMatchupStore(c.Options.DataFolder))));

#pragma warning disable IDE1006 // wire records: their members are the keys on the wire
    public sealed record PlayerRecord(long id, int balance);
    public sealed record PlayerLoginResponse(string result, PlayerRecord? player, string access_token, string detail);
    public sealed record SiteRecord(string city, string name, int points, int site_id, int point_spread, int points_this_week);
    /// <summary>
    /// winning_site_id is text, so that an undecided matchup can carry "" instead of a number.
    /// </summary>
    public sealed record MatchupRecord(string unique_id, SiteRecord site_one, SiteRecord site_two, string winning_site_id);
    /// <summary>
    /// The start and end times repeat the open and close times; Group fills both pairs from the
    /// same two values.
    /// </summary>
    public sealed record GroupRecord(string unique_id, string start_datetime, string end_datetime, MatchupRecord[] matchups, string state,
        string created_user, string open_datetime, string close_datetime, string detail);
    public sealed record MatchupListResponse(string result, int count, GroupRecord[] groups, string next, string previous, string detail);
    /// <summary>
    /// Ids of venues travel as text here but as numbers in SiteRecord. The delete, matchupGroup,
    /// open and close members are sent as "", because a MatchupBet holds none of them.
    /// </summary>
    public sealed record BetRecord(string unique_id, PlayerRecord player, string created_dttm, string updated_dttm, string delete_dttm, string site_id,
        int amount, string created_user, string matchup, string matchupGroup, string open_dttm, string close_dttm);
    public sealed record PlayersBetsResponse(string result, int count, BetRecord[] bets, string next, string previous, string detail);
    public sealed record CreateBetResponse(string result, BetRecord? bet, string detail);
    public sealed record Refusal(string result, string detail);
#pragma warning restore IDE1006

    public override void Map(WebApplication app, HouseContext house)
    {
        var floor = FloorOf(house);
        _store = house.Shared<IMatchupStore>(c => new SqliteMatchupStore(c.Options.DataFolder));
        app.MapPost(LoginPath, async (HttpContext http) => await RequestPath.WriteAsync(http, await LoginAsync(floor, http)));
        app.MapGet(MatchupListPath, async (HttpContext http) => await RequestPath.WriteAsync(http, List(floor, http)));
        app.MapGet(PlayerBetsPath, async (HttpContext http) => await RequestPath.WriteAsync(http, Bets(floor, http)));
        app.MapPost(CreateBetPath, async (HttpContext http) => await RequestPath.WriteAsync(http, await CreateBetAsync(floor, http)));
        // Any address or method no route takes still gets the JSON refusal, so a client can read
        // "result" and "detail" there too.
        app.MapFallback(async (HttpContext http) => await RequestPath.WriteAsync(http, Refused(404, "Unknown address.")));
    }

    public override ValueTask StopAsync()
    {
        _store?.Dispose();
        return ValueTask.CompletedTask;
    }

    /// <summary>
    /// The status has to be set before the body is written, because writing starts the response and
    /// fixes its status line.
    /// </summary>
    public override Task WriteRefusalAsync(HttpContext http, int statusCode, string reason)
    {
        http.Response.StatusCode = statusCode;
        return http.Response.WriteAsJsonAsync(new Refusal("error", reason));
    }

    /// <summary>
    /// The general refusal, used for lists and unknown addresses. Login and bet creation have their
    /// own No helpers, which keep the members of their success reply (a null player or bet) in a
    /// refusal.
    /// </summary>
    private static HouseReply Refused(int code, string reason) => new(code, new Refusal("error", reason));

    /// <summary>Date and time with the offset, as the app's date reader takes it.</summary>
    internal static string Time(DateTimeOffset t) => t.ToString("yyyy-MM-dd'T'HH:mm:sszzz", CultureInfo.InvariantCulture);

    /// <summary>
    /// Returns a lookup over the form's fields, or null when the content type is not a form, which
    /// callers answer with 415. A missing field reads as "", a repeated one gives its first value,
    /// and values are trimmed, so callers only have to test for emptiness.
    /// </summary>
    private static async Task<Func<string, string>?> FormAsync(HttpContext http)
    {
        if (!http.Request.HasFormContentType) return null;
        var form = await HouseForms.ReadAsync(http);
        return name => (form[name].FirstOrDefault() ?? "").Trim();
    }

    /// <summary>
    /// An empty text passes, so callers that need a value test the length themselves. The limit
    /// counts UTF-16 units, so a character outside the basic plane counts as two.
    /// </summary>
    private static bool Plain(string text, int max) => text.Length <= max && !text.Any(char.IsControl);

    /// <summary>
    /// Checks the fields in order and answers with the first that fails. The user_id may be empty;
    /// email and username may not.
    /// </summary>
    private static async Task<HouseReply> LoginAsync(MatchupFloor floor, HttpContext http)
    {
        static HouseReply No(int code, string reason) => new(code, new PlayerLoginResponse("error", null, "", reason));
        if (await FormAsync(http) is not { } field) return No(415, "Send the login as a form.");
        var email = field("email");
        var username = field("username");
        var device = field("user_id");
        if (email.Length == 0 || !email.Contains('@') || !Plain(email, 254)) return No(400, "email must be an e-mail address.");
        if (username.Length == 0 || !Plain(username, 64)) return No(400, "username must be 1 to 64 characters.");
        if (!Plain(device, 128)) return No(400, "user_id must be at most 128 characters.");
        // Only the hash goes on to the floor and its store. The token itself leaves in this reply
        // and cannot be read back later, so a client that loses it has to log in again.
        var (token, hash) = LeaguePasswords.NewToken();
        var player = floor.Login(email, username, device, hash);
        return HouseReply.Ok(new PlayerLoginResponse("success", new PlayerRecord(player.Id, player.Balance), token, ""));
    }

    /// <summary>
    /// Null covers a missing header, another scheme (compared case-sensitively), an empty token and
    /// one that is unknown or expired; callers answer 401 to them all alike.
    /// </summary>
    private static MatchupPlayer? Caller(MatchupFloor floor, HttpContext http)
    {
        var header = http.Request.Headers.Authorization.FirstOrDefault() ?? "";
        if (!header.StartsWith(TokenScheme, StringComparison.Ordinal)) return null;
        var token = header[TokenScheme.Length..].Trim();
        // The length is bounded before hashing, so an overlong header costs no hash and no query.
        return token.Length is > 0 and <= 200 ? floor.PlayerOf(LeaguePasswords.TokenHash(token)) : null;
    }

    /// <summary>The page asked for (1 when none), or null when the query names no page number.</summary>
    private static int? PageOf(HttpContext http)
    {
        var text = http.Request.Query["page"].FirstOrDefault();
        if (text is null) return 1;
        // NumberStyles.None takes digits only: "2" is page 2, while "", "+2", " 2" and "0" give
        // null and end as a 404.
        return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var page) && page >= 1 ? page : null;
    }

    /// <summary>The address of another page of the same list.</summary>
    private static string PageAddress(HttpContext http, int page) =>
        $"{http.Request.Scheme}://{http.Request.Host}{http.Request.PathBase}{http.Request.Path}?page={page.ToString(CultureInfo.InvariantCulture)}";

    /// <summary>
    /// Null means the page does not exist. The size must be at least 1, which the clamp in
    /// MatchupOptions.From ensures.
    /// </summary>
    private static (T[] items, string next, string previous)? Paged<T>(HttpContext http, IReadOnlyList<T> all, int size)
    {
        if (PageOf(http) is not { } page) return null;
        // Rounds up: 11 items at size 5 give (11 + 4) / 5 = 3 pages, the last with one item. The
        // minimum of 1 lets an empty list answer page 1 with no items instead of a 404.
        var pages = Math.Max(1, (all.Count + size - 1) / size);
        // This also keeps (page - 1) * size below the item count, so a huge page number cannot
        // overflow the product.
        if (page > pages) return null;
        return (all.Skip((page - 1) * size).Take(size).ToArray(),
            page < pages ? PageAddress(http, page + 1) : "",
            page > 1 ? PageAddress(http, page - 1) : "");
    }

    private static HouseReply List(MatchupFloor floor, HttpContext http)
    {
        // Groups settles what has closed, so it must run before SitePoints; the other way round, a
        // group could show as settled beside points that lack its week.
        var groups = floor.Groups();
        var points = floor.SitePoints();
        if (Paged(http, groups, floor.Options.PageSize) is not var (page, next, previous)) return Refused(404, "Invalid page.");
        // The count is that of the whole list, not of this page.
        return HouseReply.Ok(new MatchupListResponse("success", groups.Count, page.Select(g => Group(g, points)).ToArray(), next, previous, ""));
    }

    private static GroupRecord Group(MatchupGroup g, Dictionary<int, int> points)
    {
        SiteRecord Site(MatchupSide side)
        {
            // Every stored side must name a venue of MatchupSites.All, or First throws; dropping a
            // venue that listed groups still use would break the list.
            var site = MatchupSites.All.First(s => s.SiteId == side.SiteId);
            // The season's points come from the store; the starting points stand in only when the
            // venue has no row.
            return new SiteRecord(site.City, site.Name, points.GetValueOrDefault(site.SiteId, site.StartingPoints), site.SiteId, side.PointSpread, side.PointsThisWeek);
        }
        var matchups = g.Matchups.Select(m => new MatchupRecord(m.UniqueId, Site(m.One), Site(m.Two),
            m.WinningSiteId?.ToString(CultureInfo.InvariantCulture) ?? "")).ToArray();
        // A group is "processed" from its opening until it is settled, whether or not it still
        // takes bets.
        return new GroupRecord(g.UniqueId, Time(g.Open), Time(g.Close), matchups, g.Settled ? "settled" : "processed", "house",
            Time(g.Open), Time(g.Close), "");
    }

    /// <summary>
    /// The player passed in must be the bet's owner: id, balance and username are taken from it,
    /// and b.PlayerId is not looked at.
    /// </summary>
    private static BetRecord Bet(MatchupBet b, MatchupPlayer player) => new(
        b.UniqueId, new PlayerRecord(player.Id, player.Balance), Time(b.Created), Time(b.Updated), "",
        b.SiteId.ToString(CultureInfo.InvariantCulture), b.Amount, player.Username, b.MatchupId, "", "", "");

    private static HouseReply Bets(MatchupFloor floor, HttpContext http)
    {
        if (Caller(floor, http) is not { } caller) return Refused(401, "The access token is missing or unknown.");
        var bets = floor.Bets(caller.Id);
        // Reading the bets may just have settled a group and paid this player, so the balance is
        // read again; the record from before would show the old one.
        var player = floor.Player(caller.Id) ?? caller;
        if (Paged(http, bets, floor.Options.PageSize) is not var (page, next, previous)) return Refused(404, "Invalid page.");
        return HouseReply.Ok(new PlayersBetsResponse("success", bets.Count, page.Select(b => Bet(b, player)).ToArray(), next, previous, ""));
    }

    /// <summary>
    /// The token is checked before the form is read, so a caller without one gets 401 whatever the
    /// body holds.
    /// </summary>
    private static async Task<HouseReply> CreateBetAsync(MatchupFloor floor, HttpContext http)
    {
        static HouseReply No(int code, string reason) => new(code, new CreateBetResponse("error", null, reason));
        if (Caller(floor, http) is not { } caller) return No(401, "The access token is missing or unknown.");
        if (await FormAsync(http) is not { } field) return No(415, "Send the bet as a form.");
        var matchup = field("matchup_id");
        // Matchup ids are GUIDs of 32 hex digits, so the limit of 64 leaves room while keeping
        // long texts out of the query.
        if (matchup.Length is 0 or > 64) return No(400, "matchup_id is missing.");
        if (!int.TryParse(field("site_id"), NumberStyles.None, CultureInfo.InvariantCulture, out var site)) return No(400, "site_id must be a number.");
        // Debit subtracts whatever it is given, so an amount below 1 has to stop here: the number
        // style refuses a minus sign and the comparison refuses 0.
        if (!int.TryParse(field("wager_amount"), NumberStyles.None, CultureInfo.InvariantCulture, out var amount) || amount < 1)
            return No(400, "wager_amount must be a whole number of points above 0.");
        var (bet, refusal) = floor.PlaceBet(caller.Id, matchup, site, amount);
        // On success the player is read again to show the balance after the stake: 5000 less a
        // wager of 500 is sent as 4500. The last arm answers OverBalance, and would also catch a
        // BetRefusal added later without its own arm.
        return refusal switch
        {
            BetRefusal.None => HouseReply.Ok(new CreateBetResponse("success", Bet(bet!, floor.Player(caller.Id)!), "")),
            BetRefusal.UnknownMatchup => No(404, "No matchup has that matchup_id."),
            BetRefusal.UnknownSite => No(400, "site_id is neither side of this matchup."),
            BetRefusal.Closed => No(409, "This matchup no longer takes bets."),
            BetRefusal.AlreadyBet => No(409, "You already bet on this matchup."),
            _ => No(400, "The wager is more than your balance."),
        };
    }
}
