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

    /// <summary>Moves when the shape of a tree changes.</summary>
    public static long Version => Volatile.Read(ref _version);

    /// <summary>Moves when a component is enabled or disabled, awoken or started (the engine's per-frame lists).</summary>
    internal static long StateVersion => Volatile.Read(ref _stateVersion);

    internal static void Changed() => Interlocked.Increment(ref _version);

    internal static void ComponentStateChanged() => Interlocked.Increment(ref _stateVersion);
}
