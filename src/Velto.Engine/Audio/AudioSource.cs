namespace Velto.Engine;

/// <summary>
/// Plays clips on the host's sound device. Playing state and time are kept by the host clock
/// (real time, not slowed by the time scale), so code that waits for a sound's end works on a
/// machine without sound as well.
/// </summary>
public class AudioSource : Component
{
    private enum State { Stopped, Delayed, Playing }

    private sealed class OneShot
    {
        public int voice;
        public float remaining;
        public float volumeScale;
    }

    private State _state;
    private bool _paused;
    private int _voice;
    private float _time;
    private float _delay;
    private float _volume = 1f;
    private bool _mute;
    private bool _registered;
    private readonly List<OneShot> _oneShots = new();
    internal bool heldByListener;

    public AudioClip? clip { get; set; }
    public bool loop { get; set; }
    public bool playOnAwake { get; set; } = true;
    /// <summary>Keep playing while the whole app's sound is paused.</summary>
    public bool ignoreListenerPause { get; set; }

    public float volume
    {
        get => _volume;
        set
        {
            _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            ApplyVolumes();
        }
    }

    public bool mute
    {
        get => _mute;
        set { _mute = value; ApplyVolumes(); }
    }

    /// <summary>True from Play (or PlayDelayed) until the clip ends or is stopped, and while a one-shot sounds; false while paused.</summary>
    public bool isPlaying => !_paused && (_state != State.Stopped || _oneShots.Count > 0);

    /// <summary>Seconds into the clip.</summary>
    public float time => _time;

    private AudioSystem Mixer => host.GetSystem<AudioSystem>();
    private IAudioDevice Device => host.audio;

    public void Play()
    {
        if (!CanPlay()) return;
        StopMain();
        _paused = false;
        _delay = 0;
        if (clip is null) return;
        StartMain(0);
    }

    /// <summary>Starts the clip after <paramref name="delay"/> seconds of real time.</summary>
    public void PlayDelayed(float delay)
    {
        if (!CanPlay()) return;
        StopMain();
        _paused = false;
        if (clip is null) return;
        if (!(delay > 0)) { StartMain(0); return; }
        _delay = delay;
        _state = State.Delayed;
        Register();
    }

    /// <summary>Plays a clip once beside the main clip, at this source's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null || !CanPlay()) return;
        var scale = float.IsFinite(volumeScale) ? Math.Max(0, volumeScale) : 0;
        var voice = Device.Play(oneShot, Voiced(scale), false);
        HoldIfPaused(voice);
        _oneShots.Add(new OneShot { voice = voice, remaining = oneShot.length, volumeScale = scale });
        Register();
    }

    public void Stop()
    {
        StopMain();
        foreach (var s in _oneShots) Device.Stop(s.voice);
        _oneShots.Clear();
        _paused = false;
    }

    public void Pause()
    {
        if (_paused || _state == State.Stopped && _oneShots.Count == 0) return;
        _paused = true;
        if (heldByListener) return;
        foreach (var v in Voices()) Device.Pause(v);
    }

    public void UnPause()
    {
        if (!_paused) return;
        _paused = false;
        if (heldByListener) return;
        foreach (var v in Voices()) Device.Resume(v);
    }

    private bool CanPlay()
    {
        if (isActiveAndEnabled) return true;
        host.log.Warning($"AudioSource :: cannot play on '{name}': it is disabled or inactive");
        return false;
    }

    private void StartMain(float time)
    {
        var c = clip!;
        _voice = Device.Play(c, Voiced(1f), loop);
        _time = time;
        _state = State.Playing;
        HoldIfPaused(_voice);
        Register();
    }

    /// <summary>A voice started while the app's sound is paused waits, held, for the pause to end.</summary>
    private void HoldIfPaused(int voice)
    {
        if (!Mixer.listenerPaused || ignoreListenerPause) return;
        Device.Pause(voice);
        heldByListener = true;
    }

    private void StopMain()
    {
        if (_state == State.Playing) Device.Stop(_voice);
        _state = State.Stopped;
        _voice = 0;
        _time = 0;
        _delay = 0;
    }

    private float Voiced(float scale) => _mute ? 0 : _volume * scale;

    private IEnumerable<int> Voices()
    {
        if (_state == State.Playing) yield return _voice;
        foreach (var s in _oneShots) yield return s.voice;
    }

    private void ApplyVolumes()
    {
        if (gameObject is null) return;
        if (_state == State.Playing) Device.SetVolume(_voice, Voiced(1f));
        foreach (var s in _oneShots) Device.SetVolume(s.voice, Voiced(s.volumeScale));
    }

    private void Register()
    {
        if (_registered) return;
        _registered = true;
        Mixer.Add(this);
    }

    /// <summary>The whole app's pause changed: hold or release this source's voices.</summary>
    internal void ListenerPause(bool paused)
    {
        if (ignoreListenerPause || heldByListener == paused) return;
        heldByListener = paused;
        if (_paused) return;
        foreach (var v in Voices())
        {
            if (paused) Device.Pause(v);
            else Device.Resume(v);
        }
    }

    /// <summary>Advances by real seconds; false once nothing is left to track.</summary>
    internal bool Advance(float dt)
    {
        if (_paused || heldByListener) return true;
        if (_state == State.Delayed)
        {
            _delay -= dt;
            if (_delay <= 0)
            {
                var late = -_delay;
                StartMain(0);
                _time = late;
            }
        }
        else if (_state == State.Playing)
        {
            _time += dt;
            var length = clip?.length ?? 0;
            if (_time >= length)
            {
                if (loop && length > 0) _time %= length;
                else StopMain();
            }
        }
        for (var i = _oneShots.Count - 1; i >= 0; i--)
        {
            var s = _oneShots[i];
            s.remaining -= dt;
            if (s.remaining > 0) continue;
            Device.Stop(s.voice);
            _oneShots.RemoveAt(i);
        }
        if (_state != State.Stopped || _oneShots.Count > 0) return true;
        _registered = false;
        return false;
    }

    protected internal override void OnEnable()
    {
        if (playOnAwake && clip is not null) Play();
    }

    protected internal override void OnDisable() => Stop();
}
