/*
 * Gives the log sink and the trace writer a disk that refuses writes, then counts write attempts
 * and lines printed to the terminal. The first two tests inject the failing stream and the
 * terminal directly, so both counts can be checked. The third runs a whole autoplay session
 * against a device file and looks only at its results.
 */
using MatchStack.Automation;
using MatchStack.Engine.Diagnostics;
using MatchStack.Engine.Hosting;
using MatchStack.Engine.Storage;
using MatchStack.Game;
using MatchStack.Tests.Fixtures;

namespace MatchStack.Tests.Automation;

/// <summary>A full disk costs the log or the trace, never the game (analytics: see AnalyticsSdkTests).</summary>
public sealed class FailedWriteTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "matchstack-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Delete throws on a missing folder, and no test here creates this one itself.
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Fact]
    public void A_log_on_a_full_disk_is_told_once_and_then_left_alone()
    {
        var disk = new FullDiskStream();
        var terminal = new StringWriter();
        // Log is static, so the calls below reach the sink only while it is open. It is disposed
        // before the asserts, which therefore also see whatever closing does.
        using (new FileLogSink(Path.Combine(_folder, "matchstack.log"), disk, terminal))
        {
            // An error reported from inside error handling must come back to its caller, not throw past it.
            Log.Error("first");
            Log.Warning("second");
            Log.Error("third");
        }

        // Three messages but one attempt: after the first failure the sink must stop touching the
        // disk.
        Assert.Equal(1, disk.Attempts);
        var lines = terminal.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var line = Assert.Single(lines);
        Assert.Contains("matchstack.log", line);
        Assert.Contains("No space left on device", line);
    }

    [Fact]
    public void A_trace_on_a_full_disk_is_told_once_and_play_goes_on()
    {
        var disk = new FullDiskWriter();
        var terminal = new StringWriter();
        var runtime = new EngineRuntime(new MemoryKeyValueStore(), seed: 1);
        using (var trace = new TraceWriter(runtime, "trace.jsonl", disk, terminal))
        {
            GameSignals.Of(runtime).RaiseScreen("end");
            GameSignals.Of(runtime).RaiseScreen("fail");
            trace.WriteResult(new AttemptResult(1, LevelInfo.LevelType.Normal, true, 0, 0, 0.0));
        }

        Assert.Equal(1, disk.Attempts);
        Assert.Single(terminal.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void Autoplay_with_its_trace_on_a_full_device_plays_every_attempt()
    {
        // Where the device is missing the test returns early and counts as passed.
        if (!File.Exists("/dev/full"))
        {
            return; // needs a device that is always full
        }

        var (session, output, violations) = SessionRun.Autoplay(attempts: 2, seed: 3, tracePath: "/dev/full");

        Assert.Empty(violations);
        // One line per attempt, so a notice about the trace in this output would make it three.
        Assert.Equal(2, output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
        Assert.Equal(0, session.ExitCode);
    }
}
