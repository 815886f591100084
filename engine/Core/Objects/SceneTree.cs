namespace MatchStack.Engine.Objects;

/// <summary>
/// A counter that moves whenever the shape of any scene tree changes: a parent, a child order, a root list, an
/// active flag or a component list. What is worked out from the tree (the engine's list of active components, an
/// object's active-in-hierarchy) is kept with the count it was worked out at and is good while the count stands.
/// One counter for every engine: a change in one only costs the others a rebuild. Game code may key its own
/// caches of tree facts (how many cards lie below a board) on <see cref="Version"/> the same way.
/// Reads are plain atomic loads (a locked read cost more than the check it guards, many times a frame).
/// </summary>
public static class SceneTree
{
    private static long _version;
    private static long _stateVersion;
    private static long _lastUntracked;

    /// <summary>Moves when the shape of a tree changes.</summary>
    public static long Version => Volatile.Read(ref _version);

    /// <summary>Moves when a component is enabled or disabled, awoken or started (the engine's per-frame lists).</summary>
    internal static long StateVersion => Volatile.Read(ref _stateVersion);

    /// <summary>A change whose place is not told: every subtree counts it as its own.</summary>
    internal static void Changed()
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
        var version = Interlocked.Increment(ref _version);
        for (Transform? t = at; t is not null; t = t.Parent)
        {
            t.SubtreeChangedAt = version;
        }
    }

    /// <summary>
    /// Moves when the subtree of a node changes shape (a child added, removed or moved, an active flag or a
    /// component list below it), and with every change not told by place (a scene load). A cache of what lies
    /// below one object (how many cards a board holds) keyed on it stays good through changes elsewhere.
    /// </summary>
    public static long SubtreeVersion(Transform of) => Math.Max(of.SubtreeChangedAt, Volatile.Read(ref _lastUntracked));

    internal static void ComponentStateChanged() => Interlocked.Increment(ref _stateVersion);
}
