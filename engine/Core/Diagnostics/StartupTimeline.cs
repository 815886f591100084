using System.Diagnostics;

namespace MatchStack.Engine.Diagnostics;

/// <summary>
/// Marks the steps of start-up with the time since the process began, printed on the error stream when the
/// environment variable MATCHSTACK_STARTUP_TRACE is set (to anything but "0"), so a slow start can be taken apart
/// step by step. Without it a mark costs one field read. The program tells how old the process was at its first
/// mark (<see cref="Begin"/>); the engine keeps no wall clock of its own.
/// </summary>
public static class StartupTimeline
{
    /// <summary>The environment variable that turns the marks on.</summary>
    public const string Variable = "MATCHSTACK_STARTUP_TRACE";

    private static readonly bool Enabled = Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } v && v != "0";
    private static readonly long Origin = Stopwatch.GetTimestamp();
    private static TimeSpan _before;

    public static bool IsEnabled => Enabled;

    /// <summary>Sets how long the process had run before the timeline started (the runtime's own start).</summary>
    public static void Begin(TimeSpan processAge) => _before = processAge - Stopwatch.GetElapsedTime(Origin);

    /// <summary>
    /// Prints the step's name with the milliseconds since the process started, the process's resident memory, the
    /// managed heap's size and the methods compiled at run time so far (with the time the compiler took, on all
    /// threads).
    /// </summary>
    public static void Mark(string step)
    {
        if (!Enabled)
        {
            return;
        }

        var ms = (_before + Stopwatch.GetElapsedTime(Origin)).TotalMilliseconds;
        var jit = System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds;
        Console.Error.WriteLine(
            $"startup {ms,8:F1} ms  rss {Environment.WorkingSet / 1048576.0,6:F1} MiB  heap {GC.GetTotalMemory(false) / 1048576.0,6:F1} MiB  jit {System.Runtime.JitInfo.GetCompiledMethodCount(),5} {jit,6:F1} ms  [{Environment.CurrentManagedThreadId,2}] {step}");
    }
}
