/*
 * Each test starts a venue cut down to two services, wraps one or more app hosts in a Player and
 * logs in through its realtime manager. The manager's session, account and room lists are read
 * only after a wait has seen the login complete. Conditions that depend on the server are polled
 * with RunUntil, which keeps the venue moving meanwhile. Chat lines are gathered in each Player's
 * own list, and the saved token is read from its session manager, which is how the tests tell a
 * restored login from a new one.
 */
using Nakama;
using Velto.App.Core;
using Velto.App.Realtime;
using Velto.App.Settings;
using Velto.EndToEnd.Tests.Support;
using Velto.Engine;
using Velto.House.Hosting;

namespace Velto.EndToEnd.Tests.Realtime;

/// <summary>
/// The app's realtime session manager with the real client library against the house's realtime
/// server on loopback: login, restore from the saved token, the public room, lines both ways and
/// presence changes. The client's HTTP runs on the venue's wire; the socket answers in real time.
/// </summary>
public class RealtimeLoopbackTests
{
    /// <summary>One app instance at the venue: its own session store and realtime manager.</summary>
    private sealed class Player
    {
        public readonly HeadlessHost app;
        public readonly SessionManager session;
        public readonly RealtimeSessionManager manager;
        /// <summary>
        /// Chat lines in order of arrival, added under a lock on the list itself; the polling waits
        /// take the same lock.
        /// </summary>
        public readonly List<(string? sender, string text)> received = new();

        /// <summary>
        /// The session manager is built first and given a frame before the realtime manager is
        /// added, and that one gets a frame too before any login.
        /// </summary>
        public Player(HeadlessHost app)
        {
            this.app = app;
            session = app.host.Build(() => new GameObject(SessionManager.ObjectName).AddComponent<SessionManager>());
            app.RunFrames(1);
            manager = app.host.Build(() => new GameObject(RealtimeSessionManager.ObjectName).AddComponent<RealtimeSessionManager>());
            // The event belongs to the type, not to the manager instance, so the handler is
            // attached inside this app's Do. A message without a sender is kept with a null name.
            app.Do(() => RealtimeSessionManager.OnRealtimeChatReceived += (s, m) => { lock (received) received.Add((s?.DisplayName, m)); });
            app.RunFrames(1);
        }

        public IFileStore files => app.host.files!;

        public void LogIn(string name, string leagueId) => app.Do(() => manager.Login(name, "default/fox.png", leagueId, null));
    }

    /// <summary>A house of the realtime server and the event log (where the session manager writes), its clock at the wall clock's now.</summary>
    private static Task<LiveVenue> StartVenue(int bots = 0, int tokenSeconds = 3600) => LiveVenue.StartAsync(options =>
    {
        // Disables whatever is discovered except the two named services, so a service added to the
        // house later stays off here without a change.
        options.Disabled.AddRange(HouseHost.DiscoverServices().Select(s => s.Name).Where(n => n is not ("realtime" or "eventlog")));
        options.Set("realtime", "chatBots", bots.ToString());
        options.Set("realtime", "botTickMs", "50");
        options.Set("realtime", "tokenSeconds", tokenSeconds.ToString());
    }, DateTimeOffset.UtcNow);

    /// <summary>
    /// Differs on each call, so a test that logs the same account in twice must keep the value.
    /// </summary>
    private static string LeagueId() => "league-" + Guid.NewGuid().ToString("N")[..8];

    [Fact]
    public async Task Two_players_log_in_see_each_other_join_and_leave_and_get_each_others_lines_unchanged()
    {
        await using var v = await StartVenue();
        var ann = new Player(v.app);
        var bob = new Player(v.AddApp());

        ann.LogIn("Ann Lee", LeagueId());
        await v.RunUntil(() => ann.manager.loggedIn, what: "Ann logged in");
        // The token carries the name percent-encoded, with the space as %20, while the account's
        // display name keeps it plain.
        Assert.Equal("Ann%20Lee", Session.Restore(ann.app.Do(() => ann.session.sessionData.realtimeSessionKey)).Username);
        Assert.Equal("Ann Lee", ann.manager.account!.User.DisplayName);

        bob.LogIn("Bob", LeagueId());
        await v.RunUntil(() => bob.manager.loggedIn, what: "Bob logged in");
        // Ann was in the room first, so Bob's list must hold her as soon as he is logged in; Ann
        // has to wait for news of Bob.
        Assert.Contains(bob.manager.roomUsersData, u => u.DisplayName == "Ann Lee");
        await v.RunUntil(() => ann.manager.roomUsersData.Any(u => u.DisplayName == "Bob"), what: "Ann sees Bob join");

        // Text that breaks if it is escaped twice or not at all: quotes, literal backslashes (the
        // \n in the verbatim string is two characters), a real line break, characters outside
        // ASCII, and JSON that looks like a message of its own.
        var lines = new[] { "say \"hi\"", @"back\slash \\ \n", "two\nlines", "🎉 café ünïcode 😀", "{\"message\":\"not me\"}" };
        foreach (var line in lines)
        {
            // Each line is acknowledged before the next is sent, which keeps the order the
            // comparisons below rely on. The task is awaited only once RunUntil has seen it
            // complete, because the venue must keep running for the answer to come.
            var sent = ann.app.Do(() => ann.manager.SendChat(line));
            await v.RunUntil(() => sent.IsCompleted, what: "the line acknowledged");
            Assert.True(await sent);
        }
        await v.RunUntil(() => { lock (bob.received) return bob.received.Count >= lines.Length; }, what: "Bob got Ann's lines");
        // The sender's own lines come back to her through the same event.
        await v.RunUntil(() => { lock (ann.received) return ann.received.Count >= lines.Length; }, what: "Ann got her own lines");
        Assert.Equal(lines.Select(l => ("Ann Lee", l)), bob.received.Select(r => (r.sender!, r.text)));
        Assert.Equal(lines, ann.received.Select(r => r.text));

        var secrets = new[] { ann.app.Do(() => ann.session.sessionData.realtimeSessionKey), ann.manager.session!.AuthToken, "defaultkey", new VeltoSettings().Realtime.Salt, ann.manager.account!.CustomId };
        Assert.DoesNotContain(ann.app.lines, l => secrets.Any(l.Contains));

        // Taken before Bob's app is closed, as it is needed to recognise his absence afterwards.
        var bobsId = bob.manager.session!.UserId;
        v.Close(bob.app);
        // Presences and user records are separate lists, so the departure is awaited in both.
        await v.RunUntil(() => ann.manager.roomUsers.All(p => p.UserId != bobsId), what: "Ann sees Bob leave");
        await v.RunUntil(() => ann.manager.roomUsersData.All(u => u.Id != bobsId), what: "Bob's record is gone");
        Assert.Contains(ann.app.lines, l => l.Contains("Left the chat."));
    }

    [Fact]
    public async Task A_restart_reuses_the_saved_token_and_authenticates_anew_once_it_has_expired()
    {
        // With a lifetime of 120 seconds, the 121 seconds run further down carry the token just
        // past its end.
        await using var v = await StartVenue(tokenSeconds: 120);
        var leagueId = LeagueId();
        var first = new Player(v.app);
        first.LogIn("Cara", leagueId);
        await v.RunUntil(() => first.manager.loggedIn, what: "first run logged in");
        var saved = first.app.Do(() => first.session.sessionData.realtimeSessionKey);
        var userId = first.manager.session!.UserId;

        // The next run of the app finds the session file of the first.
        var copy = new MemoryFileStore();
        // Only the session file goes into the new store, so the second app can know the first
        // token from nowhere else.
        copy.WriteAtomic(SessionManager.FileName, first.files.Read(SessionManager.FileName)!);
        var second = new Player(v.AddApp(copy));
        second.LogIn("Cara", leagueId);
        await v.RunUntil(() => second.manager.loggedIn, what: "second run logged in");
        // An unchanged token shows that the login was restored; a new authentication would be
        // expected to replace it.
        Assert.Equal(saved, second.app.Do(() => second.session.sessionData.realtimeSessionKey));
        Assert.Equal(saved, second.manager.session!.AuthToken);
        Assert.Equal(userId, second.manager.session.UserId);

        // Two minutes later the token has lapsed on both clocks: the upkeep authenticates anew, same account.
        await v.RunFor(121);
        await v.RunUntil(() => second.app.Do(() => second.session.sessionData.realtimeSessionKey) != saved, what: "a new token");
        Assert.Equal(userId, Session.Restore(second.app.Do(() => second.session.sessionData.realtimeSessionKey)).UserId);
        await v.RunUntil(() => second.manager.socket is { IsConnected: true }, what: "the socket is up");

        // A socket that goes down is noticed by the upkeep and replaced; the room is joined again.
        var dropped = second.manager.socket!;
        await dropped.CloseAsync();
        // The new socket must differ from the dropped one, or the old one could satisfy the wait
        // before its loss is noticed. The channel is required too, since the next step sends a
        // line to the room.
        await v.RunUntil(() => second.manager.socket is { IsConnected: true } s && s != dropped && second.manager.channel is not null, what: "a new socket in the room");
        Assert.Contains(second.app.lines, l => l.Contains("SOCKED DISCONNECTED...RESTORING"));
        var sent = second.app.Do(() => second.manager.SendChat("back again"));
        await v.RunUntil(() => sent.IsCompleted, what: "the line acknowledged");
        Assert.True(await sent);
    }

    [Fact]
    public async Task The_house_bots_lines_reach_the_player()
    {
        // The bots chat every half minute or so of house time, which this test moves on quickly.
        await using var v = await StartVenue(bots: 2);
        var dan = new Player(v.app);
        dan.LogIn("Dan", LeagueId());
        await v.RunUntil(() => dan.manager.loggedIn, what: "Dan logged in");
        await v.RunUntil(() =>
        {
            // The condition itself moves the house clock, one second per check, so half a minute
            // of house time takes about thirty checks.
            v.houseClock.Advance(TimeSpan.FromSeconds(1));
            // Lines without a sender name and Dan's own do not count.
            lock (dan.received) return dan.received.Any(r => r.sender is { Length: > 0 } && r.sender != "Dan");
        }, what: "a bot's line with the bot's name");
    }

    [Fact]
    public async Task A_wrong_server_key_fails_the_login_without_logging_the_key()
    {
        await using var v = await StartVenue();
        var eve = new Player(v.app);
        // The Player has already built a manager, so the key is changed in this app's settings
        // first and a second manager is built after it. The login goes through that one directly,
        // because LogIn would use the earlier manager.
        using (eve.app.host.Enter()) VeltoSettings.Current.Realtime.ServerKey = "wrongkey99";
        var manager = eve.app.host.Build(() => new GameObject(RealtimeSessionManager.ObjectName).AddComponent<RealtimeSessionManager>());
        eve.app.RunFrames(1);
        eve.app.Do(() => manager.Login("Eve", "default/fox.png", LeagueId(), null));
        // Waiting for the logged error matters: loggedIn is also false before the attempt has
        // finished, so checking it sooner would prove nothing.
        await v.RunUntil(() => eve.app.lines.Any(l => l.Contains("ERROR LOGGING IN")), what: "the login failed");
        Assert.False(manager.loggedIn);
        Assert.DoesNotContain(eve.app.lines, l => l.Contains("wrongkey99"));
    }
}
