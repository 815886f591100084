using MatchStack.Automation;
using MatchStack.Engine;

namespace MatchStack.Tests.Automation;

/// <summary>Runs a headless autoplay session in a fresh save folder, optionally under the soak monitor.</summary>
internal static class SessionRun
{
    public static (GameSession Session, string Output, List<string> Violations) Autoplay(
        int attempts, int seed, float randomTapChance = 0f, int maxFrames = 2_000_000, string? tracePath = null, bool noBuy = false)
    {
        var saveDir = Path.Combine(Path.GetTempPath(), "matchstack-tests", Guid.NewGuid().ToString("N"));
        var output = new StringWriter();
        var options = new SessionOptions { Headless = true, Autoplay = attempts, Seed = seed, SaveDir = saveDir, TracePath = tracePath, NoBuy = noBuy };
        var session = GameSession.Start(options, output, new MemoryKeyValueStore());
        using var monitor = new SoakMonitor(session, seed, randomTapChance);
        while (!session.IsFinished && session.Runtime.Clock.FrameCount < maxFrames)
        {
            monitor.BeforeFrame();
            session.BeforeFrame();
            session.Runtime.RunFrame(1.0 / 60.0);
            session.AfterFrame();
            monitor.AfterFrame();
        }

        monitor.Finish();
        if (!session.IsFinished)
        {
            monitor.Violations.Add($"the session did not finish within {maxFrames} frames ({session.Results.Count} attempts done)");
        }

        session.Dispose();
        try
        {
            Directory.Delete(saveDir, recursive: true);
        }
        catch (IOException)
        {
            // A left-over temp folder is harmless.
        }

        return (session, output.ToString(), monitor.Violations);
    }
}
