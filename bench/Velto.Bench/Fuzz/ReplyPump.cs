using Velto.Engine;

namespace Velto.Bench.Fuzz;

/// <summary>
/// The reply path of a frame without the rest of it: the main-thread queue drained (the replies
/// the transport posted) and the routines that waited on a finished request stepped, again while
/// that brings more (a handler that asks the next request, an await resumed through the queue).
/// Updates, timers, layout and the draw list stay for the next real frame.
/// </summary>
public static class ReplyPump
{
    /// <summary>Rounds of draining and stepping before the rest waits for the next frame.</summary>
    private const int MaxRounds = 16;

    /// <summary>Call inside the host (<see cref="EngineHost.Enter"/>).</summary>
    public static void Deliver(EngineHost host)
    {
        var routines = host.routines;
        for (var round = 0; round < MaxRounds; round++)
        {
            var queued = host.mainThread.pending;
            host.mainThread.Drain(host);
            var stepped = false;
            var n = routines.Count;
            for (var i = 0; i < n && i < routines.Count; i++)
            {
                var r = routines[i];
                if (!r.resumesOnFinishedOperation) continue;
                r.Step(host);
                stepped = true;
            }
            if (queued == 0 && !stepped) break;
        }
        routines.RemoveAll(static r => r.isDone);
    }
}
