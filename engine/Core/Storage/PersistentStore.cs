using MatchStack.Engine.Hosting;

namespace MatchStack.Engine.Storage;

/// <summary>
/// The store of the engine running on this thread, for code that is not a component (a component uses its own
/// engine's store through its <c>PersistentStore</c>). With no engine running here, a use is an error.
/// </summary>
public static class PersistentStore
{
    public static IKeyValueStore Current => EngineRuntime.Require("PersistentStore").Store;

    public static int GetInt(string key, int defaultValue) => Current.GetInt(key, defaultValue);

    public static void SetInt(string key, int value) => Current.SetInt(key, value);

    public static bool HasKey(string key) => Current.HasKey(key);
}
