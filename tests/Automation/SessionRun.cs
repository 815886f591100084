using MatchStack.Automation;
using MatchStack.Engine.Storage;

namespace MatchStack.Tests.Automation;

/// <summary>Runs a headless autoplay session in a fresh save folder, optionally under the soak monitor.</summary>
internal static class SessionRun
{
    /// <summary>Frames allowed per attempt before a run counts as stuck.</summary>
    public const int FramesPerAttempt = 40_000;

    public static (GameSession Session, string Output, List<string> Violations) Autoplay(
        int attempts, int seed, float randomTapChance = 0f, string? tracePath = null, bool noBuy = false, PlayerPolicy policy = PlayerPolicy.Eager)
    {
        var run = Soak(attempts, seed, randomTapChance, careless: false, tracePath, noBuy, policy);
        return (run.Session, run.Output, run.Violations);
    }

    /// <summary>An autoplayed run; with <paramref name="careless"/> the careless player takes part of the attempts.</summary>
    public static (GameSession Session, string Output, List<string> Violations, SoakTally Tally, CarelessPlayer? Careless) Soak(
        int attempts, int seed, float randomTapChance, bool careless, string? tracePath = null, bool noBuy = false, PlayerPolicy policy = PlayerPolicy.Eager)
    {
        var maxFrames = Math.Max(1, attempts) * FramesPerAttempt;
        var saveDir = Path.Combine(Path.GetTempPath(), "matchstack-tests", Guid.NewGuid().ToString("N"));
        var output = new StringWriter();
        // The tests share a cache of the generated art in the temp folder, never the player's.
        var cacheDir = Path.Combine(Path.GetTempPath(), "matchstack-tests", "cache");
        var options = new SessionOptions { Headless = true, Autoplay = attempts, Seed = seed, SaveDir = saveDir, TracePath = tracePath, CacheDir = cacheDir, NoBuy = noBuy, Player = policy };
        var session = GameSession.Start(options, output, new MemoryKeyValueStore());
        using var monitor = new SoakMonitor(session, seed, randomTapChance);
        var player = careless ? new CarelessPlayer(session.Runtime, session.Player!, seed) : null;
        session.Host.BeforeFrame = () =>
        {
            monitor.BeforeFrame();
            if (player is not null)
            {
                player.Act();
            }
            else
            {
                session.BeforeFrame();
            }
        };
        session.Host.AfterFrame = () =>
        {
            session.AfterFrame();
            monitor.AfterFrame();
        };
        session.Host.RunWhile(() => !session.IsFinished && session.Runtime.Clock.FrameCount < maxFrames);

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

        return (session, output.ToString(), monitor.Violations, monitor.Tally, player);
    }
}
