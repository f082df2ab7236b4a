/*
 * Drives `RealtimeSessionManager` against a scripted server through login, chat, presence,
 * outages, renewal and logout. A test prepares the server's accounts and failures, logs in with
 * `LogIn`, and then breaks or feeds the current socket. Work left by a call goes on while the test
 * runs frames, so most checks follow `RunFrames` or `RunFor`. The results are read from the
 * server's call counts and socket list, the manager's flags and the log. In the tests of lost
 * connections, `sockets` counts the connections opened so far and `socket` is the newest of them.
 */
using Nakama;
using Velto.App.Core;
using Velto.App.Realtime;
using Velto.App.Tests.Account;
using Velto.Engine;

namespace Velto.App.Tests.Realtime;

public class RealtimeSessionManagerTests
{
    /// <summary>
    /// The server counts calls by client method name, so `nameof` keeps this key in step with the
    /// interface.
    /// </summary>
    private const string Auth = nameof(IClient.AuthenticateCustomAsync);

    /// <summary>Logs the manager in by itself (no league login) and runs the frames its steps need.</summary>
    private static void LogIn(AccountRig r, string name = "Ann Lee", string userId = "1001", string avatar = "default/fox.png")
    {
        // The login is started and not awaited. Its later steps run in the three frames below, so
        // a fault in them surfaces from this helper.
        r.app.Do(() => r.manager.Login(name, avatar, userId, r.login));
        r.app.RunFrames(3);
    }

    /// <summary>The result of a call that the scripted client has already completed.</summary>
    private static Task<T> Done<T>(Task<T> call)
    {
        // Checked before the await, so that a call still waiting for a frame fails the test at
        // once instead of leaving it waiting for frames nobody runs.
        Assert.True(call.IsCompletedSuccessfully, "the call should have completed in this frame");
        return call;
    }

    /// <summary>
    /// Adds the account under the hash the manager computes for this user id, so a later login with
    /// that id finds it. The user name doubles as the display name.
    /// </summary>
    private static FakeRealtimeServer.Account Existing(AccountRig r, string userId, string username, string avatar = "")
        => r.realtime.Add(r.manager.md5(userId), username, username, avatar);

    [Fact]
    public void A_new_players_first_login_authenticates_twice_and_saves_a_token_carrying_the_league_name()
    {
        using var r = new AccountRig();
        LogIn(r);

        // An account the server has not seen costs two authentications. The tests that add the
        // account first see one at most.
        Assert.Equal(2, r.realtime.Count(Auth));
        var account = r.realtime.byCustomId.Values.Single();
        // The user name is stored escaped, while the display name keeps its space.
        Assert.Equal(("Ann%20Lee", "Ann Lee", "default/fox.png"), (account.username, account.displayName, account.avatar));
        Assert.Equal(r.manager.md5("1001"), account.customId);
        // Reads the name back out of the saved token itself, which shows that the token kept is
        // one that carries the league name.
        Assert.Equal("Ann%20Lee", Session.Restore(r.app.Do(() => r.data.realtimeSessionKey)).Username);
        Assert.Equal(2, r.realtime.Count(nameof(IClient.GetAccountAsync)));
        Assert.True(r.manager.loggedIn);
        Assert.Equal(RealtimeSessionManager.PublicRoom, r.realtime.socket.joinedRoom);
        Assert.True(r.login.realtimeLoggedIn);
        Assert.Equal(account.id, r.data.deviceID);
    }

    [Fact]
    public void A_saved_token_of_the_same_name_that_has_not_expired_sends_no_authentication()
    {
        using var r = new AccountRig();
        var a = Existing(r, "1001", "Ann%20Lee");
        // The token has 600 seconds left and carries the escaped name. `LogIn` passes "Ann Lee",
        // so the manager has to escape it before the two can match.
        r.app.Do(() => r.data.realtimeSessionKey = r.realtime.Token(a.id, "Ann%20Lee", 600));
        LogIn(r);
        Assert.Equal(0, r.realtime.Count(Auth));
        // Skipping the authentication does not skip the account: it is still updated and read
        // once.
        Assert.Equal(1, r.realtime.Count(nameof(IClient.UpdateAccountAsync)));
        Assert.Equal(1, r.realtime.Count(nameof(IClient.GetAccountAsync)));
        Assert.True(r.realtime.socket.connected);
        Assert.True(r.manager.loggedIn);
    }

    /// <summary>
    /// Three ways for a saved token to be useless: a valid one for another name, one of the right
    /// name that ran out five seconds ago, and text that is no token. The lifetime is ignored in
    /// the third case.
    /// </summary>
    [Theory]
    [InlineData("another name", 600)]
    [InlineData("Ann%20Lee", -5)]
    [InlineData("garbage", 0)]
    public void A_saved_token_of_another_name_or_expired_or_unreadable_authenticates_anew(string tokenName, int seconds)
    {
        using var r = new AccountRig();
        var a = Existing(r, "1001", "Ann%20Lee");
        r.app.Do(() => r.data.realtimeSessionKey = tokenName == "garbage" ? "not-a-token" : r.realtime.Token(a.id, tokenName, seconds));
        LogIn(r);
        // One authentication is enough, because the account already exists under this custom id.
        Assert.Equal(1, r.realtime.Count(Auth));
        Assert.True(r.manager.loggedIn);
        // The same log text covers all three cases, so for an expired or unreadable token it does
        // not mean that the name differed.
        Assert.NotEmpty(r.app.Lines("There was a saved session, but it was for a different account"));
    }

    [Fact]
    public void A_refused_authentication_fails_the_login_without_a_socket()
    {
        using var r = new AccountRig();
        r.realtime.authFailure = new ApiResponseException(401, "Server key invalid", 16);
        LogIn(r);
        Assert.False(r.login.realtimeLoggedIn);
        Assert.False(r.manager.loggedIn);
        // Authentication comes before the socket, so a refusal must leave none created.
        Assert.Empty(r.realtime.sockets);
        Assert.Single(r.app.Lines("ERROR LOGGING IN"));
        Assert.Equal("", r.app.Do(() => r.data.realtimeSessionKey));
    }

    [Fact]
    public void A_socket_that_cannot_connect_fails_the_login()
    {
        using var r = new AccountRig();
        // Here authentication succeeds and the connection fails. The login still has to count as
        // failed as a whole, for the manager and for the login object alike.
        r.realtime.connectFailure = new System.Net.WebSockets.WebSocketException("refused");
        LogIn(r);
        Assert.False(r.login.realtimeLoggedIn);
        Assert.False(r.manager.loggedIn);
    }

    [Fact]
    public async Task Lines_with_quotes_backslashes_newlines_and_emoji_reach_the_room_unchanged()
    {
        using var r = new AccountRig();
        LogIn(r);
        var got = new List<(IApiUser? sender, string text)>();
        r.app.Do(() => RealtimeSessionManager.OnRealtimeChatReceived += (s, m) => got.Add((s, m)));
        var lines = new[] { "say \"hi\"", @"C:\temp\ \\ \u0041", "two\nlines\r\n", "🎉 café 😀", "</script><b>{\"message\":1}" };
        foreach (var line in lines)
        {
            Assert.True(await Done(r.app.Do(() => r.manager.SendChat(line))));
            var (_, content) = r.realtime.written[^1];
            Assert.True(Velto.Engine.JsonRecords.TryRead<RealtimeMessage>(content, out var m, out _));
            Assert.Equal(line, m.message);
            // Plays the server's part by sending the written content back as a room message from
            // the player, so one line passes through both the encoder and the reader.
            r.realtime.socket.PushMessage(r.manager.session!.UserId, content);
        }
        r.app.RunFrames(2);
        // Compares whole sequences, so a lost, doubled or reordered line fails as well as a
        // changed one.
        Assert.Equal(lines, got.Select(g => g.text));
        Assert.All(got, g => Assert.Equal("Ann Lee", g.sender?.DisplayName));
    }

    [Fact]
    public void Received_lines_carry_the_senders_record_when_known()
    {
        using var r = new AccountRig();
        var bob = r.realtime.Add("bob-custom", "bob", "Bob B", "default/bob.png");
        // Bob has to be in the room before the login, since his record is fetched for those
        // present.
        r.realtime.roomPresences.Add(FakeSocket.Presence(bob.id, "bob"));
        LogIn(r);
        var got = new List<(string? sender, string text)>();
        r.app.Do(() => RealtimeSessionManager.OnRealtimeChatReceived += (s, m) => got.Add((s?.DisplayName, m)));

        r.realtime.socket.PushMessage(bob.id, "{\"message\":\"hello\"}");
        // Four messages go in and three come out. An unknown sender gives a null record but keeps
        // the text, an object without `message` gives an empty text, and content that is not JSON
        // is dropped with a log line.
        r.realtime.socket.PushMessage("stranger", "{\"message\":\"who am I\"}");
        r.realtime.socket.PushMessage(bob.id, "{\"other\":1}");
        r.realtime.socket.PushMessage(bob.id, "not json at all");
        r.app.RunFrames(2);

        Assert.Equal(new (string?, string)[] { ("Bob B", "hello"), (null, "who am I"), ("Bob B", "") }, got);
        Assert.Single(r.app.Lines("whose content is not a JSON object was dropped"));
    }

    [Fact]
    public void A_presence_change_fetches_the_records_of_everyone_present_again()
    {
        using var r = new AccountRig();
        var bob = r.realtime.Add("bob-custom", "bob", "Bob");
        r.realtime.roomPresences.Add(FakeSocket.Presence(bob.id, "bob"));
        LogIn(r);
        Assert.Contains(r.manager.roomUsersData, u => u.Id == bob.id);
        // Counted after the login, which fetches records itself, so that the check below sees just
        // the fetch caused by the presence change.
        var fetches = r.realtime.Count(nameof(IClient.GetUsersAsync));

        var cara = r.realtime.Add("cara-custom", "cara", "Cara");
        // A join and a leave in one event must lead to a single fetch, not one per person.
        r.realtime.socket.PushPresence(joins: new[] { FakeSocket.Presence(cara.id, "cara") }, leaves: new[] { FakeSocket.Presence(bob.id, "bob") });
        r.app.RunFrames(2);

        Assert.Equal(fetches + 1, r.realtime.Count(nameof(IClient.GetUsersAsync)));
        // Sorted by name first, so the test does not depend on the order in which the records are
        // kept.
        Assert.Equal(new[] { "Ann Lee", "Cara" }, r.manager.roomUsersData.Select(u => u.DisplayName).OrderBy(n => n));
        Assert.Single(r.app.Lines("User id 'cara' Joined the chat."));
        Assert.Single(r.app.Lines($"User id '{bob.id}' Left the chat."));
    }

    [Fact]
    public async Task Sending_while_the_socket_is_down_returns_false_and_starts_a_restore()
    {
        using var r = new AccountRig();
        LogIn(r);
        // A gate that is not opened holds the next connection attempt halfway: its socket exists
        // but does not connect.
        r.realtime.connectGate = new TaskCompletionSource();
        r.realtime.socket.Drop();
        // No frame runs between the drop and this call, so the second socket counted below comes
        // from the send itself. The line is not written anywhere.
        Assert.False(await Done(r.app.Do(() => r.manager.SendChat("lost line"))));
        Assert.Empty(r.realtime.written);
        Assert.Equal(2, r.realtime.sockets.Count);
        // The upkeep logs this text when it starts a restore. Its absence shows that the send
        // started this one.
        Assert.Empty(r.app.Lines("SOCKED DISCONNECTED"));
    }

    [Fact]
    public async Task A_dropped_socket_is_restored_by_the_upkeep_one_restore_at_a_time()
    {
        using var r = new AccountRig();
        LogIn(r);
        r.realtime.connectGate = new TaskCompletionSource();
        r.realtime.socket.Drop();
        // With the gate closed the restore stays unfinished for 120 frames. The upkeep must see it
        // pending and start no second one, hence two sockets and one log line.
        r.app.RunFrames(120);
        Assert.Equal(2, r.realtime.sockets.Count);
        Assert.Single(r.app.Lines("SOCKED DISCONNECTED...RESTORING"));

        r.app.Do(() => r.realtime.connectGate.SetResult());
        r.app.RunFrames(3);
        Assert.True(r.realtime.socket.connected);
        Assert.Equal(RealtimeSessionManager.PublicRoom, r.realtime.socket.joinedRoom);
        Assert.True(r.realtime.sockets[0].closed || !r.realtime.sockets[0].connected);
        // The old socket must have lost its handler, or a message arriving late on it would still
        // reach the chat.
        Assert.Equal(0, r.realtime.sockets[0].Handlers("ReceivedChannelMessage"));
        // The two authentications belong to the login of a new player. The restore added none, so
        // it reused the session.
        Assert.Equal(0, r.realtime.Count(Auth) - 2);
        Assert.True(await Done(r.app.Do(() => r.manager.SendChat("back"))));
    }

    [Fact]
    public void A_server_that_stays_down_is_tried_again_after_pauses_doubling_to_eight_seconds_and_the_outage_is_logged_once_each_way()
    {
        using var r = new AccountRig();
        LogIn(r);
        var tries = new List<double>();
        // Replaced after the login, so just the restore attempts are timed. Each still gets a
        // scripted socket.
        r.app.Do(() => RealtimeSessionManager.socketFactory = _ =>
        {
            tries.Add(r.app.host.time.realtimeSinceStartup);
            return r.realtime.NewSocket().socket;
        });
        // `Lines` also returns longer lines that contain the text, so the filter keeps those that
        // end with it.
        int Restores() => r.app.Lines(" :: RestoreSession").Count(l => l.EndsWith(":: RestoreSession", StringComparison.Ordinal));
        var restoresBefore = Restores();
        r.realtime.connectFailure = new System.Net.WebSockets.WebSocketException("refused");
        r.realtime.socket.Drop();
        r.app.RunFor(100);

        // Pairs each try with the next one and takes the gap. Rounding to whole seconds absorbs
        // the length of a frame. Tries at 0, 1, 3, 7 and 15 s give 1, 2, 4 and 8, and from then on
        // the pause stays at its longest.
        var pauses = tries.Zip(tries.Skip(1), (a, b) => Math.Round(b - a)).ToArray();
        Assert.Equal(new double[] { 1, 2, 4, 8 }, pauses[..4]);
        Assert.All(pauses[4..], p => Assert.Equal(RealtimeSessionManager.MaxRestorePauseSeconds, p));
        // The flag stays set between tries too, not just while one is running.
        Assert.True(r.manager.reconnecting);
        Assert.Single(r.app.Lines("SOCKED DISCONNECTED...RESTORING"));
        Assert.Single(r.app.Lines("cannot be reached for the socket connection"));
        Assert.Single(r.app.Lines("the realtime server cannot be reached; trying again in 1 s"));
        // Only the first try of the outage is logged.
        Assert.Equal(restoresBefore + 1, Restores());

        // The server is back: the next try, at most one longest pause later, joins the room; the
        // end is logged once, and the pause starts over.
        r.realtime.connectFailure = null;
        // By 100 s the tries have fallen at 0, 1, 3, 7, 15 and then every 8 s up to 95, which
        // makes 15. The next is due at 103 s, inside this run of one longest pause, so the log
        // reports 103 s and 16 tries.
        r.app.RunFor(RealtimeSessionManager.MaxRestorePauseSeconds);
        Assert.False(r.manager.reconnecting);
        Assert.True(r.realtime.socket.connected);
        Assert.Single(r.app.Lines("the realtime connection is back after 103 s (16 tries)"));
        tries.Clear();
        r.realtime.connectFailure = new System.Net.WebSockets.WebSocketException("refused");
        r.realtime.socket.Drop();
        r.app.RunFor(4);
        // The pauses have started over: in four seconds the tries fall at 0, 1 and 3 s, and the
        // next would come at 7 s. Had the pause stayed at eight seconds, there would be no second
        // try here.
        Assert.Equal(new double[] { 1, 2 }, tries.Zip(tries.Skip(1), (a, b) => Math.Round(b - a)));
        // One line per outage, so the second outage adds exactly one.
        Assert.Equal(2, r.app.Lines("SOCKED DISCONNECTED...RESTORING").Count());
    }

    [Fact]
    public void The_reconnecting_banner_shows_after_a_second_of_outage_and_goes_when_the_room_is_joined_again()
    {
        using var r = new AccountRig();
        LogIn(r);
        var banner = r.app.host.Build(ReconnectingBanner.Build);
        r.app.RunFrames(2);
        Assert.False(banner.banner.activeSelf);

        r.realtime.connectFailure = new System.Net.WebSockets.WebSocketException("refused");
        r.realtime.socket.Drop();
        // After half a second the manager already reports the outage, but the banner waits, so a
        // short drop does not make it flicker. The next second brings the outage to 1.5 s, past
        // the limit.
        r.app.RunFor(0.5);
        Assert.True(r.manager.reconnecting);
        Assert.False(banner.banner.activeSelf);
        r.app.RunFor(1);
        Assert.True(banner.banner.activeSelf);
        Assert.Equal(ReconnectingBanner.Text, r.app.Do(() => banner.banner.transform.Find("Text")!.gameObject.GetComponent<Label>()!.text));

        r.realtime.connectFailure = null;
        // Tries fall at 0, 1 and 3 s of the outage. The server answers again from 1.5 s on, so the
        // try at 3 s succeeds well within these five seconds.
        r.app.RunFor(5);
        Assert.False(r.manager.reconnecting);
        Assert.False(banner.banner.activeSelf);
    }

    [Fact]
    public void Log_out_ends_the_realtime_session_and_clears_its_key()
    {
        using var r = new AccountRig();
        r.Press();
        r.Run(20);
        Assert.True(r.manager.loggedIn);
        Assert.NotEqual("", r.app.Do(() => r.data.realtimeSessionKey));
        // An empty scene is enough, as the test just checks that logging out makes it the active
        // one.
        r.app.host.scenes.Register("Login", _ => { });

        var logout = r.app.host.Build(() => Velto.App.Account.Logout.Build(UI.Canvas().transform));
        r.app.Do(logout.LogOut);
        r.app.RunFrames(3);
        Assert.Equal(("", ""), r.app.Do(() => (r.data.password, r.data.realtimeSessionKey)));
        Assert.False(r.manager.loggedIn);
        Assert.Null(r.manager.session);
        Assert.True(r.realtime.socket.closed);
        Assert.Equal("Login", r.app.Do(() => SceneManager.activeSceneName));
        // Nothing restores a session that was ended on purpose.
        var sockets = r.realtime.sockets.Count;
        // Long enough for a restore to show itself, since the upkeep reacts to a dropped socket
        // within a few frames.
        r.app.RunFor(5);
        Assert.Equal(sockets, r.realtime.sockets.Count);
        Assert.Empty(r.app.Lines("SOCKED DISCONNECTED"));
    }

    [Fact]
    public void An_expired_session_is_renewed_by_one_new_authentication()
    {
        using var r = new AccountRig();
        r.realtime.tokenSeconds = 60;
        LogIn(r);
        var first = r.app.Do(() => r.data.realtimeSessionKey);
        // Runs two seconds past the token's life of 60. Nothing is called in between, so the
        // renewal has to come from the manager's own frame work.
        r.app.RunFor(62);
        // Two authentications from the new player's login and one for the renewal.
        Assert.Equal(3, r.realtime.Count(Auth));
        Assert.NotEqual(first, r.app.Do(() => r.data.realtimeSessionKey));
        Assert.False(r.manager.session!.HasExpired(r.app.host.utcNow));
    }

    [Fact]
    public async Task A_registration_is_stored_under_tournaments_registered_in_field_order()
    {
        using var r = new AccountRig();
        LogIn(r);
        var ok = await Done(r.app.Do(() => r.manager.SendRegistrationInfo(new RealtimeTournamentRegistration { tournamentUsername = "Ann", deviceId = "d1", tournamentId = "7" })));
        Assert.True(ok);
        var o = Assert.Single(r.realtime.stored);
        Assert.Equal(("tournaments", "registered"), (o.Collection, o.Key));
        // The whole text is compared, so the order of the fields is part of the stored format, and
        // fields left unset are written as empty strings instead of being left out.
        Assert.Equal("{\"tournamentUsername\":\"Ann\",\"deviceId\":\"d1\",\"email\":\"\",\"tournamentId\":\"7\",\"sessionName\":\"\",\"state\":\"\",\"accuracy\":\"\",\"latitude\":\"\",\"longitude\":\"\",\"installedVersion\":\"\"}", o.Value);
    }

    [Fact]
    public void An_avatar_change_updates_the_account_and_reconnects()
    {
        using var r = new AccountRig();
        LogIn(r);
        r.app.Do(() => r.manager.UpdateAvatar("default/owl.png"));
        r.app.RunFrames(3);
        Assert.Equal("default/owl.png", r.realtime.byCustomId.Values.Single().avatar);
        // One socket from the login and one from the reconnect that follows the avatar change.
        Assert.Equal(2, r.realtime.sockets.Count);
        Assert.True(r.realtime.socket.connected);
    }

    [Fact]
    public void An_avatar_change_during_a_restore_waits_for_it_and_leaves_exactly_one_open_socket()
    {
        using var r = new AccountRig();
        LogIn(r);
        // Holds the restore open, so that the avatar change below arrives in the middle of it.
        r.realtime.connectGate = new TaskCompletionSource();
        r.realtime.socket.Drop();
        r.app.RunFrames(2);
        Assert.Equal(2, r.realtime.sockets.Count);

        r.app.Do(() => r.manager.UpdateAvatar("default/owl.png"));
        r.app.RunFrames(30);
        // The restore under way still holds its socket; the change has set the avatar and waits.
        Assert.Equal("default/owl.png", r.realtime.byCustomId.Values.Single().avatar);
        Assert.Equal(2, r.realtime.sockets.Count);

        r.app.Do(() => r.realtime.connectGate.SetResult());
        r.app.RunFrames(120);
        var open = r.realtime.sockets.Where(s => s.connected && !s.closed).ToList();
        Assert.Same(r.realtime.socket, Assert.Single(open));
        // Login, restore and the reconnect for the avatar make three. The last one starts after
        // the restore has finished, and the first two must no longer be open.
        Assert.Equal(3, r.realtime.sockets.Count);
        Assert.Equal(RealtimeSessionManager.PublicRoom, r.realtime.socket.joinedRoom);
        // The manager has to hold the same socket that is open, or it would send on a dead one.
        Assert.Same(open[0].socket, r.manager.socket);
    }

    [Fact]
    public void A_fault_in_the_login_sequence_nobody_awaits_fails_the_run()
    {
        using var r = new AccountRig();
        // Seeded: a listener of the session record that fails when a new player's first token is dropped.
        r.app.Do(() => SessionData.OnAfterChange += () =>
        {
            // Runs on changes of the session record and throws when the realtime key is empty, so
            // the fault arises inside the login sequence and not in the test's own code.
            if (r.data.realtimeSessionKey.Length == 0) throw new InvalidOperationException("seeded fault");
        });
        var failure = Assert.Throws<InvalidOperationException>(() => LogIn(r));
        // The exception caught is not the seeded one. Its message carries the manager's log text
        // with the seeded fault inside it, which shows that the failure was logged and then failed
        // the run.
        Assert.Contains("RealtimeManager :: Login :: failed: System.InvalidOperationException: seeded fault", failure.Message);
        Assert.False(r.manager.loggedIn);
    }

    [Fact]
    public void The_submit_event_of_the_chat_panel_sends_and_a_destroyed_manager_closes_its_socket()
    {
        using var r = new AccountRig();
        LogIn(r);
        var chat = r.app.host.Build(() =>
        {
            var c = new GameObject(ChatController.ObjectName).AddComponent<ChatController>();
            c.chatInputField = UI.InputField(UI.Canvas().transform);
            return c;
        });
        r.app.RunFrames(1);
        // Goes through the panel's button handler rather than `SendChat`, so it covers the step
        // from input field to manager.
        r.app.Do(() => { chat.chatInputField!.text = "hello"; chat.OnButtonClick(ChatController.ButtonIDSubmitChat); });
        Assert.Equal("{\"message\":\"hello\"}", Assert.Single(r.realtime.written).content);
        r.app.Do(() => GameObject.Destroy(r.manager.gameObject));
        // The frames give the destruction time to take effect before the socket is looked at.
        r.app.RunFrames(2);
        Assert.True(r.realtime.socket.closed || !r.realtime.socket.connected);
    }

    /// <summary>
    /// Both rows hash the text "abc", split differently between salt and id. They share one result
    /// because the salt is put directly before the id with no separator.
    /// </summary>
    [Theory]
    [InlineData("", "abc", "90-01-50-98-3C-D2-4F-B0-D6-96-3F-7D-28-E1-7F-72")]
    [InlineData("ab", "c", "90-01-50-98-3C-D2-4F-B0-D6-96-3F-7D-28-E1-7F-72")]
    public void The_custom_id_is_the_md5_of_salt_and_user_id_in_dashed_hex(string salt, string userId, string expected)
    {
        using var r = new AccountRig();
        r.manager.salt = salt;
        Assert.Equal(expected, r.manager.md5(userId));
        // "é" hashes like "?", as it does when text is turned into ASCII bytes. Changing the
        // encoding would change the custom id of such a user and so lead to another account.
        Assert.Equal(r.manager.md5("?"), r.manager.md5("é"));
    }

    /// <summary>
    /// Spaces, percent signs and non-ASCII letters are escaped, the latter as UTF-8 bytes ("ë"
    /// becomes `%C3%AB`), while `/` and `?` stay. Since `%` is escaped too, a name must pass
    /// through once: a second pass would turn `Ann%20Lee` into `Ann%2520Lee`.
    /// </summary>
    [Theory]
    [InlineData("Ann", "Ann")]
    [InlineData("Ann Lee", "Ann%20Lee")]
    [InlineData("Zoë", "Zo%C3%AB")]
    [InlineData("a/b?c", "a/b?c")]
    [InlineData("50%", "50%25")]
    public void User_names_are_escaped_as_uri_strings(string name, string escaped) =>
        Assert.Equal(escaped, RealtimeSessionManager.EscapeUriText(name));
}
