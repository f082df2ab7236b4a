/*
 * Runs the venue lobby headless and checks its tournament list, sign-up buttons, PIN-protected
 * staff settings, pre-flight checks, avatar menu and top banner. Most tests make a VenueRig, store
 * preferences and add tournaments, then load the lobby, act on its controllers inside app.Do and
 * let frames or seconds pass before reading the outcome. Confirmed settings actions load a scene
 * again, so r.lobby and r.staff must be read anew afterwards. Text and matching rules that need no
 * scene are checked as plain tables.
 */
using System.Globalization;
using Velto.App.Core;
using Velto.App.Lobby;
using Velto.Engine;

namespace Velto.App.Tests.Lobby;

public class VenueListAndSettingsTests
{
    /// <summary>
    /// The first row is 26 hours in all yet shows 02:00:00: the hours part of the TimeSpan is used,
    /// not its total, and the day is dropped.
    /// </summary>
    [Theory]
    [InlineData(1, 2, 0, 0, "02:00:00")]
    [InlineData(0, 1, 5, 9, "01:05:09")]
    [InlineData(0, 0, 5, 9, "05:09")]
    [InlineData(0, 0, 0, 0, "00:00")]
    public void A_countdown_shows_hours_only_when_there_are_some_and_never_days(int days, int hours, int minutes, int seconds, string shown) =>
        Assert.Equal(shown, TournamentListItem.CountdownText(new TimeSpan(days, hours, minutes, seconds)));

    [Fact]
    public void Without_a_saved_session_only_tournaments_yet_to_start_show_but_a_started_one_can_still_be_next()
    {
        using var r = new VenueRig();
        r.Add(1, startsIn: -30);
        r.Add(2, startsIn: 300);
        r.Add(3, startsIn: 600, status: "CREATED");
        r.Add(4, startsIn: 900, status: "PLAYING");
        r.LoadConnected();
        var list = r.list;
        // Tournament 1 is out because its start has passed, and 4 because it is PLAYING, although
        // its start is still 900 seconds ahead.
        Assert.Equal(new[] { 2, 3 }, r.app.Do(() => list.tournamentsList!.Select(i => i.tournamentID).ToArray()));
        // The next tournament is 1, which the list does not show, so it cannot be looked up among
        // the visible items.
        Assert.Equal((1, 1), r.app.Do(() => (list.nextTournamentID, list.enrollingTournamentsCount)));
        Assert.True(r.app.Do(() => list.tournamentsList![0].highlight!.activeSelf));
    }

    [Fact]
    public void With_a_saved_session_its_own_playing_and_closed_tournaments_show_and_the_playing_one_is_offered_for_re_entry()
    {
        using var r = new VenueRig();
        // These preferences make up the saved session and must be stored before the lobby loads.
        // The user id Jo is also what finds the player's own line among the leaders below.
        r.Prefs((PreferenceKeys.FirstConnection, r.Now(-600)), (PreferenceKeys.DeviceID, "dev12345"), (PreferenceKeys.SessionName, VenueRig.Session), (PreferenceKeys.UserID, "Jo"));
        r.Add(1, startsIn: -900, status: "CLOSED").leaders = "{\"user_id\":\"Jo\",\"points\":420},{\"user_id\":\"Other\",\"points\":99}";
        r.Add(2, startsIn: -300, status: "PLAYING");
        r.Add(3, startsIn: -200, status: "PLAYING", session: "Another night");
        r.Add(4, startsIn: -100, status: "CANCELLED");
        r.Add(5, startsIn: 300, session: "Another night");
        r.LoadConnected();
        var list = r.list;
        // 3 belongs to another session and has begun, and 4 is cancelled. 5 is from another
        // session too, but it is still to start and so remains on offer.
        Assert.Equal(new[] { 1, 2, 5 }, r.app.Do(() => list.tournamentsList!.Select(i => i.tournamentID).ToArray()));
        var closed = r.app.Do(() => list.tournamentsList![0]);
        // For a closed tournament the name gives way to the player's own points: 420 from Jo's
        // line, not 99 from the other one.
        Assert.Equal(("POINTS: 420", "COMPLETE"), r.app.Do(() => (closed.tournamentNameText!.text, closed.countDownText!.text)));
        var playing = r.app.Do(() => list.playingTournaments.Single());
        Assert.Equal((2, VenueRig.GameScene), (playing.tournamentID, playing.game));

        // The settings' playing list starts with SELECT; choosing it keeps the earlier choice.
        var staff = r.staff;
        r.app.Do(staff.OpenPlaying);
        // SELECT takes index 0, so the playing tournament at index i is option i + 1.
        Assert.Equal(new[] { SettingsController.SelectOption, VenueRig.GameScene }, r.app.Do(() => staff.dropdown!.options.Select(o => o.text).ToArray()));
        r.app.Do(() => staff.dropdown!.value = 1);
        r.app.Do(() => staff.dropdown!.value = 0);
        Assert.Equal(("2", VenueRig.GameScene), r.app.Do(() => (staff.tournamentID, staff.scene)));
        // The request only puts the question; the scene changes after Confirm.
        r.app.Do(staff.RequestLoadGame);
        Assert.Equal("Load game 2?", r.app.Do(() => staff.confirmText!.text));
        r.app.Do(staff.Confirm);
        r.app.RunUntil(() => SceneManager.activeSceneName == VenueRig.GameScene, 60, "the game");
        Assert.Equal("2", r.app.Do(() => PlayerPrefs.GetString(PreferenceKeys.TournamentID)));
    }

    [Fact]
    public void Expired_items_the_player_is_not_in_go_one_a_second()
    {
        using var r = new VenueRig();
        // 1 and 2 expire at the same moment, so any gap between their removals comes from the
        // list's own pacing. 3 lies far enough ahead to remain.
        r.Add(1, startsIn: 10);
        r.Add(2, startsIn: 10);
        r.Add(3, startsIn: 600);
        r.LoadConnected();
        var list = r.list;
        // Nobody at the device registers: the lobby's popup is up.
        var removedAt = new List<double>();
        // The condition below runs at each check and notes the clock when the count falls. Had
        // both items gone at once, only one time would be noted and the check for two would fail.
        var count = 3;
        r.app.RunUntil(() =>
        {
            var now = list.tournamentsList!.Count;
            if (now < count) removedAt.Add(r.app.headless.clock.seconds);
            count = now;
            return now == 1;
        }, 1800, "both expired items removed");
        Assert.Equal(new[] { 3 }, r.app.Do(() => list.tournamentsList!.Select(i => i.tournamentID).ToArray()));
        Assert.Equal(2, removedAt.Count);
        // The margin of 0.05 seconds allows for removals falling on frame steps.
        Assert.InRange(removedAt[1] - removedAt[0], 0.95, 1.05);
    }

    [Fact]
    public void The_sign_up_button_shakes_in_the_last_minute_and_the_buttons_give_way_to_a_notice_without_tournaments()
    {
        using var r = new VenueRig();
        // 75 seconds leave time to load and to see the button still at rest before the last minute
        // begins.
        r.Add(1, startsIn: 75);
        r.LoadConnected();
        var display = r.lobby.displayController!;
        var item = r.app.Do(() => r.list.tournamentsList![0]);
        var animator = r.app.Do(() => display.signUpButton!.GetComponent<Animator>()!);
        Assert.False(r.app.Do(() => display.buttonWarning));
        r.app.RunUntil(() => display.buttonWarning, 1800, "the shake");
        // The shake begins just after the remaining time drops below 60, and the range leaves room
        // for the steps in which time is checked.
        Assert.InRange(r.app.Do(() => item.remainingSeconds), 57, 59);
        Assert.True(r.app.Do(() => animator.GetCurrentStateInfo().IsName(LobbyDisplayController.ShakeState)));

        r.listed.Clear();
        // Loading makes a new lobby, so the display controller has to be fetched again; the
        // earlier one belongs to the scene that was left.
        r.Load();
        var empty = r.lobby.displayController!;
        r.app.RunUntil(() => empty.tournamentDisplayStatus == 0, 600, "no tournament shown");
        Assert.True(r.app.Do(() => empty.noTournamentText!.gameObject.activeSelf));
        Assert.Equal((false, false, false), r.app.Do(() => (empty.signUpButton!.gameObject.activeSelf, empty.editPlayerButton!.gameObject.activeSelf, empty.nextTournamentText!.gameObject.activeSelf)));
    }

    [Fact]
    public void The_lure_choice_opens_once_for_a_registered_lure_tournament()
    {
        using var r = new VenueRig();
        r.Add(6, game: "29292902");
        r.LoadConnected();
        var list = r.list;
        var opened = 0;
        // The callback is replaced by a counter, so the test sees how often the list asks for the
        // choice.
        r.app.Do(() => list.enableLureSelection = () => opened++);
        var lobby = r.lobby;
        // The guest's details must be stored before the button is pressed, as the choice opens
        // only for a registered player.
        r.SaveGuest();
        r.app.Do(lobby.RegisterPressed);
        r.app.RunUntil(() => list.lurePicked, 1200, "the lure choice");
        // lurePicked is already set here; the extra seconds would bring out a second opening on
        // later updates.
        r.app.RunFor(5);
        Assert.Equal(1, opened);
        Assert.True(r.app.Do(() => list.nextGameImage!.gameObject.activeSelf && list.nextMultiplierImage!.enabled));
        Assert.Equal("3", r.app.Do(() => list.tournamentsList![0].statusText!.text));
    }

    // Settings ----------------------------------------------------------------------------------

    [Theory]
    [InlineData("1357", "1357", true)]
    [InlineData("1358", "1357", false)]
    [InlineData("135", "1357", false)]
    [InlineData("13570", "1357", false)]
    [InlineData("", "", false)]
    public void A_PIN_matches_only_exactly_and_an_empty_PIN_setting_opens_nothing(string typed, string pin, bool matches) =>
        Assert.Equal(matches, SettingsController.PinMatches(typed, pin));

    /// <summary>
    /// Each refused row breaks one part: spaces around the protocol are not trimmed, a path after
    /// the host or port is rejected, and the port must be present and no higher than 65535, so
    /// 70000 fails.
    /// </summary>
    [Theory]
    [InlineData("http://", "venue.test", "2750", true)]
    [InlineData("https://", "10.0.0.5", "443", true)]
    [InlineData(" http:// ", "venue.test", "2750", false)]
    [InlineData("ftp://", "venue.test", "2750", false)]
    [InlineData("http://", "venue.test/evil", "2750", false)]
    [InlineData("http://", "venue.test", "2750/x", false)]
    [InlineData("http://", "venue.test", "", false)]
    [InlineData("http://", "venue.test", "70000", false)]
    public void Only_a_plain_protocol_host_and_port_make_a_custom_server(string protocol, string server, string port, bool usable) =>
        Assert.Equal(usable, VenueServer.IsServer((protocol, server, port)));

    [Fact]
    public void The_keypad_types_by_touch_and_locks_after_three_wrong_PINs_until_its_time_is_up()
    {
        // A lock of 30 seconds matches the RunFor(30) below; change both together.
        using var r = new VenueRig(configure: s => s.Venue.PinLockSeconds = 30);
        r.Load();
        r.app.RunFrames(3);
        var staff = r.staff;
        r.Touch(staff.settingsButton!);
        Assert.True(r.app.Do(() => staff.settings_popup!.activeInHierarchy));
        // Keys are found by object name, which must be the bare digit.
        Button Key(char c) => staff.numKeys.Single(k => k.gameObject.name == c.ToString());
        foreach (var c in "13") r.Touch(Key(c));
        Assert.Equal("13", r.app.Do(() => staff.pinInputField!.text));

        // The field is written anew for each attempt, and the third refusal sets the lock.
        for (var attempt = 0; attempt < 3; attempt++)
        {
            r.app.Do(() => staff.pinInputField!.text = "0000");
            r.app.Do(staff.SubmitPin);
        }
        Assert.True(r.app.Do(() => staff.locked));
        r.Touch(Key('1'));
        // The field is empty once locked, and a touched key adds nothing to it.
        Assert.Equal("", r.app.Do(() => staff.pinInputField!.text));
        r.app.Do(() => staff.pinInputField!.text = VenueRig.Pin);
        // Even the right PIN is refused while the lock lasts.
        r.app.Do(staff.SubmitPin);
        Assert.False(r.app.Do(() => staff.settingsDisplay!.activeInHierarchy));
        Assert.StartsWith("Too many wrong PINs.", r.app.Do(() => staff.pinMessage!.text), StringComparison.Ordinal);

        r.app.RunFor(30);
        // Nothing is typed again here: the PIN entered during the lock is still in the field, so a
        // refused submit at that time must not clear it.
        r.app.Do(staff.SubmitPin);
        Assert.True(r.app.Do(() => staff.settingsDisplay!.activeInHierarchy));
        // The PIN must not reach the log, whether accepted or refused.
        Assert.DoesNotContain(r.app.headless.lines, l => l.Contains(VenueRig.Pin, StringComparison.Ordinal));
    }

    [Fact]
    public void The_staff_settings_open_close_and_take_the_PIN_from_the_keyboard_alone()
    {
        using var r = new VenueRig();
        r.Load();
        r.app.RunFrames(3);
        var staff = r.staff;
        var input = r.app.headless.input;
        // Gives null when nothing is selected, which the Tab loops treat as not there yet.
        string? Focused() => r.app.Do(() => EventSystem.current.currentSelectedGameObject?.name);
        // Two frames follow each key, so the press is handled and the focus has moved before it is
        // read.
        void Press(Key key, bool shift = false) { input.Press(key, shift: shift); r.app.RunFrames(2); }
        // The number of Tabs is capped: if the button cannot be reached, the assertion fails and
        // the test does not hang.
        for (var i = 0; i < 30 && Focused() != staff.settingsButton!.name; i++) Press(Key.Tab);
        Assert.Equal(staff.settingsButton!.name, Focused());
        Press(Key.Enter);
        // The PIN pad holds the keyboard on its first control, the PIN field, which takes typed digits.
        Assert.Equal("PinInputField", Focused());
        input.Type(VenueRig.Pin);
        r.app.RunFrames(1);
        Assert.Equal(VenueRig.Pin, r.app.Do(() => staff.pinInputField!.text));
        for (var i = 0; i < 20 && Focused() != "SubmitPinButton"; i++) Press(Key.Tab);
        Assert.Equal("SubmitPinButton", Focused());
        Press(Key.Enter);
        Assert.True(r.app.Do(() => staff.settingsWindow!.activeInHierarchy && staff.settingsDisplay!.activeInHierarchy));
        // Once the PIN pad gives way, the focus must land inside the window, or a keyboard user
        // would be left on controls behind it.
        Assert.True(r.app.Do(() => EventSystem.current.currentSelectedGameObject!.transform.IsChildOf(staff.settingsWindow!.transform)));
        // Escape closes the settings through their Close button; the focus goes back to the staff button.
        Press(Key.Escape);
        Assert.False(r.app.Do(() => staff.settingsWindow!.activeSelf));
        Assert.Equal(staff.settingsButton.name, Focused());
    }

    /// <summary>
    /// The table names methods through nameof, so a rename breaks the build and not the lookup.
    /// They must stay public, without parameters and without overloads, because GetMethod finds
    /// them by name alone.
    /// </summary>
    [Theory]
    [InlineData(nameof(SettingsController.RequestResetScene), SettingsController.ReloadQuestion)]
    [InlineData(nameof(SettingsController.RequestReset), SettingsController.ResetQuestion)]
    [InlineData(nameof(SettingsController.RequestLoadLobby), SettingsController.LoadLobbyQuestion)]
    [InlineData(nameof(SettingsController.RequestGameDevServerSwitch), SettingsController.DevelopmentQuestion)]
    [InlineData(nameof(SettingsController.RequestCustomServerSwitch), SettingsController.CustomQuestion)]
    [InlineData(nameof(SettingsController.RequestProductionServerSwitch), SettingsController.ProductionQuestion)]
    public void Each_request_asks_its_question_and_does_nothing_before_it_is_confirmed(string request, string question)
    {
        using var r = new VenueRig();
        r.Load();
        r.app.RunFrames(3);
        var staff = r.staff;
        // Kept to tell whether the scene was loaded again: the same object after the request means
        // nothing has happened yet, a different one after Confirm means the lobby was rebuilt.
        var lobby = r.lobby;
        r.app.Do(() => typeof(SettingsController).GetMethod(request)!.Invoke(staff, null));
        Assert.Equal(question, r.app.Do(() => staff.confirmText!.text));
        Assert.True(r.app.Do(() => staff.confirmDisplay!.activeInHierarchy));
        r.app.RunFrames(3);
        Assert.Same(lobby, r.lobby);
        r.app.Do(staff.Confirm);
        r.app.RunFrames(3);
        Assert.NotSame(lobby, r.lobby);
    }

    [Fact]
    public void A_custom_server_switch_keeps_the_fields_as_typed_and_a_reset_forgets_the_player_and_the_choice()
    {
        using var r = new VenueRig();
        r.Prefs((PreferenceKeys.UserID, "Jo"), (PreferenceKeys.FirstName, "Jo"), (PreferenceKeys.LastName, "Guest"), (PreferenceKeys.LuckyLure, "4"));
        r.Load();
        r.app.RunFrames(3);
        var staff = r.staff;
        r.app.Do(() =>
        {
            // IsServer would refuse both the spaces and the empty port, yet all three fields are
            // expected back untouched, so saving neither trims nor validates.
            staff.protocalInputField!.text = " http:// ";
            staff.serverInputField!.text = "venue.test";
            staff.portInputField!.text = "";
            staff.RequestCustomServerSwitch();
            staff.Confirm();
        });
        // The fallback "unset" tells a port stored as empty text from one that was not stored at
        // all.
        Assert.Equal((" http:// ", "venue.test", "", "other", "1"), r.app.Do(() => (PlayerPrefs.GetString(PreferenceKeys.OtherProtocol), PlayerPrefs.GetString(PreferenceKeys.OtherServer),
            PlayerPrefs.GetString(PreferenceKeys.OtherPort, "unset"), PlayerPrefs.GetString(PreferenceKeys.ConnectedServer), PlayerPrefs.GetString(PreferenceKeys.SavedConnectedServer))));

        r.app.RunFrames(3);
        // The confirmed switch loaded the lobby again, so the reset has to go through the new
        // settings controller.
        var again = r.staff;
        r.app.Do(() =>
        {
            again.RequestReset();
            again.Confirm();
        });
        r.app.RunFrames(3);
        // HasKey is asked, not the value, so a key left behind with empty text also fails.
        Assert.All(new[] { PreferenceKeys.UserID, PreferenceKeys.FirstName, PreferenceKeys.LastName, PreferenceKeys.LuckyLure, PreferenceKeys.ConnectedServer, PreferenceKeys.SavedConnectedServer },
            k => Assert.False(r.app.Do(() => PlayerPrefs.HasKey(k)), k));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void The_testers_test_player_switch_is_usable_only_where_test_play_is_allowed_and_stays_on_across_a_server_switch(bool testVisit, bool usable)
    {
        // AllowHacks is on in both rows, so the setting alone does not make the switch usable; the
        // stored server choice decides between them.
        using var r = new VenueRig(configure: s => s.AllowHacks = true);
        if (testVisit) r.Prefs((PreferenceKeys.SavedConnectedServer, "1"), (PreferenceKeys.ConnectedServer, "webtournament"));
        r.Load();
        r.app.RunFrames(3);
        var staff = r.staff;
        r.app.Do(staff.OpenConnection);
        Assert.Equal((usable, "Test player: Off"), r.app.Do(() => (staff.testPlayerButton!.interactable, staff.testPlayerButton.GetComponentInChildren<Label>()!.text)));
        // For the row without test play, the disabled button still reading Off is the whole check.
        if (!usable) return;
        r.app.Do(staff.ToggleTestPlayer);
        Assert.Equal("Test player: On", r.app.Do(() => staff.testPlayerButton!.GetComponentInChildren<Label>()!.text));
        r.app.Do(() =>
        {
            staff.RequestProductionServerSwitch();
            staff.Confirm();
        });
        // The tournament is added only after the switch, so the registration logged next happens
        // in the reloaded lobby and shows that the test player stayed on.
        r.Add(2);
        r.app.RunUntil(() => r.app.Lines("REGISTERING TEST PLAYER").Any(), 1200, "the test player");
    }

    [Fact]
    public void The_details_show_the_stored_player_with_the_name_from_its_two_parts()
    {
        using var r = new VenueRig();
        r.Prefs((PreferenceKeys.FirstConnection, r.Now(-600)), (PreferenceKeys.SessionName, VenueRig.Session), (PreferenceKeys.DeviceID, "dev12345"), (PreferenceKeys.UserID, "Jo"), (PreferenceKeys.FirstName, "Jo"), (PreferenceKeys.LastName, "Guest"), (PreferenceKeys.Email, "jo@velto.test"), (PreferenceKeys.Phone, "555"));
        r.Load();
        r.app.RunFrames(3);
        var staff = r.staff;
        r.app.Do(staff.OpenDetails);
        Assert.Equal(("Jo", "Jo Guest", "jo@velto.test", "555"), r.app.Do(() => (staff.userIDText!.text, staff.nameText!.text, staff.emailText!.text, staff.phoneText!.text)));
    }

    [Fact]
    public void The_staff_settings_open_from_the_promo_lobby_too_with_the_PIN_of_the_settings()
    {
        // The other lobby has its own rig, so the PIN is read from that rig's settings and not
        // from VenueRig.Pin.
        using var r = new LobbyRig();
        r.Load();
        r.app.RunFrames(3);
        var staff = r.app.Do(() => r.app.host.FindObjectOfType<SettingsController>()!);
        r.app.Do(() =>
        {
            staff.Open();
            staff.pinInputField!.text = r.settings.Venue.OperatorPin;
            staff.SubmitPin();
        });
        Assert.True(r.app.Do(() => staff.settingsDisplay!.activeInHierarchy));
        r.app.Do(staff.OpenPlaying);
        // Without venue tournaments the list is wholly empty; not even the SELECT entry is there.
        Assert.Empty(r.app.Do(() => staff.dropdown!.options));
    }

    /// <summary>
    /// The sign is turned round in the text: serverAhead of -45 means the device is 45 seconds
    /// ahead, and 300 means it is 300 seconds behind. A gap of 45 seconds still passes, while 300
    /// turns red with advice on what to do.
    /// </summary>
    [Theory]
    [InlineData(0, PreflightState.Green, "within a second of")]
    [InlineData(-45, PreflightState.Green, "45 seconds ahead of")]
    [InlineData(300, PreflightState.Red, "300 seconds behind the tournament server's: countdowns would be wrong. Set the device's date and time to automatic")]
    public void Pre_flight_compares_the_device_clock_with_the_tournament_server_s(double serverAhead, PreflightState state, string says)
    {
        using var r = new VenueRig();
        r.Add(1);
        r.LoadConnected();
        // The shift is set after the lobby has connected, so the connection itself runs on
        // matching clocks and only later list replies are shifted.
        r.listClockAhead = serverAhead;
        var staff = r.staff;
        r.app.Do(() =>
        {
            staff.Open();
            staff.pinInputField!.text = VenueRig.Pin;
            staff.SubmitPin();
            staff.OpenPreflight();
        });
        var preflight = staff.preflight!;
        // The comparison needs a server reply, so the state is read only once it has left
        // Checking.
        r.app.RunUntil(() => preflight.clock!.state != PreflightState.Checking, 600, "the clock compared");
        Assert.Equal(state, r.app.Do(() => preflight.clock!.state));
        Assert.Contains(says, r.app.Do(() => preflight.clock!.text), StringComparison.Ordinal);
        Assert.Equal(PreflightState.Green, r.app.Do(() => preflight.tournament!.state));
        // The venue server does not know the check in this rig: red, and whom to call.
        r.app.RunUntil(() => preflight.version!.state != PreflightState.Checking, 1200, "the version check");
        Assert.Equal(PreflightState.Red, r.app.Do(() => preflight.version!.state));
        Assert.Contains("call Velto support", r.app.Do(() => preflight.version!.text), StringComparison.Ordinal);
    }

    // Avatars and the banner ---------------------------------------------------------------------

    [Fact]
    public void The_avatar_menu_pages_its_catalogue_keeps_a_stored_avatar_and_confirms_only_a_choice()
    {
        using var r = new VenueRig();
        r.Prefs((PreferenceKeys.FirstConnection, r.Now(-600)), (PreferenceKeys.DeviceID, "dev12345"), (PreferenceKeys.SessionName, VenueRig.Session), (PreferenceKeys.Avatar, "owl"));
        r.Load();
        r.app.RunFrames(5);
        var menu = r.app.Do(() => r.app.host.FindObjectOfType<AvatarMenuController>()!);
        // Ten avatars fill two pages, so one step forward reaches the end, where the arrows swap
        // which of them is usable.
        Assert.Equal((2, 10), r.app.Do(() => (menu.pages.Length, menu.avatars.Count)));
        Assert.Equal((false, true), r.app.Do(() => (menu.arrowLeftButton!.interactable, menu.arrowRightButton!.interactable)));
        r.app.Do(menu.ShowNextPage);
        Assert.Equal((true, false), r.app.Do(() => (menu.arrowLeftButton!.interactable, menu.arrowRightButton!.interactable)));
        // With owl stored, the random pick selects nothing, and the Confirm after it has no choice
        // to save. Otherwise a returning player's avatar would change unasked.
        r.app.Do(menu.SelectRandomAvatar);
        r.app.Do(menu.ConfirmAvatar);
        Assert.Equal(("owl", ""), r.app.Do(() => (PlayerPrefs.GetString(PreferenceKeys.Avatar), menu.selectedAvatar)));
        // The index runs over the whole catalogue, not the page, so 9 is the last avatar.
        r.app.Do(() => menu.avatars[9].onClick.Invoke());
        r.app.Do(menu.ConfirmAvatar);
        Assert.Equal("cat", r.app.Do(() => PlayerPrefs.GetString(PreferenceKeys.Avatar)));
        // The choice must reach tournamentComms as well as the preferences, or the running lobby
        // would go on with the old avatar.
        Assert.Equal("cat", r.app.Do(() => r.lobby.tournamentComms!._avatar));
    }

    [Fact]
    public void The_top_banner_shows_its_panels_in_turn_every_ten_seconds()
    {
        using var app = new Core.TestApp();
        var panels = app.host.Build(() => Enumerable.Range(0, 3).Select(i => new GameObject("Panel" + i.ToString(CultureInfo.InvariantCulture))).ToArray());
        app.Add<TopPanelController>("Banner", b => b.panels = panels);
        // Finds the first active panel, or -1 if there is none. It would miss a second one left
        // on, which is why the last check counts the active panels.
        int Shown() => Array.FindIndex(panels, p => p.activeSelf);
        var seen = new List<int> { app.Do(Shown) };
        // One frame gets the controller going before the ten-second steps are counted.
        app.RunFrames(1);
        for (var i = 0; i < 3; i++)
        {
            app.RunFor(10);
            seen.Add(app.Do(Shown));
        }
        // Three panels take 30 seconds for a round, so the fourth reading is back at panel 0.
        Assert.Equal(new[] { 0, 1, 2, 0 }, seen);
        Assert.Single(panels, p => p.activeSelf);
    }
}
