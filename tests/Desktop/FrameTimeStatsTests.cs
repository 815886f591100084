/*
 * Checks the frame-time summary, both the sample a percentile picks from a sorted list and the
 * text Describe builds with and without samples.
 */
using MatchStack.Desktop;

namespace MatchStack.Tests.Desktop;

public sealed class FrameTimeStatsTests
{
    [Theory]
    [InlineData(0.5, 50.0)]
    [InlineData(0.9, 90.0)]
    [InlineData(0.99, 99.0)]
    [InlineData(1.0, 100.0)]
    [InlineData(0.0, 1.0)]
    public void Percentiles_use_the_nearest_rank(double fraction, double expected)
    {
        // Each value equals its rank, so 0.9 must give 90, and 0.0 gives the first value, not one
        // before the list.
        var sorted = Enumerable.Range(1, 100).Select(i => (double)i).ToList();
        Assert.Equal(expected, FrameTimeStats.Percentile(sorted, fraction));
    }

    [Fact]
    public void The_summary_skips_warm_up_frames_and_handles_none()
    {
        var stats = new FrameTimeStats();
        Assert.Contains("(no frames)", stats.Describe());
        stats.AddWork(500);
        stats.AddWork(5);
        stats.AddInterval(16.7);

        // Skipping one drops the 500 and leaves 5 as the median; the only interval is skipped too.
        var text = stats.Describe(skipFirst: 1);
        Assert.Contains("frame work over 1 frames: median 5.00 ms", text);
        Assert.Contains("frame interval (no frames)", text);
    }
}
