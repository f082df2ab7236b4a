using System.Numerics;
using BenchmarkDotNet.Attributes;
using Velto.Engine;

namespace Velto.Bench;

/// <summary>
/// One frame of a scrolling virtualised list (wheel step, recycle, bind, draw list): the cost must
/// be the same for 100 items and for 100,000.
/// </summary>
[MemoryDiagnoser]
public class VirtualListBenchmarks
{
    [Params(100, 100_000)]
    public int items;

    private HeadlessHost _host = null!;
    private VirtualList _list = null!;
    private float _direction = -1;

    internal static readonly Prefab Row = new("Row", parent =>
    {
        var go = UI.Create("Row", parent);
        go.AddComponent<Image>().color = UITheme.current.panelRaised;
        UI.Label(go.transform, "", 18, name: "Text");
        return go;
    });

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _host.Do(() =>
        {
            var canvas = UI.Canvas();
            var box = UI.Create("Box", canvas.transform);
            box.Rect().sizeDelta = new Vector2(500, 600);
            _list = UI.VirtualList(box.transform, Row, (i, go) => go.GetComponentInChildren<Label>()!.text = $"Line {i}", 40);
            _list.SetCount(items);
            _list.ScrollToIndex(items / 2);
        });
        _host.input.mousePosition = new Vector2(640, 360);
        _host.RunFrames(2);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public int ScrollOneFrame()
    {
        // Back and forth around the middle, so both directions recycle rows.
        if (_host.Do(() => _list.scrollRect!.verticalNormalizedPosition) is var v && (v < 0.45f || v > 0.55f)) _direction = -_direction;
        _host.input.Scroll(_direction);
        _host.RunFrames(1);
        return _host.host.drawList.count;
    }
}
