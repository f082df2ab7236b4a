namespace Velto.Engine;

/// <summary>
/// A position service driven by values instead of a receiver: whether the user allows it, whether
/// it is switched on, the position it reports and how long it takes to get a fix or to fail. The
/// desktop uses it with values from the settings; tests set the case they need.
/// </summary>
public sealed class ConfigurableLocationProvider : ILocationProvider
{
    private double _now;
    private double _startedAt;
    private bool _answerPending;

    public bool permissionGranted { get; set; } = true;
    public bool serviceEnabled { get; set; } = true;
    /// <summary>What <see cref="RequestPermission"/> answers (on the next frame).</summary>
    public bool grantOnRequest { get; set; } = true;

    public double latitude { get; set; }
    public double longitude { get; set; }
    public double altitude { get; set; }
    public float horizontalAccuracy { get; set; } = 10f;

    /// <summary>Seconds from Start to the first fix; infinity for a service that never finds one.</summary>
    public double secondsUntilFix { get; set; } = 1;
    /// <summary>Seconds from Start until the service reports failure; null for a service that does not fail.</summary>
    public double? failAfterSeconds { get; set; }
    /// <summary>Unix time (seconds) that the provider's clock 0 stands for; fixes are stamped from it.</summary>
    public double unixTimeAtZero { get; set; } = 1767268800;

    public int permissionRequests { get; private set; }
    public int startCount { get; private set; }

    public LocationStatus status { get; private set; } = LocationStatus.Stopped;
    public LocationFix lastFix { get; private set; }

    public void RequestPermission()
    {
        permissionRequests++;
        _answerPending = true;
    }

    /// <summary>Starts a fresh attempt; without permission or with the service off it fails at once.</summary>
    public void Start()
    {
        startCount++;
        if (!serviceEnabled || !permissionGranted)
        {
            status = LocationStatus.Failed;
            return;
        }
        status = LocationStatus.Initializing;
        _startedAt = _now;
    }

    public void Stop() => status = LocationStatus.Stopped;

    public void Tick(double time)
    {
        _now = time;
        if (_answerPending)
        {
            _answerPending = false;
            if (grantOnRequest) permissionGranted = true;
        }
        if (status is LocationStatus.Initializing or LocationStatus.Running && (!serviceEnabled || !permissionGranted))
        {
            status = LocationStatus.Failed;
            return;
        }
        var since = time - _startedAt;
        if (status == LocationStatus.Initializing)
        {
            if (failAfterSeconds is { } fail && since >= fail) { status = LocationStatus.Failed; return; }
            if (since >= secondsUntilFix) status = LocationStatus.Running;
        }
        if (status == LocationStatus.Running)
            lastFix = new LocationFix(latitude, longitude, altitude, horizontalAccuracy, unixTimeAtZero + time);
    }
}
