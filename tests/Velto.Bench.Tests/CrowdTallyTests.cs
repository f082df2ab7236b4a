using Velto.Bench.Crowd;

namespace Velto.Bench.Tests;

public class CrowdTallyTests
{
    // A delivery counts in its 10 µs step and a quantile answers that step's upper edge, so a
    // figure is never below what was measured.
    [Fact]
    public void Quantiles_are_the_nearest_rank_rounded_up_to_the_step_and_every_line_counts_its_members()
    {
        var tally = new CrowdTally(lines: 100);
        for (var i = 1; i <= 1000; i++) tally.Delivered(i % 100, TimeSpan.FromMilliseconds(i * 0.1 - 0.001));
        tally.Delivered(100, TimeSpan.FromMilliseconds(1));
        tally.Delivered(0, TimeSpan.FromSeconds(30));

        Assert.Equal(1001, tally.deliveries);
        Assert.Equal(50.1, tally.Quantile(0.5), 6);
        Assert.Equal(99.1, tally.Quantile(0.99), 6);
        Assert.Equal(10_000.0, tally.Quantile(1.0), 6);
        Assert.Equal(30_000.0, tally.maxMs, 6);
        Assert.Equal(1, tally.beyond);
        Assert.Equal(11, tally.Reached(0));
        Assert.Equal(10, tally.Reached(99));
    }
}
