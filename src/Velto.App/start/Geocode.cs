using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Velto.App.Core;
using Velto.Engine;

namespace Velto.App.Start;

/// <summary>
/// Turns a device position into a yes or no: asks the reverse geocoder for the address, takes the
/// most accurate answer and compares its state with the valid state. Sits beside the
/// <see cref="LocationService"/> it reads.
/// </summary>
public class Geocode : Component
{
    /// <summary>The geocoder's access key (setting). Never logged.</summary>
    public string apikey = "";
    /// <summary>The geocoder's host and version path, with the trailing slash ("…/v1.4/").</summary>
    [SuppressMessage("Style", "IDE1006", Justification = "Named as the rest of the system knows it")]
    public string URL = "";
    /// <summary>"XX" means no location restriction.</summary>
    public string validLocationState = "MI";
    public double minAccuracy = 0.8;
    public bool locationFound;
    public bool validLocation;
    public string geoRawResult = "";
    /// <summary>The state of the chosen answer of the last reply ("xx" for none), and its accuracy.</summary>
    public string foundState = "xx";
    public double foundAccuracy;
    /// <summary>Kilometres from the chosen answer's position to a state line, when the geocoder gave one.</summary>
    public double? foundBorderKm;

    public const string NoRestriction = "XX";

    protected override void Awake() => host.log.AddSecret(apikey);

    /// <summary>Clears the verdict and starts a fresh check; poll <see cref="locationFound"/>, then read <see cref="validLocation"/>.</summary>
    public void VerifyLocation()
    {
        validLocation = false;
        StartRoutine(UpdateLocation());
    }

    /// <summary>Gets a device fix (up to 10 one-second waits) and starts one address request; does not wait for its reply.</summary>
    public IEnumerator UpdateLocation()
    {
        var service = GetComponent<LocationService>();
        locationFound = false;
        if (validLocationState == NoRestriction)
        {
            // "XX" means no restriction on this path as well, or no position could ever pass.
            Debug.Log(name + " :: VerifyLocation  :: SKIP >>> VALID STATE = XX");
            locationFound = true;
            validLocation = true;
            yield break;
        }
        if (service is null)
        {
            Debug.LogWarning(name + " :: UpdateLocation :: no location service beside me");
            yield break;
        }
        if (!service.updating) service.UpdateLocation();
        var remaining = 10;
        while (remaining > 0)
        {
            if (service.updating || !service.locationFound)
            {
                yield return Wait.Seconds(1);
                remaining--;
                continue;
            }
            StartRoutine(RequestAddress(CreateReverseURL(Text(service.lat), Text(service.longi))));
            yield break;
        }
    }

    /// <summary>Checks a known position given as text; ends once the reply has been evaluated.</summary>
    public IEnumerator MakeAddressRequest(string lat, string longi)
    {
        locationFound = false;
        validLocation = false;
        if (validLocationState == NoRestriction)
        {
            Debug.Log(name + " :: VerifyLocation  :: SKIP >>> VALID STATE = XX");
            locationFound = true;
            validLocation = true;
            yield return null;
            yield break;
        }
        yield return RequestAddress(CreateReverseURL(lat, longi));
    }

    [SuppressMessage("Style", "IDE1006", Justification = "Arguments named as the rest of the system passes them, with a leading underscore")]
    public IEnumerator RequestAddress(string _reverseURL)
    {
        Debug.Log(name + " :: RequestAddress :: " + WithoutKey(_reverseURL));
        var call = Http.Get(_reverseURL);
        yield return call;
        geoRawResult = call.text;
        locationFound = true;
        ProcessLocation();
    }

    [SuppressMessage("Style", "IDE1006", Justification = "Arguments named as the rest of the system passes them, with a leading underscore")]
    public string CreateReverseURL(string _lat, string _long)
    {
        host.log.AddSecret(apikey);
        return URL + "reverse/?q=" + _lat + "," + _long + "&api_key=" + apikey;
    }

    /// <summary>Picks the most accurate answer (the first of equals) and sets <see cref="validLocation"/> when it is good enough and in the valid state.</summary>
    public void ProcessLocation()
    {
        var best = 0.0;
        var state = "xx";
        double? borderKm = null;
        if (JsonRecords.TryRead<RootObject>(geoRawResult, out var root, out var error))
        {
            foreach (var r in root.results ?? new List<Result>())
            {
                // A number too big for a double is no accuracy at all.
                if (r is null || !double.IsFinite(r.accuracy) || !(r.accuracy > best)) continue;
                best = r.accuracy;
                state = r.address_components?.state ?? "";
                borderKm = r.border_km is { } km && double.IsFinite(km) && km >= 0 ? km : null;
            }
        }
        else
        {
            Debug.LogWarning($"{name} :: ProcessLocation :: the geocoder reply cannot be read ({error})");
        }
        Debug.Log("Highest Accuracy: " + best.ToString(CultureInfo.InvariantCulture) + " (" + state + ")");
        foundState = state;
        foundAccuracy = best;
        foundBorderKm = borderKm;
        if (best >= minAccuracy && state == validLocationState) validLocation = true;
        GameObject.Find(JurisdictionManager.ObjectName)?.GetComponent<JurisdictionManager>()
            ?.RecordLocationVerdict(validLocation, validLocationState, host.time.realtimeSinceStartup);
    }

    /// <summary>What the last reply said, for the verdict's text.</summary>
    public LocationVerdict Verdict() => new(validLocationState, foundState, foundAccuracy, minAccuracy, foundBorderKm);

    /// <summary>A coordinate as the geocoder expects it: plain decimal text with a point.</summary>
    public static string Text(double degrees) => degrees.ToString("G15", CultureInfo.InvariantCulture);

    private string WithoutKey(string url)
    {
        var at = url.IndexOf("&api_key=", StringComparison.Ordinal);
        return at < 0 ? url : url[..at];
    }
}
