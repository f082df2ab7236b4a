/*
 * Keeps only a voice counter and a volume, yet reads clip lengths from the WAV bytes so that
 * sources can time playback.
 */
namespace Velto.Engine;

/// <summary>The sound device of a machine without sound: accepts everything, plays nothing.</summary>
public sealed class NullAudioDevice : IAudioDevice
{
    private int _next;
    public bool ready => false;
    public float masterVolume { get; set; } = 1f;

    public AudioClip LoadWav(string name, byte[] wav) => new(name, WavInfo.Length(wav));
    /// <summary>
    /// Handles count up from 1, one per call.
    /// </summary>
    public int Play(AudioClip clip, float volume, bool loop) => ++_next;
    public void Stop(int voice) { }
    public void SetVolume(int voice, float volume) { }
    public void Pause(int voice) { }
    public void Resume(int voice) { }
    public bool IsPlaying(int voice) => false;
    public void Update() { }
}
