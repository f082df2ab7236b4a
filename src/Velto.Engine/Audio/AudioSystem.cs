namespace Velto.Engine;

/// <summary>The host's sound: the sources that are playing, the app-wide pause and master volume.</summary>
public sealed class AudioSystem : EngineSystem
{
    private readonly List<AudioSource> _active = new();
    private bool _paused;

    public override int order => 20;

    public bool listenerPaused
    {
        get => _paused;
        set
        {
            if (_paused == value) return;
            _paused = value;
            foreach (var s in _active.ToArray()) s.ListenerPause(value);
        }
    }

    /// <summary>Scales every sound; kept on the device.</summary>
    public float masterVolume
    {
        get => host.audio.masterVolume;
        set => host.audio.masterVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Sources currently playing, waiting to start or sounding a one-shot.</summary>
    public int activeCount => _active.Count;

    internal void Add(AudioSource s) => _active.Add(s);

    public override void LateStep()
    {
        var dt = host.time.unscaledDeltaTime;
        for (var i = _active.Count - 1; i >= 0; i--)
        {
            var s = _active[i];
            bool keep;
            try { keep = !s.destroyed && s.Advance(dt); }
            catch (Exception e)
            {
                host.log.Error($"AudioSource :: failed on '{s.name}': {e}");
                keep = false;
            }
            if (!keep)
            {
                s.heldByListener = false;
                _active.RemoveAt(i);
            }
        }
    }
}

/// <summary>
/// The listener of the scene (usually on the camera) and the class-wide sound switches of the
/// running host: <see cref="pause"/> holds every sound, <see cref="volume"/> scales them all.
/// </summary>
public sealed class AudioListener : Component
{
    public static bool pause
    {
        get => EngineHost.current.GetSystem<AudioSystem>().listenerPaused;
        set => EngineHost.current.GetSystem<AudioSystem>().listenerPaused = value;
    }

    public static float volume
    {
        get => EngineHost.current.GetSystem<AudioSystem>().masterVolume;
        set => EngineHost.current.GetSystem<AudioSystem>().masterVolume = value;
    }
}
