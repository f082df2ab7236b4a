using System.Collections;
using System.Numerics;
using Velto.App.Account;
using Velto.App.Core;
using Velto.App.Layout;
using Velto.Engine;

namespace Velto.App.Start;

/// <summary>
/// Runs the start checks in order (version, then jurisdiction parameters) and opens the login
/// screen. Also runs the location check of the retry control, which shows its waiting state at
/// once and ends in the permission warning (no position within 10 seconds), the location warning
/// (outside the valid state, naming the state found and the state allowed) or the login screen.
/// </summary>
public class AppStartManager : Component
{
    /// <summary>One-second waits the location check gives the geocoder.</summary>
    public const int LocationCheckSeconds = 10;

    public VersionCheck versionCheck = null!;
    public PermissionCheck? permissionCheck;
    public LocationService? locationService;
    public Geocode geocode = null!;
    public Login login = null!;
    public JurisdictionManager jurisdictionManager = null!;
    public SessionManager sessionManager = null!;
    public GameObject? locationWarning;
    public GameObject? permissionWarning;
    /// <summary>The text of the location warning, which names the state found and the state allowed.</summary>
    public Label? locationWarningText;
    /// <summary>"Checking your location…" with a spinner, shown while the location check runs.</summary>
    public GameObject? locationWaiting;
    /// <summary>The update warning's exit control; what it does is set in the scene.</summary>
    public GameObject? versionCheckExitButton;
    public bool timedOut;
    /// <summary>Within this many km of a state line the warning says so (setting).</summary>
    public double nearBorderKm = 5;

    private Routine? _locationCheck;

    protected override void Awake()
    {
        // Both warnings are laid out off-screen in the scene and brought in hidden.
        foreach (var panel in new[] { locationWarning, permissionWarning })
        {
            if (panel is null) continue;
            panel.SetActive(false);
            ViewPlacement.ToOrigin(panel);
        }
    }

    protected override void Start() => StartRoutine(AppStartChecks());

    private IEnumerator AppStartChecks()
    {
        Debug.Log(name + " :: AppStartChecks :: Version check START");
        while (!versionCheck.passed) yield return null;
        Debug.Log(name + " :: AppStartChecks :: Version check COMPLETE");

        jurisdictionManager.GetParametersForUser("");
        while (!jurisdictionManager.parametersReceived) yield return null;

        geocode.validLocationState = jurisdictionManager.validState;
        login.sessionManager = CurrentSessionManager();
        login.Init();
        var session = login.sessionManager.sessionData;
        Debug.Log($"{name} :: AppStartChecks :: version {jurisdictionManager.version}, server {session.tournamentServer}, " +
                  $"valid state {jurisdictionManager.validState}, global chat {jurisdictionManager.globalChatName}");
    }

    /// <summary>Bound to the retry control of the warnings: starts the location check.</summary>
    public void RetryLocationCheck()
    {
        // A second press while a check runs would race the first over the same geocoder flags.
        if (_locationCheck is { isRunning: true }) return;
        _locationCheck = StartRoutine(LocationCheck());
    }

    private IEnumerator LocationCheck()
    {
        timedOut = false;
        locationWarning?.SetActive(false);
        permissionWarning?.SetActive(false);
        locationWaiting?.SetActive(true);
        yield return WaitForLocationCheck();
        locationWaiting?.SetActive(false);

        if (timedOut)
        {
            Debug.Log(name + " :: AppStartChecks :: Location check TIMED OUT");
            locationWarning?.SetActive(false);
            permissionWarning?.SetActive(true);
        }
        else if (!geocode.validLocation)
        {
            Debug.Log(name + " :: AppStartChecks :: Location check INVALID LOCATION");
            if (locationWarningText is not null)
                locationWarningText.text = geocode.Verdict().Text(nearBorderKm);
            permissionWarning?.SetActive(false);
            locationWarning?.SetActive(true);
        }
        else
        {
            permissionWarning?.SetActive(false);
            locationWarning?.SetActive(false);
            login.sessionManager = CurrentSessionManager();
            login.Init();
        }
    }

    private IEnumerator WaitForLocationCheck()
    {
        geocode.validLocation = false;
        geocode.StartRoutine(geocode.UpdateLocation());
        var countdown = LocationCheckSeconds;
        while (true)
        {
            if (geocode.locationFound) yield break;
            if (timedOut) yield break;
            if (countdown <= 0)
            {
                timedOut = true;
                yield break;
            }
            yield return Wait.Seconds(1);
            countdown--;
        }
    }

    /// <summary>The scene's manager, or the one that took over from it.</summary>
    private SessionManager CurrentSessionManager()
    {
        if (sessionManager is { destroyed: false, gameObject.activeInHierarchy: true }) return sessionManager;
        sessionManager = SessionManager.FindOrCreate();
        return sessionManager;
    }
}
