/*
 * Speaks the realtime protocol for one simulated chatter over a bare web socket. ConnectAsync has
 * to come first, as it starts the read loop that alone receives; JoinAsync then sends a request
 * and waits on a task which that loop completes when the reply arrives. SayAsync stamps and sends
 * lines, while incoming ones pass from ReadLoop through Handle and Line to the Hearing, which
 * keeps this member's counts beside the tally shared by the crowd. When the loop ends it records
 * why, and DisposeAsync waits for that end before freeing the socket.
 */
using System.Buffers;
using System.Diagnostics;
using System.Globalization;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;

namespace Velto.Bench.Crowd;

/// <summary>
/// One member of the crowd on a socket of its own: the realtime server's JSON envelopes written
/// and read by hand, with no more per member than a socket, a buffer and a few counters, so a
/// thousand of them in one process measure the house and not the harness.
/// </summary>
internal sealed class CrowdMember : ICrowdMember
{
    private readonly ClientWebSocket _socket = new();
    /// <summary>
    /// A ClientWebSocket allows one outstanding send at a time, and the crowd's schedule may pick
    /// this member again before its last line has left, so each send takes this gate.
    /// </summary>
    private readonly SemaphoreSlim _sending = new(1, 1);
    private readonly CrowdTally _tally;
    /// <summary>
    /// Continuations run asynchronously so that the code awaiting the join does not run on the read
    /// loop and hold up receiving.
    /// </summary>
    private readonly TaskCompletionSource<string> _joined = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private Task? _reading;

    private readonly Hearing _hearing;
    /// <summary>
    /// Null while the socket is in use; set by the read loop as it ends, also when DisposeAsync
    /// aborts the socket.
    /// </summary>
    private string? _closedBecause;

    public long received => _hearing.received;
    public long orderHash => _hearing.orderHash;
    public string? closedBecause => _closedBecause;

    public CrowdMember(CrowdTally tally)
    {
        _tally = tally;
        _hearing = new Hearing(tally);
    }

    public async Task ConnectAsync(Uri realtime, string token, CancellationToken cancel)
    {
        // Zero turns off the client's periodic keep-alive frames, so a member sends nothing on a
        // timer.
        _socket.Options.KeepAliveInterval = TimeSpan.Zero;
        var ws = new UriBuilder(realtime) { Scheme = realtime.Scheme == "https" ? "wss" : "ws", Path = "/ws", Query = "lang=en&status=false&format=json&token=" + Uri.EscapeDataString(token) }.Uri;
        await _socket.ConnectAsync(ws, cancel);
        _reading = ReadLoop();
    }

    /// <summary>Joins the room and returns its channel id.</summary>
    public async Task<string> JoinAsync(string room, CancellationToken cancel)
    {
        // The cid "join" is what Handle looks for in the reply. The room is put in unescaped, so
        // it must hold no quotes or backslashes.
        await SendAsync($$$"""{"cid":"join","channel_join":{"target":"{{{room}}}","type":1,"persistence":false,"hidden":false}}""", cancel);
        // Besides the 30 seconds, the wait also ends with an exception if the house answers with
        // an error or the read loop stops.
        return await _joined.Task.WaitAsync(TimeSpan.FromSeconds(30), cancel);
    }

    /// <summary>Says one line stamped with its number and the moment it leaves.</summary>
    public async Task SayAsync(string channelId, long seq, CancellationToken cancel)
    {
        await _sending.WaitAsync(cancel);
        try
        {
            // Stamped after the gate is taken, so the measured latency leaves out any wait for
            // this member's earlier send.
            var sent = Stopwatch.GetTimestamp();
            // The line travels as a string inside the envelope's JSON, so its quotes are escaped:
            // {"a":1} would go out as {\"a\":1}.
            var content = Hearing.Line(seq, sent).Replace("\"", "\\\"", StringComparison.Ordinal);
            var envelope = $$$"""{"cid":"s{{{seq}}}","channel_message_send":{"channel_id":"{{{channelId}}}","content":"{{{content}}}"}}""";
            await _socket.SendAsync(Encoding.UTF8.GetBytes(envelope), WebSocketMessageType.Text, true, cancel);
        }
        finally { _sending.Release(); }
    }

    private async Task SendAsync(string envelope, CancellationToken cancel)
    {
        await _sending.WaitAsync(cancel);
        try { await _socket.SendAsync(Encoding.UTF8.GetBytes(envelope), WebSocketMessageType.Text, true, cancel); }
        finally { _sending.Release(); }
    }

    private async Task ReadLoop()
    {
        // Holds one message at a time, with length counting the bytes filled so far. A message may
        // come in several pieces, so it is handled only at EndOfMessage, after which length
        // returns to 0 and the buffer keeps its size.
        var buffer = ArrayPool<byte>.Shared.Rent(16 * 1024);
        var length = 0;
        try
        {
            while (true)
            {
                // A receive into a full buffer could take no bytes, so the buffer doubles first,
                // from 16 KiB to 32 KiB and so on, keeping the part already read.
                if (length == buffer.Length)
                {
                    var bigger = ArrayPool<byte>.Shared.Rent(buffer.Length * 2);
                    buffer.AsSpan(0, length).CopyTo(bigger);
                    ArrayPool<byte>.Shared.Return(buffer);
                    buffer = bigger;
                }
                var r = await _socket.ReceiveAsync(buffer.AsMemory(length), CancellationToken.None);
                if (r.MessageType == WebSocketMessageType.Close)
                {
                    _closedBecause = $"closed by the house: {_socket.CloseStatus} {_socket.CloseStatusDescription}";
                    return;
                }
                length += r.Count;
                if (!r.EndOfMessage) continue;
                // A malformed message is counted and dropped, and the loop goes on with the next
                // one.
                try { Handle(buffer.AsSpan(0, length)); }
                catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException) { _tally.Unreadable(); }
                length = 0;
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException)
        {
            _closedBecause ??= "socket dropped: " + e.Message;
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
            // Releases a JoinAsync still waiting when the socket ends; it has no effect once the
            // join has been answered.
            _joined.TrySetException(new WebSocketException(_closedBecause ?? "socket closed"));
        }
    }

    private void Handle(ReadOnlySpan<byte> envelope)
    {
        // Walks the top-level properties in order without building a document. The cid must come
        // before "channel" for a join reply to be recognised, and an envelope with another
        // property is ignored from there on.
        var reader = new Utf8JsonReader(envelope);
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) { _tally.Unreadable(); return; }
        string? cid = null;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            if (reader.ValueTextEquals("cid"u8))
            {
                reader.Read();
                cid = reader.GetString();
            }
            else if (reader.ValueTextEquals("channel_message"u8)) { Line(ref reader); return; }
            else if (reader.ValueTextEquals("channel"u8) && cid == "join") { _joined.TrySetResult(ChannelId(ref reader)); return; }
            else if (reader.ValueTextEquals("error"u8))
            {
                // Each error counts as a refusal, but only one that answers the join fails it.
                _tally.Refused();
                if (cid == "join") _joined.TrySetException(new InvalidOperationException("the house refused the join"));
                return;
            }
            else return;
        }
    }

    private static string ChannelId(ref Utf8JsonReader reader)
    {
        reader.Read();
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            if (reader.ValueTextEquals("id"u8)) { reader.Read(); return reader.GetString()!; }
            // Read moves onto the value and Skip passes over it whole if it is an object or array,
            // which keeps the loop on this level's properties.
            reader.Read();
            reader.Skip();
        }
        throw new InvalidDataException("join reply without a channel id");
    }

    private void Line(ref Utf8JsonReader reader)
    {
        // Taken before the content is decoded, so that work is not counted as delivery time.
        var at = Stopwatch.GetTimestamp();
        reader.Read();
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            if (!reader.ValueTextEquals("content"u8)) { reader.Read(); reader.Skip(); continue; }
            reader.Read();
            _hearing.Heard(reader.GetString()!, at);
            return;
        }
        _tally.Unreadable();
    }

    public async ValueTask DisposeAsync()
    {
        try
        {
            if (_socket.State == WebSocketState.Open)
            {
                using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(5));
                await _socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", timeout.Token);
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException) { }
        // CloseOutputAsync does not wait for the house's answer, so Abort is what ends a pending
        // receive. The loop must be over before the socket is disposed, and _reading is null if
        // the connection was never made.
        _socket.Abort();
        if (_reading is not null) await _reading;
        _socket.Dispose();
        _sending.Dispose();
    }
}
