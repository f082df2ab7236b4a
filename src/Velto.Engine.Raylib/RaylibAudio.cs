using RL = Raylib_cs;
using static Raylib_cs.Raylib;

namespace Velto.Engine.Raylib;

/// <summary>
/// Sound through raylib. Without a sound device it behaves exactly like the silent device, so
/// the app runs the same on a machine without sound. Each voice plays an alias of its clip, so
/// one clip can sound several times at once. <see cref="Update"/> runs once per frame: it
/// restarts looping voices, frees finished ones and feeds the streams. Main thread only, but for
/// the streams' <see cref="IAudioStream.Write"/>.
/// </summary>
public sealed unsafe class RaylibAudio : IAudioDevice, IDisposable
{
    /// <summary>Frames of one of a stream's two device buffers: about 93 ms at 44.1 kHz, so a frame of the game may take that long without a gap.</summary>
    public const int StreamBufferFrames = 4096;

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
    private readonly List<Stream> _streams = new();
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
            // The master volume is the game's sound: it scales the voices, not the streams (a TV
            // stream has a volume control of its own).
            _master = v;
            foreach (var voice in _voices.Values) SetSoundVolume(voice.sound, voice.volume * _master);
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
        SetSoundVolume(voice.sound, voice.volume * _master);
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
        SetSoundVolume(v.sound, v.volume * _master);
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

    public IAudioStream OpenStream(int sampleRate, int channels)
    {
        if (!ready || sampleRate is < 8000 or > 192000 || channels is < 1 or > 2) return new SilentAudioStream(sampleRate, channels);
        SetAudioStreamBufferSizeDefault(StreamBufferFrames);
        var native = LoadAudioStream((uint)sampleRate, 16, (uint)channels);
        if (!IsAudioStreamValid(native)) return new SilentAudioStream(sampleRate, channels);
        var stream = new Stream(this, native, sampleRate, channels);
        _streams.Add(stream);
        PlayAudioStream(native);
        return stream;
    }

    public void Update()
    {
        if (!ready) return;
        foreach (var s in _streams) s.Feed();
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
        foreach (var s in _streams.ToArray()) s.Dispose();
        foreach (var s in _clips) UnloadSound(s);
        _clips.Clear();
        CloseAudioDevice();
        _open = false;
    }

    /// <summary>
    /// A stream voice: samples wait in a queue of about half a second; each frame the device's
    /// buffers that have played are refilled from it, with silence where nothing has come.
    /// </summary>
    private sealed class Stream : IAudioStream
    {
        private readonly RaylibAudio _owner;
        private readonly RL.AudioStream _native;
        private readonly SampleQueue _queue;
        private readonly short[] _buffer;
        private float _volume = 1f;
        private bool _open = true;

        public Stream(RaylibAudio owner, RL.AudioStream native, int sampleRate, int channels)
        {
            _owner = owner;
            _native = native;
            this.sampleRate = sampleRate;
            this.channels = channels;
            _buffer = new short[StreamBufferFrames * channels];
            var block = 1024 * channels;
            _queue = new SampleQueue(block, Math.Max(2, sampleRate * channels / 2 / block));
        }

        public int sampleRate { get; }
        public int channels { get; }

        public float volume
        {
            get => _volume;
            set
            {
                _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
                if (_open) SetAudioStreamVolume(_native, _volume);
            }
        }

        public void Write(ReadOnlySpan<short> samples) => _queue.Write(samples);

        public void Feed()
        {
            while (IsAudioStreamProcessed(_native))
            {
                var n = _queue.Read(_buffer);
                _buffer.AsSpan(n).Clear();
                fixed (short* data = _buffer) UpdateAudioStream(_native, data, StreamBufferFrames);
            }
        }

        public void Dispose()
        {
            if (!_open) return;
            _open = false;
            _owner._streams.Remove(this);
            _queue.Close();
            StopAudioStream(_native);
            UnloadAudioStream(_native);
        }
    }
}
