/*
 * Checks Co_DoComboExplosion, the routine that burns a fuse on the hand card and then collects the
 * board cards near a point. Explode starts it directly on the deck with a chosen combo and point,
 * so reach, timing and the combo limit can be tested without playing a combo; the last test gets
 * its blast from a real nine-card sequence. Cluster lays out the board and Cards hands out its
 * five cards by index, so the two must keep the same order. LeftOf places the point at the very
 * edge of the reach.
 */
using System.Numerics;
using MatchStack.Deck;
using MatchStack.Engine.Effects;
using MatchStack.Engine.Objects;
using MatchStack.Engine.Rendering;
using MatchStack.Engine.Routines;
using MatchStack.Engine.Timing;
using MatchStack.Game;
using MatchStack.Tests.Fixtures;

namespace MatchStack.Tests.Deck;

public sealed class ComboExplosionTests
{
    // Board order: a covered card under F, E, F, G, then a far card. The blast point lies exactly 1.0 left of E.
    private static TestLevelOptions Cluster(bool noDeck = false)
    {
        var options = new TestLevelOptions { FrameSeconds = 0.01, Type = noDeck ? LevelInfo.LevelType.NoDeck : LevelInfo.LevelType.Normal, Phase = { Slots = 1 } };
        // One world unit is 108 canvas units. With the point 1.0 left of E, F and the card under
        // it are 54 canvas units above the point, 0.5 away. G is 222 left of E, about 2.056 units,
        // and so 1.056 from the point, just out of reach.
        options.Phase.Board.AddRange([new BoardCardLayout(1, -108f, 54f), new BoardCardLayout(0, 0f, 0f), new BoardCardLayout(1, -108f, 54f), new BoardCardLayout(2, -222f, 0f), new BoardCardLayout(3, 400f, 500f)]);
        options.Configure = c => c.pointsPerGoal = 13;
        if (noDeck)
        {
            // A no-deck level does not deal, so the forced hand supplies the card in slot 0 that
            // Explode passes on.
            options.Phase.ForcedHand = new() { 0 };
        }

        return options;
    }

    private static (Card Covered, Card E, Card F, Card G, Card Far) Cards(TestLevel scene)
    {
        var all = scene.Board.AllCards;
        return (all[0], all[1], all[2], all[3], all[4]);
    }

    // E's own coordinates less exactly one in x: the distance to E is then exactly 1.0.
    private static Vector3 LeftOf(Card card) => card.Transform.Position - Vector3.UnitX;

    private static Routine Explode(TestLevel scene, int combo, Vector3 point) =>
        scene.Deck.StartCoroutine(scene.Board.Co_DoComboExplosion(combo, point, scene.TopOf(0)!));

    [Fact]
    public void After_the_fuse_every_card_within_reach_is_collected_for_a_flat_amount()
    {
        using var scene = TestLevel.StartSettled(Cluster());
        var (covered, e, f, g, far) = Cards(scene);
        Assert.False(covered.IsEnabled);
        var hand = scene.TopOf(0)!;
        var point = LeftOf(e);
        scene.Sounds.Clear();
        scene.Haptics.Clear();

        var run = Explode(scene, 9, point);
        // No frame has been stepped since the start of the routine, so its opening part must run
        // inside StartCoroutine for the trigger and the fuse sound to be here already.
        Assert.Contains("Explode", hand.animator.TriggerHistory);
        Assert.Equal(new[] { "comboBombFuse" }, scene.SoundSlots);
        Assert.True(scene.Host.StepUntil(() => run.IsDone));

        // The covered card goes too: the blast picks by distance and does not ask whether a card
        // is enabled. E, at exactly 1.0, shows that the limit is inclusive.
        Assert.Equal(new[] { g, far }, scene.Board.AllCards);
        Assert.All(new[] { covered, e, f }, c => Assert.Equal(100f, c.animator.Speed));
        // Flat pay gives 39. The rising combo pay would give 13 + 26 + 39 = 78.
        Assert.Equal(3 * 13, GameData.TotalPlayerCurrency);
        Assert.Equal(new[] { "comboBombFuse", "comboBomb" }, scene.SoundSlots);
        // One pulse for the blast and one for each of the three collected cards.
        Assert.Equal(4, scene.Haptics.Count(h => h == HapticPreset.LightImpact));
        var effect = scene.Canvas.Find("Explosion");
        Assert.NotNull(effect);
        Assert.True(Vector3.Distance(point, effect!.Position) < 1e-4f);
    }

    [Fact]
    public void The_blast_comes_after_099_seconds_of_game_time_and_waits_while_paused()
    {
        using var scene = TestLevel.StartSettled(Cluster());
        var (_, e, _, _, _) = Cards(scene);
        var run = Explode(scene, 9, LeftOf(e));

        scene.Host.Advance(0.5);
        scene.Host.Runtime.TimeView.TimeScale = 0f;
        scene.Host.Advance(1.0);
        Assert.False(run.IsDone);
        scene.Host.Runtime.TimeView.TimeScale = 1f;
        // The paused second does not count, so game time stands at 0.5 + 0.47 = 0.97 s, just short
        // of the blast. The next 0.03 s bring it to 1.00.
        scene.Host.Advance(0.47);
        Assert.False(run.IsDone);
        Assert.Equal(0, GameData.TotalPlayerCurrency);

        scene.Host.Advance(0.03);
        Assert.True(run.IsDone);
        Assert.Equal(3 * 13, GameData.TotalPlayerCurrency);
    }

    /// <summary>
    /// A combo of 8 is one below the 9 that sets off a blast in the other tests. A combo of 50 is
    /// well above it, so there the level type alone prevents the blast.
    /// </summary>
    [Theory]
    [InlineData(8, false)]
    [InlineData(50, true)]
    public void A_small_combo_or_a_no_deck_level_ends_at_once_without_a_blast(int combo, bool noDeck)
    {
        using var scene = TestLevel.StartSettled(Cluster(noDeck));
        var (_, e, _, _, _) = Cards(scene);
        scene.Sounds.Clear();

        var run = Explode(scene, combo, LeftOf(e));

        Assert.True(run.IsDone);
        // Longer than the fuse, so a blast that was merely delayed would show up in the checks
        // below.
        scene.Host.Advance(1.2);
        Assert.Empty(scene.SoundSlots);
        Assert.Equal(5, scene.Board.AllCards.Count);
        Assert.Null(scene.Canvas.Find("Explosion"));
    }

    [Fact]
    public void With_nothing_in_reach_the_fuse_effect_sound_and_haptic_still_happen()
    {
        using var scene = TestLevel.StartSettled(Cluster());
        scene.Sounds.Clear();
        scene.Haptics.Clear();

        // Thirty world units below the origin, far from the whole board.
        var run = Explode(scene, 9, new Vector3(0f, -30f, 0f));
        Assert.True(scene.Host.StepUntil(() => run.IsDone));

        Assert.Equal(new[] { "comboBombFuse", "comboBomb" }, scene.SoundSlots);
        Assert.Equal(new[] { HapticPreset.LightImpact }, scene.Haptics);
        Assert.NotNull(scene.Canvas.Find("Explosion"));
        Assert.Equal(5, scene.Board.AllCards.Count);
    }

    [Fact]
    public void A_nine_card_combo_blows_up_around_its_last_card_before_the_pressed_card_goes()
    {
        // Nine face-0 cards in a row; a face-3 card lies under the right-most (the last collected) and one far off.
        var options = new TestLevelOptions { Phase = { Slots = 1 } };
        // Added before the row, so it lies beneath the card at x 480. The 100 canvas units between
        // them are about 0.93 world units, which is within reach of a blast centred on that card.
        options.Phase.Board.Add(new BoardCardLayout(3, 480f, 100f));
        // The row runs from x -480 to 480. Its two ends are equally far from the hand card, and
        // board order puts the left one first, so the right end is collected last.
        options.Phase.Board.AddRange(Enumerable.Range(0, 9).Select(i => new BoardCardLayout(0, -480f + (120f * i), 0f)));
        options.Phase.Board.Add(new BoardCardLayout(3, 0f, 600f));
        using var scene = TestLevel.StartSettled(options);
        var hand = scene.TopOf(0)!;
        hand.ForceChangeData(scene.Faces[0]);
        var underLast = scene.Board.AllCards[0];
        var handAliveAtBlast = false;
        GameSignals.Of(scene.Host.Runtime).SoundPlayed += (slot, _) =>
        {
            if (slot == "comboBomb")
            {
                // Has to be read at the moment of the blast sound, since the hand card is
                // destroyed by the time the sequence ends.
                handAliveAtBlast = EngineObject.Exists(hand) && !hand.GameObject.IsDestroyPending;
            }
        };

        var order = scene.PressAndRecord(hand, scene.BoardCardsOf(0));

        Assert.Equal(9, order.Count);
        Assert.Equal(480f / Camera.CanvasUnitsPerWorldUnit, order[^1].Card.Transform.Position.X, 3);
        Assert.True(handAliveAtBlast);
        Assert.NotSame(scene.Board.Transform, underLast.Transform.Parent);
        Assert.Single(scene.Board.AllCards);
        // The nine matches pay 1 + 2 + ... + 9 = 45 times 100, and the card caught by the blast
        // adds a flat 100.
        Assert.Equal((100 * 45) + 100, GameData.TotalPlayerCurrency);
        Assert.True(hand.IsDestroyed);
    }
}
