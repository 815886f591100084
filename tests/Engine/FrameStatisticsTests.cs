/*
 * Checks how frame times are gathered and summed up: percentiles from a sorted list and from a
 * histogram, and the report text built from them. Known times go in through Add or AddFrame, and
 * the results are compared with ranks worked out by hand. Warm-up frames are dropped before
 * anything is counted.
 */
using MatchStack.Engine.Diagnostics;

namespace MatchStack.Tests.Engine;

public sealed class FrameStatisticsTests
{
    // 0.1 … 10 ms and 10.5 … 60 ms: both bucket widths.
    private static readonly double[] Times = Enumerable.Range(1, 100).Select(i => i * 0.1)
        .Concat(Enumerable.Range(1, 100).Select(i => 10 + (i * 0.5))).ToArray();

    /// <summary>
    /// There are 200 samples, so a fraction of 0.9 picks rank 180, the 80th of the upper hundred:
    /// 10 + 80 * 0.5 = 50. Fraction 0 gives the first sample, and 2.0 is held to the last one.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0.1)]
    [InlineData(0.25, 5.0)]
    [InlineData(0.5, 10.0)]
    [InlineData(0.9, 50.0)]
    [InlineData(0.99, 59.0)]
    [InlineData(1.0, 60.0)]
    [InlineData(2.0, 60.0)]
    public void Percentiles_use_the_nearest_rank_exactly_from_a_list_and_to_within_a_bucket_from_the_histogram(double fraction, double expected)
    {
        var histogram = new FrameTimeHistogram();
        // Fed from longest to shortest, so the histogram cannot depend on sorted input; the list
        // version is given sorted times.
        foreach (var ms in Times.Reverse())
        {
            histogram.Add(ms);
        }

        Assert.Equal(expected, FrameTimeHistogram.Percentile(Times.Order().ToList(), fraction), 1e-9);
        Assert.Equal(expected, histogram.Percentile(fraction), expected < 10 ? 0.001 : 0.01);
    }

    [Fact]
    public void Nothing_recorded_gives_zeros_and_says_so()
    {
        Assert.Equal(0, FrameTimeHistogram.Percentile(Array.Empty<double>(), 0.5));
        Assert.Equal(0, new FrameTimeHistogram().Percentile(0.5));
        Assert.Equal("frame stats: no frames after the first 30", new FrameStatistics().Describe(withCollections: true));
    }

    [Fact]
    public void Warm_up_frames_are_left_out_long_frames_count_as_the_worst_and_broken_times_as_none()
    {
        var stats = new FrameStatistics(warmUpFrames: 2);
        // The two 900s are warm-up. NaN and -3 count as 0, leaving 0, 0, 2, 4, 250: the median is
        // 2, the sum 256, and the mean 51.2 ms, or about 20 frames a second.
        foreach (var ms in new[] { 900, 900, 2, 4, 250, double.NaN, -3 })
        {
            stats.AddFrame(ms);
        }

        Assert.Equal(5, stats.Count);
        Assert.Equal(2, stats.Percentile(0.5), 0.01);
        Assert.Equal(250, stats.Percentile(1.0));
        Assert.Equal(256 / 5.0, stats.Whole.Mean, 1e-9);
        var text = stats.Describe(withCollections: false);
        Assert.StartsWith("frame stats: 5 frames (first 2 left out): whole frame p50 2.00 ms, p99 250.00 ms, max 250.00 ms, mean 51.20 ms (20 frames/s); CPU ", text);
        Assert.DoesNotContain("work", text);
        Assert.DoesNotContain("gen2", text);
    }

    [Fact]
    public void The_window_adds_each_frames_work_until_present_and_headless_adds_allocation_and_collections()
    {
        var window = new FrameStatistics(warmUpFrames: 1);
        window.AddFrame(16.7, 40);
        window.AddFrame(16.7, 3);
        window.AddFrame(16.6, 5);

        Assert.Equal(2, window.Work.Count);
        // The 40 ms of work fell in the warm-up frame, so 3 and 5 remain. The closing anchor also
        // proves that no allocation figures follow.
        Assert.Matches(@"; CPU [0-9.]+ ms per frame; work until present p50 3\.00 ms, p99 5\.00 ms, max 5\.00 ms$", window.Describe(withCollections: false));

        var headless = new FrameStatistics(warmUpFrames: 0);
        headless.Start();
        headless.AddFrame(0.05);
        var text = headless.Describe(withCollections: true);
        Assert.Contains("whole frame p50 0.05 ms", text);
        Assert.DoesNotContain("work", text);
        Assert.Matches(@"; allocated [0-9]+ B per frame; collections since start-up gen0 [0-9]+, gen1 [0-9]+, gen2 [0-9]+ \(in all gen0 ", text);
    }
}
