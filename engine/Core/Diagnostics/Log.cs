namespace MatchStack.Engine.Diagnostics;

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
