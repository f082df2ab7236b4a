using Velto.Engine;

namespace Velto.Engine.Tests.Location;

public class LocationTests
{
    private static (HeadlessHost h, ConfigurableLocationProvider gps) Device(Action<ConfigurableLocationProvider>? set = null)
    {
        var gps = new ConfigurableLocationProvider { latitude = 44.9537029, longitude = -93.0899578, secondsUntilFix = 3 };
        set?.Invoke(gps);
        return (new HeadlessHost(s => s.location = gps), gps);
    }

    [Fact]
    public void A_fix_arrives_after_its_delay_as_single_precision_and_stays_after_stop()
    {
        var (h, gps) = Device();
        using var _ = h;
        Assert.True(h.Do(() => DeviceLocation.isEnabledByUser));
        h.Do(() => DeviceLocation.Start());
        h.RunFor(2.9);
        Assert.Equal(LocationStatus.Initializing, h.Do(() => DeviceLocation.status));
        Assert.Equal(0f, h.Do(() => DeviceLocation.lastData.latitude));
        h.RunFor(0.2);
        Assert.Equal(LocationStatus.Running, h.Do(() => DeviceLocation.status));
        var fix = h.Do(() => DeviceLocation.lastData);
        Assert.Equal((float)44.9537029, fix.latitude);
        Assert.Equal((float)-93.0899578, fix.longitude);
        Assert.True(fix.timestamp > 1.7e9);

        h.Do(() => DeviceLocation.Stop());
        Assert.Equal(LocationStatus.Stopped, h.Do(() => DeviceLocation.status));
        Assert.Equal(fix, h.Do(() => DeviceLocation.lastData));
        Assert.Equal(1, gps.startCount);
    }

    [Fact]
    public void A_failing_service_fails_after_its_time_and_a_fresh_start_waits_again()
    {
        var (h, gps) = Device(g => { g.failAfterSeconds = 1; g.secondsUntilFix = double.PositiveInfinity; });
        using var _ = h;
        h.Do(() => DeviceLocation.Start());
        h.RunFor(0.9);
        Assert.Equal(LocationStatus.Initializing, h.Do(() => DeviceLocation.status));
        h.RunFor(0.2);
        Assert.Equal(LocationStatus.Failed, h.Do(() => DeviceLocation.status));

        h.Do(() => { gps.failAfterSeconds = null; gps.secondsUntilFix = 2; DeviceLocation.Start(); });
        h.RunFor(1.5);
        Assert.Equal(LocationStatus.Initializing, h.Do(() => DeviceLocation.status));
        h.RunFor(0.6);
        Assert.Equal(LocationStatus.Running, h.Do(() => DeviceLocation.status));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Without_permission_or_with_the_service_off_nothing_is_enabled_and_a_start_fails(bool permitted, bool enabled)
    {
        var (h, _) = Device(g => { g.permissionGranted = permitted; g.serviceEnabled = enabled; });
        using var _h = h;
        Assert.False(h.Do(() => DeviceLocation.isEnabledByUser));
        Assert.Equal(permitted, h.Do(() => Permission.HasUserAuthorizedPermission(Permission.FineLocation)));
        h.Do(() => DeviceLocation.Start());
        Assert.Equal(LocationStatus.Failed, h.Do(() => DeviceLocation.status));
    }

    [Fact]
    public void A_running_service_fails_when_the_user_withdraws_permission()
    {
        var (h, gps) = Device(g => g.secondsUntilFix = 0);
        using var _ = h;
        h.Do(() => DeviceLocation.Start());
        h.RunFrames(1);
        Assert.Equal(LocationStatus.Running, h.Do(() => DeviceLocation.status));
        gps.permissionGranted = false;
        h.RunFrames(1);
        Assert.Equal(LocationStatus.Failed, h.Do(() => DeviceLocation.status));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Location_permission_requests_are_answered_on_a_later_frame_and_counted(bool grants)
    {
        var (h, gps) = Device(g => { g.permissionGranted = false; g.grantOnRequest = grants; });
        using var _ = h;
        h.Do(() => Permission.RequestUserPermission(Permission.FineLocation));
        Assert.False(h.Do(() => Permission.HasUserAuthorizedPermission(Permission.FineLocation)));
        h.RunFrames(1);
        Assert.Equal(grants, h.Do(() => Permission.HasUserAuthorizedPermission(Permission.FineLocation)));
        Assert.Equal(grants, h.Do(() => DeviceLocation.isEnabledByUser));
        Assert.Equal(1, gps.permissionRequests);
        Assert.Equal(1, h.Do(() => Permission.RequestCount(Permission.FineLocation)));
    }

    [Fact]
    public void Other_permissions_are_granted_unless_configured_and_a_host_without_a_service_never_locates()
    {
        using var h = new HeadlessHost();
        Assert.True(h.Do(() => Permission.HasUserAuthorizedPermission(Permission.Camera)));
        h.Do(() =>
        {
            Permission.Configure(Permission.Microphone, granted: false);
            Permission.Configure(Permission.Camera, granted: false, grantOnRequest: false);
            Permission.RequestUserPermissions(new[] { Permission.Microphone, Permission.Camera });
        });
        h.RunFrames(1);
        Assert.True(h.Do(() => Permission.HasUserAuthorizedPermission(Permission.Microphone)));
        Assert.False(h.Do(() => Permission.HasUserAuthorizedPermission(Permission.Camera)));

        Assert.False(h.Do(() => DeviceLocation.isEnabledByUser));
        Assert.False(h.Do(() => Permission.HasUserAuthorizedPermission(Permission.FineLocation)));
        Assert.Equal(LocationStatus.Stopped, h.Do(() => DeviceLocation.status));
        h.Do(() => DeviceLocation.Start());
        Assert.Equal(LocationStatus.Failed, h.Do(() => DeviceLocation.status));
    }
}
