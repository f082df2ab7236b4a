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
    public required RectTransform playButton;
    public required RectTransform menuButton;
    public required RectTransform menu;
    public required RectTransform gameInfo;
    public required RectTransform lobbyCountdown;
    public required RectTransform gameplayComplete;
    public required RectTransform tournamentComplete;
    public required RectTransform waitWarning;
}

/// <summary>
/// Builds the themed game frame's pieces for a game scene and wires them into its controller:
/// <see cref="Build"/> makes them all under one parent (the game canvas) with a landscape
/// placement; each piece can also be built alone. The HUD holds the avatar and name, the
/// tournament points, the session points (object "SessionPoints"), the plays left, the last
/// card's wins and the multiplier badge; then the play button, the menu button with its menu
/// ("Game info", "Back to lobby"), the game info pages, the lobby countdown, the two end notices
/// and the wait warning. Build the leaderboard (LeaderboardParts) and the board (BingoBoardParts)
/// beside them and set the controller's references to those.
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
    public const string PlaysCaption = "PLAYS LEFT";
    public const string WinCaption = "WIN";
    public const string BonusCaption = "BINGO";
    public const string CountdownCaption = "Back to the lobby in";
    public const string GameplayCompleteTitle = "All plays used";
    public const string GameplayCompleteText = "Your points are in. The winners show as soon as the tournament ends.";
    public const string TournamentCompleteTitle = "Tournament over";
    public const string WaitText = "Waiting for the house…";
    public const float HudHeight = 96f;
    public const float PlaySize = 132f;

    public static GameFrameView Build(Transform parent, ThemedGameController controller, string gameName, FrameLook look)
    {
        var hud = Hud(parent, controller, look);
        var play = PlayButton(parent, controller, look);
        var info = GameInfoParts.Build(parent, gameName);
        var menu = Menu(parent, info);
        var menuButton = MenuButton(parent, controller, menu);
        var countdown = LobbyCountdown(parent, controller);
        var (done, over) = EndNotices(parent, controller);
        var wait = WaitWarning(parent, controller, look);
        PointRoll(controller);

        hud.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -12), new Vector2(-24, HudHeight));
        play.Rect().Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 20), new Vector2(PlaySize, PlaySize));
        return new GameFrameView
        {
            hud = hud, playButton = play.Rect(), menuButton = menuButton.Rect(), menu = menu.Rect(), gameInfo = info.Rect(),
            lobbyCountdown = countdown, gameplayComplete = done, tournamentComplete = over, waitWarning = wait,
        };
    }

    /// <summary>The strip of player, points, plays, wins and multiplier; it stretches over the width it is given.</summary>
    public static RectTransform Hud(Transform parent, ThemedGameController c, FrameLook look)
    {
        var hud = UI.Panel(parent, "Hud", Palette.Panel, Palette.CornerRadius);
        if (look.pointsPanel is { } panel)
        {
            hud.sprite = panel;
            hud.type = Image.Type.Sliced;
            hud.color = Color.White;
        }
        var row = hud.gameObject.AddComponent<HorizontalLayoutGroup>();
        row.padding = new RectOffset(12, 12, 8, 8);
        row.spacing = 18f;
        row.childAlignment = TextAnchor.MiddleLeft;
        row.childForceExpandWidth = false;
        row.childControlWidth = false;

        var player = Cell(hud.transform, "Player", 220f);
        var disc = UI.Panel(player.transform, "AvatarRing", Palette.Primary, 36f, border: false);
        disc.Rect().Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(72, 72));
        var avatar = UI.RawImage(disc.transform, "Avatar");
        avatar.Rect().Stretch(3, 3, 3, 3);
        avatar.enabled = false;
        c.avatarRawImage = avatar;
        var userName = UI.Label(player.transform, "", TypeScale.Body, TextAnchor.MiddleLeft, Palette.Text, "UsernameText");
        userName.bold = true;
        userName.richText = false;
        userName.enableWordWrapping = false;
        userName.overflowMode = TextOverflow.Ellipsis;
        userName.Rect().Stretch(84, 0, 0, 0);
        c.usernameText = userName;

        c.pointsText = Figure(hud.transform, "Points", PointsCaption, 190f, TypeScale.Points, Palette.Success);
        var session = Figure(hud.transform, "SessionPoints", SessionCaption, 150f, TypeScale.Title, Palette.Text);
        c.currentTournamentPoints = session;
        c.playsRemainingText = Figure(hud.transform, "PlaysRemaining", PlaysCaption, 130f, TypeScale.Title, Palette.Text);
        c.totalWin = Figure(hud.transform, "TotalWin", WinCaption, 110f, TypeScale.Title, Palette.Gold);
        c.extraWin = Figure(hud.transform, "ExtraWin", BonusCaption, 110f, TypeScale.Title, Palette.Gold);

        var badgeCell = Cell(hud.transform, "Multiplier", 84f);
        var outline = UI.Image(badgeCell.transform, "MultiplierOutline", look.multiplierOutline, new Vector2(84, 84));
        outline.preserveAspect = true;
        outline.Rect().Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(84, 84));
        var badge = UI.Image(outline.transform, "MultiplierDisplay", look.badges.FirstOrDefault(), new Vector2(66, 66));
        badge.preserveAspect = true;
        badge.Rect().Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(66, 66));
        c.multiplierOutline = outline.gameObject;
        c.multiplierDisplay = badge;
        c.multipliers = look.badges.ToList();
        return hud.Rect();
    }

    private static GameObject Cell(Transform parent, string name, float width)
    {
        var cell = UI.Create(name, parent);
        cell.Rect().sizeDelta = new Vector2(width, HudHeight - 16);
        cell.AddComponent<LayoutElement>().preferredWidth = width;
        return cell;
    }

    /// <summary>A caption over a number; the cell object is the number's parent.</summary>
    private static Label Figure(Transform parent, string name, string caption, float width, float size, Color colour)
    {
        var cell = Cell(parent, name, width);
        var top = UI.Label(cell.transform, caption, TypeScale.Fine, TextAnchor.UpperLeft, Palette.TextSecondary, "Caption");
        top.bold = true;
        top.Rect().Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(0, 18));
        var value = UI.Label(cell.transform, "0", size, TextAnchor.MiddleLeft, colour, name + "Text");
        value.bold = true;
        value.richText = false;
        value.enableWordWrapping = false;
        value.Rect().Stretch(0, 0, 0, 16);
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
        var button = UI.Button(parent, MenuText, "MenuButton", Palette.PanelRaised, new Vector2(120, 52));
        button.Rect().Set(new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1), new Vector2(-24, -34), new Vector2(120, 52));
        button.onClick.AddListener(() => menu.SetActive(true));
        c.MenuButton = button;
        return button;
    }

    /// <summary>The small menu: the game's info pages, back to the lobby, close.</summary>
    public static GameObject Menu(Transform parent, GameInfo info)
    {
        var menu = UI.Panel(parent, "GameMenu", Palette.Panel, Palette.CornerRadius);
        menu.Rect().Set(new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1), new Vector2(-24, -96), new Vector2(280, 236));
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
        var back = UI.Button(menu.transform, BackToLobbyText, "BackToLobbyButton", Palette.Primary, new Vector2(248, 56));
        var load = back.gameObject.AddComponent<LoadGame>();
        load.sceneToLoad = ThemedGameController.LobbyScene;
        back.onClick.AddListener(load.GameSelected);
        var close = UI.Button(menu.transform, CloseText, "CloseMenuButton", Palette.PanelRaised, new Vector2(248, 56));
        close.onClick.AddListener(() => menu.gameObject.SetActive(false));
        foreach (var b in new[] { infoButton, back, close }) b.gameObject.AddComponent<LayoutElement>().preferredHeight = 56;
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
