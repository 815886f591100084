using System.Globalization;

namespace MatchStack.Desktop;

/// <summary>Collects per-frame durations and summarises their distribution (median, high percentiles, worst).</summary>
public sealed class FrameTimeStats
{
    private readonly List<double> _work = new();
    private readonly List<double> _interval = new();

    public int Count => _work.Count;

    /// <summary>Adds one frame's work: from its start until it is ready to present, without waiting for the display.</summary>
    public void AddWork(double milliseconds) => _work.Add(milliseconds);

    /// <summary>Adds the time from one frame's start to the next one's.</summary>
    public void AddInterval(double milliseconds) => _interval.Add(milliseconds);

    /// <summary>The value below which the given fraction of the samples lie (nearest rank).</summary>
    public static double Percentile(IReadOnlyList<double> sorted, double fraction)
    {
        if (sorted.Count == 0)
        {
            return 0;
        }

        var rank = (int)Math.Ceiling(Math.Clamp(fraction, 0, 1) * sorted.Count);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Count - 1)];
    }

    public string Describe(int skipFirst = 0)
    {
        return "frame work " + Summarise(_work, skipFirst) + "; frame interval " + Summarise(_interval, skipFirst);
    }

    private static string Summarise(List<double> samples, int skipFirst)
    {
        var sorted = samples.Skip(Math.Min(skipFirst, samples.Count)).Order().ToList();
        if (sorted.Count == 0)
        {
            return "(no frames)";
        }

        string F(double v) => v.ToString("0.00", CultureInfo.InvariantCulture);
        return $"over {sorted.Count} frames: median {F(Percentile(sorted, 0.5))} ms, p90 {F(Percentile(sorted, 0.9))}, " +
               $"p99 {F(Percentile(sorted, 0.99))}, max {F(sorted[^1])}";
    }
}
