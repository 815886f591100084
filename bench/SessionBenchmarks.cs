using BenchmarkDotNet.Attributes;
using MatchStack.Automation;
using MatchStack.Engine.Storage;
using MatchStack.Game;

namespace MatchStack.Bench;

/// <summary>
/// The autoplayer's throughput on the headless host, with the file store a headless run writes: simulated frames
/// per second is 600 ÷ the mean of <see cref="AutoplayTenSeconds"/>. The game keeps class-wide hubs, so each benchmark class runs one session.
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
        _session.Host.Step(600);
    }
}

/// <summary>One frame of a level where nothing is going on, with the bytes it allocates.</summary>
[MemoryDiagnoser]
public class IdleFrameBenchmarks
{
    private GameSession _session = null!;

    [GlobalSetup]
    public void Setup()
    {
        _session = SessionBench.Start(autoplay: null, seed: 6);

        // Let the level start, deal and settle before frames are measured.
        _session.Host.Step(600);
    }

    [GlobalCleanup]
    public void Cleanup() => _session.Dispose();

    [Benchmark]
    public void IdleLevelFrame() => _session.Host.Step();
}

/// <summary>
/// One frame of a level being played by the autoplayer: most of them carry card flights, collection sequences
/// and explosions, and some a level start or end. The mean and the bytes are per frame.
/// </summary>
[MemoryDiagnoser]
public class PlayedFrameBenchmarks
{
    private GameSession _session = null!;

    [GlobalSetup]
    public void Setup() => _session = SessionBench.Start(autoplay: int.MaxValue, seed: 7);

    [GlobalCleanup]
    public void Cleanup() => _session.Dispose();

    [Benchmark]
    public void PlayedLevelFrame() => _session.Host.Step();
}

internal static class SessionBench
{
    public static GameSession Start(int? autoplay, int seed)
    {
        var saveDir = Path.Combine(Path.GetTempPath(), "matchstack-bench", seed.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (Directory.Exists(saveDir))
        {
            Directory.Delete(saveDir, recursive: true);
        }

        // The real file stores, as a headless run has them: a player past the tutorials, on a normal level (number 6),
        // so no overlay pauses the measured frames.
        var writer = BackgroundFileWriter.OnCallersThread(flushToDisk: false, spacing: GameSession.HeadlessWriteSpacing);
        var store = new FileKeyValueStore(Path.Combine(saveDir, "progress.json"), writer);
        var documents = new FileDocumentStore(saveDir, writer);
        store.SetInt(GameData.LevelsFinishedKey, 3);
        store.SetInt(GameData.BonusLevelsFinishedKey, 1);
        store.SetInt(GameData.NoDeckLevelsFinishedKey, 1);
        var options = new SessionOptions { Headless = true, Autoplay = autoplay, Seed = seed, SaveDir = saveDir };
        return GameSession.Start(options, TextWriter.Null, store, documents);
    }
}
