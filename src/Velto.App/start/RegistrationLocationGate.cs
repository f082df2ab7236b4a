using System.Collections;
using Velto.App.Core;
using Velto.App.Settings;
using Velto.Engine;

namespace Velto.App.Start;

/// <summary>
/// The location check every lobby runs before it registers a player for a tournament. With play
/// restricted to a state, a registration needs a location check that passed for that state
/// within <see cref="verdictSeconds"/>; without one it runs a check now. A lobby opened without
/// the start scene (a kiosk) asks the promo host for the venue's parameters first; without them
/// the state is unknown and nothing passes. The lobby shows the refusal its own way.
/// </summary>
public class RegistrationLocationGate : Component
{
    public const string ObjectName = "LocationService";
    public const string RegistrationRefusedText = "You cannot register here.";
    /// <summary>Seconds a lobby without the start scene waits for the venue's parameters.</summary>
    public const int ParametersSeconds = 10;
    public const string LocationUnknownText = "You cannot register yet: your location could not be checked. Allow location use for the app, then try again.";

    public Geocode? geocode;
    /// <summary>Promo host + "/promo/getparameters.php" (setting): where the venue's state comes from when the start scene did not fetch it.</summary>
    public string parametersURL = "";
    /// <summary>False lets every registration through, for development (setting).</summary>
    public bool checkBeforeRegistration = true;
    /// <summary>Seconds a passed location check counts for registrations (setting).</summary>
    public double verdictSeconds = 600;
    /// <summary>Within this many km of a state line the refusal says so (setting).</summary>
    public double nearBorderKm = 5;

    /// <summary>
    /// The scene's location service, geocoder and gate on one object, set up from the settings.
    /// </summary>
    public static RegistrationLocationGate Build(VeltoSettings settings)
    {
        var go = new GameObject(ObjectName);
        go.AddComponent<LocationService>();
        var geocode = go.AddComponent<Geocode>();
        geocode.URL = settings.Geocoder.Url;
        geocode.apikey = settings.Geocoder.ApiKey;
        var gate = go.AddComponent<RegistrationLocationGate>();
        gate.geocode = geocode;
        gate.parametersURL = settings.Promo.BaseUrl + "/promo/getparameters.php";
        gate.checkBeforeRegistration = settings.Location.CheckBeforeRegistration;
        gate.verdictSeconds = settings.Location.VerdictMinutes * 60;
        gate.nearBorderKm = settings.Location.NearBorderKm;
        return gate;
    }

    /// <summary>
    /// A jurisdiction manager of its own (kept across loads as the start scene's is) that fetches
    /// the parameters and keeps the session's servers, which the lobby has chosen.
    /// </summary>
    private JurisdictionManager AskForParameters()
    {
        var go = new GameObject(JurisdictionManager.ObjectName);
        var manager = go.AddComponent<JurisdictionManager>();
        manager.coreComms = go.AddComponent<CoreComms>();
        manager.configURL = parametersURL;
        manager.copyToSession = false;
        manager.GetParametersForUser("");
        return manager;
    }

    /// <summary>
    /// Waiting routine: calls <paramref name="done"/> with null when the registration may go on,
    /// otherwise with the text that tells the player why not.
    /// </summary>
    public IEnumerator Check(Action<string?> done)
    {
        if (!checkBeforeRegistration)
        {
            done(null);
            yield break;
        }
        var jurisdiction = GameObject.Find(JurisdictionManager.ObjectName)?.GetComponent<JurisdictionManager>();
        if (jurisdiction is null && parametersURL.Length > 0)
        {
            Debug.Log($"{name} :: CheckLocation :: no parameters from the start; asking the promo host for the venue's state");
            jurisdiction = AskForParameters();
            var asked = host.time.realtimeSinceStartup + ParametersSeconds;
            while (!jurisdiction.parametersReceived && host.time.realtimeSinceStartup < asked) yield return null;
        }
        var state = jurisdiction?.validState ?? "";
        if (state == Geocode.NoRestriction)
        {
            done(null);
            yield break;
        }
        if (jurisdiction is not null && jurisdiction.HasRecentValidLocation(state, host.time.realtimeSinceStartup, verdictSeconds))
        {
            done(null);
            yield break;
        }
        if (geocode is null || state.Length == 0)
        {
            Debug.LogWarning($"{name} :: CheckLocation :: {(geocode is null ? "no geocoder" : "no valid state from the venue")}; the registration stops");
            done(LocationUnknownText);
            yield break;
        }

        geocode.validLocationState = state;
        geocode.validLocation = false;
        geocode.StartRoutine(geocode.UpdateLocation());
        var end = host.time.realtimeSinceStartup + AppStartManager.LocationCheckSeconds;
        while (!geocode.locationFound && host.time.realtimeSinceStartup < end) yield return null;
        if (!geocode.locationFound)
        {
            Debug.Log($"{name} :: CheckLocation :: no position within {AppStartManager.LocationCheckSeconds} s");
            done(LocationUnknownText);
            yield break;
        }
        if (!geocode.validLocation)
        {
            Debug.Log($"{name} :: CheckLocation :: outside the valid state ({geocode.foundState})");
            done(RegistrationRefusedText + " " + geocode.Verdict().Text(nearBorderKm));
            yield break;
        }
        done(null);
    }
}
