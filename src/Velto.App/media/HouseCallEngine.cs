/*
 * Carries a video call over one WebSocket, from joining a channel to taking the engine down.
 * JoinChannel starts RunAsync, which sends the join, starts one sender for control texts and one
 * for pictures, and then receives until the socket closes. The public methods only change flags
 * and fill the two outgoing queues; Update must be called regularly to move camera pictures into
 * them. Incoming pictures wait in a queue per user for TakeVideoFrame, while events and most log
 * lines are posted to the main thread. An engine joins once: after LeaveChannel a new one is
 * needed, and Destroy ends it.
 */
using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Net.WebSockets;
using System.Runtime.InteropServices;
using System.Text;
using System.Threading.Channels;
using Newtonsoft.Json.Linq;
using SkiaSharp;
using Velto.App.Settings;
using Velto.Engine;

namespace Velto.App.Media;

/// <summary>The call SDK over the house's call service.</summary>
public sealed class HouseCallSdk : IVideoCallSdk
{
    private readonly CallSettings _settings;

    public HouseCallSdk(CallSettings settings) => _settings = settings;

    public IVideoCallEngine CreateEngine(string appId)
    {
        // Any scheme other than exactly "https" gives an unencrypted "ws" address.
        var scheme = _settings.Scheme == "https" ? "wss" : "ws";
        return new HouseCallEngine(EngineHost.current, new Uri($"{scheme}://{_settings.Host}:{_settings.Port}/call/ws"));
    }
}

/// <summary>
/// A call engine over the house's call service: one WebSocket per channel joined. The socket's
/// thread decodes the other users' pictures (JPEG) into bounded frame queues and writes their
/// sound into an audio stream; this device's camera pictures are encoded and sent from the
/// thread pool, newest first (a picture not sent yet gives way to a newer one). The main thread
/// only hands pictures over. Media are binary messages: a kind byte (1 picture, 2 sound:
/// 16-bit mono at <see cref="SampleRate"/>), the sender's user id (4 bytes, big-endian) and the
/// payload; everything else is a JSON object with an "op".
/// </summary>
public sealed class HouseCallEngine : IVideoCallEngine
{
    public const byte VideoKind = 1;
    public const byte AudioKind = 2;
    public const int SampleRate = 16000;
    /// <summary>
    /// Size of the receive buffer, and so the longest message taken in, header included.
    /// </summary>
    public const int MaxMessage = 256 * 1024;
    public const int MaxPictureWidth = 1920, MaxPictureHeight = 1080;
    public static readonly TimeSpan CloseGrace = TimeSpan.FromSeconds(2);
    /// <summary>Log filter bit for the engine's own progress lines.</summary>
    public const uint InfoLogs = 0x1;

    private readonly EngineHost _host;
    private readonly Uri _service;
    private readonly CancellationTokenSource _cancel = new();
    /// <summary>
    /// Filled by the receiving task and read by TakeVideoFrame, hence the concurrent dictionary.
    /// </summary>
    private readonly ConcurrentDictionary<uint, FrameQueue> _remote = new();
    private readonly ConcurrentDictionary<uint, (bool audio, bool video)> _remoteMuted = new();
    /// <summary>
    /// Mute changes made before the channel is joined wait here and go out right after the join
    /// message.
    /// </summary>
    private readonly Channel<string> _controls = Channel.CreateUnbounded<string>(new UnboundedChannelOptions { SingleReader = true });
    /// <summary>
    /// Holds one picture at most. The callback releases a picture pushed out by a newer one, which
    /// no reader would otherwise see.
    /// </summary>
    private readonly Channel<VideoFrame> _pictures = Channel.CreateBounded<VideoFrame>(
        new BoundedChannelOptions(1) { FullMode = BoundedChannelFullMode.DropOldest, SingleReader = true }, f => f.Release());
    private readonly FrameQueue _localShown = new(1);
    /// <summary>
    /// A WebSocket allows one send at a time, and the control and picture senders run side by side.
    /// </summary>
    private readonly SemaphoreSlim _sending = new(1, 1);
    /// <summary>
    /// Not set back to null, which is how a second JoinChannel is refused even after leaving.
    /// </summary>
    private ClientWebSocket? _socket;
    private CameraSource? _camera;
    private IAudioStream? _sound;
    private double _joinStarted;
    /// <summary>
    /// These three flags are volatile because the socket's tasks and the main thread both use them.
    /// </summary>
    private volatile bool _observer;
    private volatile bool _joined;
    private volatile bool _destroyed;
    private bool _video;
    private bool _localVideoMuted;
    private bool _localAudioMuted;
    private uint _logFilter = InfoLogs;

    public HouseCallEngine(EngineHost host, Uri service)
    {
        _host = host;
        _service = service;
    }

    /// <summary>
    /// Raised on the main thread with the channel, this device's user id, and the milliseconds
    /// since JoinChannel.
    /// </summary>
    public event Action<string, uint, int>? onJoinChannelSuccess;
    public event Action<uint, int>? onUserJoined;

    /// <summary>The parameter text last set.</summary>
    public string parameters { get; private set; } = "";

    /// <summary>The camera while video is on.</summary>
    public CameraSource? camera => _camera;

    public int SetParameters(string parameters)
    {
        this.parameters = parameters ?? "";
        return 0;
    }

    public int SetLogFilter(uint filter)
    {
        _logFilter = filter;
        return 0;
    }

    public int EnableVideo()
    {
        _video = true;
        // A camera already open is kept, so a repeated call does not open the device twice.
        _camera ??= CameraSource.Open(_host);
        return 0;
    }

    public int DisableVideo()
    {
        _video = false;
        _camera?.Dispose();
        _camera = null;
        return 0;
    }

    public int EnableVideoObserver()
    {
        // While this is off, Media drops other users' pictures before decoding them.
        _observer = true;
        return 0;
    }

    public int DisableVideoObserver()
    {
        _observer = false;
        return 0;
    }

    public int JoinChannel(string channelName, string? token, uint uid)
    {
        // Minus one means nothing was started. Zero means only that joining has begun; success is
        // reported by onJoinChannelSuccess, and a failure to connect only by the log.
        if (_socket is not null || string.IsNullOrEmpty(channelName)) return -1;
        _socket = new ClientWebSocket();
        // Opened before RunAsync starts, so the stream is there for the first sound message.
        _sound = _host.audio.OpenStream(SampleRate, 1);
        _joinStarted = _host.time.unscaledTime;
        var join = new JObject { ["op"] = "join", ["channel"] = channelName, ["uid"] = uid }.ToString(Newtonsoft.Json.Formatting.None);
        _host.Forget(RunAsync(_socket, join, _cancel.Token), "VideoCall");
        Info($"VideoCall :: joining a channel as {uid}");
        return 0;
    }

    public int LeaveChannel()
    {
        if (_socket is null) return -1;
        Control(new JObject { ["op"] = "leave" });
        // Completing the queue does not discard what is in it, so "leave" is still sent. Control
        // texts written afterwards are silently dropped. The socket itself stays open until the
        // service closes it or Destroy cuts it.
        _controls.Writer.TryComplete();
        _joined = false;
        return 0;
    }

    public int MuteLocalAudioStream(bool mute)
    {
        _localAudioMuted = mute;
        return SendLocalState();
    }

    public int MuteLocalVideoStream(bool mute)
    {
        _localVideoMuted = mute;
        return SendLocalState();
    }

    /// <summary>
    /// Only one half of the pair changes. For a user not heard of before, the pair is (true, true),
    /// so unmuting the sound gives (false, true): sound plays while pictures are still dropped.
    /// </summary>
    public int MuteRemoteAudioStream(uint uid, bool mute) => MuteRemote(uid, RemoteMuted(uid) with { audio = mute });

    public int MuteRemoteVideoStream(uint uid, bool mute) => MuteRemote(uid, RemoteMuted(uid) with { video = mute });

    /// <summary>
    /// User id 0 stands for this device's own camera; null means no new picture or an unknown user.
    /// </summary>
    public VideoFrame? TakeVideoFrame(uint uid) =>
        uid == 0 ? _localShown.TakeNewest() : _remote.TryGetValue(uid, out var q) ? q.TakeNewest() : null;

    public void Update()
    {
        if (_camera?.TakeNewest() is not { } frame) return;
        if (_joined && _video && !_localVideoMuted)
        {
            // The sender gets its own copy because it releases the picture on another thread while
            // the local view may still be using the original.
            var copy = new VideoFrame(frame.width, frame.height, frame.number);
            frame.pixels.CopyTo(copy.pixels);
            // A full queue still accepts the picture by dropping the older one, so a refusal means
            // the queue was completed, and the copy has to be released here.
            if (!_pictures.Writer.TryWrite(copy)) copy.Release();
        }
        _localShown.Push(frame);
    }

    /// <summary>
    /// Lets everything go. A channel left just before still says goodbye to the service: the
    /// socket gets <see cref="CloseGrace"/> to close politely before it is cut.
    /// </summary>
    public void Destroy()
    {
        _joined = false;
        // Set before the cancellation, so that the cut connection is not logged as a failure and
        // callbacks already posted do nothing.
        _destroyed = true;
        // Cancelling at once would also stop a "leave" still waiting to be sent.
        _cancel.CancelAfter(CloseGrace);
        _controls.Writer.TryComplete();
        _pictures.Writer.TryComplete();
        while (_pictures.Reader.TryRead(out var f)) f.Release();
        DisableVideo();
        _localShown.Close();
        foreach (var q in _remote.Values) q.Close();
        _sound?.Dispose();
        _sound = null;
    }

    private int SendLocalState()
    {
        Control(new JObject { ["op"] = "mute-local", ["audio"] = _localAudioMuted, ["video"] = _localVideoMuted });
        return 0;
    }

    /// <summary>Another user's streams start muted until the call unmutes them.</summary>
    private (bool audio, bool video) RemoteMuted(uint uid) => _remoteMuted.TryGetValue(uid, out var m) ? m : (true, true);

    private int MuteRemote(uint uid, (bool audio, bool video) muted)
    {
        // Kept here as well as sent, since Media checks this pair itself and drops muted media
        // even if the service goes on sending it.
        _remoteMuted[uid] = muted;
        Control(new JObject { ["op"] = "mute-remote", ["uid"] = uid, ["audio"] = muted.audio, ["video"] = muted.video });
        return 0;
    }

    private void Control(JObject op) => _controls.Writer.TryWrite(op.ToString(Newtonsoft.Json.Formatting.None));

    private void Info(string line)
    {
        if ((_logFilter & InfoLogs) != 0) _host.log.Info(line);
    }

    /// <summary>Runs on the main thread at the next frame, unless the engine is gone by then.</summary>
    private void OnMain(Action action) => _host.mainThread.Post(() =>
    {
        if (!_destroyed) action();
    });

    private async Task RunAsync(ClientWebSocket socket, string join, CancellationToken cancel)
    {
        try
        {
            await socket.ConnectAsync(_service, cancel);
            // The join goes out before the control sender starts, so no queued mute change can
            // overtake it.
            await SendAsync(socket, Encoding.UTF8.GetBytes(join), WebSocketMessageType.Text, cancel);
            var controls = SendControlsAsync(socket, cancel);
            var pictures = SendPicturesAsync(socket, cancel);
            await ReceiveAsync(socket, cancel);
            // Receiving has ended, so both queues are completed to let the senders run out.
            // Awaiting them brings any error of theirs into the catch below.
            _controls.Writer.TryComplete();
            await controls;
            _pictures.Writer.TryComplete();
            await pictures;
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException)
        {
            // An unreachable service, a broken connection and an overlong message end up here.
            // Other exceptions pass on to the host's Forget.
            if (!_destroyed) OnMain(() => _host.log.Warning($"VideoCall :: the call service at {_service} could not be reached or broke off: {e.Message}"));
        }
        finally
        {
            _joined = false;
            socket.Dispose();
        }
    }

    private async Task ReceiveAsync(ClientWebSocket socket, CancellationToken cancel)
    {
        // Reused for every message, which works because Media and Said copy or decode what they
        // need before the next receive.
        var buffer = new byte[MaxMessage];
        while (socket.State == WebSocketState.Open)
        {
            var length = 0;
            ValueWebSocketReceiveResult r;
            do
            {
                // A message may arrive in several pieces, gathered one behind the other. One of
                // exactly MaxMessage bytes is accepted, because the loop ends with its last piece;
                // only a full buffer with more to come throws, and that ends the call.
                if (length == buffer.Length) throw new WebSocketException(WebSocketError.InvalidMessageType, "a message too long for a call");
                r = await socket.ReceiveAsync(buffer.AsMemory(length), cancel);
                length += r.Count;
            }
            while (!r.EndOfMessage && r.MessageType != WebSocketMessageType.Close);
            if (r.MessageType == WebSocketMessageType.Close)
            {
                // Answers the service's close, which completes the closing handshake without
                // waiting for another message.
                if (socket.State == WebSocketState.CloseReceived) await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "bye", cancel);
                return;
            }
            if (r.MessageType == WebSocketMessageType.Binary) Media(buffer.AsSpan(0, length));
            else Said(Encoding.UTF8.GetString(buffer, 0, length));
        }
    }

    private void Said(string text)
    {
        JObject op;
        try
        {
            op = JObject.Parse(text);
        }
        catch (Newtonsoft.Json.JsonException)
        {
            // A bad text is skipped and the call goes on.
            OnMain(() => _host.log.Warning("VideoCall :: the call service said something that is no JSON object; left out"));
            return;
        }
        switch (op.Value<string>("op"))
        {
            // The type is checked before the value is read, and the range before the cast:
            // 4294967296 would otherwise wrap round to user 0. A message that fails the test
            // matches no case and is ignored.
            case "joined" when op["uid"]?.Type == JTokenType.Integer && op.Value<long>("uid") is >= 0 and <= uint.MaxValue:
                var uid = (uint)op.Value<long>("uid");
                var channel = op.Value<string>("channel") ?? "";
                // Set at once on the receiving task, so Update may queue pictures before the main
                // thread raises onJoinChannelSuccess.
                _joined = true;
                OnMain(() =>
                {
                    Info($"VideoCall :: in the channel as {uid}");
                    onJoinChannelSuccess?.Invoke(channel, uid, Elapsed());
                });
                break;
            case "user-joined" when op["uid"]?.Type == JTokenType.Integer && op.Value<long>("uid") is >= 0 and <= uint.MaxValue:
                var other = (uint)op.Value<long>("uid");
                OnMain(() => onUserJoined?.Invoke(other, Elapsed()));
                break;
            case "refused":
                var reason = op.Value<string>("reason") ?? "";
                OnMain(() => _host.log.Warning($"VideoCall :: the call service refused the channel: {reason}"));
                break;
            case "ended":
                OnMain(() => Info("VideoCall :: the host ended the call"));
                break;
        }
    }

    /// <summary>
    /// Worked out when the posted action runs, so the wait for the main thread is included. A join
    /// started at 12.5 and reported at 12.75 gives 250.
    /// </summary>
    private int Elapsed() => (int)Math.Round((_host.time.unscaledTime - _joinStarted) * 1000);

    private void Media(ReadOnlySpan<byte> message)
    {
        // Five header bytes and at least one byte of payload. Sound is cut to whole samples: a
        // payload of 641 bytes becomes 640, or 320 samples, which is 20 milliseconds.
        if (message.Length < 6) return;
        var uid = BinaryPrimitives.ReadUInt32BigEndian(message[1..]);
        var payload = message[5..];
        var muted = RemoteMuted(uid);
        if (message[0] == VideoKind && _observer && !muted.video)
        {
            // The picture's size is read before it is decoded: a call picture is no bigger than a full-HD frame.
            using var data = SKData.CreateCopy(payload);
            using var codec = SKCodec.Create(data);
            if (codec is null || codec.Info.Width is < 1 or > MaxPictureWidth || codec.Info.Height is < 1 or > MaxPictureHeight) return;
            using var bitmap = SKBitmap.Decode(codec);
            if (bitmap is null) return;
            // A frame takes its pixels as RGBA, so a picture decoded in another byte order is
            // converted first.
            using var rgba = bitmap.ColorType == SKColorType.Rgba8888 ? null : bitmap.Copy(SKColorType.Rgba8888);
            var picture = rgba ?? bitmap;
            var frame = new VideoFrame(picture.Width, picture.Height, 0);
            picture.GetPixelSpan().CopyTo(frame.pixels);
            // The user's queue is made with the first picture, so until then TakeVideoFrame gives
            // null for that user.
            _remote.GetOrAdd(uid, _ => new FrameQueue(2)).Push(frame);
        }
        else if (message[0] == AudioKind && !muted.audio && payload.Length >= 2)
            _sound?.Write(MemoryMarshal.Cast<byte, short>(payload[..(payload.Length & ~1)]));
    }

    private async Task SendControlsAsync(ClientWebSocket socket, CancellationToken cancel)
    {
        // With a single reader the texts go out in the order they were queued, and those left at
        // completion are still read.
        await foreach (var text in _controls.Reader.ReadAllAsync(cancel))
            await SendAsync(socket, Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text, cancel);
    }

    private async Task SendPicturesAsync(ClientWebSocket socket, CancellationToken cancel)
    {
        await foreach (var frame in _pictures.Reader.ReadAllAsync(cancel))
        {
            byte[] jpeg;
            try
            {
                jpeg = Jpeg(frame);
            }
            finally
            {
                // Released as soon as it is encoded, also when encoding fails, so a slow send does
                // not hold the picture.
                frame.Release();
            }
            // The header's user id is not filled in, so bytes 1 to 4 stay zero. A JPEG of 10000
            // bytes makes a message of 10005.
            var message = new byte[5 + jpeg.Length];
            message[0] = VideoKind;
            jpeg.CopyTo(message, 5);
            await SendAsync(socket, message, WebSocketMessageType.Binary, cancel);
        }
    }

    private static byte[] Jpeg(VideoFrame frame)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(frame.width, frame.height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        frame.pixels.CopyTo(bitmap.GetPixelSpan());
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Jpeg, 70);
        return data.ToArray();
    }

    private async Task SendAsync(ClientWebSocket socket, byte[] bytes, WebSocketMessageType type, CancellationToken cancel)
    {
        // Waiting stays outside the try, because a cancelled wait has not taken the slot and must
        // not give it back.
        await _sending.WaitAsync(cancel);
        try
        {
            // Checked after the wait, since the socket may have closed meanwhile; the message is
            // then dropped without an error, which lets the senders empty their queues.
            if (socket.State == WebSocketState.Open) await socket.SendAsync(bytes, type, endOfMessage: true, cancel);
        }
        finally
        {
            _sending.Release();
        }
    }
}
