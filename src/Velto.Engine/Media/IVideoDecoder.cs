namespace Velto.Engine;

/// <summary>Where a decoding run is: waiting for its first picture, delivering pictures, or done.</summary>
public enum VideoState { Opening, Playing, Ended, Failed }

/// <summary>What to decode and how the pictures and sound should come.</summary>
public sealed class VideoRequest
{
    /// <summary>An http or https address (a file or a live playlist) or an absolute file path.</summary>
    public string source = "";
    /// <summary>Size of the pictures; the video is scaled into it, keeping its shape, with black bars.</summary>
    public int width = 480;
    public int height = 270;
    /// <summary>Where the sound goes (its rate and channels are the ones decoded); none decodes no sound.</summary>
    public IAudioStream? audio;
    /// <summary>Pictures held between the decoder and the main thread.</summary>
    public int queueCapacity = 3;
}

/// <summary>
/// Decodes videos off the main thread: the pictures come through the run's <see cref="FrameQueue"/>
/// at the video's own pace, the sound into the request's audio stream.
/// </summary>
public interface IVideoDecoder
{
    /// <summary>False on a machine that cannot decode; <see cref="unavailableReason"/> says why in one line.</summary>
    bool available { get; }
    string unavailableReason { get; }
    /// <summary>Starts decoding at once; never throws for a bad source (the run fails and says why).</summary>
    IVideoSession Open(VideoRequest request);
}

/// <summary>One decoding run. Its state is read from the main thread while the decoder works on its own.</summary>
public interface IVideoSession : IDisposable
{
    FrameQueue frames { get; }
    VideoState state { get; }
    /// <summary>Why the run failed (the decoder's own words), else null.</summary>
    string? error { get; }
    /// <summary>Pictures decoded so far.</summary>
    long framesDecoded { get; }
}

/// <summary>The decoder of a host that decodes no video: every run fails at once.</summary>
public sealed class NullVideoDecoder : IVideoDecoder
{
    public bool available => false;
    public string unavailableReason => "this host has no video decoder";

    public IVideoSession Open(VideoRequest request) => new FailedVideoSession(unavailableReason, request.queueCapacity);
}

/// <summary>A run that could not start.</summary>
public sealed class FailedVideoSession : IVideoSession
{
    public FailedVideoSession(string error, int queueCapacity = 1)
    {
        this.error = error;
        frames = new FrameQueue(Math.Max(1, queueCapacity));
        frames.Close();
    }

    public FrameQueue frames { get; }
    public VideoState state => VideoState.Failed;
    public string? error { get; }
    public long framesDecoded => 0;
    public void Dispose() { }
}
