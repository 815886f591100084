namespace MatchStack.Engine.Hosting;

/// <summary>The engine that class-wide values kept per engine resolve to.</summary>
public static class EngineLocal
{
    /// <summary>The engine running on this thread; an error naming what was reached when none runs.</summary>
    public static EngineRuntime Running(string reached) => EngineRuntime.Require(reached);

    private static int _slots;

    // One counter for every type of value: each slot indexes every engine's table.
    internal static int NewSlot() => Interlocked.Increment(ref _slots) - 1;
}

/// <summary>
/// A class-wide value kept once per engine (a scene singleton, a flag that outlives scene loads): each engine,
/// on whatever thread it runs, sees only its own. Read by engine, or through <see cref="Value"/> for the engine
/// running on this thread.
/// </summary>
public sealed class EngineLocal<T>
{
    private readonly int _slot = EngineLocal.NewSlot();
    private readonly string _name;

    /// <param name="name">What a reader reaches (named in the error when no engine runs).</param>
    public EngineLocal(string name) => _name = name;

    /// <summary>This engine's value; the type's default until one is set.</summary>
    public T? this[EngineRuntime engine]
    {
        get => engine.GetLocal(_slot) is T value ? value : default;
        set => engine.SetLocal(_slot, value);
    }

    /// <summary>The value of the engine running on this thread; an error when none runs.</summary>
    public T? Value
    {
        get => this[EngineRuntime.Require(_name)];
        set => this[EngineRuntime.Require(_name)] = value;
    }
}
