namespace MatchStack.Engine.Storage;

/// <summary>Documents kept in memory only (tests, headless runs without a save folder).</summary>
public sealed class MemoryDocumentStore : IDocumentStore
{
    private readonly Dictionary<string, string> _documents = new(StringComparer.Ordinal);

    /// <summary>How many times a flush found something to write.</summary>
    public int FlushCount { get; private set; }

    private readonly Dictionary<string, Func<string>> _pending = new(StringComparer.Ordinal);

    public string? Read(string name) =>
        _pending.TryGetValue(name, out var queued) ? queued() : _documents.GetValueOrDefault(name);

    public void Write(string name, Func<string> text) => _pending[name] = text;

    public void Flush()
    {
        if (_pending.Count == 0)
        {
            return;
        }

        foreach (var (name, text) in _pending)
        {
            _documents[name] = text();
        }

        _pending.Clear();
        FlushCount++;
    }

    public void SetAside(string name, string reason)
    {
        _documents.Remove(name);
        _pending.Remove(name);
    }

    /// <summary>What has reached the "disk", without the queued writes.</summary>
    public string? Stored(string name) => _documents.GetValueOrDefault(name);
}
