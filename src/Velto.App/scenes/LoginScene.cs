using System.Numerics;
using Velto.App.Account;
using Velto.App.Core;
using Velto.App.Settings;
using Velto.App.Start;
using Velto.Engine;

namespace Velto.App.Scenes;

/// <summary>
/// The start scene "Login": the start checks (version, jurisdiction parameters), the location
/// gate with its two warnings, the update warning and the login panel, on the venue's dark look.
/// </summary>
public static class LoginScene
{
    public static readonly Color Background = Color.FromHex("#0B1026");
    public static readonly Color Warning = Color.FromHex("#FFB547");
    public static readonly Color Error = Color.FromHex("#FF5A5A");
    public static readonly Color Backdrop = new(0.02f, 0.03f, 0.08f, 0.72f);

    /// <summary>Where panels wait before their component brings them on screen.</summary>
    private static readonly Vector2 OffScreen = new(4000, 0);

    public static void Build(EngineHost host)
    {
        var settings = VeltoSettings.current;

        // Services of the scene.
        var comms = new GameObject("CoreComms").AddComponent<CoreComms>();
        var session = new GameObject(SessionManager.ObjectName).AddComponent<SessionManager>();
        session.eventLogURL = settings.EventLog.BaseUrl;
        var jurisdiction = new GameObject(JurisdictionManager.ObjectName).AddComponent<JurisdictionManager>();
        jurisdiction.coreComms = comms;
        jurisdiction.configURL = settings.Promo.BaseUrl + "/promo/getparameters.php";
        var locationObject = new GameObject("LocationService");
        var locationService = locationObject.AddComponent<LocationService>();
        var geocode = locationObject.AddComponent<Geocode>();
        geocode.URL = settings.Geocoder.Url;
        geocode.apikey = settings.Geocoder.ApiKey;

        // Screen.
        var canvas = UI.Canvas("Canvas");
        var root = canvas.transform;
        UI.Panel(root, "Background", Background, radius: 0, border: false);
        Header(root);

        var status = UI.Label(root, "", 24f, TextAnchor.MiddleCenter, UI.SecondaryText, "VersionStatus");
        Place(status, new Vector2(0, -20), new Vector2(900, 40));
        var retry = UI.Button(root, "Retry", "VersionRetryButton", UI.SecondaryColor, new Vector2(200, 56));
        Place(retry, new Vector2(0, -90));

        var login = BuildLoginPanel(root, out var checkLocation);
        var updateWarning = BuildWarning(root, "UpdateWarning", "Update required",
            "This version of VeltoTV can no longer be used. Please install the latest version to keep playing.",
            ("Get the update", UI.PrimaryColor), ("Exit", UI.PanelBorder));
        var locationWarning = BuildWarning(root, "LocationWarning", "Not available here",
            "Play is only allowed inside the venue's state. Your location is outside it.",
            ("Try again", UI.PrimaryColor));
        var permissionWarning = BuildWarning(root, "PermissionWarning", "Location needed",
            "VeltoTV could not get your location. Allow location use for the app, then try again.",
            ("Open settings", UI.SecondaryColor), ("Try again", UI.PrimaryColor));

        var versionCheck = new GameObject("VersionCheck").AddComponent<VersionCheck>();
        versionCheck.coreComms = comms;
        versionCheck.configURL = settings.Promo.BaseUrl + "/promo/versioncheck.php";
        versionCheck.updateWarning = updateWarning.gameObject;
        versionCheck.storeURL = settings.Start.StoreUrl;
        var statusView = status.gameObject.AddComponent<VersionStatusView>();
        statusView.versionCheck = versionCheck;
        statusView.statusLabel = status;
        statusView.retryButton = retry.gameObject;
        retry.onClick.AddListener(versionCheck.Retry);
        updateWarning.buttons[0].onClick.AddListener(versionCheck.OpenAppstore);
        updateWarning.buttons[1].onClick.AddListener(Application.Quit);

        var permission = new GameObject("PermissionCheck").AddComponent<PermissionCheck>();
        permission.warning = permissionWarning.gameObject;

        var start = new GameObject("AppStartManager").AddComponent<AppStartManager>();
        start.versionCheck = versionCheck;
        start.permissionCheck = permission;
        start.locationService = locationService;
        start.geocode = geocode;
        start.login = login;
        start.jurisdictionManager = jurisdiction;
        start.sessionManager = session;
        start.locationWarning = locationWarning.gameObject;
        start.permissionWarning = permissionWarning.gameObject;
        start.versionCheckExitButton = updateWarning.buttons[1].gameObject;
        checkLocation.onClick.AddListener(start.RetryLocationCheck);
        locationWarning.buttons[0].onClick.AddListener(start.RetryLocationCheck);
        permissionWarning.buttons[0].onClick.AddListener(permission.OpenPermissions);
        permissionWarning.buttons[1].onClick.AddListener(start.RetryLocationCheck);
    }

    private static void Header(Transform root)
    {
        var title = UI.Label(root, "<color=#FF3D71>Velto</color>TV", 96f, TextAnchor.MiddleCenter, UI.TextColor, "Title");
        title.bold = true;
        title.richText = true;
        Place(title, new Vector2(0, 230), new Vector2(900, 120));
        var tagline = UI.Label(root, "Tournaments, chat and the venue's TV", 24f, TextAnchor.MiddleCenter, UI.SecondaryText, "Tagline");
        Place(tagline, new Vector2(0, 150), new Vector2(900, 40));
    }

    private static Login BuildLoginPanel(Transform root, out Button checkLocation)
    {
        var panel = UI.Panel(root, "LoginPanel");
        Place(panel, new Vector2(0, -95), new Vector2(560, 380));
        var heading = UI.Label(panel.transform, "Log in with your league account", 24f, TextAnchor.MiddleCenter, UI.TextColor, "Heading");
        Place(heading, new Vector2(0, 150), new Vector2(500, 40));

        var loginButton = UI.Button(panel.transform, "LOG IN", "LoginButton", UI.PrimaryColor, new Vector2(230, 60));
        Place(loginButton, new Vector2(-125, -70));
        var registrationButton = UI.Button(panel.transform, "REGISTER", "RegistrationButton", UI.SecondaryColor, new Vector2(230, 60));
        Place(registrationButton, new Vector2(125, -70));
        checkLocation = UI.Button(panel.transform, "Check my location", "CheckLocationButton", UI.RaisedColor, new Vector2(260, 44));
        Place(checkLocation, new Vector2(0, -145));
        var message = UI.Label(panel.transform, "", 18f, TextAnchor.MiddleCenter, UI.SecondaryText, "LoginMessageText");
        Place(message, new Vector2(0, -20), new Vector2(500, 30));

        var login = new GameObject("Login").AddComponent<Login>();
        login.loginPanel = panel.gameObject;
        login.loginButton = loginButton;
        login.registrationButton = registrationButton;
        login.LoginMessageText = message;
        panel.gameObject.SetActive(false);
        return login;
    }

    /// <summary>A warning panel with a title, a text and its buttons, waiting off-screen.</summary>
    private static WarningPanel BuildWarning(Transform root, string name, string title, string text, params (string caption, Color color)[] buttons)
    {
        // A dimmed backdrop over the whole screen keeps the screen behind from being used.
        var backdrop = UI.Panel(root, name, Backdrop, radius: 0, border: false);
        backdrop.Rect().anchoredPosition = OffScreen;
        var panel = UI.Panel(backdrop.transform, "Window", UI.RaisedColor);
        Place(panel, Vector2.Zero, new Vector2(680, 340));
        panel.borderColor = Warning;
        panel.borderWidth = 2;
        var heading = UI.Label(panel.transform, title, 32f, TextAnchor.MiddleCenter, Warning, "Title");
        heading.bold = true;
        Place(heading, new Vector2(0, 115), new Vector2(620, 50));
        var body = UI.Label(panel.transform, text, 24f, TextAnchor.MiddleCenter, UI.TextColor, "Text");
        Place(body, new Vector2(0, 20), new Vector2(600, 120));
        var made = new List<Button>();
        var width = 260f;
        var gap = 24f;
        var x = -(buttons.Length * width + (buttons.Length - 1) * gap) / 2 + width / 2;
        foreach (var (caption, color) in buttons)
        {
            var b = UI.Button(panel.transform, caption, caption.Replace(" ", "") + "Button", color, new Vector2(width, 60));
            Place(b, new Vector2(x, -105));
            made.Add(b);
            x += width + gap;
        }
        return new WarningPanel(backdrop.gameObject, made);
    }

    private sealed record WarningPanel(GameObject gameObject, List<Button> buttons);

    private static void Place(Component c, Vector2 position, Vector2? size = null)
    {
        var rt = c.Rect();
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f);
        if (size is { } s) rt.sizeDelta = s;
        rt.anchoredPosition = position;
    }
}
