using System.Collections;
using System.Globalization;
using Velto.Engine;

namespace Velto.App.Start;

/// <summary>
/// Gets one position fix from the device's location service and publishes the outcome in fields
/// that other components poll: <see cref="updating"/> until the update ends, then either
/// <see cref="locationFound"/> with <see cref="lat"/>/<see cref="longi"/> or <see cref="isError"/>.
/// </summary>
public class LocationService : Component
{
    /// <summary>Whole one-second waits an update gives the service to start.</summary>
    public const int MaxWaitSeconds = 20;

    public double lat;
    public double longi;
    public bool updating;
    public bool locationFound;
    public bool isError;

    /// <summary>Resets the outcome and starts an update; returns at once.</summary>
    public void UpdateLocation()
    {
        ResetForUpdate();
        StartRoutine(GetLocation());
    }

    /// <summary>The field reset every update begins with.</summary>
    public void ResetForUpdate()
    {
        updating = true;
        locationFound = false;
        isError = false;
        lat = 0;
        longi = 0;
    }

    public IEnumerator GetLocation()
    {
        var provider = host.location;
        if (provider is null || !LocationAccess.IsEnabledByUser(host))
        {
            Debug.Log(name + " :: Location Service Not Enabled.");
            isError = true;
            updating = false;
            yield break;
        }

        provider.Start();
        var maxWait = MaxWaitSeconds;
        LocationStatus status;
        while (true)
        {
            status = provider.status;
            if (status == LocationStatus.Running || maxWait <= 0) break;
            if (status == LocationStatus.Failed)
            {
                Debug.Log("Location Service Failed");
                End(provider, error: true);
                yield break;
            }
            Debug.Log(status.ToString());
            yield return Wait.Seconds(1);
            maxWait--;
        }

        if (maxWait <= 0)
        {
            Debug.Log("Timed out");
            End(provider, error: true);
            yield break;
        }

        var fix = provider.lastFix;
        var c = CultureInfo.InvariantCulture;
        Debug.Log(string.Join(" ", "Location:", fix.latitude.ToString(c), fix.longitude.ToString(c), fix.altitude.ToString(c),
            fix.horizontalAccuracy.ToString(c), fix.timestamp.ToString(c)) + " wait time remaining: " + maxWait);
        lat = fix.latitude;
        longi = fix.longitude;
        locationFound = true;
        End(provider, error: false);
    }

    private void End(ILocationProvider provider, bool error)
    {
        isError = error;
        updating = false;
        // The service runs only while an update is in progress, so a later update starts it afresh.
        provider.Stop();
    }
}
