using System.Numerics;
using BenchmarkDotNet.Attributes;
using Velto.App.Art;
using Velto.Engine;

namespace Velto.Bench.Baseball;

/// <summary>
/// The 3-D pass's cost on our side with 2 and with 16 avatar models of 12 parts: building the
/// pass (camera, every part's posed matrix) into the draw list, and a whole headless frame in
/// which each model's animator poses its parts for the swing.
/// </summary>
[MemoryDiagnoser]
public class Render3DBenchmarks
{
    [Params(2, 16)]
    public int models;

    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(seed: 1);
        _host.Do(() =>
        {
            new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>().FitRect(Ballpark.WorldRect);
            var view = new GameObject("Models").AddComponent<Camera3D>();
            view.transform.position = Ballpark.Eye;
            view.target = Ballpark.Target;
            view.fieldOfView = Ballpark.FieldOfView;
            view.worldRect = Ballpark.WorldRect;
            for (var i = 0; i < models; i++)
            {
                var m = _host.host.Instantiate(BaseballModels.Template(BaseballModels.Names[i % BaseballModels.Names.Count])!);
                m.transform.position = new Vector3(-6 + i * 0.8f, 0, 8 + i % 3);
                m.GetComponent<Animator>()!.Play(BaseballModels.PlayState, i / (float)models);
            }
        });
        _host.RunFrames(2);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public int BuildPass() => _host.host.BuildDrawList().meshes.Length;

    [Benchmark]
    public void Frame() => _host.RunFrames(1);
}
