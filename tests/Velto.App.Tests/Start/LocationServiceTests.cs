/*
 * Checks device position handling: a location update through LocationService, and the permission
 * gate and settings link of PermissionCheck. ScriptedLocation plays the device; a test sets its
 * permission, delay or failure first, then starts the update through Do. RunFor and RunFrames move
 * time on, and the test reads the service's flags, the provider's start and stop counts and the
 * log lines.
 */
using Velto.App.Start;
using Velto.Engine;

namespace Velto.App.Tests.Start;

public class LocationServiceTests
{
    /// <summary>
    /// Builds the scene with build: false, so the service stands alone with no start sequence
    /// driving it. The caller owns the returned scene and has to dispose it.
    /// </summary>
    private static (StartScene, LocationService) Service()
    {
        var s = new StartScene(build: false);
        return (s, s.app.Add<LocationService>("Location"));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Location_use_not_allowed_ends_the_update_at_once(bool permission, bool service)
    {
        var (s, svc) = Service();
        using var _ = s;
        s.location.permissionGranted = permission;
        s.location.serviceEnabled = service;
        // No frames are run after this, so the outcome has to be in place when Do returns.
        s.app.Do(svc.UpdateLocation);
        Assert.Equal((false, true, false, 0.0, 0.0), (svc.updating, svc.isError, svc.locationFound, svc.lat, svc.longi));
        Assert.Equal(0, s.location.starts);
        Assert.Single(s.app.Lines("Location :: Location Service Not Enabled."));
    }

    [Fact]
    public void A_fix_after_three_seconds_is_published_and_the_service_stopped()
    {
        var (s, svc) = Service();
        using var _ = s;
        s.location.fixAfter = 3;
        s.app.Do(svc.UpdateLocation);
        s.app.RunFor(2.5);
        Assert.True(svc.updating);
        // Total time is now 4 s, past the fix at 3 s. Three of the 20 one-second waits are used
        // up, hence the logged 17.
        s.app.RunFor(1.5);
        Assert.Equal((false, false, true), (svc.updating, svc.isError, svc.locationFound));
        Assert.Equal((42.3314, -83.0458), (svc.lat, svc.longi));
        Assert.Equal(1, s.location.stops);
        Assert.Single(s.app.Lines("wait time remaining: 17"));
    }

    [Fact]
    public void A_service_that_never_starts_times_out_after_twenty_waits()
    {
        var (s, svc) = Service();
        using var _ = s;
        s.location.fixAfter = null;
        s.app.Do(svc.UpdateLocation);
        // The limit falls between 19.5 s and 20.5 s, so the two runs bracket the twentieth wait.
        s.app.RunFor(19.5);
        Assert.True(svc.updating);
        s.app.RunFor(1);
        Assert.Equal((false, true, false), (svc.updating, svc.isError, svc.locationFound));
        Assert.Single(s.app.Lines("Timed out"));
        Assert.Equal(20, s.app.Lines("Info: Initializing").Count());
    }

    [Fact]
    public void A_failing_service_ends_at_the_next_poll_and_the_next_update_waits_afresh()
    {
        var (s, svc) = Service();
        using var _ = s;
        s.location.fails = true;
        // Has no effect while fails is set, because ScriptedLocation tests fails first. It counts
        // for the second update.
        s.location.fixAfter = 2;
        s.app.Do(svc.UpdateLocation);
        s.app.RunFrames(1);
        Assert.Equal((false, true), (svc.updating, svc.isError));
        Assert.Single(s.app.Lines("Location Service Failed"));

        s.location.fails = false;
        s.app.Do(svc.UpdateLocation);
        Assert.Equal((true, false), (svc.updating, svc.isError));
        // Start resets the provider's clock, so the fix is due 2 s after the second update: not
        // yet at 1.5 s, found at 2.5 s.
        s.app.RunFor(1.5);
        Assert.True(svc.updating);
        s.app.RunFor(1);
        Assert.True(svc.locationFound);
    }

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(false, true, false)]
    [InlineData(true, false, false)]
    public void Permission_check_shows_the_warning_exactly_when_not_allowed(bool permission, bool service, bool passed)
    {
        using var s = new StartScene();
        s.location.permissionGranted = permission;
        s.location.serviceEnabled = service;
        s.app.Do(s.permission.CheckLocationPermission);
        Assert.Equal(passed, s.permission.passed);
        Assert.Equal(!passed, s.permissionWarning.activeSelf);
    }

    [Fact]
    public void Opening_the_settings_page_never_throws()
    {
        using var s = new StartScene(build: false);
        s.app.Do(() => s.app.Add<PermissionCheck>("PermissionCheck").OpenPermissions());
        var opened = ((NullUrlOpener)s.app.host.urls).opened;
        // The expected result depends on the platform: a settings address must reach the opener,
        // and without one a log line is expected.
        if (LocationAccess.SettingsPageAddress() is { } page) Assert.Equal(new[] { page }, opened);
        else Assert.Single(s.app.Lines("OpenPermissions ::"));
    }
}
