using MatchStack.Content;
using MatchStack.Engine.Diagnostics;
using MatchStack.Engine.Hosting;
using MatchStack.Engine.Storage;
using MatchStack.Game;
using MatchStack.Level;

namespace MatchStack.Tests.Content;

/// <summary>A level that nobody touches makes no garbage: every per-frame path of the shipped game is allocation-free.</summary>
public sealed class IdleFrameTests
{
    [Fact]
    public void A_settled_level_left_alone_allocates_nothing_per_frame()
    {
        // Past the tutorials, so no overlay waits for a press; a normal level with a deck.
        var store = new MemoryKeyValueStore();
        store.SetInt(GameData.LevelsFinishedKey, 3);
        store.SetInt(GameData.BonusLevelsFinishedKey, 1);
        store.SetInt(GameData.NoDeckLevelsFinishedKey, 1);
        using var host = new HeadlessHost(store, seed: 6);
        using var log = Log.Capture();
        Assert.Empty(GameContent.Install(host.Runtime));
        host.Runtime.LoadSceneNow(GameContent.StartScene);

        // Dealt, slid in, the hint shown (it comes after five idle seconds) and its marker tapping.
        host.Step(60 * 12);
        Assert.True(GameManager.Of(host.Runtime) is { HasLevel: true, CardDeck.HasDealtOpeningHand: true });

        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(60 * 5);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Empty(log.Errors);
    }
}
