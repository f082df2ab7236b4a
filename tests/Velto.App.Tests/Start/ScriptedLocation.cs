using Velto.Engine;

namespace Velto.App.Tests.Start;

/// <summary>A device position service for tests: permission, a fix after some seconds, or a failure.</summary>
internal sealed class ScriptedLocation : ILocationProvider
{
    private double _now;
    private double _startedAt;
    private bool _running;

    public bool permissionGranted { get; set; } = true;
    public bool serviceEnabled { get; set; } = true;
    /// <summary>Seconds after <see cref="Start"/> until the fix; null never gets one.</summary>
    public double? fixAfter = 0.5;
    public bool fails;
    public double latitude = 42.3314, longitude = -83.0458;
    public int starts, stops;

    public void RequestPermission() { }

    public void Start()
    {
        starts++;
        _running = true;
        _startedAt = _now;
    }

    public void Stop()
    {
        stops++;
        _running = false;
    }

    public LocationStatus status =>
        !_running ? LocationStatus.Stopped
        : fails ? LocationStatus.Failed
        : fixAfter is { } f && _now - _startedAt >= f ? LocationStatus.Running
        : LocationStatus.Initializing;

    public LocationFix lastFix => new(latitude, longitude, 180, 10f, _now);

    public void Tick(double time) => _now = time;
}
