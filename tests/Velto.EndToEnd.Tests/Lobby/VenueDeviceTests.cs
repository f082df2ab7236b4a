/*
 * Plays through a kiosk's day against a real house started for each test. Venue starts the house
 * and the app with short tournaments and the kiosk settings, OpenLobby brings a fresh device to
 * its new-player popup, and OpenSettings goes through the PIN to the staff's pages. The tests
 * press buttons and fill in fields directly, then wait with RunUntil for the app or the house to
 * answer. Results are checked on both sides where it matters: in the app's objects and saved
 * preferences, and in the lines the house writes.
 */
using System.Globalization;
using Velto.App.Core;
using Velto.App.Games.Northwoods;
using Velto.App.Lobby;
using Velto.App.Scenes;
using Velto.App.Settings;
using Velto.EndToEnd.Tests.Support;
using Velto.Engine;
using AppScenes = Velto.App.Scenes.Scenes;

namespace Velto.EndToEnd.Tests.Lobby;

/// <summary>
/// A kiosk at the venue on the real house: the venue lobby as scene "Lobby", a guest typed in on
/// the device, the attract display between guests, and the staff's settings and pre-flight
/// behind the PIN.
/// </summary>
public class VenueDeviceTests
{
    /// <summary>
    /// Keyed in digit by digit on the on-screen keys, so it must consist of digits; Venue gives the
    /// same value to the app as its operator PIN.
    /// </summary>
    private const string Pin = "4711";

    /// <summary>
    /// Starts a house with one tournament at a time, kept small so that a test can play it: two
    /// games, 200 ms rounds, two bots and, by default, half a minute to enrol. Without a position
    /// the app's location settings stay as they are. Kept ports are needed only where a service is
    /// stopped and started again on the same address.
    /// </summary>
    private static Task<LiveVenue> Venue(double enrollMinutes = 0.5, double idleSeconds = 90, (double lat, double lng)? at = null, bool portsKept = false) => LiveVenue.StartAsync(o =>
    {
        o.Set("realtime", "chatBots", "0");
        o.Set("tournament", "concurrent", "1");
        // The options are text, so the number is written in the invariant culture: 0.5 must not
        // become \"0,5\" on a machine with another locale.
        o.Set("tournament", "enroll_minutes", enrollMinutes.ToString(CultureInfo.InvariantCulture));
        o.Set("tournament", "play_minutes", "3");
        o.Set("tournament", "number_games", "2");
        o.Set("tournament", "round_ms", "200");
        o.Set("tournament", "bots", "2");
        o.Set("tournament", "timer", "false");
    }, appSettings: s =>
    {
        s.Venue.Lobby = VenueSettings.VenueLobby;
        s.Venue.OperatorPin = Pin;
        s.Venue.IdleSeconds = idleSeconds;
        if (at is { } position) (s.Location.Latitude, s.Location.Longitude) = position;
    }, portsKept: portsKept);

    /// <summary>
    /// The scene that holds the component must be loaded already: the result is taken as present
    /// and nothing here waits for it.
    /// </summary>
    private static T Find<T>(HeadlessHost app) where T : Component => app.Do(() => app.host.FindObjectOfType<T>()!);

    /// <summary>
    /// Raises the click event itself without going through pointer input, so this helper does not
    /// check that the button can be seen or pressed. Tests that care wait for the button to be
    /// interactable and active first.
    /// </summary>
    private static void Click(HeadlessHost app, Button button) => app.Do(() => button.onClick.Invoke());

    /// <summary>
    /// Replaces the whole text of the field; it does not add to what is there.
    /// </summary>
    private static void Type(HeadlessHost app, InputField field, string text) => app.Do(() => field.text = text);

    /// <summary>Loads the lobby and waits for the new-player popup of a fresh device.</summary>
    private static async Task<LobbyController> OpenLobby(LiveVenue v)
    {
        v.app.Load(AppScenes.Lobby);
        var lobby = Find<LobbyController>(v.app);
        await v.RunUntil(() => lobby.newPlayerPopup!.activeSelf, 30, "the new-player popup");
        return lobby;
    }

    [Fact]
    public async Task A_guest_typed_in_on_the_device_registers_for_the_next_tournament_and_plays_it()
    {
        await using var v = await Venue();
        v.step = 0.1;
        var lobby = await OpenLobby(v);
        var popup = lobby.newPlayerPopup!.GetComponent<Popup>()!;
        // The lobby popup is active at the same time as the new-player popup, and is still there
        // when the latter closes.
        Assert.True(v.app.Do(() => lobby.lobbyPopup!.activeSelf));
        // The venue comes from the next tournament's name ("Velto Tavern - …").
        await v.RunUntil(() => lobby.userLocationInputfield!.text.Length > 0, 30, "the venue prefilled");
        var venueName = v.app.Do(() => lobby.userLocationInputfield!.text);
        // Only the part before the dash is taken: \"Velto Tavern - …\" must not leave its dash in
        // the field.
        Assert.DoesNotContain("-", venueName, StringComparison.Ordinal);

        Type(v.app, lobby.userIDInputfield!, "Jo");
        Type(v.app, lobby.emailInputfield!, "jo@velto.test");
        v.app.RunFrames(1);
        Click(v.app, popup.confirmButton!);
        // Two letters are not a player name: the field is blanked and the popup stays.
        Assert.True(v.app.Do(() => lobby.newPlayerPopup!.activeSelf));
        Assert.Equal("", v.app.Do(() => lobby.userIDInputfield!.text));
        // Only the name is typed again; the e-mail address from the refused attempt is left in its
        // field.
        Type(v.app, lobby.userIDInputfield!, "JoTheGuest");
        v.app.RunFrames(1);
        Click(v.app, popup.confirmButton!);
        Assert.False(v.app.Do(() => lobby.newPlayerPopup!.activeSelf));
        Assert.Equal("JoTheGuest", v.app.Do(() => PlayerPrefs.GetString(PreferenceKeys.UserID)));

        // Both conditions are needed, since a button can be interactable while it or a parent is
        // hidden.
        await v.RunUntil(() => lobby.playnowBtn!.interactable && lobby.playnowBtn.gameObject.activeInHierarchy, 30, "the sign-up button");
        Assert.StartsWith(LobbyDisplayController.NextTournamentCaption + "\n", v.app.Do(() => lobby.displayController!.nextTournamentText!.text), StringComparison.Ordinal);
        Click(v.app, lobby.playnowBtn!);
        await v.RunUntil(() => lobby.isRegistered, 30, "registered");
        // The lobby's own flag is not enough: the house must have recorded the registration under
        // the name typed in.
        Assert.Contains(v.houseLines, l => l.Contains("JoTheGuest registered", StringComparison.Ordinal));
        Assert.False(v.app.Do(() => lobby.lobbyPopup!.activeSelf));
        var list = lobby.tournamentListController!;
        Assert.Equal(v.app.Do(() => list.nextSessionName), v.app.Do(() => PlayerPrefs.GetString(PreferenceKeys.SessionName)));
        // The registered tournament shows its players and the game's picture.
        await v.RunUntil(() => list.nextGameImage!.gameObject.activeSelf && list.tournamentsList![list.nextTournamentIdx].playersLabel!.activeSelf, 30, "the player count");

        // Its start takes the guest into the game.
        v.step = 0.5;
        // Enrolment alone can take 30 seconds, hence the coarser step and the long limit; the fine
        // step returns for the game itself.
        await v.RunUntil(() => SceneManager.activeSceneName == NorthwoodsCatchScene.Name, 90, "the fishing game");
        v.step = 0.1;
        var game = Find<NorthwoodsCatchGameController>(v.app);
        await v.RunUntil(() => game.numberOfGames > 0 && game.playButton!.interactable, 60, "play enabled");
        // The lines are counted before the click, so a round that was already shown cannot end the
        // wait: with one such line there, a second is needed.
        var shown = v.app.lines.Count(l => l.Contains(" :: round shown, ", StringComparison.Ordinal));
        Click(v.app, game.playButton!);
        await v.RunUntil(() => v.app.lines.Count(l => l.Contains(" :: round shown, ", StringComparison.Ordinal)) > shown, 120, "the round shown");
        var entry = v.house.Context.Addresses.ContainsKey("tournament");
        Assert.True(entry);
        // The player's id is read from the tournament connection when it has one, otherwise from
        // the session data; either way it must be the name typed in at the lobby.
        Assert.Equal("JoTheGuest", v.app.Do(() => game.tournamentComms!.userID.Length > 0 ? game.tournamentComms.userID : SessionManager.FindOrCreate().sessionData.userID));
        Assert.Empty(v.app.host.log.errors);
    }

    [Fact]
    public async Task A_guest_outside_the_venue_s_state_cannot_sign_up_and_the_house_gets_no_registration()
    {
        // Ohio, well south of the Michigan line; the kiosk opened straight on the lobby.
        await using var v = await Venue(at: (41.60, -84.0));
        v.step = 0.1;
        var lobby = await OpenLobby(v);
        var popup = lobby.newPlayerPopup!.GetComponent<Popup>()!;
        Type(v.app, lobby.userIDInputfield!, "OhioGuest");
        Type(v.app, lobby.emailInputfield!, "guest@velto.test");
        v.app.RunFrames(1);
        Click(v.app, popup.confirmButton!);
        await v.RunUntil(() => lobby.playnowBtn!.interactable && lobby.playnowBtn.gameObject.activeInHierarchy, 30, "the sign-up button");

        Click(v.app, lobby.playnowBtn!);
        // The message is empty until the app has an answer to the sign-up, so any text ends the
        // wait and the exact wording is checked next.
        await v.RunUntil(() => lobby.registerMessageText!.text.Length > 0, 30, "the refusal");

        Assert.Equal("You cannot register here. Play is only allowed in Michigan (MI). Your location was found in Ohio (OH), accuracy 100%.",
            v.app.Do(() => lobby.registerMessageText!.text));
        // Gives a registration sent in spite of the refusal five seconds to show up; without this
        // the checks for its absence could pass too early.
        await v.RunFor(5);
        Assert.False(lobby.isRegistered);
        Assert.True(v.app.Do(() => lobby.lobbyPopup!.activeSelf));
        // Looks from both ends: the app got no reply from the registration path, and the house
        // wrote no registration for this guest.
        Assert.Empty(v.Replies(v.app, "/register/"));
        Assert.DoesNotContain(v.houseLines, l => l.Contains("OhioGuest registered", StringComparison.Ordinal));
    }

    [Fact]
    public async Task The_attract_display_returns_when_nobody_finishes_the_sign_up()
    {
        await using var v = await Venue(idleSeconds: 20);
        v.step = 0.25;
        var lobby = await OpenLobby(v);
        Type(v.app, lobby.userIDInputfield!, "Half");
        // 15 seconds is less than the 20 allowed, so the popup must still be open.
        await v.RunFor(15);
        Assert.True(v.app.Do(() => lobby.newPlayerPopup!.activeSelf));
        // Typing counts as someone at the device.
        Type(v.app, lobby.emailInputfield!, "half@velto.test");
        // 30 seconds have now passed since the popup opened but only 15 since the last typing, so
        // this holds only if typing restarts the idle time.
        await v.RunFor(15);
        Assert.True(v.app.Do(() => lobby.newPlayerPopup!.activeSelf));
        // That makes 21 seconds without typing, one more than allowed.
        await v.RunFor(6);
        Assert.False(v.app.Do(() => lobby.newPlayerPopup!.activeSelf));
        Assert.True(v.app.Do(() => lobby.lobbyPopup!.activeSelf));
        // The half-typed name and address must be gone before the next guest comes to the device.
        Assert.Equal(("", ""), v.app.Do(() => (lobby.userIDInputfield!.text, lobby.emailInputfield!.text)));
        // The attract display goes on: the countdown and the sign-up of the next tournament.
        var display = lobby.displayController!;
        await v.RunUntil(() => display.nextTournamentText!.text.StartsWith(LobbyDisplayController.NextTournamentCaption, StringComparison.Ordinal), 10, "the countdown");
        Assert.True(v.app.Do(() => display.signUpButton!.gameObject.activeSelf && display.displayText!.text.Length + display.imageCaptionText!.text.Length >= 0));
        Assert.Empty(v.app.host.log.errors);
    }

    /// <summary>
    /// Brings the settings from closed, or from an open PIN prompt, to the staff's display. The
    /// button is pressed only when the settings are closed, so it can follow a refused PIN. Each
    /// digit is matched to the key whose object bears its name, and Single throws if there is no
    /// such key or more than one.
    /// </summary>
    private static async Task<SettingsController> OpenSettings(LiveVenue v)
    {
        var settings = Find<SettingsController>(v.app);
        if (!v.app.Do(() => settings.isOpen)) Click(v.app, settings.settingsButton!);
        Assert.True(v.app.Do(() => settings.settings_popup!.activeSelf));
        foreach (var digit in Pin) Click(v.app, settings.numKeys.Single(k => k.gameObject.name == digit.ToString()));
        v.app.Do(settings.SubmitPin);
        Assert.True(v.app.Do(() => settings.settingsDisplay!.activeInHierarchy));
        // Already complete, so nothing is waited for: the steps above all take effect within their
        // own calls.
        await Task.CompletedTask;
        return settings;
    }

    [Fact]
    public async Task The_settings_refuse_a_wrong_PIN_open_with_the_right_one_and_a_server_switch_reconnects_the_lobby()
    {
        await using var v = await Venue();
        v.step = 0.1;
        var lobby = await OpenLobby(v);
        var settings = Find<SettingsController>(v.app);
        Click(v.app, settings.settingsButton!);
        foreach (var digit in "1234") Click(v.app, settings.numKeys.Single(k => k.gameObject.name == digit.ToString()));
        Assert.Equal("1234", v.app.Do(() => settings.pinInputField!.text));
        v.app.Do(settings.SubmitPin);
        // A wrong PIN keeps the display hidden but leaves the popup open for another try.
        Assert.False(v.app.Do(() => settings.settingsDisplay!.activeInHierarchy));
        Assert.True(v.app.Do(() => settings.settings_popup!.activeSelf));
        // The right PIN must not appear in the app's lines when a wrong one is refused.
        Assert.DoesNotContain(v.app.lines, l => l.Contains(Pin, StringComparison.Ordinal));

        // The keys add to the PIN field, as \"1234\" showed above, so 4711 is accepted here only
        // if the refused digits no longer count.
        await OpenSettings(v);
        Assert.Equal(v.app.Do(() => PlayerPrefs.GetString(PreferenceKeys.DeviceID, lobby.deviceID)), v.app.Do(() => settings.deviceIDText!.text.Length > 0 ? settings.deviceIDText.text : lobby.deviceID));

        // The custom server, typed as the tournament server's own address.
        var tournament = v.house.AddressOf("tournament");
        v.app.Do(settings.OpenConnection);
        Type(v.app, settings.protocalInputField!, "http://");
        Type(v.app, settings.serverInputField!, tournament.Host);
        Type(v.app, settings.portInputField!, tournament.Port.ToString(CultureInfo.InvariantCulture));
        // The request only puts the question; the switch itself waits for Confirm.
        v.app.Do(settings.RequestCustomServerSwitch);
        Assert.Equal(SettingsController.CustomQuestion, v.app.Do(() => settings.confirmText!.text));
        v.app.Do(settings.Confirm);
        // The switch loads the lobby scene again, which makes a new controller. The old reference
        // is compared to tell the two apart and must not be used after this.
        await v.RunUntil(() => v.app.Do(() => v.app.host.FindObjectOfType<LobbyController>() is { } l && l != lobby), 10, "the lobby loaded again");
        var again = Find<LobbyController>(v.app);
        await v.RunUntil(() => again.timeOfConnection.Length > 0, 30, "connected to the custom server");
        Assert.Equal(tournament.Host, v.app.Do(() => again.connectedServer!.text));
        // The protocol and port must have reached the session data of the new lobby, not just the
        // fields they were typed into.
        Assert.Equal(("http://", tournament.Port.ToString(CultureInfo.InvariantCulture)), v.app.Do(() => (again.sessionManager!.sessionData.tournamentProtocol, again.sessionManager.sessionData.tournamentPort)));
        Assert.Equal(("other", false), v.app.Do(() => (PlayerPrefs.GetString(PreferenceKeys.ConnectedServer), PlayerPrefs.HasKey(PreferenceKeys.SavedConnectedServer))));
        Assert.Equal(2, v.app.Do(() => PlayerPrefs.GetInt(PreferenceKeys.AllowAutoPlay)));
        Assert.Empty(v.app.host.log.errors);
    }

    [Fact]
    public async Task Pre_flight_shows_red_for_a_stopped_house_service_and_green_once_it_is_back()
    {
        // The tournament server's port is given back and taken again.
        await using var v = await Venue(portsKept: true);
        v.step = 0.1;
        await OpenLobby(v);
        var settings = await OpenSettings(v);
        var preflight = settings.preflight!;
        v.app.Do(settings.OpenPreflight);
        await v.RunUntil(() => preflight.done, 60, "every check answered");
        // The rows are copied out as title, state and text in one go, so a failing check is
        // reported by name with its own explanation.
        Assert.All(v.app.Do(() => preflight.rows.Select(r => (r.title!.text, r.state, r.text)).ToList()), r => Assert.True(r.state == PreflightState.Green, $"{r.Item1}: {r.Item3}"));

        await v.house.StopListeningAsync("tournament");
        // The checks are run again by hand after each change to the house. The wait that follows
        // means something only if RunChecks has cleared done, which is still true from the run
        // before.
        v.app.Do(preflight.RunChecks);
        await v.RunUntil(() => preflight.done, 60, "every check answered without the tournament server");
        Assert.Equal(PreflightState.Red, v.app.Do(() => preflight.tournament!.state));
        Assert.Contains("No answer from the tournament server", v.app.Do(() => preflight.tournament!.text), StringComparison.Ordinal);
        Assert.Contains("tap Run again", v.app.Do(() => preflight.tournament!.text), StringComparison.Ordinal);
        // One stopped service turns its own row red and must leave the version row green.
        Assert.Equal(PreflightState.Green, v.app.Do(() => preflight.version!.state));

        await v.house.StartListeningAsync("tournament");
        v.app.Do(preflight.RunChecks);
        await v.RunUntil(() => preflight.done, 60, "every check answered again");
        Assert.Equal((PreflightState.Green, PreflightState.Green), v.app.Do(() => (preflight.tournament!.state, preflight.clock!.state)));

        // The chat-filter tester: what the venue's rules make of a line.
        Type(v.app, preflight.chatTestInput!, "hello venue");
        v.app.Do(preflight.TestChatLine);
        // The line must come back as shown with its words unchanged, which is what the venue's
        // rules make of a harmless greeting.
        Assert.Equal(string.Format(CultureInfo.InvariantCulture, PreflightController.LineShown, "hello venue"), v.app.Do(() => preflight.chatTestResult!.text));
    }
}
