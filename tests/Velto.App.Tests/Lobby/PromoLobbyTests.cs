/*
 * Plays through the lobby on the rig's fake network and checks what is shown, what is sent and
 * which events are logged. A typical test sets the session and the listed tournaments, loads,
 * waits for the list, taps an item and runs some frames. A tap to register passes a version check
 * and, where the venue demands it, a location check. If the stored session or its player differs,
 * a warning and the user agreement come before the request is sent. A tap on a registered
 * tournament that is playing checks the version and then loads the game's scene.
 */
using Velto.App.Lobby;
using Velto.App.Realtime;
using Velto.App.Scenes;
using Velto.App.Settings;
using Velto.App.Start;
using Velto.App.Tests.Start;
using Velto.Engine;
using AppScenes = Velto.App.Scenes.Scenes;

namespace Velto.App.Tests.Lobby;

using TournamentItem = Velto.App.Lobby.Tournament;

public class PromoLobbyTests
{
    private const string Warning = "NewSessionWarning";
    private const string Agreement = "UserAgreement";

    /// <summary>
    /// Asks the component for its window, because the component can be found while the window is
    /// closed.
    /// </summary>
    private static bool AgreementShown(LobbyRig r) => r.app.Do(() => r.app.host.FindObjectOfType<UserAgreement>()!.window.activeInHierarchy);

    /// <summary>
    /// Without a session name the text is still filled in but its object is off. Negative points
    /// show as 0.
    /// </summary>
    [Theory]
    [InlineData("", 250, false, "250")]
    [InlineData("Velto Night 2026-12-22", 250, true, "250")]
    [InlineData("Velto Night 2026-12-22", -5, true, "0")]
    public void The_lobby_restores_the_player_and_shows_session_points_only_inside_a_session(string sessionName, int points, bool shown, string text)
    {
        using var r = new LobbyRig(s => { s["_sessionName"] = sessionName; s["_currentPoints"] = points; });
        r.Load();
        r.app.RunFrames(3);
        var lobby = r.lobby;
        Assert.Equal(("LuckyLiz", "default/fox.png", "dev-1"), (lobby.usernameText!.text, lobby.avatarPath, lobby.deviceID));
        // The width is that of the rig's picture, so the downloaded avatar has reached the image.
        Assert.Equal(64, lobby.avatarImages[0].texture!.width);
        Assert.Equal((shown, text), (lobby.sessionPointsObject!.activeSelf, lobby.sessionPointsText!.text));
        Assert.Contains(r.app.http.requests, q => q.url == LobbyRig.Avatars + "/avatars/default/fox.png");
    }

    /// <summary>
    /// Each row blanks one value of an otherwise complete session, so that value alone must cause
    /// the return to the login.
    /// </summary>
    [Theory]
    [InlineData("_kvxUsername")]
    [InlineData("_avatar")]
    [InlineData("_deviceID")]
    [InlineData("_tournamentServer")]
    [InlineData("_tournamentPort")]
    public void An_incomplete_session_goes_back_to_the_login(string missing)
    {
        using var r = new LobbyRig(s => s[missing] = "");
        r.Load();
        r.app.RunUntil(() => SceneManager.activeSceneName == AppScenes.Login, 10, "the login scene");
        // The lobby leaves before it tries the tournament server.
        Assert.Equal(0, r.Sent("connect"));
    }

    [Fact]
    public void The_chat_is_created_once_and_the_lobby_runs_without_a_realtime_manager_saying_so()
    {
        using var r = new LobbyRig();
        r.Load();
        r.app.RunFrames(3);
        Assert.Single(r.app.Lines("NO CHAT FOUND, NEED TO CREATE..."));
        Assert.NotNull(r.lobby.chatController);
        Assert.NotNull(r.lobby.realtimeSessionManager);

        // The frame after Destroy lets the removal take effect, so that the second load finds no
        // manager.
        r.app.Do(() => GameObject.Destroy(GameObject.Find(RealtimeSessionManager.ObjectName)));
        r.app.RunFrames(1);
        // Announced before the load that logs it, so the error counts as expected.
        r.app.headless.ExpectError("there is no RealtimeManager");
        r.Load();
        r.app.RunFrames(3);
        // The chat outlives the scene: after two loads there is still one controller, and the
        // creation line has been logged once in all.
        Assert.Single(r.app.Do(() => r.app.host.FindObjectsOfType<ChatController>()));
        Assert.Single(r.app.Lines("NO CHAT FOUND"));
        Assert.Null(r.lobby.realtimeSessionManager);
    }

    /// <summary>
    /// Covers wide, tall, square and 4:3 screens, so both arrangements and the shapes between them
    /// are tried.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    [InlineData(720, 720)]
    [InlineData(960, 720)]
    public void Card_list_and_chat_sit_side_by_side_or_stacked_without_overlapping(int width, int height)
    {
        using var r = new LobbyRig(width: width, height: height);
        r.Load();
        r.app.RunFrames(3);
        var rects = r.app.Do(() => new[] { "PlayerCard", "TournamentPanel", "ChatPanel" }.Select(n => GameObject.Find(n)!.Rect().GetScreenRect()).ToArray());
        for (var i = 0; i < rects.Length; i++)
        {
            var a = rects[i];
            Assert.True(a.xMin >= 0 && a.yMin >= 0 && a.xMax <= width && a.yMax <= height, $"{a} is not on the {width}×{height} screen");
            // Starting at i + 1 compares each pair once and no rectangle with itself.
            for (var j = i + 1; j < rects.Length; j++) Assert.False(a.Overlaps(rects[j]), $"{a} and {rects[j]} overlap");
        }
        // Inside the card the name, the button and the points keep apart too.
        var parts = r.app.Do(() => new[] { "UsernameText", "ChangeAvatarButton", "SessionPoints" }
            .Select(n => ((RectTransform)GameObject.Find("PlayerCard")!.transform.FindDeep(n)!).GetScreenRect()).ToArray());
        for (var i = 0; i < parts.Length; i++)
        {
            // Only the centre of each part has to lie on the card here.
            Assert.True(rects[0].Contains(parts[i].center), $"{parts[i]} is off the card {rects[0]}");
            for (var j = i + 1; j < parts.Length; j++) Assert.False(parts[i].Overlaps(parts[j]), $"{parts[i]} and {parts[j]} overlap on the card");
        }
        // The list keeps room for at least two tournaments.
        Assert.True(rects[1].height > 2 * LobbyParts.ItemHeight * Math.Min(width, height) / 720f * 0.75f, $"the list {rects[1]} is too short");
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(540, 960)]
    public void Log_out_sits_in_the_lists_title_row_clear_of_the_title_and_the_banner_waits_for_an_outage(int width, int height)
    {
        using var r = new LobbyRig(width: width, height: height);
        r.Load();
        r.app.RunFrames(3);
        // The path is added to the panel's own, so an empty string gives the panel itself.
        Rect At(string path) => r.app.Do(() => GameObject.Find("Canvas/TournamentPanel" + path)!.Rect().GetScreenRect());
        var (panel, row, button) = (At(""), At("/Title"), At("/LogoutButton"));
        Assert.True(button.xMin >= panel.xMin && button.xMax <= panel.xMax, $"{button} is not inside {panel}");
        // Compares the button's centre with the row's height range, so the two may differ in
        // height and still share a row.
        Assert.InRange(button.center.Y, row.yMin, row.yMax);
        // Taken from what was last drawn, since the title's box can be wider than its words;
        // Single also proves the title is drawn once.
        var title = r.app.headless.renderer.last!.items.ToArray().Single(c => c.kind == DrawKind.Text && c.text == LobbyParts.ListTitle);
        // The title's right end is its left edge plus the measured width of the text at the drawn
        // font size.
        Assert.True(title.dest.x + r.app.host.fonts.Measure(title.text!, title.fontSize).X < button.xMin, "the title runs under the button");
        Assert.Equal(Velto.App.Account.Logout.ButtonText, r.app.Do(() => GameObject.Find("Canvas/TournamentPanel/LogoutButton/Text")!.GetComponent<Label>()!.text));
        Assert.Single(r.app.Do(() => r.app.host.FindObjectsOfType<Velto.App.Account.Logout>()));
        Assert.Single(r.app.Do(() => r.app.host.FindObjectsOfType<ReconnectingBanner>()));
        // The banner's component is there from the start, but its visible child must not be found
        // while the connection holds.
        Assert.Null(r.app.Do(() => GameObject.Find(ReconnectingBanner.ObjectName + "/Banner")));
    }

    /// <summary>
    /// The last row is the tightest: the narrow screen with text at double size.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 100)]
    [InlineData(540, 960, 100)]
    [InlineData(540, 960, 200)]
    public void The_staff_button_keeps_clear_of_the_session_points_at_any_text_size(int width, int height, int percent)
    {
        // The session name is needed for the points to show at all; four digits make their text
        // wide.
        using var r = new LobbyRig(s => { s["_sessionName"] = "Velto Night 2026-12-22"; s["_currentPoints"] = 1485; }, width, height);
        // Set before the load, so the scene is laid out at this size from the beginning.
        r.app.Do(() => DisplayPreferences.SetScalePercent(r.app.host, percent));
        r.Load();
        r.app.RunFrames(3);
        var staff = r.app.Do(() => GameObject.Find("SettingsCanvas/SettingsButton")!.Rect().GetScreenRect());
        var card = r.app.Do(() => GameObject.Find("Canvas/PlayerCard")!.Rect().GetScreenRect());
        foreach (var name in new[] { "Caption", "SessionPointsText" })
        {
            var label = r.app.Do(() => GameObject.Find("Canvas/PlayerCard")!.transform.FindDeep(name)!.gameObject.GetComponent<Label>()!);
            // This is the area of the text itself, not of the label's box.
            var text = r.app.Do(() => label.textRect);
            // An empty rectangle would overlap nothing and pass the checks below without proving
            // anything.
            Assert.True(text.width > 0, $"{name} is drawn");
            Assert.True(card.Contains(text.min) && card.Contains(text.max), $"{name} {text} is off the card {card}");
            Assert.False(staff.Overlaps(text), $"STAFF {staff} covers {name} {text}");
            // Text that was shortened to fit would also keep clear of the button, so a cut is
            // ruled out separately.
            Assert.False(r.app.Do(() => label.textCut), $"{name} {text} is cut");
        }
    }

    [Fact]
    public void The_avatar_pictures_square_corners_stay_inside_its_rounded_frame()
    {
        using var r = new LobbyRig();
        r.Load();
        r.app.RunFrames(3);
        var (frame, picture) = r.app.Do(() => (GameObject.Find("Canvas/PlayerCard/AvatarFrame")!.GetComponent<Image>()!, GameObject.Find("Canvas/PlayerCard/AvatarFrame")!.transform.Find("Avatar")!.gameObject.Rect()));
        // Half the difference in width is the gap on one side, given a picture centred in its
        // frame.
        var inset = (frame.Rect().rect.width - picture.rect.width) / 2;
        // The picture's corner against the circle that rounds the border's inner edge.
        var centre = frame.cornerRadius;
        var innerRadius = frame.cornerRadius - frame.borderWidth;
        // The corner lies centre - inset away from the circle's centre on both axes, hence the
        // root of 2. With a radius of 20 and a border of 2, for example, the inset must be at
        // least 20 - 18 / 1.414, about 7.3.
        Assert.True((centre - inset) * MathF.Sqrt(2) <= innerRadius, $"a picture inset {inset} pokes out of a frame of radius {frame.cornerRadius}");
    }

    [Fact]
    public void The_list_says_it_is_looking_then_that_the_server_is_silent_and_connects_again_on_retry()
    {
        using var r = new LobbyRig();
        // Replaces the rig's connect route, so the server stays silent until the route is set
        // again below.
        r.app.http.Route(LobbyRig.Tour + "connect/", FakeReply.unanswered);
        r.Load();
        r.app.RunFor(5);
        var text = r.Find<Label>("WaitingText");
        Assert.Equal(TournamentListStatus.LookingText, text.text);
        Assert.False(r.Shown("RetryButton"));
        // Together with the 5 seconds above this passes the limit after which the server counts as
        // silent.
        r.app.RunFor(TournamentListStatus.NotAnsweringSeconds);
        Assert.Equal(TournamentListStatus.NotAnsweringText, text.text);
        Assert.True(r.Shown("RetryButton"));

        r.app.http.Route(LobbyRig.Tour + "connect/", global::Velto.App.Tests.Tournament.Json.Connect("tok-l"));
        r.Click("RetryButton");
        r.NextList();
        r.app.RunFrames(1);
        // One connect went unanswered and one followed the retry; the app made no others by
        // itself.
        Assert.Equal(2, r.Sent("connect"));
        // The server now answers with an empty list, so the view stays up with another text until
        // a tournament is listed.
        Assert.Equal(TournamentListStatus.NoneOpenText, text.text);
        Assert.True(r.Shown("WaitingView"));

        r.Add(4);
        r.NextList();
        r.app.RunFrames(1);
        Assert.False(r.Shown("WaitingView"));
    }

    [Fact]
    public void Only_tournaments_of_games_this_app_can_play_are_offered()
    {
        using var r = new LobbyRig();
        r.Add(1);
        // A game this app does not know, so has no scene for.
        const string unknown = "29292999";
        r.Add(2).game = unknown;
        r.LoadUntilListed(1);
        // Waits for one more list, so that the unknown game is shown to be left out and not merely
        // late.
        r.NextList();
        Assert.Equal(new[] { 1 }, r.list.tournamentsList.Select(t => t.id));
        Assert.Contains(LobbyRig.GameScene, r.list.gameDefList!.games.Select(g => g.sceneName));
        Assert.DoesNotContain(unknown, r.list.gameDefList.games.Select(g => g.gameID));
    }

    // Registration ---------------------------------------------------------------------------

    [Theory]
    // The state of the venue, what the geocoder says, seconds since a pass recorded for MI (null: none),
    // whether a position is asked for, and whether the registration goes through.
    [InlineData("MI", "MI", null, true, true)]
    [InlineData("MI", "OH", null, true, false)]
    [InlineData("MI", "OH", 60.0, false, true)]    // a pass a minute ago counts
    [InlineData("MI", "OH", 660.0, true, false)]   // one eleven minutes ago does not
    [InlineData("WI", "OH", 60.0, true, false)]    // a pass for another state does not
    [InlineData("XX", "OH", null, false, true)]    // no restriction
    public void With_a_restricted_state_a_registration_checks_the_location_first(string state, string found, double? passedAgo, bool asks, bool registers)
    {
        // Session name and player match the tournament and the login, so no warning stands between
        // the tap and the location check.
        using var r = new LobbyRig(s => { s["_sessionName"] = "Velto Night 2026-12-22"; s["_sessionUserName"] = "LuckyLiz"; }, validState: state);
        r.geocodeReply = () => StartScene.Geocoded(found, 1.0);
        r.Add(5, startsIn: 900);
        r.LoadUntilListed(1);
        // The pass is dated back from the app's running time. By the rows, 60 seconds still count
        // and 660 do not, so the limit lies between them.
        if (passedAgo is { } ago) r.app.Do(() => r.jurisdiction!.RecordLocationVerdict(true, "MI", r.app.host.time.realtimeSinceStartup - ago));

        r.Tap(5);
        r.app.RunFor(5);

        // A request to the geocoder is the sign that a position was asked for; a valid pass or an
        // unrestricted state must cause none.
        Assert.Equal(asks, r.app.http.requests.Any(q => q.url.StartsWith(r.settings.Geocoder.Url, StringComparison.Ordinal)));
        Assert.Equal(registers, r.Item(5).registered);
        Assert.Equal(registers ? 1 : 0, r.Sent("register"));
        var notice = r.lobby.noticeText!.text;
        if (!registers)
        {
            Assert.True(r.lobby.notice!.activeSelf);
            // The notice names the venue's state, not the one of an earlier pass, and the
            // geocoder's 1.0 appears as 100%.
            Assert.Equal("You cannot register here. Play is only allowed in " + (state == "WI" ? "Wisconsin (WI)" : "Michigan (MI)")
                + ". Your location was found in Ohio (OH), accuracy 100%.", notice);
            Assert.Equal("Tournament registration location check fail - 5", r.events.Last());
        }
    }

    [Fact]
    public void Without_a_position_or_a_venue_state_nothing_registers()
    {
        using var r = new LobbyRig(s => { s["_sessionName"] = "Velto Night 2026-12-22"; s["_sessionUserName"] = "LuckyLiz"; }, validState: "MI");
        // With null no position ever arrives, so the check has to give up by itself.
        r.location.fixAfter = null;
        r.Add(5, startsIn: 900);
        r.LoadUntilListed(1);
        r.Tap(5);
        // Longer than the 5 seconds used elsewhere, to leave time for the wait for a position to
        // end.
        r.app.RunFor(12);
        Assert.Equal(RegistrationLocationGate.LocationUnknownText, r.lobby.noticeText!.text);

        // Parameters that never named a state let nothing through either.
        r.location.fixAfter = 0.5;
        // The position works again, so only the empty state can stop this second tap.
        r.app.Do(() => r.jurisdiction!.validState = "");
        r.Tap(5);
        r.app.RunFor(5);
        Assert.Equal(RegistrationLocationGate.LocationUnknownText, r.lobby.noticeText!.text);
        Assert.Equal(0, r.Sent("register"));
        Assert.False(r.Item(5).registered);
    }

    [Fact]
    public void A_tournament_of_the_players_own_session_registers_without_the_warning_or_the_agreement()
    {
        // Both the session name and its player match, which is what lets the tap skip the warning
        // and the agreement.
        using var r = new LobbyRig(s => { s["_sessionName"] = "Velto Night 2026-12-22"; s["_sessionUserName"] = "LuckyLiz"; s["_currentPoints"] = 120; });
        r.Add(5, startsIn: 300);
        r.LoadUntilListed(1);
        r.Tap(5);
        r.app.RunFrames(4);
        Assert.False(r.Shown(Warning));
        Assert.False(AgreementShown(r));
        var item = r.Item(5);
        Assert.True(item.registered);
        Assert.True(item.TimerIsRunning());
        // The start is 300 seconds ahead and a few have passed, so the timer reads four minutes
        // and fifty-odd seconds; the last digit is left open.
        Assert.StartsWith("00:04:5", item.tTime!.text);
        Assert.Equal(("5", 120), (r.session.tournamentID, r.session.currentPoints));
        // Compared letter by letter and in order; the version check's text has no space between
        // its dash and the id.
        Assert.Equal(new[] { "Tournament registration version check pass -5", "Registering for tournament - 5", "Tournament registration success - 5" }, r.events);
        var sent = r.app.http.requests.Single(q => q.url.Contains("/register/"));
        // Only the beginning is compared, as the address may go on after the device's id.
        Assert.StartsWith(LobbyRig.Tour + "register/tok-l/null/5/dev-1", sent.url);
        Assert.Contains("\"user_id\":\"LuckyLiz\", \"avatar_low\":\"default/fox.png\"", System.Text.Encoding.UTF8.GetString(sent.body));

        // Another tap on the registered tournament does nothing visible.
        r.Tap(5);
        r.app.RunFrames(4);
        Assert.Equal(1, r.Sent("register"));
        // Still three events, so the second tap did not even start another version check.
        Assert.Equal(3, r.events.Count);
    }

    [Fact]
    public void Another_session_asks_first_continuing_resets_the_points_before_the_agreement_and_accepting_registers()
    {
        // The stored session is that of the day before, while the rig lists tournaments of the
        // 22nd.
        using var r = new LobbyRig(s => { s["_sessionName"] = "Velto Night 2026-12-21"; s["_sessionUserName"] = "LuckyLiz"; s["_currentPoints"] = 480; });
        r.Add(6);
        r.LoadUntilListed(1);
        r.Tap(6);
        r.app.RunFrames(3);
        Assert.True(r.Shown(Warning));
        Assert.Equal("LuckyLiz", r.Find<Label>("SessionUsernameText").text);
        // While the question is open the old points must stand, since the player can still cancel.
        Assert.Equal("480", r.lobby.sessionPointsText!.text);

        r.Click("ContinueButton");
        // The rules are fetched before the agreement shows, so the test waits instead of counting
        // frames.
        r.app.RunUntil(() => AgreementShown(r), 10, "the agreement");
        Assert.False(r.Shown(Warning));
        // Continuing alone clears the points in the lobby, in the stored session and on the
        // screen, with no registration sent yet.
        Assert.Equal((0, 0, "0"), (r.lobby.sessionPoints, r.session.currentPoints, r.lobby.sessionPointsText!.text));
        Assert.Equal(0, r.Sent("register"));
        // The session name is part of the path, so its spaces have to be escaped as %20.
        Assert.Contains(r.app.http.requests, q => q.url == LobbyRig.Promo + "/promo/rules/Velto%20Night%202026-12-22/rules.txt");

        r.Click("AcceptButton");
        r.app.RunFrames(3);
        Assert.True(r.Item(6).registered);
        // The session takes the new name only with the accepted registration.
        Assert.Equal(("Velto Night 2026-12-22", "LuckyLiz"), (r.session.sessionName, r.session.sessionUsername));
        Assert.True(r.lobby.sessionPointsObject!.activeSelf);
        Assert.Equal(new[]
        {
            "Tournament registration version check pass -6", "New session accepted - 6", "New session registered - 6",
            "User agreement accepted - 6", "Registering for tournament - 6", "Tournament registration success - 6",
        }, r.events);
    }

    [Fact]
    public void The_same_session_after_another_player_logged_in_asks_too()
    {
        // The session name matches but its player is not LuckyLiz, who is logged in; a match needs
        // both.
        using var r = new LobbyRig(s => { s["_sessionName"] = "Velto Night 2026-12-22"; s["_sessionUserName"] = "BarFly"; });
        r.Add(6);
        r.LoadUntilListed(1);
        r.Tap(6);
        r.app.RunFrames(3);
        Assert.True(r.Shown(Warning));
    }

    /// <summary>
    /// The two ways out come at different steps: Cancel at the warning, Decline at the agreement
    /// behind it.
    /// </summary>
    [Theory]
    [InlineData("CancelButton", "New session declined - 7")]
    [InlineData("DeclineButton", "User agreement declined - 7")]
    public void Cancelling_the_warning_or_declining_the_agreement_registers_nothing(string answer, string lastEvent)
    {
        // The default session has no session name, so a first tap brings up the warning.
        using var r = new LobbyRig();
        r.Add(7);
        r.LoadUntilListed(1);
        r.Tap(7);
        r.app.RunFrames(3);
        // The agreement can be reached only by continuing past the warning.
        if (answer == "DeclineButton")
        {
            r.Click("ContinueButton");
            r.app.RunUntil(() => AgreementShown(r), 10, "the agreement");
        }
        r.Click(answer);
        r.app.RunFrames(3);
        Assert.False(r.Shown(Warning));
        Assert.False(AgreementShown(r));
        Assert.Equal(0, r.Sent("register"));
        Assert.Equal(lastEvent, r.events[^1]);
        Assert.Equal(TournamentItem.RegisterText, r.Item(7).tTime!.text);

        // The tournament can be tapped again.
        r.Tap(7);
        r.app.RunFrames(3);
        Assert.True(r.Shown(Warning));
    }

    [Fact]
    public void A_registration_the_server_refuses_leaves_the_tournament_open_to_another_tap()
    {
        using var r = new LobbyRig(s => { s["_sessionName"] = "Velto Night 2026-12-22"; s["_sessionUserName"] = "LuckyLiz"; });
        r.registerReply = """{"status":"error","message":"Cannot purchase this many cards."}""";
        // The delay opens a gap between request and reply in which the item's waiting state can be
        // seen. It applies to the other requests too.
        r.app.http.latency = 0.5;
        r.Add(8);
        r.LoadUntilListed(1);
        r.Tap(8);
        // Enough frames for the version check to be answered and the registration to be sent, but
        // not for its reply.
        r.app.RunFrames(40);
        var item = r.Item(8);
        // While the reply is on its way the item says so and takes no second tap.
        Assert.Equal(TournamentItem.RegisteringText, item.tTime!.text);
        Assert.False(item.eventClickButton!.interactable);
        r.app.RunFor(1);
        // A refusal must undo all of the waiting state: not registered, the old text and a button
        // that works.
        Assert.Equal((false, TournamentItem.RegisterText, true), (item.registered, item.tTime.text, item.eventClickButton.interactable));
        Assert.Equal("Tournament registration fail - 8", r.events[^1]);
        // The session takes the tournament's id only when the server accepts.
        Assert.Equal("", r.session.tournamentID);

        r.registerReply = """{"status":"ok","message":""}""";
        r.Tap(8);
        r.app.RunFor(2);
        Assert.True(item.registered);
        // One refused and one accepted request; the app does not repeat a refused one by itself.
        Assert.Equal(2, r.Sent("register"));
    }

    /// <summary>
    /// An answer of false means the app is too old and brings the update warning; an empty reply
    /// tells nothing about the version and brings a notice.
    /// </summary>
    [Theory]
    [InlineData("""{"status":"ok","answer":false}""", true)]
    [InlineData("", false)]
    public void A_failed_version_check_stops_the_registration_with_the_update_warning_or_a_notice(string reply, bool tooOld)
    {
        using var r = new LobbyRig();
        r.versionReply = reply;
        r.Add(9);
        r.LoadUntilListed(1);
        r.Tap(9);
        r.app.RunFrames(4);
        // The failure is the only event, so the flow ended before the session question.
        Assert.Equal(new[] { "Tournament registration version check fail - 9" }, r.events);
        Assert.False(r.Shown(Warning));
        Assert.Equal(tooOld, r.Shown("UpdateWarning"));
        Assert.Equal(!tooOld, r.Shown("Notice"));
        if (!tooOld) Assert.Equal(VersionCheck.UnreachableText, r.Find<Label>("NoticeText").text);
        Assert.Equal(0, r.Sent("register"));
    }

    [Fact]
    public void The_auto_register_loop_of_test_builds_registers_the_first_tournament_directly()
    {
        // Both are needed: the session's wish and the setting that allows it.
        using var r = new LobbyRig(s => s["_autoRegister"] = true, allowHacks: true);
        // Number 11 is added first but starts later, so the loop cannot simply take the first
        // entry the server lists.
        r.Add(11, startsIn: 900);
        r.Add(10, startsIn: 400);
        r.LoadUntilListed(2);
        r.app.RunFor(VeltoPromoLobbyController.AutoRegisterFirstSeconds + 1);
        Assert.Single(r.app.Lines("AUTO REGISTERING FOR TOURNAMENT: 10"));
        Assert.True(r.Item(10).registered);
        Assert.False(r.Item(11).registered);
        // There is no version check or agreement event, so the loop goes straight to the
        // registration.
        Assert.Equal(new[] { "Registering for tournament - 10", "Tournament registration success - 10" }, r.events);
        r.app.RunFor(20);
        // After 20 more seconds the loop has neither repeated the request nor moved on to 11.
        Assert.Equal(1, r.Sent("register"));
    }

    [Fact]
    public void Without_the_session_asking_for_it_the_loop_registers_nothing()
    {
        // The setting is on but the session lacks _autoRegister, so the setting alone must not be
        // enough.
        using var r = new LobbyRig(allowHacks: true);
        r.Add(10);
        r.LoadUntilListed(1);
        r.app.RunFor(20);
        Assert.Equal(0, r.Sent("register"));
    }

    // Joining --------------------------------------------------------------------------------

    [Fact]
    public void A_registered_tournament_is_joined_once_it_plays_and_not_before()
    {
        using var r = new LobbyRig(s => s["_gameMultiplier"] = 3);
        // The object is kept so that its status can be switched to playing later in the test.
        var t = r.Add(12, startsIn: 60, player: "ENROLLED");
        r.Add(13);
        r.LoadUntilListed(2);
        r.Tap(12);
        // This tap has two effects: the join is refused as not registered, and the registration
        // opens the session warning.
        r.Tap(13);
        r.app.RunFrames(4);
        Assert.Equal(AppScenes.Lobby, r.app.host.scenes.activeSceneName);
        Assert.DoesNotContain(r.events, e => e.StartsWith("Join", StringComparison.Ordinal));
        Assert.Single(r.app.Lines("JoinHandler :: 12 :: not playing yet"));
        Assert.Single(r.app.Lines("JoinHandler :: 13 :: not registered"));
        // Closes the warning that the tap on 13 opened.
        r.Click("CancelButton");

        (t.status, t.player) = ("PLAYING", "PLAYING");
        // The new statuses reach the item only with the next list.
        r.NextList();
        r.app.RunFrames(1);
        Assert.Equal(TournamentItem.PlayText, r.Item(12).tTime!.text);
        // Fetched before the tap, so the same session object can be read once the game's scene has
        // replaced the lobby.
        var session = r.session;
        r.Tap(12);
        r.app.RunUntil(() => SceneManager.activeSceneName == LobbyRig.GameScene, 10, "the game scene");
        // Joining stores the tournament's id and sets the multiplier of 3 back to 1.
        Assert.Equal(("12", 1), (session.tournamentID, session.gameMultiplier));
        Assert.Equal("Join-Tournament version check pass - 12", r.events[^1]);
        Assert.NotNull(r.app.Do(() => GameObject.Find("FishingStandIn")));
    }

    [Fact]
    public void A_join_whose_version_check_fails_stays_in_the_lobby_with_the_update_warning()
    {
        using var r = new LobbyRig();
        r.versionReply = """{"status":"ok","answer":false}""";
        // The tournament began ten seconds ago and both statuses say playing, so only the version
        // check can stop the join.
        r.Add(14, startsIn: -10, player: "PLAYING", status: "PLAYING");
        r.LoadUntilListed(1);
        r.Tap(14);
        r.app.RunFrames(4);
        Assert.Equal(AppScenes.Lobby, r.app.host.scenes.activeSceneName);
        Assert.Equal("Join-Tournament version check fail - 14", r.events[^1]);
        Assert.True(r.Shown("UpdateWarning"));
        // Later closes the warning.
        r.Click("LaterButton");
        Assert.False(r.Shown("UpdateWarning"));
    }
}
