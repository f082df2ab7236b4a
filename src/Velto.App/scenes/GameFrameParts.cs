using System.Numerics;
using Velto.App.Art;
using Velto.App.Games;
using Velto.App.Layout;
using Velto.Engine;

namespace Velto.App.Scenes;

/// <summary>
/// The pictures a game's frame is drawn with, from the game screen's atlas. Every one may be
/// missing (a screen without that atlas): the piece then keeps the plain panel look.
/// </summary>
public sealed class FrameLook
{
    public Sprite? play, playMark, multiplierOutline, pointsPanel, waitWarning, waitIcon;
    /// <summary>The badges for ×2, ×3, ×4 and ×5.</summary>
    public List<Sprite> badges = new();

    /// <summary>The fishing game's pictures.</summary>
    public static FrameLook Northwoods(EngineHost host)
    {
        var library = SpriteLibrary.Of(host);
        var look = new FrameLook
        {
            play = library.Get(NorthwoodsArt.Play),
            playMark = library.Get(NorthwoodsArt.PlayMark),
            multiplierOutline = library.Get(NorthwoodsArt.MultiplierOutline),
            pointsPanel = library.Get(NorthwoodsArt.PointsPanel),
            waitWarning = library.Get(NorthwoodsArt.WaitWarning),
            waitIcon = library.Get(NorthwoodsArt.WaitIcon),
        };
        for (var m = NorthwoodsArt.MinMultiplier; m <= NorthwoodsArt.MaxMultiplier; m++)
            if (library.Get(NorthwoodsArt.Multiplier(m)!) is { } badge) look.badges.Add(badge);
        return look;
    }
}

/// <summary>The frame's pieces as built, for the game scene's layout to place per orientation.</summary>
public sealed class GameFrameView
{
    public required RectTransform hud;
    public required RectTransform hudPlayer, hudFigures, hudMultiplier;
    public required Label points;
    public required RectTransform playButton;
    public required RectTransform menuButton;
    public required RectTransform menu;
    public required RectTransform gameInfo;
    public required RectTransform lobbyCountdown;
    public required RectTransform gameplayComplete;
    public required RectTransform tournamentComplete;
    public required RectTransform waitWarning;
    public required RectTransform awayNotice;
    public required ReceiptPanel receipts;

    /// <summary>
    /// Places the HUD along the top with the menu button at its right, its groups inside it (one
    /// row in landscape; in portrait the player and the multiplier above the figures, the points
    /// in a smaller size), the play button at the bottom centre and the info pages to the window's
    /// width in portrait. The scene may move any piece
    /// afterwards.
    /// </summary>
    public void Lay(bool portrait)
    {
        const float pad = 12, playerWidth = 230, badge = 84, menuGap = GameFrameParts.MenuWidth + 2 * pad;
        var height = portrait ? GameFrameParts.HudHeightPortrait : GameFrameParts.HudHeight;
        menuButton.Set(new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1), new Vector2(-pad, -pad - 22), new Vector2(GameFrameParts.MenuWidth, 52));
        playButton.Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 20), new Vector2(GameFrameParts.PlaySize, GameFrameParts.PlaySize));
        if (portrait)
        {
            // The menu button sits in the HUD's upper row. The player and the figures start right
            // of the closed bingo board's tab, which stays at the screen's left edge.
            var tab = BingoBoardParts.TabWidth - pad;
            hud.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -pad), new Vector2(-2 * pad, height));
            hudPlayer.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 1), new Vector2(pad + tab, -8), new Vector2(-(2 * pad + tab + badge + menuGap), 64));
            hudMultiplier.Set(new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1), new Vector2(-menuGap, -2), new Vector2(badge, badge));
            hudFigures.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(tab / 2, 8), new Vector2(-(2 * pad + tab), 72));
            points.fontSize = TypeScale.Title;
        }
        else
        {
            hud.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 1), new Vector2(pad, -pad), new Vector2(-pad - menuGap, height));
            hudPlayer.Set(new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f), new Vector2(pad, 0), new Vector2(playerWidth, -16));
            hudMultiplier.Set(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-pad, 0), new Vector2(badge, badge));
            hudFigures.Set(new Vector2(0, 0), new Vector2(1, 1), new Vector2(0, 0.5f), new Vector2(pad + playerWidth + 16, 0), new Vector2(-(2 * pad + playerWidth + 16 + badge + 12), -16));
            points.fontSize = TypeScale.Points;
        }
        GameInfoParts.Lay(gameInfo, portrait);
        ReceiptParts.Lay(receipts.Rect(), portrait);
    }

    /// <summary>
    /// Puts the pieces that open over the game (countdown, wait warning, end notices, menu, info
    /// pages) in front of everything built under the same parent so far; call it once the
    /// scene's other pieces (board, leaderboard, reels) are built.
    /// </summary>
    public void BringOverlaysToFront()
    {
        foreach (var piece in new[] { lobbyCountdown, waitWarning, gameplayComplete, tournamentComplete, awayNotice, menu, gameInfo, receipts.Rect() })
            piece.SetAsLastSibling();
    }
}

/// <summary>
/// Builds the themed game frame's pieces for a game scene and wires them into its controller:
/// <see cref="Build"/> makes them all under one parent (the game canvas) with a landscape
/// placement; each piece can also be built alone. The HUD holds the avatar and name, the
/// tournament points, the session points (object "SessionPoints"), the plays left, the last
/// card's wins and the multiplier badge; then the play button, the menu button with its menu
/// ("Game info", "Receipt", "Back to lobby"), the game info pages, the round receipt panel, the lobby countdown, the two end notices
/// and the wait warning. Build the leaderboard (LeaderboardParts) and the board (BingoBoardParts)
/// beside them, set the controller's references to those, and end with
/// <see cref="GameFrameView.BringOverlaysToFront"/>.
/// </summary>
public static class GameFrameParts
{
    public const string PlayText = "PLAY";
    public const string MenuText = "MENU";
    public const string GameInfoText = "Game info";
    public const string BackToLobbyText = "Back to lobby";
    public const string CloseText = "Close";
    public const string PointsCaption = "POINTS";
    public const string SessionCaption = "SESSION";
    public const string PlaysCaption = "PLAYS";
    public const string WinCaption = "WIN";
    public const string BonusCaption = "BINGO";
    public const string CountdownCaption = "Back to the lobby in";
    public const string GameplayCompleteTitle = "All plays used";
    public const string GameplayCompleteText = "Your points are in. The standings move until the tournament ends.";
    public const string TournamentCompleteTitle = "Tournament over";
    public const string WaitText = "Waiting for the house…";
    public const float HudHeight = 96f;
    public const float HudHeightPortrait = 160f;
    public const float MenuWidth = 120f;
    public const float PlaySize = 132f;

    /// <param name="infoPages">The game info's pages (<see cref="GameInfoParts.Build"/>); the fishing game's by default.</param>
    public static GameFrameView Build(Transform parent, ThemedGameController controller, string gameName, FrameLook look, IReadOnlyList<string>? infoPages = null)
    {
        var (hud, hudPlayer, hudFigures, hudMultiplier) = HudParts(parent, controller, look);
        var play = PlayButton(parent, controller, look);
        var info = GameInfoParts.Build(parent, gameName, infoPages);
        var receipts = ReceiptParts.Build(parent);
        receipts.gameName = gameName;
        controller.receipts = receipts;
        var menu = Menu(parent, info, receipts);
        var menuButton = MenuButton(parent, controller, menu);
        var countdown = LobbyCountdown(parent, controller);
        var (done, over) = EndNotices(parent, controller);
        var wait = WaitWarning(parent, controller, look);
        var away = AwayNotice(parent, controller);
        PointRoll(controller);

        var view = new GameFrameView
        {
            hud = hud, hudPlayer = hudPlayer, hudFigures = hudFigures, hudMultiplier = hudMultiplier, points = controller.pointsText!, playButton = play.Rect(), menuButton = menuButton.Rect(), menu = menu.Rect(), gameInfo = info.Rect(),
            lobbyCountdown = countdown, gameplayComplete = done, tournamentComplete = over, waitWarning = wait, awayNotice = away, receipts = receipts,
        };
        view.Lay(Screen.orientation == ScreenOrientation.Portrait);
        return view;
    }

    /// <summary>
    /// The strip of player, points, plays, wins and multiplier, in three groups ("Player",
    /// "Figures", "Multiplier") that <see cref="GameFrameView.Lay"/> places in one row
    /// (landscape, <see cref="HudHeight"/> tall) or two (portrait, <see cref="HudHeightPortrait"/>).
    /// </summary>
    public static RectTransform Hud(Transform parent, ThemedGameController c, FrameLook look) => HudParts(parent, c, look).hud;

    private static (RectTransform hud, RectTransform player, RectTransform figures, RectTransform multiplier) HudParts(Transform parent, ThemedGameController c, FrameLook look)
    {
        var hud = UI.Panel(parent, "Hud", Palette.Panel, Palette.CornerRadius);
        if (look.pointsPanel is { } panel)
        {
            hud.sprite = panel;
            hud.type = Image.Type.Sliced;
            hud.color = Color.White;
        }

        var player = UI.Create("Player", hud.transform);
        var disc = UI.Panel(player.transform, "AvatarRing", Palette.Primary, 32f, border: false);
        disc.Rect().Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(64, 64));
        var avatar = UI.RawImage(disc.transform, "Avatar");
        avatar.Rect().Stretch(3, 3, 3, 3);
        avatar.enabled = false;
        c.avatarRawImage = avatar;
        var userName = UI.Label(player.transform, "", TypeScale.Body, TextAnchor.MiddleLeft, Palette.Text, "UsernameText");
        userName.bold = true;
        userName.richText = false;
        userName.enableWordWrapping = false;
        userName.overflowMode = TextOverflow.Ellipsis;
        userName.Rect().Stretch(76, 0, 0, 0);
        c.usernameText = userName;

        var figures = UI.Create("Figures", hud.transform);
        var row = figures.AddComponent<HorizontalLayoutGroup>();
        row.spacing = 12f;
        row.childAlignment = TextAnchor.MiddleLeft;
        row.childControlWidth = true;
        row.childForceExpandWidth = false;
        c.pointsText = Figure(figures.transform, "Points", PointsCaption, 1.6f, TypeScale.Points, Palette.Success);
        c.currentTournamentPoints = Figure(figures.transform, "SessionPoints", SessionCaption, 1.3f, TypeScale.Title, Palette.Text);
        c.playsRemainingText = Figure(figures.transform, "PlaysRemaining", PlaysCaption, 0.9f, TypeScale.Title, Palette.Text);
        c.totalWin = Figure(figures.transform, "TotalWin", WinCaption, 1f, TypeScale.Title, Palette.Gold);
        c.extraWin = Figure(figures.transform, "ExtraWin", BonusCaption, 1f, TypeScale.Title, Palette.Gold);

        var badgeCell = UI.Create("Multiplier", hud.transform);
        var outline = UI.Image(badgeCell.transform, "MultiplierOutline", look.multiplierOutline, new Vector2(80, 80));
        outline.preserveAspect = true;
        outline.Rect().Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(80, 80));
        var badge = UI.Image(outline.transform, "MultiplierDisplay", look.badges.FirstOrDefault(), new Vector2(62, 62));
        badge.preserveAspect = true;
        badge.Rect().Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(62, 62));
        c.multiplierOutline = outline.gameObject;
        c.multiplierDisplay = badge;
        c.multipliers = look.badges.ToList();
        return (hud.Rect(), player.Rect(), figures.Rect(), badgeCell.Rect());
    }

    /// <summary>A caption over a number; the cell object is the number's parent.</summary>
    private const float FigureGap = 8f;

    private static Label Figure(Transform parent, string name, string caption, float share, float size, Color colour)
    {
        var cell = UI.Create(name, parent);
        var element = cell.AddComponent<LayoutElement>();
        element.flexibleWidth = share;
        element.preferredWidth = 0;
        var top = UI.Label(cell.transform, caption, TypeScale.Fine, TextAnchor.UpperLeft, Palette.TextSecondary, "Caption");
        top.bold = true;
        top.Rect().Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(-FigureGap, 18));
        var value = UI.Label(cell.transform, "0", size, TextAnchor.MiddleLeft, colour, name + "Text");
        value.bold = true;
        value.richText = false;
        value.enableWordWrapping = false;
        // A gap before the next figure, so large text never runs two numbers together.
        value.Rect().Stretch(0, 0, FigureGap, 18);
        return value;
    }

    /// <summary>The round play button, bound to the controller's press.</summary>
    public static Button PlayButton(Transform parent, ThemedGameController c, FrameLook look)
    {
        var play = UI.Button(parent, PlayText, "PlayButton", Palette.Primary, new Vector2(PlaySize, PlaySize));
        var caption = play.GetComponentInChildren<Label>()!;
        caption.fontSize = TypeScale.Title;
        caption.bold = true;
        if (play.targetGraphic is Image round)
        {
            round.cornerRadius = PlaySize / 2;
            if (look.play is not null && look.playMark is not null)
            {
                // A white face for the frame's tint, the mark over it untinted.
                round.sprite = look.play;
                round.shadowColor = Color.Clear;
                round.preserveAspect = true;
                caption.enabled = false;
                var mark = UI.Image(play.transform, "PlayMark", look.playMark, new Vector2(PlaySize, PlaySize));
                mark.preserveAspect = true;
                mark.raycastTarget = false;
                mark.Rect().Stretch();
            }
        }
        play.onClick.AddListener(c.RoundPlayPressed);
        c.playButton = play;
        return play;
    }

    /// <summary>The menu button; it opens <paramref name="menu"/>.</summary>
    public static Button MenuButton(Transform parent, ThemedGameController c, GameObject menu)
    {
        var button = UI.Button(parent, MenuText, "MenuButton", Palette.PanelRaised, new Vector2(MenuWidth, 52));
        button.onClick.AddListener(() => menu.SetActive(true));
        c.MenuButton = button;
        return button;
    }

    /// <summary>The small menu: the game's info pages, the round receipts, the display window, back to the lobby, close.</summary>
    public static GameObject Menu(Transform parent, GameInfo info, ReceiptPanel receipts)
    {
        var menu = UI.Panel(parent, "GameMenu", Palette.Panel, Palette.CornerRadius);
        menu.Rect().Set(new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1), new Vector2(-12, -96), new Vector2(280, 372));
        var column = menu.gameObject.AddComponent<VerticalLayoutGroup>();
        column.padding = new RectOffset(16, 16, 16, 16);
        column.spacing = 12f;
        column.childForceExpandHeight = false;

        var infoButton = UI.Button(menu.transform, GameInfoText, "GameInfoButton", Palette.Secondary, new Vector2(248, 56));
        infoButton.onClick.AddListener(() =>
        {
            menu.gameObject.SetActive(false);
            info.gameObject.SetActive(true);
        });
        var receiptButton = UI.Button(menu.transform, ReceiptParts.OpenText, "ReceiptButton", Palette.Secondary, new Vector2(248, 56));
        receiptButton.onClick.AddListener(() =>
        {
            menu.gameObject.SetActive(false);
            receipts.Open();
        });
        var display = DisplayParts.Build();
        var displayButton = UI.Button(menu.transform, DisplayParts.OpenText, "DisplayButton", Palette.Secondary, new Vector2(248, 56));
        displayButton.onClick.AddListener(() =>
        {
            menu.gameObject.SetActive(false);
            display.Open();
        });
        var back = UI.Button(menu.transform, BackToLobbyText, "BackToLobbyButton", Palette.Primary, new Vector2(248, 56));
        var load = back.gameObject.AddComponent<LoadGame>();
        load.sceneToLoad = ThemedGameController.LobbyScene;
        back.onClick.AddListener(load.GameSelected);
        var close = UI.Button(menu.transform, CloseText, "CloseMenuButton", Palette.PanelRaised, new Vector2(248, 56));
        close.onClick.AddListener(() => menu.gameObject.SetActive(false));
        menu.gameObject.AddComponent<FocusScope>().cancelButton = close;
        foreach (var b in new[] { infoButton, receiptButton, displayButton, back, close }) b.gameObject.AddComponent<LayoutElement>().preferredHeight = 56;
        menu.gameObject.SetActive(false);
        return menu.gameObject;
    }

    /// <summary>"Back to the lobby in 00:60", shown once the tournament is over.</summary>
    public static RectTransform LobbyCountdown(Transform parent, ThemedGameController c)
    {
        var box = UI.Panel(parent, "LobbyCountdown", Palette.Panel, Palette.CornerRadius);
        box.Rect().Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -120), new Vector2(360, 64));
        var caption = UI.Label(box.transform, CountdownCaption, TypeScale.Body, TextAnchor.MiddleLeft, Palette.Text, "Caption");
        caption.Rect().Stretch(18, 0, 120, 0);
        var time = UI.Label(box.transform, "00:60", TypeScale.Title, TextAnchor.MiddleRight, Palette.Warning, "LobbyCountdownText");
        time.bold = true;
        time.Rect().Stretch(200, 0, 18, 0);
        c.lobbyCountdown = box.gameObject;
        c.lobbyCountdownText = time;
        var beep = box.gameObject.AddComponent<AudioSource>();
        beep.clip = VeltoSounds.Get(c.host, VeltoSounds.CountdownBeep);
        beep.playOnAwake = false;
        c.countdownAudioSource = beep;
        box.gameObject.SetActive(false);
        return box.Rect();
    }

    /// <summary>The two end notices: all plays used; tournament over (with the award line for plays not made).</summary>
    public static (RectTransform gameplayComplete, RectTransform tournamentComplete) EndNotices(Transform parent, ThemedGameController c)
    {
        var done = Notice(parent, "GameplayCompletePopup", GameplayCompleteTitle, out var doneText);
        doneText.text = GameplayCompleteText;
        var over = Notice(parent, "TournamentCompletePopup", TournamentCompleteTitle, out var overText);
        c.leftoverPlaysText = overText;
        c.gameplayCompletePopup = done.gameObject;
        c.tournamentCompletePopup = over.gameObject;
        return (done, over);
    }

    private static RectTransform Notice(Transform parent, string name, string title, out Label body)
    {
        var panel = UI.Panel(parent, name, Palette.Panel, Palette.CornerRadius);
        panel.borderColor = Palette.Gold;
        panel.borderWidth = 2;
        panel.Rect().Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 170), new Vector2(520, 120));
        var heading = UI.Label(panel.transform, title, TypeScale.Title, TextAnchor.UpperCenter, Palette.Gold, "Title");
        heading.bold = true;
        heading.Rect().Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -14), new Vector2(-32, 40));
        body = UI.Label(panel.transform, "", TypeScale.Body, TextAnchor.UpperCenter, Palette.Text, "Text");
        body.Rect().Stretch(16, 10, 16, 58);
        panel.gameObject.SetActive(false);
        return panel.Rect();
    }

    /// <summary>The result of the round that was in flight while the app was away, in the middle of the screen until closed or play is pressed.</summary>
    public static RectTransform AwayNotice(Transform parent, ThemedGameController c)
    {
        var panel = Notice(parent, "AwayNotice", ThemedGameController.AwayTitle, out var body);
        panel.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(520, 200));
        // Between the title and the button, two lines of text.
        body.Rect().Stretch(20, 76, 20, 58);
        var close = UI.Button(panel.gameObject.transform, CloseText, "CloseAwayButton", Palette.Secondary, new Vector2(160, 52));
        close.Rect().Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 14), new Vector2(160, 52));
        close.onClick.AddListener(() => panel.gameObject.SetActive(false));
        panel.gameObject.AddComponent<FocusScope>().cancelButton = close;
        c.awayNotice = panel.gameObject;
        c.awayText = body;
        return panel;
    }

    /// <summary>Shown while a round reply is slow: a turning ring and a line.</summary>
    public static RectTransform WaitWarning(Transform parent, ThemedGameController c, FrameLook look)
    {
        var box = UI.Panel(parent, "WaitWarning", Palette.Panel, 28f);
        box.Rect().Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 170), new Vector2(380, 64));
        if (look.waitWarning is { } picture)
        {
            box.sprite = picture;
            box.type = Image.Type.Sliced;
            box.color = Color.White;
            box.borderWidth = 0;
        }
        if (look.waitIcon is { } icon)
        {
            var hourglass = UI.Image(box.transform, "WaitIcon", icon, new Vector2(48, 48));
            hourglass.preserveAspect = true;
            hourglass.Rect().Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(38, 0), new Vector2(48, 48));
        }
        else
        {
            var ring = UI.Image(box.transform, "Spinner", SpriteLibrary.Of(c.host).Get(StartArt.Spinner), new Vector2(36, 36));
            ring.Rect().Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(38, 0), new Vector2(36, 36));
            ring.color = Palette.Warning;
            ring.gameObject.AddComponent<Spinner>();
        }
        const float textLeft = 72;
        var text = UI.Label(box.transform, WaitText, TypeScale.Body, TextAnchor.MiddleLeft, Palette.Text, "Text");
        text.Rect().Stretch(textLeft, 0, 12, 0);
        c.waitWarning = box.gameObject;
        box.gameObject.SetActive(false);
        return box.Rect();
    }

    /// <summary>The roll-up tick on the controller's object.</summary>
    public static AudioSource PointRoll(ThemedGameController c)
    {
        var source = c.gameObject.AddComponent<AudioSource>();
        source.clip = VeltoSounds.Get(c.host, VeltoSounds.Tick);
        source.playOnAwake = false;
        c.pointrollAudioSource = source;
        return source;
    }
}
