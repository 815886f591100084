using MatchStack.Engine.Diagnostics;

namespace MatchStack.Engine.Storage;

/// <summary>
/// Replaces files atomically and durably (<see cref="AtomicFile"/> with the flush to disk) on a worker thread of
/// its own, so a frame that saves never waits for the disk. Each file keeps one slot: what a frame hands in
/// replaces what is still waiting, and the worker always writes the newest bytes, one file at a time. The disk is
/// then at most one write behind: a kill loses only what was handed in while the last write was under way.
/// Disposing waits for everything handed in to be written.
/// </summary>
public sealed class BackgroundFileWriter : IDisposable
{
    /// <summary>How long disposing waits for the last writes before it gives up on a stuck disk.</summary>
    public static readonly TimeSpan DrainTimeout = TimeSpan.FromSeconds(10);

    private readonly object _gate = new();
    private readonly Dictionary<string, Slot> _slots = new(StringComparer.Ordinal);
    private readonly Queue<Slot> _due = new();
    private readonly Thread _worker;
    private int _writing;
    private bool _stopping;

    public BackgroundFileWriter()
    {
        _worker = new Thread(Run) { IsBackground = true, Name = "File writer" };
        _worker.Start();
    }

    /// <summary>How many writes reached the disk.</summary>
    public int FilesWritten { get; private set; }

    /// <summary>
    /// Hands in the file's new bytes (copied, so the caller may reuse its buffer at once). A failure shows up later
    /// through <see cref="TakeFailure"/>.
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
            if (!slot.HasWaiting)
            {
                slot.HasWaiting = true;
                _due.Enqueue(slot);
                Monitor.PulseAll(_gate);
            }
        }
    }

    /// <summary>
    /// What became of the file's writes since the owner last asked: the failure to report, if the last one failed,
    /// or whether one reached the disk (so a reported failure is over).
    /// </summary>
    public (Exception? Failure, bool Wrote) TakeOutcome(string path, ref int writesSeen)
    {
        lock (_gate)
        {
            if (!_slots.TryGetValue(path, out var slot))
            {
                return (null, false);
            }

            if (slot.Failure is { } failure)
            {
                slot.Failure = null;
                return (failure, false);
            }

            var wrote = slot.Writes != writesSeen;
            writesSeen = slot.Writes;
            return (null, wrote);
        }
    }

    /// <summary>Waits until everything handed in so far is written (or failed); false when the time ran out.</summary>
    public bool WaitUntilWritten(TimeSpan timeout)
    {
        // Real time on purpose: the wait is for a disk, not for anything the game's clock runs.
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        lock (_gate)
        {
            while (_due.Count > 0 || _writing > 0)
            {
                var left = timeout - System.Diagnostics.Stopwatch.GetElapsedTime(started);
                if (left <= TimeSpan.Zero || !_worker.IsAlive)
                {
                    return false;
                }

                Monitor.Wait(_gate, left);
            }
        }

        return true;
    }

    public void Dispose()
    {
        if (!WaitUntilWritten(DrainTimeout))
        {
            Log.Error($"The save files could not all be written within {DrainTimeout.TotalSeconds:0} s; the last changes may be lost.");
        }

        lock (_gate)
        {
            _stopping = true;
            Monitor.PulseAll(_gate);

            // No later flush will take these: the owners are going, so the failure is told here or never.
            foreach (var slot in _slots.Values)
            {
                if (slot.Failure is { } failure)
                {
                    slot.Failure = null;
                    Log.Error($"The file '{slot.Path}' could not be written ({failure.Message}); its last changes are lost.");
                }
            }
        }
    }

    private void Run()
    {
        while (true)
        {
            Slot slot;
            lock (_gate)
            {
                while (_due.Count == 0 && !_stopping)
                {
                    Monitor.Wait(_gate);
                }

                if (_due.Count == 0)
                {
                    return;
                }

                slot = _due.Dequeue();

                // The waiting bytes become the ones being written; the caller goes on filling the other buffer.
                (slot.Waiting, slot.Writing) = (slot.Writing, slot.Waiting);
                slot.WritingLength = slot.WaitingLength;
                slot.HasWaiting = false;
                _writing++;
            }

            Exception? failure = null;
            try
            {
                AtomicFile.WriteAllBytes(slot.Path, slot.Temp, slot.Writing.AsSpan(0, slot.WritingLength), flushToDisk: true);
            }
            catch (Exception ex)
            {
                // Whatever the write threw is the owner's to report on the frame; on this thread it would end the game.
                failure = ex;
            }

            lock (_gate)
            {
                _writing--;
                if (failure is null)
                {
                    // Newer bytes reached the disk, so an earlier failure no longer costs anything.
                    FilesWritten++;
                    slot.Writes++;
                    slot.Failure = null;
                }
                else
                {
                    slot.Failure = failure;
                }

                Monitor.PulseAll(_gate);
            }
        }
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

        public Exception? Failure { get; set; }

        public int Writes { get; set; }
    }
}
