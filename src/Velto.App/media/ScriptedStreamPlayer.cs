using Velto.Engine;

namespace Velto.App.Media;

/// <summary>
/// A stream player whose state the test sets: it records what it is asked to do, raises the
/// events the test names and reports what the test says.
/// </summary>
public sealed class ScriptedStreamPlayer : Component, IStreamPlayer
{
    public readonly List<string> opened = new();
    public int closes;

    public event Action<StreamEvent, StreamError>? events;

    public string videoPath { get; set; } = "";
    public bool hasVideo { get; set; }
    public bool isStalled { get; set; }
    public bool isBuffering { get; set; }
    public bool isMuted { get; private set; }
    public float volume { get; private set; } = 1f;
    public Texture? texture { get; set; }

    public bool OpenVideo(string path)
    {
        videoPath = path;
        opened.Add(path);
        Raise(StreamEvent.Opening);
        return true;
    }

    /// <summary>Closing leaves no video, as a real player has none then.</summary>
    public void CloseVideo()
    {
        closes++;
        hasVideo = isStalled = isBuffering = false;
        Raise(StreamEvent.Closing);
    }

    public void MuteAudio(bool mute) => isMuted = mute;
    public void SetVolume(float volume) => this.volume = volume;

    public void Raise(StreamEvent e, StreamError code = StreamError.None) => events?.Invoke(e, code);
}
