/*
 * Serves the league's pages and JSON answers from one set of routes, all registered in Map over a
 * shared account store and mailbox. Login checks the password, puts a random token in a cookie and
 * keeps the token's hash in memory; Member later turns that cookie back into an account.
 * Registration and password reset both end in Invite, which mails a one-time link, and the
 * Complete routes exchange that link for a new password. The demo data is written on the first
 * request that asks for it, not at startup.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Velto.House.Avatars;
using Velto.House.Hosting;

namespace Velto.House.League;

/// <summary>A seeded league member that the demo can log in with.</summary>
public sealed record DemoAccount(string Email, string ScreenName, string FirstName, string LastName, string Avatar, int Points, string City, string StateCode);

/// <summary>
/// The player league's website: login with the site's session cookie, the profile pages the app
/// reads, rankings and standings, registration with its checks, password reset (mail goes to the
/// house's letterbox). Options ("league"): demoAccounts (true), demoPassword, passwordIterations,
/// sessionHours.
/// </summary>
public sealed class LeagueService : HouseService
{
    /// <summary>
    /// Compared as text with the posted SeasonId; another value gets an answer without standings.
    /// </summary>
    public const string SeasonId = "11";
    public const string SessionCookie = "VeltoLeagueSession";

    /// <summary>Password of the demo accounts unless the "demoPassword" option names another.</summary>
    public const string DefaultDemoPassword = "bingo-night";

    /// <summary>Members seeded at start (those with an empty Avatar show the site's stock picture).</summary>
    public static readonly IReadOnlyList<DemoAccount> DemoAccounts =
    [
        new("demo1@velto.tv", "DemoDave", "Dave", "Demo", "", 4250, "Minneapolis", "MN"),
        new("demo2@velto.tv", "LuckyLiz", "Elizabeth", "Lucky", "/Content/Avatars/liz-fox.png", 6120, "Saint Paul", "MN"),
        new("demo3@velto.tv", "NightOwl1234", "Oliver", "Nightingale", "/Content/Avatars/night-owl.png", 3380, "Duluth", "MN"),
        new("demo4@velto.tv", "BingoBob", "Robert", "O'Brien", "", 1975, "Fargo", "ND"),
    ];

    // League regulars on the standings; they have no password and cannot log in.
    private static readonly (string Name, int Points, string State)[] Regulars =
    [
        ("AceHigh", 7340, "MN"), ("QueenBee", 5810, "MN"), ("RollingRon", 5230, "WI"), ("Sparky", 4870, "MN"),
        ("TwoDimes", 3990, "ND"), ("MapleMae", 2760, "MN"), ("Rookie99", 1240, "MN"), ("Jackpot", 880, "IA"),
    ];

    /// <summary>
    /// Without a naming policy the properties go out spelled as in the code, such as "ReturnValue".
    /// The web defaults would turn that into "returnValue".
    /// </summary>
    private static readonly JsonSerializerOptions PlainJson = new() { PropertyNamingPolicy = null };

    /// <summary>
    /// Set by Map and kept so that StopAsync can dispose it; null until Map has run.
    /// </summary>
    private ILeagueStore? _store;
    /// <summary>
    /// Keyed by the hash of the cookie's token, not by the token itself. The entries live in
    /// memory, so a restart logs everybody out even when the accounts are kept on disk.
    /// </summary>
    private readonly ConcurrentDictionary<string, (long Account, DateTimeOffset Expires)> _sessions = new(StringComparer.Ordinal);
    /// <summary>
    /// PNG bytes by picture key, filled by Picture on demand.
    /// </summary>
    private readonly ConcurrentDictionary<string, byte[]> _pictures = new(StringComparer.Ordinal);

    public override string Name => "league";
    public override int DefaultPort => 7404;

    /// <summary>
    /// The property names are the JSON names, so renaming one changes the answer the client
    /// receives.
    /// </summary>
    private sealed record LoginResponse(int ReturnValue, string ReturnCode, string ReturnName, string Data, bool Status, string ValidationHTML, string ValidationTitle, string Redirect, string WarningMessage);

    /// <summary>
    /// A refusal has ReturnValue 1 and Status false, while the success answers below use 0 and
    /// true. The title goes out twice, as ReturnName and as ValidationTitle.
    /// </summary>
    private static LoginResponse Refusal(string title, IEnumerable<string> messages) =>
        new(1, "Error", title, "", false, LeagueRegistration.ValidationHtml(messages), title, "", "");

    public override void Map(WebApplication app, HouseContext house)
    {
        var options = house.Options;
        var log = house.Logging.CreateLogger("league");
        var store = _store = house.Shared<ILeagueStore>(h => new LeagueStore(h.Options.DataFolder));
        var mailbox = house.Shared(h => new LeagueMailbox(h.Options.DataFolder, h.Logging.CreateLogger("league")));
        // Applies to hashes made from now on and to the dummy work for unknown accounts. An
        // existing hash is checked with the count written inside it.
        var iterations = Math.Clamp(options.OptionInt("league", "passwordIterations", 100_000), 1_000, 5_000_000);
        // The limits are 0.01 hours, which is 36 seconds, and 720 hours, which is 30 days.
        var sessionLength = TimeSpan.FromHours(Math.Clamp(options.OptionDouble("league", "sessionHours", 12), 0.01, 24 * 30));
        // Hashing the demo passwords is slow on purpose, so it waits for the first use. The mode
        // lets one thread seed while others asking for the value wait, so two first requests do
        // not both insert.
        var seeded = new Lazy<bool>(() => Seed(store, options, iterations, house.Clock.Now, log), LazyThreadSafetyMode.ExecutionAndPublication);

        // Finds the logged-in account, or null for a missing, overlong, unknown or expired cookie.
        // The account is read from the store anew on each call, so changed points show up without
        // a new login.
        LeagueAccount? Member(HttpContext http)
        {
            _ = seeded.Value;
            var token = http.Request.Cookies[SessionCookie];
            if (string.IsNullOrEmpty(token) || token.Length > 200) return null;
            var key = LeaguePasswords.TokenHash(token);
            if (!_sessions.TryGetValue(key, out var s)) return null;
            // A session ends at the very moment of its expiry, and its entry is removed when it is
            // next presented.
            if (s.Expires <= house.Clock.Now) { _sessions.TryRemove(key, out _); return null; }
            return store.ById(s.Account);
        }

        // Gives a lookup that answers "" for a missing field, or for every field when the request
        // is not a form, so handlers need no null checks. If a field is posted twice, the first
        // value counts.
        static async Task<Func<string, string>> Form(HttpContext http)
        {
            if (!http.Request.HasFormContentType) return _ => "";
            var form = await HouseForms.ReadAsync(http);
            return name => form[name].FirstOrDefault() ?? "";
        }

        IResult Page(string html) => Results.Content(html, "text/html; charset=utf-8");
        IResult Json(object value) => Results.Json(value, PlainJson);

        app.MapGet("/", (HttpContext http) =>
        {
            // Must come before Standings: Member triggers the seeding, and the first visitor would
            // otherwise see an empty table.
            var me = Member(http);
            return Page(LeaguePages.Home(me, store.Standings().Take(5).ToList()));
        });

        app.MapGet("/Accounts/Login", () => Page(LeaguePages.Login(null)));

        app.MapPost("/Accounts/Login/Login", async (HttpContext http) =>
        {
            _ = seeded.Value;
            var field = await Form(http);
            var login = field("Login").Trim();
            var password = field("Password");
            if (login.Length == 0 || password.Length == 0)
                return Json(Refusal("Login", ["Please enter your email and password."]));
            // Overlong input skips the store and leaves the account null, which Verify treats like
            // an unknown member.
            var account = login.Length <= 254 && password.Length <= 256 ? store.ByEmail(login) : null;
            // Verify still runs when there is no account, to spend the same kind of work. It
            // returns false for a null hash, so past this point the account is not null. Members
            // who have not yet chosen a password are refused here too.
            if (!LeaguePasswords.Verify(password.Length <= 256 ? password : "", account?.PasswordHash, iterations))
            {
                log.LogInformation("league :: refused a login");
                return Json(Refusal("Login", ["The email or password is incorrect."]));
            }
            var (token, hash) = LeaguePasswords.NewToken();
            // Expired sessions are otherwise removed just when their cookie comes back, so
            // abandoned ones pile up. The sweep starts above 10,000 entries to spare ordinary
            // logins a full scan.
            if (_sessions.Count > 10_000)
                foreach (var old in _sessions.Where(x => x.Value.Expires <= house.Clock.Now).ToArray()) _sessions.TryRemove(old.Key, out _);
            // The expiry is fixed at login; using the site does not extend it.
            _sessions[hash] = (account!.Id, house.Clock.Now + sessionLength);
            // The cookie has no expiry of its own, so the browser drops it with its session, while
            // the server's entry sets the real limit. HttpOnly keeps page scripts from reading it.
            http.Response.Cookies.Append(SessionCookie, token, new CookieOptions { HttpOnly = true, SameSite = SameSiteMode.Lax, Path = "/", IsEssential = true });
            log.LogInformation("league :: member {Id} logged in", account.Id);
            return Json(new LoginResponse(0, "Success", "Login", "", true, "", "", "/", ""));
        });

        app.MapMethods("/Accounts/Logout", ["GET", "POST"], (HttpContext http) =>
        {
            var token = http.Request.Cookies[SessionCookie];
            // Removing the server's entry is what ends the session; deleting the cookie alone
            // would leave the token valid until it expires.
            if (!string.IsNullOrEmpty(token)) _sessions.TryRemove(LeaguePasswords.TokenHash(token), out _);
            http.Response.Cookies.Delete(SessionCookie);
            return Results.Redirect("/");
        });

        app.MapGet("/Profile/ProfileView", (HttpContext http) =>
            Member(http) is { } me ? Page(LeaguePages.ProfileView(me)) : Results.Redirect("/Accounts/Login"));

        app.MapGet("/Profile/Index", (HttpContext http) =>
        {
            if (Member(http) is not { } me) return Results.Redirect("/Accounts/Login");
            var all = store.Standings();
            var regional = all.Where(a => a.StateCode == me.StateCode).ToList();
            // Standings come sorted by points, so the position in the filtered list plus one is
            // the rank within the member's state.
            var rank = regional.FindIndex(a => a.Id == me.Id) + 1;
            // Integer arithmetic splits the points into a step and the progress within it: 4250
            // points give 4250 / 1000 + 1 = 5 and 250 / 10 = 25. The last value stays between 0
            // and 99 for points that are not negative.
            return Page(LeaguePages.Summary(me, rank, me.Points / 1000 + 1, me.Points % 1000 / 10));
        });

        app.MapPost("/Profile/GetRankings", async (HttpContext http) =>
        {
            var field = await Form(http);
            var all = store.Standings();
            if (Member(http) is not { } me) return Json(new { WarningMessage = "Please log in to see your ranking.", Status = "error", UserRanking = 0, TotalPlayers = all.Count });
            if (field("SeasonId") != SeasonId) return Json(new { WarningMessage = "There are no standings for that season.", Status = "ok", UserRanking = 0, TotalPlayers = 0 });
            // The word "false" in any case narrows the pool to the member's own state. A missing
            // or different value ranks against everybody.
            var pool = field("StateWide").Equals("false", StringComparison.OrdinalIgnoreCase) ? all.Where(a => a.StateCode == me.StateCode).ToList() : all;
            return Json(new { WarningMessage = "", Status = "ok", UserRanking = pool.FindIndex(a => a.Id == me.Id) + 1, TotalPlayers = pool.Count });
        });

        app.MapPost("/Profile/PlayerStandingList", async (HttpContext http) =>
        {
            var field = await Form(http);
            var me = Member(http);
            // NumberStyles.None takes plain digits, so "-1", " 2" and an empty field fall back to
            // page 1, while "0" parses and is raised to 1.
            var pageIndex = int.TryParse(field("PageIndex"), NumberStyles.None, CultureInfo.InvariantCulture, out var pi) ? Math.Clamp(pi, 1, 10_000) : 1;
            // Falls back to 10 rows, and 500 becomes 100. With both limits the largest skip is
            // 9,999 * 100 = 999,900, well within an int.
            var pageSize = int.TryParse(field("PageSize"), NumberStyles.None, CultureInfo.InvariantCulture, out var ps) ? Math.Clamp(ps, 1, 100) : 10;
            var all = store.Standings();
            // Without a login there is no state to filter by, so a visitor gets the full table.
            // This also guarantees that me is set wherever the filter below uses it.
            var stateWide = !field("StateWide").Equals("false", StringComparison.OrdinalIgnoreCase) || me is null;
            // Ranks are given while the list is still in points order, so a row keeps its rank
            // however it is sorted afterwards.
            var ranked = (stateWide ? all : all.Where(a => a.StateCode == me!.StateCode)).Select((a, i) => new { Rank = i + 1, a.ScreenName, a.Points, State = a.StateCode });
            ranked = field("SortField") switch
            {
                "ScreenName" => ranked.OrderBy(r => r.ScreenName, StringComparer.OrdinalIgnoreCase),
                "Points" => ranked.OrderBy(r => r.Points),
                _ => ranked.OrderBy(r => r.Rank),
            };
            var rows = ranked.ToList();
            // Reverses the whole sorted list before paging, so rows with equal keys swap their
            // order as well.
            if (field("SortDirection").Equals("DESC", StringComparison.OrdinalIgnoreCase)) rows.Reverse();
            // For another season the answer has Status "error", no rows and a total of 0.
            // TotalRows counts the rows before paging: with 12 rows and a page size of 10, page 2
            // holds 2 rows, and page 3 is empty.
            return Json(new
            {
                Status = field("SeasonId") == SeasonId ? "ok" : "error",
                SeasonId = field("SeasonId") == SeasonId ? SeasonId : "",
                PageIndex = pageIndex, PageSize = pageSize, TotalRows = field("SeasonId") == SeasonId ? rows.Count : 0,
                Rows = field("SeasonId") == SeasonId ? rows.Skip((pageIndex - 1) * pageSize).Take(pageSize).ToList() : [],
            });
        });

        app.MapPost("/Accounts/UserRegistration/SendRegistration", async (HttpContext http) =>
        {
            // Seeding first makes the demo members' emails and screen names count as taken.
            _ = seeded.Value;
            var field = await Form(http);
            var (problems, account) = LeagueRegistration.Check(field, house.Clock.Now);
            // The account is null when the form has problems, so the store is asked about a valid
            // form and not otherwise.
            if (account is not null && store.ByEmail(account.Email) is not null) problems.Add("An account with this Email already exists.");
            if (account is not null && store.ByScreenName(account.ScreenName) is not null) problems.Add("This screen name is already taken.");
            LeagueAccount? created = null;
            if (problems.Count == 0)
            {
                created = store.Create(account! with { Points = 0 });
                // Another request may have taken the email since the lookup above. The store then
                // inserts nothing and returns null, which is reported with the same text.
                if (created is null) problems.Add("An account with this Email already exists.");
            }
            if (problems.Count > 0) return Json(Refusal("Registration", problems));
            // The new account has no password hash yet, so the mailed link is the way to a first
            // login.
            Invite(http, store, mailbox, created!, house.Clock.Now, "Welcome to the Velto Player League",
                $"Hello {created!.FirstName},\n\nthank you for registering as {created.ScreenName}. Choose your password here to complete your account:");
            log.LogInformation("league :: registered member {Id}", created.Id);
            return Json(new LoginResponse(0, "Success", "Registration", "", true, "", "", "", ""));
        });

        app.MapGet("/Accounts/ResetPassword/RequestReset", () => Page(LeaguePages.RequestReset(null)));
        app.MapPost("/Accounts/ResetPassword/RequestReset", async (HttpContext http) =>
        {
            _ = seeded.Value;
            var field = await Form(http);
            var email = field("Email").Trim();
            if (email.Length is > 0 and <= 254 && store.ByEmail(email) is { } account)
                Invite(http, store, mailbox, account, house.Clock.Now, "Reset your Velto Player League password",
                    $"Hello {account.FirstName},\n\nsomebody asked to reset the password of your league account. If it was you, choose a new one here:");
            // The same answer either way, so the page does not tell who is a member.
            return Page(LeaguePages.RequestReset("If an account exists for that e-mail, a link to choose a new password has been sent to it."));
        });

        // Opening the link just checks the token and does not use it up, so reloading the page or
        // a mail program's preview does no harm.
        app.MapGet("/Accounts/ResetPassword/Complete", (string? token) =>
            !string.IsNullOrEmpty(token) && token.Length <= 200 && store.TokenAccount(LeaguePasswords.TokenHash(token), house.Clock.Now) is not null
                ? Page(LeaguePages.ChoosePassword(token, null))
                : Page(LeaguePages.Message("Link expired", "This link has expired or was already used.")));
        app.MapPost("/Accounts/ResetPassword/Complete", async (HttpContext http) =>
        {
            var field = await Form(http);
            var token = field("Token");
            // The token is checked again because it may have expired or been used while the form
            // was open.
            var id = token.Length is > 0 and <= 200 ? store.TokenAccount(LeaguePasswords.TokenHash(token), house.Clock.Now) : null;
            if (id is null) return Page(LeaguePages.Message("Link expired", "This link has expired or was already used."));
            var password = field("Password");
            // Both refusals show the form again with the same token, which stays valid for another
            // try.
            if (password.Length is < 8 or > 128) return Page(LeaguePages.ChoosePassword(token, "The password must be between 8 and 128 characters long."));
            if (password != field("Confirm")) return Page(LeaguePages.ChoosePassword(token, "The two passwords do not match."));
            store.SetPassword(id.Value, LeaguePasswords.Hash(password, iterations));
            // Drops all tokens of the account, so older links die with the one just used. The
            // sessions go next, which logs out every browser that was signed in under the old
            // password.
            store.DropTokens(id.Value);
            foreach (var s in _sessions.Where(s => s.Value.Account == id.Value).ToArray()) _sessions.TryRemove(s.Key, out _);
            log.LogInformation("league :: member {Id} chose a new password", id.Value);
            return Page(LeaguePages.Message("Password set", "Your password has been set. You can log in now."));
        });

        app.MapGet(LeaguePages.StockAvatar, () => Results.Bytes(Picture("avatar", "stock-face"), "image/png"));
        // Pictures are painted from the name in the address, so no image files are needed. A name
        // that does not parse, or one that asks for JPEG, gets a 404.
        app.MapGet("/Content/Avatars/{file}", (string file) =>
            AvatarService.Parse(file) is { } p && !p.Jpeg
                ? Results.Bytes(Picture(p.Name, p.Name), "image/png")
                : Results.NotFound());
    }

    /// <summary>
    /// Two requests may render the same picture at once; TryAdd then keeps the first copy. Once
    /// about 1024 pictures are held, further ones are painted on each request, which stops varied
    /// names from filling the memory.
    /// </summary>
    private byte[] Picture(string key, string name)
    {
        if (_pictures.TryGetValue(key, out var bytes)) return bytes;
        bytes = AvatarPainter.Render(name, jpeg: false);
        if (_pictures.Count < 1024) _pictures.TryAdd(key, bytes);
        return bytes;
    }

    private static void Invite(HttpContext http, ILeagueStore store, LeagueMailbox mailbox, LeagueAccount account, DateTimeOffset now, string subject, string text)
    {
        // The store gets the hash and the mail gets the token. The hash is saved before the mail
        // goes out, so the link works as soon as it arrives. The token's URL-safe alphabet lets it
        // stand in the query unescaped.
        var (token, hash) = LeaguePasswords.NewToken();
        // The mail text below names the same 24 hours; change both together.
        store.AddToken(hash, account.Id, "password", now.AddHours(24));
        var link = $"{http.Request.Scheme}://{http.Request.Host}/Accounts/ResetPassword/Complete?token={token}";
        mailbox.Send(new LeagueMail(account.Email, subject, text + "\n" + link + "\n\nThe link works for 24 hours.", link, now));
    }

    private static bool Seed(ILeagueStore store, HouseOptions options, int iterations, DateTimeOffset now, ILogger log)
    {
        // Switching off demoAccounts leaves out the regulars as well, so the league starts empty.
        if (!options.OptionBool("league", "demoAccounts", true)) return true;
        var password = options.Option("league", "demoPassword") ?? DefaultDemoPassword;
        var i = 0;
        foreach (var d in DemoAccounts)
        {
            // Counted before the skip below, so the values derived from i belong to an account's
            // place in the list, whichever accounts exist already.
            i++;
            // Existing accounts are left alone, so a password changed by its member survives a
            // restart. For the same reason a new demoPassword does not reach accounts that are
            // already stored.
            if (store.ByEmail(d.Email) is not null) continue;
            // The details come from i: the first account gets birthday 1979-03-11, 111 Main Street
            // and zip 55401. The birthday pattern gives valid dates up to i = 7; an eighth account
            // would get the month "010".
            store.Create(new LeagueAccount
            {
                Email = d.Email, PasswordHash = LeaguePasswords.Hash(password, iterations), ScreenName = d.ScreenName,
                FirstName = d.FirstName, LastName = d.LastName, MiddleName = i == 2 ? "Ann" : "",
                Birthday = $"{1975 + i * 4}-0{i + 2}-1{i}", Phone = $"(612) 555-01{i:00}", TimeZoneCode = "Central Standard Time",
                GenderCode = i % 2 == 0 ? "F" : "M", MailAddress = $"{100 + i * 11} Main Street", City = d.City, StateCode = d.StateCode,
                Zip = d.StateCode == "ND" ? "58102" : "5540" + i, Avatar = d.Avatar, Points = d.Points, MemberSince = now.AddDays(-90 * i),
            });
        }
        foreach (var (name, points, state) in Regulars)
        {
            // Derived from the name, so it is the same on each start and the lookup below finds
            // regulars added earlier.
            var email = name.ToLowerInvariant() + "@regulars.velto.tv";
            if (store.ByEmail(email) is not null) continue;
            store.Create(new LeagueAccount { Email = email, ScreenName = name, StateCode = state, Points = points, MemberSince = now.AddDays(-200), FirstName = name, LastName = "Regular" });
        }
        log.LogInformation("league :: demo accounts ready");
        // The value carries no meaning; Lazy needs a result, and callers discard it.
        return true;
    }

    public override ValueTask StopAsync()
    {
        _store?.Dispose();
        return ValueTask.CompletedTask;
    }
}
