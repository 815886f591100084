using System.Text;
using MatchStack.Engine.Diagnostics;
using MatchStack.Engine.Storage;

namespace MatchStack.Automation;

/// <summary>
/// Keeps warnings and errors of a run in a small log file in the save folder (the previous run's is kept as .old).
/// The log never stops the game: when a write fails (a full disk) it says so once on the terminal and stops writing.
/// </summary>
public sealed class FileLogSink : IDisposable
{
    private const long MaxBytes = 512 * 1024;
    private readonly IDisposable _registration;
    private readonly TextWriter _terminal;
    private Stream? _writer;
    private long _written;

    public FileLogSink(string folder)
        : this(Path.Combine(folder, "matchstack.log"), null, Console.Error)
    {
    }

    /// <summary>Writes to the given stream instead of the file (tests give one that fails).</summary>
    internal FileLogSink(string filePath, Stream? writer, TextWriter terminal)
    {
        FilePath = filePath;
        _terminal = terminal;
        _writer = writer ?? OpenFile(filePath);
        _registration = Log.AddSink(Write);
    }

    public string FilePath { get; }

    public void Dispose()
    {
        _registration.Dispose();
        Close();
    }

    private Stream? OpenFile(string path)
    {
        try
        {
            if (Path.GetDirectoryName(path) is { Length: > 0 } folder)
            {
                Directory.CreateDirectory(folder);
            }

            // Last run's log (or a link planted in its place, which is then not written through) becomes the old one;
            // a pipe or a device there is left alone, and refused below.
            if (FileKinds.Of(path) is FileKind.File or FileKind.Link)
            {
                AtomicFile.Move(path, path + ".old");
            }

            // Appended in the system's append mode, each line in one write (see Write), never through a link.
            return SafeFile.OpenAppend(path, bufferSize: 0);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Tell($"The game log cannot be written to '{path}': {ex.Message}");
            return null;
        }
    }

    private void Write(LogEntry entry)
    {
        if (entry.Level == LogLevel.Info || _writer is null || _written > MaxBytes)
        {
            return;
        }

        var line = Encoding.UTF8.GetBytes($"{entry.Level.ToString().ToUpperInvariant()}: {entry.Message}\n");
        _written += line.Length;
        try
        {
            _writer.Write(line);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            Tell($"The game log could not be written to '{FilePath}' ({ex.Message}); the game goes on without it.");
            Close();
        }
    }

    private void Close()
    {
        var writer = _writer;
        _writer = null;
        try
        {
            writer?.Dispose();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Its last bytes could not be written either; that was reported already.
        }
    }

    private void Tell(string message)
    {
        try
        {
            _terminal.WriteLine("MatchStack: " + message);
        }
        catch (IOException)
        {
            // Nowhere left to report to.
        }
    }
}
