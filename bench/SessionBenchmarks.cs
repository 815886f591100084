using BenchmarkDotNet.Attributes;
using MatchStack.Automation;
using MatchStack.Engine;
using MatchStack.Game;

namespace MatchStack.Bench;

/// <summary>
/// The autoplayer's throughput on the headless host: simulated frames per second is 600 ÷ the mean of
/// <see cref="AutoplayTenSeconds"/>. The game keeps class-wide hubs, so each benchmark class runs one session.
/// </summary>
[MemoryDiagnoser]
public class AutoplayBenchmarks
{
    private GameSession _session = null!;

    [GlobalSetup]
    public void Setup() => _session = SessionBench.Start(autoplay: int.MaxValue, seed: 5);

    [GlobalCleanup]
    public void Cleanup() => _session.Dispose();

    /// <summary>Ten seconds of autoplayed game (600 frames).</summary>
    [Benchmark]
    public void AutoplayTenSeconds()
    {
        for (var i = 0; i < 600; i++)
        {
            SessionBench.Frame(_session);
        }
    }
}

/// <summary>One level frame idle, and the frames of one collection sequence, with the bytes they allocate.</summary>
[MemoryDiagnoser]
public class LevelFrameBenchmarks
{
    private GameSession _session = null!;

    [GlobalSetup]
    public void Setup()
    {
        _session = SessionBench.Start(autoplay: null, seed: 6);

        // Let the level start, deal and settle before frames are measured.
        for (var i = 0; i < 600; i++)
        {
            SessionBench.Frame(_session);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _session.Dispose();

    /// <summary>One frame of a level where nothing is going on.</summary>
    [Benchmark]
    public void IdleLevelFrame() => SessionBench.Frame(_session);

    /// <summary>A hand card with a match is pressed and frames run until its sequence has ended.</summary>
    [Benchmark]
    public int CollectionSequenceFrames()
    {
        var gm = GameManager.Instance;
        if (gm is null || !gm.HasLevel || !EngineObject.Exists(gm.CardDeck))
        {
            return 0;
        }

        var frames = 0;
        new Autoplayer(_session.Runtime).Act();
        do
        {
            SessionBench.Frame(_session);
            frames++;
        }
        while (gm.CardDeck.IsLocked && frames < 600);

        return frames;
    }
}

internal static class SessionBench
{
    public static GameSession Start(int? autoplay, int seed)
    {
        var saveDir = Path.Combine(Path.GetTempPath(), "matchstack-bench", seed.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var options = new SessionOptions { Headless = true, Autoplay = autoplay, Seed = seed, SaveDir = saveDir };
        return GameSession.Start(options, TextWriter.Null, new MemoryKeyValueStore());
    }

    public static void Frame(GameSession session)
    {
        session.BeforeFrame();
        session.Runtime.RunFrame(1.0 / 60.0);
        session.AfterFrame();
    }
}
