using System.Reflection;
using MatchStack.Engine.Diagnostics;
using MatchStack.Engine.Hosting;
using MatchStack.Engine.Objects;

namespace MatchStack.Engine.Routines;

/// <summary>Named methods called once after a delay or repeatedly at an interval, on game time.</summary>
internal sealed class TimerScheduler
{
    private readonly EngineRuntime _runtime;
    private readonly List<Entry> _entries = new();
    private readonly List<Entry> _snapshot = new();

    public TimerScheduler(EngineRuntime runtime) => _runtime = runtime;

    public void Schedule(Component owner, string methodName, float delay, float interval)
    {
        var method = FindMethod(owner.GetType(), methodName);
        if (method is null)
        {
            Log.Warning($"{owner.GetType().Name} has no method '{methodName}' to invoke.");
            return;
        }

        _entries.Add(new Entry(owner, methodName, method, _runtime.Clock.GameTime + Math.Max(0f, delay), interval));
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
        foreach (var e in _snapshot)
        {
            if (e.Cancelled)
            {
                continue;
            }

            if (e.Owner.IsDestroyed)
            {
                _entries.Remove(e);
                continue;
            }

            if (now + 1e-6 < e.Next)
            {
                continue;
            }

            if (e.Interval > 0)
            {
                e.Next += e.Interval;
            }
            else
            {
                _entries.Remove(e);
            }

            try
            {
                e.Method.Invoke(e.Owner, null);
            }
            catch (TargetInvocationException ex)
            {
                Log.Error($"Invoke of {e.Owner.GetType().Name}.{e.Name} failed: {ex.InnerException}");
            }
        }

        _snapshot.Clear();
    }

    private sealed class Entry(Component owner, string name, MethodInfo method, double next, float interval)
    {
        public Component Owner { get; } = owner;

        public string Name { get; } = name;

        public MethodInfo Method { get; } = method;

        public double Next { get; set; } = next;

        public float Interval { get; } = interval;

        public bool Cancelled { get; set; }
    }
}
