namespace MatchStack.Engine.Diagnostics;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>One logged message.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>
/// The engine's log. A sink receives the messages written by the code that added it and by everything that code
/// starts afterwards (its tasks and threads), so sessions and tests that run side by side in one process each
/// hear only their own. Tests capture with <see cref="Capture"/>.
/// </summary>
public static class Log
{
    // The sinks of this flow of execution; a list is never changed in place, so a flow that added one keeps its
    // own and its children inherit what was there when they started.
    private static readonly AsyncLocal<Registration[]?> Sinks = new();

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        if (Sinks.Value is not { } sinks)
        {
            return;
        }

        var entry = new LogEntry(level, message);
        foreach (var sink in sinks)
        {
            if (!sink.Removed)
            {
                sink.Sink(entry);
            }
        }
    }

    /// <summary>Adds a sink for this flow of execution; dispose the result to remove it.</summary>
    public static IDisposable AddSink(Action<LogEntry> sink)
    {
        var registration = new Registration(sink);
        Sinks.Value = [.. Sinks.Value ?? [], registration];
        return registration;
    }

    /// <summary>Starts recording messages into a list until the result is disposed.</summary>
    public static LogCapture Capture() => new();

    private sealed class Registration(Action<LogEntry> sink) : IDisposable
    {
        public Action<LogEntry> Sink { get; } = sink;

        // A flow started earlier may still hold the list with this sink in it; it stays silent there.
        public volatile bool Removed;

        public void Dispose()
        {
            Removed = true;
            if (Sinks.Value is { } sinks && Array.IndexOf(sinks, this) is var at and >= 0)
            {
                Sinks.Value = [.. sinks[..at], .. sinks[(at + 1)..]];
            }
        }
    }
}
