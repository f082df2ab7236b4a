/*
 * Checks KVXClient through its public calls, with the rig's league site supplying the replies.
 * Most tests change a page or reply on the site, start one call inside app.Do, run enough frames
 * for the answers to arrive, and then compare the client's fields, the recorded requests and the
 * log. Login outcomes are read from the log line written when the login screen is told the result,
 * so they cover the callback as well as the parsing. Registration and the browser opener use small
 * recording classes in place of the real receivers.
 */
using Velto.App.Account;
using Velto.App.Core;
using Velto.Engine;

namespace Velto.App.Tests.Account;

public class KVXClientTests
{
    /// <summary>Runs a league login on its own and returns what the login screen was told.</summary>
    private static bool? LeagueLogin(AccountRig r, string mail = LeagueSite.Email, string pass = LeagueSite.Password)
    {
        // Calls the client directly instead of pressing the button, so the screen's own checks and
        // later steps before or around the league login stay out of the way.
        r.app.Do(() => r.kvx.Login(mail, pass, r.login));
        r.app.RunFrames(10);
        // The whole log is searched and True is looked for first, so use this once per rig. If
        // neither line appears within the ten frames the result is null, which fails Assert.True
        // and Assert.False alike; a login that hangs therefore never passes as a refusal.
        return r.app.Lines("KVXLoginComplete :: True").Any() ? true : r.app.Lines("KVXLoginComplete :: False").Any() ? false : null;
    }

    /// <summary>
    /// The default page names the player AnnTheGreat1, and the client keeps the first ten
    /// characters, AnnTheGrea. The picture's site-relative path is joined to the league address,
    /// and as it is not the stock picture no random avatar is asked for.
    /// </summary>
    [Fact]
    public void A_login_posts_the_form_reads_the_profile_and_keeps_the_players_own_avatar()
    {
        using var r = new AccountRig();
        Assert.True(LeagueLogin(r));

        var post = Assert.Single(r.site.logins);
        Assert.Equal(Velto.Engine.HttpMethod.PostForm, post.method);
        // Compares names and order, so an extra, missing or moved form field fails.
        Assert.Equal(new[] { "Login", "Password" }, post.form.Select(f => f.Key));
        Assert.Equal("AnnTheGrea", r.kvx.screenName);
        Assert.Equal(AccountRig.League + "/Content/Images/ann.png", r.kvx.avatarPath);
        Assert.Equal(0, r.Requests("get_random_avatar"));

        var u = r.kvx.kvxUserData!;
        // Shows the decoding as well as the mapping: the escaped ampersand comes back as a plain
        // one, the empty middle name stays empty instead of null, and lists yield the value of the
        // selected option, not its caption.
        Assert.Equal(
            new[] { "1001", "AnnTheGrea", "Ann & Co", "", "O'Lee", "555-0100", LeagueSite.Email, "Central Standard Time", "F", "1 Main St", "Detroit", "MI", "48201" },
            new[] { u.userID, u.screenName, u.firstName, u.middleName, u.lastName, u.phone, u.email, u.timezone, u.genderCode, u.mailAddress, u.city, u.state, u.zipcode });
        // The date is read month first: 03/07/1990 gives Mar and day 7 without its leading zero,
        // while the text itself is kept as it came.
        Assert.Equal(("03/07/1990", "Mar", "7", "1990"), (u.birthday!.birthday, u.birthday.month, u.birthday.day, u.birthday.year));
    }

    /// <summary>
    /// The home page shows the very path the client knows as the stock picture, and that match sets
    /// off the single extra request.
    /// </summary>
    [Fact]
    public void The_sites_stock_picture_is_replaced_by_one_random_stock_avatar()
    {
        using var r = new AccountRig();
        r.site.home = LeagueSite.HomePage(KVXClient.StockAvatarPath);
        Assert.True(LeagueLogin(r));
        Assert.Equal(1, r.Requests("get_random_avatar"));
        Assert.Equal("default/fox.png", r.kvx.avatarPath);
        Assert.Single(r.app.Lines("Setting random avatar: default/fox.png"));
    }

    /// <summary>
    /// The initializer sets the reply after the rig is built, which is early enough because the
    /// avatar is asked for only during the login. The unusable name is dropped without failing the
    /// login, and the picture falls back to the site's own address.
    /// </summary>
    [Fact]
    public void An_unusable_random_avatar_keeps_the_sites_picture()
    {
        using var r = new AccountRig { randomAvatar = "../../etc/passwd" };
        r.site.home = LeagueSite.HomePage(KVXClient.StockAvatarPath);
        Assert.True(LeagueLogin(r));
        Assert.Equal(AccountRig.League + KVXClient.StockAvatarPath, r.kvx.avatarPath);
    }

    [Fact]
    public void A_refused_login_shows_the_sites_messages_in_order_and_reports_failure()
    {
        using var r = new AccountRig();
        Assert.False(LeagueLogin(r, pass: "wrong"));
        // The default refusal carries two list items, and the label is left holding the second.
        Assert.Equal("Please try again.", r.status.text);
        Assert.Single(r.app.Lines("Error Logging in"));
        // A refusal has to stop the sequence before the profile is requested.
        Assert.Equal(0, r.Requests("ProfileView"));
        Assert.Null(r.kvx.kvxUserData);
    }

    /// <summary>
    /// An item's text runs up to the first closing tag of any kind, so the opening b tag stays in
    /// the result and its end cuts the text. An item that is never closed runs to the end of the
    /// input, and input without items gives an empty array, not null.
    /// </summary>
    [Theory]
    [InlineData("<ul>\n<li>First</li>\r\n<li>Second <b>x</b></li></ul>", new[] { "First", "Second <b>x" })]
    [InlineData("no list at all", new string[0])]
    [InlineData("", new string[0])]
    [InlineData("<li>Open item", new[] { "Open item" })]
    public void Messages_are_the_texts_of_the_list_items(string html, string[] expected) =>
        Assert.Equal(expected, KVXClient.ExtractMessages(html));

    /// <summary>
    /// Each row pairs a label with a change to an otherwise working site, applied after the rig is
    /// built. The two huge rows are well-formed and would succeed if shorter: the padding alone is
    /// MaxReplyLength characters, so the total is over the limit. In the rows for the home page the
    /// profile is still good, which checks that a late failure leaves no user data behind.
    /// </summary>
    public static TheoryData<string, Action<LeagueSite>> brokenSites => new()
    {
        { "unreachable site", s => s.loginOverride = FakeReply.unreachable },
        { "empty login reply", s => s.loginOverride = "" },
        { "login reply is HTML", s => s.loginOverride = "<html><body>Server Error</body></html>" },
        { "login reply nested deeply", s => s.loginOverride = new string('[', 5000) + new string(']', 5000) },
        { "login reply huge", s => s.loginOverride = "{\"Status\":true,\"Data\":\"" + new string('x', KVXClient.MaxReplyLength) + "\"}" },
        { "profile without the user-data pane", s => s.profile = LeagueSite.ProfilePage(userData: false) },
        { "profile whose script has no id", s => s.profile = LeagueSite.ProfilePage(script: "var nothing = 1;") },
        { "profile empty", s => s.profile = "" },
        { "profile nested deeply", s => s.profile = "<div class=\"tab-pane user-data\">" + string.Concat(Enumerable.Repeat("<div>", 100_000)) },
        { "profile huge", s => s.profile = LeagueSite.ProfilePage() + new string(' ', KVXClient.MaxReplyLength) },
        { "profile full of scripts", s => s.profile = string.Concat(Enumerable.Repeat("<script>alert(': ')</script>", 2000)) + LeagueSite.ProfilePage() },
        { "home page without the player corner", s => s.home = "<html><body><img src=\"/x.png\" alt=\"x\" /></body></html>" },
        { "home page without an image", s => s.home = "<div class=\"logged-user__container\"><div class=\"logged-user__welcome-container\"></div></div>" },
    };

    /// <summary>
    /// The label is there to name the case in the test run and is not used in the body.
    /// </summary>
    [Theory]
    [MemberData(nameof(brokenSites))]
    public void A_site_that_is_broken_or_hostile_ends_the_login_with_a_failure_and_a_log_line(string _, Action<LeagueSite> breakIt)
    {
        using var r = new AccountRig();
        breakIt(r.site);
        // Taken after the rig has started, so a line logged during start-up cannot pass for the
        // report of this failure.
        var logged = r.app.headless.lines.Count;
        Assert.False(LeagueLogin(r));
        Assert.Null(r.kvx.kvxUserData);
        // Stays an empty string, not null, and no name from a half-finished login may remain.
        Assert.Equal("", r.kvx.screenName);
        Assert.Contains(r.app.headless.lines.Skip(logged), l => l.Contains("KVXClient ::") || l.Contains("ERROR GETTING USER KVX PROFILE"));
    }

    /// <summary>
    /// Only the birthday is lost here. Unlike the broken pages above, the login still succeeds, so
    /// code that uses the profile has to accept a null birthday.
    /// </summary>
    [Fact]
    public void An_unreadable_birthday_leaves_the_profile_without_one()
    {
        using var r = new AccountRig();
        r.site.profile = LeagueSite.ProfilePage(birthday: "the day after");
        Assert.True(LeagueLogin(r));
        Assert.Null(r.kvx.kvxUserData!.birthday);
        Assert.Single(r.app.Lines("ERROR PARSING BIRTHDAY"));
    }

    [Fact]
    public void A_fake_login_sends_nothing_and_succeeds_after_one_second_with_the_password_as_name()
    {
        using var r = new AccountRig();
        r.kvx.fakeLogin = true;
        var before = r.app.http.requests.Count;
        r.app.Do(() => r.kvx.Login("x@y.test", "Tester", r.login));
        // The two runs straddle the delay: nothing may be reported at 0.9 seconds, and the result
        // must be there at 1.1.
        r.app.RunFor(0.9);
        Assert.Empty(r.app.Lines("KVXLoginComplete"));
        r.app.RunFor(0.2);
        Assert.Single(r.app.Lines("KVXLoginComplete :: True"));
        Assert.Equal(("Tester", KVXClient.StockAvatarPath), (r.kvx.screenName, r.kvx.avatarPath));
        Assert.Equal(before, r.app.http.requests.Count(q => !q.url.StartsWith(AccountRig.Promo, StringComparison.Ordinal)));
    }

    private sealed class Registration : IRegistrationScreen
    {
        /// <summary>
        /// Stays null until the client calls back, so a registration that never answers makes the
        /// join in the test throw instead of matching the empty expectation.
        /// </summary>
        public List<string>? messages;
        public bool success;
        public void KVXRegistrationComplete(bool ok, List<string> m) => (success, messages) = (ok, m);
    }

    /// <summary>
    /// The expected text is the list of messages joined with a bar. Success gives the client's own
    /// sentence with the address filled in, a refusal gives the site's list items in order, and an
    /// unreachable site gives no messages at all.
    /// </summary>
    [Theory]
    [InlineData("{\"Status\":true}", "Your registration has been successfully sent. An invitation email has been sent to new@venue.test for you to complete the process.")]
    [InlineData("{\"Status\":false,\"ValidationHTML\":\"<ul><li>Screen name taken</li><li>Zip code missing</li></ul>\"}", "Screen name taken|Zip code missing")]
    [InlineData("", "")]
    public void A_registration_hands_its_messages_to_the_form(string reply, string expected)
    {
        using var r = new AccountRig();
        // The empty string stands for no answer from the site here, not for an empty reply.
        r.app.http.Route(AccountRig.League + KVXClient.RegistrationPath, reply.Length == 0 ? FakeReply.unreachable : reply);
        var screen = new Registration();
        var form = new WebForm();
        form.AddField("Email", "new@venue.test");
        r.app.Do(() => r.kvx.Register("new@venue.test", form, screen));
        r.app.RunFrames(3);
        Assert.Equal(expected, string.Join('|', screen.messages!));
        // Only the successful reply contains the word true, so the expected flag can be read from
        // the reply text.
        Assert.Equal(reply.Contains("true"), screen.success);
        Assert.Equal("new@venue.test", r.app.http.requests.Last(q => q.url.EndsWith(KVXClient.RegistrationPath)).FormValue("Email"));
    }

    /// <summary>
    /// The three requests start together and are answered in the frames that follow, while
    /// ParseProfileSummary works at once on the HTML it is given. The name is taken from between
    /// the brackets and cut to ten characters; the standing loses its trailing space, and 40%
    /// Complete is reduced to 40.
    /// </summary>
    [Fact]
    public void The_queries_read_name_rank_and_summary()
    {
        using var r = new AccountRig();
        r.app.http.Route(AccountRig.League + "/Profile/Index", "<p><strong>Player (AnnTheGreat1)</strong></p>");
        r.app.http.Route(AccountRig.League + "/Profile/GetRankings", "{\"WarningMessage\":\"\",\"Status\":\"ok\",\"UserRanking\":42,\"TotalPlayers\":900}");
        // The list is empty because only the posted form is checked for this query.
        r.app.http.Route(AccountRig.League + KVXClient.StandingListPath, "[]");
        string? named = null;
        r.app.Do(() =>
        {
            r.kvx.GetDisplayName(n => named = n);
            r.kvx.GetKVXRank();
            r.kvx.GetPlayerStandingList();
            r.kvx.ParseProfileSummary("""
                <p><span class="member-since">Member Since Jan 2026</span></p>
                <p><span class="regional">Regional Standing <span class="standing">17 </span></span></p>
                <p><span>Level 3</span></p>
                <div class="progress"><span class="sr-only">40% Complete</span></div>
                """);
        });
        r.app.RunFrames(3);
        Assert.Equal("AnnTheGrea", named);
        Assert.Equal(42, r.kvx.statewideStanding);
        Assert.Equal(("Member Since Jan 2026", "17", "40", "Level 3"), (r.kvx.memberSince, r.kvx.regionalStanding, r.kvx.progress, r.kvx.level));
        var standings = r.app.http.requests.Last(q => q.url.EndsWith(KVXClient.StandingListPath));
        Assert.Equal(new[] { "SeasonId", "StateWide", "PageIndex", "PageSize", "SortField", "SortDirection" }, standings.form.Select(f => f.Key));
    }

    [Fact]
    public void An_unreadable_rank_changes_nothing()
    {
        using var r = new AccountRig();
        // A value other than zero shows that the old rank is kept, not reset, when the reply is
        // not JSON.
        r.kvx.statewideStanding = 5;
        r.app.http.Route(AccountRig.League + "/Profile/GetRankings", "<html>login first</html>");
        r.app.Do(r.kvx.GetKVXRank);
        r.app.RunFrames(3);
        Assert.Equal(5, r.kvx.statewideStanding);
    }

    private sealed class Opener : IUrlOpener
    {
        public readonly List<string> opened = new();
        /// <summary>
        /// Returning true tells the caller that the page was opened.
        /// </summary>
        public bool Open(string url) { opened.Add(url); return true; }
    }

    /// <summary>
    /// Needs no league site, so it builds a bare app, passing the opener in through the settings
    /// callback.
    /// </summary>
    [Fact]
    public void Forgot_password_opens_the_reset_page_in_the_browser()
    {
        var opener = new Opener();
        using var app = new Core.TestApp(s => s.urls = opener);
        var kvx = app.Add<KVXClient>(KVXClient.ObjectName, k => k.passwordResetPath = "http://league.test/Accounts/ResetPassword/RequestReset");
        app.Do(kvx.ForgotPassword);
        Assert.Equal(new[] { "http://league.test/Accounts/ResetPassword/RequestReset" }, opener.opened);
    }

    [Fact]
    public void The_password_never_reaches_the_log()
    {
        using var r = new AccountRig();
        r.kvx.coreComms.DEBUG = 10;
        // The login must succeed first, so that the password has gone through the whole sequence
        // before the log is searched.
        Assert.True(LeagueLogin(r));
        Assert.DoesNotContain(r.app.headless.lines, l => l.Contains(LeagueSite.Password));
    }
}
