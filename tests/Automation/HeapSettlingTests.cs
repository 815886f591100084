/*
 * Runs a headless autoplay session up to its first level frame and compares the runtime's own
 * count of full collections before and after. This shows whether the heap was settled, and that
 * the frame statistics start counting afterwards.
 */
using MatchStack.Automation;
using MatchStack.Content.Scenes;
using MatchStack.Engine.Diagnostics;
using MatchStack.Engine.Storage;
using MatchStack.Tests.Fixtures;

namespace MatchStack.Tests.Automation;

/// <summary>
/// Collection counts belong to the whole process, so tests running alongside would disturb them.
/// </summary>
[Collection(Alone.Name)]
public sealed class HeapSettlingTests
{
    // Unset, only a window settles: a headless run measured cheaper without the two full collections.
    [Theory]
    [InlineData(null, false)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Start_up_ends_after_the_first_level_frame_and_play_is_counted_from_there(bool? settle, bool collects)
    {
        var options = new SessionOptions { Headless = true, Autoplay = 3, Seed = 2, SettleHeap = settle, SaveDir = Path.Combine(Path.GetTempPath(), "ms-heap-" + Guid.NewGuid().ToString("N")) };
        Assert.Equal(collects, options.SettlesHeap);
        using var session = GameSession.Start(options, new StringWriter(), new MemoryKeyValueStore());
        var levelLoads = 0;
        session.Runtime.SceneLoaded += name => levelLoads += name == GameScenes.Level ? 1 : 0;
        var stats = new FrameStatistics(warmUpFrames: 0);
        session.Host.Statistics = stats;

        var full = GC.CollectionCount(2);
        Assert.True(session.Host.StepUntil(() => levelLoads == 1, maxFrames: 600));
        // The loop above stops once the level has loaded; this step plays its first frame, after
        // which settling is due.
        session.Host.Step();
        if (collects)
        {
            Assert.True(GC.CollectionCount(2) >= full + 2, "the first level frame settles the heap");
        }
        else
        {
            // One full collection may happen by itself, so only two or more count as forced.
            Assert.True(GC.CollectionCount(2) < full + 2, "no forced collections");
        }

        // Even the settling collections must not appear here.
        Assert.Contains("since start-up gen0 0, gen1 0, gen2 0", stats.Describe(withCollections: true), StringComparison.Ordinal);

        Directory.Delete(options.SaveDir, recursive: true);
    }
}
