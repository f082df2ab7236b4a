namespace Velto.Engine;

/// <summary>
/// Class-wide state that belongs to the running host rather than to the process, so that
/// several app instances can run side by side (tests do). Use it behind static members; a
/// class-wide event takes a <see cref="HostEvent{T}"/>.
/// </summary>
public sealed class HostLocal<T>
{
    private readonly Func<T>? _factory;

    public HostLocal(Func<T>? factory = null) => _factory = factory;

    public T value
    {
        get => EngineHost.current.GetLocal(this, _factory);
        set => EngineHost.current.SetLocal(this, value);
    }

    /// <summary>The value in a given host (for code that holds a host rather than running in it).</summary>
    public T In(EngineHost host) => host.GetLocal(this, _factory);
}
