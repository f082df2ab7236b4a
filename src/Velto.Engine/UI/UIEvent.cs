namespace Velto.Engine;

/// <summary>
/// A list of listeners called in the order they were added. A listener that throws is logged
/// and the others still run.
/// </summary>
public class UIEvent
{
    private readonly List<Action> _listeners = new();

    public int listenerCount => _listeners.Count;
    public void AddListener(Action listener) { if (listener is not null) _listeners.Add(listener); }
    public void RemoveListener(Action listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        if (_listeners.Count == 0) return;
        foreach (var l in _listeners.ToArray())
        {
            try { l(); }
            catch (Exception e) { UIEventLog.Failed(l, e); }
        }
    }
}

/// <inheritdoc cref="UIEvent"/>
public class UIEvent<T>
{
    private readonly List<Action<T>> _listeners = new();

    public int listenerCount => _listeners.Count;
    public void AddListener(Action<T> listener) { if (listener is not null) _listeners.Add(listener); }
    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        if (_listeners.Count == 0) return;
        foreach (var l in _listeners.ToArray())
        {
            try { l(value); }
            catch (Exception e) { UIEventLog.Failed(l, e); }
        }
    }
}

internal static class UIEventLog
{
    public static void Failed(Delegate listener, Exception e)
    {
        var what = $"UIEvent :: listener {listener.Method.DeclaringType?.Name}.{listener.Method.Name} failed";
        // Outside a running host there is no log to take the failure: it goes to the caller.
        var host = EngineHost.currentOrNull ?? throw new InvalidOperationException(what + " outside a running host", e);
        host.log.Error($"{what}: {e}");
    }
}

/// <summary>The per-host sounds of the UI: a click for every press of a button, toggle or list entry.</summary>
public static class UISounds
{
    private static readonly HostLocal<AudioClip?> Click = new();
    private static readonly HostLocal<float> Volume = new(() => 1f);

    public static AudioClip? click { get => Click.value; set => Click.value = value; }
    public static float volume { get => Volume.value; set => Volume.value = Math.Clamp(value, 0f, 1f); }

    internal static void PlayClick(EngineHost host)
    {
        var clip = Click.In(host);
        if (clip is null) return;
        host.audio.Play(clip, Volume.In(host), false);
    }
}
