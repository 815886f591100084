using System.Globalization;
using MatchStack.Engine.Diagnostics;

namespace MatchStack.Desktop;

/// <summary>
/// Whole-frame times (one frame's start to the next one's) over the last few seconds: frames per second and the
/// median and 99th percentile of the frame time, for the on-screen overlay.
/// </summary>
public sealed class RollingFrameTimes
{
    private readonly Queue<double> _frames = new();
    private readonly List<double> _sorted = new();
    private double _total;

    public RollingFrameTimes(double windowSeconds = 3.0) => WindowSeconds = windowSeconds;

    public double WindowSeconds { get; }

    public int Count => _frames.Count;

    /// <summary>Adds one frame; frames older than the window drop out.</summary>
    public void Add(double milliseconds)
    {
        if (!(milliseconds >= 0) || double.IsInfinity(milliseconds))
        {
            return;
        }

        _frames.Enqueue(milliseconds);
        _total += milliseconds;

        // Always keep the newest frame, however long it took (a stall longer than the window still shows).
        while (_frames.Count > 1 && _total - _frames.Peek() >= WindowSeconds * 1000.0)
        {
            _total -= _frames.Dequeue();
        }
    }

    /// <summary>Frames per second over the window.</summary>
    public double FramesPerSecond => _total > 0 ? _frames.Count * 1000.0 / _total : 0;

    /// <summary>The median and 99th percentile frame time in milliseconds.</summary>
    public (double P50, double P99) Percentiles()
    {
        _sorted.Clear();
        _sorted.AddRange(_frames);
        _sorted.Sort();
        return (FrameTimeHistogram.Percentile(_sorted, 0.5), FrameTimeHistogram.Percentile(_sorted, 0.99));
    }

    /// <summary>The overlay's line, for example "60 fps, frame p50 16.7 ms, p99 18.2 ms".</summary>
    public string Describe()
    {
        if (_frames.Count == 0)
        {
            return "-- fps";
        }

        var (p50, p99) = Percentiles();
        return string.Format(CultureInfo.InvariantCulture, "{0:0} fps, frame p50 {1:0.0} ms, p99 {2:0.0} ms", FramesPerSecond, p50, p99);
    }
}
