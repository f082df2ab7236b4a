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
    float masterVolume { get; set; }
    /// <summary>The device's upkeep, once per frame after the frame is drawn.</summary>
    void Update();
}
