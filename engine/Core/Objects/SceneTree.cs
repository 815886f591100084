namespace MatchStack.Engine.Objects;

/// <summary>
/// Counters that move whenever the shape of a scene tree changes: a parent, a child order, a root list, an active
/// flag or a component list. What is worked out from a tree (the engine's list of active components, an object's
/// active-in-hierarchy) is kept with the count it was worked out at and is good while the count stands. Each engine
/// counts its own trees, so a change in one never costs another a rebuild; objects built with no engine (load-time
/// checks on workers) share one more set. The sets count in ranges of their own, so a count kept from one set is
/// never taken for a count of another when an object joins an engine.
/// </summary>
internal sealed class SceneTree
{
    private const int RangeBits = 40;

    private static long _sets;

    private long _version;
    private long _stateVersion;
    private long _lastUntracked;
    private long _layoutVersion;

    internal SceneTree()
    {
        var start = Interlocked.Increment(ref _sets) << RangeBits;
        _version = _stateVersion = _lastUntracked = _layoutVersion = start;
    }

    /// <summary>The counters of objects that belong to no engine.</summary>
    internal static SceneTree Detached { get; } = new();

    /// <summary>The counters of the engine an object belongs to.</summary>
    internal static SceneTree Of(GameObject go) => go.Tree;

    /// <summary>Moves when the shape of a tree changes.</summary>
    internal long Version => Volatile.Read(ref _version);

    /// <summary>Moves when a component is enabled or disabled, awoken or started (the engine's per-frame lists).</summary>
    internal long StateVersion => Volatile.Read(ref _stateVersion);

    /// <summary>
    /// Moves when a rectangle's size, anchors or pivot change: a child's local position is read through its
    /// parents' sizes, so an animator offsetting a rectangle cannot skip its write after one of these moved.
    /// </summary>
    internal long LayoutVersion => Volatile.Read(ref _layoutVersion);

    /// <summary>A change whose place is not told: every subtree counts it as its own.</summary>
    internal void Changed()
    {
        // Only ever raised: a slower thread's older count landing last would hide a newer change.
        var version = Interlocked.Increment(ref _version);
        var seen = Volatile.Read(ref _lastUntracked);
        while (seen < version)
        {
            var was = Interlocked.CompareExchange(ref _lastUntracked, version, seen);
            if (was == seen)
            {
                break;
            }

            seen = was;
        }
    }

    /// <summary>A change at this node (its children, flags or components): it and every ancestor take the new count.</summary>
    internal static void Changed(Transform at)
    {
        var version = Interlocked.Increment(ref Of(at.GameObject)._version);
        for (Transform? t = at; t is not null; t = t.Parent)
        {
            t.SubtreeChangedAt = version;
        }
    }

    /// <summary>
    /// Moves when the subtree of a node changes shape (a child added, removed or moved, an active flag or a
    /// component list below it), and with every change not told by place (a scene load). A cache of what lies
    /// below one object keyed on it stays good through changes elsewhere.
    /// </summary>
    internal static long SubtreeVersion(Transform of) =>
        Math.Max(of.SubtreeChangedAt, Volatile.Read(ref Of(of.GameObject)._lastUntracked));

    internal static void ComponentStateChanged(GameObject? on) =>
        Interlocked.Increment(ref (on is null ? Detached : Of(on))._stateVersion);

    internal static void LayoutChanged(GameObject? on) =>
        Interlocked.Increment(ref (on is null ? Detached : Of(on))._layoutVersion);
}
