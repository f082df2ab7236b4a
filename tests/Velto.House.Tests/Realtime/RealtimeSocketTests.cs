/*
 * Covers chat over real sockets: lines, presence events, refusals and bots. Watch attaches an
 * Inbox to a socket's message and presence events, and the tests attach it before joining the room
 * so that no early event is lost. They then await matching events by message or user id, because
 * other events may arrive in between. Server state is reached directly only in the bot test, which
 * has to step the bots by hand.
 */
using System.Text.Json;
using Nakama;
using Velto.House.Realtime;

namespace Velto.House.Tests.Realtime;

public sealed class RealtimeSocketTests
{
    private const string Room = "Velto-Public";

    private static (Inbox<IApiChannelMessage> Lines, Inbox<IChannelPresenceEvent> Presence) Watch(ISocket socket)
    {
        var lines = new Inbox<IApiChannelMessage>();
        var presence = new Inbox<IChannelPresenceEvent>();
        socket.ReceivedChannelMessage += lines.Add;
        socket.ReceivedChannelPresence += presence.Add;
        return (lines, presence);
    }

    [Fact]
    public async Task Chat_line_with_awkward_characters_reaches_the_other_player_unchanged()
    {
        await using var house = await RealtimeHouse.StartAsync();
        var (ca, sa) = await house.Player("alice");
        var (cb, sb) = await house.Player("bob");
        var a = await house.Socket(ca, sa);
        var b = await house.Socket(cb, sb);
        var (bLines, _) = Watch(b);
        var (aLines, _) = Watch(a);
        var channel = await a.JoinChatAsync(Room, ChannelType.Room, false, false);
        await b.JoinChatAsync(Room, ChannelType.Room, false, false);
        Assert.Equal(Room, channel.RoomName);

        // Covers quotes, backslashes, a line break, a tab, an emoji outside the basic plane and an
        // accented letter, which are the places where double JSON encoding tends to go wrong.
        const string text = "He said \"hi\" \\o/ back\nnext line\ttab 😀 café";
        var content = JsonSerializer.Serialize(new { message = text });
        var ack = await a.WriteChatMessageAsync(channel, content);
        Assert.False(string.IsNullOrEmpty(ack.MessageId));

        var got = await bLines.WaitFor(m => m.MessageId == ack.MessageId);
        // The content must come back as the exact string sent, not merely as equivalent JSON, so
        // the server may not reformat or re-escape it.
        Assert.Equal(content, got.Content);
        Assert.Equal(text, JsonDocument.Parse(got.Content).RootElement.GetProperty("message").GetString());
        Assert.Equal(sa.UserId, got.SenderId);
        Assert.Equal("alice", got.Username);
        // The sender hears its own line too.
        await aLines.WaitFor(m => m.MessageId == ack.MessageId);
    }

    [Fact]
    public async Task Presence_joins_and_leaves_reach_the_room_and_the_join_reply_lists_earlier_members()
    {
        await using var house = await RealtimeHouse.StartAsync();
        var (cb, sb) = await house.Player("early");
        var b = await house.Socket(cb, sb);
        var (_, bPresence) = Watch(b);
        await b.JoinChatAsync(Room, ChannelType.Room, false, false);

        var (ca, sa) = await house.Player("late");
        var a = await house.Socket(ca, sa);
        var channel = await a.JoinChatAsync(Room, ChannelType.Room, false, false);
        // The join reply lists those who were there before. The newcomer is not among them and is
        // given separately as Self.
        Assert.Equal(sb.UserId, Assert.Single(channel.Presences).UserId);
        Assert.Equal(sa.UserId, channel.Self.UserId);

        var joined = await bPresence.WaitFor(p => p.Joins.Any(j => j.UserId == sa.UserId));
        Assert.Equal("late", joined.Joins.Single().Username);
        // Closing the socket without leaving the room first must still tell the others that the
        // member has left.
        await a.CloseAsync();
        await bPresence.WaitFor(p => p.Leaves.Any(l => l.UserId == sa.UserId));
    }

    [Fact]
    public async Task Socket_errors_reach_the_awaited_call()
    {
        await using var house = await RealtimeHouse.StartAsync();
        var (c, s) = await house.Player("errors");
        var socket = await house.Socket(c, s);
        var channel = await socket.JoinChatAsync(Room, ChannelType.Room, false, false);

        // Three refusals: content that is not a JSON object, a room this socket never joined, and
        // a room name of 65 characters. Each must fail the awaited call itself rather than leave
        // it waiting.
        await Assert.ThrowsAnyAsync<Exception>(() => socket.WriteChatMessageAsync(channel, "not an object"));
        await Assert.ThrowsAnyAsync<Exception>(() => socket.WriteChatMessageAsync("2...Not-Joined", "{\"message\":\"x\"}"));
        await Assert.ThrowsAnyAsync<Exception>(() => socket.JoinChatAsync(new string('r', 65), ChannelType.Room, false, false));
        // The socket stays usable after refusals.
        var ack = await socket.WriteChatMessageAsync(channel, "{\"message\":\"still here\"}");
        Assert.False(string.IsNullOrEmpty(ack.MessageId));
    }

    [Fact]
    public async Task Bots_come_in_chat_and_show_up_as_users()
    {
        await using var house = await RealtimeHouse.StartAsync(("chatBots", "2"), ("botSeed", "7"));
        var bots = house.Host.Context.Shared<ChatBots>(_ => throw new InvalidOperationException("bots did not start"));
        var (c, s) = await house.Player("watcher");
        var socket = await house.Socket(c, s);
        var (lines, presence) = Watch(socket);
        await socket.JoinChatAsync(Room, ChannelType.Room, false, false);

        // Sixty steps of ten seconds give the bots ten minutes of house time to come in and speak.
        // The house's own tick is an hour of real time, so nothing happens without these calls.
        for (var i = 0; i < 60; i++)
        {
            house.Clock.Advance(TimeSpan.FromSeconds(10));
            bots.Step();
        }
        // The watcher's own events are filtered out, so what is left comes from a bot, the only
        // other company in the room.
        var join = await presence.WaitFor(p => p.Joins.Any(j => j.UserId != s.UserId));
        var line = await lines.WaitFor(m => m.SenderId != s.UserId);
        Assert.Contains(JsonDocument.Parse(line.Content).RootElement.GetProperty("message").GetString(), ChatBots.Lines);

        // Bots must also be found by the ordinary user lookup, with a picture from the default
        // set, so a client can show them like any other player.
        var users = await c.GetUsersAsync(s, [join.Joins.First().UserId, line.SenderId]);
        Assert.All(users.Users, u => Assert.StartsWith("default/", u.AvatarUrl));
    }
}
