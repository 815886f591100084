using MatchStack.Engine.Diagnostics;

namespace MatchStack.Tests.Engine;

public sealed class FrameStatisticsTests
{
    [Theory]
    [InlineData(0.5, 50.0)]
    [InlineData(0.99, 99.0)]
    [InlineData(1.0, 100.0)]
    [InlineData(0.0, 1.0)]
    public void Percentiles_use_the_nearest_rank_to_within_a_bucket(double fraction, double expected)
    {
        var stats = new FrameStatistics(warmUpFrames: 0);
        foreach (var ms in Enumerable.Range(1, 100).Reverse())
        {
            stats.AddFrame(ms * 0.1); // 0.1 … 10 ms: both bucket widths
        }

        Assert.Equal(expected * 0.1, stats.Percentile(fraction), 0.011);
    }

    [Fact]
    public void Warm_up_frames_are_left_out_and_times_past_the_buckets_still_count_as_the_worst()
    {
        var stats = new FrameStatistics(warmUpFrames: 2);
        stats.AddFrame(900);
        stats.AddFrame(900);
        stats.AddFrame(2);
        stats.AddFrame(4);
        stats.AddFrame(250);

        Assert.Equal(3, stats.Count);
        Assert.Equal(4, stats.Percentile(0.5), 0.01);
        Assert.Equal(250, stats.Percentile(1.0));
        var text = stats.Describe(withCollections: false);
        Assert.Contains("3 frames (first 2 left out): whole frame p50 4.00 ms, p99 250.00 ms, max 250.00 ms", text);
        Assert.Contains("CPU", text);
        Assert.DoesNotContain("gen2", text);
    }

    [Fact]
    public void The_headless_summary_adds_allocation_and_collections_and_an_empty_run_says_so()
    {
        Assert.Equal("frame stats: no frames after the first 30", new FrameStatistics().Describe(withCollections: true));

        var stats = new FrameStatistics(warmUpFrames: 0);
        stats.Start();
        stats.AddFrame(0.05);
        var text = stats.Describe(withCollections: true);
        Assert.Contains("B per frame; collections since start-up gen0 ", text);
        Assert.Contains("gen2 ", text);
    }
}
