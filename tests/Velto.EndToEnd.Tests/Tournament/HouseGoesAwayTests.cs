using System.Globalization;
using Velto.App.Account;
using Velto.App.Lobby;
using Velto.App.Realtime;
using Velto.App.Scenes;
using Velto.EndToEnd.Tests.Support;
using Velto.Engine;
using VeltoTV;

namespace Velto.EndToEnd.Tests.Tournament;

/// <summary>
/// The house killed in the middle of a tournament, of a round and of the chat, and started again on
/// its data folder: the apps show that they are reconnecting, are back within 15 seconds of the
/// house, and find their registration, points, round and chat session as they left them.
/// </summary>
public class HouseGoesAwayTests
{
    /// <summary>Longest wait from the house being back to an app being back.</summary>
    private const double ReconnectGoalSeconds = 15;

    [Fact]
    public async Task A_house_killed_mid_round_and_started_again_finds_the_apps_back_within_15_seconds_with_nothing_lost()
    {
        using var data = new ScratchFolder("velto-house-away-");
        // The realtime client library reads the wall clock for token lifetimes, so the venue starts there.
        await using var v = await LiveVenue.StartAsync(o =>
        {
            o.DataFolder = data.path;
            o.Set("realtime", "chatBots", "0");
            o.Set("tournament", "bots", "2");
            o.Set("tournament", "enroll_minutes", "1");
            // A round long enough to kill the house while it waits for its draw.
            o.Set("tournament", "round_ms", "5000");
        }, DateTimeOffset.UtcNow, portsKept: true);

        // The lobby, logged in, with the public chat room joined.
        await v.LogInAsync(v.app);
        var list = v.app.Do(() => v.app.host.FindObjectOfType<VeltoPromoTournamentListController>()!);
        var banner = v.app.Do(() => v.app.host.FindObjectOfType<ReconnectingBanner>()!);
        var chat = v.app.Do(() => GameObject.Find(RealtimeSessionManager.ObjectName)!.GetComponent<RealtimeSessionManager>()!);
        await v.RunUntil(() => chat.loggedIn && chat.channel is not null && list.refreshCount > 0, 60, "chat joined and the tournaments listed");
        var chatToken = v.app.Do(() => chat.session!.AuthToken);

        // A second device registers and plays; its round is queued when the house goes away.
        var player = v.AddApp();
        var (comms, _) = await HouseDevice.Connect(v, player, "away-01", "Keeper");
        var open = player.Do(() => comms.tournamentsList!.tournament_info!.First(t => t.status == "ENROLLING"));
        var id = open.id_tournament.ToString(CultureInfo.InvariantCulture);
        await HouseDevice.Register(v, player, comms, id, "Keeper", "keeper@velto.test");
        v.houseClock.Advance(TimeSpan.FromMinutes(1));
        player.Do(comms.RoundPlay);
        await v.RunUntil(() => player.Do(() => comms.play_request_id.Length > 0), 10, "the round queued");
        var inFlight = player.Do(() => comms.play_request_id);

        // Each try of the realtime socket, on the virtual clock.
        var tries = new List<double>();
        v.app.Do(() => RealtimeSessionManager.socketFactory = client =>
        {
            tries.Add(v.app.clock.seconds);
            return Nakama.Socket.From(client);
        });

        await v.KillHouseAsync();
        await v.RunUntil(() => banner.banner.activeSelf, 30, "the lobby showing that it is reconnecting");
        Assert.Equal(ReconnectingBanner.Text, v.app.Do(() => banner.banner.transform.Find("Text")!.gameObject.GetComponent<Label>()!.text));
        // Away long enough for the restores to have backed off to their longest pause.
        await v.RunFor(33);
        Assert.True(v.app.Do(() => banner.banner.activeSelf && chat.reconnecting));

        await v.RestartHouseAsync();
        var back = v.app.clock.seconds;
        var listed = list.refreshCount;
        var updates = v.Replies(player, "request_update").Count;
        await v.RunUntil(() => list.refreshCount > listed, ReconnectGoalSeconds, "the tournament list within 15 s of the house");
        // The socket itself connects in real time, which a loaded machine can stretch over many frames.
        await v.RunUntil(() => !chat.reconnecting && !banner.banner.activeSelf, 60, "the chat room joined again");
        // No try comes more than 15 s after the one before (with pauses doubling to 30 s they
        // did), so a house back at any moment is found within 15 s.
        Assert.All(tries.Zip(tries.Skip(1), (a, b) => b - a), gap => Assert.InRange(gap, 0, ReconnectGoalSeconds));
        Assert.InRange(tries.First(t => t >= back) - back, 0, ReconnectGoalSeconds);

        // The chat session is the one from before the kill: no new login, the room joined, a line goes out.
        Assert.Equal(chatToken, v.app.Do(() => chat.session!.AuthToken));
        var sent = v.app.Do(() => chat.SendChat("still here"));
        await v.RunUntil(() => sent.IsCompleted, 10, "the chat line sent");
        Assert.True(await sent);

        // The round queued before the kill is drawn by the house that came back, and counted once.
        player.Do(comms.RoundStatus);
        await v.RunUntil(() => player.Do(() => comms.cards is { Length: > 0 }), 10, "the round in flight answered");
        var won = player.Do(() => comms.cards![0].total_win);
        Assert.Equal(won, player.Do(() => comms.points));
        Assert.Equal(inFlight, player.Do(() => comms.play_request_id));
        await v.RunUntil(() => v.Replies(player, "request_update").Count > updates, ReconnectGoalSeconds, "the player's entry after the return");
        var entry = player.Do(() => comms.tournamentData!);
        Assert.Equal(("PLAYING", "Keeper", 1, won), (entry.status, entry.user_id, entry.games_played, entry.points));

        // The account and the device session outlive the kill; nothing went wrong on either side.
        Assert.Empty(v.app.host.log.errors);
        Assert.Empty(player.host.log.errors);
        Assert.DoesNotContain(v.houseLines, l => l.Contains("fail", StringComparison.OrdinalIgnoreCase) && l.Contains("rror", StringComparison.Ordinal));
    }
}
