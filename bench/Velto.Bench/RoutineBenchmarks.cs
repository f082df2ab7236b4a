using System.Collections;
using BenchmarkDotNet.Attributes;
using Velto.Engine;

namespace Velto.Bench;

/// <summary>
/// The cost of one short routine on a long-lived component: started, stepped once when the
/// request it waits for is done, finished and let go. With routines that never end already
/// running on the same component, the cost must stay the same.
/// </summary>
[MemoryDiagnoser]
public class RoutineBenchmarks
{
    private const int PerFrame = 1000;

    /// <summary>Routines already running (waiting forever) on the component.</summary>
    [Params(0, 1000)]
    public int running;

    private HeadlessHost _host = null!;
    private Worker _worker = null!;
    private readonly Request _done = new() { isDone = true };

    private sealed class Worker : Component
    {
        public void Run(IEnumerator body) => StartRoutine(body);
    }

    private sealed class Request : IPendingOperation
    {
        public bool isDone { get; init; }
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _worker = _host.Do(() => new GameObject("Kept").AddComponent<Worker>());
        var never = new Request();
        _host.Do(() =>
        {
            for (var i = 0; i < running; i++) _worker.Run(WaitFor(never));
        });
        _host.RunFrames(1);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>One frame in which 1,000 routines each wait one frame for a request, then end.</summary>
    [Benchmark(OperationsPerInvoke = PerFrame)]
    public int OneFrameRoutine()
    {
        _host.Do(() =>
        {
            for (var i = 0; i < PerFrame; i++) _worker.Run(NextFrameThen(_done));
        });
        _host.RunFrames(1);
        return _worker.routines.Count;
    }

    private static IEnumerator NextFrameThen(Request request)
    {
        yield return null;
        yield return request;
    }

    private static IEnumerator WaitFor(Request request)
    {
        yield return request;
    }
}
