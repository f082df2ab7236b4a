using RL = Raylib_cs;
using static Raylib_cs.Raylib;

namespace Velto.Engine.Raylib;

/// <summary>
/// Sound through raylib. Without a sound device it behaves exactly like the silent device, so
/// the app runs the same on a machine without sound. Each voice plays an alias of its clip, so
/// one clip can sound several times at once. <see cref="Update"/> runs once per frame: it
/// restarts looping voices and frees finished ones. Main thread only.
/// </summary>
public sealed class RaylibAudio : IAudioDevice, IDisposable
{
    private sealed class Voice
    {
        public RL.Sound sound;
        public bool loop;
        public bool paused;
        public float volume;
    }

    private readonly NullAudioDevice _silent = new();
    private readonly Dictionary<int, Voice> _voices = new();
    private readonly List<RL.Sound> _clips = new();
    private readonly List<int> _finished = new();
    private float _master = 1f;
    private int _next;
    private bool _open;

    public bool ready { get; }

    /// <summary>Opens the default sound device; a machine without one gets a silent device.</summary>
    public RaylibAudio()
    {
        AlsaQuiet.Apply();
        // The outcome is reported by the caller in one line; raylib's own warning would repeat it.
        SetTraceLogLevel(RL.TraceLogLevel.Error);
        InitAudioDevice();
        SetTraceLogLevel(RL.TraceLogLevel.Warning);
        _open = true;
        ready = IsAudioDeviceReady();
        if (!ready) _open = false;
    }

    public float masterVolume
    {
        get => ready ? _master : _silent.masterVolume;
        set
        {
            var v = Math.Clamp(value, 0f, 1f);
            if (!ready) { _silent.masterVolume = v; return; }
            _master = v;
            SetMasterVolume(v);
        }
    }

    public AudioClip LoadWav(string name, byte[] wav)
    {
        if (!ready) return _silent.LoadWav(name, wav);
        if (wav is null || wav.Length < 12) return new AudioClip(name, 0f);
        var wave = LoadWaveFromMemory(".wav", wav);
        if (!IsWaveValid(wave)) return new AudioClip(name, 0f);
        try
        {
            var sound = LoadSoundFromWave(wave);
            if (!IsSoundValid(sound)) return new AudioClip(name, 0f);
            _clips.Add(sound);
            var length = WavInfo.Length(wav);
            return new AudioClip(name, length, sound);
        }
        finally { UnloadWave(wave); }
    }

    public int Play(AudioClip clip, float volume, bool loop)
    {
        if (!ready) return _silent.Play(clip, volume, loop);
        var id = ++_next;
        if (clip.native is not RL.Sound source) return id;
        var voice = new Voice { sound = LoadSoundAlias(source), loop = loop, volume = Math.Clamp(volume, 0f, 1f) };
        SetSoundVolume(voice.sound, voice.volume);
        PlaySound(voice.sound);
        _voices[id] = voice;
        return id;
    }

    public void Stop(int voice)
    {
        if (!_voices.Remove(voice, out var v)) return;
        StopSound(v.sound);
        UnloadSoundAlias(v.sound);
    }

    public void SetVolume(int voice, float volume)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        v.volume = Math.Clamp(volume, 0f, 1f);
        SetSoundVolume(v.sound, v.volume);
    }

    public void Pause(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v) || v.paused) return;
        v.paused = true;
        PauseSound(v.sound);
    }

    public void Resume(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v) || !v.paused) return;
        v.paused = false;
        ResumeSound(v.sound);
    }

    public bool IsPlaying(int voice) =>
        _voices.TryGetValue(voice, out var v) && (v.paused || v.loop || IsSoundPlaying(v.sound));

    public void Update()
    {
        if (!ready) return;
        foreach (var (id, v) in _voices)
        {
            if (v.paused || IsSoundPlaying(v.sound)) continue;
            if (v.loop) PlaySound(v.sound);
            else _finished.Add(id);
        }
        foreach (var id in _finished) Stop(id);
        _finished.Clear();
    }

    public void Dispose()
    {
        if (!_open) return;
        foreach (var id in _voices.Keys.ToArray()) Stop(id);
        foreach (var s in _clips) UnloadSound(s);
        _clips.Clear();
        CloseAudioDevice();
        _open = false;
    }
}
