/*
 * Builds the lobby in one pass and keeps no state of its own. Service objects come first, then the
 * main canvas with the player card, tournament list and TV area, then a second canvas for the
 * popups. The parts are connected by setting fields and click listeners as soon as both ends
 * exist. The lobby controller comes last because it takes references to the comms, the list
 * controller, the card's labels, the popups and the version check.
 */
using System.Numerics;
using Velto.App.Account;
using Velto.App.Art;
using Velto.App.Core;
using Velto.App.Games;
using Velto.App.Layout;
using Velto.App.Lobby;
using Velto.App.Realtime;
using Velto.App.Settings;
using Velto.App.Start;
using Velto.App.Tournament;
using Velto.Engine;

namespace Velto.App.Scenes;

/// <summary>
/// The lobby scene "Lobby": the promo lobby with the player card, the scheduled tournaments and
/// the chat panel, on the venue's dark look; the avatar picker, the new-session warning, the user
/// agreement and the update warning on a canvas of their own above the chat; the staff settings
/// behind the PIN above everything.
/// <see cref="LobbyLayout"/> lays it out for the window's orientation.
/// </summary>
public static class LobbyScene
{
    /// <summary>The promo lobby's own name, whichever lobby "Lobby" is.</summary>
    public const string PromoName = "PromoLobby";

    public static void Build(EngineHost host)
    {
        // Read once, so the addresses handed out below come from one settings object, including
        // those the session manager prefab uses when it runs later.
        var settings = VeltoSettings.Current;
        VeltoArt.Load(host, VeltoArt.LobbyAtlas);
        var sprites = SpriteLibrary.Of(host);

        // Services of the scene.
        var services = new GameObject("VeltoPromoTournamentComms");
        // One request layer serves both the promo comms and the version check further down.
        var coreComms = services.AddComponent<CoreComms>();
        var promo = services.AddComponent<VeltoPromoTournamentComms>();
        promo.coreComms = coreComms;
        promo.siteDirector = services.AddComponent<SiteDirector>();
        var games = new GameObject("GameDefList").AddComponent<GameDefList>();
        games.FillFromCatalogue();

        // Screen.
        var canvas = UI.Canvas("Canvas");
        var root = canvas.transform;
        UI.Panel(root, "Background", Palette.Background, radius: 0, border: false);
        var card = LobbyParts.BuildPlayerCard(root);
        SportsLobbyParts.AddSquaresButton(card.card.transform);
        SportsLobbyParts.AddPicksButton(card.card.transform);
        SportsLobbyParts.AddPulltabButton(card.card.transform);
        var list = LobbyParts.BuildList(root, sprites);
        // In the list's title row, at its right end.
        Logout.Build(list.panel.transform);
        var corner = new Vector2(1, 1);
        // Anchors and pivot share the top right corner, so the offset runs from corner to corner:
        // the button's right edge is 150 units in from the panel's, its top 10 below, and its 52
        // units of width end 202 in.
        DisplayParts.OpenButton(list.panel.transform, new Vector2(52, 40), DisplayParts.ShortText).Rect().Set(corner, corner, corner, new Vector2(-150, -10), new Vector2(52, 40));
        var (notice, noticeText) = LobbyParts.BuildNotice(list.panel.transform);
        var tv = TvAreaParts.Add(root);
        var layout = canvas.gameObject.AddComponent<LobbyLayout>();
        layout.canvas = canvas;
        layout.card = card.card.Rect();
        layout.list = list.panel.Rect();
        layout.tv = tv.Rect();
        // Called by hand once the canvas and the three rectangles are assigned, so the first
        // arrangement has its pieces.
        layout.Apply(Screen.orientation);

        var listController = new GameObject("TournamentList").AddComponent<VeltoPromoTournamentListController>();
        listController.gameDefList = games;
        listController.template = LobbyParts.TournamentTemplate(sprites, VeltoSounds.Get(host, VeltoSounds.CountdownBeep));
        listController.tournamentList = list.content;
        // The status part was made together with the list, before the controller existed, so it
        // gets its two sources here.
        list.status.listController = listController;
        list.status.comms = promo;

        // Popups, above the chat panel's canvas.
        var popups = UI.Canvas("Popups", sortingOrder: 20).transform;
        LobbyParts.BuildAvatarPicker(popups, card.changeAvatar, settings.Avatars.BaseUrl);
        var warning = LobbyParts.BuildNewSessionWarning(popups);
        var agreement = AgreementWindows.BuildUserAgreement(popups, settings.Promo.BaseUrl);
        var update = LobbyParts.BuildUpdateWarning(popups);

        var versionCheck = new GameObject("VersionCheck").AddComponent<VersionCheck>();
        // The start scene creates the same component without setting this flag.
        versionCheck.isLobby = true;
        versionCheck.coreComms = coreComms;
        versionCheck.configURL = settings.Promo.BaseUrl + "/promo/versioncheck.php";
        versionCheck.updateWarning = update.popup;
        versionCheck.storeURL = settings.Start.StoreUrl;
        var help = HelpNotice.Build(popups);
        // Tries the store first. If that fails, an empty store address leads to the text that
        // sends the player to the venue's staff, and a configured one is shown for opening
        // elsewhere. The wording comes from LoginScene, so both scenes say the same.
        update.update.onClick.AddListener(() =>
        {
            if (versionCheck.OpenAppstore()) return;
            if (versionCheck.storeURL.Length == 0) help.Show(LoginScene.UpdateTitle, string.Format(LoginScene.UpdateByVenueText, host.appVersion));
            else help.Show(LoginScene.UpdateTitle, LoginScene.UpdateAddressText, versionCheck.storeURL);
        });
        update.later.onClick.AddListener(() => update.popup.SetActive(false));
        ReconnectingBanner.Build();
        // The token is passed as a function, so the staff settings read the one the comms hold at
        // the moment of asking, not the one present while the scene is built.
        var staff = SettingsParts.Build(host, null, promo.siteDirector, () => promo.tournamentSessionToken);
        // Upright the staff button stands in the card's top right corner; the points keep left of it.
        card.card.GetComponent<PlayerCardLayout>()!.keepClearOf = staff.settings.settingsButton!.Rect();

        var lobby = new GameObject("VeltoPromoLobbyController").AddComponent<VeltoPromoLobbyController>();
        lobby.tournamentComms = promo;
        lobby.tournamentListController = listController;
        // A missing chat template gives null instead of ending the build.
        lobby.chatTemplate = host.templates.TryGet(ChatController.TemplateName, out var chat) ? chat : null;
        lobby.usernameText = card.username;
        lobby.sessionPointsText = card.pointsText;
        lobby.sessionPointsObject = card.points;
        lobby.avatarImages.Add(card.avatar);
        lobby.userAgreement = agreement;
        lobby.newSessionWarning = warning.popup;
        lobby.warningCancelButton = warning.cancel;
        lobby.warningContinueButton = warning.carryOn;
        lobby.sessionUsernameText = warning.username;
        lobby.versionCheck = versionCheck;
        lobby.notice = notice;
        lobby.locationGate = RegistrationLocationGate.Build(settings);
        lobby.noticeText = noticeText;
        // Nothing is created yet: the function runs when the prefab is instantiated. It sets the
        // same event log address and flag as the start scene does for its own session manager,
        // under the same object name, so a change to one belongs in the other too.
        lobby.sessionManagerPrefab = new Prefab(SessionManager.ObjectName, () =>
        {
            var made = new GameObject(SessionManager.ObjectName);
            var manager = made.AddComponent<SessionManager>();
            manager.eventLogURL = settings.EventLog.BaseUrl;
            manager.allowHacks = settings.AllowHacks;
            return made;
        });
    }
}
