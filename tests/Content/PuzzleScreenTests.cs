/*
 * Loads puzzle levels from the shipped content and checks what sets them apart: equal faces and
 * hand on each try, no combo gauge, a depth count on stacked cards and a restart button. Level
 * fills an in-memory store with progress counters, installs the content, loads the level scene and
 * lets it settle; the tests then read the board and hand through Manager. Taps go through the
 * input queue and need frames to take effect. The depth rule is also tested alone, on bare card
 * centres without a host.
 */
using System.Numerics;
using MatchStack.Board;
using MatchStack.Content;
using MatchStack.Content.Scenes;
using MatchStack.Engine.Hosting;
using MatchStack.Engine.Objects;
using MatchStack.Engine.Storage;
using MatchStack.Engine.UI;
using MatchStack.Game;
using MatchStack.Level;
using MatchStack.Presentation;
using MatchStack.Screens;

namespace MatchStack.Tests.Content;

/// <summary>The puzzle screen over the shipped content: the same puzzle on every try, its stack depths, its restart.</summary>
public sealed class PuzzleScreenTests
{
    // Board faces in drawing order, then the fixed hand in slot order.
    private static (string[] Board, string[] Hand) Faces(HeadlessHost host)
    {
        var manager = Manager(host);
        // Checked first, so that counters which lead to an ordinary level fail here instead of
        // comparing the wrong boards.
        Assert.Equal(LevelInfo.LevelType.NoDeck, manager.Level.Type);
        // The names are copied into arrays, so a result can still be compared after the scene has
        // been loaded again.
        return (manager.CurrentPhase.AllCards.Select(c => c.Data!.Name).ToArray(), manager.CardDeck.FaceUpCards.Select(c => c.Data!.Name).ToArray());
    }

    /// <summary>
    /// Fails unless exactly one live manager exists. A restart replaces the manager, so fetch it
    /// again afterwards instead of keeping the old one.
    /// </summary>
    private static GameManager Manager(HeadlessHost host) => host.Runtime.FindAll<GameManager>().Single(m => !m.IsDestroyed);

    // Level 7 (five normal won and a bonus) and level 14 (ten normal, two bonus, one puzzle) are puzzles; level 8 is not.
    private static HeadlessHost Level(int normal, int bonus, int noDeck, int seed = 1)
    {
        // The level played is one more than the sum of the three counters: 5 + 1 + 0 gives level
        // 7, 6 + 1 + 0 gives level 8.
        var store = new MemoryKeyValueStore();
        store.SetInt(GameData.LevelsFinishedKey, normal);
        store.SetInt(GameData.BonusLevelsFinishedKey, bonus);
        store.SetInt(GameData.NoDeckLevelsFinishedKey, noDeck);
        var host = new HeadlessHost(store, seed);
        Assert.Empty(GameContent.Install(host.Runtime));
        host.Runtime.LoadSceneNow(GameScenes.Level);
        host.Step(90);
        return host;
    }

    [Theory]
    [InlineData(5, 1, 0)]
    [InlineData(10, 2, 1)]
    public void Every_try_of_a_puzzle_lays_the_same_faces_and_the_same_hand(int normal, int bonus, int noDeck)
    {
        using var host = Level(normal, bonus, noDeck);
        var first = Faces(host);

        // Anything else drawing from the shared generator between two tries changes nothing of the puzzle.
        for (var i = 0; i < 37; i++)
        {
            host.Runtime.Random.NextUInt();
        }

        host.Runtime.LoadSceneNow(GameScenes.Level);
        host.Step(90);
        var retry = Faces(host);

        // The retry above shares its host with the first try; this one has its own store and
        // another seed, so the puzzle may depend on neither.
        using var other = Level(normal, bonus, noDeck, seed: 99);
        var otherRun = Faces(other);

        Assert.Equal(first.Board, retry.Board);
        Assert.Equal(first.Hand, retry.Hand);
        Assert.Equal(first.Board, otherRun.Board);
        Assert.Equal(first.Hand, otherRun.Hand);
    }

    [Theory]
    [InlineData(5, 1, 0, true)]
    [InlineData(6, 1, 0, false)]
    public void Only_a_puzzle_hides_the_combo_gauge_shows_stack_depths_and_has_a_restart_button(int normal, int bonus, int noDeck, bool puzzle)
    {
        using var host = Level(normal, bonus, noDeck);
        // Looked up among the roots: a puzzle switches the whole combo canvas off.
        var combo = host.Runtime.ActiveScene.RootObjects.Select(r => r.GetComponent<ComboCanvas>()).OfType<ComboCanvas>().Single();
        var top = host.Runtime.FindAll<TopUICanvas>().Single();

        Assert.Equal(puzzle, LevelInfo.LevelType.NoDeck == Manager(host).Level.Type);
        // On an ordinary level both frames must show. On a puzzle this line only requires that
        // they do not both show; the check of the children below is the stricter one.
        Assert.Equal(!puzzle, combo.frameLeft.GameObject.ActiveInHierarchy && combo.frameRight.GameObject.ActiveInHierarchy);
        if (puzzle)
        {
            // Nor does the other form bring it back.
            host.Runtime.Screen.Width = 1920;
            host.Runtime.Screen.Height = 1080;
            host.Step(2);
            Assert.All(combo.Transform.Children, c => Assert.False(c.GameObject.ActiveInHierarchy));
        }

        Assert.Equal(puzzle, top.Transform.Find("RestartButton")!.GameObject.ActiveSelf);
        Assert.Equal(puzzle, Manager(host).CurrentPhase.GetComponent<StackDepthBadges>() is not null);
    }

    // Centres in canvas units, in drawing order, 140 wide: the board covers a card when a later centre is closer than 110.
    public static TheoryData<string, Vector2[], int[]> DepthCases => new()
    {
        { "a lone card", [new(0, 0)], [0] },
        { "a stack of four", [new(0, 0), new(0, 22), new(0, 44), new(0, 66)], [0, 1, 2, 3] },
        { "two apart", [new(0, 0), new(300, 0)], [0, 0] },
        { "a cap over two that share a base", [new(0, 0), new(-60, 40), new(60, 40), new(0, 80)], [0, 1, 1, 3] },
        { "the later card lies on top, whatever its height", [new(0, 66), new(0, 0)], [0, 1] },
    };

    [Theory]
    [MemberData(nameof(DepthCases))]
    public void A_cards_depth_counts_every_card_under_it_once(string name, Vector2[] centres, int[] expected)
    {
        // In the case with the shared base, the cap at (0, 80) is about 72 from each side card and
        // 80 from the base, all under 110, so it lies on three cards and the base counts once
        // although both side cards rest on it too. The side cards are 120 apart, so neither covers
        // the other and each has depth 1.
        var cards = centres.Select(c => (new Vector3(c, 0f), 140f)).ToList();
        Assert.True(expected.SequenceEqual(StackDepthBadges.Depths(cards, BoardRules.Standard)), name);
    }

    [Fact]
    public void A_stacks_count_goes_down_as_its_top_card_leaves()
    {
        using var host = Level(10, 2, 1);
        var board = Manager(host).CurrentPhase;
        var badges = board.GetComponent<StackDepthBadges>()!;
        var top = board.EnabledCards.First(c => badges.DepthOf(c) == 3);
        // The nearest card that is still covered is taken as the one right under the top card.
        var below = board.AllCards.Where(c => c != top && !c.IsEnabled)
            .OrderBy(c => Vector3.Distance(c.Transform.Position, top.Transform.Position)).First();

        // As a collection does: the card leaves the board for the game canvas, and the board uncovers what it can.
        top.Transform.SetParent(GameCanvas.Of(host.Runtime)!.Transform, true);
        // Has to come after the card has changed parent, since a card still on the board would go
        // on covering the one below.
        board.UnlockTopLayers();
        host.Step(2);

        Assert.True(below.IsEnabled);
        // One less than the 3 the top card had; a card that has left the board reads 0.
        Assert.Equal(2, badges.DepthOf(below));
        Assert.Equal(0, badges.DepthOf(top));
    }

    private static void ClickRestart(HeadlessHost host)
    {
        var button = (RectTransform)host.Runtime.FindAll<TopUICanvas>().Single().Transform.Find("RestartButton")!;
        // A real tap at the button's centre, so the button must be on the screen and reachable,
        // not merely present.
        host.Runtime.Input.QueueTap(UiPointerDispatcher.ScreenCenterOf(button));
        host.Step(2);
    }

    [Fact]
    public void Restart_before_any_press_starts_over_at_once_and_after_one_asks_first()
    {
        using var host = Level(5, 1, 0);
        var first = Manager(host);

        ClickRestart(host);
        Assert.DoesNotContain(host.Runtime.FindAll<GiveUpPrompt>(), p => !p.IsDestroyed);
        var second = Manager(host);
        Assert.NotSame(first, second);
        host.Step(60);

        // Pressing an enabled hand card puts the attempt underway, and from then on a restart has
        // to ask.
        var card = (RectTransform)second.CardDeck.FaceUpCards.First(c => c.IsEnabled).Transform;
        host.Runtime.Input.QueueTap(UiPointerDispatcher.ScreenCenterOf(card));
        host.Step(2);
        Assert.True(second.IsAttemptUnderway);

        ClickRestart(host);
        var prompt = host.Runtime.FindAll<GiveUpPrompt>().Single(p => !p.IsDestroyed);
        Assert.Equal(GiveUpPrompt.Question, prompt.messageTextMesh!.Text);
        // While the question is open the level stays as it was; only giving up below replaces the
        // manager, and the new level is again a puzzle.
        Assert.Same(second, Manager(host));

        prompt.GiveUpPressed();
        host.Step(2);
        Assert.NotSame(second, Manager(host));
        Assert.Equal(LevelInfo.LevelType.NoDeck, Manager(host).Level.Type);
    }
}
