namespace MatchStack.Automation;

/// <summary>
/// A recording's frame durations, kept as runs of equal values: a headless attempt is one run however long it
/// lasts, so recording a frame costs nothing once the run is under way, and reading is sequential and cheap.
/// </summary>
public sealed class FrameDurations
{
    private readonly List<Run> _runs = new();
    private int _cursor;

    /// <summary>How many frames are recorded.</summary>
    public int Count { get; private set; }

    /// <summary>The runs in order, as the file writes them.</summary>
    public IReadOnlyList<Run> Runs => _runs;

    /// <summary>The duration of one frame; reading frames in order finds each in constant time.</summary>
    public double this[int frame]
    {
        get
        {
            ArgumentOutOfRangeException.ThrowIfNegative(frame);
            ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(frame, Count);
            if (_cursor >= _runs.Count || !_runs[_cursor].Holds(frame))
            {
                _cursor = _cursor + 1 < _runs.Count && _runs[_cursor + 1].Holds(frame) ? _cursor + 1 : Find(frame);
            }

            return _runs[_cursor].Value;
        }
    }

    public void Add(double duration) => Add(duration, 1);

    /// <summary>Adds <paramref name="count"/> frames of one duration.</summary>
    public void Add(double duration, int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(count);
        checked
        {
            var last = _runs.Count - 1;

            // Compared as stored values, so a run never joins two durations a file would tell apart.
            if (last >= 0 && _runs[last].Value.Equals(duration))
            {
                _runs[last] = _runs[last] with { Count = _runs[last].Count + count };
            }
            else
            {
                _runs.Add(new Run(Count, count, duration));
            }

            Count += count;
        }
    }

    private int Find(int frame)
    {
        int lo = 0, hi = _runs.Count - 1;
        while (lo < hi)
        {
            var mid = (lo + hi + 1) / 2;
            if (_runs[mid].Start <= frame)
            {
                lo = mid;
            }
            else
            {
                hi = mid - 1;
            }
        }

        return lo;
    }

    /// <summary>Frames <see cref="Start"/> to <see cref="Start"/> + <see cref="Count"/> − 1 last <see cref="Value"/> seconds each.</summary>
    public readonly record struct Run(int Start, int Count, double Value)
    {
        public bool Holds(int frame) => frame >= Start && frame - Start < Count;
    }
}
