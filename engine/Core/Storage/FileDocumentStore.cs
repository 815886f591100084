using System.Buffers;
using System.Text;
using MatchStack.Engine.Diagnostics;

namespace MatchStack.Engine.Storage;

/// <summary>
/// Documents as files in one folder, each replaced atomically, on the write policy they share with the store
/// (<see cref="BackgroundFileWriter"/>): written once per frame at most, a failed write retried until it gets
/// through. A file that exists but cannot be read (no
/// permission, a link) is not damaged: it is reported once, the game plays on in memory, and it is never written
/// over. A damaged one is moved aside as <c>NAME.damaged-N</c>.
/// </summary>
public sealed class FileDocumentStore : IDocumentStore
{
    /// <summary>The largest document read (the statistics stay far below it, whatever the play).</summary>
    public const long MaxDocumentBytes = 16 * 1024 * 1024;

    private readonly string _folder;
    private readonly BackgroundFileWriter _writer;
    private readonly Dictionary<string, Pending> _pending = new(StringComparer.Ordinal);
    private readonly HashSet<string> _untouchable = new(StringComparer.Ordinal);

    // One buffer per document, reused: the statistics are written in every frame that pays coins.
    private readonly Dictionary<string, SavedFile> _files = new(StringComparer.Ordinal);

    public FileDocumentStore(string folder, bool flushToDisk = true)
        : this(folder, BackgroundFileWriter.OnCallersThread(flushToDisk))
    {
    }

    /// <summary>Documents whose writes go to the writer (the played game's is a thread of its own, off the frame).</summary>
    public FileDocumentStore(string folder, BackgroundFileWriter writer)
    {
        _folder = Path.GetFullPath(folder);
        _writer = writer;
    }

    /// <summary>Where a damaged document was moved to, by name.</summary>
    public Dictionary<string, string> SetAsidePaths { get; } = new(StringComparer.Ordinal);

    public string PathOf(string name)
    {
        if (name.Length == 0 || name.IndexOfAny(['/', '\\', ':']) >= 0 || name is "." or "..")
        {
            throw new ArgumentException($"'{name}' is not a plain document name", nameof(name));
        }

        return Path.Combine(_folder, name);
    }

    public string? Read(string name)
    {
        if (_pending.TryGetValue(name, out var queued))
        {
            return queued.Text?.Invoke() ?? IDocumentStore.Render(queued.Content!);
        }

        // The writer may not have reached the disk yet (or is retrying a failed write): what was handed in is what
        // the file will hold.
        if (_files.TryGetValue(name, out var handedIn) && handedIn.HandedIn)
        {
            return Encoding.UTF8.GetString(handedIn.Bytes.WrittenSpan);
        }

        var path = PathOf(name);
        if (SafeFile.IsLink(path))
        {
            Refuse(name, $"The file '{path}' is a link; it is left alone and this run keeps its figures in memory.");
            return null;
        }

        if (Directory.Exists(path))
        {
            Refuse(name, $"'{path}' is a folder, not a file; it is left alone and this run keeps its figures in memory.");
            return null;
        }

        if (!File.Exists(path))
        {
            return null;
        }

        try
        {
            return BoundedFile.ReadAllText(path, MaxDocumentBytes);
        }
        catch (FileRefusedException ex)
        {
            // A pipe, a device or a giant is no document the game wrote: it goes aside like a damaged one.
            SetAside(name, "it " + ex.Reason);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Refuse(name, $"The file '{path}' could not be read ({ex.Message}); it is left as it is and this run keeps its figures in memory.");
            return null;
        }
    }

    public void Write(string name, Func<string> text)
    {
        if (!_untouchable.Contains(name))
        {
            _pending[name] = new Pending(text, null);
        }
    }

    public void Write(string name, Action<IBufferWriter<byte>> content)
    {
        if (!_untouchable.Contains(name))
        {
            _pending[name] = new Pending(null, content);
        }
    }

    /// <summary>
    /// Hands every changed document to the writer, and reports how earlier writes went. A failed write is the
    /// writer's to retry; the document need not change for it.
    /// </summary>
    public void Flush()
    {
        foreach (var file in _files.Values)
        {
            file.Look();
        }

        if (_pending.Count == 0)
        {
            return;
        }

        foreach (var (name, pending) in _pending)
        {
            if (!_files.TryGetValue(name, out var file))
            {
                file = new SavedFile(PathOf(name), _writer, static (path, why) => $"The file '{path}' could not be written ({why}); it is kept in memory for now.");
                _files[name] = file;
            }

            var bytes = file.Begin();
            if (pending.Content is { } content)
            {
                content(bytes);
            }
            else
            {
                Encoding.UTF8.GetBytes(pending.Text!(), bytes);
            }

            file.Save();
        }

        _pending.Clear();
    }

    /// <summary>Flushes, then gives a write that failed its last chance before the game quits.</summary>
    public void Drain()
    {
        Flush();
        if (_files.Count > 0)
        {
            _writer.Drain();
        }
    }

    public void SetAside(string name, string reason)
    {
        _pending.Remove(name);
        var path = PathOf(name);
        try
        {
            var target = SafeFile.MoveAside(path);
            SetAsidePaths[name] = target;
            Log.Warning($"The file '{path}' is damaged ({reason}); it was kept as '{target}' and starts anew.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Refuse(name, $"The file '{path}' is damaged ({reason}) and could not be moved aside ({ex.Message}); this run keeps its figures in memory.");
        }
    }

    private void Refuse(string name, string message)
    {
        if (_untouchable.Add(name))
        {
            Log.Warning(message);
        }
    }

    private readonly record struct Pending(Func<string>? Text, Action<IBufferWriter<byte>>? Content);
}
