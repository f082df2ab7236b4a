namespace Velto.Bench.Crowd;

/// <summary>
/// What the crowd received: every delivery's latency in a histogram of 10 µs steps (up to 10 s,
/// beyond that in the last step), how many members each line reached, and what could not be read.
/// </summary>
public sealed class CrowdTally
{
    private const double StepMs = 0.01;
    private readonly long[] _steps = new long[1_000_000];
    private readonly int[] _reached;
    private long _unreadable, _refused, _beyond;
    private double _maxMs;

    public CrowdTally(int lines) => _reached = new int[lines];

    public long unreadable => Interlocked.Read(ref _unreadable);
    public long refused => Interlocked.Read(ref _refused);
    /// <summary>Lines that came back with a number that was never sent.</summary>
    public long beyond => Interlocked.Read(ref _beyond);
    public double maxMs => Volatile.Read(ref _maxMs);

    public void Unreadable() => Interlocked.Increment(ref _unreadable);
    public void Refused() => Interlocked.Increment(ref _refused);

    public void Delivered(long seq, TimeSpan latency)
    {
        if (seq >= _reached.Length) { Interlocked.Increment(ref _beyond); return; }
        Interlocked.Increment(ref _reached[seq]);
        var ms = latency.TotalMilliseconds;
        Interlocked.Increment(ref _steps[Math.Clamp((int)(ms / StepMs), 0, _steps.Length - 1)]);
        var seen = Volatile.Read(ref _maxMs);
        while (ms > seen)
        {
            var was = Interlocked.CompareExchange(ref _maxMs, ms, seen);
            if (was == seen) break;
            seen = was;
        }
    }

    /// <summary>Members the line reached so far.</summary>
    public int Reached(long seq) => Volatile.Read(ref _reached[seq]);

    public long deliveries
    {
        get
        {
            long n = 0;
            foreach (var s in _steps) n += s;
            return n;
        }
    }

    /// <summary>The latency below which this share of deliveries fell, in milliseconds.</summary>
    public double Quantile(double q)
    {
        var total = deliveries;
        if (total == 0) return double.NaN;
        var want = (long)Math.Ceiling(q * total);
        long n = 0;
        for (var i = 0; i < _steps.Length; i++)
        {
            n += _steps[i];
            if (n >= want) return (i + 1) * StepMs;
        }
        return _steps.Length * StepMs;
    }
}
