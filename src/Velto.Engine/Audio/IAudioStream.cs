namespace Velto.Engine;

/// <summary>
/// A voice fed with sound as it comes (a live stream's sound track): interleaved 16-bit samples
/// written from any thread, played in the order written. Writing never waits: sound that does not
/// fit in the stream's buffer (about half a second) pushes the oldest out.
/// </summary>
public interface IAudioStream : IDisposable
{
    int sampleRate { get; }
    int channels { get; }
    void Write(ReadOnlySpan<short> samples);
    /// <summary>0 to 1; main thread.</summary>
    float volume { get; set; }
}

/// <summary>The stream of a device without sound: takes every sample and plays none.</summary>
public sealed class SilentAudioStream : IAudioStream
{
    private long _written;

    public SilentAudioStream(int sampleRate, int channels)
    {
        this.sampleRate = sampleRate;
        this.channels = channels;
    }

    public int sampleRate { get; }
    public int channels { get; }
    public float volume { get; set; } = 1f;
    /// <summary>Samples taken so far.</summary>
    public long written => Interlocked.Read(ref _written);
    public void Write(ReadOnlySpan<short> samples) => Interlocked.Add(ref _written, samples.Length);
    public void Dispose() { }
}
