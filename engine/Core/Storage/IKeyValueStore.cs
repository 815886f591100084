namespace MatchStack.Engine.Storage;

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

    /// <summary>The last flush before the game quits: a write that failed earlier gets its last chance too.</summary>
    void Drain() => Flush();
}
