using Velto.Engine;

namespace Velto.App.Media;

/// <summary>
/// The video-call engine's operations, as the call session uses them: parameters and logging,
/// video on and off, the raw-picture observer, joining and leaving a channel, muting the local and
/// the remote streams, and the pictures of each user for the video surfaces. Notifications are
/// raised on the main thread. Methods answer 0 when done, below 0 when refused.
/// </summary>
public interface IVideoCallEngine
{
    /// <summary>This device is in the channel: channel, the user id it has there, milliseconds since the join began.</summary>
    event Action<string, uint, int>? onJoinChannelSuccess;

    /// <summary>Another user came into the channel: their user id, milliseconds since the join began.</summary>
    event Action<uint, int>? onUserJoined;

    int SetParameters(string parameters);
    int SetLogFilter(uint filter);
    int EnableVideo();
    int DisableVideo();
    int EnableVideoObserver();
    int DisableVideoObserver();
    int JoinChannel(string channelName, string? token, uint uid);
    int LeaveChannel();
    int MuteLocalAudioStream(bool mute);
    int MuteLocalVideoStream(bool mute);
    int MuteRemoteAudioStream(uint uid, bool mute);
    int MuteRemoteVideoStream(uint uid, bool mute);

    /// <summary>The newest picture of a user (0: this device's camera) since the last ask, or null. The caller releases it.</summary>
    VideoFrame? TakeVideoFrame(uint uid);

    /// <summary>Main thread, every frame: moves this device's camera pictures on.</summary>
    void Update();

    void Destroy();
}

/// <summary>Makes call engines for an application id.</summary>
public interface IVideoCallSdk
{
    IVideoCallEngine CreateEngine(string appId);
}

/// <summary>The call SDK of this app instance: the house's call service unless a test installs another.</summary>
public static class VideoCallSdk
{
    private static readonly HostLocal<IVideoCallSdk?> Installed = new(() => null);

    public static IVideoCallSdk current
    {
        get => Installed.value ??= new HouseCallSdk(Settings.VeltoSettings.Current.Call);
        set => Installed.value = value;
    }
}
