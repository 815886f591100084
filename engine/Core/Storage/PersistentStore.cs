/*
 * Forwards integer reads and writes to the store of whichever engine is current, looked up anew on
 * each call.
 */
using MatchStack.Engine.Hosting;

namespace MatchStack.Engine.Storage;

/// <summary>Static access to the running engine's store.</summary>
public static class PersistentStore
{
    private static readonly MemoryKeyValueStore Fallback = new();

    /// <summary>
    /// Values set while no engine runs stay in the in-memory fallback; nothing here copies them
    /// into an engine's store later.
    /// </summary>
    public static IKeyValueStore Current => EngineRuntime.Current?.Store ?? Fallback;

    public static int GetInt(string key, int defaultValue) => Current.GetInt(key, defaultValue);

    public static void SetInt(string key, int value) => Current.SetInt(key, value);

    public static bool HasKey(string key) => Current.HasKey(key);
}
