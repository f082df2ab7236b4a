using System.Diagnostics;
using System.Runtime;

namespace Velto.Bench.Soak;

/// <summary>
/// What the soak measures: the process's resident memory once a minute (as it is, then after a
/// forced full collection), the managed heap beside it, and the frames' times in slices of ten
/// minutes (median and 99th percentile). Minutes are the run's own: virtual ones on the
/// headless host, the wall clock's in the window.
/// </summary>
public sealed class SoakFigures
{
    public const double SliceMinutes = 10;

    public sealed record Sample(int minute, double rssMb, double rssAfterGcMb, double heapMb, double heapAfterGcMb);
    public sealed record Slice(int from, int to, int frames, double p50, double p99, double max);

    public readonly List<Sample> samples = new();
    public readonly List<Slice> slices = new();
    private readonly List<double> _frames = new();
    private int _nextMinute;

    public void Frame(double ms) => _frames.Add(ms);

    /// <summary>Takes what is due at <paramref name="minutes"/> into the run; call between frames.</summary>
    public void At(double minutes, Action<string> print)
    {
        while (minutes >= _nextMinute)
        {
            var s = TakeSample(_nextMinute);
            samples.Add(s);
            print($"  minute {s.minute,3}: resident {s.rssMb,7:0.0} MB ({s.rssAfterGcMb,7:0.0} MB after a full collection), managed heap {s.heapMb,6:0.0} MB ({s.heapAfterGcMb,6:0.0} MB)");
            if (_nextMinute > 0 && _nextMinute % (int)SliceMinutes == 0) CloseSlice(_nextMinute, print);
            _nextMinute++;
        }
    }

    /// <summary>The frames since the last slice as a slice of their own (the run's last, shorter one).</summary>
    public void Finish(Action<string> print)
    {
        if (_frames.Count > 0) CloseSlice(Math.Max(_nextMinute - 1, slices.Count * (int)SliceMinutes), print);
    }

    private void CloseSlice(int to, Action<string> print)
    {
        var sorted = _frames.ToArray();
        Array.Sort(sorted);
        double P(double q) => sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];
        var slice = new Slice(slices.Count * (int)SliceMinutes, to, sorted.Length, P(0.5), P(0.99), sorted.Length == 0 ? 0 : sorted[^1]);
        slices.Add(slice);
        _frames.Clear();
        print($"  frames of minutes {slice.from}–{slice.to}: {slice.frames} frames, median {slice.p50:0.00} ms, p99 {slice.p99:0.00} ms, slowest {slice.max:0.0} ms");
    }

    private static Sample TakeSample(int minute)
    {
        using var self = Process.GetCurrentProcess();
        var rss = self.WorkingSet64;
        // The heap as the last collection left it, then as a full compacting one leaves it.
        var heap = GC.GetGCMemoryInfo().HeapSizeBytes;
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        var heapAfter = GC.GetGCMemoryInfo(GCKind.FullBlocking).HeapSizeBytes;
        self.Refresh();
        var rssAfter = self.WorkingSet64;
        const double mb = 1024 * 1024;
        return new Sample(minute, rss / mb, rssAfter / mb, heap / mb, heapAfter / mb);
    }

    /// <summary>Growth from the sample at minute <paramref name="from"/> to the last, in percent, of each figure after the collection.</summary>
    public (double rss, double heap) GrowthAfter(int from)
    {
        var first = samples.FirstOrDefault(s => s.minute == from);
        var last = samples.LastOrDefault();
        if (first is null || last is null || last.minute <= from) return (double.NaN, double.NaN);
        return (100 * (last.rssAfterGcMb / first.rssAfterGcMb - 1), 100 * (last.heapAfterGcMb / first.heapAfterGcMb - 1));
    }
}
