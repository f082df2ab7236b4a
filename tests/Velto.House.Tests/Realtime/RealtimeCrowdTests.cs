/*
 * Tests a busy room over real sockets. The first test has two members talk at the same time and
 * compares the order in which three members hear the lines. The second adds a raw WebSocket that
 * never reads, floods the room until the server drops that socket, and checks that the talker and
 * the listener lose nothing. Messages arrive on the client's own threads, so the lists are filled
 * under a lock, and Until polls for the expected state.
 */
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Text.Json;
using Microsoft.Extensions.Logging;
using Nakama;
using Velto.House.Realtime;
using Velto.House.Tests.TestSupport;

namespace Velto.House.Tests.Realtime;

/// <summary>A room with many voices: one order for everyone, and a socket that stops reading costs only itself.</summary>
public sealed class RealtimeCrowdTests
{
    private const string Room = "Velto-Public";

    [Fact]
    public async Task Lines_said_at_once_by_two_members_reach_everyone_in_one_order_that_keeps_each_senders_order()
    {
        await using var house = await RealtimeHouse.StartAsync();
        var sockets = new List<ISocket>();
        var heard = new List<List<string>>();
        foreach (var name in new[] { "ann", "ben", "cat" })
        {
            var (c, s) = await house.Player(name);
            var socket = await house.Socket(c, s);
            var lines = new List<string>();
            socket.ReceivedChannelMessage += m => { lock (lines) lines.Add(JsonDocument.Parse(m.Content).RootElement.GetProperty("message").GetString()!); };
            await socket.JoinChatAsync(Room, ChannelType.Room, false, false);
            sockets.Add(socket);
            heard.Add(lines);
        }
        // The write call takes a channel id, which for a room is "2..." followed by its name.
        var channel = "2..." + Room;
        const int each = 100;
        // The first two sockets talk and the third only listens. Each talker awaits its ack before
        // the next line, which fixes its own order, while the two talkers may interleave freely.
        await Task.WhenAll(sockets.Take(2).Select((socket, who) => Task.Run(async () =>
        {
            for (var i = 0; i < each; i++) await socket.WriteChatMessageAsync(channel, JsonSerializer.Serialize(new { message = $"{who}:{i}" }));
        })));

        await Until(() => heard.All(h => { lock (h) return h.Count == 2 * each; }));
        // The full 200 lines are in and nobody is sending any more. The first member's order is
        // the yardstick for the others, whatever the interleaving was.
        var first = heard[0].ToArray();
        Assert.All(heard, h => Assert.Equal(first, h.ToArray()));
        // Picking out one sender's lines by prefix must give 0 to 99 without a gap, a repeat or a
        // swap.
        for (var who = 0; who < 2; who++)
            Assert.Equal(Enumerable.Range(0, each).Select(i => $"{who}:{i}"), first.Where(l => l.StartsWith($"{who}:", StringComparison.Ordinal)));
    }

    [Fact]
    public async Task A_socket_that_stops_reading_is_closed_and_logged_while_the_room_carries_on()
    {
        using var log = new LogCapture();
        await using var house = await RealtimeHouse.StartLogged(log.Factory);
        var server = house.Host.Context.Shared<RealtimeServer>(_ => throw new InvalidOperationException("no realtime server"));
        var (cs, ss) = await house.Player("talker");
        var talker = await house.Socket(cs, ss);
        var (cl, sl) = await house.Player("listener");
        var listener = await house.Socket(cl, sl);
        var heard = new List<int>();
        listener.ReceivedChannelMessage += m => { lock (heard) heard.Add(JsonDocument.Parse(m.Content).RootElement.GetProperty("n").GetInt32()); };
        var channel = await talker.JoinChatAsync(Room, ChannelType.Room, false, false);
        await listener.JoinChatAsync(Room, ChannelType.Room, false, false);

        var (_, sstuck) = await house.Player("stuck");
        using var stuck = await NeverReading(house.Address, sstuck.AuthToken);
        // The join is sent as a raw envelope because this socket has no Nakama client behind it.
        await stuck.SendAsync("""{"cid":"1","channel_join":{"target":"Velto-Public","type":1}}"""u8.ToArray(), WebSocketMessageType.Text, true, CancellationToken.None);
        // The stuck socket never reads its join reply, so the server's own member count is the way
        // to know that the join has taken effect.
        await Until(() => server.FindRoom(Room)?.MemberCount == 3);

        // Big lines, so the socket's buffers fill quickly and the rest waits in the house's queue.
        var filler = new string('x', 12_000);
        var said = 0;
        // Three connections are open at first. The loop ends when the server drops one, and the
        // bound inside makes a server that never does so fail the test instead of hanging it.
        while (server.Connections.Count == 3)
        {
            Assert.True(said < 20 * RealtimeConnection.MaxQueued, "the stuck socket was never closed");
            // A room held up by the stuck socket would leave the talker without its ack.
            await talker.WriteChatMessageAsync(channel, JsonSerializer.Serialize(new { n = said, filler })).WaitAsync(TimeSpan.FromSeconds(10));
            said++;
        }
        // More lines than the queue can hold must have been sent, or the socket was closed before
        // it had really fallen behind.
        Assert.True(said > RealtimeConnection.MaxQueued);
        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("does not keep up", StringComparison.Ordinal));
        Assert.Equal(2, server.FindRoom(Room)!.MemberCount);

        // The room carries on: the listener has every line, in order, and the next one too.
        await talker.WriteChatMessageAsync(channel, JsonSerializer.Serialize(new { n = said, filler }));
        await Until(() => { lock (heard) return heard.Count == said + 1; });
        Assert.Equal(Enumerable.Range(0, said + 1), heard);
    }

    /// <summary>A socket of the realtime server that never reads what it is sent, on a small receive buffer.</summary>
    private static async Task<ClientWebSocket> NeverReading(Uri address, string token)
    {
        // The connect callback gives access to the TCP socket, so that its receive buffer can be
        // set before connecting. A small buffer makes the server's sends back up sooner.
        var handler = new SocketsHttpHandler
        {
            ConnectCallback = async (context, cancel) =>
            {
                var socket = new System.Net.Sockets.Socket(SocketType.Stream, ProtocolType.Tcp) { ReceiveBufferSize = 4096, NoDelay = true };
                await socket.ConnectAsync(context.DnsEndPoint, cancel);
                return new NetworkStream(socket, ownsSocket: true);
            },
        };
        var ws = new ClientWebSocket();
        // Zero turns off the client's keep-alive frames, so this side sends nothing more after the
        // join.
        ws.Options.KeepAliveInterval = TimeSpan.Zero;
        await ws.ConnectAsync(new Uri($"ws://{address.Host}:{address.Port}/ws?token={Uri.EscapeDataString(token)}"), new HttpMessageInvoker(handler), CancellationToken.None);
        return ws;
    }

    private static async Task Until(Func<bool> done)
    {
        // Polls up to 1000 times, 10 ms apart, which is about ten seconds. The condition is
        // evaluated once more afterwards and decides the result.
        for (var i = 0; i < 1000 && !done(); i++) await Task.Delay(10);
        Assert.True(done());
    }
}
