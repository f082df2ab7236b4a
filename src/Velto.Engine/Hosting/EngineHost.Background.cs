namespace Velto.Engine;

// Async work that nobody awaits: a login sequence, a line sent to the chat, a socket closed.
public sealed partial class EngineHost
{
    /// <summary>
    /// Lets <paramref name="work"/> run on without anyone awaiting it. Should it fail, the fault
    /// is logged as an error on this host's main thread (at once when it failed there, else at
    /// the next frame), so it is never lost; <paramref name="what"/> names the work in that line.
    /// </summary>
    public void Forget(Task work, string what)
    {
        ArgumentNullException.ThrowIfNull(work);
        if (work.IsCompleted)
        {
            Report(work, what);
            return;
        }
        work.ContinueWith(static (t, state) =>
        {
            var (host, what) = ((EngineHost, string))state!;
            if (_current == host) host.Report(t, what);
            else host.mainThread.Post(() => host.Report(t, what));
        }, (this, what), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    private void Report(Task work, string what)
    {
        if (work.IsCanceled) log.Warning($"{what} :: cancelled");
        else if (work.Exception is { } e) log.Error($"{what} :: failed: {(e.InnerExceptions.Count == 1 ? e.InnerExceptions[0] : e)}");
    }
}
