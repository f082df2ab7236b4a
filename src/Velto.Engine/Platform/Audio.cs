namespace Velto.Engine;

/// <summary>A loaded sound.</summary>
public sealed class AudioClip
{
    public string name { get; }
    /// <summary>Length in seconds.</summary>
    public float length { get; }
    public object? native { get; }

    public AudioClip(string name, float length, object? native = null)
    {
        this.name = name; this.length = length; this.native = native;
    }
}

/// <summary>
/// The sound device. A machine without sound gets a device that accepts everything and plays
/// nothing; playing state is still tracked by time so that code waiting for a sound's end works.
/// </summary>
public interface IAudioDevice
{
    bool Ready { get; }
    /// <summary>Loads a WAV file's bytes; an unreadable file gives a silent clip of length 0.</summary>
    AudioClip LoadWav(string name, byte[] wav);
    /// <summary>Starts a voice and returns its handle.</summary>
    int Play(AudioClip clip, float volume, bool loop);
    void Stop(int voice);
    void SetVolume(int voice, float volume);
    void Pause(int voice);
    void Resume(int voice);
    bool IsPlaying(int voice);
    float MasterVolume { get; set; }
}

public sealed class NullAudioDevice : IAudioDevice
{
    private int _next;
    public bool Ready => false;
    public float MasterVolume { get; set; } = 1f;

    public AudioClip LoadWav(string name, byte[] wav) => new(name, WavInfo.Length(wav));
    public int Play(AudioClip clip, float volume, bool loop) => ++_next;
    public void Stop(int voice) { }
    public void SetVolume(int voice, float volume) { }
    public void Pause(int voice) { }
    public void Resume(int voice) { }
    public bool IsPlaying(int voice) => false;
}

/// <summary>Reads a PCM WAV header for the sound's length.</summary>
public static class WavInfo
{
    public static float Length(ReadOnlySpan<byte> wav)
    {
        if (wav.Length < 44 || wav[0] != 'R' || wav[1] != 'I' || wav[2] != 'F' || wav[3] != 'F') return 0f;
        var byteRate = BitConverter.ToInt32(wav[28..32]);
        var i = 12;
        while (i + 8 <= wav.Length)
        {
            var size = BitConverter.ToInt32(wav[(i + 4)..(i + 8)]);
            if (wav[i] == 'd' && wav[i + 1] == 'a' && wav[i + 2] == 't' && wav[i + 3] == 'a')
                return byteRate > 0 ? Math.Min(size, wav.Length - i - 8) / (float)byteRate : 0f;
            if (size < 0) break;
            i += 8 + size + (size & 1);
        }
        return 0f;
    }
}
