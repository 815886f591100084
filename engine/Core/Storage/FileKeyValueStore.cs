using System.Buffers;
using System.Text.Json;
using MatchStack.Engine.Diagnostics;

namespace MatchStack.Engine.Storage;

/// <summary>
/// The store kept as a small JSON file. Writes change the values in memory at once and are handed to the writer
/// (<see cref="BackgroundFileWriter"/>, the write policy it shares with the documents) at the next
/// <see cref="Flush"/>, which the engine calls at the end of every frame, at scene loads and at quit: a frame that
/// writes coins fifteen times replaces the file once, and a crash loses at most the frame under way. The file is
/// replaced atomically (<see cref="AtomicFile"/>), so a crash never leaves half a store; a failed write is retried
/// until it gets through. A damaged file is moved
/// aside under a new name, one warning is logged, and the game runs on defaults. A file that exists but cannot be
/// read (no permission) is not damaged: it is reported, left alone and never written over; play goes on in memory.
/// </summary>
public sealed class FileKeyValueStore : IKeyValueStore
{
    /// <summary>The largest file read; the game's own is a few hundred bytes.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    /// <summary>The most keys a file may hold, the game's own and any it does not know (which are kept).</summary>
    public const int MaxKeys = 10_000;

    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);

    // The file lists the keys in ordinal order; kept sorted as keys appear, so a write sorts nothing.
    private readonly List<string> _sortedKeys = new();
    private Utf8JsonWriter? _writer;
    private bool _dirty;
    private bool _onDisk;
    private readonly SavedFile _file;

    public FileKeyValueStore(string path, bool flushToDisk = true)
        : this(path, BackgroundFileWriter.OnCallersThread(flushToDisk))
    {
    }

    /// <summary>A store whose writes go to the writer (the played game's is a thread of its own, off the frame).</summary>
    public FileKeyValueStore(string path, BackgroundFileWriter writer)
    {
        FilePath = Path.GetFullPath(path);
        _file = new SavedFile(FilePath, writer, static (file, why) => $"The save file '{file}' could not be written ({why}); progress is kept in memory for now.");
        Load();
    }

    public string FilePath { get; }

    /// <summary>Where a damaged store was moved to, if it was.</summary>
    public string? SetAsidePath { get; private set; }

    /// <summary>True when the file could not be read; the store then never writes it.</summary>
    public bool IsReadOnly { get; private set; }

    /// <summary>How many times new values were handed to the writer (at most once a frame).</summary>
    public int FileWrites { get; private set; }

    /// <summary>True while values are written that the file does not hold yet (not handed in, or not written yet).</summary>
    public bool HasUnsavedChanges => _dirty || _file.IsPending;

    /// <summary>The per-user folder the desktop game saves in; only named here, made by whoever writes in it.</summary>
    public static string DefaultSaveFolder()
    {
        // Not made here: a home that cannot be written must not end the game before it can say so.
        var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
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
        if (_values.TryGetValue(key, out var old) && old == value && _onDisk)
        {
            return;
        }

        if (_values.TryAdd(key, value))
        {
            AddSortedKey(key);
        }
        else
        {
            _values[key] = value;
        }

        _dirty = true;
    }

    /// <summary>
    /// Hands the values to the writer if any changed since the last time, and reports how earlier writes went. A
    /// failed write is the writer's to retry; the values need not change for it.
    /// </summary>
    public void Flush()
    {
        _file.Look();
        if (!_dirty || IsReadOnly)
        {
            return;
        }

        Serialize(_file.Begin());
        _file.Save();
        FileWrites++;
        _dirty = false;
        _onDisk = true;
    }

    /// <summary>Flushes, then gives a write that failed its last chance before the game quits.</summary>
    public void Drain()
    {
        Flush();
        if (!IsReadOnly)
        {
            _file.Drain();
        }
    }

    // The same text the serializer gives for the sorted dictionary, written into the file's kept buffer.
    private void Serialize(ArrayBufferWriter<byte> buffer)
    {
        var writer = _writer ??= new Utf8JsonWriter(buffer);
        writer.Reset(buffer);
        writer.WriteStartObject();
        foreach (var key in _sortedKeys)
        {
            writer.WriteNumber(key, _values[key]);
        }

        writer.WriteEndObject();
        writer.Flush();
    }

    private void AddSortedKey(string key)
    {
        var at = _sortedKeys.BinarySearch(key, StringComparer.Ordinal);
        _sortedKeys.Insert(at < 0 ? ~at : at, key);
    }

    private void Load()
    {
        if (!File.Exists(FilePath))
        {
            return;
        }

        byte[] bytes;
        try
        {
            bytes = BoundedFile.ReadAllBytes(FilePath, MaxFileBytes);
        }
        catch (FileRefusedException ex)
        {
            // A pipe, a device or a giant is no save the game wrote: it goes aside like any damaged file.
            SetAside("it " + ex.Reason);
            return;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // The file may well hold good progress that this run is not allowed to see: moving it aside or writing
            // over it would lose it for good.
            IsReadOnly = true;
            Log.Error($"The save file '{FilePath}' cannot be read ({ex.Message}); it is left as it is, this run plays from defaults and saves nothing.");
            return;
        }

        try
        {
            var damaged = Parse(bytes, _values);
            _sortedKeys.AddRange(_values.Keys);
            _sortedKeys.Sort(StringComparer.Ordinal);
            _onDisk = true;
            if (damaged.Count > 0)
            {
                // The rest of the file is good: only these values start again, and the next write leaves them out.
                _dirty = true;
                Log.Warning($"The save file '{FilePath}' holds {damaged.Count} value{(damaged.Count == 1 ? "" : "s")} that {(damaged.Count == 1 ? "is" : "are")} not a whole number in range ({string.Join(", ", damaged.Take(3))}{(damaged.Count > 3 ? ", ..." : "")}); {(damaged.Count == 1 ? "it reads" : "they read")} as the default.");
            }
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException)
        {
            // InvalidOperationException: a key that is not valid UTF-8.
            SetAside(ex.Message);
        }
    }

    /// <summary>
    /// Reads the file's object into <paramref name="values"/> in one pass (a later key written twice wins) and
    /// returns the keys whose numbers were out of range or not whole, which are left out. Anything that is not an
    /// object of numbers, or more than <see cref="MaxKeys"/> keys, makes the file damaged.
    /// </summary>
    internal static List<string> Parse(ReadOnlySpan<byte> bytes, Dictionary<string, int> values)
    {
        var damaged = new List<string>();
        var reader = new Utf8JsonReader(bytes);
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
        {
            throw new JsonException("the file holds no object");
        }

        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var key = reader.GetString()!;
            reader.Read();
            if (reader.TokenType != JsonTokenType.Number)
            {
                throw new JsonException($"the value of '{Shorten(key)}' is not a number");
            }

            if (reader.TryGetInt32(out var value))
            {
                values[key] = value;
            }
            else
            {
                values.Remove(key);
                damaged.Add(Shorten(key) + ": " + Shorten(System.Text.Encoding.UTF8.GetString(reader.ValueSpan)));
            }

            if (values.Count + damaged.Count > MaxKeys)
            {
                throw new JsonException($"more than {MaxKeys} keys");
            }
        }

        if (reader.TokenType != JsonTokenType.EndObject || reader.Read())
        {
            throw new JsonException("the file holds more than one object");
        }

        return damaged;
    }

    private static string Shorten(string text) => text.Length <= 40 ? text : text[..40] + "...";

    private void SetAside(string reason)
    {
        try
        {
            var target = SafeFile.MoveAside(FilePath);
            SetAsidePath = target;
            Log.Warning($"The save file '{FilePath}' could not be read ({reason}); it was kept as '{target}' and the game starts from defaults.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The save file '{FilePath}' could not be read ({reason}) nor moved aside ({ex.Message}); the game starts from defaults.");
        }

        _values.Clear();
        _sortedKeys.Clear();
    }
}
