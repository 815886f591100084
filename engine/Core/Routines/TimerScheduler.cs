using System.Reflection;
using MatchStack.Engine.Diagnostics;
using MatchStack.Engine.Hosting;
using MatchStack.Engine.Objects;

namespace MatchStack.Engine.Routines;

/// <summary>
/// Methods called once after a delay or repeatedly at an interval, on game time: given as a delegate (a reader and
/// the compiler follow the call), or by name, found once per type by reflection.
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
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(Type, string), MethodInfo?> Methods = new();

    public TimerScheduler(EngineRuntime runtime) => _runtime = runtime;

    public void Schedule(Component owner, string methodName, float delay, float interval)
    {
        var method = Methods.GetOrAdd((owner.GetType(), methodName), static key => FindMethod(key.Item1, key.Item2));
        if (method is null)
        {
            Log.Warning($"{owner.GetType().Name} has no method '{methodName}' to invoke.");
            return;
        }

        Add(owner, methodName, null, method, delay, interval);
    }

    public void Schedule(Component owner, Action call, float delay, float interval) =>
        Add(owner, call.Method.Name, call, null, delay, interval);

    private void Add(Component owner, string name, Action? call, MethodInfo? method, float delay, float interval)
    {
        var entry = _spare.Count > 0 ? _spare.Pop() : new Entry();
        entry.Set(owner, name, call, method, _runtime.Clock.GameTime + Math.Max(0f, delay), interval);
        _entries.Add(entry);
    }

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

    public void Cancel(Component owner, string? methodName)
    {
        for (var i = _entries.Count - 1; i >= 0; i--)
        {
            var e = _entries[i];
            if (ReferenceEquals(e.Owner, owner) && (methodName is null || e.Name == methodName))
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

    public bool IsScheduled(Component owner, string methodName)
    {
        foreach (var e in _entries)
        {
            if (ReferenceEquals(e.Owner, owner) && e.Name == methodName)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>A parameterless instance method by name, public or not, declared on the type or a base type.</summary>
    private static MethodInfo? FindMethod(Type? type, string name)
    {
        const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (; type is not null && type != typeof(Component); type = type.BaseType)
        {
            if (type.GetMethod(name, Flags, Type.EmptyTypes) is { } m)
            {
                return m;
            }
        }

        return null;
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
            var call = e.Call;
            var method = e.Method;
            var name = e.Name;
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
                if (call is not null)
                {
                    call();
                }
                else
                {
                    method!.Invoke(owner, null);
                }
            }
            catch (Exception ex)
            {
                Log.Error($"Invoke of {owner.GetType().Name}.{name} failed: {(ex is TargetInvocationException { InnerException: { } inner } ? inner : ex)}");
            }
        }
    }

    private sealed class Entry
    {
        public Component Owner { get; private set; } = null!;

        public string Name { get; private set; } = string.Empty;

        public Action? Call { get; private set; }

        public MethodInfo? Method { get; private set; }

        public double Next { get; set; }

        public float Interval { get; private set; }

        public bool Cancelled { get; set; }

        public void Set(Component owner, string name, Action? call, MethodInfo? method, double next, float interval)
        {
            (Owner, Name, Call, Method, Next, Interval, Cancelled) = (owner, name, call, method, next, interval, false);
        }

        // Let go of the owner so a waiting entry keeps nothing alive.
        public void Clear()
        {
            Owner = null!;
            Call = null;
            Method = null;
        }
    }
}
