using MatchStack.Engine.Diagnostics;
using MatchStack.Engine.Hosting;
using MatchStack.Engine.Objects;

namespace MatchStack.Engine.Routines;

/// <summary>
/// Methods called once after a delay or repeatedly at an interval, on game time, each given as a delegate so a
/// reader and the compiler follow the call.
/// </summary>
internal sealed class TimerScheduler
{
    private readonly EngineRuntime _runtime;
    private readonly List<Entry> _entries = new();
    private readonly List<Entry> _snapshot = new();

    // Every short-lived effect schedules its own removal; entries are reused once no frame step can still see them.
    private readonly Stack<Entry> _spare = new();
    private readonly List<Entry> _retired = new();
    private bool _running;

    public TimerScheduler(EngineRuntime runtime) => _runtime = runtime;

    public void Schedule(Component owner, Action call, float delay, float interval)
    {
        var entry = _spare.Count > 0 ? _spare.Pop() : new Entry();
        entry.Set(owner, call, _runtime.Clock.GameTime + Math.Max(0f, delay), interval);
        _entries.Add(entry);
    }

    // The same method on the same object: a delegate made again from a method group is a new object but equal.
    private static bool Same(Action a, Action b) => ReferenceEquals(a, b) || a.Equals(b);

    private void Retire(Entry e)
    {
        if (_running)
        {
            // This frame's snapshot may still hold it; it reads as cancelled until the step is over.
            _retired.Add(e);
        }
        else
        {
            e.Clear();
            _spare.Push(e);
        }
    }

    public void Cancel(Component owner, Action? call)
    {
        for (var i = _entries.Count - 1; i >= 0; i--)
        {
            var e = _entries[i];
            if (ReferenceEquals(e.Owner, owner) && (call is null || Same(e.Call!, call)))
            {
                // The flag stops a call that is already in this frame's snapshot.
                e.Cancelled = true;
                _entries.RemoveAt(i);
                Retire(e);
            }
        }
    }

    /// <summary>Cancels the timers of every component at or below the transform.</summary>
    public void CancelInTree(Transform root)
    {
        for (var i = _entries.Count - 1; i >= 0; i--)
        {
            var e = _entries[i];
            if (e.Owner.GameObject.Transform.IsChildOf(root))
            {
                e.Cancelled = true;
                _entries.RemoveAt(i);
                Retire(e);
            }
        }
    }

    public bool IsScheduled(Component owner, Action call)
    {
        foreach (var e in _entries)
        {
            if (ReferenceEquals(e.Owner, owner) && Same(e.Call!, call))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Frame step 5: calls every timer that is due.</summary>
    public void RunDue()
    {
        var now = _runtime.Clock.GameTime;
        _snapshot.Clear();
        if (_entries.Count == 0)
        {
            return;
        }

        _snapshot.AddRange(_entries);
        _running = true;
        try
        {
            RunSnapshot(now);
        }
        finally
        {
            _running = false;
            _snapshot.Clear();
            foreach (var e in _retired)
            {
                e.Clear();
                _spare.Push(e);
            }

            _retired.Clear();
        }
    }

    private void RunSnapshot(double now)
    {
        foreach (var e in _snapshot)
        {
            if (e.Cancelled)
            {
                continue;
            }

            if (e.Owner.IsDestroyed)
            {
                e.Cancelled = true;
                _entries.Remove(e);
                Retire(e);
                continue;
            }

            if (now + 1e-6 < e.Next)
            {
                continue;
            }

            // Read before the call: a one-shot entry is retired now and may be reused by what the call schedules.
            var owner = e.Owner;
            var call = e.Call!;
            if (e.Interval > 0)
            {
                e.Next += e.Interval;
            }
            else
            {
                e.Cancelled = true;
                _entries.Remove(e);
                Retire(e);
            }

            try
            {
                call();
            }
            catch (Exception ex)
            {
                Log.Error($"Invoke of {owner.GetType().Name}.{call.Method.Name} failed: {ex}");
            }
        }
    }

    private sealed class Entry
    {
        public Component Owner { get; private set; } = null!;

        public Action? Call { get; private set; }

        public double Next { get; set; }

        public float Interval { get; private set; }

        public bool Cancelled { get; set; }

        public void Set(Component owner, Action call, double next, float interval)
        {
            (Owner, Call, Next, Interval, Cancelled) = (owner, call, next, interval, false);
        }

        // Let go of the owner so a waiting entry keeps nothing alive.
        public void Clear()
        {
            Owner = null!;
            Call = null;
        }
    }
}
