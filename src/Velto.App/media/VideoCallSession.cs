using Velto.Engine;

namespace Velto.App.Media;

/// <summary>
/// The call session of the video-call SDK: its engine, the channel, the local and host video
/// surfaces and the muting. Joined to the player's channel the microphone stays shut and every
/// other user muted; the host's call shows the host's video, opens the microphone and pauses the
/// game sound, and ending it mutes the host again and brings the sound back.
/// </summary>
public sealed class VideoCallSession
{
    public const uint BroadcasterUid = 123456789;
    public const string BroadcasterID = "123456789";
    public const string KeepAudioSession = "{\"che.audio.keep.audiosession\":true}";
    public const uint LogFilter = 2063;
    public const int SurfaceFrameRate = 30;
    public const string LocalVideoName = "CubeVideo";
    public const string HostVideoName = "CubeVideo-host";

    private readonly IVideoCallSdk _sdk;

    public VideoCallSession(IVideoCallSdk sdk) => _sdk = sdk;

    public IVideoCallEngine? engine { get; private set; }
    public uint callUid;
    public bool inCall;

    public VideoSurface? localSurface { get; private set; }
    public VideoSurface? hostSurface { get; private set; }

    public void StartEngine(string appId)
    {
        if (engine is not null)
        {
            Debug.Log("Engine exists. Please unload it first!");
            return;
        }
        engine = _sdk.CreateEngine(appId);
        engine.SetParameters(KeepAudioSession);
        engine.SetLogFilter(LogFilter);
        engine.MuteLocalAudioStream(true);
        engine.MuteLocalVideoStream(true);
    }

    public void Join(string channel, uint uid)
    {
        if (engine is null) return;
        engine.onJoinChannelSuccess -= OnJoinChannelSuccess;
        engine.onUserJoined -= OnUserJoined;
        engine.onJoinChannelSuccess += OnJoinChannelSuccess;
        engine.onUserJoined += OnUserJoined;
        engine.EnableVideo();
        engine.EnableVideoObserver();
        engine.JoinChannel(channel, null, uid);
        engine.MuteLocalAudioStream(true);
        engine.MuteLocalVideoStream(false);
    }

    /// <summary>Main thread, every frame.</summary>
    public void Update() => engine?.Update();

    private void OnJoinChannelSuccess(string channel, uint uid, int elapsed)
    {
        Debug.Log($"VideoCallSession :: joined {channel} as {uid} in {elapsed} ms");
        callUid = uid;
    }

    private void OnUserJoined(uint uid, int elapsed)
    {
        if (engine is null) return;
        if (uid == BroadcasterUid)
        {
            if (inCall) return;
            engine.MuteRemoteAudioStream(uid, true);
            engine.MuteRemoteVideoStream(uid, true);
            return;
        }
        engine.MuteRemoteAudioStream(uid, true);
        engine.MuteRemoteVideoStream(uid, true);
        Debug.Log("MUTED: " + uid);
    }

    /// <summary>Takes the player into the host's call: the host's video on "CubeVideo-host", the game sound paused, the microphone open.</summary>
    public void HostCall(uint uid)
    {
        if (engine is null) return;
        inCall = true;
        RemoveHostSurface();
        if (Holder(HostVideoName) is { } holder)
        {
            hostSurface = Surface(holder, uid);
            holder.SetActive(true);
        }
        AudioListener.pause = true;
        engine.MuteRemoteAudioStream(uid, false);
        engine.MuteRemoteVideoStream(uid, false);
        engine.MuteLocalAudioStream(false);
    }

    public void EndCall()
    {
        Debug.Log("ENDING CALL");
        inCall = false;
        AudioListener.pause = false;
        engine?.MuteLocalAudioStream(true);
        if (hostSurface is null) return;
        engine?.MuteRemoteAudioStream(BroadcasterUid, true);
        engine?.MuteRemoteVideoStream(BroadcasterUid, true);
        var holder = hostSurface.gameObject;
        RemoveHostSurface();
        holder.SetActive(false);
    }

    /// <summary>The local camera on "CubeVideo"; with <paramref name="host"/> the host's surface on "CubeVideo-host" is made again too.</summary>
    public void LocalSurface(bool host = false)
    {
        RemoveLocalSurface();
        if (Holder(LocalVideoName) is { } holder)
        {
            localSurface = Surface(holder, 0);
            holder.SetActive(true);
        }
        if (!host) return;
        RemoveHostSurface();
        if (Holder(HostVideoName) is { } hostHolder)
        {
            hostSurface = Surface(hostHolder, BroadcasterUid);
            hostHolder.SetActive(true);
        }
    }

    public void Leave()
    {
        engine?.LeaveChannel();
        engine?.DisableVideoObserver();
        if (localSurface is not null) localSurface.gameObject.SetActive(false);
        RemoveLocalSurface();
    }

    public void DestroyEngine()
    {
        if (engine is null) return;
        engine.onJoinChannelSuccess -= OnJoinChannelSuccess;
        engine.onUserJoined -= OnUserJoined;
        engine.Destroy();
        engine = null;
    }

    private VideoSurface Surface(GameObject holder, uint uid)
    {
        var surface = holder.AddComponent<VideoSurface>();
        surface.engine = engine;
        surface.SetForUser(uid);
        surface.SetEnable(true);
        surface.SetGameFps(SurfaceFrameRate);
        return surface;
    }

    private void RemoveLocalSurface()
    {
        if (localSurface is not null) GameObject.Destroy(localSurface);
        localSurface = null;
    }

    private void RemoveHostSurface()
    {
        if (hostSurface is not null) GameObject.Destroy(hostSurface);
        hostSurface = null;
    }

    /// <summary>The first child of the named object, where a surface goes; without it the step is skipped with a log line.</summary>
    private static GameObject? Holder(string name)
    {
        var holder = GameObject.Find(name)?.transform is { childCount: > 0 } t ? t.GetChild(0).gameObject : null;
        if (holder is null) Debug.Log($"VideoCallSession :: no {name} with a picture in it; its video is left out");
        return holder;
    }
}
