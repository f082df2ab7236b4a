namespace Velto.Bench.Frames;

/// <summary>Median and tail of a run of frame times, in milliseconds.</summary>
public readonly record struct FrameStats(int frames, double median, double p99, double mean, double max)
{
    /// <summary>
    /// Summarises samples (any order; the array is not changed). The median of an even count is the
    /// mean of the two middle samples; the 99th percentile is by nearest rank, so with fewer than 100
    /// samples it is the slowest one.
    /// </summary>
    public static FrameStats Of(IReadOnlyList<double> samples)
    {
        if (samples.Count == 0) throw new ArgumentException("No frames were measured", nameof(samples));
        var sorted = samples.ToArray();
        Array.Sort(sorted);
        var n = sorted.Length;
        var median = n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2;
        return new FrameStats(n, median, Percentile(sorted, 99), sorted.Average(), sorted[^1]);
    }

    /// <summary>Nearest-rank percentile of ascending samples: the smallest sample with at least p % of samples at or below it.</summary>
    public static double Percentile(double[] ascending, double p)
    {
        if (ascending.Length == 0) throw new ArgumentException("No samples", nameof(ascending));
        if (p is <= 0 or > 100) throw new ArgumentOutOfRangeException(nameof(p), p, "A percentile is above 0 and at most 100");
        var rank = (int)Math.Ceiling(p * ascending.Length / 100.0);
        return ascending[Math.Clamp(rank, 1, ascending.Length) - 1];
    }

    public override string ToString() => $"median {median,7:0.000} ms   p99 {p99,7:0.000} ms   (mean {mean:0.000}, max {max:0.000}, {frames} frames)";
}
