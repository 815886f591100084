namespace MatchStack.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>One logged message.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>The engine's log. Sinks receive every message; tests capture with <see cref="Capture"/>.</summary>
public static class Log
{
    private static readonly List<Action<LogEntry>> Sinks = new();
    private static readonly object Gate = new();

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        Action<LogEntry>[] sinks;
        lock (Gate)
        {
            sinks = Sinks.ToArray();
        }

        var entry = new LogEntry(level, message);
        foreach (var sink in sinks)
        {
            sink(entry);
        }
    }

    /// <summary>Adds a sink; dispose the result to remove it.</summary>
    public static IDisposable AddSink(Action<LogEntry> sink)
    {
        lock (Gate)
        {
            Sinks.Add(sink);
        }

        return new Remover(sink);
    }

    /// <summary>Starts recording messages into a list until the result is disposed.</summary>
    public static LogCapture Capture() => new();

    private sealed class Remover(Action<LogEntry> sink) : IDisposable
    {
        public void Dispose()
        {
            lock (Gate)
            {
                Sinks.Remove(sink);
            }
        }
    }
}

/// <summary>Messages recorded while the capture is open.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly IDisposable _registration;

    internal LogCapture() => _registration = Log.AddSink(Entries.Add);

    public List<LogEntry> Entries { get; } = new();

    public IEnumerable<string> Warnings => Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message);

    public IEnumerable<string> Errors => Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message);

    public void Dispose() => _registration.Dispose();
}
