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
        var r = Assert.Single(s.app.http.requests, x => x.url.EndsWith("versioncheck.php", StringComparison.Ordinal));
        Assert.Equal(s.app.host.appVersion, r.FormValue("version"));
        Assert.True(s.versionCheck.passed);
        Assert.False(s.updateWarning.activeSelf);
        Assert.Equal("", s.versionCheck.statusMessage);
    }

    [Theory]
    [InlineData("{\"status\":\"fail\",\"answer\":true}")]
    [InlineData("{\"status\":\"Database error: timeout\"}")]
    [InlineData("{\"status\":\"ok\",\"answer\":false}")]
    [InlineData("{\"status\":5,\"answer\":true}")]
    public void A_refusal_shows_the_update_warning(string reply)
    {
        using var s = new StartScene { versionReply = _ => reply };
        s.app.RunFor(6);
        Assert.False(s.versionCheck.passed);
        Assert.True(s.updateWarning.activeSelf);
        Assert.False(s.versionCheck.retryVisible);
        Assert.Equal(0, s.login.initCount);
    }

    [Theory]
    [InlineData("")]
    [InlineData("<html><body><h1>502 Bad Gateway</h1></body></html>")]
    [InlineData("{\"status\":\"ok\",\"ans")]
    [InlineData("{\"status\":\"ok\"}")]
    [InlineData("{\"status\":\"ok\",\"answer\":\"yes\"}")]
    [InlineData("{\"status\":\"ok\",\"answer\":1e999}")]
    [InlineData("{\"status\":\"ok\",\"answer\":1}")]
    [InlineData("{\"answer\":true}")]
    [InlineData("[true]")]
    [InlineData("unreachable")]
    public void An_unusable_reply_keeps_waiting_with_a_status_line_and_retry(string reply)
    {
        using var s = new StartScene { versionReply = _ => reply == "unreachable" ? FakeReply.Unreachable : reply };
        s.app.RunFor(1);
        Assert.Equal(VersionCheck.CheckingText, s.versionCheck.statusMessage);
        Assert.False(s.versionCheck.retryVisible);

        s.app.RunFor(VersionCheck.UnreachableAfterSeconds);
        Assert.False(s.versionCheck.passed);
        Assert.False(s.updateWarning.activeSelf);
        Assert.Equal(VersionCheck.UnreachableText, s.versionCheck.statusMessage);
        Assert.True(s.versionCheck.retryVisible);
        Assert.Equal(0, s.Requests("getparameters.php"));

        // The server is back: the retry control sends the check again and the start goes on.
        s.versionReply = _ => "{\"status\":\"ok\",\"answer\":true}";
        s.app.Do(s.versionCheck.Retry);
        Assert.Equal(VersionCheck.CheckingText, s.versionCheck.statusMessage);
        s.app.RunFrames(10);
        Assert.Equal(2, s.Requests("versioncheck.php"));
        Assert.True(s.versionCheck.passed);
        Assert.Equal("", s.versionCheck.statusMessage);
        Assert.Equal(1, s.login.initCount);
    }

    [Fact]
    public void The_lobby_copy_checks_only_when_asked()
    {
        using var s = new StartScene(build: false);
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
