using BenchmarkDotNet.Attributes;
using Velto.App.Art;
using Velto.Engine;

namespace Velto.Bench.Baseball;

/// <summary>
/// The cost of one skeleton a frame: the baseball batter idling on track 0 with a swing looping
/// over it on track 1 (two tracks posing 20 bones, slots keyed, the drawing order switching),
/// advanced by a frame and posed; and its 17 slot sprites added to the draw list.
/// </summary>
[MemoryDiagnoser]
public class SkeletonBenchmarks
{
    private const int Count = 20;

    private HeadlessHost _host = null!;
    private readonly List<SkeletonAnimation> _batters = new();

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(seed: 1);
        _host.Do(() =>
        {
            new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>().FitRect(Ballpark.WorldRect);
            var data = BaseballSkeletons.Batter(_host.host);
            for (var i = 0; i < Count; i++)
            {
                var a = new GameObject("Batter " + i).AddComponent<SkeletonAnimation>();
                a.skeletonData = data;
                a.tracks.SetAnimation(0, BaseballSkeletons.Idle, true);
                // Each a little further into the swing, so the batch covers every part of it.
                a.tracks.SetAnimation(1, "C2", true)!.trackTime = i * 0.07f;
                _batters.Add(a);
            }
        });
        _host.RunFrames(2);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(OperationsPerInvoke = Count)]
    public float UpdateOneSkeleton()
    {
        foreach (var b in _batters) b.Step(1 / 60f);
        return _batters[0].skeleton.bones[1].rotation;
    }

    [Benchmark(OperationsPerInvoke = Count)]
    public int DrawOneSkeleton() => _host.host.BuildDrawList().count;
}
