/*
 * Builds the venue lobby's object trees in code and hands each one back as a small record of the
 * parts that get text, pictures or click handlers later. The class keeps no state of its own: the
 * constants and the arguments decide the result. The bar, the list and next-game panels and the
 * attract display's card and column leave their outer rectangle to VenueLobbyLayout, which also
 * calls LayBar and LayNextGame again for the orientation. Dialogs start from Window, get their
 * heading from Title, are filled and then hidden. List rows and avatar buttons are described as
 * Prefab templates, whose builder takes the parent to build under.
 */
using System.Numerics;
using Velto.App.Art;
using Velto.App.Layout;
using Velto.App.Lobby;
using Velto.Engine;

namespace Velto.App.Scenes;

/// <summary>
/// The venue lobby's pieces as the scene places them: the top bar, the tournament list and its
/// item, the next game's pictures, the attract display, the player popups, the avatar menu and the
/// session-end warning. Sizes are in the canvas's units; <see cref="VenueLobbyLayout"/> places
/// the big pieces for the window's orientation.
/// </summary>
public static class VenueLobbyParts
{
    /// <summary>
    /// VenueLobbyLayout starts the content under the bar from this: 16 margin + 88 bar + 16 margin
    /// = 120 from the top of the screen.
    /// </summary>
    public const float BarHeight = 88f;
    /// <summary>The display button's width and its distance from the bar's right end: beside the staff button (on its own canvas), a gap apart.</summary>
    public const float DisplayButtonWidth = 52f;
    /// <summary>
    /// The staff button is measured from the screen's edge, but the display button from the bar's,
    /// which VenueLobbyLayout insets by Margin. Taking Margin off converts one to the other, and
    /// the 8 is the gap between the two buttons.
    /// </summary>
    public const float DisplayButtonRight = SettingsParts.StaffButtonRight + SettingsParts.StaffButtonWidth - VenueLobbyLayout.Margin + 8f;
    /// <summary>Where the server's name ends, left of the display button.</summary>
    public const float ServerRight = DisplayButtonRight + DisplayButtonWidth + 8f;
    /// <summary>The attract display's banner: as tall as the lobby's bar and its margin, so the staff button sits in both alike.</summary>
    public const float BannerHeight = 104f;
    /// <summary>
    /// Preferred height of a list row. The 84 high game picture, centred in it, keeps 14 above and
    /// below, the same as its 14 inset from the left.
    /// </summary>
    public const float ItemHeight = 112f;
    public const string ListTitle = "Tonight's tournaments";
    public const string NextGameTitle = "Your next game";
    public const string NextGameWaiting = "Sign up and your game shows here.";
    public const string PlayersCaption = "PLAYERS";
    public const string SignUpText = "SIGN UP";
    public const string EditPlayerText = "EDIT PLAYER";
    public const string NoTournamentText = "No tournament is open right now. The next one is posted here soon.";
    public const string NewPlayerTitle = "New player";
    public const string EditPlayerTitle = "Edit player";
    public const string UserIDPlaceholder = "Player name (3 letters or more)";
    public const string EmailPlaceholder = "E-mail";
    public const string LocationPlaceholder = "Venue";
    public const string SaveText = "Save";
    public const string ChangeAvatarText = "Change avatar";
    public const string AvatarMenuTitle = "Choose your avatar";
    public const string UseAvatarText = "Use this avatar";
    public const string CloseText = "Close";
    public const string SessionEndTitle = "Session over";
    public const string SessionEndText = "Tonight's tournament session has ended. This device starts afresh for the next player.";

    /// <summary>The attract display's texts, shown in turn.</summary>
    public static readonly string[] AttractTexts =
    {
        "Free tournaments all night long",
        "Beat the venue's best score",
        "A new game starts every few minutes",
        "Sign up with a name and an e-mail",
    };

    /// <summary>The banner's panels, shown in turn.</summary>
    public static readonly string[] BannerTexts =
    {
        "VELTO TV  ·  TOURNAMENT NIGHT",
        "PLAY FOR POINTS  ·  CLIMB THE BOARD",
        "ASK THE STAFF ABOUT TONIGHT'S PRIZES",
    };

    /// <summary>
    /// Used as both anchors and the pivot, so an offset of zero puts a rectangle's middle on its
    /// parent's middle.
    /// </summary>
    private static readonly Vector2 Centre = new(0.5f);

    public sealed record TopBar(Image bar, Label title, Label userID, Label points, Label server, Button display);

    /// <summary>
    /// The venue's name at the left, the player and the points in the middle, the server and the
    /// display button ("Aa", for the guest's text size and motion) at the right; the settings
    /// button sits beside them on its own canvas.
    /// </summary>
    public static TopBar BuildTopBar(Transform root)
    {
        var bar = UI.Panel(root, "TopBar", Palette.Panel, 16f);
        DropShadow.Under(bar);
        var title = UI.Label(bar.transform, "VeltoTV", TypeScale.Title, TextAnchor.MiddleLeft, Palette.Primary, "Title");
        title.bold = true;
        // Ends 180 from the bar's left end (20 + 160). LayBar starts the player's name at 190 in
        // landscape, so a wider title needs that number moved as well.
        title.Rect().Set(new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f), new Vector2(20, 0), new Vector2(160, 0));
        var player = UI.Label(bar.transform, "", TypeScale.Button, TextAnchor.MiddleLeft, Palette.Text, "LobbyUserID");
        player.bold = true;
        // The text set here later is a name a player typed, so markup in it is drawn as plain
        // characters instead of restyling the label.
        player.richText = false;
        player.enableWordWrapping = false;
        // Works with wrapping switched off: a name may run to 40 characters, and one too long for
        // the space LayBar leaves is cut with an ellipsis on a single line.
        player.overflowMode = TextOverflow.Ellipsis;
        var points = UI.Label(bar.transform, "", TypeScale.Title, TextAnchor.MiddleRight, Palette.Success, "CurrentTournamentPoints");
        points.bold = true;
        points.richText = false;
        // A landscape start, so that both labels have a rectangle from the beginning;
        // VenueLobbyLayout calls LayBar again with the real orientation.
        LayBar(player.Rect(), points.Rect(), portrait: false);
        var server = UI.Label(bar.transform, "", TypeScale.Fine, TextAnchor.MiddleRight, Palette.TextSecondary, "ConnectedServer");
        server.richText = false;
        server.enableWordWrapping = false;
        server.overflowMode = TextOverflow.Ellipsis;
        // The 150 width is repeated as a number in LayBar, which puts the points left of this
        // label. Change both together or the points and the server's name overlap.
        server.Rect().Set(new Vector2(1, 0), new Vector2(1, 1), new Vector2(1, 0.5f), new Vector2(-ServerRight, 0), new Vector2(150, 0));
        var size = new Vector2(DisplayButtonWidth, 40);
        // Serves as both anchors and the pivot, so the negative x offset below is the distance
        // between the bar's right edge and the button's right edge.
        var right = new Vector2(1, 0.5f);
        var display = DisplayParts.OpenButton(bar.transform, size, DisplayParts.ShortText);
        display.Rect().Set(right, right, right, new Vector2(-DisplayButtonRight, 0), size);
        return new TopBar(bar, title, player, points, server, display);
    }

    /// <summary>
    /// The player's name and the points in the bar: beside the venue's name and left of the server's
    /// name in landscape; upright, where neither shows, from the left end and just left of the display button.
    /// </summary>
    public static void LayBar(RectTransform player, RectTransform points, bool portrait)
    {
        // Distance from the bar's right end to the right edge of the points. Landscape steps over
        // the server's name (150 wide) and a gap of 16; portrait, where that name is hidden, takes
        // over its place.
        var pointsRight = portrait ? ServerRight : ServerRight + 150f + 16f;
        var pointsWidth = portrait ? 120f : 160f;
        // The name fills what the points leave, less a gap of 10. Its right inset is ServerRight +
        // 336 in landscape (166 + 160 + 10) and ServerRight + 130 in portrait (120 + 10). The left
        // inset drops from 190 to 20 because the venue's name is hidden upright.
        player.Stretch(portrait ? 20 : 190, 0, pointsRight + pointsWidth + 10f, 0);
        points.Set(new Vector2(1, 0), new Vector2(1, 1), new Vector2(1, 0.5f), new Vector2(-pointsRight, 0), new Vector2(pointsWidth, 0));
    }

    /// <summary>
    /// The content transform is the parent for the rows; its layout group stacks whatever is added
    /// under it.
    /// </summary>
    public sealed record ListPanel(Image panel, Transform content);

    /// <summary>The list's panel with its title and the column the items stack in.</summary>
    public static ListPanel BuildList(Transform root)
    {
        var panel = UI.Panel(root, "TournamentPanel", Palette.Panel, 16f);
        DropShadow.Under(panel);
        var title = UI.Label(panel.transform, ListTitle, TypeScale.Button, TextAnchor.MiddleLeft, Palette.Text, "Title");
        title.bold = true;
        title.Rect().Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -10), new Vector2(-40, 40));
        var content = UI.Create("Items", panel.transform);
        // The 60 at the top clears the title, which ends 50 down (10 + 40), and leaves a gap of
        // 10.
        content.Rect().Stretch(16, 16, 16, 60);
        var group = content.AddComponent<VerticalLayoutGroup>();
        group.spacing = 12;
        // With the height controlled by the group, each row gets the preferred height of its
        // LayoutElement. Three rows take 3 × 112 + 2 × 12 = 360.
        group.childControlWidth = group.childControlHeight = true;
        group.childForceExpandWidth = true;
        // Keeps spare height at the bottom of the column; otherwise a short list would stretch its
        // rows to fill the panel.
        group.childForceExpandHeight = false;
        return new ListPanel(panel, content.transform);
    }

    public sealed record NextGamePanel(Image panel, Image game, Image multiplier);

    /// <summary>The next game's picture: big beside the list, smaller under the title upright.</summary>
    public static void LayNextGame(RectTransform picture, bool portrait) =>
        picture.Set(Centre, Centre, Centre, new Vector2(0, portrait ? -22 : -16), portrait ? new Vector2(132, 132) : new Vector2(176, 176));

    /// <summary>The game of the tournament the player is in, with its multiplier badge.</summary>
    public static NextGamePanel BuildNextGame(Transform root)
    {
        // Gets no rectangle here, since VenueLobbyLayout places it: a full-height side panel in
        // landscape, a strip 230 high across the screen in portrait.
        var panel = UI.Panel(root, "NextGamePanel", Palette.Panel, 16f);
        DropShadow.Under(panel);
        var title = UI.Label(panel.transform, NextGameTitle, TypeScale.Button, TextAnchor.MiddleCenter, Palette.Text, "Title");
        title.bold = true;
        title.Rect().Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -10), new Vector2(-40, 40));
        var waiting = UI.Label(panel.transform, NextGameWaiting, TypeScale.Body, TextAnchor.MiddleCenter, Palette.TextSecondary, "Waiting");
        waiting.Rect().Stretch(24, 24, 24, 60);
        var game = UI.Image(panel.transform, "NextGameImage", null, new Vector2(176, 176));
        game.preserveAspect = true;
        game.raycastTarget = false;
        // The same numbers as LayNextGame's landscape case, so keep the two in step. In portrait
        // that method shrinks the picture to 132 and lowers it to 22 below the middle: in the 230
        // high panel its top is then 71 down, under the title that ends at 50.
        game.Rect().Set(Centre, Centre, Centre, new Vector2(0, -16), new Vector2(176, 176));
        // The waiting line gives way to the picture once there is a game to show.
        waiting.gameObject.AddComponent<HiddenWhileShown>().other = game.gameObject;
        // A child of the picture, so it moves with it between orientations and disappears when the
        // picture is deactivated.
        var multiplier = UI.Image(game.transform, "NextMultiplier", null, new Vector2(72, 72));
        multiplier.raycastTarget = false;
        // Switches off the drawing and leaves the object active, so setting a badge sprite must go
        // together with enabling the image.
        multiplier.enabled = false;
        // The centred pivot sits 6 inside the picture's top right corner, so the 72 wide badge
        // reaches 30 beyond it (36 - 6).
        multiplier.Rect().Set(new Vector2(1, 1), new Vector2(1, 1), new Vector2(0.5f), new Vector2(-6, -6), new Vector2(72, 72));
        // Starts without a game, which leaves the waiting line as the one to show.
        game.gameObject.SetActive(false);
        return new NextGamePanel(panel, game, multiplier);
    }

    /// <summary>One tournament of the list: the game picture with its multiplier badge, the name, the player count and the countdown.</summary>
    public static Prefab ItemTemplate(SpriteLibrary sprites) => new("TournamentListItem", parent =>
    {
        var row = UI.Create("TournamentListItem", parent);
        // Gives the list's layout group the row's height; the width comes from the column.
        row.AddComponent<LayoutElement>().preferredHeight = ItemHeight;
        var card = UI.Image(row.transform, "Background", sprites.Get(LobbyArt.TournamentCard));
        card.type = Image.Type.Sliced;
        card.raycastTarget = false;
        card.Rect().Stretch();
        // The fill is clear, so what shows is a border 3 wide around the card. It is a separate
        // object and starts inactive, so a row can be marked without touching its background.
        var highlight = UI.Panel(row.transform, "Highlight", Color.Clear, 18f, border: false);
        highlight.borderWidth = 3;
        highlight.borderColor = Palette.Primary;
        highlight.raycastTarget = false;
        highlight.gameObject.SetActive(false);

        var game = UI.Image(row.transform, "GameImage", null, new Vector2(84, 84));
        game.preserveAspect = true;
        game.raycastTarget = false;
        // Ends 98 from the row's left edge (14 + 84); the name and the player count start at 114,
        // which leaves a gap of 16.
        game.Rect().Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(14, 0), new Vector2(84, 84));
        var multiplier = UI.Image(game.transform, "Multiplier", null, new Vector2(40, 40));
        multiplier.raycastTarget = false;
        // Drawn once the game's multiplier has a badge.
        multiplier.enabled = false;
        multiplier.Rect().Set(new Vector2(1, 0), new Vector2(1, 0), new Vector2(0.5f), new Vector2(-4, 4), new Vector2(40, 40));

        // Two lines where the row is narrow (upright).
        var name = UI.Label(row.transform, "", TypeScale.Button, TextAnchor.MiddleLeft, Palette.Text, "Name");
        name.bold = true;
        name.richText = false;
        name.overflowMode = TextOverflow.Ellipsis;
        // The 114 clears the picture and the 190 keeps room for the countdown chip, which takes
        // 184 (168 + 16 inset). In a row 600 wide the name is 296 wide and ends at 410, and the
        // chip starts at 416.
        name.Rect().Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 1), new Vector2(114, -8), new Vector2(-114 - 190, 62));

        var players = UI.Create("PlayersLabel", row.transform);
        // Uses the same 114 and 190 as the name, so the two line up and both stay clear of the
        // chip.
        players.Rect().Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 0), new Vector2(114, 16), new Vector2(-114 - 190, 30));
        var caption = UI.Label(players.transform, PlayersCaption, TypeScale.Fine, TextAnchor.MiddleLeft, Palette.TextSecondary, "Caption");
        caption.Rect().Set(new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(80, 0));
        var count = UI.Label(players.transform, "", TypeScale.Body, TextAnchor.MiddleLeft, Palette.Text, "PlayerCount");
        count.bold = true;
        count.richText = false;
        // Starts just after the caption, which is 80 wide, with a gap of 4.
        count.Rect().Stretch(84, 0, 0, 0);
        // Hides the caption and the count together, since both are children of this object.
        players.SetActive(false);

        var chip = UI.Image(row.transform, "CountdownLabel", sprites.Get(LobbyArt.CountdownChip), new Vector2(168, 48));
        chip.type = Image.Type.Sliced;
        chip.color = Palette.PanelBorder;
        chip.raycastTarget = false;
        chip.Rect().Set(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-16, 0), new Vector2(168, 48));
        var time = UI.Label(chip.transform, "", TypeScale.Button, TextAnchor.MiddleRight, Palette.Text, "Countdown");
        time.bold = true;
        time.richText = false;
        time.enableWordWrapping = false;
        // The left inset of 44 keeps the digits off the clock face on the chip's picture. With 14
        // at the right, 110 of the chip's 168 remain for the time.
        time.Rect().Stretch(44, 0, 14, 0);
        // The time is a child of the chip, so activating or deactivating the chip covers both.
        chip.gameObject.SetActive(false);

        // Hands the row's parts to the component that fills them. Mind the names: playersLabel is
        // the whole strip with its caption, while statusText is the count inside it.
        var item = row.AddComponent<TournamentListItem>();
        item.background = card.gameObject;
        item.highlight = highlight.gameObject;
        item.tournamentImage = game;
        item.multiplierImage = multiplier;
        item.tournamentNameText = name;
        item.playersLabel = players;
        item.statusText = count;
        item.countdownLabel = chip.gameObject;
        item.countDownText = time;
        return row;
    });

    /// <summary>
    /// The card and the column are returned as rectangles because VenueLobbyLayout places them for
    /// the orientation; the banner's labels come as objects so that they can be switched one by
    /// one.
    /// </summary>
    public sealed record Attract(GameObject popup, Image picture, Label caption, Label text, Label next, Label none, Button signUp, Button editPlayer, Label registerMessage, GameObject[] banner, RectTransform pictureCard, RectTransform column);

    /// <summary>The attract display over the whole screen: the banner, a picture with its caption, the rotating line, the countdown and the sign-up.</summary>
    public static Attract BuildAttract(Transform popups, SpriteLibrary sprites)
    {
        var backdrop = UI.Panel(popups, "LobbyPopup", Palette.Background, radius: 0, border: false);
        var bannerPanel = UI.Panel(backdrop.transform, "Banner", Palette.PanelRaised, 0, border: false);
        bannerPanel.Rect().Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, BannerHeight));
        // The closing ToArray matters: Select runs lazily, and without it each pass over the
        // result would build another set of labels. The labels share one rectangle and are told
        // apart by their index, BannerPanel0 to BannerPanel2.
        var banner = BannerTexts.Select((t, i) =>
        {
            var label = UI.Label(bannerPanel.transform, t, TypeScale.Button, TextAnchor.MiddleCenter, Palette.Gold, "BannerPanel" + i);
            label.bold = true;
            // Clear of the staff button at the banner's right end.
            label.Rect().Stretch(120, 0, 120, 0);
            return label.gameObject;
        }).ToArray();

        var pictureCard = UI.Panel(backdrop.transform, "PictureCard", Palette.Panel, 24f);
        DropShadow.Under(pictureCard);
        var picture = UI.Image(pictureCard.transform, "DisplayImage", null, new Vector2(300, 300));
        picture.preserveAspect = true;
        picture.raycastTarget = false;
        // The 70 at the bottom clears the caption, which reaches 60 up (16 + 44). The picture's
        // area is 440 by 400 in the landscape card and 380 by 240 in the portrait one, and its
        // aspect is kept in both.
        picture.Rect().Stretch(40, 70, 40, 30);
        var caption = UI.Label(pictureCard.transform, "", TypeScale.Button, TextAnchor.MiddleCenter, Palette.Text, "ImageCaption");
        caption.bold = true;
        caption.Rect().Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 16), new Vector2(-32, 44));

        // VenueLobbyLayout makes the column 480 high in both orientations, so its children are
        // stacked by fixed distances from the top.
        var column = UI.Create("Column", backdrop.transform);
        var text = UI.Label(column.transform, "", TypeScale.Title, TextAnchor.MiddleCenter, Palette.Text, "DisplayText");
        text.bold = true;
        text.Rect().Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 84));
        var next = UI.Label(column.transform, "", TypeScale.Title, TextAnchor.MiddleCenter, Palette.Warning, "NextTournamentText");
        next.bold = true;
        next.richText = false;
        next.lineSpacing = 1.2f;
        // Starts 12 under the rotating line (84 high) and ends at 246, which leaves 20 before the
        // sign-up button at 266.
        next.Rect().Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -96), new Vector2(0, 150));
        var none = UI.Label(column.transform, NoTournamentText, TypeScale.Button, TextAnchor.MiddleCenter, Palette.TextSecondary, "NoTournamentText");
        // Takes the same rectangle as the countdown text, so the two must not show at once; this
        // one starts hidden.
        none.Rect().Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -96), new Vector2(0, 150));
        none.gameObject.SetActive(false);

        var signUp = UI.Button(column.transform, SignUpText, "SignUpButton", Palette.Primary, new Vector2(320, 76));
        signUp.GetComponentInChildren<Label>()!.fontSize = TypeScale.Title;
        signUp.GetComponentInChildren<Label>()!.bold = true;
        // Ends at 342, 16 above the edit button at 358. That one ends at 410, 10 above the
        // message, so a taller button means moving what is below it.
        signUp.Rect().Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -266), new Vector2(320, 76));
        ShakeStates(signUp.gameObject.AddComponent<Animator>());
        var edit = UI.Button(column.transform, EditPlayerText, "EditPlayerButton", Palette.Secondary, new Vector2(240, 52));
        edit.Rect().Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -358), new Vector2(240, 52));
        var message = UI.Label(column.transform, "", TypeScale.Body, TextAnchor.UpperCenter, Palette.Error, "RegisterMessageText");
        message.richText = false;
        // Down to the screen's margin in portrait; a location verdict near a state line takes the smaller size.
        message.Rect().Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -420), new Vector2(0, 76));
        var fit = message.gameObject.AddComponent<TextFit>();
        fit.label = message;
        fit.size = TypeScale.Body;
        fit.smallerSize = TypeScale.Fine;
        return new Attract(backdrop.gameObject, picture, caption, text, next, none, signUp, edit, message, banner, pictureCard.Rect(), column.Rect());
    }

    /// <summary>The sign-up button's states: still, and a shake that loops until "stop".</summary>
    private static void ShakeStates(Animator animator)
    {
        // Declared before the transition that refers to it by name.
        animator.AddParameter(LobbyDisplayController.StopTrigger, AnimatorControllerParameterType.Trigger);
        // One key at zero rotation, so going back to Idle from the middle of a shake sets the
        // button straight again.
        animator.AddState("Idle", 1f, loop: true).Rotation(Keyframe.At(0f, 0f));
        // Swings of 5, 5, 4 and 3 degrees die away by 0.5 s, then the button rests until 0.6 s.
        // The first and last keys are both zero, so the loop repeats without a jump.
        animator.AddState(LobbyDisplayController.ShakeState, 0.6f, loop: true).Rotation(
            Keyframe.At(0f, 0f), Keyframe.At(0.1f, -5f, Ease.InOutQuad), Keyframe.At(0.2f, 5f, Ease.InOutQuad),
            Keyframe.At(0.3f, -4f, Ease.InOutQuad), Keyframe.At(0.4f, 3f, Ease.InOutQuad), Keyframe.At(0.5f, 0f, Ease.InOutQuad), Keyframe.At(0.6f, 0f));
        // The shake loops and has no exit of its own; the trigger brings the button back to Idle
        // from whichever state it is in.
        animator.AddAnyStateTransition("Idle").When(LobbyDisplayController.StopTrigger, AnimatorConditionMode.If);
        animator.Play("Idle");
    }

    /// <summary>
    /// The fields list is the same object the Popup component holds, in the order user id, e-mail,
    /// venue; the edit popup has the user id alone.
    /// </summary>
    public sealed record PlayerPopup(GameObject popup, Popup component, List<InputField> fields, RawImage avatar, Button changeAvatar, Button confirm);

    /// <summary>The new-player popup (user id, e-mail, venue) or the edit popup (user id), with the avatar and its change button.</summary>
    public static PlayerPopup BuildPlayerPopup(Transform popups, bool edit)
    {
        // The third field ends 292 down (84 + 2 × 76 + 56), so the new-player window leaves 128
        // for the buttons. With one field the lowest part is the avatar button, ending at 246, and
        // 360 leaves 114.
        var height = edit ? 360f : 420f;
        var (backdrop, window) = Window(popups, edit ? "EditPlayerPopup" : "NewPlayerPopup", new Vector2(640, height));
        Title(window.transform, edit ? EditPlayerTitle : NewPlayerTitle);
        var frame = UI.Panel(window.transform, "AvatarFrame", Palette.Panel, 18f);
        frame.Rect().Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(28, -84), new Vector2(112, 112));
        var avatar = UI.RawImage(frame.transform, "Avatar");
        avatar.Rect().Stretch(8, 8, 8, 8);
        avatar.raycastTarget = false;
        avatar.enabled = false;
        var change = UI.Button(window.transform, ChangeAvatarText, "ChangeAvatarButton", Palette.Secondary, new Vector2(112, 40));
        change.GetComponentInChildren<Label>()!.fontSize = TypeScale.Fine;
        change.Rect().Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(28, -206), new Vector2(112, 40));

        var fields = new List<InputField>();
        var placeholders = edit ? new[] { UserIDPlaceholder } : new[] { UserIDPlaceholder, EmailPlaceholder, LocationPlaceholder };
        // Runs parallel to the placeholders: the loop reads both by one index, so a field added to
        // one array must be added to the other at the same position.
        var names = edit ? new[] { "EditUserIDInputfield" } : new[] { "UserIDInputfield", "EmailInputfield", "UserLocationInputfield" };
        for (var i = 0; i < placeholders.Length; i++)
        {
            // Index 1 is the e-mail field, here and for the length limit below. The edit popup's
            // loop stops after index 0, so its field is a standard one of up to 40 characters.
            var type = i == 1 ? InputField.ContentType.EmailAddress : InputField.ContentType.Standard;
            var field = UI.InputField(window.transform, placeholders[i], names[i], type, new Vector2(420, 56));
            field.characterLimit = i == 1 ? 80 : 40;
            // Fields start at 84, 160 and 236: 56 high with 20 between. The left 164 clears the
            // avatar frame (28 + 112) by 24, and the right margin is 28. In the 640 window this
            // makes them 448 wide, replacing the width given at creation.
            field.Rect().Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 1), new Vector2(164, -84 - i * 76), new Vector2(-164 - 28, 56));
            fields.Add(field);
        }
        var row = DialogButtons.Row(window.transform, 440);
        // Back to the attract display; EDIT PLAYER opens the popup again.
        var close = UI.Button(row, CloseText, "ClosePopupButton", Palette.PanelBorder);
        // Hides the popup and destroys nothing, so the same objects come back when it is activated
        // again.
        close.onClick.AddListener(() => backdrop.SetActive(false));
        // Window adds the FocusScope to the backdrop, which is why the lookup can do without a
        // null check.
        backdrop.GetComponent<FocusScope>()!.cancelButton = close;
        var confirm = UI.Button(row, SaveText, "ConfirmButton", Palette.Primary);
        var popup = backdrop.AddComponent<Popup>();
        popup.inputFields = fields;
        popup.confirmButton = confirm;
        popup.avatarImage = avatar;
        popup.isEditPopup = edit;
        // The component sits on the very object it is given as its popup, so hiding that object
        // deactivates the component too.
        popup.popup = backdrop;
        backdrop.SetActive(false);
        return new PlayerPopup(backdrop, popup, fields, avatar, change, confirm);
    }

    public sealed record AvatarMenuParts(GameObject popup, Transform pages, Button left, Button right, Button confirm, Button close, Label selected);

    /// <summary>The avatar menu: a page of eight avatars between two arrows, the choice and its confirmation.</summary>
    public static AvatarMenuParts BuildAvatarMenu(Transform popups)
    {
        var (backdrop, window) = Window(popups, "EditAvatarPopup", new Vector2(640, 460));
        Title(window.transform, AvatarMenuTitle);
        var pages = UI.Create("Pages", window.transform);
        // The side insets of 70 clear the arrows, which end 62 in (14 + 48). The 150 at the bottom
        // leaves room for the buttons and the line naming the choice, which ends at 120.
        pages.Rect().Stretch(70, 150, 70, 76);
        var left = UI.Button(window.transform, "<", "ArrowLeftButton", Palette.PanelBorder, new Vector2(48, 96));
        // Both arrows sit 30 above the window's middle, because the pages lie higher than the
        // centre: 150 is kept free below them and 76 above.
        left.Rect().Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(14, 30), new Vector2(48, 96));
        var right = UI.Button(window.transform, ">", "ArrowRightButton", Palette.PanelBorder, new Vector2(48, 96));
        right.Rect().Set(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-14, 30), new Vector2(48, 96));
        var selected = UI.Label(window.transform, "", TypeScale.Body, TextAnchor.MiddleCenter, Palette.TextSecondary, "Selected");
        selected.richText = false;
        selected.Rect().Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 90), new Vector2(-48, 30));
        var row = DialogButtons.Row(window.transform, 520);
        // Gets no click handler here, unlike the player popup's close button; it is returned in
        // the record with the arrows and the confirm button.
        var close = UI.Button(row, CloseText, "CloseButton", Palette.PanelBorder);
        var confirm = UI.Button(row, UseAvatarText, "ConfirmAvatarButton", Palette.Primary);
        backdrop.GetComponent<FocusScope>()!.cancelButton = close;
        backdrop.SetActive(false);
        return new AvatarMenuParts(backdrop, pages.transform, left, right, confirm, close, selected);
    }

    /// <summary>One avatar of the menu: a rounded spot with the picture, named after the avatar once the catalogue is in.</summary>
    public static Prefab AvatarButtonTemplate() => new("Avatar", parent =>
    {
        var spot = UI.Panel(parent!, "Avatar", Palette.Panel, 14f);
        var button = spot.gameObject.AddComponent<Button>();
        // The rounded spot is the button's graphic, and the picture on it ignores the pointer, so
        // presses land on the spot.
        button.targetGraphic = spot;
        var picture = UI.RawImage(spot.transform, "Picture");
        picture.Rect().Stretch(6, 6, 6, 6);
        picture.raycastTarget = false;
        // Stays undrawn until a texture is in place and the image is enabled.
        picture.enabled = false;
        return spot.gameObject;
    });

    /// <summary>The warning of a returning player whose session is over.</summary>
    public static GameObject BuildSessionEndWarning(Transform popups)
    {
        var (backdrop, window) = Window(popups, "SessionEndWarning", new Vector2(640, 300));
        window.borderColor = Palette.Warning;
        Title(window.transform, SessionEndTitle);
        var body = UI.Label(window.transform, SessionEndText, TypeScale.Button, TextAnchor.MiddleCenter, Palette.Text, "Text");
        // The 80 at the top clears the title, which ends at 64. The window has no button row, so
        // the text runs down to 32 from the bottom.
        body.Rect().Stretch(32, 32, 32, 80);
        backdrop.SetActive(false);
        return backdrop;
    }

    /// <summary>A dimmed backdrop over the screen with a window that keeps its size where it fits.</summary>
    public static (GameObject backdrop, Image window) Window(Transform parent, string name, Vector2 size)
    {
        var backdrop = UI.Panel(parent, name, LoginScene.Backdrop, radius: 0, border: false);
        // BuildPlayerPopup and BuildAvatarMenu fetch this component without a null check to set
        // their cancel button, so it must stay on the backdrop.
        backdrop.gameObject.AddComponent<FocusScope>();
        var window = UI.Panel(backdrop.transform, "Window", Palette.PanelRaised);
        DropShadow.Under(window);
        window.borderColor = Palette.PanelBorder;
        window.borderWidth = 2;
        window.Rect().Set(Centre, Centre, Centre, Vector2.Zero, size);
        var fit = window.gameObject.AddComponent<WindowFit>();
        // Set before Fit() is called, so the first fit already has the wanted size. The backdrop
        // is returned active; the builders here hide it once their content is in place.
        fit.size = size;
        fit.Fit();
        return (backdrop.gameObject, window);
    }

    public static Label Title(Transform window, string text)
    {
        var title = UI.Label(window, text, TypeScale.Title, TextAnchor.MiddleCenter, Palette.Text, "Title");
        title.bold = true;
        // Ends 64 from the window's top (16 + 48). The dialogs start their content at 76, 80 or
        // 84, so a taller title needs those insets raised.
        title.Rect().Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -16), new Vector2(-48, 48));
        return title;
    }
}
