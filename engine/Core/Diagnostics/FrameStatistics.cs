using System.Diagnostics;
using System.Globalization;

namespace MatchStack.Engine.Diagnostics;

/// <summary>
/// Whole-frame times, CPU time per frame and garbage collections of a run, summarised once at its end. Frame
/// times go into fixed buckets (1 µs up to 10 ms, 10 µs up to 100 ms), so recording a frame allocates nothing and
/// a long run does not grow a list. The first frames (atlases, uploads, the first layout) are left out of the
/// times and the CPU figure; collections are counted from the first frame, so start-up's own are apart.
/// </summary>
public sealed class FrameStatistics
{
    private const int FineBuckets = 10_000;   // 0–10 ms by 1 µs
    private const int CoarseBuckets = 9_000;  // 10–100 ms by 10 µs

    private readonly int[] _buckets = new int[FineBuckets + CoarseBuckets];
    private readonly int[] _collectionsAtStart = new int[3];
    private readonly int _warmUp;
    private int _seen;
    private int _counted;
    private int _overflow;
    private double _max;
    private double _sum;
    private TimeSpan _cpuAtWarm;
    private long _allocatedAtWarm;
    private bool _started;

    public FrameStatistics(int warmUpFrames = 30) => _warmUp = Math.Max(0, warmUpFrames);

    /// <summary>Frames counted in the times (those after the warm-up).</summary>
    public int Count => _counted;

    /// <summary>Call before the first frame: collections from here on belong to play, not to start-up.</summary>
    public void Start()
    {
        _started = true;
        for (var g = 0; g < 3; g++)
        {
            _collectionsAtStart[g] = GC.CollectionCount(g);
        }

        if (_warmUp == 0)
        {
            MarkWarm();
        }
    }

    /// <summary>Adds one whole frame's duration.</summary>
    public void AddFrame(double milliseconds)
    {
        if (!_started)
        {
            Start();
        }

        _seen++;
        if (_seen <= _warmUp)
        {
            if (_seen == _warmUp)
            {
                MarkWarm();
            }

            return;
        }

        _counted++;
        _max = Math.Max(_max, milliseconds);
        _sum += milliseconds;
        var index = BucketOf(milliseconds);
        if (index < 0)
        {
            _overflow++;
        }
        else
        {
            _buckets[index]++;
        }
    }

    /// <summary>The frame time below which the given fraction of the counted frames lie (nearest rank, bucket middle).</summary>
    public double Percentile(double fraction)
    {
        if (_counted == 0)
        {
            return 0;
        }

        var rank = Math.Max(1, (long)Math.Ceiling(Math.Clamp(fraction, 0, 1) * _counted));
        long seen = 0;
        for (var i = 0; i < _buckets.Length; i++)
        {
            seen += _buckets[i];
            if (seen >= rank)
            {
                return Math.Min(_max, BucketMiddle(i));
            }
        }

        return _max;
    }

    /// <summary>One line: whole-frame p50, p99 and max, CPU per frame, and optionally collections and allocation.</summary>
    public string Describe(bool withCollections)
    {
        static string F(double v) => v.ToString("0.00", CultureInfo.InvariantCulture);
        if (_counted == 0)
        {
            return $"frame stats: no frames after the first {_warmUp}";
        }

        var cpu = (Process.GetCurrentProcess().TotalProcessorTime - _cpuAtWarm).TotalMilliseconds / _counted;
        var mean = _sum / _counted;
        var text = $"frame stats: {_counted} frames (first {_warmUp} left out): whole frame p50 {F(Percentile(0.5))} ms, " +
                   $"p99 {F(Percentile(0.99))} ms, max {F(_max)} ms, mean {F(mean)} ms ({(mean > 0 ? 1000 / mean : 0).ToString("0", CultureInfo.InvariantCulture)} frames/s); " +
                   $"CPU {F(cpu)} ms per frame";
        if (withCollections)
        {
            var allocated = (double)(GC.GetTotalAllocatedBytes(precise: false) - _allocatedAtWarm) / _counted;
            text += string.Create(
                CultureInfo.InvariantCulture,
                $"; allocated {allocated:0} B per frame; collections since start-up gen0 {Since(0)}, gen1 {Since(1)}, gen2 {Since(2)} " +
                $"(in all gen0 {GC.CollectionCount(0)}, gen1 {GC.CollectionCount(1)}, gen2 {GC.CollectionCount(2)})");
        }

        return text;
    }

    private int Since(int generation) => GC.CollectionCount(generation) - _collectionsAtStart[generation];

    private void MarkWarm()
    {
        _cpuAtWarm = Process.GetCurrentProcess().TotalProcessorTime;
        _allocatedAtWarm = GC.GetTotalAllocatedBytes(precise: false);
    }

    private static int BucketOf(double ms)
    {
        if (!(ms >= 0))
        {
            return 0;
        }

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
