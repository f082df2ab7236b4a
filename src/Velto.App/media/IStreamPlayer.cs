using Velto.Engine;

namespace Velto.App.Media;

/// <summary>What happened to the stream, as the player tells its listeners.</summary>
public enum StreamEvent { Opening, FirstFrameReady, Started, Stalled, Unstalled, FinishedPlaying, Closing, Error }

/// <summary>Why a stream failed.</summary>
public enum StreamError { None, NoDecoder, LoadFailed, DecodeFailed }

/// <summary>
/// The stream player's operations: open a video (it starts by itself), close it, ask how it
/// plays, and set its sound. Events are raised on the main thread.
/// </summary>
public interface IStreamPlayer
{
    event Action<StreamEvent, StreamError>? events;

    /// <summary>The video last opened.</summary>
    string videoPath { get; set; }

    /// <summary>Opens a video from an absolute path or an address and plays it as soon as it can; false when it cannot even start.</summary>
    bool OpenVideo(string path);

    void CloseVideo();

    /// <summary>A video is open and has shown a picture.</summary>
    bool hasVideo { get; }

    /// <summary>The video had pictures and they have stopped coming.</summary>
    bool isStalled { get; }

    /// <summary>The video is open and waits for its first picture.</summary>
    bool isBuffering { get; }

    void MuteAudio(bool mute);
    bool isMuted { get; }

    /// <summary>0 to 1.</summary>
    void SetVolume(float volume);
    float volume { get; }

    /// <summary>The picture showing now; null while there is none.</summary>
    Texture? texture { get; }
}
