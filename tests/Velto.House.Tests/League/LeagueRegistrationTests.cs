/*
 * Drives the league site's registration and password pages over HTTP, as the app would. Each test
 * starts its own house through LeagueSite and talks to it with a Device, whose cookies carry the
 * login from one request to the next. GoodForm supplies a valid form, the tests alter fields in
 * it, and Register posts it. Results are read from the JSON status, the message list, the profile
 * page and the house's in-memory mailbox, so a test never sees mail from another test's house.
 */
using Velto.House.League;

namespace Velto.House.Tests.League;

public sealed class LeagueRegistrationTests
{
    /// <summary>A complete, good form as the app builds it.</summary>
    internal static Dictionary<string, string> GoodForm(string email = "new.player@example.com", string screen = "NewPlayer") => new()
    {
        ["RowVersion"] = "", ["UserId"] = "0", ["Login"] = screen, ["FirstName"] = "Jo", ["MiddleName"] = "", ["LastName"] = "Li",
        ["Phone"] = "(612) 555-0199", ["Email"] = email, ["Inactive"] = "false", ["Birthday"] = "1 Jan 1981", ["GenderCode"] = "F",
        ["ScreenName"] = screen, ["MailAddress"] = "1 Main Street", ["MailAddressCity"] = "Minneapolis", ["MailAddressStateCode"] = "MN",
        ["MailAddressZipCode"] = "55401", ["TimeZoneCode"] = "Central Standard Time",
    };

    /// <summary>
    /// PostForm asserts HTTP 200 before it parses the body, so a refused registration must also
    /// answer 200 and report the refusal through Status.
    /// </summary>
    private static async Task<System.Text.Json.JsonElement> Register(LeagueSite.Device device, Dictionary<string, string> form) =>
        await device.PostForm("/Accounts/UserRegistration/SendRegistration", form.Select(f => (f.Key, f.Value)).ToArray());

    /// <summary>
    /// A row changes just the fields it names on top of GoodForm, so no message beyond the expected
    /// ones may come back. ScreenName and Login change together because the form carries one value
    /// in both. The length rows sit on both sides of the limits: 3 and 10 characters pass, 2 and 11
    /// fail. "(612) 555-0" holds seven digits and passes, while "123" is refused.
    /// </summary>
    public static TheoryData<string, string[], string[]> Cases => new()
    {
        // changed fields ("Name=value" pairs), expected messages in order
        { "3 and 10 character screen names pass", ["ScreenName=Abc", "Login=Abc"], [] },
        { "10 characters", ["ScreenName=Abcdefghij", "Login=Abcdefghij"], [] },
        { "seven-digit phone as the field formats it", ["Phone=(612) 555-0"], [] },
        { "2 characters", ["ScreenName=Ab", "Login=Ab"], ["The screen name must be between 3 and 10 characters long."] },
        { "11 characters", ["ScreenName=Abcdefghijk", "Login=Abcdefghijk"], ["The screen name must be between 3 and 10 characters long."] },
        {
            "every failing field, in the app's order",
            ["ScreenName=", "Login=", "FirstName=J", "LastName=L", "Email=nobody", "Phone=123", "MailAddress=", "MailAddressCity=", "MailAddressZipCode=554"],
            [
                "The screen name must be between 3 and 10 characters long.", "First name must be at least 2 characters long.",
                "Last name must be at least 2 characters long.", "The entered Email is invalid.", "The entered phone number is invalid.",
                "Invalid Mailing Address.", "Invalid City.", "Zip Code should be 5 digits.",
            ]
        },
        { "huge field", ["FirstName=" + new string('A', 50_000)], ["First name is too long."] },
        { "unreadable birthday", ["Birthday=31 Feb 1990"], ["The entered birthday is invalid."] },
        { "codes outside the lists", ["GenderCode=X", "MailAddressStateCode=ZZ", "TimeZoneCode=Mars"], ["Please select a gender.", "Please select a state.", "Please select a time zone."] },
        { "taken e-mail", ["Email=DEMO1@velto.tv"], ["An account with this Email already exists."] },
        { "taken screen name", ["ScreenName=demodave", "Login=demodave"], ["This screen name is already taken."] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task Registration_checks_answer_one_list_item_per_problem(string why, string[] changes, string[] expected)
    {
        // The label only tells the cases apart in the test results; the discard marks the
        // parameter as used.
        _ = why;
        await using var site = await LeagueSite.StartAsync();
        using var device = site.NewDevice();
        var form = GoodForm();
        foreach (var c in changes)
        {
            // Splits at the first '=', so "ScreenName=" yields an empty value. A change without
            // '=' would make the index -1 and the slice would throw.
            var eq = c.IndexOf('=');
            form[c[..eq]] = c[(eq + 1)..];
        }
        var reply = await Register(device, form);
        Assert.Equal(expected.Length == 0, reply.GetProperty("Status").GetBoolean());
        // Compares the whole list, so a missing, extra or reordered message fails the test.
        Assert.Equal(expected, LeagueSite.Messages(reply.GetProperty("ValidationHTML").GetString()!));
        // An accepted registration sends one mail; a refused one must send none.
        Assert.Equal(expected.Length == 0 ? 1 : 0, site.Mail.Count);
    }

    [Fact]
    public async Task Registered_player_sets_a_password_from_the_invitation_and_hostile_text_stays_escaped()
    {
        await using var site = await LeagueSite.StartAsync();
        using var device = site.NewDevice();
        // The markup is exactly 10 characters long, so the slice keeps it whole and it just fits
        // the longest screen name allowed. The plus sign and apostrophe in the address test its
        // way through form encoding and the mail.
        var form = GoodForm("o'hara+bar@example.com", "<b>\"&'</b>"[..10]);
        form["FirstName"] = "<script>alert(\"x\")</script>";
        form["LastName"] = "O'Hara & Söhne";
        Assert.True((await Register(device, form)).GetProperty("Status").GetBoolean());
        // The account exists but has no password yet, so a login must fail until the invitation is
        // used.
        Assert.False((await device.Login("o'hara+bar@example.com", "any guess")).GetProperty("Status").GetBoolean());

        var mail = Assert.Single(site.Mail);
        Assert.Equal("o'hara+bar@example.com", mail.To);
        var link = new Uri(mail.Link);
        // ParseQueryString decodes the token and FormUrlEncodedContent encodes it again below, so
        // the raw query text must not be posted instead.
        var token = System.Web.HttpUtility.ParseQueryString(link.Query)["token"]!;
        Assert.Contains("Choose your password", await device.Http.GetStringAsync(link.PathAndQuery));
        // A failed confirmation must not use up the token, because the next post succeeds with the
        // same one.
        var mismatch = await device.Http.PostAsync("/Accounts/ResetPassword/Complete", new FormUrlEncodedContent(new Dictionary<string, string> { ["Token"] = token, ["Password"] = "long enough", ["Confirm"] = "different" }));
        Assert.Contains("do not match", await mismatch.Content.ReadAsStringAsync());
        var set = await device.Http.PostAsync("/Accounts/ResetPassword/Complete", new FormUrlEncodedContent(new Dictionary<string, string> { ["Token"] = token, ["Password"] = "long enough", ["Confirm"] = "long enough" }));
        Assert.Contains("Your password has been set", await set.Content.ReadAsStringAsync());
        // Setting the password spends the link: the address that showed the form above now reports
        // it as used.
        Assert.Contains("expired or was already used", await device.Http.GetStringAsync(link.PathAndQuery));

        Assert.True((await device.Login("o'hara+bar@example.com", "long enough")).GetProperty("Status").GetBoolean());
        // The login above left its cookie in the device, which is what makes this the new player's
        // own profile.
        var raw = await device.Http.GetStringAsync("/Profile/ProfileView");
        Assert.DoesNotContain("<script>alert", raw);
        Assert.DoesNotContain("<b>", raw);
        var page = new HtmlAgilityPack.HtmlDocument();
        page.LoadHtml(raw);
        // HtmlAgilityPack returns attribute values still encoded, so the expected text is the
        // escaped form. The screen name below is decoded first, which leaves the choice of
        // entities open.
        Assert.Equal("&lt;script&gt;alert(&quot;x&quot;)&lt;/script&gt;", LeagueSite.Value(page, "//input[@id='txtFirstName']"));
        Assert.Equal("O'Hara &amp; Söhne", LeagueSite.Value(page, "//input[@id='txtLastName']"));
        Assert.Equal("<b>\"&'</b>"[..10], HtmlAgilityPack.HtmlEntity.DeEntitize(LeagueSite.Value(page, "//input[@id='txtScreenName']")));
        // SelectNodes returns null when nothing matches; the empty fallback turns that into a
        // failed count instead of a null error.
        Assert.Single(page.DocumentNode.SelectNodes("//script") ?? Enumerable.Empty<HtmlAgilityPack.HtmlNode>());
    }

    [Fact]
    public async Task Reset_request_answers_alike_for_members_and_strangers_and_mails_only_members()
    {
        await using var site = await LeagueSite.StartAsync();
        using var device = site.NewDevice();
        async Task<string> Ask(string email) => await (await device.Http.PostAsync("/Accounts/ResetPassword/RequestReset",
            new FormUrlEncodedContent(new Dictionary<string, string> { ["Email"] = email }))).Content.ReadAsStringAsync();
        // The stranger has to ask first: the mailbox can then be checked for being empty before
        // the member's request fills it.
        var stranger = await Ask("stranger@example.com");
        Assert.Empty(site.Mail);
        var member = await Ask(LeagueService.DemoAccounts[3].Email);
        // Identical pages keep the reply from revealing whether an address has an account.
        Assert.Equal(stranger, member);
        Assert.Equal(LeagueService.DemoAccounts[3].Email, Assert.Single(site.Mail).To);
        Assert.Contains("Reset your password", await device.Http.GetStringAsync("/Accounts/ResetPassword/RequestReset"));
    }
}
