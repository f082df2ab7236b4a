/*
 * Checks how the chat bots behave over a long time and how they look. The first test puts a
 * Listener straight into the public room of the running server, moves the house clock and calls
 * Step by hand, then measures the gaps between equal lines. The second needs no house: it compares
 * the picture kinds of the bots with those of the demo accounts.
 */
using System.Collections.Concurrent;
using System.Text.Json;
using Velto.House.Avatars;
using Velto.House.League;
using Velto.House.Realtime;

namespace Velto.House.Tests.Realtime;

public sealed class ChatBotsTests
{
    /// <summary>Sits in the room and keeps every line said there, with the time it was said.</summary>
    private sealed class Listener : IRoomMember
    {
        public UserPresence Presence { get; } = new("listener", Guid.NewGuid().ToString(), "listener");
        public readonly ConcurrentQueue<(DateTimeOffset At, string Text)> Lines = new();

        /// <summary>
        /// Envelopes of other kinds, such as presence events, are skipped. The content field is a
        /// string that itself holds JSON, so it is parsed a second time to reach the message.
        /// </summary>
        public void Push(byte[] envelope)
        {
            using var doc = JsonDocument.Parse(envelope);
            if (!doc.RootElement.TryGetProperty("channel_message", out var m)) return;
            var text = JsonDocument.Parse(m.GetProperty("content").GetString()!).RootElement.GetProperty("message").GetString()!;
            Lines.Enqueue((DateTimeOffset.Parse(m.GetProperty("create_time").GetString()!, System.Globalization.CultureInfo.InvariantCulture), text));
        }
    }

    [Fact]
    public async Task Over_a_long_evening_no_line_comes_back_within_ten_minutes()
    {
        await using var house = await RealtimeHouse.StartAsync(("chatBots", "8"), ("botSeed", "3"));
        // The factory runs only if nothing is shared under this type yet, so throwing from it
        // turns a missing service into a clear failure.
        var bots = house.Host.Context.Shared<ChatBots>(_ => throw new InvalidOperationException("bots did not start"));
        var server = house.Host.Context.Shared<RealtimeServer>(_ => throw new InvalidOperationException("no realtime server"));
        var listener = new Listener();
        server.JoinRoom(RealtimeServer.PublicRoom, listener);

        // Three hours in steps of five seconds, and one long jump of the clock (a machine that slept).
        for (var i = 0; i < 3 * 720; i++)
        {
            // 2160 steps of 5 seconds make three hours. Step 1000 moves 1800 seconds instead, to
            // show that a jump does not release a burst of repeated lines.
            house.Clock.Advance(TimeSpan.FromSeconds(i == 1000 ? 1800 : 5));
            bots.Step();
        }

        var said = listener.Lines.ToArray();
        // Without a lower bound the gap check would pass on a silent room.
        Assert.True(said.Length > 200, $"the bots said only {said.Length} lines");
        foreach (var group in said.GroupBy(l => l.Text))
        {
            // Once sorted, checking neighbours is enough, because any wider pair is at least as
            // far apart.
            var times = group.Select(l => l.At).Order().ToArray();
            for (var k = 1; k < times.Length; k++)
                Assert.True(times[k] - times[k - 1] >= ChatBots.RepeatAfter, $"\"{group.Key}\" was said at {times[k - 1]:T} and again at {times[k]:T}");
        }
    }

    [Fact]
    public void No_bot_looks_like_a_demo_account()
    {
        var demoKinds = LeagueService.DemoAccounts
            // An account without a picture of its own shows the site's stock face.
            .Select(a => a.Avatar.Length == 0 ? AvatarPainter.Kind.Face : AvatarPainter.KindOf(Path.GetFileNameWithoutExtension(a.Avatar)))
            .ToHashSet();
        // A known kind must be present, so the empty intersection below cannot come from an empty
        // or wrongly mapped set.
        Assert.Contains(AvatarPainter.Kind.Fox, demoKinds);
        var botKinds = ChatBots.Regulars.Select(r => AvatarPainter.KindOf(Path.GetFileNameWithoutExtension(r.Avatar))).ToArray();
        Assert.Empty(botKinds.Intersect(demoKinds));
        // The bots must also differ from one another, not only from the demo accounts.
        Assert.Equal(botKinds.Length, botKinds.Distinct().Count());
    }
}
