/*
 * Checks how VersionCheck turns the server's reply into one of three outcomes: passed, too old, or
 * no verdict with a retry on offer. StartScene supplies the reply, and the tests read the check's
 * state along with the update warning, the request log and Login's initCount, which shows whether
 * the start sequence went on. The lobby copy is tested on its own, as it reports through a
 * callback.
 */
using Velto.App.Start;
using Velto.Engine;

namespace Velto.App.Tests.Start;

public class VersionCheckTests
{
    [Fact]
    public void A_passing_answer_posts_the_app_version_and_shows_nothing()
    {
        using var s = new StartScene();
        s.app.RunFrames(3);
        // Filters by address, because a passing check lets the start go on to further requests.
        var r = Assert.Single(s.app.http.requests, x => x.url.EndsWith("versioncheck.php", StringComparison.Ordinal));
        Assert.Equal(s.app.host.appVersion, r.FormValue("version"));
        Assert.True(s.versionCheck.passed);
        Assert.False(s.updateWarning.activeSelf);
        Assert.Equal("", s.versionCheck.statusMessage);
    }

    [Fact]
    public void Only_an_answer_that_the_version_is_too_old_shows_the_update_warning()
    {
        using var s = new StartScene { versionReply = _ => "{\"status\":\"ok\",\"answer\":false}" };
        // Six seconds give the start sequence time to go on wrongly; initCount at 0 shows that it
        // stayed blocked.
        s.app.RunFor(6);
        Assert.False(s.versionCheck.passed);
        Assert.True(s.updateWarning.activeSelf);
        Assert.False(s.versionCheck.retryVisible);
        Assert.Equal("", s.versionCheck.statusMessage);
        Assert.Equal(0, s.login.initCount);
    }

    /// <summary>
    /// Pairs a reply for Reply() with the text it must lead to. A JSON object with a status counts
    /// as the server speaking, so an unusable verdict in it is a server error, even with HTTP code
    /// 500. Anything else, such as cut-off JSON, an array or an object without a status, counts as
    /// unreachable. The answer has to be a real boolean: "yes", 1 and the overflowing 1e999 are
    /// refused.
    /// </summary>
    public static TheoryData<string, string> unusable => new()
    {
        // The server's own error: no verdict on this version.
        { "500:{\"status\":\"internal error\"}", VersionCheck.ServerErrorText },
        { "{\"status\":\"fail\",\"answer\":true}", VersionCheck.ServerErrorText },
        { "{\"status\":\"Database error: timeout\"}", VersionCheck.ServerErrorText },
        { "{\"status\":5,\"answer\":true}", VersionCheck.ServerErrorText },
        { "{\"status\":\"ok\"}", VersionCheck.ServerErrorText },
        { "{\"status\":\"ok\",\"answer\":\"yes\"}", VersionCheck.ServerErrorText },
        { "{\"status\":\"ok\",\"answer\":1e999}", VersionCheck.ServerErrorText },
        { "{\"status\":\"ok\",\"answer\":1}", VersionCheck.ServerErrorText },
        // No reply, or one that is not the check's.
        { "unreachable", VersionCheck.UnreachableText },
        { "", VersionCheck.UnreachableText },
        { "502:<html><body><h1>502 Bad Gateway</h1></body></html>", VersionCheck.UnreachableText },
        { "{\"status\":\"ok\",\"ans", VersionCheck.UnreachableText },
        { "{\"answer\":true}", VersionCheck.UnreachableText },
        { "[true]", VersionCheck.UnreachableText },
    };

    [Theory]
    [MemberData(nameof(unusable))]
    public void A_reply_without_a_verdict_says_what_failed_and_offers_the_retry(string reply, string shown)
    {
        using var s = new StartScene { versionReply = _ => Reply(reply) };
        s.app.RunFrames(3);
        Assert.False(s.versionCheck.passed);
        Assert.False(s.updateWarning.activeSelf);
        Assert.Equal(shown, s.versionCheck.statusMessage);
        Assert.True(s.versionCheck.retryVisible);
        // Without a verdict nothing may follow by itself: no parameters request and no login, even
        // after some seconds.
        s.app.RunFor(6);
        Assert.Equal(0, s.Requests("getparameters.php"));
        Assert.Equal(0, s.login.initCount);

        // The server is back: the retry control sends the check again and the start goes on.
        s.versionReply = _ => "{\"status\":\"ok\",\"answer\":true}";
        s.app.Do(s.versionCheck.Retry);
        // Read before any further frames are run, so Retry itself has to set the checking text and
        // hide the control.
        Assert.Equal(VersionCheck.CheckingText, s.versionCheck.statusMessage);
        Assert.False(s.versionCheck.retryVisible);
        s.app.RunFrames(10);
        // The first attempt plus the retry; a third request would mean that the check also repeats
        // by itself.
        Assert.Equal(2, s.Requests("versioncheck.php"));
        Assert.True(s.versionCheck.passed);
        Assert.Equal("", s.versionCheck.statusMessage);
        Assert.Equal(1, s.login.initCount);
    }

    [Fact]
    public void A_server_that_does_not_answer_is_called_unreachable_after_a_while()
    {
        using var s = new StartScene { versionReply = _ => FakeReply.unanswered };
        s.app.RunFor(1);
        Assert.Equal(VersionCheck.CheckingText, s.versionCheck.statusMessage);
        Assert.False(s.versionCheck.retryVisible);
        // Together with the first second this passes the limit by one second.
        s.app.RunFor(VersionCheck.UnreachableAfterSeconds);
        Assert.Equal(VersionCheck.UnreachableText, s.versionCheck.statusMessage);
        Assert.True(s.versionCheck.retryVisible);
    }

    /// <summary>"unreachable", "STATUS:body" or a body with status 200.</summary>
    private static FakeReply Reply(string spec)
    {
        if (spec == "unreachable") return FakeReply.unreachable;
        // Needs a colon at index 3, three digits before it and at least one character after it.
        // "500:{...}" gives status 500 and the body from index 4, while {"status":5} has a letter
        // at index 3 and falls through as a plain body.
        if (spec.Length > 4 && spec[3] == ':' && int.TryParse(spec[..3], out var status)) return FakeReply.Text(spec[4..], status);
        return spec;
    }

    [Fact]
    public void The_lobby_copy_checks_only_when_asked()
    {
        using var s = new StartScene(build: false);
        // isLobby is set in the setup callback, so that the component has it before the frames
        // below run.
        var lobbyCheck = s.app.Add<VersionCheck>("VersionCheck", v =>
        {
            v.isLobby = true;
            v.coreComms = s.app.Add<Velto.App.Core.CoreComms>("CoreComms");
            v.configURL = StartScene.Promo + "/promo/versioncheck.php";
        });
        s.app.RunFor(2);
        Assert.Empty(s.app.http.requests);

        var answers = new List<bool>();
        s.app.Do(() => lobbyCheck.GetVersionCheckCallBack(answers.Add));
        s.app.RunFrames(3);
        // Compares the whole list, so a callback that came twice would fail as well as one that
        // never came.
        Assert.Equal(new[] { true }, answers);
    }

    [Fact]
    public void The_store_button_opens_the_store_address()
    {
        using var s = new StartScene();
        s.app.Do(s.versionCheck.OpenAppstore);
        Assert.Equal(new[] { "https://store.test/velto" }, ((NullUrlOpener)s.app.host.urls).opened);
    }
}
