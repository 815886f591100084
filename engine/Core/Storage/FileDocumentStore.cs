using System.Buffers;
using System.Text;
using MatchStack.Engine.Diagnostics;

namespace MatchStack.Engine.Storage;

/// <summary>
/// Documents as files in one folder, each replaced atomically. A file that exists but cannot be read (no
/// permission, a link) is not damaged: it is reported once, the game plays on in memory, and it is never written
/// over. A damaged one is moved aside as <c>NAME.damaged-N</c>.
/// </summary>
public sealed class FileDocumentStore : IDocumentStore
{
    /// <summary>The largest document read (the statistics stay far below it, whatever the play).</summary>
    public const long MaxDocumentBytes = 16 * 1024 * 1024;

    private readonly string _folder;
    private readonly bool _flushToDisk;
    private readonly BackgroundFileWriter? _background;
    private readonly Dictionary<string, Pending> _pending = new(StringComparer.Ordinal);
    private readonly HashSet<string> _untouchable = new(StringComparer.Ordinal);
    private readonly HashSet<string> _failureReported = new(StringComparer.Ordinal);

    // One buffer per document, reused: the statistics are written in every frame that pays coins.
    private readonly Dictionary<string, DocumentFile> _files = new(StringComparer.Ordinal);

    public FileDocumentStore(string folder, bool flushToDisk = true)
    {
        _folder = Path.GetFullPath(folder);
        _flushToDisk = flushToDisk;
    }

    /// <summary>Documents whose writes (each forced to the disk) are made by the writer's thread, off the frame.</summary>
    public FileDocumentStore(string folder, BackgroundFileWriter writer)
        : this(folder, flushToDisk: true) => _background = writer;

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

        // The writer's thread may not have reached the disk yet: what was handed in is what the file will hold.
        if (_background is not null && _files.TryGetValue(name, out var handedIn) && handedIn.HandedIn)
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
            SetAside(name, ex.Message);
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

    public void Flush()
    {
        if (_background is not null)
        {
            ReportBackgroundFailures(_background);
        }

        if (_pending.Count == 0)
        {
            return;
        }

        foreach (var (name, pending) in _pending)
        {
            if (!_files.TryGetValue(name, out var file))
            {
                file = new DocumentFile(PathOf(name));
                _files[name] = file;
            }

            var bytes = file.Bytes;
            bytes.ResetWrittenCount();
            if (pending.Content is { } content)
            {
                content(bytes);
            }
            else
            {
                Encoding.UTF8.GetBytes(pending.Text!(), bytes);
            }

            if (_background is not null)
            {
                _background.Submit(file.Path, file.TempPath, bytes.WrittenSpan);
                file.HandedIn = true;
                continue;
            }

            try
            {
                AtomicFile.WriteAllBytes(file.Path, file.TempPath, bytes.WrittenSpan, _flushToDisk);
                _failureReported.Remove(name);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                ReportFailure(name, file.Path, ex);
            }
        }

        _pending.Clear();
    }

    // A full or read-only disk must not stop play: the figures live on in memory and the file keeps its last good
    // state. Reported once until a write succeeds again.
    private void ReportFailure(string name, string path, Exception ex)
    {
        if (_failureReported.Add(name))
        {
            Log.Error($"The file '{path}' could not be written ({ex.Message}); it is kept in memory for now.");
        }
    }

    // What the writer's thread found since the last flush, reported on the frame; the next change writes anew.
    private void ReportBackgroundFailures(BackgroundFileWriter writer)
    {
        foreach (var (name, file) in _files)
        {
            var (failure, wrote) = writer.TakeOutcome(file.Path, ref file.WritesSeen);
            if (failure is not null)
            {
                ReportFailure(name, file.Path, failure);
            }
            else if (wrote)
            {
                _failureReported.Remove(name);
            }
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

    private sealed class DocumentFile(string path)
    {
        public string Path { get; } = path;

        public string TempPath { get; } = AtomicFile.TempPathFor(path);

        public ArrayBufferWriter<byte> Bytes { get; } = new();

        /// <summary>True once its bytes went to a background writer.</summary>
        public bool HandedIn { get; set; }

        // A field, so the writer can move it on in the same lock that reads the outcome.
        public int WritesSeen;
    }
}
