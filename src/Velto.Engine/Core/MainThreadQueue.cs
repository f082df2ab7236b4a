using System.Collections.Concurrent;

namespace Velto.Engine;

/// <summary>
/// Work posted from other threads (socket events, HTTP completions, await continuations),
/// run on the main thread at the start of the next frame.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _queue = new();

    public void Post(Action action) => _queue.Enqueue(action);

    public int pending => _queue.Count;

    /// <summary>Runs what was queued; work queued meanwhile waits for the next frame.</summary>
    internal void Drain(EngineHost host)
    {
        var n = _queue.Count;
        for (var i = 0; i < n && _queue.TryDequeue(out var action); i++)
        {
            try { action(); }
            catch (Exception e) { host.log.Error($"MainThread :: posted work failed: {e}"); }
        }
    }
}

/// <summary>Makes an await in main-thread code resume on the main thread, at the next frame.</summary>
public sealed class FrameSynchronizationContext : SynchronizationContext
{
    private readonly MainThreadQueue _queue;

    public FrameSynchronizationContext(MainThreadQueue queue) => _queue = queue;

    public override void Post(SendOrPostCallback d, object? state) => _queue.Post(() => d(state));

    public override void Send(SendOrPostCallback d, object? state) => throw new NotSupportedException("Send would block the main thread; use Post");

    public override SynchronizationContext CreateCopy() => this;
}
