/*
 * Plays the part of the call service in memory, so a test can drive a call and then look at what
 * was asked of it. CreateEngine keeps the engines it makes, and the test reaches them through the
 * SDK object. Operations set a public field where one fits, then go through Call, which logs them
 * and answers 0. Nothing follows by itself: JoinChannel raises no event until the test calls
 * Joined.
 */
using Velto.Engine;

namespace Velto.App.Media;

/// <summary>
/// A call SDK whose engines do what the test says: they record every operation, tell of joins
/// and other users when the test calls <see cref="Joined"/> and <see cref="UserJoined"/>, and hand
/// out the pictures the test gives them.
/// </summary>
public sealed class ScriptedCallSdk : IVideoCallSdk
{
    public readonly List<ScriptedCallEngine> engines = new();

    public ScriptedCallEngine? last => engines.LastOrDefault();

    public IVideoCallEngine CreateEngine(string appId)
    {
        var engine = new ScriptedCallEngine(appId);
        engines.Add(engine);
        return engine;
    }
}

public sealed class ScriptedCallEngine : IVideoCallEngine
{
    private readonly Dictionary<uint, Queue<VideoFrame>> _frames = new();

    public ScriptedCallEngine(string appId) => this.appId = appId;

    public string appId { get; }
    /// <summary>Every operation in order, as "Name(arguments)".</summary>
    public readonly List<string> calls = new();
    public readonly Dictionary<uint, (bool audio, bool video)> remoteMuted = new();
    public bool localAudioMuted, localVideoMuted, videoEnabled, observer, destroyed;
    public string? channel;

    public event Action<string, uint, int>? onJoinChannelSuccess;
    public event Action<uint, int>? onUserJoined;

    /// <summary>
    /// Passes the channel of the latest JoinChannel, or "" when none is joined, and always 0 for
    /// the milliseconds.
    /// </summary>
    public void Joined(uint uid) => onJoinChannelSuccess?.Invoke(channel ?? "", uid, 0);

    public void UserJoined(uint uid) => onUserJoined?.Invoke(uid, 0);

    /// <summary>A picture of a user for the surfaces to take.</summary>
    public void Picture(uint uid, VideoFrame frame)
    {
        if (!_frames.TryGetValue(uid, out var q)) _frames[uid] = q = new Queue<VideoFrame>();
        q.Enqueue(frame);
    }

    public int SetParameters(string parameters) => Call($"SetParameters({parameters})");
    public int SetLogFilter(uint filter) => Call($"SetLogFilter({filter})");
    public int EnableVideo() { videoEnabled = true; return Call("EnableVideo()"); }
    public int DisableVideo() { videoEnabled = false; return Call("DisableVideo()"); }
    public int EnableVideoObserver() { observer = true; return Call("EnableVideoObserver()"); }
    public int DisableVideoObserver() { observer = false; return Call("DisableVideoObserver()"); }

    public int JoinChannel(string channelName, string? token, uint uid)
    {
        channel = channelName;
        return Call($"JoinChannel({channelName}, {token ?? "null"}, {uid})");
    }

    public int LeaveChannel()
    {
        channel = null;
        return Call("LeaveChannel()");
    }

    /// <summary>
    /// The flag is logged as C# writes it, so muting gives "MuteLocalAudioStream(True)" with a
    /// capital T.
    /// </summary>
    public int MuteLocalAudioStream(bool mute) { localAudioMuted = mute; return Call($"MuteLocalAudioStream({mute})"); }
    public int MuteLocalVideoStream(bool mute) { localVideoMuted = mute; return Call($"MuteLocalVideoStream({mute})"); }

    public int MuteRemoteAudioStream(uint uid, bool mute)
    {
        // The pair is replaced whole, so the video half is read back first; an unknown user counts
        // as (false, false). Muting user 7's audio, then video, gives (true, false), then (true,
        // true).
        remoteMuted[uid] = (mute, remoteMuted.GetValueOrDefault(uid).video);
        return Call($"MuteRemoteAudioStream({uid}, {mute})");
    }

    public int MuteRemoteVideoStream(uint uid, bool mute)
    {
        remoteMuted[uid] = (remoteMuted.GetValueOrDefault(uid).audio, mute);
        return Call($"MuteRemoteVideoStream({uid}, {mute})");
    }

    /// <summary>
    /// Pictures come out one per call in the order given, and null once the user's queue is empty
    /// or was never made.
    /// </summary>
    public VideoFrame? TakeVideoFrame(uint uid) => _frames.TryGetValue(uid, out var q) && q.Count > 0 ? q.Dequeue() : null;

    /// <summary>
    /// Left out of the log, as is TakeVideoFrame, so calls made every frame don't bury the
    /// operations.
    /// </summary>
    public void Update() { }

    public void Destroy()
    {
        destroyed = true;
        Call("Destroy()");
    }

    private int Call(string what)
    {
        calls.Add(what);
        return 0;
    }
}
