namespace MatchStack.Engine.Diagnostics;

/// <summary>Messages recorded while the capture is open.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly IDisposable _registration;

    // The flow's tasks and threads write here too, maybe at the same moment: a plain list would lose one of them.
    internal LogCapture() => _registration = Log.AddSink(entry =>
    {
        lock (Entries)
        {
            Entries.Add(entry);
        }
    });

    public List<LogEntry> Entries { get; } = new();

    public IEnumerable<string> Warnings => Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message);

    public IEnumerable<string> Errors => Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message);

    public void Dispose() => _registration.Dispose();
}
