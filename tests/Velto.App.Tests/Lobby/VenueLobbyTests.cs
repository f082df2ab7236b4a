/*
 * Runs the venue lobby scene against a scripted tournament server and checks what the guest sees,
 * what stays in PlayerPrefs and which requests go out. Each test builds its own VenueRig, writes
 * preferences, replies and tournaments, and then loads the scene with Load, or with LoadConnected
 * when it needs the connection and the first list. Time is moved on with RunFrames, RunFor and
 * RunUntil, and scene state is mostly read inside app.Do. The rig's lobby property searches for
 * the controller on each access, so tests that expect a reload keep the first controller in a
 * local and compare it with a later lookup.
 */
using Velto.App.Art;
using Velto.App.Core;
using Velto.App.Lobby;
using Velto.App.Scenes;
using Velto.App.Settings;
using Velto.App.Start;
using Velto.App.Tests.Start;
using Velto.Engine;
using AppScenes = Velto.App.Scenes.Scenes;

namespace Velto.App.Tests.Lobby;

public class VenueLobbyTests
{
    /// <summary>
    /// Keys that must be gone once a device starts afresh. DeviceID is left out because the old
    /// value stays stored until the new player is saved. Avatar is listed, but the test below
    /// filters it out, as a new one is written at once.
    /// </summary>
    private static readonly string[] PlayerKeys =
    {
        PreferenceKeys.FirstConnection, PreferenceKeys.FirstName, PreferenceKeys.LastName, PreferenceKeys.Email, PreferenceKeys.Phone,
        PreferenceKeys.UserID, PreferenceKeys.Avatar, PreferenceKeys.CurrentPoints, PreferenceKeys.SessionName, PreferenceKeys.Location, PreferenceKeys.LuckyLure,
    };

    [Fact]
    public void A_device_without_a_saved_session_starts_a_new_player_with_a_short_device_id_and_forgets_the_old_keys()
    {
        using var r = new VenueRig();
        // There is no SessionName among these, which is what makes the device count as one without
        // a saved session although other keys remain.
        r.Prefs((PreferenceKeys.FirstConnection, "2026-12-22 10:00:00"), (PreferenceKeys.DeviceID, "old-dev1"), (PreferenceKeys.UserID, "Old"), (PreferenceKeys.LuckyLure, "3"));
        r.Add(1);
        r.LoadConnected();
        var lobby = r.lobby;
        // The stored "old-dev1" is eight characters long too, but it is not hexadecimal, so a
        // match proves that a new id was made.
        Assert.Matches("^[0-9a-f]{8}$", lobby.deviceID);
        // The key is passed as the message, so a failure names the preference that survived.
        Assert.All(PlayerKeys.Where(k => k != PreferenceKeys.Avatar), k => Assert.False(r.app.Do(() => PlayerPrefs.HasKey(k)), k));
        // A fresh avatar of the catalogue, chosen at random.
        Assert.Contains(r.app.Do(() => PlayerPrefs.GetString(PreferenceKeys.Avatar)), new[] { "avatar1", "avatar2", "fox", "avatar3", "owl", "avatar4", "avatar5", "avatar6", "avatar7", "cat" });
        Assert.True(r.app.Do(() => lobby.newPlayerPopup!.activeSelf && lobby.lobbyPopup!.activeSelf));
        // The device id reaches the server with the connection, and is kept only once the player is saved.
        Assert.Contains(r.app.http.requests, q => q.url == VenueRig.Tour + "connect/" + lobby.deviceID + "/");
        Assert.Equal("old-dev1", r.app.Do(() => PlayerPrefs.GetString(PreferenceKeys.DeviceID)));
        // The venue is taken from the next tournament's name.
        Assert.Equal("Velto Tavern", r.app.Do(() => lobby.userLocationInputfield!.text));
    }

    /// <summary>
    /// The columns are the dev mode setting, the chosen server, the saved marker, the expected host
    /// and the expected AllowAutoPlay. Rows two and four differ only in the marker: "gamedev" with
    /// it leads to dev.test, without it to tour.test. In the last row the port "2750/x" is
    /// rejected, so the host falls back to tour.test while test play stays allowed.
    /// </summary>
    [Theory]
    [InlineData(false, null, "", "tour.test", 0)]
    [InlineData(false, "gamedev", "1", "dev.test", 2)]
    [InlineData(false, "other", "1", "custom.test", 2)]
    [InlineData(false, "gamedev", "", "tour.test", 0)]
    [InlineData(true, null, "", "dev.test", 2)]
    [InlineData(false, "other", "bad port", "tour.test", 2)]
    public void The_server_choice_holds_for_one_visit_and_production_returns_after_it(bool devMode, string? chosen, string saved, string server, int allowAutoPlay)
    {
        using var r = new VenueRig(configure: s => s.Venue.DevMode = devMode);
        r.Prefs((PreferenceKeys.AutoPlay, PreferenceKeys.AutoPlayOn), (PreferenceKeys.OtherProtocol, "https://"), (PreferenceKeys.OtherServer, "custom.test"), (PreferenceKeys.OtherPort, "2750"));
        if (chosen is not null) r.Prefs((PreferenceKeys.ConnectedServer, chosen));
        // Overwrites the good port stored above, so it has to come after that call. The text "bad
        // port" is not empty either, so the next line sets the marker for this row as well.
        if (saved == "bad port") r.Prefs((PreferenceKeys.OtherPort, "2750/x"));
        if (saved.Length > 0) r.Prefs((PreferenceKeys.SavedConnectedServer, "1"));
        r.Load();
        // A few frames are enough for the choice of server. LoadConnected would not do here,
        // because the rig scripts tournament replies for tour.test alone and some rows go to other
        // hosts.
        r.app.RunFrames(5);
        Assert.Equal(server, r.app.Do(() => r.lobby.sessionManager!.sessionData.tournamentServer));
        // The marker is used up by the load, which is what limits the choice to one visit.
        Assert.False(r.app.Do(() => PlayerPrefs.HasKey(PreferenceKeys.SavedConnectedServer)));
        Assert.Equal(allowAutoPlay, r.app.Do(() => PlayerPrefs.GetInt(PreferenceKeys.AllowAutoPlay)));
        // The stored AutoPlay wish survives just where test play is allowed; otherwise the lobby
        // removes it.
        Assert.Equal(allowAutoPlay == 2, r.app.Do(() => PlayerPrefs.HasKey(PreferenceKeys.AutoPlay)));
        // Single throws unless the line was logged exactly once, so it is a check although its
        // result is dropped.
        if (saved.Length > 0) r.app.Lines("HAS SAVED SERVER OTHER THAN PRODUCTION SERVER").Single();
        Assert.Equal(saved == "bad port", r.app.Lines("is not a protocol (http:// or https://), a host name and a port").Any());
    }

    [Fact]
    public void Without_a_server_time_in_60_seconds_the_lobby_loads_again()
    {
        using var r = new VenueRig();
        // Has to be set before Load, since the connect route looks at this field when the request
        // arrives.
        r.connectReply = FakeReply.unreachable;
        r.Load();
        var first = r.lobby;
        r.app.RunFor(58);
        // At 58 seconds the same controller must still be there. The next 6 seconds bring the
        // total to 64, past the limit, and the lookup then finds another one.
        Assert.Same(first, r.lobby);
        r.app.RunFor(6);
        Assert.Single(r.app.Lines("RETRYING"));
        Assert.NotSame(first, r.lobby);
    }

    /// <summary>
    /// The limit itself counts as expired: 720 minutes wipes the player and 719 does not. The spare
    /// minute keeps the second case under the limit while the app's clock runs on during loading.
    /// </summary>
    [Theory]
    [InlineData(12 * 60, true)]
    [InlineData(12 * 60 - 1, false)]
    public void A_player_first_seen_12_hours_ago_or_more_is_wiped(int minutesAgo, bool wiped)
    {
        using var r = new VenueRig();
        // The session is the same as that of the tournament added below, so an ended session
        // cannot be the cause of a wipe and the age alone decides.
        r.Prefs((PreferenceKeys.FirstConnection, r.Now(-minutesAgo * 60)), (PreferenceKeys.DeviceID, "dev12345"), (PreferenceKeys.SessionName, VenueRig.Session), (PreferenceKeys.UserID, "Jo"));
        r.Add(1);
        r.Load();
        var first = r.lobby;
        // Waits on the first controller, not on r.lobby, because a wipe replaces the lobby and the
        // lookup would then return the new one.
        r.app.RunUntil(() => first.timeOfConnection.Length > 0, 600, "connected");
        r.app.RunFrames(3);
        Assert.Equal(wiped, !r.app.Do(() => PlayerPrefs.HasKey(PreferenceKeys.UserID)));
        // A wipe also loads the lobby again, so a changed controller is the second sign of it.
        Assert.Equal(wiped, !ReferenceEquals(first, r.lobby));
    }

    [Fact]
    public void A_refused_registration_shows_the_server_s_message_and_a_later_one_stores_the_session()
    {
        using var r = new VenueRig();
        r.Add(5, session: "Velto Night 2026-12-22");
        r.LoadConnected();
        var lobby = r.lobby;
        // The guest has to be saved before RegisterPressed; the user name typed here turns up in
        // the request checked below.
        r.SaveGuest();
        r.registerReply = """{"status":"error","message":"Enrollment closed"}""";
        r.app.Do(lobby.RegisterPressed);
        r.app.RunFor(3);
        Assert.Equal(("Enrollment closed", false), r.app.Do(() => (lobby.registerMessageText!.text, lobby.isRegistered)));
        // "tok-v" is the session token from the rig's connect reply and 5 is the id of the
        // tournament added above. Two separate searches leave the part of the address between them
        // open.
        Assert.Contains(r.app.http.requests, q => q.url.Contains("/register/tok-v/null/5/", StringComparison.Ordinal) && q.url.Contains("/JoTheGuest/1", StringComparison.Ordinal));

        // The route reads this field for each request, so the next press gets the new answer
        // without another route.
        r.registerReply = """{"status":"ok","message":""}""";
        r.app.Do(lobby.RegisterPressed);
        r.app.RunUntil(() => lobby.isRegistered, 600, "registered");
        // Success must also clear the earlier refusal, or the guest would still read "Enrollment
        // closed" while registered.
        Assert.Equal("", r.app.Do(() => lobby.registerMessageText!.text));
        Assert.False(r.app.Do(() => lobby.lobbyPopup!.activeSelf));
        Assert.Equal(VenueRig.Session, r.app.Do(() => PlayerPrefs.GetString(PreferenceKeys.SessionName)));
    }

    [Theory]
    // What the geocoder says (null: no position), and the message the sign-up shows ("" when it registers).
    [InlineData("MI", "")]
    [InlineData("OH", "You cannot register here. Play is only allowed in Michigan (MI). Your location was found in Ohio (OH), accuracy 100%.")]
    [InlineData(null, RegistrationLocationGate.LocationUnknownText)]
    public void In_a_restricted_state_the_sign_up_checks_the_location_first(string? found, string message)
    {
        // Passing a state switches the location check on and puts a JurisdictionManager with that
        // state into the app before the lobby loads.
        using var r = new VenueRig(validState: "MI");
        // Without a fix the geocoder's reply stays at the rig's default, "MI". The refusal in that
        // row can therefore only come from the missing position.
        if (found is null) r.location.fixAfter = null;
        else r.geocodeReply = () => StartScene.Geocoded(found, 1.0);
        r.Add(5);
        r.LoadConnected();
        var lobby = r.lobby;
        r.SaveGuest();
        r.app.Do(lobby.RegisterPressed);
        // A second press while the check runs sends nothing more.
        r.app.Do(lobby.RegisterPressed);
        r.app.RunFor(12);

        Assert.Equal((message, message.Length == 0), r.app.Do(() => (lobby.registerMessageText!.text, lobby.isRegistered)));
        // Two presses lead to one request when the location is accepted and to none when it is
        // refused.
        Assert.Equal(message.Length == 0 ? 1 : 0, r.Sent("register"));
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void A_long_refusal_under_the_sign_up_takes_the_smaller_size_and_a_short_one_its_own(int width, int height)
    {
        using var r = new VenueRig(width, height);
        r.LoadConnected();
        var message = r.lobby.registerMessageText!;
        // Built from the gate's own texts, so the length tested is that of a real refusal and
        // follows any change in the wording.
        r.app.Do(() => message.text = RegistrationLocationGate.RegistrationRefusedText + " " + new LocationVerdict("MI", "MI", 0.76, 0.8, 0.5).Text(5));
        // The size is read some frames after the text is set, as the label is not expected to have
        // adapted at once.
        r.app.RunFrames(2);
        Assert.Equal(TypeScale.Fine, r.app.Do(() => message.fontSize));
        // Uses the same label again to show that the smaller size does not stick after a long
        // message.
        r.app.Do(() => message.text = "Enrollment closed");
        r.app.RunFrames(2);
        Assert.Equal(TypeScale.Body, r.app.Do(() => message.fontSize));
    }

    [Fact]
    public void A_kiosk_opened_without_the_start_asks_for_the_venue_s_state_and_keeps_its_own_server()
    {
        // The check is on but validState is not passed, so the rig creates no JurisdictionManager
        // and the state has to come from the promo parameters. The callback runs after the rig's
        // own assignment and therefore overrides it.
        using var r = new VenueRig(configure: s => s.Location.CheckBeforeRegistration = true);
        // The reply names a different server, port and protocol on purpose; the last assertion
        // shows that the lobby takes the state from it and not the server.
        r.app.http.Route(r.settings.Promo.BaseUrl + "/promo/getparameters.php",
            """{"version":"1","state":"MI","globalchat":"","server":"elsewhere.test","port":"1","protocol":"http://","bypassRealtime":true,"hideVeltoTV":false}""");
        r.geocodeReply = () => StartScene.Geocoded("OH", 1.0);
        r.Add(5);
        r.LoadConnected();
        var lobby = r.lobby;
        r.SaveGuest();
        r.app.Do(lobby.RegisterPressed);
        r.app.RunFor(12);
        Assert.StartsWith(RegistrationLocationGate.RegistrationRefusedText + " Play is only allowed in Michigan (MI).", r.app.Do(() => lobby.registerMessageText!.text), StringComparison.Ordinal);
        Assert.Equal(0, r.Sent("register"));

        // The second press must look at the location again; a remembered refusal would keep the
        // guest out after moving into the state.
        r.geocodeReply = () => StartScene.Geocoded("MI", 1.0);
        r.app.Do(lobby.RegisterPressed);
        r.app.RunUntil(() => lobby.isRegistered, 600, "registered");
        Assert.Equal(1, r.Sent("register"));
        // Both presses together ask for the parameters once, so the state from the first answer is
        // kept for the second check.
        Assert.Single(r.app.http.requests, q => q.url.EndsWith("/promo/getparameters.php", StringComparison.Ordinal));
        Assert.Equal("tour.test", r.app.Do(() => lobby.sessionManager!.sessionData.tournamentServer));
    }

    [Fact]
    public void A_returning_player_outside_the_state_is_not_registered_again_and_sees_why()
    {
        using var r = new VenueRig(validState: "MI");
        r.geocodeReply = () => StartScene.Geocoded("OH", 1.0);
        // One hour is well inside the 12-hour limit and the session matches tournament 8, so
        // nothing but the location stands in the way of the automatic registration.
        r.Prefs((PreferenceKeys.FirstConnection, r.Now(-3600)), (PreferenceKeys.DeviceID, "dev12345"), (PreferenceKeys.SessionName, VenueRig.Session),
            (PreferenceKeys.UserID, "Jo"), (PreferenceKeys.Email, "jo@velto.test"), (PreferenceKeys.Location, "Velto Tavern"));
        r.Add(8);
        r.LoadConnected();
        var lobby = r.lobby;
        r.app.RunUntil(() => lobby.lobbyPopup!.activeSelf, 300, "the sign-up again");
        // Leaves time for unwanted repeats before the counts below, which expect no registration
        // and a single geocoder request.
        r.app.RunFor(30);

        Assert.Equal(0, r.Sent("register"));
        // The controller and the list each hold a registered flag, and neither may be set.
        Assert.False(r.app.Do(() => lobby.isRegistered || r.list.tournamentsList!.Single().registered));
        Assert.StartsWith(RegistrationLocationGate.RegistrationRefusedText, r.app.Do(() => lobby.registerMessageText!.text), StringComparison.Ordinal);
        Assert.Single(r.app.http.requests, q => q.url.StartsWith(r.settings.Geocoder.Url, StringComparison.Ordinal));
    }

    [Fact]
    public void A_returning_player_is_registered_again_for_the_session_s_next_tournament_and_one_of_an_ended_session_is_wiped()
    {
        using var r = new VenueRig();
        r.Prefs((PreferenceKeys.FirstConnection, r.Now(-3600)), (PreferenceKeys.DeviceID, "dev12345"), (PreferenceKeys.SessionName, VenueRig.Session),
            (PreferenceKeys.UserID, "Jo"), (PreferenceKeys.Email, "jo@velto.test"), (PreferenceKeys.Location, "Velto Tavern"));
        r.Add(8);
        r.LoadConnected();
        r.app.RunUntil(() => r.Sent("register") == 1, 300, "the automatic registration");
        Assert.True(r.app.Do(() => r.lobby.isRegistered));
        // The stored id goes out with the request, so the server sees the same device as on the
        // earlier visit.
        Assert.Contains("/dev12345", r.app.http.requests.Single(q => q.url.StartsWith(VenueRig.Tour + "register/", StringComparison.Ordinal)).url, StringComparison.Ordinal);

        // The next night's tournament belongs to another session: the device starts afresh.
        r.listed.Clear();
        // The rig builds its list reply from the listed tournaments on each request, so the
        // replaced entry is what the next load receives.
        r.Add(9, session: "Velto Night 2026-12-23");
        r.Load();
        var lobby = r.lobby;
        r.app.RunUntil(() => lobby.sessionEndWarning!.activeSelf, 600, "the session-end warning");
        // The wipe and the reload follow the warning after a delay, so the guest has time to read
        // it; 5.5 seconds is enough to pass it.
        r.app.RunFor(5.5);
        Assert.False(r.app.Do(() => PlayerPrefs.HasKey(PreferenceKeys.SessionName) || PlayerPrefs.HasKey(PreferenceKeys.DeviceID)));
        Assert.NotSame(lobby, r.lobby);
    }

    [Fact]
    public void A_test_player_of_an_unknown_venue_registers_itself_once_a_game_can_be_signed_up_for()
    {
        using var r = new VenueRig();
        // A tester's choice of the production server keeps test play allowed for this visit.
        r.Prefs((PreferenceKeys.AutoPlay, PreferenceKeys.AutoPlayOn), (PreferenceKeys.SavedConnectedServer, "1"), (PreferenceKeys.ConnectedServer, "webtournament"));
        // No tournament has been added yet. The list still refreshes, but it is empty, so there is
        // neither a game to join nor a name to take the venue from.
        r.LoadConnected();
        var lobby = r.lobby;
        r.app.RunUntil(() => r.app.Lines("STILL WAITING FOR GAME...").Any(), 600, "waiting for a game");
        // The test player is filled in without any input: fixed email and location, and the device
        // id as user id, which keeps test players on different devices apart.
        Assert.Equal(("autoplay", "Velto", lobby.deviceID), r.app.Do(() => (PlayerPrefs.GetString(PreferenceKeys.Email), PlayerPrefs.GetString(PreferenceKeys.Location), PlayerPrefs.GetString(PreferenceKeys.UserID))));
        r.Add(3);
        // The client asks for the list every 60 seconds, the list takes it every 30.
        r.app.RunUntil(() => lobby.isRegistered, 9000, "the test player registered");
        Assert.Single(r.app.Lines("REGISTERING TEST PLAYER"));
    }

    [Fact]
    public void A_registered_player_is_taken_into_the_game_when_the_tournament_starts()
    {
        using var r = new VenueRig();
        // The start is counted from the app's clock now, so the guest below has to be saved and
        // registered within these 20 seconds.
        r.Add(4, startsIn: 20);
        r.LoadConnected();
        var lobby = r.lobby;
        r.SaveGuest();
        r.app.Do(lobby.RegisterPressed);
        r.app.RunUntil(() => SceneManager.activeSceneName == VenueRig.GameScene, 3600, "the game");
        // Read after the scene change, to show that the session data outlives the lobby. If they
        // had not, FindOrCreate would return a fresh manager and the values below would not match.
        var session = r.app.Do(() => SessionManager.FindOrCreate().sessionData);
        Assert.Equal(("4", "JoTheGuest", "tour.test"), (session.tournamentID, session.userID, session.tournamentServer));
        Assert.Single(r.app.Lines("LOADING GAME>>>4"));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(540, 960)]
    public void Bar_list_and_next_game_sit_apart_in_both_orientations(int width, int height)
    {
        using var r = new VenueRig(width, height);
        r.Load();
        r.app.RunFrames(3);
        var rects = r.app.Do(() => new[] { "TopBar", "TournamentPanel", "NextGamePanel" }.Select(n => GameObject.Find(n)!.Rect().GetScreenRect()).ToArray());
        for (var i = 0; i < rects.Length; i++)
        {
            // Half a pixel of tolerance at the far edges absorbs rounding in the scaled layout.
            Assert.True(rects[i].xMin >= 0 && rects[i].yMin >= 0 && rects[i].xMax <= width + 0.5f && rects[i].yMax <= height + 0.5f, $"{i} off screen: {rects[i]}");
            // Starting at i + 1 compares each pair once: for three areas 0-1, 0-2 and 1-2.
            for (var j = i + 1; j < rects.Length; j++) Assert.False(rects[i].Overlaps(rects[j]), $"{i} and {j} overlap");
        }
        Assert.Equal(AppScenes.Lobby, r.app.Do(() => SceneManager.activeSceneName));
    }

    [Theory]
    [InlineData(1280, 720, 100)]
    [InlineData(1280, 720, 200)]
    [InlineData(540, 960, 100)]
    [InlineData(540, 960, 200)]
    public void The_bars_display_button_stands_beside_the_staff_button_clear_of_the_bars_texts(int width, int height, int percent)
    {
        using var r = new VenueRig(width, height);
        // The scale is set before the scene loads, so the bar is laid out with it from the start.
        r.app.Do(() => DisplayPreferences.SetScalePercent(r.app.host, percent));
        r.Load();
        r.app.RunFrames(3);
        // A long name, a wide score and the server, as a busy night shows them.
        var names = new[] { "LobbyUserID", "CurrentTournamentPoints", "ConnectedServer" };
        var labels = r.app.Do(() => names.Select(n => GameObject.Find("TopBar")!.transform.FindDeep(n)!.gameObject.GetComponent<Label>()!).ToArray());
        r.app.Do(() => (labels[0].text, labels[1].text, labels[2].text) = ("JoTheGuestOfHonour", "12345", "tour.velto.test"));
        // The new texts need frames of layout before their rectangles mean anything.
        r.app.RunFrames(3);
        Rect At(string path) => r.app.Do(() => GameObject.Find(path)!.Rect().GetScreenRect());
        var (bar, display, staff) = (At("Canvas/TopBar"), At("Canvas/TopBar/DisplayButton"), At("SettingsCanvas/SettingsButton"));
        // Both corners inside the bar means that the whole button is inside.
        Assert.True(bar.Contains(display.min) && bar.Contains(display.max), $"the display button {display} is off the bar {bar}");
        Assert.False(display.Overlaps(staff), $"the display button {display} and STAFF {staff} overlap");
        // Upright the server's name makes way (the settings show it).
        Assert.Equal(width > height, r.app.Do(() => labels[2].isActiveAndEnabled));
        // Hidden labels are dropped, so upright two texts are compared and in landscape three. The
        // rectangle is that of the text, which can differ from the label's own.
        var texts = r.app.Do(() => labels.Where(l => l.isActiveAndEnabled).Select(l => (l.name, l.textRect)).ToArray());
        for (var i = 0; i < texts.Length; i++)
        {
            var (name, text) = texts[i];
            // Checked first because an empty text could pass the overlap checks without proving
            // anything.
            Assert.True(text.width > 0, $"{name} is drawn");
            Assert.False(text.Overlaps(display) || text.Overlaps(staff), $"{name} {text} runs under the buttons");
            for (var j = i + 1; j < texts.Length; j++) Assert.False(text.Overlaps(texts[j].textRect), $"{name} {text} and {texts[j].name} {texts[j].textRect} overlap");
        }
    }

    [Fact]
    public void The_display_window_opens_from_the_bar_and_closes_again_with_the_keyboard_alone()
    {
        using var r = new VenueRig();
        r.Load();
        r.app.RunFrames(3);
        var input = r.app.headless.input;
        string? Focused() => r.app.Do(() => EventSystem.current.currentSelectedGameObject?.name);
        void Press(Key key) { input.Press(key); r.app.RunFrames(2); }
        // Tabs until the button has the focus, at most 30 times, so a broken focus order fails at
        // the next assertion and does not loop forever.
        for (var i = 0; i < 30 && Focused() != "DisplayButton"; i++) Press(Key.Tab);
        Assert.Equal("DisplayButton", Focused());
        // The focus was found by name alone; this makes sure it is the button in the bar and not
        // another of the same name.
        Assert.True(r.app.Do(() => EventSystem.current.currentSelectedGameObject!.transform.IsChildOf(GameObject.Find("TopBar")!.transform)));
        Press(Key.Enter);
        var window = r.app.Do(() => r.app.host.FindObjectOfType<DisplayPanel>()!);
        Assert.True(r.app.Do(() => window.isOpen));
        // Opening must move the focus into the window, otherwise keyboard users would go on moving
        // through the bar behind it.
        Assert.Equal("ReducedMotionToggle", Focused());
        Press(Key.Escape);
        Assert.False(r.app.Do(() => window.isOpen));
        // Closing gives the focus back to the button that opened the window, so the user does not
        // lose their place.
        Assert.Equal("DisplayButton", Focused());
    }
}
