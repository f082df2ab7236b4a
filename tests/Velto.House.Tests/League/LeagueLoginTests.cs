/*
 * Tests the league site the way the app uses it: logging in, reading the profile, home and summary
 * pages by their markup, and fetching rankings and standings as JSON. Each test starts its own
 * `LeagueSite` and talks to it through devices, each with its own session, so a login on one
 * device does not carry over to another. The expected names, ranks and pictures come from the demo
 * accounts, and changing those means changing the assertions here. The last test starts a second
 * site on the first one's folder to check what was stored.
 */
using System.Net;
using Velto.House.League;

namespace Velto.House.Tests.League;

public sealed class LeagueLoginTests
{
    /// <summary>
    /// Picked by position, so the order of `DemoAccounts` matters: the tests need the second
    /// account to be LuckyLiz with a picture of her own, and the first to have the stock picture.
    /// </summary>
    private static readonly DemoAccount Dave = LeagueService.DemoAccounts[0];
    private static readonly DemoAccount Liz = LeagueService.DemoAccounts[1];

    /// <summary>
    /// An unknown email and a wrong password must give the same words, and so must 5,000-character
    /// input, which is to be refused like other wrong credentials and not end in an error.
    /// </summary>
    public static TheoryData<string, string, string?> Refusals => new()
    {
        { Dave.Email, "wrong password", "The email or password is incorrect." },
        { "nobody@velto.tv", LeagueService.DefaultDemoPassword, "The email or password is incorrect." },
        { Dave.Email, "", "Please enter your email and password." },
        { new string('x', 5000) + "@velto.tv", new string('y', 5000), "The email or password is incorrect." },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task Refused_login_sets_no_cookie_and_keeps_the_profile_closed(string email, string password, string? message)
    {
        await using var site = await LeagueSite.StartAsync();
        using var device = site.NewDevice();
        var reply = await device.Login(email, password);
        Assert.False(reply.GetProperty("Status").GetBoolean());
        Assert.Equal([message!], LeagueSite.Messages(reply.GetProperty("ValidationHTML").GetString()!));
        Assert.Empty(device.Cookies.GetCookies(site.Address));
        var profile = await device.Page("/Profile/ProfileView");
        // The app's marker for an open profile is this `div`; the page itself still loads without
        // a login, so its absence is what shows the profile is closed.
        Assert.Null(profile.DocumentNode.SelectSingleNode("//div[@class='tab-pane user-data']"));
    }

    [Fact]
    public async Task Login_opens_the_profile_with_every_field_the_app_reads()
    {
        await using var site = await LeagueSite.StartAsync();
        using var device = site.NewDevice();
        // Logs in with the email in capitals, while the profile below must show it as stored, so
        // case is ignored for the lookup and not written back.
        var reply = await device.Login(Liz.Email.ToUpperInvariant(), LeagueService.DefaultDemoPassword);
        Assert.True(reply.GetProperty("Status").GetBoolean());
        // Checks presence alone, so a property may be null but may not be left out.
        foreach (var key in new[] { "ReturnValue", "ReturnCode", "ReturnName", "Data", "ValidationHTML", "ValidationTitle", "Redirect", "WarningMessage" })
            Assert.True(reply.TryGetProperty(key, out _), key);
        Assert.Single(device.Cookies.GetCookies(site.Address), c => c.Name == LeagueService.SessionCookie && c.HttpOnly);

        var page = await device.Page("/Profile/ProfileView");
        Assert.NotNull(page.DocumentNode.SelectSingleNode("//div[@class='tab-pane user-data']"));
        Assert.Matches("^[0-9]+$", LeagueSite.UserId(page));
        Assert.Equal("LuckyLiz", LeagueSite.Value(page, "//input[@id='txtScreenName']"));
        Assert.Equal("Elizabeth", LeagueSite.Value(page, "//input[@id='txtFirstName']"));
        Assert.Equal("Ann", LeagueSite.Value(page, "//input[@id='txtMiddleName']"));
        Assert.Equal("Lucky", LeagueSite.Value(page, "//input[@id='txtLastName']"));
        Assert.True(DateTime.TryParse(LeagueSite.Value(page, "//input[@id='dpBirthDay']"), System.Globalization.CultureInfo.InvariantCulture, out _));
        // Fourteen characters is the length of a number written like `(612) 555-0100`.
        Assert.Equal(14, LeagueSite.Value(page, "//input[@id='txtPhone']")!.Length);
        Assert.Equal(Liz.Email, LeagueSite.Value(page, "//input[@id='txtEmail']"));
        Assert.Equal("Central Standard Time", LeagueSite.Value(page, "//select[@id='ddlTimeZoneCode']//*[@selected='selected']"));
        Assert.Equal("F", LeagueSite.Value(page, "//input[@type='radio'][@checked]"));
        Assert.False(string.IsNullOrEmpty(LeagueSite.Value(page, "//input[@id='txtMailAddress']")));
        Assert.Equal("Saint Paul", LeagueSite.Value(page, "//input[@id='txtMailAddressCity']"));
        Assert.Equal("MN", LeagueSite.Value(page, "//select[@id='ddlMailAddressStateCode']//*[@selected='selected']"));
        Assert.Equal("55402", LeagueSite.Value(page, "//input[@id='txtMailAddressZipCode']"));

        // The cookie is this device's: another device sees no profile.
        using var other = site.NewDevice();
        Assert.Null((await other.Page("/Profile/ProfileView")).DocumentNode.SelectSingleNode("//div[@class='tab-pane user-data']"));
    }

    [Fact]
    public async Task Home_page_names_the_stock_picture_or_the_members_own_one()
    {
        await using var site = await LeagueSite.StartAsync();
        using var dave = site.NewDevice();
        await dave.Login(Dave.Email, LeagueService.DefaultDemoPassword);
        Assert.Equal("/Content/Images/avatar.png", LeagueSite.AvatarPath(await dave.Http.GetStringAsync("/")));

        using var liz = site.NewDevice();
        await liz.Login(Liz.Email, LeagueService.DefaultDemoPassword);
        var own = LeagueSite.AvatarPath(await liz.Http.GetStringAsync("/"));
        Assert.Equal(Liz.Avatar, own);
        // The stock picture is fetched as well, though this member does not use it, so both kinds
        // of path are shown to serve a real PNG.
        foreach (var path in new[] { own, "/Content/Images/avatar.png" })
        {
            using var picture = await liz.Http.GetAsync(path);
            Assert.Equal("image/png", picture.Content.Headers.ContentType?.MediaType);
            Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], (await picture.Content.ReadAsByteArrayAsync())[..4]);
        }
        // `%2F` stays encoded in the request, so the client does not collapse the dots and the
        // site itself has to answer 404.
        Assert.Equal(HttpStatusCode.NotFound, (await liz.Http.GetAsync("/Content/Avatars/..%2F..%2Fleague.db")).StatusCode);
    }

    [Fact]
    public async Task Summary_rank_and_standings_answer_in_the_forms_the_app_reads()
    {
        await using var site = await LeagueSite.StartAsync();
        using var device = site.NewDevice();
        // Without a login the rank is 0 and not a refusal; the same request after the login gives
        // 2.
        var anonymous = await device.PostForm("/Profile/GetRankings", ("SeasonId", "11"), ("StateWide", "true"));
        Assert.Equal(0, anonymous.GetProperty("UserRanking").GetInt32());

        await device.Login(Liz.Email, LeagueService.DefaultDemoPassword);
        var summary = await device.Http.GetStringAsync("/Profile/Index");
        // Cuts out the screen name in three steps: from `<strong>Name (LuckyLiz)</strong>` the end
        // is cut after the closing bracket, then the start up to the opening one, and `[1..^1]`
        // drops the brackets. A changed layout makes a slice throw or the comparison fail.
        var strong = summary[summary.IndexOf("<strong>", StringComparison.Ordinal)..];
        strong = strong[..(strong.IndexOf(")</strong>", StringComparison.Ordinal) + 1)];
        strong = strong[strong.IndexOf('(')..];
        Assert.Equal("LuckyLiz", strong[1..^1]);
        var regional = summary[summary.IndexOf("Regional Standing", StringComparison.Ordinal)..];
        regional = regional[..regional.IndexOf(" </span>", StringComparison.Ordinal)];
        // The 10 is the length of `standing">`, so the slice starts right after the tag that holds
        // the rank.
        Assert.Equal("2", regional[(regional.IndexOf("standing\">", StringComparison.Ordinal) + 10)..].Trim());
        // The 9 skips `sr-only">`, which leaves the text of the progress bar; the part before its
        // `%` is the number.
        var progress = summary[(summary.IndexOf("sr-only", StringComparison.Ordinal) + 9)..];
        progress = progress[..progress.IndexOf("</span>", StringComparison.Ordinal)];
        Assert.Equal("12", progress[..progress.IndexOf('%')]);
        // The 5 skips `span>` and keeps the word `Level`, so the result reads `Level 7`.
        var level = summary[(summary.IndexOf("span>Level", StringComparison.Ordinal) + 5)..];
        Assert.Equal("Level 7", level[..level.IndexOf("</span>", StringComparison.Ordinal)]);

        var rank = await device.PostForm("/Profile/GetRankings", ("SeasonId", "11"), ("StateWide", "true"));
        Assert.Equal("ok", rank.GetProperty("Status").GetString());
        // Has to agree with the regional standing read from the summary page above.
        Assert.Equal(2, rank.GetProperty("UserRanking").GetInt32());
        Assert.Equal(12, rank.GetProperty("TotalPlayers").GetInt32());

        var list = await device.PostForm("/Profile/PlayerStandingList", ("SeasonId", "11"), ("StateWide", "false"), ("PageIndex", "1"),
            ("PageSize", "10"), ("SortField", "Rank"), ("SortDirection", "ASC"));
        var rows = list.GetProperty("Rows").EnumerateArray().ToArray();
        Assert.Equal(["AceHigh", "LuckyLiz"], rows.Take(2).Select(r => r.GetProperty("ScreenName").GetString()));
        // `Assert.All` passes on an empty list, but the comparison above has already required two
        // rows. The state must be MN although `StateWide` is sent as false.
        Assert.All(rows, r => Assert.Equal("MN", r.GetProperty("State").GetString()));
    }

    [Fact]
    public async Task Accounts_and_password_hashes_survive_a_restart_in_the_data_folder()
    {
        var folder = Directory.CreateTempSubdirectory("league-");
        try
        {
            await using (var first = await LeagueSite.StartAsync(folder.FullName))
            {
                using var d = first.NewDevice();
                Assert.True((await d.Login(Dave.Email, LeagueService.DefaultDemoPassword)).GetProperty("Status").GetBoolean());
            }
            // Read after the first site is disposed, when it no longer writes to the file.
            // Decoding binary data as UTF-8 garbles much of it but leaves ASCII text intact, so a
            // password stored in the clear would be found.
            var raw = await File.ReadAllBytesAsync(Path.Combine(folder.FullName, "league.db"));
            Assert.DoesNotContain(LeagueService.DefaultDemoPassword, System.Text.Encoding.UTF8.GetString(raw));
            await using var second = await LeagueSite.StartAsync(folder.FullName);
            using var again = second.NewDevice();
            Assert.True((await again.Login(Dave.Email, LeagueService.DefaultDemoPassword)).GetProperty("Status").GetBoolean());
        }
        finally
        {
            // `second` is declared inside the `try`, so it is disposed before this runs; what
            // remains is the connection pool, which can still hold `league.db` open.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            folder.Delete(recursive: true);
        }
    }
}
