namespace MatchStack.Engine.Hosting;

/// <summary>The engine that class-wide values kept per engine resolve to.</summary>
public static class EngineLocal
{
    private static int _slots;

    // One counter for every type of value: each slot indexes every engine's table.
    internal static int NewSlot() => Interlocked.Increment(ref _slots) - 1;
}

/// <summary>
/// A class-wide value kept once per engine (a scene singleton, a flag that outlives scene loads): each engine,
/// on whatever thread it runs, sees only its own. Always read of a given engine.
/// </summary>
public sealed class EngineLocal<T>
{
    private readonly int _slot = EngineLocal.NewSlot();

    /// <param name="name">What the value is, for a reader of the code and the debugger.</param>
    public EngineLocal(string name) => Name = name;

    public string Name { get; }

    /// <summary>This engine's value; the type's default until one is set.</summary>
    public T? this[EngineRuntime engine]
    {
        get => engine.GetLocal(_slot) is T value ? value : default;
        set => engine.SetLocal(_slot, value);
    }
}
