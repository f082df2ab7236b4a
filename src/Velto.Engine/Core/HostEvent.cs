namespace Velto.Engine;

/// <summary>
/// A class-wide event whose listeners belong to the running host, not to the process, so that
/// several app instances side by side each hear only their own. Keep the event's shape for its
/// callers and put this behind it:
/// <code>static readonly HostEvent&lt;Action&gt; changed = new();
/// public static event Action? OnChange { add => changed.Add(value); remove => changed.Remove(value); }
/// changed.listeners?.Invoke();</code>
/// </summary>
public sealed class HostEvent<T> where T : Delegate
{
    private readonly HostLocal<T?> _listeners = new();

    public void Add(T? listener) => _listeners.value = (T?)Delegate.Combine(_listeners.value, listener);

    public void Remove(T? listener) => _listeners.value = (T?)Delegate.Remove(_listeners.value, listener);

    /// <summary>The running host's listeners, to invoke (null when there are none).</summary>
    public T? listeners => _listeners.value;
}
