/*
 * Builds the object tree of the settings screen once and leaves its behaviour to the controllers
 * it fills. Build creates the canvas, the staff button and a SettingsController, then the PIN pad
 * and the window with its tabs and five empty pages, and the Build helpers fill one page each.
 * They read their page from the controller and store their widgets back into it, so the pages must
 * be assigned before the helpers run. Clicks go straight to controller methods, apart from the few
 * buttons that are handed over without a listener. Everything but the staff button ends up hidden.
 */
using System.Numerics;
using Velto.App.Art;
using Velto.App.Core;
using Velto.App.Layout;
using Velto.App.Lobby;
using Velto.App.Settings;
using Velto.App.Start;
using Velto.App.Tournament;
using Velto.Engine;

namespace Velto.App.Scenes;

/// <summary>
/// The operators' settings screen as both lobbies place it, on a canvas of its own above
/// everything: the staff button in the top right corner, the PIN pad, and behind the PIN the
/// pages Details, Playing, Connection and Pre-flight with the confirmation.
/// </summary>
public static class SettingsParts
{
    public const string StaffText = "STAFF";
    public const string PinTitle = "Staff PIN";
    public const string OkText = "OK";
    public const string DeleteText = "DEL";
    public const string ClearText = "CLR";
    public const string CloseText = "Close";
    public const string YesText = "Yes";
    public const string NoText = "No";
    public const string RunAgainText = "Run again";
    public const string TestLineText = "Test line";
    public const string ChatTestPlaceholder = "Type a chat line to test";
    public const string ChatTesterTitle = "Chat filter tester";
    public const string ConnectionHint = "A server chosen here holds for this lobby visit; the next start returns to WebTournament.";
    /// <summary>
    /// Build pairs these by index with its array of open actions, so a new name needs an action at
    /// the same position. The names also form the tabs' object names, such as "Pre-flightTab".
    /// </summary>
    public static readonly string[] PageNames = { "Details", "Playing", "Connection", "Pre-flight" };

    /// <summary>The staff button's size and its distance from the screen's right edge (canvas units).</summary>
    public const float StaffButtonWidth = 84f;
    public const float StaffButtonRight = 28f;
    private static readonly Vector2 StaffButtonSize = new(StaffButtonWidth, 40);
    public const float WindowWidth = 1000f;
    public const float WindowHeight = 640f;
    /// <summary>
    /// Used for the tab strip and again in Page for the space kept free above each page, so the two
    /// stay in step.
    /// </summary>
    private const float TabsHeight = 56f;
    private static readonly Vector2 Centre = new(0.5f);

    /// <summary>
    /// The window here is the backdrop around the settings window, not the inner panel, so hiding
    /// it hides both.
    /// </summary>
    public sealed record Built(SettingsController settings, PreflightController preflight, GameObject window);

    /// <param name="list">The venue lobby's list (the playing tournaments); none in the promo lobby.</param>
    public static Built Build(EngineHost host, TournamentListController? list, SiteDirector? siteDirector, Func<string> sessionToken)
    {
        var settings = VeltoSettings.Of(host);
        var canvas = UI.Canvas("SettingsCanvas", sortingOrder: 40);
        // The canvas has to be assigned before Apply is called, and Apply is given the current
        // orientation so that the parts below are built on a canvas already set up for it.
        var units = canvas.gameObject.AddComponent<CanvasUnits>();
        units.canvas = canvas;
        units.Apply(Screen.orientation);
        var root = canvas.transform;
        var staff = UI.Button(root, StaffText, "SettingsButton", Palette.PanelBorder, StaffButtonSize);
        staff.GetComponentInChildren<Label>()!.fontSize = TypeScale.Fine;
        // Anchor and pivot are both the top right corner, so the negative offsets move the button
        // 28 in from the right edge and 40 down.
        staff.Rect().Set(new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1), new Vector2(-StaffButtonRight, -40), StaffButtonSize);

        var controller = canvas.gameObject.AddComponent<SettingsController>();
        // The button gets no listener here; the controller receives the button itself.
        controller.settingsButton = staff;
        controller.listController = list;
        // The PIN, the number of attempts and the lock time come from the venue settings and are
        // copied once, when the screen is built.
        controller.settingsPin = settings.Venue.OperatorPin;
        controller.maxAttempts = settings.Venue.PinAttempts;
        controller.lockSeconds = (float)settings.Venue.PinLockSeconds;
        // The pad has a backdrop of its own beside the settings window's, so the two can be shown
        // and hidden separately.
        BuildPinPad(root, controller);

        var (backdrop, window) = VenueLobbyParts.Window(root, "SettingsWindow", new Vector2(WindowWidth, WindowHeight));
        var tabs = UI.Create("Tabs", window.transform);
        tabs.Rect().Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -16), new Vector2(-32, TabsHeight));
        var group = tabs.AddComponent<HorizontalLayoutGroup>();
        group.spacing = 10;
        group.childControlWidth = group.childControlHeight = true;
        group.childForceExpandWidth = group.childForceExpandHeight = true;
        // Same order as PageNames. The confirmation has a page but no tab, so it is missing here.
        var pages = new Action[] { controller.OpenDetails, controller.OpenPlaying, controller.OpenConnection, controller.OpenPreflight };
        for (var i = 0; i < PageNames.Length; i++)
        {
            var tab = UI.Button(tabs.transform, PageNames[i], PageNames[i] + "Tab", Palette.Secondary);
            tab.GetComponentInChildren<Label>()!.fontSize = TypeScale.Body;
            // A copy for each turn of the loop. The lambda would otherwise share the loop variable
            // i, which is 4 by the time of a click, beyond the end of pages.
            var open = pages[i];
            tab.onClick.AddListener(() => open());
        }
        // Close is a fifth child of the tab strip, so the layout group sizes it together with the
        // four tabs.
        var close = UI.Button(tabs.transform, CloseText, "CloseSettingsButton", Palette.PanelBorder);
        close.GetComponentInChildren<Label>()!.fontSize = TypeScale.Body;
        close.onClick.AddListener(controller.Close);
        // The scope's cancel button is the visible Close button, so both ways out run
        // controller.Close.
        backdrop.GetComponent<FocusScope>()!.cancelButton = close;

        // All five pages are created before any is filled, because the helpers below take them
        // from the controller without a null check.
        controller.settingsDisplay = Page(window.transform, "SettingsDisplay");
        controller.playingDisplay = Page(window.transform, "PlayingDisplay");
        controller.connectionDisplay = Page(window.transform, "ConnectionDisplay");
        controller.confirmDisplay = Page(window.transform, "ConfirmDisplay");
        controller.preflightDisplay = Page(window.transform, "PreflightDisplay");
        BuildDetails(controller);
        BuildPlaying(controller);
        BuildConnection(controller, settings);
        BuildConfirm(controller);
        var preflight = BuildPreflight(controller, host, siteDirector, sessionToken);

        // The controller gets the backdrop, so that showing or hiding the window takes the
        // backdrop with it.
        controller.settingsWindow = backdrop;
        // Built shown, so that each part finds its own pieces; hidden until the PIN.
        foreach (var page in new[] { controller.settingsDisplay, controller.playingDisplay, controller.connectionDisplay, controller.confirmDisplay, controller.preflightDisplay }) page!.SetActive(false);
        backdrop.SetActive(false);
        return new Built(controller, preflight, backdrop);
    }

    private static GameObject Page(Transform window, string name)
    {
        var page = UI.Create(name, window);
        // The arguments run left, bottom, right, top. The top is 16 above the tabs, 56 for them
        // and 16 below, 88 in all, so a page in the 1000 by 640 window measures 952 by 532.
        page.Rect().Stretch(24, 20, 24, 16 + TabsHeight + 16);
        return page;
    }

    private static void BuildPinPad(Transform root, SettingsController controller)
    {
        var (backdrop, window) = VenueLobbyParts.Window(root, "SettingsPopup", new Vector2(420, 600));
        VenueLobbyParts.Title(window.transform, PinTitle);
        var field = UI.InputField(window.transform, "PIN", "PinInputField", InputField.ContentType.Pin, new Vector2(300, 56));
        // Set here independently of the configured PIN, so a PIN longer than 12 characters could
        // not be typed.
        field.characterLimit = 12;
        field.Rect().Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -76), new Vector2(300, 56));
        var message = UI.Label(window.transform, "", TypeScale.Fine, TextAnchor.MiddleCenter, Palette.Warning, "PinMessage");
        // The message is shown literally, without reading markup in it.
        message.richText = false;
        message.Rect().Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -138), new Vector2(-32, 36));
        // Read in rows of three, like a phone's keypad; the position in this array decides the
        // place on the pad.
        var keys = new[] { "1", "2", "3", "4", "5", "6", "7", "8", "9", ClearText, "0", DeleteText };
        for (var i = 0; i < keys.Length; i++)
        {
            // A one-character caption means a digit; the two longer ones, CLR and DEL, get the
            // other colour.
            var key = UI.Button(window.transform, keys[i], keys[i], keys[i].Length == 1 ? Palette.PanelBorder : Palette.Panel, new Vector2(92, 64));
            // Columns lie at -104, 0 and 104, and i / 3 is an integer division that gives the row.
            // "0" at index 10 lands in column 0 of row 3, at -184 - 228 = -412, and its lower edge
            // at 476 leaves 124 of the window for the buttons.
            key.Rect().Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2((i % 3 - 1) * 104, -184 - i / 3 * 76), new Vector2(92, 64));
            // Digits get no listener but go into numKeys, in pad order: "1" is at index 0 and "0"
            // at index 9, so an index there is not the digit.
            if (keys[i] == ClearText) key.onClick.AddListener(controller.ClearInput);
            else if (keys[i] == DeleteText) key.onClick.AddListener(controller.Backspace);
            else controller.numKeys.Add(key);
        }
        var row = DialogButtons.Row(window.transform, 300);
        var cancel = UI.Button(row, CloseText, "ClosePinButton", Palette.PanelBorder);
        cancel.onClick.AddListener(controller.Close);
        // The pad's cancel button runs the same controller.Close as the window's Close button.
        backdrop.GetComponent<FocusScope>()!.cancelButton = cancel;
        var ok = UI.Button(row, OkText, "SubmitPinButton", Palette.Primary);
        ok.onClick.AddListener(controller.SubmitPin);
        // Submitting from the field takes the same path as OK; the submitted text is ignored here
        // and SubmitPin gets no argument.
        field.onSubmit.AddListener(_ => controller.SubmitPin());
        controller.pinInputField = field;
        controller.pinMessage = message;
        controller.settings_popup = backdrop;
        backdrop.SetActive(false);
    }

    private static void BuildDetails(SettingsController c)
    {
        var page = c.settingsDisplay!.transform;
        // The order is fixed by the tuple assignment after the loop, which hands the labels over
        // by position.
        var captions = new[] { "Device ID", "User ID", "Name", "E-mail", "Phone" };
        var labels = new Label[captions.Length];
        for (var i = 0; i < captions.Length; i++)
        {
            var caption = UI.Label(page, captions[i], TypeScale.Body, TextAnchor.MiddleLeft, Palette.TextSecondary, captions[i] + "Caption");
            // Rows are 40 high at a pitch of 44, so the fifth starts at 176 and ends at 216. The
            // caption takes the left 30 percent of the page and the value the rest.
            caption.Rect().Set(new Vector2(0, 1), new Vector2(0.3f, 1), new Vector2(0, 1), new Vector2(0, -i * 44), new Vector2(0, 40));
            // Spaces are dropped only in the value's object name: "Device ID" gives "DeviceIDText"
            // but "Device IDCaption".
            labels[i] = UI.Label(page, "", TypeScale.Button, TextAnchor.MiddleLeft, Palette.Text, captions[i].Replace(" ", "", StringComparison.Ordinal) + "Text");
            // Player details are shown as they were entered, so markup in a name is not
            // interpreted.
            labels[i].richText = false;
            // Wrapping is off so that a long value stays on its single line and ends in an
            // ellipsis instead of running into the row below.
            labels[i].enableWordWrapping = false;
            labels[i].overflowMode = TextOverflow.Ellipsis;
            labels[i].Rect().Set(new Vector2(0.3f, 1), new Vector2(1, 1), new Vector2(0, 1), new Vector2(0, -i * 44), new Vector2(0, 40));
        }
        (c.deviceIDText, c.userIDText, c.nameText, c.emailText, c.phoneText) = (labels[0], labels[1], labels[2], labels[3], labels[4]);
        // Row 0 is the lowest, so these two buttons stand below the reset buttons of row 1.
        ButtonRow(page, 0, ("Reload", "ReloadButton", Palette.Secondary, c.RequestResetScene), ("Load Lobby", "LoadLobbyButton", Palette.Secondary, c.RequestLoadLobby));
        ButtonRow(page, 1, ("Reset points", "ResetPointsButton", Palette.PanelBorder, c.ResetTestDevice), ("Reset device", "ResetDeviceButton", Palette.Primary, c.RequestReset));
    }

    private static void BuildPlaying(SettingsController c)
    {
        // From the top down: hint 0 to 40, dropdown 52 to 108, ID 124 to 164, name 168 to 208.
        // Moving one means moving those below it.
        var page = c.playingDisplay!.transform;
        var hint = UI.Label(page, "Take the player back into a playing tournament of the session:", TypeScale.Body, TextAnchor.MiddleLeft, Palette.TextSecondary, "Hint");
        hint.Rect().Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(0, 40));
        // Built without options; the controller gets the dropdown below.
        var dropdown = UI.Dropdown(page, null, "PlayingDropdown", new Vector2(360, 56));
        dropdown.Rect().Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, -52), new Vector2(360, 56));
        var id = UI.Label(page, "", TypeScale.Button, TextAnchor.MiddleLeft, Palette.Text, "SelectedTournamentID");
        id.Rect().Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 1), new Vector2(0, -124), new Vector2(0, 40));
        var name = UI.Label(page, "", TypeScale.Button, TextAnchor.MiddleLeft, Palette.Text, "SelectedName");
        name.Rect().Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 1), new Vector2(0, -168), new Vector2(0, 40));
        // ButtonRow returns an array even for a single button, hence join[0] below.
        var join = ButtonRow(page, 0, ("Load game", "JoinButton", Palette.Primary, c.RequestLoadGame));
        c.dropdown = dropdown;
        c.selectedTournamentID = id;
        c.selectedName = name;
        c.joinButton = join[0];
    }

    private static void BuildConnection(SettingsController c, VeltoSettings settings)
    {
        var page = c.connectionDisplay!.transform;
        var server = UI.Label(page, "", TypeScale.Body, TextAnchor.MiddleLeft, Palette.TextSecondary, "CurrentServer");
        server.richText = false;
        server.Rect().Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(0, 40));
        server.gameObject.AddComponent<CurrentServerText>();
        var hint = UI.Label(page, ConnectionHint, TypeScale.Fine, TextAnchor.UpperLeft, Palette.TextSecondary, "Hint");
        hint.Rect().Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 1), new Vector2(0, -116), new Vector2(0, 48));
        var hints = new[] { "Protocol (http://)", "Server", "Port" };
        var fields = new InputField[3];
        for (var i = 0; i < 3; i++)
        {
            fields[i] = UI.InputField(page, hints[i], new[] { "ProtocolInputField", "ServerInputField", "PortInputField" }[i], size: new Vector2(300, 52));
            // Each field is anchored to a third of the page and is 8 narrower than it. The
            // division has to be by 3f: with integers, i / 3 would be 0 for all three and put them
            // at the same left edge.
            fields[i].Rect().Set(new Vector2(i / 3f, 1), new Vector2((i + 1) / 3f, 1), new Vector2(0, 1), new Vector2(i == 0 ? 0 : 8, -52), new Vector2(i == 0 ? -8 : -8, 52));
        }
        (c.protocalInputField, c.serverInputField, c.portInputField) = (fields[0], fields[1], fields[2]);
        // The server buttons use row 1 even when row 0 stays empty, so they keep their place
        // whether or not the testers' row is built.
        ButtonRow(page, 1, ("GameDev", "GameDevServerButton", Palette.Secondary, c.RequestGameDevServerSwitch), ("Custom", "CustomServerButton", Palette.Secondary, c.RequestCustomServerSwitch),
            ("WebTournament", "ProductionServerButton", Palette.Primary, c.RequestProductionServerSwitch));
        // Without test features the method ends here: no SessionMenu is added and testPlayerButton
        // is not assigned, so code using it has to allow for that.
        if (!settings.AllowHacks) return;
        // Testers' switches, in builds with test features on; the session menu gives them their clicks.
        var row = ButtonRow(page, 0, ("Auto-play", "AutoPlayButton", Palette.PanelBorder, null), ("Auto-register", "AutoRegisterButton", Palette.PanelBorder, null),
            (SettingsController.TestPlayerLabel, "TestPlayerButton", Palette.PanelBorder, c.ToggleTestPlayer));
        // Indices follow the order of the captions above: 0 auto-play, 1 auto-register, 2 test
        // player. Reordering the row means changing them too.
        c.testPlayerButton = row[2];
        var menu = page.gameObject.AddComponent<SessionMenu>();
        menu.allowHacks = true;
        menu.autoPlayButton = row[0];
        menu.autoRegisterButton = row[1];
    }

    private static void BuildConfirm(SettingsController c)
    {
        var page = c.confirmDisplay!.transform;
        var question = UI.Label(page, "", TypeScale.Title, TextAnchor.MiddleCenter, Palette.Text, "ConfirmText");
        question.bold = true;
        // The 80 at the bottom keeps the centred question clear of the button row.
        question.Rect().Stretch(0, 80, 0, 0);
        // No runs the same action as the Details tab, whichever page was open before. Yes runs
        // Confirm without an argument, so the controller itself has to know what is being
        // confirmed.
        ButtonRow(page, 0, (NoText, "NoButton", Palette.PanelBorder, c.OpenDetails), (YesText, "YesButton", Palette.Primary, c.Confirm));
        c.confirmText = question;
    }

    private static PreflightController BuildPreflight(SettingsController c, EngineHost host, SiteDirector? siteDirector, Func<string> sessionToken)
    {
        var settings = VeltoSettings.Of(host);
        var page = c.preflightDisplay!;
        var scroll = UI.ScrollView(page.transform, "PreflightScroll");
        scroll.movementType = ScrollRect.MovementType.Clamped;
        // The 172 at the bottom holds the controls below the list: the result line from 0 to 48,
        // the test line from 56 to 108, and the title and run button from 116 to 164, with 8 to
        // spare.
        scroll.Rect().Stretch(0, 172, 0, 0);
        var content = scroll.content!;
        var group = content.gameObject.AddComponent<VerticalLayoutGroup>();
        group.spacing = 6;
        group.childControlWidth = group.childControlHeight = true;
        group.childForceExpandWidth = true;
        // Rows keep their own height instead of being stretched to fill the list, and the fitter
        // below makes the content as high as its rows, which sets how far it scrolls.
        group.childForceExpandHeight = false;
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;

        var preflight = page.AddComponent<PreflightController>();
        // The order of the Row calls is the order on screen, since each row is added to the
        // content as its last child.
        preflight.version = Row(content, "App version");
        preflight.jurisdiction = Row(content, "Venue parameters");
        preflight.location = Row(content, "Location");
        preflight.clock = Row(content, "Server clock");
        preflight.realtime = Row(content, "Chat server");
        preflight.tournament = Row(content, "Tournament server");
        preflight.stream = Row(content, "TV stream");
        preflight.siteDirector = siteDirector;
        // Passed on as a function and not called here, so the token is fetched when it is asked
        // for rather than fixed while the screen is built.
        preflight.sessionToken = sessionToken;
        // Both helpers sit on the page's own object and are handed to the preflight controller,
        // which does not have to look for them.
        var location = page.AddComponent<LocationService>();
        var geocode = page.AddComponent<Geocode>();
        geocode.URL = settings.Geocoder.Url;
        geocode.apikey = settings.Geocoder.ApiKey;
        preflight.locationService = location;
        preflight.geocode = geocode;

        // Under the checks: run them again; then the chat-filter tester, its line and what the rules make of it.
        var run = UI.Button(page.transform, RunAgainText, "RunPreflightButton", Palette.Primary, new Vector2(170, 48));
        run.GetComponentInChildren<Label>()!.fontSize = TypeScale.Body;
        run.Rect().Set(new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0), new Vector2(0, 116), new Vector2(170, 48));
        var tester = UI.Label(page.transform, ChatTesterTitle, TypeScale.Body, TextAnchor.MiddleLeft, Palette.Text, "ChatTesterTitle");
        tester.bold = true;
        // The width of -186 leaves room for the 170 wide button at the right and a gap of 16; on a
        // 952 wide page the title gets 766. The input below uses the same split.
        tester.Rect().Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 0), new Vector2(0, 116), new Vector2(-186, 48));
        var input = UI.InputField(page.transform, ChatTestPlaceholder, "ChatTestInput", size: new Vector2(400, 52));
        input.characterLimit = 200;
        input.Rect().Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 0), new Vector2(0, 56), new Vector2(-186, 52));
        var test = UI.Button(page.transform, TestLineText, "ChatTestButton", Palette.Secondary, new Vector2(170, 52));
        test.GetComponentInChildren<Label>()!.fontSize = TypeScale.Body;
        test.Rect().Set(new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0), new Vector2(0, 56), new Vector2(170, 52));
        var result = UI.Label(page.transform, "", TypeScale.Fine, TextAnchor.MiddleLeft, Palette.Text, "ChatTestResult");
        // The result may repeat what the tester typed, so it is shown without markup.
        result.richText = false;
        result.Rect().Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 0), Vector2.Zero, new Vector2(0, 48));
        var rowsLayout = page.AddComponent<PreflightLayout>();
        // ToArray takes a copy, so this has to follow the seven Row assignments; a row given to
        // the controller later would be missing from this layout.
        rowsLayout.rows = preflight.rows.ToArray();
        preflight.chatTestInput = input;
        preflight.chatTestButton = test;
        preflight.runButton = run;
        preflight.chatTestResult = result;
        c.preflight = preflight;
        return preflight;
    }

    private static PreflightRow Row(Transform content, string title)
    {
        // The object's name is the title without spaces, so "App version" becomes "AppversionRow";
        // changing a title also changes that name.
        var row = UI.Panel(content, title.Replace(" ", "", StringComparison.Ordinal) + "Row", Palette.Panel, 10f, border: false);
        var element = row.gameObject.AddComponent<LayoutElement>();
        // A row starts with the warning colour and the checking text, so it does not look passed
        // before a check has reported.
        var light = UI.Panel(row.transform, "Light", Palette.Warning, 9f, border: false);
        var name = UI.Label(row.transform, title, TypeScale.Body, TextAnchor.MiddleLeft, Palette.Text, "Title");
        name.bold = true;
        name.enableWordWrapping = false;
        var detail = UI.Label(row.transform, PreflightRow.CheckingText, TypeScale.Fine, TextAnchor.MiddleLeft, Palette.TextSecondary, "Detail");
        detail.richText = false;
        detail.overflowMode = TextOverflow.Ellipsis;
        var component = row.gameObject.AddComponent<PreflightRow>();
        component.light = light;
        component.title = name;
        component.detail = detail;
        component.element = element;
        // Called last, after the light, title, detail and element are set. It gives the row a
        // landscape placement to start from.
        component.Lay(portrait: false);
        return component;
    }

    /// <summary>A row of buttons sharing the page's width, <paramref name="fromBottom"/> rows up from its bottom edge.</summary>
    private static Button[] ButtonRow(Transform page, int fromBottom, params (string caption, string name, Color color, Action? click)[] buttons)
    {
        var row = UI.Create("Row" + fromBottom, page);
        // Rows are 68 apart, counted up from the page's bottom edge: row 1 starts at 68. The width
        // of 0 is relative to the stretched anchors and so means the full page width.
        row.Rect().Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, fromBottom * 68), new Vector2(0, DialogButtons.Height));
        var group = row.AddComponent<HorizontalLayoutGroup>();
        group.spacing = 16;
        group.childControlWidth = group.childControlHeight = true;
        group.childForceExpandWidth = group.childForceExpandHeight = true;
        // Select alone creates nothing until it is read, and would create the buttons anew on each
        // reading; ToArray builds them once, now. Their order is the order of the arguments, which
        // callers rely on when they index the result.
        return buttons.Select(b =>
        {
            var button = UI.Button(row.transform, b.caption, b.name, b.color);
            button.GetComponentInChildren<Label>()!.fontSize = TypeScale.Body;
            // A null click leaves the button without a listener, for callers that hand it to
            // another component.
            if (b.click is not null) button.onClick.AddListener(b.click);
            return button;
        }).ToArray();
    }
}
