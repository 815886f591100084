using MatchStack.Desktop;

namespace MatchStack.Tests.Desktop;

public sealed class RollingFrameTimesTests
{
    [Theory]
    // A steady 60 frames a second over the whole window.
    [InlineData(new[] { 16.667 }, 600, 3.0, 60.0, 16.667, 16.667, 180)]
    // One slow frame in a hundred shows in p99 and not in the median.
    [InlineData(new[] { 10.0, 10.0, 10.0, 10.0, 10.0, 10.0, 10.0, 10.0, 10.0, 10.0, 10.0, 10.0, 10.0, 10.0, 10.0, 10.0, 10.0, 10.0, 10.0, 10.0, 10.0, 10.0, 10.0, 10.0, 10.0, 10.0, 10.0, 10.0, 10.0, 10.0, 10.0, 10.0, 10.0, 10.0, 10.0, 10.0, 10.0, 10.0, 10.0, 10.0, 10.0, 10.0, 10.0, 10.0, 10.0, 10.0, 10.0, 10.0, 10.0, 50.0 }, 2, 10.0, 1000.0 / 10.8, 10.0, 50.0, 100)]
    // A stall longer than the window is still the one frame shown.
    [InlineData(new[] { 16.0, 16.0, 5000.0 }, 1, 3.0, 0.2, 5000.0, 5000.0, 1)]
    public void It_reports_the_rate_and_frame_time_percentiles_over_its_window(double[] pattern, int repeats, double window, double fps, double p50, double p99, int count)
    {
        var times = new RollingFrameTimes(window);
        for (var r = 0; r < repeats; r++)
        {
            foreach (var ms in pattern)
            {
                times.Add(ms);
            }
        }

        Assert.Equal(count, times.Count);
        Assert.Equal(fps, times.FramesPerSecond, 1);
        var (m, high) = times.Percentiles();
        Assert.Equal(p50, m, 2);
        Assert.Equal(p99, high, 2);
    }

    [Fact]
    public void Old_frames_leave_the_window_and_unusable_times_are_ignored()
    {
        var times = new RollingFrameTimes(1.0);
        Assert.Equal("-- fps", times.Describe());
        for (var i = 0; i < 30; i++)
        {
            times.Add(33.3);
        }

        foreach (var bad in new[] { double.NaN, -1.0, double.PositiveInfinity })
        {
            times.Add(bad);
        }

        for (var i = 0; i < 60; i++)
        {
            times.Add(16.0);
        }

        // Two of the slower frames still fit in the last second beside the sixty quick ones.
        Assert.Equal(62, times.Count);
        Assert.Equal("60 fps, frame p50 16.0 ms, p99 33.3 ms", times.Describe());
    }
}
