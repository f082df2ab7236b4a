/*
 * Runs one player's WebSocket from start to close. RunAsync starts the writer, registers the
 * socket with the server and awaits the read loop, which rebuilds text messages and hands them to
 * Handle. Handle picks an operation by the payload's property name; its answers, like the
 * broadcasts of rooms, go through Push into a queue that WriteLoop drains. When reading ends,
 * RunAsync leaves the rooms, unregisters, waits for the writer and closes the socket, in that
 * order. The set of joined rooms decides what may be left or sent to, so it must stay in step with
 * the server's rooms.
 */
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;
using System.Threading.Channels;
using Microsoft.Extensions.Logging;
using Velto.House.Hosting;

namespace Velto.House.Realtime;

/// <summary>
/// One player's socket: a read loop that answers envelopes, and a writer that sends queued
/// envelopes one text frame at a time (so a slow socket never holds up a room). A socket that
/// lets more than <see cref="MaxQueued"/> envelopes pile up is closed: it would only fall further behind.
/// </summary>
internal sealed class RealtimeConnection : IRoomMember
{
    /// <summary>
    /// Limit for a whole message, summed over its frames. It is checked after each receive, so the
    /// buffer can pass it by at most one 16 KB read before the socket is closed.
    /// </summary>
    private const int MaxMessageBytes = 256 * 1024;
    /// <summary>
    /// Counted in UTF-16 units of the decoded string, not in bytes.
    /// </summary>
    private const int MaxContentChars = 16 * 1024;
    /// <summary>Rooms one socket may be in at once, so one client cannot make the house hold rooms without end.</summary>
    internal const int MaxRooms = 32;
    /// <summary>Envelopes waiting for one socket before the house gives up on it.</summary>
    internal const int MaxQueued = 1024;

    /// <summary>
    /// Only WriteLoop sends data frames on it, and only ReadLoop receives.
    /// </summary>
    private readonly WebSocket _socket;
    private readonly RealtimeServer _server;
    // Unbounded with one reader takes no lock, so a room's broadcast never waits on a writer; the
    // count keeps it bounded.
    private readonly Channel<byte[]> _outbox = Channel.CreateUnbounded<byte[]>(new UnboundedChannelOptions { SingleReader = true });
    /// <summary>
    /// Raised by Push before the write and lowered by WriteLoop when it takes an envelope out, so
    /// the envelope being sent no longer counts as waiting.
    /// </summary>
    private int _queued;
    /// <summary>
    /// Goes from 0 to 1 once and is not reset. The exchange in Push lets a single caller log and
    /// cancel, even when several rooms overflow the queue together.
    /// </summary>
    private int _fellBehind;
    /// <summary>
    /// Holds room names, not channel ids. A name goes in before the server's join and comes out
    /// before the server's leave.
    /// </summary>
    private readonly HashSet<string> _joined = new(StringComparer.Ordinal);
    /// <summary>
    /// Cancelled by an overflowing queue or by Stop; RunAsync links it with the caller's token, so
    /// either one ends both loops.
    /// </summary>
    private readonly CancellationTokenSource _stop = new();
    private readonly string _userId;

    public string SessionId { get; } = Guid.NewGuid().ToString();
    /// <summary>
    /// Replaced as a whole by Join when the account can be read, so messages carry the user name as
    /// of the latest join.
    /// </summary>
    public UserPresence Presence { get; private set; }

    public RealtimeConnection(WebSocket socket, RealtimeServer server, RealtimeUser user)
    {
        _socket = socket;
        _server = server;
        _userId = user.Id;
        Presence = new UserPresence(user.Id, SessionId, user.Username);
    }

    /// <summary>
    /// Set by RunAsync and read by Push on other threads, hence volatile.
    /// </summary>
    private volatile bool _closing;

    /// <summary>
    /// Returns at once and may be called from several threads. Once the socket is closing or has
    /// fallen behind, envelopes are dropped without a sign to the caller.
    /// </summary>
    public void Push(byte[] envelope)
    {
        if (_closing || Volatile.Read(ref _fellBehind) != 0) return;
        // The count is taken before the write. With 1024 waiting, the next push counts 1025, fails
        // the test and falls through to undo its own increment and close the socket.
        if (Interlocked.Increment(ref _queued) <= MaxQueued && _outbox.Writer.TryWrite(envelope)) return;
        Interlocked.Decrement(ref _queued);
        if (Interlocked.Exchange(ref _fellBehind, 1) != 0) return;
        _server.Log.LogWarning("realtime :: socket {Session} does not keep up ({Max} envelopes waiting); closing it", SessionId, MaxQueued);
        // Pushes come under a room's lock: the socket's loops wind down on the thread pool, not here.
        _ = _stop.CancelAsync();
    }

    public async Task RunAsync(CancellationToken aborted)
    {
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(aborted, _stop.Token);
        // Started but not awaited here, so it runs beside the read loop; the finally block awaits
        // it.
        var writer = WriteLoop(linked.Token);
        _server.Connections[SessionId] = this;
        // Matched by the -1 in the finally block. The server counts sockets per user, so a second
        // open socket keeps the user online when this one ends.
        _server.MarkOnline(_userId, +1);
        try
        {
            await ReadLoop(linked.Token);
        }
        catch (OperationCanceledException) { }
        catch (WebSocketException e)
        {
            _server.Log.LogInformation("realtime :: socket {Session} dropped: {Reason}", SessionId, e.Message);
        }
        finally
        {
            // Comes first, so broadcasts arriving while the rooms are being left are not queued
            // any more.
            _closing = true;
            LeaveAll();
            _server.Connections.TryRemove(SessionId, out _);
            _server.MarkOnline(_userId, -1);
            // Without a cancelled token the writer still sends what is queued, then sees the
            // completed channel and ends. Leaving this out would make the await below wait for
            // ever on a quiet socket.
            _outbox.Writer.TryComplete();
            // The writer has to be finished before CloseAsync, because the close frame is itself a
            // send on the same socket.
            try { await writer; } catch (Exception) { /* the socket is gone: nothing left to send */ }
            await CloseAsync();
        }
    }

    /// <summary>Closes from the server side (house stopping).</summary>
    public void Stop() => _stop.Cancel();

    private async Task ReadLoop(CancellationToken cancel)
    {
        var buffer = new byte[16 * 1024];
        var message = new MemoryStream();
        while (_socket.State == WebSocketState.Open)
        {
            // One receive may bring only part of a message, so the bytes are gathered until
            // EndOfMessage.
            var r = await _socket.ReceiveAsync(buffer, cancel);
            if (r.MessageType == WebSocketMessageType.Close) return;
            if (r.MessageType == WebSocketMessageType.Binary)
            {
                _server.Log.LogInformation("realtime :: socket {Session} sent a binary frame; closing", SessionId);
                await _socket.CloseOutputAsync(WebSocketCloseStatus.InvalidMessageType, "Text frames only", CancellationToken.None);
                return;
            }
            message.Write(buffer, 0, r.Count);
            if (message.Length > MaxMessageBytes)
            {
                _server.Log.LogInformation("realtime :: socket {Session} sent a message over {Max} bytes; closing", SessionId, MaxMessageBytes);
                await _socket.CloseOutputAsync(WebSocketCloseStatus.MessageTooBig, "Message too big", CancellationToken.None);
                return;
            }
            if (!r.EndOfMessage) continue;
            // Decoded only when complete, since a UTF-8 character may be split between two reads.
            // GetBuffer avoids a copy, but its array can be longer than the message, so the length
            // is given.
            var text = Encoding.UTF8.GetString(message.GetBuffer(), 0, (int)message.Length);
            // Empties the stream and moves its position back to 0, keeping the memory for the next
            // message.
            message.SetLength(0);
            // Runs synchronously, so the messages of one socket are handled one at a time in the
            // order received.
            Handle(text);
        }
    }

    private async Task WriteLoop(CancellationToken cancel)
    {
        var reader = _outbox.Reader;
        // The outer wait returns false once the channel is completed and empty; the inner loop
        // takes everything ready without waiting again.
        while (await reader.WaitToReadAsync(cancel))
            while (reader.TryRead(out var envelope))
            {
                Interlocked.Decrement(ref _queued);
                if (_socket.State != WebSocketState.Open) return;
                await _socket.SendAsync(envelope, WebSocketMessageType.Text, true, cancel);
            }
    }

    private async Task CloseAsync()
    {
        try
        {
            // After a binary or oversized message the read loop has already sent a close frame,
            // which leaves the state at CloseSent, so no second one goes out.
            if (_socket.State is WebSocketState.Open or WebSocketState.CloseReceived)
            {
                // Bounds the close at two seconds, so a peer that has stopped reading cannot hold
                // up the end of RunAsync.
                using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(2));
                await _socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", timeout.Token);
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException)
        {
            // The peer went away first.
        }
    }

    private void LeaveAll()
    {
        string[] rooms;
        // The names are copied and cleared under the lock, and the server is called after it is
        // released.
        lock (_joined) { rooms = _joined.ToArray(); _joined.Clear(); }
        foreach (var room in rooms) _server.LeaveRoom(room, SessionId);
    }

    private void Reply(string? cid, string key, object payload) => Push(RealtimeJson.Envelope(cid, key, payload));

    private void Error(string? cid, int code, string message) => Reply(cid, "error", new ApiError(code, message));

    /// <summary>Answers one envelope.</summary>
    internal void Handle(string text)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text); }
        catch (JsonException)
        {
            _server.Log.LogInformation("realtime :: socket {Session} sent text that is not JSON", SessionId);
            Error(null, RealtimeCodes.SocketUnrecognised, "Could not read the message.");
            return;
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { Error(null, RealtimeCodes.SocketUnrecognised, "Could not read the message."); return; }
            // A cid that is not a string counts as absent, and the answer then carries none.
            var cid = root.TryGetProperty("cid", out var c) && c.ValueKind == JsonValueKind.String ? c.GetString() : null;
            // The first property other than cid names the operation: {"cid":"7","ping":{}} gives
            // ping. Later properties are ignored.
            var payload = root.EnumerateObject().FirstOrDefault(p => p.Name != "cid");
            // When there is no such property, FirstOrDefault yields an empty JsonProperty whose
            // value kind is Undefined.
            if (payload.Value.ValueKind == JsonValueKind.Undefined) { Error(cid, RealtimeCodes.SocketMissingPayload, "Missing message payload."); return; }
            if (payload.Value.ValueKind != JsonValueKind.Object) { Error(cid, RealtimeCodes.SocketBadInput, "Message payload must be an object."); return; }
            try
            {
                switch (payload.Name)
                {
                    case "channel_join": Join(cid, payload.Value); break;
                    case "channel_leave": LeaveChannel(cid, payload.Value); break;
                    case "channel_message_send": Send(cid, payload.Value); break;
                    case "ping": Reply(cid, "pong", new Dictionary<string, string>()); break;
                    default: Error(cid, RealtimeCodes.SocketUnrecognised, "Unrecognized message."); break;
                }
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                // A fault of the house, not of the message: logged in full, answered, and the socket stays.
                _server.Log.LogError(e, "realtime :: socket {Session} could not handle {Message}", SessionId, LogText.Clip(payload.Name));
                Error(cid, RealtimeCodes.SocketRuntime, "Internal error.");
            }
        }
    }

    private static string? Str(JsonElement o, string key) => o.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    private void Join(string? cid, JsonElement p)
    {
        var target = Str(p, "target") ?? "";
        // A missing type becomes 0 and is then refused by the next test, so clients have to send 1
        // explicitly.
        if (!RealtimeServer.OptionalInt(p, "type", 0, out var type)) { Error(cid, RealtimeCodes.SocketBadInput, "The channel type must be a number."); return; }
        if (type != 1) { Error(cid, RealtimeCodes.SocketBadInput, "Only room channels are open here."); return; }
        if (target.Length is 0 or > 64 || target.Any(char.IsControl)) { Error(cid, RealtimeCodes.SocketBadInput, "Invalid room name."); return; }

        // Presences carry the name the account has now.
        var user = _server.Accounts.ById(_userId);
        if (user is not null) Presence = Presence with { Username = user.Username };
        bool full;
        lock (_joined)
        {
            // Joining a room again does not count against the limit: with 32 rooms joined, one of
            // them still passes while a new name is refused.
            full = !_joined.Contains(target) && _joined.Count >= MaxRooms;
            if (!full) _joined.Add(target);
        }
        if (full) { Error(cid, RealtimeCodes.SocketBadInput, $"At most {MaxRooms} rooms can be joined at once."); return; }
        var (room, before) = _server.JoinRoom(target, this);
        Reply(cid, "channel", new ChannelRecord(room.ChannelId, before, Presence, room.Name));
    }

    private void LeaveChannel(string? cid, JsonElement p)
    {
        var room = ChatRoom.RoomOfChannel(Str(p, "channel_id") ?? "");
        bool was;
        // Remove both tests membership and ends it, so a repeated leave gets the error.
        lock (_joined) was = room is not null && _joined.Remove(room);
        if (!was) { Error(cid, RealtimeCodes.SocketBadInput, "Channel not joined."); return; }
        _server.LeaveRoom(room!, SessionId);
        // The answer has no payload: just {"cid":"7"}, or {} when the request had no cid.
        Push(cid is null ? "{}"u8.ToArray() : JsonSerializer.SerializeToUtf8Bytes(new Dictionary<string, string> { ["cid"] = cid }, RealtimeJson.Options));
    }

    private void Send(string? cid, JsonElement p)
    {
        var channelId = Str(p, "channel_id") ?? "";
        var content = Str(p, "content") ?? "";
        var roomName = ChatRoom.RoomOfChannel(channelId);
        bool joined;
        lock (_joined) joined = roomName is not null && _joined.Contains(roomName);
        if (!joined) { Error(cid, RealtimeCodes.SocketBadInput, "Must join channel before sending messages."); return; }
        // Missing content was turned into an empty string, which does not parse as JSON and so is
        // refused here too.
        if (content.Length > MaxContentChars || !RealtimeServer.IsJsonObject(content))
        {
            Error(cid, RealtimeCodes.SocketBadInput, "Message content must be a JSON object.");
            return;
        }
        var now = RealtimeJson.Time(_server.Clock.Now);
        var id = Guid.NewGuid().ToString();
        var room = _server.FindRoom(roomName!);
        if (room is null) { Error(cid, RealtimeCodes.SocketBadInput, "Must join channel before sending messages."); return; }
        // Serialised once, so the room hands the same bytes to its members. The line and the ack
        // share one id and time, which lets the sender match them.
        var line = RealtimeJson.Envelope(null, "channel_message", new ChannelMessage(channelId, id, 0, _userId, Presence.Username, content, now, now, false, room.Name));
        var ack = RealtimeJson.Envelope(cid, "channel_message_ack", new ChannelMessageAck(channelId, id, 0, Presence.Username, now, now, false, room.Name));
        // The ack is passed as a callback, leaving it to the room when to queue it relative to the
        // line. A false result is answered like a room not joined.
        if (!room.BroadcastFrom(SessionId, () => Push(ack), line))
            Error(cid, RealtimeCodes.SocketBadInput, "Must join channel before sending messages.");
    }
}
