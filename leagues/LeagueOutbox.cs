using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using MatchStack.Engine.Diagnostics;
using MatchStack.Engine.Storage;

namespace MatchStack.Leagues;

/// <summary>Where an outbox entry is: waiting to be posted, or posted and waiting for the server's verdict.</summary>
public enum OutboxState
{
    Queued,
    Sent,
}

/// <summary>One finished attempt on its way to the league server. <see cref="Key"/> is the replay's hash, so an attempt is in the outbox once.</summary>
public sealed record OutboxEntry(string Key, string Replay, int Level, bool Won, OutboxState State, string? AttemptId);

/// <summary>
/// The attempts waiting for the league server, kept in one file of the save folder that is replaced whole
/// (atomically, as the progress store is) at every change, so a kill at any moment leaves the last change or the
/// one before, never a mix. An attempt is queued before anything is sent and marked sent only once the server
/// has answered with its id; a kill in between sends it once more, which the server counts once (it refuses a
/// replay it has seen), and the refusal then clears it. The file holds one JSON object per line: a torn or edited
/// line loses that entry only, and the damaged file is kept aside for a look.
/// </summary>
public sealed class LeagueOutbox
{
    public const string FileName = "league-outbox.jsonl";

    /// <summary>The most attempts kept waiting; beyond it the oldest waiting one gives way (weeks of play offline).</summary>
    public const int Capacity = 500;

    /// <summary>The largest outbox file read (weeks of attempts are far less).</summary>
    public const long MaxFileBytes = 64L * 1024 * 1024;

    private const string Header = "{\"outbox\":1}";

    private readonly object _gate = new();
    private readonly List<OutboxEntry> _entries = new();
    private readonly string? _path;
    private readonly bool _flushToDisk;
    private bool _writeFailureReported;

    // A file that is there but could not be read is never written over: its attempts wait for a start that can read it.
    private bool _leftAlone;

    // An attempt queued in a frame is written at once but not forced to the disk there (that can take a frame's
    // time); the sender forces it on its own thread (SyncToDisk).
    private bool _unsynced;

    private LeagueOutbox(string? path, bool flushToDisk)
    {
        _path = path;
        _flushToDisk = flushToDisk;
    }

    /// <summary>An outbox kept in memory only (tests, the gallery).</summary>
    public static LeagueOutbox InMemory() => new(null, false);

    /// <summary>Reads the outbox of a save folder; what cannot be read is reported, kept aside, and skipped.</summary>
    public static LeagueOutbox Open(string folder, bool flushToDisk = true)
    {
        var outbox = new LeagueOutbox(Path.Combine(folder, FileName), flushToDisk);
        outbox.Load();
        return outbox;
    }

    /// <summary>The file, when the outbox keeps one.</summary>
    public string? FilePath => _path;

    public int Count
    {
        get
        {
            lock (_gate)
            {
                return _entries.Count;
            }
        }
    }

    public int QueuedCount
    {
        get
        {
            lock (_gate)
            {
                return _entries.Count(e => e.State == OutboxState.Queued);
            }
        }
    }

    /// <summary>A copy of the entries, oldest first.</summary>
    public IReadOnlyList<OutboxEntry> Snapshot()
    {
        lock (_gate)
        {
            return _entries.ToArray();
        }
    }

    /// <summary>The hash that names a replay in the outbox.</summary>
    public static string KeyOf(string replay) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(replay)));

    /// <summary>Queues a finished attempt (on the disk before this returns); false when that replay is already there.</summary>
    public bool Add(string replay, int level, bool won)
    {
        var key = KeyOf(replay);
        lock (_gate)
        {
            if (_entries.Any(e => e.Key == key))
            {
                return false;
            }

            _entries.Add(new OutboxEntry(key, replay, level, won, OutboxState.Queued, null));
            if (_entries.Count > Capacity && _entries.FindIndex(e => e.State == OutboxState.Queued) is var oldest and >= 0)
            {
                Log.Warning($"The league outbox is full ({Capacity} attempts); the oldest waiting attempt (level {_entries[oldest].Level}) is dropped.");
                _entries.RemoveAt(oldest);
            }

            Save(flush: false);
            _unsynced = _flushToDisk;
            return true;
        }
    }

    /// <summary>Forces what <see cref="Add"/> wrote to the disk, when the outbox forces its writes (the sender calls this, off the frame).</summary>
    public void SyncToDisk()
    {
        lock (_gate)
        {
            if (_unsynced)
            {
                Save(flush: true);
            }
        }
    }

    /// <summary>The oldest attempt still to be posted.</summary>
    public OutboxEntry? NextQueued()
    {
        lock (_gate)
        {
            return _entries.FirstOrDefault(e => e.State == OutboxState.Queued);
        }
    }

    /// <summary>The posted attempts whose verdict is still to come.</summary>
    public IReadOnlyList<OutboxEntry> AwaitingVerdict()
    {
        lock (_gate)
        {
            return _entries.Where(e => e.State == OutboxState.Sent).ToArray();
        }
    }

    /// <summary>The server took the attempt and named it: from now on it is asked about, never posted again.</summary>
    public void MarkSent(string key, string attemptId)
    {
        lock (_gate)
        {
            var i = _entries.FindIndex(e => e.Key == key);
            if (i >= 0)
            {
                _entries[i] = _entries[i] with { State = OutboxState.Sent, AttemptId = attemptId };
                Save();
            }
        }
    }

    /// <summary>The attempt is done with: verified, rejected, or refused for good.</summary>
    public void Remove(string key)
    {
        lock (_gate)
        {
            if (_entries.RemoveAll(e => e.Key == key) > 0)
            {
                Save();
            }
        }
    }

    private void Load()
    {
        string text;
        try
        {
            if (SafeFile.IsLink(_path!))
            {
                _leftAlone = true;
                Log.Warning($"The league outbox '{_path}' is a link; it is left alone and this run keeps its attempts in memory.");
                return;
            }

            if (!File.Exists(_path))
            {
                return;
            }

            text = BoundedFile.ReadAllText(_path!, MaxFileBytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _leftAlone = true;
            Log.Warning($"The league outbox '{_path}' could not be read ({ex.Message}); it is left as it is and this run keeps its attempts in memory.");
            return;
        }

        var damaged = 0;
        var lines = text.Split('\n');
        for (var n = 0; n < lines.Length; n++)
        {
            var line = lines[n].TrimEnd('\r');
            if (line.Length == 0 || (n == 0 && line == Header))
            {
                continue;
            }

            if (Parse(line) is { } entry && _entries.All(e => e.Key != entry.Key))
            {
                _entries.Add(entry);
            }
            else
            {
                damaged++;
            }
        }

        if (damaged == 0)
        {
            return;
        }

        try
        {
            var aside = SafeFile.MoveAside(_path!);
            Log.Warning($"{damaged} entries of the league outbox could not be read and are dropped ({_entries.Count} kept); the file was kept as '{aside}'.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{damaged} entries of the league outbox could not be read and are dropped ({_entries.Count} kept).");
        }

        lock (_gate)
        {
            Save();
        }
    }

    private static OutboxEntry? Parse(string line)
    {
        try
        {
            using var document = JsonDocument.Parse(line, new JsonDocumentOptions { MaxDepth = 4 });
            var e = document.RootElement;
            var key = e.GetProperty("key").GetString() ?? string.Empty;
            var replay = e.GetProperty("replay").GetString() ?? string.Empty;
            var state = e.GetProperty("state").GetString() switch
            {
                "queued" => OutboxState.Queued,
                "sent" => OutboxState.Sent,
                _ => throw new FormatException("unknown state"),
            };
            var attempt = e.TryGetProperty("attempt", out var a) && a.ValueKind == JsonValueKind.String ? a.GetString() : null;
            if (KeyOf(replay) != key || (state == OutboxState.Sent && (attempt is null || !LeagueApi.IsPlainId(attempt))))
            {
                return null;
            }

            return new OutboxEntry(key, replay, e.GetProperty("level").GetInt32(), e.GetProperty("won").GetBoolean(), state, attempt);
        }
        catch (Exception ex) when (ex is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            return null;
        }
    }

    // Called under the gate: the file always matches the entries of the moment, in the order they changed.
    private void Save() => Save(_flushToDisk);

    private void Save(bool flush)
    {
        if (_path is null || _leftAlone)
        {
            return;
        }

        var buffer = new MemoryStream();
        buffer.Write(Encoding.UTF8.GetBytes(Header + "\n"));
        foreach (var e in _entries)
        {
            using (var w = new Utf8JsonWriter(buffer))
            {
                w.WriteStartObject();
                w.WriteString("key", e.Key);
                w.WriteString("state", e.State == OutboxState.Queued ? "queued" : "sent");
                if (e.AttemptId is { } id)
                {
                    w.WriteString("attempt", id);
                }

                w.WriteNumber("level", e.Level);
                w.WriteBoolean("won", e.Won);
                w.WriteString("replay", e.Replay);
                w.WriteEndObject();
            }

            buffer.WriteByte((byte)'\n');
        }

        try
        {
            AtomicFile.WriteAllBytes(_path, buffer.GetBuffer().AsSpan(0, (int)buffer.Length), flush);
            _writeFailureReported = false;
            _unsynced &= !flush;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (!_writeFailureReported)
            {
                _writeFailureReported = true;
                Log.Warning($"The league outbox '{_path}' could not be written ({ex.Message}); its attempts are kept in memory this run.");
            }
        }
    }
}
