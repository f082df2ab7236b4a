/*
 * Builds the start screen and connects the checks that run on it. Build makes the services, then
 * the canvas from back to front, then the version check, the permission check and the start
 * manager that ties them together. The private helpers each build one piece, and some also store
 * its rectangle in the shared LoginLayout, which is applied only after the login panel and the
 * warnings are known. LoginAccountParts adds the account side once the login panel exists. The
 * warnings wait off-screen, while the login panel and the waiting states start inactive.
 */
using System.Numerics;
using Velto.App.Account;
using Velto.App.Art;
using Velto.App.Core;
using Velto.App.Layout;
using Velto.App.Settings;
using Velto.App.Start;
using Velto.Engine;

namespace Velto.App.Scenes;

/// <summary>
/// The start scene "Login": the start checks (version, jurisdiction parameters), the location
/// gate with its two warnings, the update warning and the login panel, on the venue's dark look:
/// the VeltoTV mark and title, a status line with a turning spinner while the app starts.
/// <see cref="LoginLayout"/> lays it out for the window's orientation.
/// </summary>
public static class LoginScene
{
    public static readonly Color Background = Palette.Background;
    public static readonly Color Warning = Palette.Warning;
    public static readonly Color Error = Palette.Error;
    public static readonly Color Backdrop = ModalWindow.Backdrop;

    public const string StartingText = "Starting…";
    public const string UpdateTitle = "Get the update";
    /// <summary>
    /// Goes through string.Format with the app version as {0}, so a literal brace added to this
    /// text would have to be doubled.
    /// </summary>
    public const string UpdateByVenueText = "VeltoTV on this computer is updated by the venue. Ask the staff to install the latest version, then start VeltoTV again. This copy is version {0}.";
    public const string UpdateAddressText = "No browser could be opened here. The latest version of VeltoTV is at this address:";
    public const string LocationTitle = "Location use";
    public const string LocationByVenueText = "This computer has no location settings page to open. The venue sets whether VeltoTV may use the location (the app setting Location:Allowed): ask the staff to allow it, then press Try again.";
    public const string LocationSettingsText = "The location settings could not be opened. Open the system's privacy settings, allow location use for VeltoTV, then press Try again.";
    public const string TaglineText = "Tournaments, chat and the venue's TV";

    /// <summary>Where panels wait before their component brings them on screen.</summary>
    private static readonly Vector2 OffScreen = new(4000, 0);

    /// <summary>
    /// The order of the steps matters in several places: later parts take references from earlier
    /// ones, and the order in which canvas children are added decides what is drawn on top.
    /// </summary>
    public static void Build(EngineHost host)
    {
        var settings = VeltoSettings.Current;

        // Services of the scene.
        var comms = new GameObject("CoreComms").AddComponent<CoreComms>();
        // Carries the same object name, event log address and flag as the session manager that the
        // lobby's prefab makes.
        var session = new GameObject(SessionManager.ObjectName).AddComponent<SessionManager>();
        session.eventLogURL = settings.EventLog.BaseUrl;
        session.allowHacks = settings.AllowHacks;
        var jurisdiction = new GameObject(JurisdictionManager.ObjectName).AddComponent<JurisdictionManager>();
        jurisdiction.coreComms = comms;
        jurisdiction.configURL = settings.Promo.BaseUrl + "/promo/getparameters.php";
        var locationObject = new GameObject("LocationService");
        var locationService = locationObject.AddComponent<LocationService>();
        var geocode = locationObject.AddComponent<Geocode>();
        geocode.URL = settings.Geocoder.Url;
        geocode.apikey = settings.Geocoder.ApiKey;

        // Screen.
        VeltoArt.Load(host);
        var sprites = SpriteLibrary.Of(host);
        var canvas = UI.Canvas("Canvas");
        var root = canvas.transform;
        UI.Panel(root, "Background", Background, radius: 0, border: false);
        var layout = canvas.gameObject.AddComponent<LoginLayout>();
        layout.canvas = canvas;
        // Added straight after the background and before the header, so the glows lie behind the
        // rest. Their phases, 0 and 0.5, start the two at different points of the movement.
        layout.glowA = Glow(root, "GlowPink", sprites, Palette.Primary, 0f);
        layout.glowB = Glow(root, "GlowBlue", sprites, Palette.Secondary, 0.5f);
        Header(root, sprites, layout);

        var pill = BuildStatusPill(root, sprites, layout);
        var status = pill.versionStatus!;
        var retry = UI.Button(root, "Retry", "VersionRetryButton", Palette.Secondary, new Vector2(200, 56));
        // Only a starting place: the layout moves the button to -80 in portrait or -90 in
        // landscape and keeps its 200 by 56 size.
        Place(retry, new Vector2(0, -90));
        layout.retry = retry.Rect();
        pill.retryButton = retry.gameObject;

        // Bottom left, level with the rules button in the other corner.
        var version = UI.Label(root, $"VeltoTV {host.appVersion}", TypeScale.Fine, TextAnchor.MiddleLeft, Palette.DisabledText, "AppVersion");
        var v = version.Rect();
        v.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(24, 20), new Vector2(240, 44));

        // The check-location button comes back separately because its listener belongs to the
        // start manager, which does not exist yet.
        var login = BuildLoginPanel(root, out var checkLocation);
        DropShadow.Under(login.loginPanel!.GetComponent<Image>()!);
        var notice = HelpNotice.Build(root);
        // Needs the finished login panel, in which it looks up the forgotten-password button, and
        // the notice it shows when no browser opens. The logo was stored in the layout by Header,
        // so calling this earlier would pass null.
        LoginAccountParts.Wire(root, login, jurisdiction, layout.logo, notice);
        // The order of the buttons is part of the contract: the code below picks them by index,
        // here 0 for Exit and 1 for the update.
        var updateWarning = BuildWarning(root, "UpdateWarning", "Update required",
            "This version of VeltoTV can no longer be used. Please install the latest version to keep playing.",
            ("Exit", Palette.PanelBorder), ("Get the update", Palette.Primary));
        var locationWarning = BuildWarning(root, "LocationWarning", "Not available here",
            "Play is only allowed inside the venue's state. Your location is outside it.",
            ("Try again", Palette.Primary));
        var permissionWarning = BuildWarning(root, "PermissionWarning", "Location needed",
            LocationVerdict.NoPositionText,
            ("Open settings", Palette.Secondary), ("Try again", Palette.Primary));

        var versionCheck = new GameObject("VersionCheck").AddComponent<VersionCheck>();
        versionCheck.coreComms = comms;
        versionCheck.configURL = settings.Promo.BaseUrl + "/promo/versioncheck.php";
        versionCheck.updateWarning = updateWarning.gameObject;
        versionCheck.storeURL = settings.Start.StoreUrl;
        // The view sits on the label it drives. The retry button is shared too: the view and the
        // pill hold its object, and the layout holds its rectangle.
        var statusView = status.gameObject.AddComponent<VersionStatusView>();
        statusView.versionCheck = versionCheck;
        statusView.statusLabel = status;
        statusView.retryButton = retry.gameObject;
        retry.onClick.AddListener(versionCheck.Retry);
        // Taken by position and not by name, so reordering the captions above would swap quitting
        // and updating.
        var (exit, getUpdate) = (updateWarning.buttons[0], updateWarning.buttons[1]);
        // Three outcomes, tried in turn: the store opens and nothing more is shown, no address is
        // configured and the venue text appears, or the address itself is shown.
        getUpdate.onClick.AddListener(() =>
        {
            if (versionCheck.OpenAppstore()) return;
            if (versionCheck.storeURL.Length == 0) notice.Show(UpdateTitle, string.Format(UpdateByVenueText, host.appVersion));
            else notice.Show(UpdateTitle, UpdateAddressText, versionCheck.storeURL);
        });
        exit.onClick.AddListener(Application.Quit);

        pill.loginPanel = login.loginPanel;
        pill.warnings = new[] { updateWarning.gameObject, locationWarning.gameObject, permissionWarning.gameObject };
        layout.loginPanel = login.loginPanel!.Rect();
        // Takes the inner window of each warning and not its backdrop, so the 0.76 scale in
        // portrait shrinks the dialog while the dimming still covers the screen. The lookup relies
        // on the name "Window" given in BuildWarning.
        layout.warnings = pill.warnings.Select(w => w.transform.Find("Window")!.gameObject.Rect()).ToArray();
        // Waits until the login panel and the warnings are assigned. Before that the layout would
        // skip the panel as null and find no warnings to scale.
        layout.Apply(Screen.orientation);

        AgreementWindows.BuildRulesViewer(root, settings.Promo.BaseUrl, out _);
        // Left of "Privacy & terms", on the line of the version text.
        var bottomRight = new Vector2(1, 0);
        // The button starts 22 above the bottom and is 40 tall, so its middle is at 42. The
        // version label starts at 20 and is 44 tall, which also puts its middle at 42.
        DisplayParts.OpenButton(root, new Vector2(130, 40)).Rect().Set(bottomRight, bottomRight, bottomRight, new Vector2(-228, 22), new Vector2(130, 40));
        // The warnings cover everything else, the rules viewer included.
        foreach (var warning in pill.warnings) warning.transform.SetAsLastSibling();

        var permission = new GameObject("PermissionCheck").AddComponent<PermissionCheck>();
        // The same object is also given to the start manager below, so both refer to one
        // permission warning.
        permission.warning = permissionWarning.gameObject;

        // Created after the parts it coordinates, since it needs references to the checks, the
        // location services, the login and the warnings.
        var start = new GameObject("AppStartManager").AddComponent<AppStartManager>();
        start.versionCheck = versionCheck;
        start.nearBorderKm = settings.Location.NearBorderKm;
        start.permissionCheck = permission;
        start.locationService = locationService;
        start.geocode = geocode;
        start.login = login;
        start.jurisdictionManager = jurisdiction;
        start.sessionManager = session;
        start.locationWarning = locationWarning.gameObject;
        start.permissionWarning = permissionWarning.gameObject;
        start.versionCheckExitButton = exit.gameObject;
        // Handing over the label as well as the window lets the start manager replace the default
        // wording.
        start.locationWarningText = locationWarning.text;
        start.locationWaiting = BuildLocationWaiting(root, sprites);
        // The login panel's button and the "Try again" button of both location warnings lead to
        // the same method, so a repeated check takes one path wherever it was asked for.
        checkLocation.onClick.AddListener(start.RetryLocationCheck);
        locationWarning.buttons[0].onClick.AddListener(start.RetryLocationCheck);
        permissionWarning.buttons[0].onClick.AddListener(() =>
        {
            // Reached when the settings page did not open. A null address means this system has no
            // such page, so the player is sent to the staff. Otherwise the page exists but could
            // not be opened, and the text points to the system's privacy settings.
            if (!permission.OpenPermissions())
                notice.Show(LocationTitle, LocationAccess.SettingsPageAddress() is null ? LocationByVenueText : LocationSettingsText);
        });
        permissionWarning.buttons[1].onClick.AddListener(start.RetryLocationCheck);
    }

    /// <summary>The mark, the title and the tagline.</summary>
    private static void Header(Transform root, SpriteLibrary sprites, LoginLayout layout)
    {
        // No size is given because the layout sets it: 196 by 170 in portrait, 138 by 120 in
        // landscape. Keeping the aspect stops those boxes from distorting the mark.
        var logo = UI.Image(root, "Logo", sprites.Get(StartArt.Logo));
        logo.preserveAspect = true;
        logo.raycastTarget = false;
        var title = UI.Label(root, "<color=#FF3D71>Velto</color>TV", 72f, TextAnchor.MiddleCenter, Palette.Text, "Title");
        title.bold = true;
        // Without rich text the colour tags in the title would appear as plain characters.
        title.richText = true;
        var tagline = UI.Label(root, TaglineText, TypeScale.Button, TextAnchor.MiddleCenter, Palette.TextSecondary, "Tagline");
        layout.logo = logo.Rect();
        layout.title = title.Rect();
        layout.tagline = tagline.Rect();
    }

    /// <summary>
    /// The status line on a rounded pill with the spinner: "Starting…" until the version check
    /// has something to say, then its message (label "VersionStatus", driven by the check).
    /// </summary>
    private static StatusPill BuildStatusPill(Transform root, SpriteLibrary sprites, LoginLayout layout)
    {
        var status = UI.Create("Status", root);
        var pill = status.AddComponent<StatusPill>();
        // Created before the panel so that it is drawn behind it.
        var shadow = UI.Image(status.transform, "Shadow", sprites.Get(StartArt.Shadow));
        shadow.type = Image.Type.Sliced;
        shadow.raycastTarget = false;
        // Negative insets push the shadow past the pill's edges, by 26 units at the left and
        // right. Slicing keeps its corners in shape as it stretches.
        shadow.Rect().Stretch(-26, -32, -26, -18);
        pill.panel = UI.Panel(status.transform, "StatusPanel", Palette.Panel, 30f);
        pill.shadow = shadow;
        pill.spinner = UI.Image(status.transform, "Spinner", sprites.Get(StartArt.Spinner), new Vector2(40, 40));
        pill.spinner.raycastTarget = false;
        pill.spinner.gameObject.AddComponent<Spinner>();
        pill.starting = UI.Label(status.transform, StartingText, TypeScale.Button, TextAnchor.MiddleLeft, Palette.Text, "StatusText");
        // Starts empty. Build gives this label to the version status view, while the starting text
        // has a label of its own, so neither overwrites the other.
        pill.versionStatus = UI.Label(status.transform, "", TypeScale.Button, TextAnchor.MiddleLeft, Palette.Text, "VersionStatus");
        layout.status = status.Rect();
        return pill;
    }

    /// <summary>
    /// Makes a faint, slowly moving light that takes no clicks. The 900 by 900 size is only a first
    /// value, as the layout sets 720 in portrait and 1000 in landscape. The phase sets where in its
    /// movement the glow begins.
    /// </summary>
    private static RectTransform Glow(Transform root, string name, SpriteLibrary sprites, Color color, float phase)
    {
        var glow = UI.Image(root, name, sprites.Get(StartArt.Glow), new Vector2(900, 900));
        glow.color = color.WithAlpha(0.2f);
        glow.raycastTarget = false;
        glow.gameObject.AddComponent<Breathe>().phase = phase;
        return glow.Rect();
    }

    /// <summary>
    /// Builds the panel's controls first and then a Login that holds them. Positions are offsets
    /// from the panel's centre, and the panel is 560 by 380, so its edges lie at 280 and 190.
    /// </summary>
    private static Login BuildLoginPanel(Transform root, out Button checkLocation)
    {
        var panel = UI.Panel(root, "LoginPanel");
        Place(panel, new Vector2(0, -95), new Vector2(560, 380));
        var heading = UI.Label(panel.transform, "Log in with your league account", 24f, TextAnchor.MiddleCenter, Palette.Text, "Heading");
        Place(heading, new Vector2(0, 150), new Vector2(500, 40));

        // The label's wording is the one the login's own messages use ("Enter your email and password.").
        var email = UI.InputField(panel.transform, "Email", "UserNameInput", InputField.ContentType.EmailAddress, new Vector2(480, 56));
        Place(email, new Vector2(0, 90));
        email.gameObject.AddComponent<FieldOutline>();
        var password = UI.InputField(panel.transform, "Password", "PasswordInput", InputField.ContentType.Password, new Vector2(480, 56));
        Place(password, new Vector2(0, 24));
        password.gameObject.AddComponent<FieldOutline>();

        var loginButton = UI.Button(panel.transform, "LOG IN", "LoginButton", Palette.Primary, new Vector2(230, 60));
        // Two buttons 230 wide at -125 and 125 span -240 to -10 and 10 to 240. That leaves a gap
        // of 20 and lines their outer edges up with the 480 wide input fields.
        Place(loginButton, new Vector2(-125, -70));
        var registrationButton = BuildRegistrationButton(panel.transform);
        var waiting = BuildWaitingState(panel.transform, out var waitingText);
        checkLocation = UI.Button(panel.transform, "Check my location", "CheckLocationButton", Palette.PanelRaised, new Vector2(230, 44));
        Place(checkLocation, new Vector2(-125, -145));
        // LoginAccountParts finds this button by its object name and adds the listener there.
        var forgot = UI.Button(panel.transform, "Forgot password?", "ForgotPasswordButton", Palette.PanelRaised, new Vector2(230, 44));
        Place(forgot, new Vector2(125, -145));
        var message = UI.Label(panel.transform, "", 18f, TextAnchor.MiddleCenter, Palette.TextSecondary, "LoginMessageText");
        // Fits between the password field, which ends at -4, and the buttons, which begin at -40:
        // at 30 tall the message runs from -7 to -37.
        Place(message, new Vector2(0, -22), new Vector2(500, 30));

        // Login lives on an object of its own and not under the panel, so switching the panel off
        // below leaves the component active.
        var login = new GameObject("Login").AddComponent<Login>();
        login.loginPanel = panel.gameObject;
        login.userNameInput = email;
        login.passwordInput = password;
        login.loginButton = loginButton;
        login.registrationButton = registrationButton;
        login.LoginMessageText = message;
        login.waitingState = waiting;
        login.waitingText = waitingText;
        panel.gameObject.SetActive(false);
        return login;
    }

    /// <summary>REGISTER: opens the registration form (bound when the form is built).</summary>
    private static Button BuildRegistrationButton(Transform panel)
    {
        var button = UI.Button(panel, "REGISTER", "RegistrationButton", Palette.Secondary, new Vector2(230, 60));
        Place(button, new Vector2(125, -70));
        return button;
    }

    /// <summary>Where the two buttons stand: a spinner and the step of the login while it runs.</summary>
    private static GameObject BuildWaitingState(Transform panel, out Label step)
    {
        // Built after the two buttons and exactly as large as the pair, 480 by 60 at the same
        // height, so it covers both when shown.
        var waiting = UI.Panel(panel, "LoginWaiting", Palette.PanelRaised, 30f);
        Place(waiting, new Vector2(0, -70), new Vector2(480, 60));
        var spinner = UI.Image(waiting.transform, "Spinner", SpriteLibrary.Of(EngineHost.current).Get(StartArt.Spinner), new Vector2(36, 36));
        spinner.raycastTarget = false;
        spinner.Rect().Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0.5f), new Vector2(40, 0), new Vector2(36, 36));
        spinner.gameObject.AddComponent<Spinner>();
        step = UI.Label(waiting.transform, "", TypeScale.Button, TextAnchor.MiddleLeft, Palette.Text, "LoginWaitingText");
        // The spinner is centred 40 from the left and 36 wide, so it ends at 58. Text starting at
        // 72 leaves 14 units between them.
        step.Rect().Stretch(72, 0, 20, 0);
        waiting.gameObject.SetActive(false);
        return waiting.gameObject;
    }

    /// <summary>A warning panel with a title, a text and its buttons, waiting off-screen.</summary>
    private static WarningPanel BuildWarning(Transform root, string name, string title, string text, params (string caption, Color color)[] buttons)
    {
        // A dimmed backdrop over the whole screen keeps the screen behind from being used.
        var backdrop = UI.Panel(root, name, Backdrop, radius: 0, border: false);
        // The whole warning is moved, backdrop included, so while it waits it neither dims nor
        // blocks the screen. It stays active.
        backdrop.Rect().anchoredPosition = OffScreen;
        // The keyboard stays in the warning; none of its answers is a plain "close", so Escape does nothing.
        backdrop.gameObject.AddComponent<FocusScope>();
        var panel = UI.Panel(backdrop.transform, "Window", Palette.PanelRaised);
        DropShadow.Under(panel);
        Place(panel, Vector2.Zero, new Vector2(WarningFit.Width, WarningFit.Height));
        panel.borderColor = Warning;
        panel.borderWidth = 2;
        var heading = UI.Label(panel.transform, title, 32f, TextAnchor.MiddleCenter, Warning, "Title");
        heading.bold = true;
        Place(heading, new Vector2(0, WarningFit.TitleY), new Vector2(620, 50));
        var body = UI.Label(panel.transform, text, 24f, TextAnchor.MiddleCenter, Palette.Text, "Text");
        Place(body, new Vector2(0, 20), new Vector2(WarningFit.TextWidth, WarningFit.TextHeight));
        var made = new List<Button>();
        var width = 260f;
        var gap = 24f;
        // Centre of the first button, chosen so that the row is centred as a whole. Two buttons
        // take 2 * 260 + 24 = 544, so the first stands at -272 + 130 = -142 and the next at 142. A
        // single button gives -130 + 130 = 0.
        var x = -(buttons.Length * width + (buttons.Length - 1) * gap) / 2 + width / 2;
        foreach (var (caption, color) in buttons)
        {
            // The object name is the caption without its spaces, so "Try again" becomes
            // "TryagainButton". Changing a caption therefore changes the name too.
            var b = UI.Button(panel.transform, caption, caption.Replace(" ", "") + "Button", color, new Vector2(width, 60));
            Place(b, new Vector2(x, WarningFit.ButtonsY));
            made.Add(b);
            x += width + gap;
        }
        // The fit component gets the text, the title and the buttons because it works on the
        // finished window, so it is added after the loop.
        var fit = panel.gameObject.AddComponent<WarningFit>();
        fit.text = body;
        fit.title = heading;
        fit.buttons = made.ToArray();
        // The object returned is the backdrop, not the inner window: showing or moving it takes
        // the dimming and the dialog along together.
        return new WarningPanel(backdrop.gameObject, body, made);
    }

    /// <summary>Its buttons in the order given: the main one last, at the right as in every dialog.</summary>
    private sealed record WarningPanel(GameObject gameObject, Label text, List<Button> buttons);

    public const string CheckingLocationText = "Checking your location…";

    /// <summary>The location check's waiting state over the screen: a spinner and "Checking your location…".</summary>
    private static GameObject BuildLocationWaiting(Transform root, SpriteLibrary sprites)
    {
        // Left in place over the screen and hidden by being inactive, unlike the warnings, which
        // are parked off-screen.
        var backdrop = UI.Panel(root, "LocationWaiting", Backdrop, radius: 0, border: false);
        backdrop.gameObject.AddComponent<FocusScope>();
        var panel = UI.Panel(backdrop.transform, "Window", Palette.PanelRaised, 30f);
        DropShadow.Under(panel);
        Place(panel, Vector2.Zero, new Vector2(440, 72));
        var spinner = UI.Image(panel.transform, "Spinner", sprites.Get(StartArt.Spinner), new Vector2(40, 40));
        spinner.raycastTarget = false;
        spinner.Rect().Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0.5f), new Vector2(44, 0), new Vector2(40, 40));
        spinner.gameObject.AddComponent<Spinner>();
        var text = UI.Label(panel.transform, CheckingLocationText, TypeScale.Button, TextAnchor.MiddleLeft, Palette.Text, "Text");
        // The spinner spans 24 to 64 from the left edge, so text starting at 84 keeps 20 units
        // clear of it.
        text.Rect().Stretch(84, 0, 24, 0);
        backdrop.gameObject.SetActive(false);
        return backdrop.gameObject;
    }

    /// <summary>
    /// Centres both anchors, which makes the position an offset from the parent's middle and the
    /// size delta the true size. Leaving the size out keeps the one the element was created with,
    /// as for the input fields and buttons.
    /// </summary>
    private static void Place(Component c, Vector2 position, Vector2? size = null)
    {
        var rt = c.Rect();
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f);
        if (size is { } s) rt.sizeDelta = s;
        rt.anchoredPosition = position;
    }
}
