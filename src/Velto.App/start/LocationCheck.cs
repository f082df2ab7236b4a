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
/// hidden on a pass or showing its error panel on a fail, whose text is the start screen's
/// verdict (the state allowed, the state found with its accuracy, a near state line) and whose
/// Try again runs the check once more for the same caller.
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
    /// <summary>The error panel's text: why the check failed.</summary>
    public Label? errorText;
    /// <summary>The error panel's Try again control, bound to <see cref="TryAgain"/>.</summary>
    public GameObject? tryAgainButton;
    /// <summary>Within this many km of a state line the verdict says so (setting).</summary>
    public double nearBorderKm = 5;

    private Routine? _spin;
    private bool _running;
    private Action<bool>? _callback;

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
        _callback = callback;
        _running = true;
        StartSpin();
        locationService.ResetForUpdate();
        locationService.StartRoutine(locationService.GetLocation());
        panel?.SetActive(true);
        waitingScreen?.SetActive(true);

        while (locationService.updating) yield return null;

        if (locationService.isError || !locationService.locationFound)
        {
            if (errorText is not null) errorText.text = LocationVerdict.NoPositionText;
            LocationServiceFail();
        }
        else
        {
            var c = CultureInfo.InvariantCulture;
            Debug.Log("Device location was found " + locationService.lat.ToString(c) + ", " + locationService.longi.ToString(c));
            yield return geocode.MakeAddressRequest(Geocode.Text(locationService.lat), Geocode.Text(locationService.longi));
            yield return Wait.Seconds(1);
            if (geocode.locationFound && geocode.validLocation) LocationSeviceSuccess();
            else
            {
                if (errorText is not null) errorText.text = geocode.Verdict().Text(nearBorderKm);
                LocationServiceFail();
            }
            canRotate = false;
        }
        _running = false;
        callback(success);
    }

    /// <summary>Bound to the screen's close button.</summary>
    public void Close()
    {
        panel?.SetActive(false);
        errorScreen?.SetActive(false);
        waitingScreen?.SetActive(false);
    }

    /// <summary>Bound to the error panel's Try again: the check again, its verdict to the last caller.</summary>
    public void TryAgain()
    {
        if (_callback is null || _running) return;
        errorScreen?.SetActive(false);
        StartRoutine(RunLocationCheckAndWaitForResponse(_callback));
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
        tryAgainButton?.SetActive(true);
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
