namespace Velto.Engine;

/// <summary>A position reading as the platform hands it over: single-precision degrees and metres, Unix-time stamp.</summary>
public readonly record struct LocationInfo(float latitude, float longitude, float altitude, float horizontalAccuracy, float verticalAccuracy, double timestamp);

/// <summary>
/// Class-wide access to the running host's position service. A host without one behaves as a
/// device whose service is off: never enabled, and a start fails.
/// </summary>
public static class DeviceLocation
{
    private sealed class Fallback { public LocationStatus status = LocationStatus.Stopped; }
    private static readonly HostLocal<Fallback> NoProvider = new(() => new Fallback());

    private static ILocationProvider? Provider => EngineHost.Current.location;

    /// <summary>True when the service is switched on and the user lets the app use it.</summary>
    public static bool isEnabledByUser => Provider is { ServiceEnabled: true, PermissionGranted: true };

    public static LocationStatus status => Provider?.Status ?? NoProvider.Value.status;

    /// <summary>The last reading; zeros before the first fix.</summary>
    public static LocationInfo lastData
    {
        get
        {
            var f = Provider?.LastFix ?? default;
            return new LocationInfo((float)f.latitude, (float)f.longitude, (float)f.altitude, f.horizontalAccuracy, f.horizontalAccuracy, f.timestamp);
        }
    }

    /// <summary>Starts the service; accuracy and update distance are accepted for the platform's sake and not used.</summary>
    public static void Start(float desiredAccuracyInMeters = 10f, float updateDistanceInMeters = 10f)
    {
        if (Provider is { } p) p.Start();
        else NoProvider.Value.status = LocationStatus.Failed;
    }

    public static void Stop()
    {
        if (Provider is { } p) p.Stop();
        else NoProvider.Value.status = LocationStatus.Stopped;
    }
}

/// <summary>
/// Device permissions by their platform names. The location permissions are the position
/// service's; the others have no gate on a desktop and count as granted unless a host says
/// otherwise with <see cref="Configure"/>.
/// </summary>
public static class Permission
{
    public const string FineLocation = "android.permission.ACCESS_FINE_LOCATION";
    public const string CoarseLocation = "android.permission.ACCESS_COARSE_LOCATION";
    public const string Camera = "android.permission.CAMERA";
    public const string Microphone = "android.permission.RECORD_AUDIO";
    public const string ExternalStorageRead = "android.permission.READ_EXTERNAL_STORAGE";
    public const string ExternalStorageWrite = "android.permission.WRITE_EXTERNAL_STORAGE";

    private sealed class State
    {
        public readonly Dictionary<string, (bool granted, bool grantOnRequest)> configured = new(StringComparer.Ordinal);
        public readonly Dictionary<string, int> requests = new(StringComparer.Ordinal);
    }

    private static readonly HostLocal<State> States = new(() => new State());

    private static bool IsLocation(string name) => name is FineLocation or CoarseLocation;

    public static bool HasUserAuthorizedPermission(string permission)
    {
        if (IsLocation(permission)) return EngineHost.Current.location?.PermissionGranted ?? false;
        return !States.Value.configured.TryGetValue(permission, out var c) || c.granted;
    }

    /// <summary>Asks the user; the answer shows in <see cref="HasUserAuthorizedPermission"/> later, never at once.</summary>
    public static void RequestUserPermission(string permission)
    {
        var s = States.Value;
        s.requests[permission] = RequestCount(permission) + 1;
        if (IsLocation(permission))
        {
            EngineHost.Current.location?.RequestPermission();
            return;
        }
        if (s.configured.TryGetValue(permission, out var c) && !c.granted && c.grantOnRequest)
        {
            var host = EngineHost.Current;
            host.MainThread.Post(() => States.In(host).configured[permission] = (true, true));
        }
    }

    public static void RequestUserPermissions(IEnumerable<string> permissions)
    {
        foreach (var p in permissions) RequestUserPermission(p);
    }

    /// <summary>How often the app asked for a permission in this host.</summary>
    public static int RequestCount(string permission) => States.Value.requests.TryGetValue(permission, out var n) ? n : 0;

    /// <summary>Sets a non-location permission's answer for this host (the desktop settings or a test).</summary>
    public static void Configure(string permission, bool granted, bool grantOnRequest = true) =>
        States.Value.configured[permission] = (granted, grantOnRequest);
}
