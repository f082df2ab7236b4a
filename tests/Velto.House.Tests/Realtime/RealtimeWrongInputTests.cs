/*
 * Drives a running house's realtime endpoint with input a well-behaved client would not send, and
 * checks that it is refused with the right error while valid use goes on working. RawSocket writes
 * JSON envelopes by hand, because the Nakama client would only send correctly typed ones; the room
 * test uses the Nakama client itself. Each test starts its own house and logs a player in first,
 * since the sockets and the hand-made tokens are built from that session.
 */
using System.Net;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;
using Nakama;
using Velto.House.Realtime;

namespace Velto.House.Tests.Realtime;

public sealed class RealtimeWrongInputTests
{
    /// <summary>
    /// The name the server must report back after a join. The envelopes spell it out as literal
    /// text, so a change here has to be made in them too.
    /// </summary>
    private const string Room = "Velto-Public";

    /// <summary>A bare socket that sends envelopes as written, without the client library's typing.</summary>
    private sealed class RawSocket : IAsyncDisposable
    {
        private readonly ClientWebSocket _socket = new();

        /// <summary>
        /// Returns only once the upgrade has succeeded. A refused handshake comes out as a
        /// WebSocketException, which the expiry test relies on.
        /// </summary>
        public static async Task<RawSocket> ConnectAsync(RealtimeHouse house, string token)
        {
            var raw = new RawSocket();
            await raw._socket.ConnectAsync(new Uri($"ws://{house.Address.Host}:{house.Address.Port}/ws?lang=en&status=False&token={token}"), Timeout());
            return raw;
        }

        public WebSocketState State => _socket.State;

        /// <summary>Sends one envelope and waits for the reply with its cid (pushed messages are skipped).</summary>
        public async Task<JsonElement> AskAsync(string envelope, string cid)
        {
            await _socket.SendAsync(Encoding.UTF8.GetBytes(envelope), WebSocketMessageType.Text, true, Timeout());
            var buffer = new byte[64 * 1024];
            while (true)
            {
                // One receive is parsed as one whole message, so a reply has to fit the 64 KiB
                // buffer. Each turn gets a fresh ten-second limit, so skipped pushes lengthen the
                // total wait.
                var r = await _socket.ReceiveAsync(buffer, Timeout());
                // A close frame carries no JSON; checking it first makes the test fail with the
                // real cause and not with a parse error.
                Assert.NotEqual(WebSocketMessageType.Close, r.MessageType);
                using var doc = JsonDocument.Parse(buffer.AsMemory(0, r.Count));
                // The clone outlives doc, which is disposed on return and would take its elements
                // with it.
                if (doc.RootElement.TryGetProperty("cid", out var c) && c.GetString() == cid) return doc.RootElement.Clone();
            }
        }

        private static CancellationToken Timeout() => new CancellationTokenSource(TimeSpan.FromSeconds(10)).Token;

        public async ValueTask DisposeAsync()
        {
            // Without an open connection the closing handshake could throw and hide the failure
            // that ended the test.
            if (_socket.State == WebSocketState.Open)
                await _socket.CloseAsync(WebSocketCloseStatus.NormalClosure, "", CancellationToken.None);
            _socket.Dispose();
        }
    }

    /// <summary>
    /// The expected code depends on what is wrong: 3 for a known message with a field or body of
    /// the wrong JSON type (1.5 counts, being a number but no integer), 1 for an unknown message
    /// name, 2 for an envelope with nothing but its cid. All cases share one socket, so an error
    /// that closed it would fail the next case.
    /// </summary>
    [Fact]
    public async Task Wrong_typed_fields_are_answered_with_an_error_and_the_socket_stays_open()
    {
        await using var house = await RealtimeHouse.StartAsync();
        var (_, session) = await house.Player("typist");
        await using var socket = await RawSocket.ConnectAsync(house, session.AuthToken);

        (string Envelope, int Code)[] cases =
        [
            ("""{"cid":"1","channel_join":{"target":"Velto-Public","type":"1"}}""", 3),
            ("""{"cid":"2","channel_join":{"target":"Velto-Public","type":1.5}}""", 3),
            ("""{"cid":"3","channel_join":{"target":"Velto-Public","type":null}}""", 3),
            ("""{"cid":"4","channel_join":{"target":7,"type":1}}""", 3),
            ("""{"cid":"5","channel_join":"Velto-Public"}""", 3),
            ("""{"cid":"6","channel_leave":{"channel_id":true}}""", 3),
            ("""{"cid":"7","channel_message_send":{"channel_id":["2...Velto-Public"],"content":{"message":"hi"}}}""", 3),
            ("""{"cid":"8","no_such_message":{}}""", 1),
            ("""{"cid":"9"}""", 2),
        ];
        foreach (var (envelope, code) in cases)
        {
            var cid = JsonDocument.Parse(envelope).RootElement.GetProperty("cid").GetString()!;
            var reply = await socket.AskAsync(envelope, cid);
            Assert.True(reply.TryGetProperty("error", out var error), $"{envelope} got {reply}");
            Assert.Equal(code, error.GetProperty("code").GetInt32());
            Assert.False(string.IsNullOrEmpty(error.GetProperty("message").GetString()));
        }

        // The same socket still joins and talks.
        var joined = await socket.AskAsync("""{"cid":"10","channel_join":{"target":"Velto-Public","type":1}}""", "10");
        Assert.Equal(Room, joined.GetProperty("channel").GetProperty("room_name").GetString());
        // Here content is a string that itself holds JSON, and it is acknowledged; case 7 put a
        // plain object in its place.
        var ack = await socket.AskAsync("""{"cid":"11","channel_message_send":{"channel_id":"2...Velto-Public","content":"{\"message\":\"hi\"}"}}""", "11");
        Assert.True(ack.TryGetProperty("channel_message_ack", out _));
        Assert.Equal(WebSocketState.Open, socket.State);
    }

    /// <summary>
    /// Each value is pasted into the payload as raw JSON, so the first case yields
    /// "exp":"2147000000", a string of digits and not a number. Both the HTTP API and the socket
    /// upgrade must answer 401.
    /// </summary>
    [Theory]
    [InlineData("\"2147000000\"")]
    [InlineData("{\"t\":1}")]
    [InlineData("true")]
    public async Task A_signed_token_with_a_non_numeric_expiry_is_refused_as_invalid(string exp)
    {
        await using var house = await RealtimeHouse.StartAsync();
        var (client, session) = await house.Player("forger");
        var token = RealtimeHouse.SignedToken($$"""{"tid":"t","uid":"{{session.UserId}}","usn":"forger","exp":{{exp}},"iat":1}""");

        using var http = new HttpClient { BaseAddress = house.Address };
        http.DefaultRequestHeaders.Authorization = new("Bearer", token);
        var account = await http.GetAsync("/v2/account");
        Assert.Equal(HttpStatusCode.Unauthorized, account.StatusCode);
        Assert.Equal(16, JsonDocument.Parse(await account.Content.ReadAsStringAsync()).RootElement.GetProperty("code").GetInt32());

        var upgrade = await Assert.ThrowsAsync<WebSocketException>(() => RawSocket.ConnectAsync(house, token));
        Assert.Contains("401", upgrade.Message);
        // A good token of the same account still works.
        Assert.Equal(session.UserId, (await client.GetAccountAsync(session)).User.Id);
    }

    [Fact]
    public async Task Empty_rooms_are_let_go_and_one_socket_holds_a_bounded_number_of_rooms()
    {
        await using var house = await RealtimeHouse.StartAsync();
        // The factory throws, so the test stops here if no shared server exists, and never counts
        // rooms on a newly made one.
        var server = house.Host.Context.Shared<RealtimeServer>(_ => throw new InvalidOperationException("no realtime server"));
        var (client, session) = await house.Player("roamer");
        var socket = await house.Socket(client, session);

        for (var i = 0; i < 200; i++)
        {
            var channel = await socket.JoinChatAsync($"room-{i}", ChannelType.Room, false, false);
            await socket.LeaveChatAsync(channel);
        }
        Assert.Equal(0, server.RoomCount);

        var held = new List<IChannel>();
        for (var i = 0; i < RealtimeConnection.MaxRooms; i++) held.Add(await socket.JoinChatAsync($"held-{i}", ChannelType.Room, false, false));
        // The connection now holds exactly MaxRooms rooms, so this join is the first one over the
        // limit.
        await Assert.ThrowsAsync<WebSocketException>(() => socket.JoinChatAsync("one-too-many", ChannelType.Room, false, false));
        // Joining a room it is already in is no new room; leaving one makes space.
        await socket.JoinChatAsync("held-0", ChannelType.Room, false, false);
        await socket.LeaveChatAsync(held[0]);
        await socket.JoinChatAsync("one-too-many", ChannelType.Room, false, false);
        // One room was left and one joined, and the repeated join of held-0 added nothing, so the
        // count is back at the limit.
        Assert.Equal(RealtimeConnection.MaxRooms, server.RoomCount);

        await socket.CloseAsync();
        await WaitUntil(() => server.RoomCount == 0);
    }

    /// <summary>
    /// Polls up to 500 times with 10 ms pauses, about five seconds, then checks once more so that a
    /// timeout fails the test.
    /// </summary>
    private static async Task WaitUntil(Func<bool> condition)
    {
        // The house closes the socket's rooms on its own thread once the close arrives.
        for (var i = 0; i < 500 && !condition(); i++) await Task.Delay(10);
        Assert.True(condition());
    }
}
