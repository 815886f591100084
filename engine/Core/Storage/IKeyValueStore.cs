namespace MatchStack.Engine;

/// <summary>The persisted integer key-value store: read with a default, write.</summary>
public interface IKeyValueStore
{
    int GetInt(string key, int defaultValue);

    void SetInt(string key, int value);

    bool HasKey(string key);

    /// <summary>Makes the written values durable; the engine calls it at the end of each frame, at scene loads and at quit.</summary>
    void Flush()
    {
    }
}

/// <summary>A store that lives in memory only (tests, headless runs without a save folder).</summary>
public sealed class MemoryKeyValueStore : IKeyValueStore
{
    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);

    public int GetInt(string key, int defaultValue) => _values.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value) => _values[key] = value;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public IReadOnlyDictionary<string, int> Values => _values;
}

/// <summary>Static access to the running engine's store.</summary>
public static class PersistentStore
{
    private static readonly MemoryKeyValueStore Fallback = new();

    public static IKeyValueStore Current => EngineRuntime.Current?.Store ?? Fallback;

    public static int GetInt(string key, int defaultValue) => Current.GetInt(key, defaultValue);

    public static void SetInt(string key, int value) => Current.SetInt(key, value);

    public static bool HasKey(string key) => Current.HasKey(key);
}
