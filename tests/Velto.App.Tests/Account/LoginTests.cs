/*
 * Plays logins through fake league, venue and realtime servers and checks what the player sees,
 * what the session keeps and what is logged. Nearly every test builds its own AccountRig, whose
 * optional callback seeds saved data before the login reads it, then sets replies or faults, calls
 * Press and lets simulated time pass with Run or RunFor. Faults have to be in place before Press,
 * because the login starts there. Assertions then read the status line, the buttons, the session
 * data and the recorded requests. The identity check test builds a TestApp by hand instead,
 * because it has to choose the random seed.
 */
using System.Numerics;
using Velto.App.Account;
using Velto.App.Art;
using Velto.App.Core;
using Velto.Engine;

namespace Velto.App.Tests.Account;

public class LoginTests
{
    /// <summary>
    /// The status text without dots. Each finished step adds one dot, so W + "....." is a completed
    /// login and W + "." one that is held in its second step.
    /// </summary>
    private const string W = Login.WorkingText;

    [Fact]
    public void A_login_shows_one_more_dot_per_step_and_writes_the_session_in_order()
    {
        using var r = new AccountRig();
        var writes = new List<(string kvx, string avatarPath, string device, string user, string avatar)>();
        // The tuple copies the five values at the moment of each change; keeping r.data itself
        // would show the final values in every entry. Subscribing before Press catches the writes
        // of the whole login.
        r.app.Do(() => SessionData.OnAfterChange += () => writes.Add((r.data.kvxUsername, r.data.avatarPath, r.data.deviceID, r.data.userID, r.data.avatar)));
        r.Press();
        r.Run(20);

        // Comparing the whole list makes a skipped, repeated or swapped step fail, which a look at
        // the final text alone would miss.
        Assert.Equal(new[] { W, W + ".", W + "..", W + "...", W + "....", W + "....." }, r.statusLines);
        // kvxUsername, avatarPath, deviceID, userID, avatar — one value more at each write.
        var avatar = AccountRig.League + "/Content/Images/ann.png";
        // Single also proves that the login created exactly one realtime account, whose id is then
        // expected as the saved device id.
        var device = r.realtime.byCustomId.Values.Single().id;
        // Earlier changes, such as storing the typed login and password, may come first, so the
        // last five are compared. The avatar is already filled in the first row, so its final
        // write changes nothing visible and the fourth and fifth rows are equal.
        Assert.Equal(new[]
        {
            ("AnnTheGrea", "", "", "", avatar),
            ("AnnTheGrea", avatar, "", "", avatar),
            ("AnnTheGrea", avatar, device, "", avatar),
            ("AnnTheGrea", avatar, device, "AnnTheGrea", avatar),
            ("AnnTheGrea", avatar, device, "AnnTheGrea", avatar),
        }, writes.TakeLast(5));
        // The typed credentials are kept in the session too, which is what later fills the inputs
        // at the next start.
        Assert.Equal((LeagueSite.Email, LeagueSite.Password), r.app.Do(() => (r.data.login, r.data.password)));
        Assert.True(r.login.kvxLoggedIn && r.login.realtimeLoggedIn);
        // The event name is what follows "event=" in the address. UnescapeDataString leaves a plus
        // sign as it is, so Replace turns it into the space it stands for in a query.
        Assert.Equal(new[] { "Login Pressed", "Login Complete" },
            r.app.http.requests.Where(q => q.url.StartsWith(AccountRig.Events)).Select(q => Uri.UnescapeDataString(q.url.Split("event=")[1]).Replace('+', ' ')));
        // An empty main scene leaves the player here, with the session fully written.
        Assert.False(r.loginButton.gameObject.activeSelf);
        Assert.False(r.login.destroyed);
    }

    [Fact]
    public void The_jurisdiction_parameters_are_fetched_again_for_the_typed_user()
    {
        using var r = new AccountRig();
        r.Press();
        r.Run(20);
        // The parameters may already have been fetched without a user, so the last body is the one
        // that must carry the typed e-mail.
        var fetches = r.app.http.requests.Where(q => q.url.Contains("getparameters")).Select(q => q.bodyText).ToList();
        Assert.Equal("{\"username\":\"" + LeagueSite.Email + "\"}", fetches.Last());
        Assert.Equal(LeagueSite.Email, r.jurisdiction.username);
    }

    /// <summary>
    /// Twelve characters is the longest id that is kept: the 12-character row survives, while the
    /// empty one and the 36-character GUID are replaced. A replacement has 8 + 1 + 3 = 12
    /// characters, so it passes the same limit at the next login.
    /// </summary>
    [Theory]
    [InlineData("", 12)]
    [InlineData("6f1c2a9e-5b3d-4e21-9c8a-0d7e6f5a4b3c", 12)]
    [InlineData("abc123", 6)]
    [InlineData("123456789012", 12)]
    public void Without_realtime_a_missing_or_long_device_id_is_replaced_by_a_new_short_one(string saved, int length)
    {
        // The callback seeds the saved id during construction; the initializer sets bypassRealtime
        // afterwards, still ahead of Press.
        using var r = new AccountRig(rig => rig.data.deviceID = saved) { bypassRealtime = true };
        r.Press();
        r.Run(20);
        Assert.Equal(length, r.data.deviceID.Length);
        if (saved.Length is > 0 and <= 12) Assert.Equal(saved, r.data.deviceID);
        else Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{3}$", r.data.deviceID);
        // Bypassing means that no authentication is sent at all, yet the login still walks through
        // all five dots.
        Assert.Equal(0, r.realtime.Count("AuthenticateCustomAsync"));
        Assert.Equal(W + ".....", r.status.text);
    }

    /// <summary>
    /// Each row leads to its own log line: false leaves no saved id, true saves one that differs
    /// from the account's. Both must end with the realtime user id.
    /// </summary>
    [Theory]
    [InlineData(false, "No saved deviceID. Setting new deviceID")]
    [InlineData(true, "Restored deviceID, but it was for someone else.. Need to set the new one")]
    public void With_realtime_the_realtime_user_id_becomes_the_device_id(bool savedOther, string line)
    {
        using var r = new AccountRig(rig => { if (savedOther) rig.data.deviceID = "someone-else"; });
        r.Press();
        r.Run(20);
        Assert.Equal(r.manager.session!.UserId, r.data.deviceID);
        Assert.Single(r.app.Lines(line));
    }

    [Fact]
    public void A_saved_device_id_that_matches_the_realtime_account_stays()
    {
        // The fake account has to be filed under the custom id the login sends, or the login would
        // get a different account and replace the saved id. That id is the MD5 of the league user
        // id, written by BitConverter as upper-case hex pairs joined by hyphens, 47 characters for
        // 16 bytes.
        var customId = BitConverter.ToString(System.Security.Cryptography.MD5.HashData(System.Text.Encoding.ASCII.GetBytes(LeagueSite.UserId)));
        Realtime.FakeRealtimeServer.Account? account = null;
        using var r = new AccountRig(rig =>
        {
            // Account and saved id are made to match before the login runs. The variable is
            // declared outside the callback so that the assertions can reach it.
            account = rig.realtime.Add(customId, "AnnTheGrea");
            rig.data.deviceID = account.id;
        });
        r.Press();
        r.Run(20);
        Assert.Equal(account!.id, r.data.deviceID);
        // Both messages about replacing the id contain "deviceID", so finding none shows that
        // neither branch ran.
        Assert.Empty(r.app.Lines("deviceID"));
        Assert.Equal(1, r.realtime.Count("AuthenticateCustomAsync"));
    }

    [Fact]
    public void Empty_inputs_show_a_message_and_send_nothing()
    {
        using var r = new AccountRig();
        // Building the rig may already have sent requests, so the count is compared with this one
        // and not with zero.
        var before = r.app.http.requests.Count;
        r.Press(pass: "");
        r.Run(5);
        Assert.Equal(Login.EmptyInputText, r.status.text);
        Assert.Equal(before, r.app.http.requests.Count);
        Assert.True(r.loginButton.gameObject.activeSelf);
    }

    [Fact]
    public void A_refused_league_login_brings_both_buttons_back_and_stops_the_logo()
    {
        using var r = new AccountRig();
        // Half a second of latency leaves a window to look into: at 0.2 s the reply is still under
        // way and the logo turns, at 0.8 s the refusal has been handled.
        r.app.http.latency = 0.5;
        r.Press(pass: "wrong");
        r.app.RunFor(0.2);
        Assert.True(r.login.canRotate);
        Assert.NotEqual(Quaternion.Identity, r.logo.localRotation);
        r.app.RunFor(0.6);
        Assert.True(r.loginButton.gameObject.activeSelf);
        Assert.True(r.registrationButton.gameObject.activeSelf);
        Assert.False(r.login.canRotate);
        // Stopping also sets the logo upright again; it does not freeze at the angle it had
        // reached.
        Assert.Equal(Quaternion.Identity, r.logo.localRotation);
        // The site's last message stays on the status line.
        Assert.Equal("Please try again.", r.status.text);
    }

    [Fact]
    public void A_refused_realtime_login_brings_only_the_login_button_back_and_says_why()
    {
        using var r = new AccountRig();
        // The league login succeeds here and the failure comes one stage later, which is why the
        // outcome differs from a league refusal.
        r.realtime.authFailure = new Nakama.ApiResponseException(401, "Server key invalid", 16);
        r.Press();
        r.Run(20);
        Assert.True(r.loginButton.gameObject.activeSelf);
        // After a league refusal both buttons return; here the registration button stays hidden.
        Assert.False(r.registrationButton.gameObject.activeSelf);
        Assert.Equal("The chat server refused the login.", r.status.text);
        // The name is not written when realtime refuses, so a failed login does not leave a
        // session that looks logged in.
        Assert.Equal("", r.data.kvxUsername);
        Assert.Single(r.app.Lines("ERROR LOGGING IN"));
        Assert.Single(r.app.Lines("the realtime server refused the authentication: 401"));
    }

    /// <summary>
    /// The first column picks a case in the test's switch. A name without a case would set no
    /// fault, and the login would then succeed and fail the assertions.
    /// </summary>
    public static TheoryData<string, LoginFailure> leagueFailures => new()
    {
        { "house down", LoginFailure.LeagueUnreachable },
        { "garbage login reply", LoginFailure.LeagueError },
        { "profile not the player's", LoginFailure.LeagueNotKept },
        { "profile without a user id", LoginFailure.LeagueError },
        { "home page down", LoginFailure.LeagueUnreachable },
    };

    [Theory, MemberData(nameof(leagueFailures))]
    public void A_failed_league_login_says_what_failed_as_an_error_until_the_player_types(string fault, LoginFailure expected)
    {
        using var r = new AccountRig();
        // The faults hit different stages: the login request, the profile page read after it, and
        // the home page. A profile page without the player's data means the league did not keep
        // the login, while one without a user id counts as an error in the reply.
        switch (fault)
        {
            case "house down": r.site.loginOverride = FakeReply.unreachable; break;
            case "garbage login reply": r.site.loginOverride = "<html><body>Service Unavailable</body></html>"; break;
            case "profile not the player's": r.site.profile = LeagueSite.ProfilePage(userData: false); break;
            case "profile without a user id": r.site.profile = LeagueSite.ProfilePage(script: "var other = 1;"); break;
            case "home page down": r.app.http.Route(AccountRig.League, FakeReply.unreachable); break;
        }
        r.Press();
        // Checked before any time is run, so the waiting state has to appear within the press
        // itself.
        Assert.True(r.app.Do(() => r.waiting.activeSelf));
        r.Run(20);

        Assert.Equal(LoginFailureText.Of(expected), r.status.text);
        Assert.Equal(Palette.Error, r.status.color);
        Assert.True(r.loginButton.gameObject.activeSelf);
        Assert.False(r.app.Do(() => r.waiting.activeSelf));
        Assert.False(r.login.canRotate);

        // The added letter makes the text differ from what Press typed, so the field reports a
        // change. That change clears both the message and showingError.
        r.app.Do(() => r.email.text = LeagueSite.Email + "x");
        Assert.Equal("", r.status.text);
        Assert.False(r.login.showingError);
    }

    /// <summary>
    /// The kind of exception decides the row: status 401 is a refusal, another status a server
    /// error, a transport exception means unreachable, and a NullReferenceException counts as a
    /// reply the client could not read. The last column is the part of the log line that tells them
    /// apart.
    /// </summary>
    public static TheoryData<string, LoginFailure, string> realtimeFailures => new()
    {
        { "refused", LoginFailure.ChatRefused, "refused the authentication: 401" },
        { "server error", LoginFailure.ChatError, "answered the authentication with an error: 500" },
        { "down", LoginFailure.ChatUnreachable, "cannot be reached for the authentication: HttpRequestException" },
        { "garbage", LoginFailure.ChatError, "the realtime client failed on the server's reply to the authentication: NullReferenceException" },
        { "socket", LoginFailure.ChatUnreachable, "cannot be reached for the socket connection: WebSocketException" },
    };

    [Theory, MemberData(nameof(realtimeFailures))]
    public void A_failed_realtime_login_says_what_failed_and_logs_it_for_what_it_is(string fault, LoginFailure expected, string logged)
    {
        using var r = new AccountRig();
        switch (fault)
        {
            case "refused": r.realtime.authFailure = new Nakama.ApiResponseException(401, "Server key invalid", 16); break;
            case "server error": r.realtime.authFailure = new Nakama.ApiResponseException(500, "oops", 13); break;
            case "down": r.realtime.authFailure = new HttpRequestException(FakeReply.UnreachableText); break;
            case "garbage": r.realtime.authFailure = new NullReferenceException(); break;
            // Authentication passes in this case and the failure comes from opening the socket, so
            // the log names the socket connection.
            case "socket": r.realtime.connectFailure = new System.Net.WebSockets.WebSocketException("refused"); break;
        }
        r.Press();
        r.Run(20);
        Assert.Equal(LoginFailureText.Of(expected), r.status.text);
        Assert.Equal(Palette.Error, r.status.color);
        Assert.Single(r.app.Lines(logged));
        // A refusal may be logged for the 401 row alone; an outage logged that way would send a
        // maintainer looking at credentials.
        if (fault != "refused") Assert.Empty(r.app.Lines("realtime server refused"));
    }

    [Fact]
    public void A_garbage_reply_to_the_realtime_authentication_is_logged_as_unreadable_not_as_a_refusal()
    {
        using var r = new AccountRig();
        // The library's own client over the host's transport, against a server that answers nonsense.
        r.manager.client = new Nakama.Client("http", "rt.test", 7350, "key", new Velto.App.Realtime.EngineHttpAdapter(r.app.host), autoRefreshSession: false);
        // Valid JSON without the fields the client looks for, so the failure arises inside the
        // client while it handles the reply and not in the transport.
        r.app.http.Route("http://rt.test:7350/", "{\"nonsense\":true}");
        r.Press();
        // The button's return marks the end of the failed login, so the wait is for that event,
        // with 600 as its limit.
        r.app.RunUntil(() => r.loginButton.gameObject.activeSelf, 600, "the login button back");
        Assert.Equal(LoginFailureText.Of(LoginFailure.ChatError), r.status.text);
        Assert.Single(r.app.Lines("the realtime client failed on the server's reply to the authentication: NullReferenceException"));
        Assert.Empty(r.app.Lines("realtime server refused"));
    }

    [Fact]
    public void A_venue_server_that_stops_answering_after_the_league_login_is_said_to_be_retried()
    {
        using var r = new AccountRig();
        var step = r.app.host.Build(() => UI.Label(UI.Canvas().transform, ""));
        // A label of the test's own receives the step's wording, which is separate from the dotted
        // status line.
        r.login.waitingText = step;
        // The venue's parameters request gets no answer at all. The league login before it uses
        // another address and still succeeds.
        r.app.http.Route(AccountRig.Promo + "/promo/getparameters.php", FakeReply.unanswered);
        r.Press();
        r.app.RunFor(1);
        Assert.Equal(Login.VenueSettingsText, step.text);
        // Together with the second already run, this passes the SlowVenueSeconds limit, so the
        // text has to switch from the normal step to the slow one.
        r.app.RunFor(Login.SlowVenueSeconds);
        Assert.Equal(Login.VenueSlowText, step.text);
        // One dot and a hidden login button show that the login is still waiting and was not given
        // up as failed.
        Assert.Equal(W + ".", r.status.text);
        Assert.False(r.loginButton.gameObject.activeSelf);
    }

    [Fact]
    public void Empty_inputs_mark_the_empty_field_and_typing_clears_the_mark()
    {
        using var r = new AccountRig();
        // The press alone is enough: the check of the inputs happens before anything is sent, so
        // no time has to run.
        r.Press(mail: "");
        Assert.Equal(Login.EmptyInputText, r.status.text);
        Assert.Equal(Palette.Error, r.status.color);
        Assert.True(r.Marked(r.email));
        // The password was filled in by Press and must stay unmarked; the mark belongs to the
        // field that is empty.
        Assert.False(r.Marked(r.password));

        r.app.Do(() => r.email.text = "a");
        Assert.False(r.Marked(r.email));
        Assert.Equal("", r.status.text);
    }

    [Fact]
    public void A_refusal_keeps_the_sites_message_and_marks_both_fields()
    {
        using var r = new AccountRig();
        r.Press(pass: "wrong");
        r.Run(20);
        Assert.Equal("Please try again.", r.status.text);
        Assert.Equal(Palette.Error, r.status.color);
        // A refusal marks both fields, and editing either one clears both marks, as the password
        // edit below shows.
        Assert.True(r.Marked(r.email) && r.Marked(r.password));
        r.app.Do(() => r.password.text = "again");
        Assert.False(r.Marked(r.email) || r.Marked(r.password));
    }

    [Fact]
    public void While_logging_in_a_waiting_state_with_the_step_stands_where_the_buttons_were()
    {
        using var r = new AccountRig();
        var step = r.app.host.Build(() => UI.Label(UI.Canvas().transform, ""));
        r.login.waitingText = step;
        r.app.http.latency = 0.5;
        r.Press();
        // Shorter than the latency, so the first step is still open and its wording can be read.
        r.app.RunFor(0.2);
        Assert.False(r.loginButton.gameObject.activeSelf || r.registrationButton.gameObject.activeSelf);
        Assert.True(r.app.Do(() => r.waiting.activeSelf));
        Assert.Equal(Login.CheckingAccountText, step.text);
        Assert.Equal(W, r.status.text);
        // Ten seconds is ample for the delayed replies of the remaining steps, so the texts are
        // now those of the last one.
        r.app.RunFor(10);
        Assert.Equal(Login.OpeningLobbyText, step.text);
        Assert.Equal(W + ".....", r.status.text);
    }

    [Fact]
    public void The_logo_turns_ten_degrees_every_three_hundredths_of_a_second_while_logging_in()
    {
        using var r = new AccountRig();
        // Without an answer the login neither ends nor fails, so the logo keeps turning for the
        // whole measurement.
        r.app.http.Route(AccountRig.League + "/Accounts/Login/Login", FakeReply.unanswered);
        r.Press();
        r.app.RunFor(0.3);
        // W is the cosine of half the angle, so 100 degrees gives about 0.643 and Acos leads back
        // to it. The clamp matters because rounding can push W just past 1, where Acos returns
        // NaN.
        var angle = 2 * MathF.Acos(Math.Clamp(r.logo.localRotation.W, -1, 1)) * 180 / MathF.PI;
        // 0.3 s at one turn per 0.03 s makes 10 turns of 10 degrees, 100 in all. The range leaves
        // room for turns that fall on either side of a frame.
        Assert.InRange(angle, 80, 110);
        // The angle from Acos has no sign, so the direction is read from Z.
        Assert.True(r.logo.localRotation.Z < 0, "clockwise on screen");
    }

    /// <summary>
    /// A half-saved pair fills neither input: a login without its password leaves the e-mail empty
    /// too.
    /// </summary>
    [Theory]
    [InlineData("ann@venue.test", "pw", true)]
    [InlineData("ann@venue.test", "", false)]
    [InlineData("", "pw", false)]
    public void Saved_login_and_password_fill_the_inputs_only_when_both_are_there(string savedLogin, string savedPassword, bool filled)
    {
        using var r = new AccountRig(rig => { rig.data.login = savedLogin; rig.data.password = savedPassword; });
        Assert.Equal(filled ? savedLogin : "", r.email.text);
        Assert.Equal(filled ? savedPassword : "", r.password.text);
    }

    [Fact]
    public void Init_twice_binds_each_control_once_and_enter_in_the_password_logs_in()
    {
        using var r = new AccountRig();
        // The rig has already initialised the login, so this is the second call. A listener added
        // twice would log in twice on one press.
        r.app.Do(r.login.Init);
        Assert.Equal(1, r.loginButton.onClick.listenerCount);
        r.app.Do(() =>
        {
            r.email.text = LeagueSite.Email;
            r.password.text = LeagueSite.Password;
            // Raises the event that Enter raises in the field, without touching the login button.
            r.password.onSubmit.Invoke(r.password.text);
        });
        r.Run(20);
        // One recorded login shows that the submit event is bound once as well, which the button's
        // listener count cannot tell.
        Assert.Single(r.site.logins);
        Assert.Equal(W + ".....", r.status.text);
    }

    [Fact]
    public void The_accept_button_shows_once_the_agreement_is_scrolled_to_its_end()
    {
        using var r = new AccountRig();
        var accept = r.app.host.Build(() => UI.Button(UI.Canvas().transform, "ACCEPT"));
        r.login.acceptAgreementButton = accept;
        // Init runs again because the button was assigned after the first one, and it is Init that
        // hides it.
        r.app.Do(r.login.Init);
        Assert.False(accept.gameObject.activeSelf);
        // The scrollbar value falls towards 0 at the end of the text. 0.2 is not yet the end and
        // 0.01 is, so the limit lies between them.
        r.app.Do(() => r.login.ScrollbarCallback(0.2f));
        Assert.False(accept.gameObject.activeSelf);
        r.app.Do(() => r.login.ScrollbarCallback(0.01f));
        Assert.True(accept.gameObject.activeSelf);
    }

    [Fact]
    public void A_failed_identity_check_shows_the_ineligible_warning_whose_button_completes_the_login()
    {
        // Seeds are fixed, so the same draws come every run; find one that fails and one that passes.
        foreach (var seed in Enumerable.Range(1, 40))
        {
            // A fresh app for each seed keeps the draws and the session of one attempt out of the
            // next.
            using var app = new Core.TestApp(s => s.randomSeed = seed);
            var session = app.Add<SessionManager>(SessionManager.ObjectName);
            var button = app.host.Build(() => UI.Button(UI.Canvas().transform, "OK"));
            var warning = app.host.Build(() => UI.Panel(UI.Canvas().transform, "IneligibleWarning"));
            var login = app.Add<Login>("Login", l =>
            {
                l.sessionManager = session;
                l.ineligibleWarning = warning.gameObject;
                l.ineligibleWarningButton = button;
                l.IdService = l.gameObject.AddComponent<IDservice>();
                l.displayName = "Ann";
            });
            // The panel was built visible, so being hidden here is the login's doing.
            Assert.False(warning.gameObject.activeSelf);
            app.Do(login.VerificationComplete);
            // The check takes time: at 0.45 s nothing is written yet, and by 2.55 s the result is
            // in.
            app.RunFor(0.45);
            Assert.Equal("", session.sessionData.kvxUsername);
            app.RunFor(2.1);
            // A written name means the check passed with this seed, so the next one is tried. The
            // first seed that fails is the one tested.
            if (session.sessionData.kvxUsername == "Ann") continue;
            Assert.True(warning.gameObject.activeSelf);
            app.Do(() => button.onClick.Invoke());
            // The name is written by the button's click, so the warning delays the login but does
            // not end it.
            Assert.Equal("Ann", session.sessionData.kvxUsername);
            return;
        }
        // Reached when all 40 seeds pass; without it the test would succeed without having seen
        // the warning.
        Assert.Fail("no seed made the identity check fail");
    }
}
