using Velto.Bench.Frames;

namespace Velto.Bench.Tests;

public class FrameStatsTests
{
    // Nearest rank: the p-th percentile of n samples is the ceil(p·n/100)-th smallest.
    [Theory]
    [InlineData(1, 99, 1)]      // one sample is every percentile
    [InlineData(50, 99, 50)]    // under 100 samples the 99th is the slowest
    [InlineData(100, 99, 99)]   // not the slowest: one frame in a hundred may be above it
    [InlineData(101, 99, 100)]
    [InlineData(1000, 99, 990)]
    [InlineData(1000, 50, 500)]
    [InlineData(7, 100, 7)]
    public void Percentile_is_the_nearest_rank(int n, double p, double expected)
    {
        var ascending = Enumerable.Range(1, n).Select(i => (double)i).ToArray();
        Assert.Equal(expected, FrameStats.Percentile(ascending, p));
    }

    [Fact]
    public void Summary_sorts_a_copy_and_takes_the_middle_pair_for_an_even_count()
    {
        var samples = new double[] { 9, 1, 5, 3 };
        var s = FrameStats.Of(samples);
        Assert.Equal((4, 4.0, 9.0, 4.5, 9.0), (s.frames, s.median, s.p99, s.mean, s.max));
        Assert.Equal(new double[] { 9, 1, 5, 3 }, samples);
        Assert.Equal(5.0, FrameStats.Of(new double[] { 5, 1, 9 }).median);
    }

    [Fact]
    public void No_samples_or_a_percentile_outside_0_to_100_is_refused()
    {
        Assert.Throws<ArgumentException>(() => FrameStats.Of(Array.Empty<double>()));
        Assert.Throws<ArgumentOutOfRangeException>(() => FrameStats.Percentile(new double[] { 1 }, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => FrameStats.Percentile(new double[] { 1 }, 101));
    }
}
