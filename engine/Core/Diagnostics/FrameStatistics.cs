using System.Diagnostics;
using System.Globalization;

namespace MatchStack.Engine.Diagnostics;

/// <summary>
/// Frame times, CPU time per frame and garbage collections of a run, summarised once at its end; headless and in
/// the window alike. A whole frame runs from its start until the next one can begin (in the window: presented,
/// and the wait for the display over). In the window a frame's work also counts apart, from its start until its
/// picture is ready to present, since at a capped rate the whole frame is mostly that wait. The first frames (atlases, uploads, the first layout) are left out
/// of the times and the CPU figure; collections are counted from <see cref="Start"/>, so start-up's own are apart.
/// </summary>
public sealed class FrameStatistics
{
    private readonly FrameTimeHistogram _whole = new();
    private readonly FrameTimeHistogram _work = new();
    private readonly int[] _collectionsAtStart = new int[3];
    private readonly int _warmUp;
    private int _seen;
    private TimeSpan _cpuAtWarm;
    private long _allocatedAtWarm;
    private bool _started;

    public FrameStatistics(int warmUpFrames = 30) => _warmUp = Math.Max(0, warmUpFrames);

    /// <summary>Frames counted in the times (those after the warm-up).</summary>
    public int Count => _whole.Count;

    /// <summary>Whole frames after the warm-up.</summary>
    public FrameTimeHistogram Whole => _whole;

    /// <summary>The work part of the frames after the warm-up that told it apart (none headless).</summary>
    public FrameTimeHistogram Work => _work;

    /// <summary>Call when start-up is over (again, if it ends later than the first frame): collections from here on belong to play.</summary>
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

    /// <summary>Adds one whole frame, and optionally the part of it until its picture was ready to present.</summary>
    public void AddFrame(double milliseconds, double? workMilliseconds = null)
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

        _whole.Add(milliseconds);
        if (workMilliseconds is { } work)
        {
            _work.Add(work);
        }
    }

    /// <summary>The whole-frame time below which the given fraction of the counted frames lie (nearest rank, bucket middle).</summary>
    public double Percentile(double fraction) => _whole.Percentile(fraction);

    /// <summary>
    /// One line: whole-frame p50, p99, max and mean, CPU per frame, the work part where frames told it, and
    /// optionally allocation and collections.
    /// </summary>
    public string Describe(bool withCollections)
    {
        if (Count == 0)
        {
            return $"frame stats: no frames after the first {_warmUp}";
        }

        var cpu = (Process.GetCurrentProcess().TotalProcessorTime - _cpuAtWarm).TotalMilliseconds / Count;
        var mean = _whole.Mean;
        var text = string.Create(
            CultureInfo.InvariantCulture,
            $"frame stats: {Count} frames (first {_warmUp} left out): whole frame p50 {_whole.Percentile(0.5):0.00} ms, " +
            $"p99 {_whole.Percentile(0.99):0.00} ms, max {_whole.Max:0.00} ms, mean {mean:0.00} ms ({(mean > 0 ? 1000 / mean : 0):0} frames/s); " +
            $"CPU {cpu:0.00} ms per frame");
        if (_work.Count > 0)
        {
            text += string.Create(
                CultureInfo.InvariantCulture,
                $"; work until present p50 {_work.Percentile(0.5):0.00} ms, p99 {_work.Percentile(0.99):0.00} ms, max {_work.Max:0.00} ms");
        }

        if (withCollections)
        {
            var allocated = (double)(GC.GetTotalAllocatedBytes(precise: false) - _allocatedAtWarm) / Count;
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
}
