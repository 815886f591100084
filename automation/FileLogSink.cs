using System.Text;
using MatchStack.Engine;

namespace MatchStack.Automation;

/// <summary>Keeps warnings and errors of a run in a small log file in the save folder (the previous run's is kept as .old).</summary>
public sealed class FileLogSink : IDisposable
{
    private const long MaxBytes = 512 * 1024;
    private readonly StreamWriter? _writer;
    private readonly IDisposable _registration;
    private long _written;

    public FileLogSink(string folder)
    {
        FilePath = Path.Combine(folder, "matchstack.log");
        try
        {
            Directory.CreateDirectory(folder);
            if (File.Exists(FilePath))
            {
                File.Move(FilePath, FilePath + ".old", overwrite: true);
            }

            _writer = new StreamWriter(FilePath, append: false, new UTF8Encoding(false)) { AutoFlush = true };
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"The game log cannot be written to '{FilePath}': {ex.Message}");
        }

        _registration = Log.AddSink(Write);
    }

    public string FilePath { get; }

    public void Dispose()
    {
        _registration.Dispose();
        _writer?.Dispose();
    }

    private void Write(LogEntry entry)
    {
        if (entry.Level == LogLevel.Info || _writer is null || _written > MaxBytes)
        {
            return;
        }

        var line = $"{entry.Level.ToString().ToUpperInvariant()}: {entry.Message}";
        _written += line.Length + 1;
        _writer.WriteLine(line);
    }
}
