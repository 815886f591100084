using System.Buffers;
using MatchStack.Engine.Diagnostics;

namespace MatchStack.Engine.Storage;

/// <summary>
/// One file that a store keeps, on the shared write policy of <see cref="BackgroundFileWriter"/>: the store fills
/// its buffer with what changed (once per frame at most) and hands it in; the writer writes it and retries a failed
/// write by itself. Looked at on every frame, it reports a failure once, on the frame's thread, until a write gets
/// through again.
/// </summary>
internal sealed class SavedFile
{
    private readonly BackgroundFileWriter _writer;
    private readonly Func<string, string, string> _failureText;
    private int _writesSeen;
    private bool _failureReported;

    /// <param name="failureText">The error for a failed write, from the path and the cause.</param>
    public SavedFile(string path, BackgroundFileWriter writer, Func<string, string, string> failureText)
    {
        Path = path;
        TempPath = AtomicFile.TempPathFor(path);
        _writer = writer;
        _failureText = failureText;
    }

    public string Path { get; }

    public string TempPath { get; }

    /// <summary>The bytes last handed in (or being filled): what the file holds, or will once the writer gets there.</summary>
    public ArrayBufferWriter<byte> Bytes { get; } = new();

    /// <summary>True once bytes were handed in.</summary>
    public bool HandedIn { get; private set; }

    /// <summary>True while handed-in bytes have not reached the file.</summary>
    public bool IsPending => _writer.IsPending(Path);

    /// <summary>The buffer emptied for the next content.</summary>
    public ArrayBufferWriter<byte> Begin()
    {
        Bytes.ResetWrittenCount();
        return Bytes;
    }

    /// <summary>Hands the buffer's bytes to the writer (which copies them).</summary>
    public void Save()
    {
        _writer.Submit(Path, TempPath, Bytes.WrittenSpan);
        HandedIn = true;
        Look();
    }

    /// <summary>Reports a failure once per run of failures; a write that got through ends the run.</summary>
    public void Look()
    {
        var (failure, _) = _writer.TakeOutcome(Path, ref _writesSeen);
        if (failure is null)
        {
            _failureReported = false;
        }
        else if (!_failureReported)
        {
            _failureReported = true;
            Log.Error(_failureText(Path, failure.Message));
        }
    }

    /// <summary>The last chance before quitting (<see cref="BackgroundFileWriter.Drain"/>).</summary>
    public void Drain() => _writer.Drain();
}
