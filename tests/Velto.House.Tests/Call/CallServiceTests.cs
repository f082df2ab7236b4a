/*
 * Checks the video call service from both ends: the player's app, which asks the promo pages for
 * its channel and then joins over a web socket, and the host, who uses pages behind an operator
 * login. Each test starts a house with just the promo and call services. A player becomes known by
 * asking promo for a video config, gets a channel once the host sets them live, and joins with
 * that channel name. The helpers below wrap these steps, and the socket tests run under one time
 * limit so that a missing message cannot hang them.
 */
using System.Buffers.Binary;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;
using Velto.House.Call;
using Velto.House.Tests.TestSupport;

namespace Velto.House.Tests.Call;

public class CallServiceTests
{
    private const string Email = "liz@velto.tv";
    private const string Config = "/promo/videoconfig/public/";

    /// <summary>
    /// Does not check the HTTP status: these pages report their outcome in the "status" field of
    /// the body, which the callers compare. Clone frees the element from its document.
    /// </summary>
    private static async Task<JsonElement> Post(HttpClient promo, string page, object body)
    {
        var reply = await promo.PostAsJsonAsync(Config + page, body);
        return JsonDocument.Parse(await reply.Content.ReadAsStringAsync()).RootElement.Clone();
    }

    /// <summary>A client of its own (the house's shared one must stay without a login).</summary>
    private static HttpClient Operator(TestHouse house, string key = CallService.DefaultOperatorKey)
    {
        var client = new HttpClient { BaseAddress = house.AddressOf("call") };
        client.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Basic", Convert.ToBase64String(Encoding.UTF8.GetBytes($"{CallService.OperatorLogin}:{key}")));
        client.DefaultRequestHeaders.Add(CallService.ChangeHeader, "1");
        return client;
    }

    /// <summary>
    /// The player must already be known to the house, otherwise the answer is 404.
    /// </summary>
    private static Task<HttpResponseMessage> SetLive(HttpClient host, string email, bool live) =>
        host.PostAsJsonAsync("/host/live", new { email, live });

    /// <summary>
    /// Returns the next text message. Binary messages, which carry picture and sound, are skipped,
    /// and a close gives "closed" so that callers can compare strings in both cases. A text message
    /// is expected to fit in the buffer.
    /// </summary>
    private static async Task<string> Text(ClientWebSocket socket, CancellationToken cancel)
    {
        var buffer = new byte[64 * 1024];
        while (true)
        {
            var r = await socket.ReceiveAsync(buffer, cancel);
            if (r.MessageType == WebSocketMessageType.Text) return Encoding.UTF8.GetString(buffer, 0, r.Count);
            if (r.MessageType == WebSocketMessageType.Close) return "closed";
        }
    }

    /// <summary>
    /// Sends the object as one complete JSON text message.
    /// </summary>
    private static Task Send(ClientWebSocket socket, object op, CancellationToken cancel) =>
        socket.SendAsync(JsonSerializer.SerializeToUtf8Bytes(op), WebSocketMessageType.Text, true, cancel);

    /// <summary>
    /// The caller owns the socket and disposes it. Connecting does not join a call; that takes a
    /// "join" message.
    /// </summary>
    private static async Task<ClientWebSocket> Connect(TestHouse house, CancellationToken cancel)
    {
        var socket = new ClientWebSocket();
        var at = house.AddressOf("call");
        await socket.ConnectAsync(new Uri($"ws://{at.Host}:{at.Port}/call/ws"), cancel);
        return socket;
    }

    [Fact]
    public async Task A_player_has_a_channel_only_while_the_host_has_them_live_and_sees_only_their_own_entry()
    {
        await using var house = await TestHouse.StartAsync(o => o.OnlyServices("promo", "call"));
        var promo = house.Client("promo");

        // Capitals and a trailing blank are still taken as an address: the status is "not live",
        // whereas an empty address further down gives "no player".
        var before = await Post(promo, "get_video_config.php", new { email = "Liz@Velto.tv " });
        Assert.Equal("not live", before.GetProperty("status").GetString());
        Assert.Equal("", before.GetProperty("answer").GetString());
        Assert.Equal("ok", (await Post(promo, "add_player_config.php", new { username = "LuckyLiz", email = Email, points = 40, call_id = "77", device_id = "dev-1", is_live = 1 })).GetProperty("status").GetString());
        // Makes a second player known, so that the single entry found below proves the list is
        // narrowed to the one who asks.
        await Post(promo, "get_video_config.php", new { email = "ray@velto.tv" });

        // Saying is_live does not make a player live: only the host does.
        var own = await Post(promo, "get_player_configs.php", new { email = Email });
        Assert.Equal(0, own.GetProperty("answer")[0].GetProperty("is_live").GetInt32());

        Assert.Equal(HttpStatusCode.OK, (await SetLive(Operator(house), Email, true)).StatusCode);
        var config = await Post(promo, "get_video_config.php", new { email = Email });
        Assert.Equal("ok", config.GetProperty("status").GetString());
        Assert.StartsWith("venue-", config.GetProperty("answer").GetString());
        var list = (await Post(promo, "get_player_configs.php", new { email = Email })).GetProperty("answer");
        var entry = Assert.Single(list.EnumerateArray());
        // Compared as one tuple, so a failure shows the whole entry. The call id stays a string
        // while the points are a number, and is_live is now 1 through the host's doing.
        Assert.Equal(("LuckyLiz", Email, 40, "77", "dev-1", 1), (entry.GetProperty("username").GetString(), entry.GetProperty("email").GetString(), entry.GetProperty("points").GetInt32(),
            entry.GetProperty("call_id").GetString(), entry.GetProperty("device_id").GetString(), entry.GetProperty("is_live").GetInt32()));

        Assert.Equal("no player", (await Post(promo, "get_video_config.php", new { email = "" })).GetProperty("status").GetString());
        // A body that is not JSON is an HTTP error, unlike the empty address above, which gets a
        // normal answer with its own status.
        var broken = await promo.PostAsync(Config + "get_video_config.php", new StringContent("{not json", Encoding.UTF8, "application/json"));
        Assert.Equal(HttpStatusCode.BadRequest, broken.StatusCode);
    }

    [Fact]
    public async Task The_host_pages_want_the_operator_login_and_changes_only_from_the_host_page()
    {
        await using var house = await TestHouse.StartAsync(o => o.OnlyServices("promo", "call"));
        // Asking for the config is enough to make the player known, so the refusals below are not
        // caused by a missing player.
        await Post(house.Client("promo"), "get_video_config.php", new { email = Email });

        var anyone = house.Client("call");
        // The checks go from the outside in: no login and a wrong key give 401, a right login
        // without the change header 403, and an unknown player 404 only when both are in order.
        Assert.Equal(HttpStatusCode.Unauthorized, (await anyone.GetAsync("/host/")).StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, (await SetLive(anyone, Email, true)).StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, (await SetLive(Operator(house, "guess"), Email, true)).StatusCode);
        var noHeader = Operator(house);
        noHeader.DefaultRequestHeaders.Remove(CallService.ChangeHeader);
        Assert.Equal(HttpStatusCode.Forbidden, (await SetLive(noHeader, Email, true)).StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, (await SetLive(Operator(house), "nobody@velto.tv", true)).StatusCode);

        var host = Operator(house);
        Assert.Contains("Venue host", await host.GetStringAsync("/host/"));
        var players = JsonDocument.Parse(await host.GetStringAsync("/host/players")).RootElement;
        Assert.Equal(Email, Assert.Single(players.EnumerateArray()).GetProperty("email").GetString());
    }

    [Fact]
    public async Task Sockets_that_break_off_send_junk_or_too_much_before_joining_are_closed_without_an_error()
    {
        // Has to exist before the house starts, since its factory is handed to the house for
        // logging.
        using var log = new LogCapture();
        await using var house = await TestHouse.StartAsync(o => o.OnlyServices("promo", "call"), logging: log.Factory);
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(20));
        var cancel = timeout.Token;

        // Abort drops the connection without the closing handshake, as a lost network would.
        using (var gone = await Connect(house, cancel)) gone.Abort();
        using (var junk = await Connect(house, cancel))
        {
            // A binary message before any join is answered with a refusal in text.
            await junk.SendAsync(new byte[] { 1, 2, 3 }, WebSocketMessageType.Binary, true, cancel);
            Assert.Contains("refused", await Text(junk, cancel));
        }
        using (var flood = await Connect(house, cancel))
        {
            var chunk = new byte[64 * 1024];
            try
            {
                // The end-of-message flag stays false, so these are six pieces of one unfinished
                // message, 6 × 64 = 384 KB in all.
                for (var i = 0; i < 6; i++) await flood.SendAsync(chunk, WebSocketMessageType.Text, false, cancel);
                // The house may close during the sending or after it. In the first case a send
                // throws, in the second this receive ends, and the test accepts either.
                await flood.ReceiveAsync(new byte[16], cancel);
            }
            catch (WebSocketException)
            {
            }
        }
        // The house is still there for a proper caller.
        Assert.Equal("not live", (await Post(house.Client("promo"), "get_video_config.php", new { email = Email })).GetProperty("status").GetString());
        // The abort is handled in the background, so wait up to 50 × 20 ms = 1 second for its log
        // line. Checking at once could miss an error logged a moment later.
        for (var i = 0; i < 50 && !log.Entries.Any(e => e.Message.Contains("broke off")); i++) await Task.Delay(20, cancel);
        Assert.DoesNotContain(log.Entries, e => e.Exception is not null || e.Level >= Microsoft.Extensions.Logging.LogLevel.Error);
    }

    [Fact]
    public async Task Only_a_live_channel_joins_the_host_sends_its_moving_picture_once_unmuted_the_players_picture_reaches_the_host_page_and_taking_out_ends_the_call()
    {
        await using var house = await TestHouse.StartAsync(o => o.OnlyServices("promo", "call"));
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(20));
        var cancel = timeout.Token;
        var promo = house.Client("promo");
        await Post(promo, "get_video_config.php", new { email = Email });

        using (var stranger = await Connect(house, cancel))
        {
            // The player is known but not live, and the channel name is made up, so the join must
            // be refused.
            await Send(stranger, new { op = "join", channel = "venue-guessed", uid = 5 }, cancel);
            Assert.Contains("refused", await Text(stranger, cancel));
        }

        var host = Operator(house);
        await SetLive(host, Email, true);
        // The channel name exists from here on, because the host has just set the player live.
        var channel = (await Post(promo, "get_video_config.php", new { email = Email })).GetProperty("answer").GetString();
        using var socket = await Connect(house, cancel);
        await Send(socket, new { op = "join", channel, uid = 42 }, cancel);
        // The order counts, as each Text call takes the next text message: first the answer to the
        // join, then the one naming the host's uid.
        Assert.Contains("\"joined\"", await Text(socket, cancel));
        Assert.Contains(CallDesk.HostUid.ToString(), await Text(socket, cancel));

        using (var second = await Connect(house, cancel))
        {
            // Another uid does not help: the channel is taken as long as the first socket is in
            // the call.
            await Send(second, new { op = "join", channel, uid = 43 }, cancel);
            Assert.Contains("already in a call", await Text(second, cancel));
        }

        // Both set to false means unmuted; the host's picture and sound are awaited only after
        // this.
        await Send(socket, new { op = "mute-remote", uid = CallDesk.HostUid, audio = false, video = false }, cancel);
        var pictures = new List<byte[]>();
        var sound = 0;
        var buffer = new byte[256 * 1024];
        // Runs until there are 12 pictures and at least one piece of sound, in whatever order they
        // come.
        while (pictures.Count < 12 || sound == 0)
        {
            var r = await socket.ReceiveAsync(buffer, cancel);
            Assert.True(r.EndOfMessage);
            if (r.MessageType != WebSocketMessageType.Binary) continue;
            // A media message is one byte for the kind, four for the sender's uid with the highest
            // byte first, and then the data from byte 5.
            Assert.Equal(CallDesk.HostUid, BinaryPrimitives.ReadUInt32BigEndian(buffer.AsSpan(1)));
            // The range makes a new array, so the next receive into the same buffer does not
            // change the kept picture.
            if (buffer[0] == CallConnection.VideoKind) pictures.Add(buffer[5..r.Count]);
            else if (buffer[0] == CallConnection.AudioKind) sound++;
        }
        // The two bytes that open a JPEG.
        Assert.All(pictures, p => Assert.Equal(new byte[] { 0xFF, 0xD8 }, p[..2]));
        // The ball moves: a second later the picture is another.
        Assert.NotEqual(pictures[0], pictures[^1]);

        // The same layout the other way round: the kind, uid 42 as 0, 0, 0, 42, then data between
        // JPEG start and end markers.
        var mine = new byte[] { CallConnection.VideoKind, 0, 0, 0, 42, 0xFF, 0xD8, 0xFF, 0xE0, 1, 2, 3, 0xFF, 0xD9 };
        await socket.SendAsync(mine, WebSocketMessageType.Binary, true, cancel);
        string? picture = null;
        // The page names no picture until the house has taken in the message, so ask again until
        // it does or the time limit cancels the request.
        while (picture is null)
        {
            var players = JsonDocument.Parse(await host.GetStringAsync("/host/players", cancel)).RootElement;
            picture = players[0].GetProperty("picture").GetString();
        }
        // The host page gets the data alone, without the five leading bytes, and the picture needs
        // the login like the other host pages.
        Assert.Equal(mine[5..], await host.GetByteArrayAsync(picture, cancel));
        Assert.Equal(HttpStatusCode.Unauthorized, (await house.Client("call").GetAsync(picture, cancel)).StatusCode);

        await SetLive(host, Email, false);
        string said;
        // Texts sent before the end may still be waiting and are passed over. Stopping at "closed"
        // too keeps the loop finite, and the check below then fails if no "ended" came first.
        do said = await Text(socket, cancel);
        while (said != "closed" && !said.Contains("ended"));
        Assert.Contains("ended", said);
        Assert.Equal("not live", (await Post(promo, "get_video_config.php", new { email = Email })).GetProperty("status").GetString());
    }
}
