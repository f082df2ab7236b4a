/*
 * Tests the order of events on the start screen, from version check through parameters to login,
 * and the location check that RetryLocationCheck starts. StartScene supplies the servers, the
 * location device and the panels. login.initCount tells how often the login screen was opened, so
 * it also shows whether a check led back to it.
 */
using Velto.Engine;

namespace Velto.App.Tests.Start;

public class AppStartManagerTests
{
    [Fact]
    public void Fast_servers_open_the_login_screen_in_the_first_frames_without_a_location_check()
    {
        using var s = new StartScene();
        s.app.RunUntil(() => s.login.initCount > 0, 10);
        Assert.True(s.loginPanel.activeSelf);
        Assert.Same(s.session, s.login.sessionManager);
        // The login screen opens without touching the geocoder or the location device; here a
        // check starts only on request.
        Assert.Equal(0, s.Requests("geo.test"));
        Assert.Equal(0, s.location.starts);
        Assert.False(s.locationWarning.activeSelf);
        Assert.False(s.permissionWarning.activeSelf);
    }

    [Fact]
    public void The_login_screen_waits_for_the_version_check()
    {
        using var s = new StartScene { versionReply = _ => FakeReply.unreachable };
        s.app.RunFor(3);
        // The parameters are not asked for until the version check succeeds, and the login screen
        // comes after both.
        Assert.Equal(0, s.Requests("getparameters.php"));
        Assert.Equal(0, s.login.initCount);
    }

    [Fact]
    public void A_position_outside_the_valid_state_shows_the_location_warning_only()
    {
        // Full accuracy but the wrong state, so only the state can be the reason for the refusal.
        using var s = new StartScene { geocodeReply = _ => StartScene.Geocoded("OH", 1) };
        s.app.RunFrames(10);
        s.app.Do(s.start.RetryLocationCheck);
        s.app.RunFor(4);
        Assert.True(s.locationWarning.activeSelf);
        Assert.False(s.permissionWarning.activeSelf);
        Assert.False(s.start.timedOut);
        // Still the one opening from the start: a refused position doesn't open the login screen
        // again.
        Assert.Equal(1, s.login.initCount);
    }

    [Fact]
    public void Location_use_off_shows_the_permission_warning_after_ten_seconds()
    {
        using var s = new StartScene();
        s.location.serviceEnabled = false;
        s.app.RunFrames(10);
        s.app.Do(s.start.RetryLocationCheck);
        // 9.5 s and then 10.5 s lie on either side of the ten-second limit.
        s.app.RunFor(9.5);
        Assert.False(s.permissionWarning.activeSelf);
        s.app.RunFor(1);
        Assert.True(s.permissionWarning.activeSelf);
        Assert.False(s.locationWarning.activeSelf);
        Assert.True(s.start.timedOut);
        Assert.Equal(0, s.Requests("geo.test"));
    }

    [Fact]
    public void A_valid_position_clears_the_warnings_and_opens_the_login_screen_again()
    {
        using var s = new StartScene();
        s.location.serviceEnabled = false;
        s.app.RunFrames(10);
        s.app.Do(s.start.RetryLocationCheck);
        s.app.RunFor(11);
        Assert.True(s.permissionWarning.activeSelf);

        s.location.serviceEnabled = true;
        s.app.Do(s.start.RetryLocationCheck);
        // A second call while a check is running must not start another one: below there is one
        // geocoder request, and the login screen opened twice, at the start and after this check.
        s.app.Do(s.start.RetryLocationCheck);
        s.app.RunFor(4);
        Assert.False(s.permissionWarning.activeSelf);
        Assert.False(s.locationWarning.activeSelf);
        Assert.Equal(2, s.login.initCount);
        Assert.Equal(1, s.Requests("geo.test"));
    }
}
