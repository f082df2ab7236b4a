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

    public bool PermissionGranted => permissionGranted;
    public bool ServiceEnabled => serviceEnabled;
    public LocationStatus Status { get; private set; } = LocationStatus.Stopped;
    public LocationFix LastFix { get; private set; }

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
            Status = LocationStatus.Failed;
            return;
        }
        Status = LocationStatus.Initializing;
        _startedAt = _now;
    }

    public void Stop() => Status = LocationStatus.Stopped;

    public void Tick(double time)
    {
        _now = time;
        if (_answerPending)
        {
            _answerPending = false;
            if (grantOnRequest) permissionGranted = true;
        }
        if (Status is LocationStatus.Initializing or LocationStatus.Running && (!serviceEnabled || !permissionGranted))
        {
            Status = LocationStatus.Failed;
            return;
        }
        var since = time - _startedAt;
        if (Status == LocationStatus.Initializing)
        {
            if (failAfterSeconds is { } fail && since >= fail) { Status = LocationStatus.Failed; return; }
            if (since >= secondsUntilFix) Status = LocationStatus.Running;
        }
        if (Status == LocationStatus.Running)
            LastFix = new LocationFix(latitude, longitude, altitude, horizontalAccuracy, unixTimeAtZero + time);
    }
}
