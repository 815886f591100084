namespace MatchStack.Engine.Storage;

/// <summary>A store that lives in memory only (tests, headless runs without a save folder).</summary>
public sealed class MemoryKeyValueStore : IKeyValueStore
{
    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);

    public int GetInt(string key, int defaultValue) => _values.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value) => _values[key] = value;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public IReadOnlyDictionary<string, int> Values => _values;
}
