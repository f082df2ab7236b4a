using System.Buffers.Binary;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;

namespace Velto.House.Call;

/// <summary>
/// One player's call over a WebSocket. The first message must join the channel the host gave the
/// player when making them live; anything else closes the socket. Then the host is in the channel,
/// and the host's picture and sound go to the player ten times a second while the player listens
/// to them (both start muted: the app unmutes the host when the call with the host begins). The
/// player's pictures are kept for the host's page. Taking the player out of "live" ends the call.
///
/// Text messages are JSON objects with an "op"; media are binary: one byte of kind
/// (<see cref="VideoKind"/> a JPEG picture, <see cref="AudioKind"/> 16-bit mono sound at
/// <see cref="HostPattern.SampleRate"/>), the sender's user id (4 bytes, big-endian), the payload.
/// </summary>
public sealed class CallConnection
{
    public const byte VideoKind = 1;
    public const byte AudioKind = 2;
    public const int MaxMessage = 256 * 1024;
    public static readonly TimeSpan Tick = TimeSpan.FromMilliseconds(100);
    public static readonly TimeSpan JoinTimeout = TimeSpan.FromSeconds(10);

    private readonly WebSocket _socket;
    private readonly CallDesk _desk;
    private readonly Func<DateTimeOffset> _now;
    private readonly ILogger _log;
    private readonly SemaphoreSlim _send = new(1, 1);
    private volatile bool _hostVideoMuted = true;
    private volatile bool _hostAudioMuted = true;

    public CallConnection(WebSocket socket, CallDesk desk, Func<DateTimeOffset> now, ILogger log)
    {
        _socket = socket;
        _desk = desk;
        _now = now;
        _log = log;
    }

    /// <summary>Runs the socket to its end; a socket that breaks off (before or in its call) ends quietly with a line.</summary>
    public async Task RunAsync(CancellationToken aborted)
    {
        try
        {
            await JoinAndCallAsync(aborted);
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException)
        {
            _log.LogInformation("call :: a socket broke off before its call: {Reason}", e.Message);
        }
    }

    private async Task JoinAndCallAsync(CancellationToken aborted)
    {
        var buffer = new byte[MaxMessage];
        using var joinWait = CancellationTokenSource.CreateLinkedTokenSource(aborted);
        joinWait.CancelAfter(JoinTimeout);
        Message first;
        try
        {
            first = await ReceiveAsync(buffer, joinWait.Token);
        }
        catch (OperationCanceledException)
        {
            await CloseAsync(WebSocketCloseStatus.PolicyViolation, "join first");
            return;
        }
        var join = first.Type == WebSocketMessageType.Text ? ReadOp(buffer, first.Length) : null;
        var player = join is not null && Text(join, "op") == "join" ? _desk.OfChannel(Text(join, "channel")) : null;
        if (player is null)
        {
            await SendTextAsync(new JsonObject { ["op"] = "refused", ["reason"] = "not a live channel" }, aborted);
            await CloseAsync(WebSocketCloseStatus.PolicyViolation, "not a live channel");
            return;
        }
        var call = player.StartCall(aborted);
        if (call is null)
        {
            await SendTextAsync(new JsonObject { ["op"] = "refused", ["reason"] = "already in a call" }, aborted);
            await CloseAsync(WebSocketCloseStatus.PolicyViolation, "already in a call");
            return;
        }
        var uid = join!["uid"] is JsonValue v && v.TryGetValue<uint>(out var given) && given != 0 && given != CallDesk.HostUid ? given : (uint)Random.Shared.Next(1, int.MaxValue);
        _log.LogInformation("call :: {Player} joined their channel as {Uid}", player.Email, uid);
        try
        {
            await SendTextAsync(new JsonObject { ["op"] = "joined", ["channel"] = player.Channel, ["uid"] = uid }, aborted);
            await SendTextAsync(new JsonObject { ["op"] = "user-joined", ["uid"] = CallDesk.HostUid }, aborted);
            // The socket's reads are never cancelled by the call (that would break the socket):
            // the call ends by the player leaving or by the host, who then closes it politely.
            var receive = ReceivePlayerAsync(player, buffer, aborted);
            var host = SendHostAsync(call.Token);
            await Task.WhenAny(receive, Task.Delay(Timeout.Infinite, call.Token));
            var byHost = !receive.IsCompleted;
            await call.CancelAsync();
            await host;
            if (byHost)
            {
                await SendTextAsync(new JsonObject { ["op"] = "ended" }, aborted);
                await CloseAsync(WebSocketCloseStatus.NormalClosure, "call ended");
                await Task.WhenAny(receive, Task.Delay(JoinTimeout, aborted));
            }
            await receive;
            await CloseAsync(WebSocketCloseStatus.NormalClosure, "left");
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException)
        {
            _log.LogInformation("call :: {Player}'s socket closed: {Reason}", player.Email, e.Message);
        }
        finally
        {
            player.CallOver(call);
            _log.LogInformation("call :: {Player}'s call is over", player.Email);
        }
    }

    private async Task ReceivePlayerAsync(CallPlayer player, byte[] buffer, CancellationToken cancel)
    {
        while (!cancel.IsCancellationRequested)
        {
            var m = await ReceiveAsync(buffer, cancel);
            if (m.Type == WebSocketMessageType.Close) return;
            if (m.Type == WebSocketMessageType.Binary)
            {
                // A picture of the player's camera: kept as it is when it is a JPEG.
                if (m.Length > 7 && buffer[0] == VideoKind && buffer[5] == 0xFF && buffer[6] == 0xD8) player.Picture = buffer.AsSpan(5, m.Length - 5).ToArray();
                continue;
            }
            if (ReadOp(buffer, m.Length) is not { } op) continue;
            switch (Text(op, "op"))
            {
                case "mute-local":
                    player.MicrophoneOpen = !Flag(op, "audio");
                    player.CameraOn = !Flag(op, "video");
                    break;
                case "mute-remote" when op["uid"] is JsonValue u && u.TryGetValue<uint>(out var id) && id == CallDesk.HostUid:
                    _hostAudioMuted = Flag(op, "audio");
                    _hostVideoMuted = Flag(op, "video");
                    break;
                case "leave":
                    return;
            }
        }
    }

    private async Task SendHostAsync(CancellationToken cancel)
    {
        using var pattern = new HostPattern();
        using var timer = new PeriodicTimer(Tick);
        var frames = 0L;
        var samples = (int)(HostPattern.SampleRate * Tick.TotalSeconds);
        try
        {
            while (await timer.WaitForNextTickAsync(cancel))
            {
                // The ball moves with the call's own ticks, the clock on it shows the house's time.
                var seconds = ++frames * Tick.TotalSeconds;
                if (!_hostVideoMuted) await SendMediaAsync(VideoKind, pattern.Picture(seconds, _now()));
                var sound = pattern.Sound(samples);
                if (!_hostAudioMuted) await SendMediaAsync(AudioKind, sound);
            }
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
        }
        catch (WebSocketException)
        {
        }
    }

    /// <summary>Sent whole, never cancelled halfway (which would break the socket).</summary>
    private async Task SendMediaAsync(byte kind, byte[] payload)
    {
        var message = new byte[5 + payload.Length];
        message[0] = kind;
        BinaryPrimitives.WriteUInt32BigEndian(message.AsSpan(1), CallDesk.HostUid);
        payload.CopyTo(message, 5);
        await SendAsync(message, WebSocketMessageType.Binary, CancellationToken.None);
    }

    private Task SendTextAsync(JsonObject op, CancellationToken cancel) =>
        SendAsync(Encoding.UTF8.GetBytes(op.ToJsonString()), WebSocketMessageType.Text, cancel);

    private async Task SendAsync(byte[] bytes, WebSocketMessageType type, CancellationToken cancel)
    {
        if (_socket.State != WebSocketState.Open) return;
        await _send.WaitAsync(cancel);
        try
        {
            await _socket.SendAsync(bytes, type, endOfMessage: true, cancel);
        }
        finally
        {
            _send.Release();
        }
    }

    private async Task CloseAsync(WebSocketCloseStatus status, string why)
    {
        try
        {
            if (_socket.State is WebSocketState.Open or WebSocketState.CloseReceived)
                await _socket.CloseOutputAsync(status, why, CancellationToken.None);
        }
        catch (WebSocketException)
        {
        }
    }

    private readonly record struct Message(WebSocketMessageType Type, int Length);

    /// <summary>One whole message into the buffer; one too long for it closes the call.</summary>
    private async Task<Message> ReceiveAsync(byte[] buffer, CancellationToken cancel)
    {
        var length = 0;
        while (true)
        {
            if (length == buffer.Length) throw new WebSocketException(WebSocketError.InvalidMessageType, "message too long");
            var r = await _socket.ReceiveAsync(buffer.AsMemory(length), cancel);
            if (r.MessageType == WebSocketMessageType.Close) return new Message(WebSocketMessageType.Close, 0);
            length += r.Count;
            if (r.EndOfMessage) return new Message(r.MessageType, length);
        }
    }

    private static JsonObject? ReadOp(byte[] buffer, int length)
    {
        try
        {
            return JsonNode.Parse(buffer.AsSpan(0, length)) as JsonObject;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static string? Text(JsonObject o, string key) => o[key] is JsonValue v && v.TryGetValue<string>(out var s) ? s : null;

    private static bool Flag(JsonObject o, string key) => o[key] is JsonValue v && v.TryGetValue<bool>(out var b) && b;
}
