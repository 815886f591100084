using System.Diagnostics;
using MatchStack.Engine.Diagnostics;

namespace MatchStack.Engine.Storage;

/// <summary>
/// The one write policy of the files the game keeps (the store and the documents beside it). Each file keeps one
/// slot: what a frame hands in replaces what is still waiting, and the newest bytes are written, one file at a
/// time, each replaced atomically (<see cref="AtomicFile"/>). A write that fails keeps its bytes and is tried again
/// with a growing back-off until it succeeds or the game quits, with or without newer bytes coming in. At quit
/// (<see cref="Drain"/>, <see cref="Dispose"/>) everything still waiting is tried once more, at once, and waited for.
/// <para>
/// The played game writes on a worker thread of its own, each write forced to the disk, so a frame that saves never
/// waits for the disk; the disk is then at most one write behind. Headless runs and tests write on the caller's
/// thread (<see cref="OnCallersThread"/>): at once when handed in, and again at the owner's next look once a
/// back-off is over. A headless run also spaces its writes: files that change every few frames at tens of thousands
/// of frames a second would otherwise take most of the run replacing them. Once the spacing after the last round of
/// writes is over, the next look writes the newest bytes of every file in one round, so the files on the disk never
/// stand more than a frame apart; a drain writes them all at once.
/// </para>
/// </summary>
public sealed class BackgroundFileWriter : IDisposable
{
    /// <summary>How long disposing waits for the last writes before it gives up on a stuck disk.</summary>
    public static readonly TimeSpan DrainTimeout = TimeSpan.FromSeconds(10);

    /// <summary>The wait before the first retry of a failed write; each further failure doubles it, up to <see cref="LongestRetry"/>.</summary>
    public static readonly TimeSpan FirstRetry = TimeSpan.FromSeconds(0.25);

    public static readonly TimeSpan LongestRetry = TimeSpan.FromSeconds(8);

    private readonly object _gate = new();
    private readonly Dictionary<string, Slot> _slots = new(StringComparer.Ordinal);
    private readonly Thread? _worker;
    private readonly bool _flushToDisk;
    private readonly TimeSpan _firstRetry;
    private readonly long _spacing;
    private long _nextRoundAt;
    private int _writing;
    private bool _stopping;

    /// <summary>A writer on a thread of its own, forcing each write to the disk.</summary>
    public BackgroundFileWriter()
        : this(FirstRetry)
    {
    }

    /// <summary>A writer on a thread of its own whose first retry waits <paramref name="firstRetry"/>.</summary>
    public BackgroundFileWriter(TimeSpan firstRetry)
        : this(firstRetry, flushToDisk: true, ownThread: true)
    {
    }

    private BackgroundFileWriter(TimeSpan firstRetry, bool flushToDisk, bool ownThread, TimeSpan spacing = default)
    {
        _firstRetry = firstRetry;
        _spacing = (long)(spacing.TotalSeconds * Stopwatch.Frequency);
        _flushToDisk = flushToDisk;
        if (ownThread)
        {
            _worker = new Thread(Run) { IsBackground = true, Name = "File writer" };
            _worker.Start();
        }
    }

    /// <summary>
    /// The same policy on the caller's thread: a write is made when handed in, a retry at <see cref="TakeOutcome"/>.
    /// With a <paramref name="spacing"/>, writes go in rounds at least that far apart, each writing every file's newest
    /// bytes.
    /// </summary>
    public static BackgroundFileWriter OnCallersThread(bool flushToDisk, TimeSpan? firstRetry = null, TimeSpan spacing = default) =>
        new(firstRetry ?? FirstRetry, flushToDisk, ownThread: false, spacing);

    /// <summary>How many writes reached the disk.</summary>
    public int FilesWritten { get; private set; }

    /// <summary>
    /// Hands in the file's new bytes (copied, so the caller may reuse its buffer at once). What becomes of them
    /// shows through <see cref="TakeOutcome"/>.
    /// </summary>
    public void Submit(string path, string temp, ReadOnlySpan<byte> bytes)
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_stopping, this);
            if (!_slots.TryGetValue(path, out var slot))
            {
                slot = new Slot(path, temp);
                _slots[path] = slot;
            }

            if (slot.Waiting.Length < bytes.Length)
            {
                slot.Waiting = new byte[Math.Max(bytes.Length, slot.Waiting.Length * 2)];
            }

            bytes.CopyTo(slot.Waiting);
            slot.WaitingLength = bytes.Length;
            slot.HasWaiting = true;
            Monitor.PulseAll(_gate);
        }

        if (_worker is null)
        {
            WriteDue(Stopwatch.GetTimestamp());
        }
    }

    /// <summary>
    /// Where the file stands: the failure of its newest write while it keeps failing (null once a write got
    /// through), and whether a write reached the disk since the owner last asked.
    /// </summary>
    public (Exception? Failure, bool Wrote) TakeOutcome(string path, ref int writesSeen)
    {
        if (_worker is null)
        {
            WriteDue(Stopwatch.GetTimestamp());
        }

        lock (_gate)
        {
            if (!_slots.TryGetValue(path, out var slot))
            {
                return (null, false);
            }

            var wrote = slot.Writes != writesSeen;
            writesSeen = slot.Writes;
            return (slot.Failure, wrote);
        }
    }

    /// <summary>True while bytes handed in for the file have not reached it (waiting, being written, or failed).</summary>
    public bool IsPending(string path)
    {
        lock (_gate)
        {
            return _slots.TryGetValue(path, out var slot) && (slot.HasWaiting || slot.IsWriting);
        }
    }

    /// <summary>
    /// Waits until everything handed in so far is written or has failed and waits for its retry; false when the
    /// time ran out.
    /// </summary>
    public bool WaitUntilWritten(TimeSpan timeout)
    {
        if (_worker is null)
        {
            lock (_gate)
            {
                _nextRoundAt = 0;
            }

            WriteDue(Stopwatch.GetTimestamp());
            return true;
        }

        // Real time on purpose: the wait is for a disk, not for anything the game's clock runs.
        var started = Stopwatch.GetTimestamp();
        lock (_gate)
        {
            while (_writing > 0 || AnyDue(Stopwatch.GetTimestamp()))
            {
                var left = timeout - Stopwatch.GetElapsedTime(started);
                if (left <= TimeSpan.Zero || !_worker.IsAlive)
                {
                    return false;
                }

                Monitor.Wait(_gate, left);
            }
        }

        return true;
    }

    /// <summary>
    /// The last chance before the game quits: whatever waits for a retry is tried again at once, and everything
    /// handed in is waited for. A file that still could not be written is told here, as its owners go.
    /// </summary>
    public void Drain()
    {
        lock (_gate)
        {
            if (_stopping)
            {
                return;
            }

            var now = Stopwatch.GetTimestamp();
            foreach (var slot in _slots.Values)
            {
                if (slot.Failure is not null && slot.HasWaiting)
                {
                    slot.RetryAt = now;
                }
            }

            Monitor.PulseAll(_gate);
        }

        if (!WaitUntilWritten(DrainTimeout))
        {
            Log.Error($"The save files could not all be written within {DrainTimeout.TotalSeconds:0} s; the last changes may be lost.");
        }

        lock (_gate)
        {
            foreach (var slot in _slots.Values)
            {
                if (slot.Failure is { } failure && !slot.LossReported)
                {
                    slot.LossReported = true;
                    Log.Error($"The file '{slot.Path}' could not be written ({failure.Message}); its last changes are lost.");
                }
            }
        }
    }

    /// <summary>Drains (<see cref="Drain"/>) and stops; nothing more can be handed in.</summary>
    public void Dispose()
    {
        Drain();
        lock (_gate)
        {
            _stopping = true;
            Monitor.PulseAll(_gate);
        }
    }

    private void Run()
    {
        while (true)
        {
            lock (_gate)
            {
                while (!_stopping && !AnyDue(Stopwatch.GetTimestamp()))
                {
                    var wait = UntilNextRetry(Stopwatch.GetTimestamp());
                    if (wait is { } span)
                    {
                        Monitor.Wait(_gate, span);
                    }
                    else
                    {
                        Monitor.Wait(_gate);
                    }
                }

                if (_stopping)
                {
                    return;
                }
            }

            WriteDue(Stopwatch.GetTimestamp());
        }
    }

    // Writes every slot whose bytes are due, one at a time; the lock is not held while the disk works. With a spacing,
    // the round is open to new bytes only once the spacing after the last round is over.
    private void WriteDue(long now)
    {
        bool open;
        lock (_gate)
        {
            open = now >= _nextRoundAt;
        }

        var wrote = false;
        while (true)
        {
            Slot? slot = null;
            lock (_gate)
            {
                foreach (var s in _slots.Values)
                {
                    if (IsDue(s, now, open))
                    {
                        slot = s;
                        break;
                    }
                }

                if (slot is null)
                {
                    if (wrote && _spacing > 0)
                    {
                        _nextRoundAt = Stopwatch.GetTimestamp() + _spacing;
                    }

                    return;
                }

                wrote = true;

                // The waiting bytes become the ones being written; the caller goes on filling the other buffer.
                (slot.Waiting, slot.Writing) = (slot.Writing, slot.Waiting);
                slot.WritingLength = slot.WaitingLength;
                slot.HasWaiting = false;
                slot.IsWriting = true;
                _writing++;
            }

            Exception? failure = null;
            try
            {
                AtomicFile.WriteAllBytes(slot.Path, slot.Temp, slot.Writing.AsSpan(0, slot.WritingLength), _flushToDisk);
            }
            catch (Exception ex)
            {
                // Whatever the write threw is the owner's to report on the frame; on this thread it would end the game.
                failure = ex;
            }

            lock (_gate)
            {
                _writing--;
                slot.IsWriting = false;
                if (failure is null)
                {
                    // Newer bytes reached the disk, so an earlier failure no longer costs anything.
                    FilesWritten++;
                    slot.Writes++;
                    slot.Failure = null;
                    slot.LossReported = false;
                    slot.Backoff = TimeSpan.Zero;
                }
                else
                {
                    slot.Failure = failure;
                    if (!slot.HasWaiting)
                    {
                        // Nothing newer came in: these bytes are the ones to try again.
                        (slot.Waiting, slot.Writing) = (slot.Writing, slot.Waiting);
                        slot.WaitingLength = slot.WritingLength;
                        slot.HasWaiting = true;
                    }

                    slot.Backoff = slot.Backoff == TimeSpan.Zero ? _firstRetry : TimeSpan.FromTicks(Math.Min(slot.Backoff.Ticks * 2, LongestRetry.Ticks));
                    slot.RetryAt = Stopwatch.GetTimestamp() + (long)(slot.Backoff.TotalSeconds * Stopwatch.Frequency);
                }

                Monitor.PulseAll(_gate);
            }
        }
    }

    private bool AnyDue(long now)
    {
        foreach (var slot in _slots.Values)
        {
            if (IsDue(slot, now, open: true))
            {
                return true;
            }
        }

        return false;
    }

    // Newly handed-in bytes are due in an open round (always, without a spacing); after a failure, not before the
    // back-off is over.
    private static bool IsDue(Slot slot, long now, bool open) =>
        slot.HasWaiting && !slot.IsWriting && (slot.Failure is null ? open : now >= slot.RetryAt);

    private TimeSpan? UntilNextRetry(long now)
    {
        TimeSpan? soonest = null;
        foreach (var slot in _slots.Values)
        {
            if (slot.HasWaiting && slot.Failure is not null)
            {
                var wait = TimeSpan.FromSeconds(Math.Max(0, slot.RetryAt - now) / (double)Stopwatch.Frequency);
                if (soonest is null || wait < soonest)
                {
                    soonest = wait;
                }
            }
        }

        return soonest;
    }

    private sealed class Slot(string path, string temp)
    {
        public string Path { get; } = path;

        public string Temp { get; } = temp;

        public byte[] Waiting { get; set; } = [];

        public int WaitingLength { get; set; }

        public bool HasWaiting { get; set; }

        public byte[] Writing { get; set; } = [];

        public int WritingLength { get; set; }

        public bool IsWriting { get; set; }

        /// <summary>The failure of the newest write, until one gets through.</summary>
        public Exception? Failure { get; set; }

        public TimeSpan Backoff { get; set; }

        public long RetryAt { get; set; }

        /// <summary>Its loss has been told at a drain; a write that gets through clears it.</summary>
        public bool LossReported { get; set; }

        public int Writes { get; set; }
    }
}
