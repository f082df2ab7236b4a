using Microsoft.Extensions.Logging.Abstractions;
using Nakama;
using Velto.App.Core;
using Velto.App.Realtime;
using Velto.App.Settings;
using Velto.Engine;
using Velto.House.Hosting;

namespace Velto.EndToEnd.Tests.Realtime;

/// <summary>
/// The app's realtime session manager with the real client library against the house's realtime
/// server on loopback: login, restore from the saved token, the public room, lines both ways and
/// presence changes. The server answers in real time, so the apps run frames until it has.
/// </summary>
public class RealtimeLoopbackTests
{
    /// <summary>One app instance: its own session store and realtime manager.</summary>
    private sealed class Player : IDisposable
    {
        public readonly HeadlessHost app;
        public readonly MemoryFileStore files;
        public SessionManager session = null!;
        public RealtimeSessionManager manager = null!;
        public readonly List<(string? sender, string text)> received = new();

        public Player(HouseHost house, MemoryFileStore? files = null)
        {
            this.files = files ?? new MemoryFileStore();
            app = new HeadlessHost(s => { s.files = this.files; s.http = new FakeHttpTransport(s.clock, _ => "ok"); });
            // The library reads the wall clock for token lifetimes; the app's clock starts there too.
            app.clock.StartUtc = DateTime.UtcNow;
            var settings = new VeltoSettings();
            settings.ApplyHouse(house.Context.Addresses);
            settings.Install(app.host);
            session = app.host.Build(() => new GameObject(SessionManager.ObjectName).AddComponent<SessionManager>());
            app.RunFrames(1);
            manager = app.host.Build(() => new GameObject(RealtimeSessionManager.ObjectName).AddComponent<RealtimeSessionManager>());
            app.Do(() => RealtimeSessionManager.OnRealtimeChatReceived += (s, m) => { lock (received) received.Add((s?.DisplayName, m)); });
            app.RunFrames(1);
        }

        public void LogIn(string name, string leagueId) => app.Do(() => manager.Login(name, "default/fox.png", leagueId, null));

        public void Dispose() => app.Dispose();
    }

    private static async Task<HouseHost> StartHouse(int bots = 0, int tokenSeconds = 3600, IHouseClock? clock = null)
    {
        var options = new HouseOptions { AnyFreePort = true };
        options.Disabled.AddRange(HouseHost.DiscoverServices().Select(s => s.Name).Where(n => n != "realtime"));
        options.Set("realtime", "chatBots", bots.ToString());
        options.Set("realtime", "botTickMs", "50");
        options.Set("realtime", "tokenSeconds", tokenSeconds.ToString());
        return await HouseHost.StartAsync(options, NullLoggerFactory.Instance, clock);
    }

    /// <summary>Runs the players' frames until the condition holds, giving the server up to 20 seconds.</summary>
    private static async Task Until(Func<bool> condition, string what, params Player[] players)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (true)
        {
            foreach (var p in players) p.app.RunFrames(1);
            if (players[0].app.Do(condition)) return;
            if (DateTime.UtcNow > deadline)
                throw new TimeoutException($"'{what}' did not happen within 20 seconds; last lines:\n" + string.Join("\n", players[0].app.lines.TakeLast(12)));
            await Task.Delay(5);
        }
    }

    private static string LeagueId() => "league-" + Guid.NewGuid().ToString("N")[..8];

    [Fact]
    public async Task Two_players_log_in_see_each_other_join_and_leave_and_get_each_others_lines_unchanged()
    {
        await using var house = await StartHouse();
        using var ann = new Player(house);
        using var bob = new Player(house);

        ann.LogIn("Ann Lee", LeagueId());
        await Until(() => ann.manager.loggedIn, "Ann logged in", ann);
        Assert.Equal("Ann%20Lee", Session.Restore(ann.session.sessionData.realtimeSessionKey).Username);
        Assert.Equal("Ann Lee", ann.manager.account!.User.DisplayName);

        bob.LogIn("Bob", LeagueId());
        await Until(() => bob.manager.loggedIn, "Bob logged in", bob);
        Assert.Contains(bob.manager.roomUsersData, u => u.DisplayName == "Ann Lee");
        await Until(() => ann.manager.roomUsersData.Any(u => u.DisplayName == "Bob"), "Ann sees Bob join", ann, bob);

        var lines = new[] { "say \"hi\"", @"back\slash \\ \n", "two\nlines", "🎉 café ünïcode 😀", "{\"message\":\"not me\"}" };
        foreach (var line in lines)
        {
            var sent = ann.app.Do(() => ann.manager.SendChat(line));
            await Until(() => sent.IsCompleted, "the line acknowledged", ann, bob);
            Assert.True(await sent);
        }
        await Until(() => { lock (bob.received) return bob.received.Count >= lines.Length; }, "Bob got Ann's lines", bob, ann);
        await Until(() => { lock (ann.received) return ann.received.Count >= lines.Length; }, "Ann got her own lines", ann, bob);
        Assert.Equal(lines.Select(l => ("Ann Lee", l)), bob.received.Select(r => (r.sender!, r.text)));
        Assert.Equal(lines, ann.received.Select(r => r.text));

        var secrets = new[] { ann.session.sessionData.realtimeSessionKey, ann.manager.session!.AuthToken, "defaultkey", new VeltoSettings().Realtime.Salt, ann.manager.account!.CustomId };
        Assert.DoesNotContain(ann.app.lines, l => secrets.Any(l.Contains));

        var bobsId = bob.manager.session!.UserId;
        bob.Dispose();
        await Until(() => ann.manager.roomUsers.All(p => p.UserId != bobsId), "Ann sees Bob leave", ann);
        await Until(() => ann.manager.roomUsersData.All(u => u.Id != bobsId), "Bob's record is gone", ann);
        Assert.Contains(ann.app.lines, l => l.Contains("Left the chat."));
    }

    [Fact]
    public async Task A_restart_reuses_the_saved_token_and_authenticates_anew_once_it_has_expired()
    {
        // The house's clock moves with the app's, so both agree when the token has lapsed.
        var clock = new ManualHouseClock(DateTimeOffset.UtcNow);
        await using var house = await StartHouse(tokenSeconds: 120, clock: clock);
        var leagueId = LeagueId();
        using var first = new Player(house);
        first.LogIn("Cara", leagueId);
        await Until(() => first.manager.loggedIn, "first run logged in", first);
        var saved = first.session.sessionData.realtimeSessionKey;
        var userId = first.manager.session!.UserId;

        // The next run of the app finds the session file of the first.
        var copy = new MemoryFileStore();
        copy.WriteAtomic(SessionManager.FileName, first.files.Read(SessionManager.FileName)!);
        using var second = new Player(house, copy);
        second.LogIn("Cara", leagueId);
        await Until(() => second.manager.loggedIn, "second run logged in", second);
        Assert.Equal(saved, second.session.sessionData.realtimeSessionKey);
        Assert.Equal(saved, second.manager.session!.AuthToken);
        Assert.Equal(userId, second.manager.session.UserId);

        // Two minutes later the token has lapsed: the upkeep authenticates anew, same account.
        clock.Advance(TimeSpan.FromSeconds(121));
        second.app.RunFor(121);
        await Until(() => second.session.sessionData.realtimeSessionKey != saved, "a new token", second);
        Assert.Equal(userId, Session.Restore(second.session.sessionData.realtimeSessionKey).UserId);
        await Until(() => second.manager.socket is { IsConnected: true }, "the socket is up", second);

        // A socket that goes down is noticed by the upkeep and replaced; the room is joined again.
        var dropped = second.manager.socket!;
        await dropped.CloseAsync();
        await Until(() => second.manager.socket is { IsConnected: true } s && s != dropped && second.manager.channel is not null, "a new socket in the room", second);
        Assert.Contains(second.app.lines, l => l.Contains("SOCKED DISCONNECTED...RESTORING"));
        var sent = second.app.Do(() => second.manager.SendChat("back again"));
        await Until(() => sent.IsCompleted, "the line acknowledged", second);
        Assert.True(await sent);
    }

    [Fact]
    public async Task The_house_bots_lines_reach_the_player()
    {
        // The bots chat every half minute or so of house time, which this test moves on quickly.
        var clock = new ManualHouseClock(DateTimeOffset.UtcNow);
        await using var house = await StartHouse(bots: 2, clock: clock);
        using var dan = new Player(house);
        dan.LogIn("Dan", LeagueId());
        await Until(() => dan.manager.loggedIn, "Dan logged in", dan);
        await Until(() =>
        {
            clock.Advance(TimeSpan.FromSeconds(1));
            lock (dan.received) return dan.received.Any(r => r.sender is { Length: > 0 } && r.sender != "Dan");
        }, "a bot's line with the bot's name", dan);
    }

    [Fact]
    public async Task A_wrong_server_key_fails_the_login_without_logging_the_key()
    {
        await using var house = await StartHouse();
        using var eve = new Player(house);
        using (eve.app.host.Enter()) VeltoSettings.current.Realtime.ServerKey = "wrongkey99";
        var manager = eve.app.host.Build(() => new GameObject(RealtimeSessionManager.ObjectName).AddComponent<RealtimeSessionManager>());
        eve.app.RunFrames(1);
        eve.app.Do(() => manager.Login("Eve", "default/fox.png", LeagueId(), null));
        await Until(() => eve.app.lines.Any(l => l.Contains("ERROR LOGGING IN")), "the login failed", eve);
        Assert.False(manager.loggedIn);
        Assert.DoesNotContain(eve.app.lines, l => l.Contains("wrongkey99"));
    }
}
