namespace MatchStack.Engine.Diagnostics;

/// <summary>
/// Frame times in fixed buckets (1 µs up to 10 ms, 10 µs up to 100 ms), so adding a time allocates nothing and a
/// long run does not grow a list. Times past the last bucket still count, as the worst.
/// </summary>
public sealed class FrameTimeHistogram
{
    private const int FineBuckets = 10_000;   // 0–10 ms by 1 µs
    private const int CoarseBuckets = 9_000;  // 10–100 ms by 10 µs

    private readonly int[] _buckets = new int[FineBuckets + CoarseBuckets];
    private double _sum;

    public int Count { get; private set; }

    public double Max { get; private set; }

    public double Mean => Count > 0 ? _sum / Count : 0;

    public void Add(double milliseconds)
    {
        // A clock that went backwards or a broken time counts as no time at all.
        if (!(milliseconds >= 0) || double.IsInfinity(milliseconds))
        {
            milliseconds = 0;
        }

        Count++;
        Max = Math.Max(Max, milliseconds);
        _sum += milliseconds;
        var index = BucketOf(milliseconds);
        if (index >= 0)
        {
            _buckets[index]++;
        }
    }

    /// <summary>The time below which the given fraction of the times lie (nearest rank, bucket middle).</summary>
    public double Percentile(double fraction)
    {
        if (Count == 0)
        {
            return 0;
        }

        var rank = NearestRank(fraction, Count);
        long seen = 0;
        for (var i = 0; i < _buckets.Length; i++)
        {
            seen += _buckets[i];
            if (seen >= rank)
            {
                return Math.Min(Max, BucketMiddle(i));
            }
        }

        return Max;
    }

    /// <summary>The same percentile of an already sorted list of times, exactly.</summary>
    public static double Percentile(IReadOnlyList<double> sorted, double fraction)
    {
        ArgumentNullException.ThrowIfNull(sorted);
        return sorted.Count == 0 ? 0 : sorted[(int)NearestRank(fraction, sorted.Count) - 1];
    }

    /// <summary>The 1-based rank of the sample below which the fraction of <paramref name="count"/> samples lie.</summary>
    private static long NearestRank(double fraction, int count) =>
        Math.Clamp((long)Math.Ceiling(Math.Clamp(fraction, 0, 1) * count), 1, count);

    private static int BucketOf(double ms)
    {
        if (ms < 10)
        {
            return (int)(ms * 1000);
        }

        var coarse = (int)((ms - 10) * 100);
        return coarse < CoarseBuckets ? FineBuckets + coarse : -1;
    }

    private static double BucketMiddle(int index) =>
        index < FineBuckets ? (index + 0.5) / 1000.0 : 10 + ((index - FineBuckets + 0.5) / 100.0);
}
