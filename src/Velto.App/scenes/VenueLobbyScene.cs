/*
 * Builds the venue lobby in one call to Build, by making objects and handing them references to
 * each other. The services come first, then the lobby canvas and the popup canvas, then the
 * controllers, which receive the labels, buttons and fields those parts returned. LobbyController
 * is made near the end because it needs references to most of the rest, and it is then handed back
 * to the list, the display and both player popups. Build returns nothing: after it ends, the scene
 * runs through these stored references and the click listeners added here.
 */
using Velto.App.Art;
using Velto.App.Core;
using Velto.App.Games;
using Velto.App.Layout;
using Velto.App.Lobby;
using Velto.App.Settings;
using Velto.App.Start;
using Velto.App.Tournament;
using Velto.Engine;

namespace Velto.App.Scenes;

/// <summary>
/// The venue lobby, for a kiosk or bar tablet: the top bar with the player and the points, the
/// tournament list with the next game's pictures, and over them the attract display with the
/// sign-up, the player popups and the avatar menu; the staff settings behind the PIN above all.
/// It is scene "Lobby" when the settings choose the venue lobby, and "VenueLobby" always.
/// </summary>
public static class VenueLobbyScene
{
    public const string Name = "VenueLobby";

    public static void Build(EngineHost host)
    {
        var settings = VeltoSettings.Of(host);
        // The atlas is loaded before any sprite is fetched by name, since the item template, the
        // multiplier pictures and the attract display below all draw on the sprite library.
        VeltoArt.Load(host, VeltoArt.LobbyAtlas);
        var sprites = SpriteLibrary.Of(host);

        // Services of the scene.
        var services = new GameObject("TournamentComms");
        // One CoreComms serves both the site director and the tournament comms, so the two work
        // through the same instance.
        var core = services.AddComponent<CoreComms>();
        var director = services.AddComponent<SiteDirector>();
        director.coreComms = core;
        var comms = services.AddComponent<TournamentComms>();
        comms.coreComms = core;
        comms.siteDirector = director;
        comms.usingPullTabComms = false;
        var timeKeeper = services.AddComponent<TimeKeeper>();
        timeKeeper.tournamentComms = comms;
        var games = new GameObject("GameDefList").AddComponent<GameDefList>();
        // Must run before the attract display is filled further down: that loop reads games.games
        // once, and games added later would not reach its pictures.
        games.FillFromCatalogue();

        // Screen.
        var canvas = UI.Canvas("Canvas");
        var root = canvas.transform;
        UI.Panel(root, "Background", Palette.Background, radius: 0, border: false);
        var bar = VenueLobbyParts.BuildTopBar(root);
        var listPanel = VenueLobbyParts.BuildList(root);
        var next = VenueLobbyParts.BuildNextGame(root);

        var list = new GameObject("TournamentListController").AddComponent<TournamentListController>();
        list.tournamentComms = comms;
        list.template = VenueLobbyParts.ItemTemplate(sprites);
        list.listContent = listPanel.content;
        list.gameDefList = games;
        list.timeKeeper = timeKeeper;
        // The sprites keep the order of LobbyArt.Multipliers, so index 0 here is the first
        // multiplier there; reordering that list reorders this array too.
        list.multiplierSprites = LobbyArt.Multipliers.Select(m => sprites.Get(LobbyArt.MultiplierName(m))).ToArray();
        list.nextGameImage = next.game;
        list.nextMultiplierImage = next.multiplier;

        // The attract display and the popups, above the lobby.
        var popupCanvas = UI.Canvas("Popups", sortingOrder: 20);
        var popups = popupCanvas.transform;
        var attract = VenueLobbyParts.BuildAttract(popups, sprites);
        var newPlayer = VenueLobbyParts.BuildPlayerPopup(popups, edit: false);
        var editPlayer = VenueLobbyParts.BuildPlayerPopup(popups, edit: true);
        var avatarMenu = VenueLobbyParts.BuildAvatarMenu(popups);
        var sessionEnd = VenueLobbyParts.BuildSessionEndWarning(popups);
        // The lure game's tournaments open the lucky-lure choice once the player is in one.
        list.enableLureSelection = LureSelectionParts.Build(host, popups).EnablePopup;
        // The same input field is given to the lobby as userLocationInputfield, so the list and
        // the lobby see one typed location.
        list.locationInputField = newPlayer.fields[2];

        // This one layout sits on the lobby canvas but also places the attract display's picture
        // card and column, which live on the popup canvas.
        var layout = canvas.gameObject.AddComponent<VenueLobbyLayout>();
        layout.canvas = canvas;
        layout.topBar = bar.bar.Rect();
        layout.barTitle = bar.title.gameObject;
        layout.barPlayer = bar.userID.Rect();
        layout.barPoints = bar.points.Rect();
        layout.barServer = bar.server.gameObject;
        layout.nextGamePicture = next.game.Rect();
        layout.list = listPanel.panel.Rect();
        layout.nextGame = next.panel.Rect();
        layout.pictureCard = attract.pictureCard;
        layout.column = attract.column;
        // Applied only after the fields above are set, so the first arrangement already has every
        // part to place.
        layout.Apply(Screen.orientation);
        // The popups' canvas follows the same orientation units.
        var popupUnits = popups.gameObject.AddComponent<CanvasUnits>();
        popupUnits.canvas = popupCanvas;
        popupUnits.Apply(Screen.orientation);

        var banner = attract.popup.AddComponent<TopPanelController>();
        banner.panels = attract.banner;
        var display = attract.popup.AddComponent<LobbyDisplayController>();
        display.displayText = attract.text;
        display.displayTextList = VenueLobbyParts.AttractTexts.ToList();
        display.displayImage = attract.picture;
        display.imageCaptionText = attract.caption;
        foreach (var game in games.games)
        {
            // Picture and caption are added in the same pass, so the same index in both lists
            // means the same game; adding to one list alone would shift the captions.
            display.spriteList.Add(game.sprite);
            display.imageCaptions.Add(game.gameName);
        }
        display.signUpButton = attract.signUp;
        display.editPlayerButton = attract.editPlayer;
        display.nextTournamentText = attract.next;
        display.noTournamentText = attract.none;
        display.listController = list;

        // Beside the menu, not on it: the catalogue loads while the menu is hidden.
        var menu = new GameObject("AvatarMenuController").AddComponent<AvatarMenuController>();
        menu.menu = avatarMenu.popup;
        menu.tournamentComms = comms;
        menu.pagesParent = avatarMenu.pages;
        menu.buttonTemplate = VenueLobbyParts.AvatarButtonTemplate();
        menu.arrowLeftButton = avatarMenu.left;
        menu.arrowRightButton = avatarMenu.right;
        menu.confirmButton = avatarMenu.confirm;
        menu.selectedText = avatarMenu.selected;
        // The link runs both ways: the menu knows both player popups, and each popup knows the
        // menu as its avatarList. One avatar menu thus serves sign-up and editing.
        menu.menus = new[] { newPlayer.component, editPlayer.component };
        newPlayer.component.avatarList = menu;
        editPlayer.component.avatarList = menu;
        avatarMenu.close.onClick.AddListener(() => avatarMenu.popup.SetActive(false));
        newPlayer.changeAvatar.onClick.AddListener(menu.Show);
        editPlayer.changeAvatar.onClick.AddListener(menu.Show);

        // The session token is passed as a function, so it is read from the comms whenever it is
        // asked for and not frozen at its value during the build.
        var staff = SettingsParts.Build(host, list, director, () => comms.tournamentSessionToken);

        var lobby = new GameObject("LobbyController").AddComponent<LobbyController>();
        // The lobby's music: a short fanfare as the lobby opens.
        var music = lobby.gameObject.AddComponent<AudioSource>();
        music.playOnAwake = false;
        music.clip = VeltoSounds.Get(host, VeltoSounds.Fanfare);
        lobby.lobbyMusic = music;
        lobby.isDevMode = settings.Venue.DevMode;
        lobby.idleSeconds = (float)settings.Venue.IdleSeconds;
        lobby.tournamentComms = comms;
        lobby.tournamentListController = list;
        lobby.locationGate = RegistrationLocationGate.Build(settings);
        lobby.displayController = display;
        lobby.avatarMenuController = menu;
        lobby.settingsController = staff.settings;
        // This label also fills lobbyUserID, so a text written through either field shows in the
        // same place in the top bar.
        lobby.userIDText = bar.userID;
        lobby.lobbyUserID = bar.userID;
        lobby.currentTournamentPoints = bar.points;
        lobby.connectedServer = bar.server;
        lobby.registerMessageText = attract.registerMessage;
        lobby.lobbyPopup = attract.popup;
        lobby.newPlayerPopup = newPlayer.popup;
        lobby.editPlayerPopup = editPlayer.popup;
        lobby.editAvatarPopup = avatarMenu.popup;
        lobby.sessionEndWarning = sessionEnd;
        // The popup's fields are taken by position: 0 is the user ID, 1 the email, 2 the location.
        // A changed order in BuildPlayerPopup would still compile but swap the inputs.
        lobby.userIDInputfield = newPlayer.fields[0];
        lobby.emailInputfield = newPlayer.fields[1];
        lobby.userLocationInputfield = newPlayer.fields[2];
        lobby.editUserIDInputfield = editPlayer.fields[0];
        lobby.playnowBtn = attract.signUp;
        // These back references can only be set now that the lobby exists; until here the list,
        // the display and the popups have no lobby to call.
        list.lobbyController = lobby;
        display.lobbyController = lobby;
        newPlayer.component.lobbyController = lobby;
        editPlayer.component.lobbyController = lobby;
        // A change in any field of either popup is reported to the lobby; the new text itself is
        // ignored. A field added to a popup's array is covered without further wiring.
        foreach (var field in newPlayer.fields.Concat(editPlayer.fields)) field.onValueChanged.AddListener(_ => lobby.Touched());

        attract.signUp.onClick.AddListener(lobby.RegisterPressed);
        attract.editPlayer.onClick.AddListener(() =>
        {
            // Only the key's presence counts, not its value: a stored 0 still leads to the edit
            // popup, while a missing key opens the sign-up instead.
            if (!PlayerPrefs.HasKey(PreferenceKeys.FirstConnection))
            {
                newPlayer.popup.SetActive(true);
                return;
            }
            // Runs on each press and before the popup is switched on, so what it restores is in
            // place when the popup appears.
            editPlayer.component.RestoreInfo();
            editPlayer.popup.SetActive(true);
        });
        // The banner and display controllers sit on this object and go inactive with it. The lobby
        // holds it as lobbyPopup, and the wiring above is complete before it is hidden.
        attract.popup.SetActive(false);
    }
}
