/*
 * Runs the installed game content on a headless host and checks what the reduce-motion setting
 * changes in the level. A helper stores the setting before the host exists, then steps frames
 * until the level scene is active. The tests read positions, scales and lock states at chosen
 * moments of simulated time, and mostly assert that a condition equals the setting itself, so one
 * line covers both the full and the reduced case.
 */
using MatchStack.Content;
using MatchStack.Content.Scenes;
using MatchStack.Deck;
using MatchStack.Engine.Hosting;
using MatchStack.Engine.Objects;
using MatchStack.Engine.Storage;
using MatchStack.Engine.Timing;
using MatchStack.Engine.UI;
using MatchStack.Game;
using MatchStack.Level;
using MatchStack.Presentation;

namespace MatchStack.Tests.Presentation;

/// <summary>The reduce-motion setting over the shipped level, on the virtual clock: the same level with it off and on.</summary>
public sealed class ReducedMotionTests
{
    /// <summary>
    /// The store is filled before the host is built on it, so the setting is in place by the time
    /// content is installed and scenes load. The caller owns the returned host and must dispose it.
    /// </summary>
    private static HeadlessHost Level(bool reduced)
    {
        var store = new MemoryKeyValueStore();
        store.SetInt(GameData.LevelsFinishedKey, 3);
        store.SetInt(GameData.ReduceMotionKey, reduced ? 1 : 0);
        var host = new HeadlessHost(store);
        Assert.Empty(GameContent.Install(host.Runtime));
        host.Runtime.LoadSceneNow(GameContent.StartScene);
        Assert.True(host.StepUntil(() => host.Runtime.ActiveScene.Name == GameScenes.Level, 30));
        return host;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_board_slides_in_in_a_share_of_the_time_and_no_card_can_flash(bool reduced)
    {
        using var host = Level(reduced);
        var manager = GameManager.Of(host.Runtime)!;
        // Halfway through the normal slide is the telling moment: the full animation is still
        // under way, while the reduced one must have ended.
        Assert.True(host.StepUntil(() => host.Runtime.TimeView.TimeSinceLevelLoad >= GameManager.BoardSlideSeconds * 0.5f));

        var arrived = Math.Abs(manager.CurrentPhase.Transform.Position.X - manager.phasePoint.Position.X) < 1e-3f;
        Assert.Equal(reduced, arrived);
        var cards = host.Runtime.FindAll<Card>().Where(c => c.flash is not null).ToList();
        Assert.NotEmpty(cards);
        Assert.All(cards, c => Assert.Equal(!reduced, c.flash!.ActiveSelf));
    }

    // The same press on the same deal (one seed): the card's flight from match to match takes a share of its time.
    [Fact]
    public void A_collection_flies_in_a_share_of_the_time()
    {
        // Measures simulated game time from the deck locking to its unlocking, on a fresh host per
        // call so the two runs share no state.
        double CollectionSeconds(bool reduced)
        {
            using var host = Level(reduced);
            host.Advance(GameManager.BoardSlideSeconds + 0.5);
            var deck = GameManager.Of(host.Runtime)!.CardDeck!;
            var enabled = GameManager.Of(host.Runtime)!.CurrentPhase.EnabledCards;
            // Takes the first of nine slots whose top card is enabled in the current phase; cards
            // are matched by their Data reference.
            var card = Enumerable.Range(0, 9).Select(i => KeyboardControls.TopCardOfSlot(host.Runtime, i))
                .First(c => c is not null && enabled.Any(b => ReferenceEquals(b.Data, c.Data)))!;
            host.Runtime.Input.QueueTap(UiPointerDispatcher.ScreenCenterOf((RectTransform)card.Transform));
            Assert.True(host.StepUntil(() => deck.IsLocked, 10));
            var start = host.Runtime.TimeView.GameTime;
            Assert.True(host.StepUntil(() => !deck.IsLocked, 60 * 20));
            return host.Runtime.TimeView.GameTime - start;
        }

        var normal = CollectionSeconds(false);
        var reduced = CollectionSeconds(true);
        // Reduced motion may take at most three quarters of the normal time: 3 s if the normal run
        // took 4 s.
        Assert.InRange(reduced, 0.0, normal * 0.75);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_screen_stands_whole_from_its_first_frame_and_its_button_does_not_breathe(bool reduced)
    {
        using var host = Level(reduced);
        var screen = EngineObject.Instantiate(GameManager.Of(host.Runtime)!.prefabs.gameOverCanvasPrefab!);
        host.Step(2);
        var panel = screen.Transform.Find("Panel")!;
        Assert.Equal(reduced, Math.Abs(panel.LocalScale.X - 1f) < 1e-3f);

        host.Advance(0.7);
        var wave = screen.GetComponentsInChildren<UIScaleWave>().Single();
        var scales = new List<float>();
        for (var i = 0; i < 20; i++)
        {
            host.Step();
            scales.Add(wave.Transform.LocalScale.X);
        }

        // With the setting off, a single frame away from 1 is enough to pass; with it on, all
        // twenty samples must stay at 1.
        Assert.Equal(reduced, scales.All(s => Math.Abs(s - 1f) < 1e-4f));
    }
}
