using System.Text.Json;

namespace MatchStack.Engine;

/// <summary>
/// The store kept as a small JSON file. Every write replaces the file atomically (temp file, flush, rename), so a
/// crash never leaves half a store. A damaged file is moved aside under a new name, one warning is logged, and the
/// game runs on defaults; nothing is overwritten in place.
/// </summary>
public sealed class FileKeyValueStore : IKeyValueStore
{
    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly bool _flushToDisk;
    private bool _saveFailureReported;

    public FileKeyValueStore(string path, bool flushToDisk = true)
    {
        FilePath = Path.GetFullPath(path);
        _flushToDisk = flushToDisk;
        Load();
    }

    public string FilePath { get; }

    /// <summary>Where a damaged store was moved to, if it was.</summary>
    public string? SetAsidePath { get; private set; }

    /// <summary>The per-user folder the desktop game saves in.</summary>
    public static string DefaultSaveFolder()
    {
        var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        if (string.IsNullOrEmpty(root))
        {
            root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        }

        return Path.Combine(root, "MatchStack");
    }

    public int GetInt(string key, int defaultValue) => _values.TryGetValue(key, out var v) ? v : defaultValue;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        if (_values.TryGetValue(key, out var old) && old == value && File.Exists(FilePath))
        {
            return;
        }

        _values[key] = value;
        Save();
    }

    private void Load()
    {
        if (!File.Exists(FilePath))
        {
            return;
        }

        try
        {
            var text = File.ReadAllText(FilePath);
            var parsed = JsonSerializer.Deserialize<Dictionary<string, int>>(text)
                ?? throw new JsonException("the file holds no object");
            foreach (var (k, v) in parsed)
            {
                _values[k] = v;
            }
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            SetAside(ex.Message);
        }
    }

    private void SetAside(string reason)
    {
        var stamp = 1;
        string target;
        do
        {
            target = $"{FilePath}.damaged-{stamp++}";
        }
        while (File.Exists(target));

        try
        {
            File.Move(FilePath, target);
            SetAsidePath = target;
            Log.Warning($"The save file '{FilePath}' could not be read ({reason}); it was kept as '{target}' and the game starts from defaults.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The save file '{FilePath}' could not be read ({reason}) nor moved aside ({ex.Message}); the game starts from defaults.");
        }

        _values.Clear();
    }

    private void Save()
    {
        var temp = FilePath + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            var bytes = JsonSerializer.SerializeToUtf8Bytes(new SortedDictionary<string, int>(_values, StringComparer.Ordinal));
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(_flushToDisk);
            }

            File.Move(temp, FilePath, overwrite: true);
            _saveFailureReported = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // A full disk or a read-only folder must not stop play: the values live on in memory, the file keeps
            // its last good state, and the problem is reported once until a write succeeds again.
            if (!_saveFailureReported)
            {
                _saveFailureReported = true;
                Log.Error($"The save file '{FilePath}' could not be written ({ex.Message}); progress is kept in memory for now.");
            }
        }
    }
}
