using Velto.Engine;

namespace Velto.Engine.Tests.Location;

/// <summary>The settings-driven position service as the host drives it, frame by frame.</summary>
public class LocationTests
{
    private static (HeadlessHost h, ILocationProvider gps) Device(Action<ConfigurableLocationProvider>? set = null)
    {
        var gps = new ConfigurableLocationProvider { latitude = 44.9537029, longitude = -93.0899578, secondsUntilFix = 3 };
        set?.Invoke(gps);
        var h = new HeadlessHost(s => s.location = gps);
        return (h, h.host.location!);
    }

    [Fact]
    public void A_fix_arrives_after_its_delay_and_stays_after_stop()
    {
        var (h, gps) = Device();
        using var _ = h;
        Assert.True(gps is { permissionGranted: true, serviceEnabled: true });
        h.Do(gps.Start);
        h.RunFor(2.9);
        Assert.Equal(LocationStatus.Initializing, gps.status);
        Assert.Equal(0, gps.lastFix.latitude);
        h.RunFor(0.2);
        Assert.Equal(LocationStatus.Running, gps.status);
        var fix = gps.lastFix;
        Assert.Equal(44.9537029, fix.latitude);
        Assert.Equal(-93.0899578, fix.longitude);
        Assert.True(fix.timestamp > 1.7e9);

        h.Do(gps.Stop);
        h.RunFrames(1);
        Assert.Equal(LocationStatus.Stopped, gps.status);
        Assert.Equal(fix, gps.lastFix);
        Assert.Equal(1, ((ConfigurableLocationProvider)gps).startCount);
    }

    [Fact]
    public void A_failing_service_fails_after_its_time_and_a_fresh_start_waits_again()
    {
        var (h, gps) = Device(g => { g.failAfterSeconds = 1; g.secondsUntilFix = double.PositiveInfinity; });
        using var _ = h;
        h.Do(gps.Start);
        h.RunFor(0.9);
        Assert.Equal(LocationStatus.Initializing, gps.status);
        h.RunFor(0.2);
        Assert.Equal(LocationStatus.Failed, gps.status);

        var configurable = (ConfigurableLocationProvider)gps;
        h.Do(() => { configurable.failAfterSeconds = null; configurable.secondsUntilFix = 2; gps.Start(); });
        h.RunFor(1.5);
        Assert.Equal(LocationStatus.Initializing, gps.status);
        h.RunFor(0.6);
        Assert.Equal(LocationStatus.Running, gps.status);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Without_permission_or_with_the_service_off_a_start_fails_at_once(bool permitted, bool enabled)
    {
        var (h, gps) = Device(g => { g.permissionGranted = permitted; g.serviceEnabled = enabled; });
        using var _ = h;
        Assert.Equal(permitted, gps.permissionGranted);
        Assert.Equal(enabled, gps.serviceEnabled);
        h.Do(gps.Start);
        Assert.Equal(LocationStatus.Failed, gps.status);
    }

    [Fact]
    public void A_running_service_fails_when_the_user_withdraws_permission()
    {
        var (h, gps) = Device(g => g.secondsUntilFix = 0);
        using var _ = h;
        h.Do(gps.Start);
        h.RunFrames(1);
        Assert.Equal(LocationStatus.Running, gps.status);
        ((ConfigurableLocationProvider)gps).permissionGranted = false;
        h.RunFrames(1);
        Assert.Equal(LocationStatus.Failed, gps.status);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_permission_request_is_answered_on_a_later_frame_and_counted(bool grants)
    {
        var (h, gps) = Device(g => { g.permissionGranted = false; g.grantOnRequest = grants; });
        using var _ = h;
        h.Do(gps.RequestPermission);
        Assert.False(gps.permissionGranted);
        h.RunFrames(1);
        Assert.Equal(grants, gps.permissionGranted);
        Assert.Equal(1, ((ConfigurableLocationProvider)gps).permissionRequests);
    }
}
