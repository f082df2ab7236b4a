/*
 * Assembles the promo lobby's interface in code: the Build methods make objects under a given
 * parent, set their rectangles and hand back the references that are filled, shown or listened to
 * later. Rows that are needed repeatedly come as Prefab templates, whose function builds a fresh
 * row under the parent it is given. The popups share Window and Title, and the two scrolling lists
 * share StackedContent. The player card has to be built before the avatar picker, since the picker
 * takes the card's change-avatar button. Where a layout component is attached as well, the
 * rectangles set here are starting positions.
 */
using System.Numerics;
using Velto.App.Art;
using Velto.App.Layout;
using Velto.App.Lobby;
using Velto.Engine;

namespace Velto.App.Scenes;

/// <summary>
/// The promo lobby's pieces as the scene places them: the player card, the scheduled list with
/// its waiting state, one tournament of the list, the avatar picker and the two popups. Sizes are
/// in the lobby canvas's units (see <see cref="LobbyLayout"/>).
/// </summary>
public static class LobbyParts
{
    /// <summary>
    /// LobbyLayout stacks what lies below the card by this height. Inside the card the name takes
    /// 18 to 62 from the top and the button 20 to 62 from the bottom, which leaves 132 - 124 = 8
    /// units between them; a card lower than 124 would make them overlap.
    /// </summary>
    public const float CardHeight = 132f;
    public const float ItemHeight = TournamentCardLayout.WideHeight;
    /// <summary>
    /// Side of one square in the picker. A full row of five needs 5 * 96 + 4 * 12 = 528 units, and
    /// the 640-wide picker window leaves its scroll view 572; check this sum again before enlarging
    /// the square.
    /// </summary>
    public const float AvatarSize = 96f;
    /// <summary>The picture's inset in its 100-unit frame of radius 18 with a 3-unit border: its corners clear the rounding.</summary>
    public const float AvatarInset = 8f;
    public const string ChangeAvatarText = "Change avatar";
    public const string ListTitle = "Tonight's tournaments";
    /// <summary>Room the list's header keeps at its right for its buttons (display, log out).</summary>
    public const float HeaderButtonsWidth = 210f;
    public const string NewSessionTitle = "New session";
    public const string NewSessionText = "This tournament starts a new session. Your session points start again from 0.";
    public const string PickerTitle = "Choose your avatar";

    /// <summary>
    /// Where popup backdrops wait: 4000 units to the side, so a popup is seen only once its
    /// anchored position is moved back.
    /// </summary>
    private static readonly Vector2 OffScreen = new(4000, 0);
    /// <summary>
    /// The one-argument constructor sets both components, giving (0.5, 0.5) for use as anchor and
    /// pivot alike.
    /// </summary>
    private static readonly Vector2 Centre = new(0.5f);

    /// <summary>
    /// The pieces that are still to be filled after building. Here points is the whole block that
    /// is switched on and off, and pointsText only the number inside it.
    /// </summary>
    public sealed record PlayerCard(Image card, Label username, RawImage avatar, Button changeAvatar, GameObject points, Label pointsText);

    /// <summary>
    /// Avatar, name and the change-avatar control at the left; the session points (hidden
    /// until a session) at the right. <see cref="PlayerCardLayout"/> places them for the card's width.
    /// </summary>
    public static PlayerCard BuildPlayerCard(Transform root)
    {
        var card = UI.Panel(root, "PlayerCard", Palette.Panel, 16f);
        DropShadow.Under(card);
        var frame = UI.Panel(card.transform, "AvatarFrame", Palette.PanelRaised, 18f, border: false);
        frame.borderWidth = 3;
        frame.borderColor = Palette.Primary;
        // Inside the 3-unit border the corner radius is 18 - 3 = 15. With an inset of 8 the
        // picture's corner lies 10 * 1.414 = 14.1 from the centre of that curve, just within it;
        // an inset of 7 would give 15.6 and stick out.
        frame.Rect().Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(16, 0), new Vector2(100, 100));
        var avatar = UI.RawImage(frame.transform, "Avatar");
        // Far enough inside that the square picture's corners stay within the frame's rounded border.
        avatar.Rect().Stretch(AvatarInset, AvatarInset, AvatarInset, AvatarInset);
        avatar.raycastTarget = false;
        // Shown once the picture has arrived.
        avatar.enabled = false;

        var userName = UI.Label(card.transform, "", TypeScale.Title, TextAnchor.MiddleLeft, Palette.Text, "UsernameText");
        userName.bold = true;
        userName.richText = false;
        userName.enableWordWrapping = false;
        userName.overflowMode = TextOverflow.Ellipsis;
        // The left 134 is the frame's 16 + 100 plus 18 of space; the 216 is the points block's 20
        // + 180 plus 16. A long name therefore ends in an ellipsis before it reaches the points.
        userName.Rect().Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 1), new Vector2(134, -18), new Vector2(-134 - 216, 44));

        var change = UI.Button(card.transform, ChangeAvatarText, "ChangeAvatarButton", Palette.Secondary, new Vector2(176, 42));
        change.GetComponentInChildren<Label>()!.fontSize = TypeScale.Body;
        change.Rect().Set(new Vector2(0, 0), new Vector2(0, 0), new Vector2(0, 0), new Vector2(134, 20), new Vector2(176, 42));

        var points = UI.Create("SessionPoints", card.transform);
        // Takes the card's height less 24, so 108 units in a 132-unit card: 26 for the caption and
        // 82 for the number below it.
        points.Rect().Set(new Vector2(1, 0), new Vector2(1, 1), new Vector2(1, 0.5f), new Vector2(-20, 0), new Vector2(180, -24));
        var caption = UI.Label(points.transform, "Session points", TypeScale.Body, TextAnchor.UpperRight, Palette.TextSecondary, "Caption");
        caption.Rect().Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 26));
        var value = UI.Label(points.transform, "0", TypeScale.Points, TextAnchor.LowerRight, Palette.Success, "SessionPointsText");
        value.bold = true;
        value.richText = false;
        value.enableWordWrapping = false;
        value.Rect().Stretch(0, 0, 0, 26);
        points.SetActive(false);

        // Filled last, when all the pieces exist. A new piece of the card has to be handed over
        // here too if it is to move with the card's width; otherwise it keeps the fixed place
        // given above.
        var layout = card.gameObject.AddComponent<PlayerCardLayout>();
        layout.avatarFrame = frame.Rect();
        layout.userName = userName.Rect();
        layout.changeAvatar = change.Rect();
        layout.points = points.Rect();
        layout.pointsLabel = value;
        return new PlayerCard(card, userName, avatar, change, points, value);
    }

    /// <summary>
    /// Tournament rows belong under content, which stacks and sizes them; rows added to panel would
    /// bypass the scroll view.
    /// </summary>
    public sealed record ListPanel(Image panel, Transform content, TournamentListStatus status);

    /// <summary>The scheduled list: a title, the items in a scroll view, and what it says while it has none.</summary>
    public static ListPanel BuildList(Transform root, SpriteLibrary sprites)
    {
        var panel = UI.Panel(root, "TournamentPanel", Palette.Panel, 16f);
        DropShadow.Under(panel);
        var title = UI.Label(panel.transform, ListTitle, TypeScale.Button, TextAnchor.MiddleLeft, Palette.Text, "Title");
        title.bold = true;
        title.enableWordWrapping = false;
        // Clear of the header's buttons at the right (display, log out).
        title.Rect().Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 1), new Vector2(20, -10), new Vector2(-20 - HeaderButtonsWidth, 40));

        var scroll = UI.ScrollView(panel.transform, "TournamentScroll");
        // Stretch takes its insets as left, bottom, right, top. The 60 at the top clears the
        // title, which ends 50 below the panel's edge.
        scroll.Rect().Stretch(16, 12, 4, 60);
        var content = StackedContent(scroll);

        // The status component stays active on its holder and shows or hides the view inside it.
        var holder = UI.Create("Waiting", panel.transform);
        holder.Rect().Stretch(24, 24, 24, 64);
        var view = UI.Create("WaitingView", holder.transform);
        view.Rect().Stretch();
        var spinner = UI.Image(view.transform, "Spinner", sprites.Get(StartArt.Spinner), new Vector2(44, 44));
        spinner.raycastTarget = false;
        spinner.Rect().anchoredPosition = new Vector2(0, 56);
        spinner.gameObject.AddComponent<Spinner>();
        var text = UI.Label(view.transform, TournamentListStatus.LookingText, TypeScale.Button, TextAnchor.MiddleCenter, Palette.TextSecondary, "WaitingText");
        text.Rect().Set(new Vector2(0, 0.5f), new Vector2(1, 0.5f), Centre, new Vector2(0, -10), new Vector2(0, 80));
        var retry = UI.Button(view.transform, "Try again", "RetryButton", Palette.Secondary, new Vector2(200, 52));
        retry.Rect().anchoredPosition = new Vector2(0, -90);
        // The view starts in its looking state, with the spinner on and LookingText shown; the
        // retry button stays hidden and is handed to the status component below.
        retry.gameObject.SetActive(false);

        var status = holder.AddComponent<TournamentListStatus>();
        status.view = view;
        status.text = text;
        status.spinner = spinner.gameObject;
        status.retryButton = retry;
        return new ListPanel(panel, content, status);
    }

    /// <summary>One tournament of the list: the card is its button; icon, name and details at the left, the countdown or call to action at the right.</summary>
    public static Prefab TournamentTemplate(SpriteLibrary sprites, AudioClip? beep) => new("Tournament", parent =>
    {
        // The function captures sprites and beep from the call, so rows share the sprite library
        // and the clip while each has objects and components of its own.
        var row = UI.Create("Tournament", parent);
        var element = row.AddComponent<LayoutElement>();
        // StackedContent's group controls the height of its rows without stretching them, so this
        // preferred height is what a row gets.
        element.preferredHeight = ItemHeight;
        var card = row.AddComponent<Image>();
        card.sprite = sprites.Get(LobbyArt.TournamentCard);
        card.type = Image.Type.Sliced;
        var button = row.AddComponent<Button>();
        // The image on the row itself is the click area, which makes the whole card the button;
        // icon and chip turn raycastTarget off so that they don't catch the pointer above it.
        button.targetGraphic = card;
        button.hoverScale = 1.01f;

        var icon = UI.Image(row.transform, "Icon", null, new Vector2(80, 80));
        icon.preserveAspect = true;
        icon.raycastTarget = false;
        icon.Rect().Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(12, 0), new Vector2(80, 80));

        var title = UI.Label(row.transform, "", TypeScale.Button, TextAnchor.MiddleLeft, Palette.Text, "Name");
        title.bold = true;
        title.richText = false;
        title.enableWordWrapping = false;
        title.overflowMode = TextOverflow.Ellipsis;
        // The 108 clears the icon (12 + 80 + 16) and the 212 clears the countdown chip (16 + 180 +
        // 16). Name and detail share both numbers and stack at 18 to 52 and 56 to 84 from the top.
        title.Rect().Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 1), new Vector2(108, -18), new Vector2(-108 - 212, 34));
        var detail = UI.Label(row.transform, "", TypeScale.Body, TextAnchor.MiddleLeft, Palette.TextSecondary, "Detail");
        detail.richText = false;
        detail.enableWordWrapping = false;
        detail.overflowMode = TextOverflow.Ellipsis;
        detail.Rect().Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 1), new Vector2(108, -56), new Vector2(-108 - 212, 28));

        var chip = UI.Image(row.transform, "Countdown", sprites.Get(LobbyArt.CountdownChip), new Vector2(180, 48));
        chip.type = Image.Type.Sliced;
        chip.color = Palette.PanelBorder;
        chip.raycastTarget = false;
        chip.Rect().Set(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-16, 0), new Vector2(180, 48));
        chip.gameObject.SetActive(false);
        // A child of the row and not of the chip, so the label can be shown with or without the
        // chip behind it. Its right edge lies 16 units inside the chip's.
        var time = UI.Label(row.transform, "", TypeScale.Button, TextAnchor.MiddleRight, Palette.Primary, "Time");
        time.bold = true;
        time.richText = false;
        time.enableWordWrapping = false;
        time.Rect().Set(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-32, 0), new Vector2(200, 48));

        var flow = row.AddComponent<TournamentCardLayout>();
        // The layout gets the LayoutElement besides the rectangles, because the list's group sets
        // the row's height itself: a new height has to go through preferredHeight to take effect.
        flow.element = element;
        flow.icon = icon.Rect();
        flow.nameText = title.Rect();
        flow.detailText = detail.Rect();
        flow.chip = chip.Rect();
        flow.time = time.Rect();

        // The name needs its Lobby prefix: inside Velto.App.Scenes a bare Tournament would resolve
        // to the namespace Velto.App.Tournament before the using directives are considered.
        var item = row.AddComponent<Lobby.Tournament>();
        item.eventClickButton = button;
        item.icon = icon;
        item.tTime = time;
        item.countdown = chip.gameObject;
        item.nameText = title;
        item.detailText = detail;
        // Without a clip the row gets no AudioSource and this method leaves item.beep unset. With
        // one, playOnAwake is off so that a row makes no sound just by appearing.
        if (beep is not null)
        {
            var source = row.AddComponent<AudioSource>();
            source.playOnAwake = false;
            source.clip = beep;
            item.beep = source;
        }
        return row;
    });

    /// <summary>A row of the avatar grid: five avatars, hidden until filled.</summary>
    public static Prefab AvatarRowTemplate() => new("AvatarListRow", parent =>
    {
        var row = UI.Create("AvatarListRow", parent);
        row.AddComponent<LayoutElement>().preferredHeight = AvatarSize;
        var group = row.AddComponent<HorizontalLayoutGroup>();
        group.spacing = 12;
        group.childAlignment = TextAnchor.UpperCenter;
        // The group places the squares but doesn't size them; their 96 by 96 comes from Set below.
        // With force-expand off they stay 12 apart in the middle instead of being spread over the
        // row.
        group.childControlWidth = group.childControlHeight = false;
        group.childForceExpandWidth = group.childForceExpandHeight = false;
        var list = row.AddComponent<AvatarListRow>();
        list.avatars = new AvatarListItem[AvatarListRow.PerRow];
        // Every slot of the array is filled here, in order from the left, so code that fills a row
        // can index up to PerRow without meeting a null item.
        for (var i = 0; i < AvatarListRow.PerRow; i++)
        {
            var spot = UI.Panel(row.transform, "Avatar " + (i + 1), Palette.PanelRaised, 14f, border: false);
            spot.Rect().Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(AvatarSize, AvatarSize));
            var button = spot.gameObject.AddComponent<Button>();
            button.targetGraphic = spot;
            var picture = UI.RawImage(spot.transform, "Picture");
            // The 4-unit inset matches the ring's 4-unit border, so along its sides the ring
            // frames the 88-unit picture instead of covering it.
            picture.Rect().Stretch(4, 4, 4, 4);
            picture.raycastTarget = false;
            picture.enabled = false;
            var ring = UI.Panel(spot.transform, "Selected", Color.Clear, 16f, border: false);
            ring.borderWidth = 4;
            ring.borderColor = Palette.Primary;
            // The ring spans the whole square, so it must let clicks through to the button
            // beneath.
            ring.raycastTarget = false;
            ring.enabled = false;
            var item = spot.gameObject.AddComponent<AvatarListItem>();
            item.avatarImage = picture;
            item.selectButton = button;
            item.selectedFrame = ring;
            // Spots are switched on one by one as avatars are assigned, so a last row with fewer
            // than five shows no empty squares.
            spot.gameObject.SetActive(false);
            list.avatars[i] = item;
        }
        return row;
    });

    /// <summary>A clamped scroll view whose content stacks its rows from the top, 12 apart, as tall as they need.</summary>
    private static RectTransform StackedContent(ScrollRect scroll)
    {
        scroll.movementType = ScrollRect.MovementType.Clamped;
        // The scroll view must already have its content: the ! only quiets the compiler, and a
        // null would fail at the next statement. Call this once per scroll view, since each call
        // adds a group and a fitter.
        var content = scroll.content!;
        var group = content.gameObject.AddComponent<VerticalLayoutGroup>();
        group.spacing = 12;
        group.childControlWidth = group.childControlHeight = true;
        group.childForceExpandWidth = true;
        group.childForceExpandHeight = false;
        // The fitter makes the content as tall as its rows and gaps, which gives the view
        // something to scroll. In the avatar picker, three rows take 3 * 96 + 2 * 12 = 312 of the
        // scroll view's 360 units; a fourth makes 420 and has to scroll.
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        return content;
    }

    /// <summary>The avatar picker: the grid, the preview with what it says, and the confirm and close buttons. Hidden by its component.</summary>
    public static AvatarList BuildAvatarPicker(Transform popups, Button changeAvatar, string avatarCacheURL)
    {
        var (backdrop, window) = Window(popups, "AvatarPicker", new Vector2(640, 640), Palette.PanelBorder);
        Title(window.transform, PickerTitle, Palette.Text);

        var frame = UI.Panel(window.transform, "Grid", Palette.Panel, 10f);
        // The window is divided from the bottom up: buttons at 20 to 76, preview and status at 88
        // to 164, the grid from 176, with 12 units between them, and 80 kept at the top for the
        // title. Changing one height means moving what lies above it.
        frame.Rect().Stretch(24, 176, 24, 80);
        var scroll = UI.ScrollView(frame.transform, "AvatarScroll");
        scroll.Rect().Stretch(12, 12, 8, 12);
        var content = StackedContent(scroll);

        var previewFrame = UI.Panel(window.transform, "Preview", Palette.Panel, 14f);
        previewFrame.Rect().Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(24, 88), new Vector2(76, 76));
        var preview = UI.RawImage(previewFrame.transform, "DisplayAvatar");
        preview.Rect().Stretch(4, 4, 4, 4);
        preview.raycastTarget = false;
        preview.enabled = false;
        var status = UI.Label(window.transform, AvatarList.LoadingText, TypeScale.Body, TextAnchor.MiddleLeft, Palette.TextSecondary, "Status");
        status.richText = false;
        // Starts 16 to the right of the preview (24 + 76 + 16 = 116); the -140 is that 116 plus a
        // right margin of 24.
        status.Rect().Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 0), new Vector2(116, 88), new Vector2(-140, 76));

        var confirm = UI.Button(window.transform, "Use this avatar", "ConfirmButton", Palette.Primary, new Vector2(240, 56));
        confirm.Rect().Set(new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0), new Vector2(-24, 20), new Vector2(240, 56));
        var close = UI.Button(window.transform, "Close", "CloseButton", Palette.PanelBorder, new Vector2(160, 56));
        // The 280 is the confirm button's 24 + 240 plus a gap of 16, so a wider confirm button
        // needs this moved as well.
        close.Rect().Set(new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0), new Vector2(-280, 20), new Vector2(160, 56));

        // The component sits on an object of its own, created without a parent, and not on the
        // backdrop it holds as menu, so deactivating the backdrop doesn't switch the component
        // off.
        var picker = new GameObject("AvatarList").AddComponent<AvatarList>();
        picker.menu = backdrop;
        picker.avatarListContent = content;
        picker.rowTemplate = AvatarRowTemplate();
        picker.changeAvatarButton = changeAvatar;
        picker.confirmButton = confirm;
        picker.closeButton = close;
        // Window adds the FocusScope to the backdrop, so the lookup finds one. Each popup built
        // here registers its declining button as the scope's cancel button.
        backdrop.GetComponent<FocusScope>()!.cancelButton = close;
        picker.displayAvatar = preview;
        picker.statusText = status;
        picker.avatarCacheURL = avatarCacheURL;
        return picker;
    }

    /// <summary>
    /// Here popup is the backdrop with the window inside it, so showing or hiding it acts on the
    /// whole dialog.
    /// </summary>
    public sealed record NewSessionPopup(GameObject popup, Label username, Button cancel, Button carryOn);

    /// <summary>The new-session warning: the player's name, what a new session means, cancel and continue. Hidden by the lobby.</summary>
    public static NewSessionPopup BuildNewSessionWarning(Transform popups)
    {
        var (backdrop, window) = Window(popups, "NewSessionWarning", new Vector2(680, 360), Palette.Warning);
        Title(window.transform, NewSessionTitle, Palette.Warning);
        var name = UI.Label(window.transform, "", TypeScale.Title, TextAnchor.MiddleCenter, Palette.Text, "SessionUsernameText");
        name.bold = true;
        name.richText = false;
        // The name takes 80 to 124 from the top, under the title. The body, 96 tall and centred 10
        // below the middle of the 360-unit window, starts at 142.
        name.Rect().Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -80), new Vector2(-48, 44));
        var body = UI.Label(window.transform, NewSessionText, TypeScale.Button, TextAnchor.MiddleCenter, Palette.Text, "Text");
        body.Rect().Set(new Vector2(0, 0.5f), new Vector2(1, 0.5f), Centre, new Vector2(0, -10), new Vector2(-64, 96));
        var (cancel, carryOn) = TwoButtons(window.transform, ("Cancel", "CancelButton", Palette.PanelBorder), ("Continue", "ContinueButton", Palette.Primary));
        backdrop.GetComponent<FocusScope>()!.cancelButton = cancel;
        return new NewSessionPopup(backdrop, name, cancel, carryOn);
    }

    public sealed record UpdatePopup(GameObject popup, Button update, Button later);

    /// <summary>The update warning of a version check that refused this version: the store, or later.</summary>
    public static UpdatePopup BuildUpdateWarning(Transform popups)
    {
        var (backdrop, window) = Window(popups, "UpdateWarning", new Vector2(680, 340), Palette.Warning);
        Title(window.transform, "Update required", Palette.Warning);
        var body = UI.Label(window.transform, "This version of VeltoTV can no longer be used. Please install the latest version to keep playing.",
            TypeScale.Button, TextAnchor.MiddleCenter, Palette.Text, "Text");
        body.Rect().Set(new Vector2(0, 0.5f), new Vector2(1, 0.5f), Centre, new Vector2(0, 16), new Vector2(-64, 120));
        // The pair comes back as left then right, so later is first here, while UpdatePopup takes
        // update first. Both are of type Button, so a mix-up would compile and swap the two
        // actions.
        var (later, update) = TwoButtons(window.transform, ("Later", "LaterButton", Palette.PanelBorder), ("Get the update", "GetTheUpdateButton", Palette.Primary));
        backdrop.GetComponent<FocusScope>()!.cancelButton = later;
        return new UpdatePopup(backdrop, update, later);
    }

    /// <summary>A short message at the bottom of the list, edged in the warning colour.</summary>
    public static (GameObject notice, Label text) BuildNotice(Transform parent)
    {
        var panel = UI.Panel(parent, "Notice", Palette.PanelRaised, 12f);
        panel.borderColor = Palette.Warning;
        panel.borderWidth = 2;
        // Keeps 24 units free at each side and stands 20 above the parent's bottom edge, laid over
        // what is there. It is returned active with an empty text, so the caller decides when it
        // is seen.
        panel.Rect().Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 20), new Vector2(-48, 64));
        var text = UI.Label(panel.transform, "", TypeScale.Body, TextAnchor.MiddleCenter, Palette.Text, "NoticeText");
        text.Rect().Stretch(16, 4, 16, 4);
        return (panel.gameObject, text);
    }

    // Popup parts ------------------------------------------------------------------------------

    /// <summary>A dimmed backdrop over the screen (waiting off-screen) with a window that keeps its size where it fits.</summary>
    private static (GameObject backdrop, Image window) Window(Transform popups, string name, Vector2 size, Color edge)
    {
        var backdrop = UI.Panel(popups, name, LoginScene.Backdrop, radius: 0, border: false);
        backdrop.Rect().anchoredPosition = OffScreen;
        backdrop.gameObject.AddComponent<FocusScope>();
        // A child of the backdrop, so moving the backdrop in from OffScreen brings the window
        // along.
        var window = UI.Panel(backdrop.transform, "Window", Palette.PanelRaised);
        DropShadow.Under(window);
        window.borderColor = edge;
        window.borderWidth = 2;
        window.Rect().Set(Centre, Centre, Centre, Vector2.Zero, size);
        var fit = window.gameObject.AddComponent<WindowFit>();
        // The wanted size has to be set before Fit is called, so that the first fit works from it;
        // Set above gives the rectangle the same size.
        fit.size = size;
        fit.Fit();
        return (backdrop.gameObject, window);
    }

    /// <summary>
    /// Takes 16 to 64 below the window's top edge. The popups start their own contents at 80 or
    /// lower, so a taller title means moving those too.
    /// </summary>
    private static void Title(Transform window, string text, Color color)
    {
        var title = UI.Label(window, text, TypeScale.Title, TextAnchor.MiddleCenter, color, "Title");
        title.bold = true;
        title.Rect().Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -16), new Vector2(-48, 48));
    }

    /// <summary>The dialog's two buttons in the app's one button row, the main one at the right.</summary>
    private static (Button left, Button right) TwoButtons(Transform window, (string caption, string name, Color color) left, (string caption, string name, Color color) right)
    {
        // The left button is created first and the returned pair keeps that order. No rectangles
        // are set here, as the row from DialogButtons is what arranges the buttons.
        var row = DialogButtons.Row(window, 560);
        var a = UI.Button(row, left.caption, left.name, left.color);
        var b = UI.Button(row, right.caption, right.name, right.color);
        return (a, b);
    }
}
