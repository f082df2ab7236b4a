using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Numerics;
using Velto.App.Layout;
using Velto.Engine;

namespace Velto.App.Start;

/// <summary>
/// A stand-alone wait/error screen that runs the whole location check (device fix, reverse
/// geocoding, verdict) and reports the verdict to a caller. Hidden until a check runs; ends
/// hidden on a pass or showing its error panel on a fail.
/// </summary>
public class LocationCheck : Component
{
    /// <summary>Seconds between two turns of the wait icon.</summary>
    public const double SpinInterval = 0.03;
    public const float SpinStepDegrees = -10f;

    public LocationService locationService = null!;
    public JurisdictionManager? jurisdictionManager;
    public Geocode geocode = null!;
    /// <summary>The wait icon that spins while the check runs.</summary>
    [SuppressMessage("Style", "IDE1006", Justification = "Named as the rest of the system knows it")]
    public GameObject? Icon;
    public bool canRotate;
    public GameObject? locationCheckWindow;
    public GameObject? panel;
    public GameObject? waitingScreen;
    public GameObject? errorScreen;
    public bool success;

    private Routine? _spin;

    protected override void Start()
    {
        panel?.SetActive(false);
        foreach (var view in new[] { errorScreen, waitingScreen, locationCheckWindow })
            if (view is not null) ViewPlacement.ToOrigin(view);
        errorScreen?.SetActive(false);
        waitingScreen?.SetActive(false);

        jurisdictionManager = GameObject.Find(JurisdictionManager.ObjectName)?.GetComponent<JurisdictionManager>();
        if (jurisdictionManager is null)
        {
            Debug.Log("ERROR, CANT FIND JURISDICTION MANAGER");
            return;
        }
        geocode.validLocationState = jurisdictionManager.validState;
    }

    /// <summary>Runs the check with the screen shown, then calls <paramref name="callback"/> with the verdict.</summary>
    public IEnumerator RunLocationCheckAndWaitForResponse(Action<bool> callback)
    {
        StartSpin();
        locationService.ResetForUpdate();
        locationService.StartRoutine(locationService.GetLocation());
        panel?.SetActive(true);
        waitingScreen?.SetActive(true);

        while (locationService.updating) yield return null;

        if (locationService.isError || !locationService.locationFound)
        {
            LocationServiceFail();
        }
        else
        {
            var c = CultureInfo.InvariantCulture;
            Debug.Log("Device location was found " + locationService.lat.ToString(c) + ", " + locationService.longi.ToString(c));
            yield return geocode.MakeAddressRequest(Geocode.Text(locationService.lat), Geocode.Text(locationService.longi));
            yield return Wait.Seconds(1);
            if (geocode.locationFound && geocode.validLocation) LocationSeviceSuccess();
            else LocationServiceFail();
            canRotate = false;
        }
        callback(success);
    }

    /// <summary>Bound to the screen's close button.</summary>
    public void Close()
    {
        panel?.SetActive(false);
        errorScreen?.SetActive(false);
        waitingScreen?.SetActive(false);
    }

    /// <summary>Bound to the button on the error panel.</summary>
    public void OpenPermissions() => LocationAccess.OpenSettingsPage(host, name);

    public void LocationSeviceSuccess()
    {
        Debug.Log("LOCATION CHECK PASS");
        success = true;
        panel?.SetActive(false);
    }

    public void LocationServiceFail()
    {
        Debug.Log("Unable to get device location at this time...");
        success = false;
        canRotate = false;
        waitingScreen?.SetActive(false);
        errorScreen?.SetActive(true);
    }

    private void StartSpin()
    {
        canRotate = true;
        if (_spin is { isRunning: true }) return;
        _spin = StartRoutine(Spin());
    }

    private IEnumerator Spin()
    {
        while (canRotate)
        {
            if (Icon is not null) Icon.transform.localRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, SpinStepDegrees * MathF.PI / 180f);
            yield return Wait.Seconds(SpinInterval);
        }
        if (Icon is not null) Icon.transform.localRotation = Quaternion.Identity;
    }
}
