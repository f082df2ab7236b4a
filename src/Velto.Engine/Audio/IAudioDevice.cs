namespace Velto.Engine;

/// <summary>
/// The sound device. A machine without sound gets a device that accepts everything and plays
/// nothing; playing state is still tracked by time so that code waiting for a sound's end works.
/// </summary>
public interface IAudioDevice
{
    bool ready { get; }
    /// <summary>Loads a WAV file's bytes; an unreadable file gives a silent clip of length 0.</summary>
    AudioClip LoadWav(string name, byte[] wav);
    /// <summary>Starts a voice and returns its handle.</summary>
    int Play(AudioClip clip, float volume, bool loop);
    void Stop(int voice);
    void SetVolume(int voice, float volume);
    void Pause(int voice);
    void Resume(int voice);
    bool IsPlaying(int voice);
    /// <summary>Scales every sound played with <see cref="Play"/>; streams keep their own volume.</summary>
    float masterVolume { get; set; }
    /// <summary>
    /// Opens a voice fed with samples as they come (see <see cref="IAudioStream"/>), playing at once.
    /// A device that cannot stream takes the samples and plays nothing.
    /// </summary>
    IAudioStream OpenStream(int sampleRate, int channels) => new SilentAudioStream(sampleRate, channels);
    /// <summary>The device's upkeep, once per frame after the frame is drawn.</summary>
    void Update();
}
