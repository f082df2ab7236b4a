/*
 * Builds the matchup betting screen in code and fits it to portrait or landscape.
 * KickoffPicksScene.Build creates the objects, gives the Controller on the canvas its server paths
 * and the widgets it fills, and hands the rects that depend on orientation to KickoffPicksLayout.
 * A bet passes through a chain: the entry panel holds the confirm panel, which holds the
 * controller. Rows come from a template, and each carries its own PicksRowLayout. Both layouts
 * skip what is still null, so Build applies the screen layout last, once its fields are filled.
 */
using System.Numerics;
using KickoffPicks;
using Velto.App.Art;
using Velto.App.Layout;
using Velto.App.Settings;
using Velto.Engine;

namespace Velto.App.Scenes;

/// <summary>
/// The matchup bets scene "KickoffPicks": the top bar with the way back, the player's avatar,
/// welcome and balance; the mode buttons with the mode picture, the category selector and the
/// device's details; the list of matchup rows with its header and wait indicator; the bet panel
/// with its numeric pad and the confirm panel over everything.
/// </summary>
public static class KickoffPicksScene
{
    public const string Name = "KickoffPicks";
    public const string BetsText = "BETS";
    public const string HistoryText = "HISTORY";
    public const string BalanceCaption = "BALANCE";
    public const string ClosesCaption = "CLOSES";
    public const string MatchupCaption = "MATCHUP";
    public const string BetCaption = "YOUR BET";
    public const string BetButtonText = "BET";
    public const string AmountCaption = "AMOUNT";
    public const string PickCaption = "Pick a side and an amount";
    public const string NextText = "NEXT";
    public const string MaxText = "MAX";
    public const string ConfirmText = "CONFIRM";
    public const string CancelText = "CANCEL";
    public const string ConfirmHeading = "Place this bet?";
    public const string WeekPointsCaption = "Points this week";
    public const string DetailsText = "i";
    /// <summary>
    /// The template starts at the landscape height; PicksRowLayout swaps it for the portrait height
    /// when it lays out the row.
    /// </summary>
    public const float RowHeight = 104f;
    public const float PortraitRowHeight = 150f;

    public static void Build(EngineHost host)
    {
        // The atlas is loaded ahead of the sprite lookups further down.
        VeltoArt.Load(host, VeltoArt.SportsAtlas);
        var settings = VeltoSettings.Of(host).Matchup;
        var library = SpriteLibrary.Of(host);
        var canvas = UI.Canvas("Canvas");
        var root = canvas.transform;
        SportsParts.Field(root);

        var controller = canvas.gameObject.AddComponent<Controller>();
        // The server address and the paths are copied from the settings once, while the scene is
        // built.
        controller.server = settings.BaseUrl;
        controller.loginPath = settings.LoginPath;
        controller.matchupListPath = settings.MatchupListPath;
        controller.createBetPath = settings.CreateBetPath;
        controller.playerBetsPath = settings.PlayerBetsPath;

        var (bar, back, logo) = SportsParts.TopBar(root, SportsArt.KickoffLogo);
        var navigator = back.gameObject.AddComponent<Navigator>();
        back.onClick.AddListener(() => navigator.LoadScene(Scenes.Lobby));
        var layout = canvas.gameObject.AddComponent<KickoffPicksLayout>();
        (layout.bar, layout.back, layout.logo) = (bar, back.Rect(), logo.Rect());
        (layout.player, layout.balance) = PlayerCorner(bar, controller);

        var tools = UI.Create("Toolbar", root);
        layout.toolbar = tools.Rect();
        var modeRow = UI.Create("ModeRow", tools.transform);
        layout.modeRow = modeRow.Rect();
        var mode = UI.Image(modeRow.transform, "ModePicture").With(SportsArt.ModeBets, Palette.Primary);
        mode.raycastTarget = false;
        mode.Rect().Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(52, 52));
        controller.modeImage = mode;
        // The controller holds both mode pictures, so changing mode needs no further library
        // lookup.
        controller.betsModeSprite = library.Get(SportsArt.ModeBets);
        controller.historyModeSprite = library.Get(SportsArt.ModeHistory);
        // The offsets leave gaps of 12: the picture ends at 52, this button runs from 64 to 192,
        // and the next one starts at 204.
        controller.betsButton = ToolButton(modeRow.transform, BetsText, "BetsButton", 64, controller.SetModeToBets);
        controller.historyButton = ToolButton(modeRow.transform, HistoryText, "HistoryButton", 204, controller.SetModeToHistory);
        var selector = UI.Panel(tools.transform, "CategorySelector", Palette.Panel.WithAlpha(0.94f), 24f);
        layout.selector = selector.Rect();
        var left = UI.Button(selector.transform, "‹", "PreviousCategoryButton", Palette.PanelRaised, new Vector2(48, 48));
        left.Rect().Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(4, 0), new Vector2(48, 48));
        left.onClick.AddListener(controller.PreviousCategory);
        var right = UI.Button(selector.transform, "›", "NextCategoryButton", Palette.PanelRaised, new Vector2(48, 48));
        right.Rect().Set(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-4, 0), new Vector2(48, 48));
        right.onClick.AddListener(controller.NextCategory);
        controller.categoryText = SportsParts.Text(selector.transform, "", TypeScale.Button, TextAnchor.MiddleCenter, Palette.Text, "CategoryText", bold: true);
        // Each arrow button takes 4 + 48 = 52 units at its side, so an inset of 56 keeps the
        // category name 4 units clear of both.
        controller.categoryText.Rect().Stretch(56, 0, 56, 0);

        var list = UI.Panel(root, "MatchupList", Palette.Panel.WithAlpha(0.9f), Palette.CornerRadius);
        layout.list = list.Rect();
        var header = UI.Create("Header", list.transform);
        // The header starts 8 units down and is 32 high, so it ends at 40; the layout starts the
        // rows at 44. A change of height here needs one there too.
        header.Rect().Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -8), new Vector2(-32, 32));
        layout.header = header.Rect();
        // The order matters: the layout insets these captions by index, as left, middle and right,
        // and skips them unless there are exactly three.
        layout.headerCaptions = [Caption(header.transform, ClosesCaption, TextAnchor.MiddleLeft), Caption(header.transform, MatchupCaption, TextAnchor.MiddleCenter), Caption(header.transform, BetCaption, TextAnchor.MiddleRight)];
        controller.header = header;
        var scroll = UI.ScrollView(list.transform, "Rows");
        scroll.movementType = ScrollRect.MovementType.Clamped;
        layout.rows = scroll.Rect();
        var content = scroll.content!;
        var column = content.gameObject.AddComponent<VerticalLayoutGroup>();
        column.padding = new RectOffset(8, 8, 4, 8);
        column.spacing = 8f;
        column.childForceExpandHeight = false;
        // The content grows to the summed preferred heights of its rows, which is what gives the
        // scroll view something to scroll. The rows supply those heights through their
        // LayoutElement.
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        controller.rowParent = content;
        // The template is a factory, not a finished row: MatchupRow runs with the parent it is
        // given and wires up a complete row of its own.
        controller.rowTemplate = new Prefab("MatchupRow", parent => MatchupRow(parent, library));

        var wait = UI.Image(list.transform, "WaitIndicator", SpriteLibrary.Of(host).Get(StartArt.Spinner), new Vector2(64, 64));
        wait.raycastTarget = false;
        wait.gameObject.AddComponent<Spinner>();
        // Starts hidden; the controller gets the object itself so that it can switch it on and
        // off.
        wait.gameObject.SetActive(false);
        controller.waitIndicator = wait.gameObject;

        var details = DetailsPanel(root, controller);
        var info = UI.Button(modeRow.transform, DetailsText, "DetailsButton", Palette.PanelRaised, new Vector2(48, 48));
        info.Rect().Set(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f), Vector2.Zero, new Vector2(48, 48));
        // Flips whatever state the panel is in now, so the same button opens and closes it.
        info.onClick.AddListener(() => details.SetActive(!details.activeSelf));

        // The panels are added to the root last, after the list and the details, because they have
        // to cover them.
        var (enter, confirm) = BetPanels(root, controller, library, layout);
        controller.enterBet = enter;
        // This closes the chain: the controller opens the entry panel, the entry panel knows the
        // confirm panel, and the confirm panel reports back to the controller.
        confirm.controller = controller;

        layout.canvas = canvas;
        // Comes after the last field is assigned. Lay passes over null rects without an error, so
        // a part assigned later would keep its unplaced position until the next layout.
        layout.Apply(Screen.orientation);
    }

    /// <summary>
    /// The offset x runs from the parent's left edge to the button's left edge, because anchor and
    /// pivot are both at the left middle.
    /// </summary>
    private static Button ToolButton(Transform parent, string text, string name, float x, Action onClick)
    {
        var button = UI.Button(parent, text, name, Palette.Secondary, new Vector2(128, 48));
        button.Rect().Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(x, 0), new Vector2(128, 48));
        button.onClick.AddListener(onClick);
        return button;
    }

    /// <summary>
    /// The object's name is derived from the text without its spaces: "YOUR BET" becomes
    /// "YOURBETCaption".
    /// </summary>
    private static Label Caption(Transform parent, string text, TextAnchor anchor) =>
        SportsParts.Text(parent, text, TypeScale.Fine, anchor, Palette.TextSecondary, text.Replace(" ", "") + "Caption", bold: true);

    /// <summary>The balance at the top bar's right; the avatar and the welcome beside it (under it in portrait).</summary>
    private static (RectTransform player, RectTransform balance) PlayerCorner(RectTransform bar, Controller controller)
    {
        // The two returned rects have no position yet; KickoffPicksLayout.Lay sets it for each
        // orientation.
        var balance = UI.Panel(bar, "Balance", Palette.PanelRaised, 16f);
        SportsParts.Text(balance.transform, BalanceCaption, TypeScale.Fine, TextAnchor.UpperCenter, Palette.TextSecondary, "BalanceCaption", bold: true).Rect().Stretch(0, 0, 0, 4);
        controller.balanceText = SportsParts.Text(balance.transform, "", TypeScale.Button, TextAnchor.LowerCenter, Palette.Gold, "BalanceText", bold: true);
        controller.balanceText.Rect().Stretch(0, 4, 0, 0);
        var player = UI.Create("Player", bar);
        // Lay finds "AvatarRing" and "PlayerNameText" by name under the player object. Renaming
        // either one raises no error there; the part would simply no longer be placed.
        var ring = UI.Panel(player.transform, "AvatarRing", Palette.Primary, 24f, border: false);
        var avatar = UI.RawImage(ring.transform, "Avatar");
        // The inset of 3 leaves the ring showing: the layout makes it 44 units wide, so the
        // picture is 38.
        avatar.Rect().Stretch(3, 3, 3, 3);
        // Starts disabled, so no blank picture covers the ring before an avatar is there.
        avatar.enabled = false;
        controller.avatarImage = avatar;
        controller.playerNameText = SportsParts.Text(player.transform, "", TypeScale.Body, TextAnchor.MiddleRight, Palette.Text, "PlayerNameText", bold: true);
        return (player.Rect(), balance.Rect());
    }

    /// <summary>The device's details, shown and hidden by the "i" button.</summary>
    private static GameObject DetailsPanel(Transform root, Controller controller)
    {
        var panel = UI.Panel(root, "DetailsPanel", Palette.PanelRaised, Palette.CornerRadius);
        // Hangs 124 + 64 = 188 units below the top right corner. The panel is not part of
        // KickoffPicksLayout, so this one place, reckoned from the taller portrait bar, serves
        // both orientations.
        panel.Rect().Set(new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1), new Vector2(-16, -KickoffPicksLayout.PortraitBar - 64), new Vector2(420, 230));
        var column = panel.gameObject.AddComponent<VerticalLayoutGroup>();
        column.padding = new RectOffset(16, 16, 12, 12);
        column.spacing = 2f;
        // Each call adds one line to the panel, and the vertical group stacks them in the order of
        // the calls below.
        Label Line(string name) => SportsParts.Text(panel.transform, "", TypeScale.Fine, TextAnchor.MiddleLeft, Palette.TextSecondary, name);
        controller.appVersionText = Line("AppVersionText");
        controller.deviceIDText = Line("DeviceIDText");
        controller.userNameText = Line("UserNameText");
        controller.emailText = Line("EmailText");
        controller.dateText = Line("DateText");
        controller.deviceModelText = Line("DeviceModelText");
        controller.operatingSystemText = Line("OperatingSystemText");
        panel.gameObject.SetActive(false);
        return panel.gameObject;
    }

    /// <summary>The row template: close date and countdown, the two venues with spreads (and points of the week), the bet button.</summary>
    private static GameObject MatchupRow(Transform? parent, SpriteLibrary library)
    {
        var row = UI.Create("MatchupRow", parent);
        row.AddComponent<LayoutElement>().preferredHeight = RowHeight;
        SportsParts.Picture(row.transform, "Background", SportsArt.PicksRow, Palette.PanelRaised, sliced: true).raycastTarget = false;
        var m = row.AddComponent<Matchup>();
        var rowLayout = row.AddComponent<PicksRowLayout>();
        m.dateText = SportsParts.Text(row.transform, "", TypeScale.Fine, TextAnchor.LowerLeft, Palette.TextSecondary, "DateText");
        m.timeText = SportsParts.Text(row.transform, "", TypeScale.Button, TextAnchor.UpperLeft, Palette.Warning, "TimeText", bold: true);
        m.titleText = SportsParts.Text(row.transform, "", TypeScale.Fine, TextAnchor.MiddleCenter, Palette.TextSecondary, "TitleText");
        // Matchup has no use for this label, so it goes straight to the row's layout at the end of
        // this method.
        var vs = SportsParts.Text(row.transform, "vs", TypeScale.Body, TextAnchor.MiddleCenter, Palette.TextSecondary, "VsText", bold: true);
        (m.name1Text, m.pointSpread1Text, m.weekPoints1Text, m.side1Image) = Side(row.transform, "Side1", library);
        (m.name2Text, m.pointSpread2Text, m.weekPoints2Text, m.side2Image) = Side(row.transform, "Side2", library);
        m.weekPointsTitleText = SportsParts.Text(row.transform, WeekPointsCaption, TypeScale.Fine, TextAnchor.MiddleCenter, Palette.Gold, "WeekPointsTitle");
        // The button starts without text because its own label is fetched below and restyled as
        // the lower of two lines.
        var button = UI.Button(row.transform, "", "BetButton", Palette.Secondary, new Vector2(150, 76));
        var image = button.GetComponent<Image>()!.With(SportsArt.BetEmpty, Palette.Secondary);
        image.preserveAspect = false;
        // Relies on UI.Button creating a child named "Text" with a Label on it; without that
        // child, building a row would throw.
        var text = button.transform.Find("Text")!.gameObject.GetComponent<Label>()!;
        text.text = BetButtonText;
        text.bold = true;
        text.alignment = TextAnchor.LowerCenter;
        // Caption and value both fill the button and are kept apart by alignment: the caption sits
        // 8 units above the bottom and the value 6 below the top.
        text.Rect().Stretch(0, 8, 0, 0);
        var value = SportsParts.Text(button.transform, "", TypeScale.Fine, TextAnchor.UpperCenter, Palette.Text, "ValueText");
        value.Rect().Stretch(0, 0, 0, 6);
        m.button = button;
        m.buttonText = text;
        m.buttonValueText = value;
        m.buttonImage = image;
        // The row holds a picture for each of the four bet states, so its Matchup can change the
        // button's image without the library.
        m.emptyImage = library.Get(SportsArt.BetEmpty);
        m.upcomingBetImage = library.Get(SportsArt.BetUpcoming);
        m.betWonImage = library.Get(SportsArt.BetWon);
        m.betLostImage = library.Get(SportsArt.BetLost);
        button.onClick.AddListener(m.OnButtonClicked);
        // Until this is set, PicksRowLayout.Lay returns without doing anything, so the texts it
        // reads are all in place by the time it can act.
        rowLayout.row = m;
        rowLayout.vs = vs.Rect();
        return row;
    }

    /// <summary>
    /// Three of the four results are Labels, so swapping them here or in MatchupRow would still
    /// compile and put texts in the wrong places. PicksRowLayout also depends on the name label
    /// being a direct child of the side object, since it finds the side through that parent.
    /// </summary>
    private static (Label name, Label spread, Label week, Image mark) Side(Transform row, string name, SpriteLibrary library)
    {
        var side = UI.Create(name, row);
        var mark = UI.Image(side.transform, "Chosen").With(SportsArt.SideMark, Palette.Success);
        mark.raycastTarget = false;
        // The mark starts off, so a fresh row shows neither side as chosen.
        mark.enabled = false;
        var title = SportsParts.Text(side.transform, "", TypeScale.Button, TextAnchor.MiddleLeft, Palette.Text, "NameText", bold: true);
        var spread = SportsParts.Text(side.transform, "", TypeScale.Body, TextAnchor.MiddleLeft, Palette.TextSecondary, "SpreadText");
        var week = SportsParts.Text(side.transform, "", TypeScale.Body, TextAnchor.MiddleRight, Palette.Gold, "WeekPointsText", bold: true);
        return (title, spread, week, mark);
    }

    /// <summary>The bet panel with its side bars and numeric pad, and the confirm panel, each over a dimmed screen.</summary>
    private static (EnterBet enter, ConfirmBet confirm) BetPanels(Transform root, Controller controller, SpriteLibrary library, KickoffPicksLayout layout)
    {
        var backdrop = UI.Panel(root, "BetPanel", LoginScene.Backdrop, radius: 0, border: false);
        var window = UI.Panel(backdrop.transform, "Window", Palette.Panel, Palette.CornerRadius);
        window.borderColor = Palette.Secondary;
        window.borderWidth = 2;
        // The window's parts are placed by hand to fill these 590 units: side bars from 70 to 146,
        // amount from 160 to 230, keys from 246 to 502, and the next button from 514 to 572.
        window.Rect().Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(600, 590));
        layout.betWindow = window.Rect();
        var enter = backdrop.gameObject.AddComponent<EnterBet>();
        // The panel is the backdrop, not the window, so hiding it removes the dimming together
        // with the window.
        enter.panel = backdrop.gameObject;
        enter.selectedSprite = library.Get(SportsArt.SideBarSelected);
        enter.unselectedSprite = library.Get(SportsArt.SideBar);
        // Both tints are white, which leaves the sprites' own colours unchanged; only the sprite
        // tells a selected bar from an unselected one.
        enter.selectedColor = Color.White;
        enter.unselectedColor = Color.White;
        var heading = SportsParts.Text(window.transform, PickCaption, TypeScale.Button, TextAnchor.MiddleLeft, Palette.Text, "Heading", bold: true);
        // Starts at 24 and is 100 narrower than the window, so it ends 76 units from the right
        // edge, 16 clear of the close button.
        heading.Rect().Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 1), new Vector2(24, -16), new Vector2(-100, 40));
        var close = UI.Button(window.transform, "✕", "ExitButton", Palette.PanelRaised, new Vector2(48, 48));
        close.Rect().Set(new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1), new Vector2(-12, -12), new Vector2(48, 48));
        close.onClick.AddListener(enter.Exit);
        // Cancelling within this focus scope is tied to the close button, so it takes the same way
        // out as a click on it.
        backdrop.gameObject.AddComponent<FocusScope>().cancelButton = close;
        (enter.bar1, enter.bar1NameText, enter.bar1SpreadText) = SideBar(window.transform, "Side1Bar", -142, enter, library);
        (enter.bar2, enter.bar2NameText, enter.bar2SpreadText) = SideBar(window.transform, "Side2Bar", 142, enter, library);

        var amount = UI.Panel(window.transform, "Amount", Palette.Background, 16f);
        amount.Rect().Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -160), new Vector2(552, 70));
        SportsParts.Text(amount.transform, AmountCaption, TypeScale.Fine, TextAnchor.MiddleLeft, Palette.TextSecondary, "AmountCaption", bold: true).Rect().Stretch(16, 0, 0, 0);
        enter.amountText = SportsParts.Text(amount.transform, "0", TypeScale.Title, TextAnchor.MiddleRight, Palette.Gold, "AmountText", bold: true);
        enter.amountText.Rect().Stretch(0, 0, 16, 0);

        // These strings are the values passed to EnterNumber and also part of the button names.
        // What the player reads is chosen separately below, so a caption can change without
        // touching the input handling.
        string[][] keys = [["1", "2", "3"], ["4", "5", "6"], ["7", "8", "9"], ["max", "0", "backspace"]];
        for (var r = 0; r < keys.Length; r++)
            for (var c = 0; c < 3; c++)
            {
                // Declared inside the loop so that each click handler captures its own key;
                // capturing r and c instead would leave the handlers sharing the loops' final
                // values.
                var key = keys[r][c];
                var caption = key switch { "max" => MaxText, "backspace" => "⌫", _ => key };
                // A key of one character is a digit; "max" and "backspace" are longer and get the
                // second colour.
                var pad = UI.Button(window.transform, caption, "Key_" + key, key.Length == 1 ? Palette.PanelRaised : Palette.Secondary, new Vector2(176, 58));
                // Columns are 188 apart and 176 wide, leaving gaps of 12 and a total width of 552,
                // the same as the amount field and the next button. Rows step by 66 at a height of
                // 58, so the "0" key, with r = 3 and c = 1, sits at (0, -444).
                pad.Rect().Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2((c - 1) * 188, -246 - r * 66), new Vector2(176, 58));
                pad.onClick.AddListener(() => enter.EnterNumber(key));
            }
        var next = UI.Button(window.transform, NextText, "Key_next", Palette.Primary, new Vector2(552, 58));
        next.Rect().Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 18), new Vector2(552, 58));
        // Next goes through EnterNumber like the digits, so that one method receives all input
        // from the pad.
        next.onClick.AddListener(() => enter.EnterNumber("next"));

        var confirmBackdrop = UI.Panel(root, "ConfirmPanel", LoginScene.Backdrop, radius: 0, border: false);
        var confirmWindow = UI.Panel(confirmBackdrop.transform, "Window", Palette.PanelRaised, Palette.CornerRadius);
        confirmWindow.borderColor = Palette.Gold;
        confirmWindow.borderWidth = 2;
        // The texts run down to 230 and the buttons begin at 330 - 24 - 60 = 246, which leaves 16
        // units between them.
        confirmWindow.Rect().Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(520, 330));
        layout.confirmWindow = confirmWindow.Rect();
        var confirm = confirmBackdrop.gameObject.AddComponent<ConfirmBet>();
        confirm.panel = confirmBackdrop.gameObject;
        SportsParts.Text(confirmWindow.transform, ConfirmHeading, TypeScale.Title, TextAnchor.MiddleCenter, Palette.Gold, "Heading", bold: true)
            .Rect().Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(-40, 44));
        confirm.titleText = SportsParts.Text(confirmWindow.transform, "", TypeScale.Body, TextAnchor.MiddleCenter, Palette.TextSecondary, "TitleText");
        confirm.titleText.Rect().Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -72), new Vector2(-40, 30));
        confirm.sideText = SportsParts.Text(confirmWindow.transform, "", TypeScale.Title, TextAnchor.MiddleCenter, Palette.Text, "SideText", bold: true);
        confirm.sideText.Rect().Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -112), new Vector2(-40, 44));
        confirm.amountText = SportsParts.Text(confirmWindow.transform, "", TypeScale.Points, TextAnchor.MiddleCenter, Palette.Gold, "AmountText", bold: true);
        confirm.amountText.Rect().Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -160), new Vector2(-40, 70));
        var yes = UI.Button(confirmWindow.transform, ConfirmText, "ConfirmButton", Palette.Primary, new Vector2(220, 60));
        // The two buttons are centred 236 units apart and are 220 wide, so 16 units separate them.
        yes.Rect().Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(118, 24), new Vector2(220, 60));
        yes.onClick.AddListener(confirm.Confirm);
        var no = UI.Button(confirmWindow.transform, CancelText, "CancelButton", Palette.PanelBorder, new Vector2(220, 60));
        no.Rect().Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(-118, 24), new Vector2(220, 60));
        no.onClick.AddListener(confirm.Cancel);
        // Cancelling here presses No, so backing out of the panel does not confirm the bet.
        confirmBackdrop.gameObject.AddComponent<FocusScope>().cancelButton = no;

        enter.confirmBet = confirm;
        // Both panels start hidden, after their parts and links are complete.
        backdrop.gameObject.SetActive(false);
        confirmBackdrop.gameObject.SetActive(false);
        return (enter, confirm);
    }

    /// <summary>
    /// The offset x is measured from the window's centre: at -142 and 142, bars 270 wide leave 14
    /// units between them.
    /// </summary>
    private static (Image bar, Label name, Label spread) SideBar(Transform window, string name, float x, EnterBet enter, SpriteLibrary library)
    {
        var button = UI.Button(window, "", name, Palette.PanelRaised, new Vector2(270, 76));
        button.Rect().Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(x, -70), new Vector2(270, 76));
        var bar = button.GetComponent<Image>()!.With(SportsArt.SideBar, Palette.PanelRaised, sliced: true);
        // The bar's own image tells EnterBet which side was pressed. The same image is returned
        // and stored as bar1 or bar2, so it can be compared with them.
        button.onClick.AddListener(() => enter.SelectBar(bar));
        var caption = button.transform.Find("Text")!.gameObject.GetComponent<Label>()!;
        caption.fontSize = TypeScale.Body;
        caption.bold = true;
        // A long name stays on one line and ends in an ellipsis, because a second line would run
        // into the spread below it.
        caption.enableWordWrapping = false;
        caption.overflowMode = TextOverflow.Ellipsis;
        caption.alignment = TextAnchor.UpperCenter;
        caption.Rect().Stretch(12, 0, 12, 10);
        var spread = SportsParts.Text(button.transform, "", TypeScale.Button, TextAnchor.LowerCenter, Palette.Gold, "SpreadText", bold: true);
        spread.Rect().Stretch(12, 8, 12, 0);
        return (bar, caption, spread);
    }
}

/// <summary>
/// The matchup bets screen for the window's orientation: toolbar under the top bar and the list
/// below; in portrait the selector goes under the mode buttons and the panels shrink to fit.
/// </summary>
public sealed class KickoffPicksLayout : OrientationLayout
{
    /// <summary>The top bar in portrait: the way back, the logo and the balance, and under them the player.</summary>
    public const float PortraitBar = 124f;

    /// <summary>
    /// Filled by KickoffPicksScene.Build. Each may be null, and Lay then leaves that part alone.
    /// </summary>
    public RectTransform? bar, back, logo, player, balance, toolbar, modeRow, selector, list, header, rows, betWindow, confirmWindow;
    public Label[] headerCaptions = [];

    protected override void Lay(bool portrait)
    {
        // The toolbar and the list are both placed down from this height, so a taller bar pushes
        // them down with it.
        var barHeight = portrait ? PortraitBar : SportsParts.BarHeight;
        var topLeft = new Vector2(0, 1);
        var topRight = new Vector2(1, 1);
        bar?.Set(topLeft, topRight, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, barHeight));
        back?.Set(topLeft, topLeft, topLeft, new Vector2(16, -12), new Vector2(portrait ? 120 : 140, 48));
        // Follows the back button's width: in portrait that ends at 136 and the logo starts at
        // 146, in landscape it ends at 156 and the logo starts at 172.
        logo?.Set(topLeft, topLeft, topLeft, new Vector2(portrait ? 146 : 172, -5), new Vector2(186, 62));
        balance?.Set(topRight, topRight, topRight, new Vector2(-16, -8), new Vector2(portrait ? 130 : 150, 56));
        // The player's line fills the bottom of the 124 unit bar, from 74 to 120 below its top,
        // under the logo, which ends at 67, and the balance, which ends at 64.
        if (portrait) player?.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 4), new Vector2(-32, 46));
        else player?.Set(topRight, topRight, topRight, new Vector2(-180, -10), new Vector2(420, 52));
        if (player is not null)
        {
            var ring = player.Find("AvatarRing") as RectTransform;
            var name = player.Find("PlayerNameText")?.gameObject.GetComponent<Label>();
            // The avatar leads from the left in portrait; in landscape it stands at the right end,
            // next to the balance.
            var side = portrait ? new Vector2(0, 0.5f) : new Vector2(1, 0.5f);
            ring?.Set(side, side, side, Vector2.Zero, new Vector2(44, 44));
            // The name leaves 56 units on the avatar's side: 44 for the ring and 12 of space.
            name?.Rect().Stretch(portrait ? 56 : 0, 0, portrait ? 0 : 56, 0);
            if (name is not null) name.alignment = portrait ? TextAnchor.MiddleLeft : TextAnchor.MiddleRight;
        }
        // The portrait height of 116 holds the 56 unit mode row, a gap of 8 and the 52 unit
        // selector; landscape has them in one row of 56.
        toolbar?.Set(topLeft, topRight, new Vector2(0.5f, 1), new Vector2(0, -barHeight - 8), new Vector2(-32, portrait ? 116 : 56));
        // The mode buttons take the toolbar's whole height in landscape, its upper row in portrait.
        modeRow?.Set(new Vector2(0, portrait ? 1 : 0), topRight, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, portrait ? 56 : 0));
        if (portrait)
        {
            // Being 56 narrower than the toolbar and shifted left by 28, the selector starts at
            // the toolbar's left edge and leaves 56 units free at the right.
            selector?.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(-28, 0), new Vector2(-56, 52));
            // The 136 is the toolbar's offset of 8, its height of 116 and a gap of 12. In
            // landscape the same sum with a height of 56 gives 76.
            list?.Stretch(12, 12, 12, barHeight + 136);
        }
        else
        {
            selector?.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(120, 0), new Vector2(440, 52));
            list?.Stretch(16, 16, 16, barHeight + 76);
        }
        rows?.Stretch(0, 8, 0, 44);
        if (headerCaptions.Length == 3)
        {
            headerCaptions[0].Rect().Stretch(20, 0, 0, 0);
            headerCaptions[1].Rect().Stretch(0, 0, 0, 0);
            headerCaptions[2].Rect().Stretch(0, 0, 36, 0);
        }
        // The panels are scaled as a whole, so their fixed inner positions stay valid: the 600
        // unit bet window becomes 516 wide in portrait.
        var k = portrait ? 0.86f : 1f;
        if (betWindow is not null) betWindow.localScale = new Vector3(k, k, 1);
        if (confirmWindow is not null) confirmWindow.localScale = new Vector3(k, k, 1);
    }
}

/// <summary>
/// One matchup row for the window's orientation: in landscape close time, the two sides with
/// "vs" between them and the bet button in one line; in portrait the close time above the two
/// sides, one under the other, with the button at the right.
/// </summary>
public sealed class PicksRowLayout : OrientationLayout
{
    public Matchup? row;
    public RectTransform? vs;

    protected override void Lay(bool portrait)
    {
        if (row is null) return;
        // The list's vertical group reads this height, so changing it also moves the rows below
        // and resizes the scrolled content.
        if (row.GetComponent<LayoutElement>() is { } element) element.preferredHeight = portrait ? KickoffPicksScene.PortraitRowHeight : KickoffPicksScene.RowHeight;
        var button = row.button?.Rect();
        button?.Set(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-14, 0), new Vector2(150, 76));
        // The side objects are reached through their name labels, since the row keeps no reference
        // to them.
        var side1 = row.name1Text?.transform.parent as RectTransform;
        var side2 = row.name2Text?.transform.parent as RectTransform;
        if (portrait)
        {
            row.dateText?.Rect().Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(20, -8), new Vector2(110, 22));
            row.timeText?.Rect().Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(130, -2), new Vector2(170, 34));
            row.titleText?.Rect().Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 1), new Vector2(20, -32), new Vector2(-200, 20));
            // The sides stack from the bottom, the second from 8 to 54 and the first from 56 to
            // 102. Both end 174 units from the right edge, 10 clear of the button, which begins at
            // 164.
            side1?.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 0), new Vector2(16, 56), new Vector2(-190, 46));
            side2?.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 0), new Vector2(16, 8), new Vector2(-190, 46));
            // Spans 46 to 70 above the row's bottom, and so lies across the line where the two
            // sides meet.
            vs?.Set(new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0), new Vector2(-170, 46), new Vector2(30, 24));
            // Sits over the button, ending 28 units down; the button, centred in a row of 150,
            // starts at 37.
            row.weekPointsTitleText?.Rect().Set(new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1), new Vector2(-14, -6), new Vector2(150, 22));
        }
        else
        {
            // The date's pivot is at its bottom and the time's at its top, so the two grow away
            // from the row's middle and stay 2 units apart.
            row.dateText?.Rect().Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0), new Vector2(24, 4), new Vector2(150, 24));
            row.timeText?.Rect().Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 1), new Vector2(24, 2), new Vector2(180, 32));
            row.titleText?.Rect().Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(20, -6), new Vector2(-420, 20));
            // In a row 1200 wide this side runs from 210 to 550 and the other from 640 to 980,
            // both 340 wide, with "vs" from 600 to 640 and the button from 1036.
            side1?.Set(new Vector2(0, 0), new Vector2(0.5f, 1), new Vector2(0, 0.5f), new Vector2(210, -6), new Vector2(-260, -36));
            side2?.Set(new Vector2(0.5f, 0), new Vector2(1, 1), new Vector2(0, 0.5f), new Vector2(40, -6), new Vector2(-260, -36));
            vs?.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(20, -6), new Vector2(40, 30));
            row.weekPointsTitleText?.Rect().Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(20, 2), new Vector2(180, 18));
        }
        // Both sides go through the same steps, so a change to the inner arrangement applies to
        // the two alike.
        foreach (var (name, spread, week, mark) in new[] { (row.name1Text, row.pointSpread1Text, row.weekPoints1Text, row.side1Image), (row.name2Text, row.pointSpread2Text, row.weekPoints2Text, row.side2Image) })
        {
            mark?.Rect().Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(28, 28));
            // In portrait the name, spread and week's points share one line, split at 62 and 86
            // percent of the width. In landscape the name takes the upper 55 percent of the
            // height, with the spread and the points below it, split at 70 percent. The 36 units
            // at the left hold the 28 unit mark and a gap of 8.
            name?.Rect().Set(new Vector2(0, portrait ? 0 : 0.45f), new Vector2(portrait ? 0.62f : 1, 1), new Vector2(0, 0.5f), new Vector2(36, 0), new Vector2(-36, 0));
            if (name is not null) name.fontSize = portrait ? TypeScale.Body : TypeScale.Button;
            // The width shrinks by the same amount as the shift to the right, so the right edge
            // stays on its anchor and does not reach into the week's points.
            spread?.Rect().Set(portrait ? new Vector2(0.62f, 0) : new Vector2(0, 0), portrait ? new Vector2(0.86f, 1) : new Vector2(0.7f, 0.45f), new Vector2(0, 0.5f), new Vector2(portrait ? 4 : 36, 0), new Vector2(portrait ? -4 : -36, 0));
            week?.Rect().Set(portrait ? new Vector2(0.86f, 0) : new Vector2(0.7f, 0), new Vector2(1, portrait ? 1 : 0.45f), new Vector2(1, 0.5f), Vector2.Zero, Vector2.Zero);
        }
    }
}
