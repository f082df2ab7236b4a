/*
 * Stands in for real sound output by handing out voice numbers and logging the orders it gets, so
 * tests can compare them as text. It makes no sound and keeps no time.
 */
using Velto.Engine;

namespace Velto.Engine.Tests.Audio;

/// <summary>A sound device that only writes down what it was asked to do.</summary>
internal sealed class RecordingAudioDevice : IAudioDevice
{
    private int _next;
    public readonly List<string> calls = new();
    /// <summary>
    /// Holds the last volume given to each voice; entries stay after the voice stops.
    /// </summary>
    public readonly Dictionary<int, float> volumes = new();
    public bool ready => true;
    public float masterVolume { get; set; } = 1f;

    public AudioClip LoadWav(string name, byte[] wav) => new(name, WavInfo.Length(wav));

    public int Play(AudioClip clip, float volume, bool loop)
    {
        var v = ++_next;
        volumes[v] = volume;
        calls.Add($"play {v} {clip.name}{(loop ? " loop" : "")}");
        return v;
    }

    public void Stop(int voice) => calls.Add($"stop {voice}");
    public void SetVolume(int voice, float volume) { volumes[voice] = volume; calls.Add($"volume {voice}"); }
    public void Pause(int voice) => calls.Add($"pause {voice}");
    public void Resume(int voice) => calls.Add($"resume {voice}");
    /// <summary>
    /// Always false, so a source cannot rely on the device to learn that a clip has ended.
    /// </summary>
    public bool IsPlaying(int voice) => false;
    /// <summary>Frames whose upkeep the device was given.</summary>
    public int updates;
    public void Update() => updates++;
}
