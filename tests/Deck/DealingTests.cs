/*
 * Checks how the deck fills the hand: the opening deal, later deals by press, the half-second
 * guard between deals, the choice of joker or good card, and hands fixed by the level. The tests
 * start from a board with one face-0 card and three slots unless they set other values, and
 * replace the random draw with a fixed number where the choice of card matters. PressDeck goes
 * through a tap, while OnDeckPressed is called directly where the lock on the deck would hide the
 * guard. A dealt card counts in FaceUpCards once it has landed, so tests advance past the flight
 * before they look at the new hand.
 */
using MatchStack.Deck;
using MatchStack.Engine.UI;
using MatchStack.Game;
using MatchStack.Tests.Fixtures;

namespace MatchStack.Tests.Deck;

public sealed class DealingTests
{
    /// <summary>
    /// Compares by distance, since a position reached by a flight may differ from the slot's by a
    /// rounding error.
    /// </summary>
    private static void AssertNear(System.Numerics.Vector3 expected, System.Numerics.Vector3 actual) =>
        Assert.True(System.Numerics.Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    private static TestLevelOptions OneCardBoard() => new() { Phase = { Board = { new BoardCardLayout(0, 0f, 0f) } } };

    [Fact]
    public void Opening_deal_is_silent_and_a_later_press_plays_the_deck_sound_only_while_cards_remain()
    {
        var options = OneCardBoard();
        // Six cards are exactly two deals for three slots: the opening takes three and the first
        // press the rest.
        options.Phase.DeckCards = 6;
        using var scene = TestLevel.StartSettled(options);
        Assert.Equal(3, scene.Deck.FaceUpCards.Count);
        Assert.DoesNotContain("deckPress", scene.SoundSlots);

        scene.PressDeck();
        Assert.Single(scene.SoundSlots, "deckPress");
        Assert.Equal(0, scene.Deck.CardsRemainingAmount);

        // An empty deck deals nothing and stays silent, but still tells the finish rule.
        var events = 0;
        scene.Deck.OnDeckPressedEvent += () => events++;
        // Moves past both the flight and the half-second guard, so an empty deck is the one thing
        // left that can stop the second deal.
        scene.Host.Advance(0.6);
        scene.PressDeck();
        Assert.Single(scene.SoundSlots, "deckPress");
        Assert.Equal(1, events);
        Assert.Equal(new[] { "deck", "deck" }, scene.Taps);
    }

    /// <summary>
    /// The cases are 0.25, 0.5 and 0.75 s after the last accepted deal. The middle one shows that
    /// the limit itself is accepted.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(3, true)]
    public void A_deal_within_half_a_second_of_the_last_is_ignored_entirely(int quarterSeconds, bool accepted)
    {
        // Quarter-second frames keep every game time exact, so "exactly 0.5 s later" is exactly that.
        var options = OneCardBoard();
        options.FrameSeconds = 0.25;
        using var scene = TestLevel.StartSettled(options);
        var events = 0;
        scene.Deck.OnDeckPressedEvent += () => events++;
        scene.Deck.OnDeckPressed();
        Assert.Equal(1, events);
        var remaining = scene.Deck.CardsRemainingAmount;

        // Called directly: the guard holds for every caller, and a tap would meet the flight's lock first.
        scene.Host.Step(quarterSeconds);
        scene.Deck.OnDeckPressed();

        Assert.Equal(accepted ? 2 : 1, events);
        // An accepted deal takes three cards, one per slot. A refused one must take none and raise
        // no event.
        Assert.Equal(accepted ? remaining - 3 : remaining, scene.Deck.CardsRemainingAmount);
    }

    [Fact]
    public void A_short_deck_serves_the_first_slots_and_the_label_shows_the_count()
    {
        var options = OneCardBoard();
        options.Phase.DeckCards = 2;
        using var scene = TestLevel.StartSettled(options);

        Assert.NotNull(scene.TopOf(0));
        Assert.NotNull(scene.TopOf(1));
        Assert.Null(scene.TopOf(2));
        Assert.Equal(0, scene.Deck.CardsRemainingAmount);
        Assert.Equal("0", scene.Deck.countTextMesh.Text);
        // The slot's own picture shows while the slot is empty and is switched off once a card
        // lies on it.
        Assert.True(scene.Slots[2].image!.Enabled);
        Assert.False(scene.Slots[0].image!.Enabled);
    }

    [Fact]
    public void A_deal_onto_full_slots_piles_up_and_only_the_new_tops_take_presses()
    {
        using var scene = TestLevel.StartSettled(OneCardBoard());
        // Remembered before the press, because TopOf returns the new cards afterwards.
        var covered = Enumerable.Range(0, 3).Select(i => scene.TopOf(i)!).ToList();

        scene.PressDeck();
        scene.Host.Advance(0.3);

        // Covered cards still count as face up, so the number is 3 + 3 although three of them take
        // presses.
        Assert.Equal(6, scene.Deck.FaceUpCards.Count);
        for (var i = 0; i < 3; i++)
        {
            var top = scene.TopOf(i)!;
            Assert.NotSame(covered[i], top);
            Assert.True(top.IsEnabled);
            Assert.NotNull(top.GetComponent<PointerTrigger>());
            Assert.False(covered[i].IsEnabled);
            Assert.True(covered[i].animator.GetBool("isLocked"));
            Assert.Null(covered[i].GetComponent<PointerTrigger>());
        }
    }

    /// <summary>
    /// The comparison is inclusive, so a draw of 0 yields a joker even at chance 0, while 0.0001
    /// does not. In level one a draw of 0.5 against a chance of 1 still gives an ordinary card.
    /// </summary>
    [Theory]
    [InlineData(1, 0f, 0f, false)]
    [InlineData(2, 0f, 0f, true)]
    [InlineData(2, 0.0001f, 0f, false)]
    [InlineData(2, 1f, 1f, true)]
    [InlineData(1, 0.5f, 1f, false)]
    public void The_joker_is_dealt_on_a_draw_at_or_below_its_chance_but_never_in_level_one(int level, float draw, float jokerChance, bool joker)
    {
        var options = OneCardBoard();
        options.LevelNumber = level;
        options.JokerChance = jokerChance;
        // A constant draw gives all three opening cards the same outcome, so one expectation fits
        // the whole hand.
        options.UnitDraw = () => draw;
        using var scene = TestLevel.StartSettled(options);

        Assert.All(scene.Deck.FaceUpCards, c => Assert.Equal(joker, ReferenceEquals(c.Data, scene.Joker)));
        Assert.All(scene.Deck.FaceUpCards, c => Assert.Equal(joker ? "Joker" : "Card", c.Name));
    }

    /// <summary>
    /// 0.99999994 is the largest float below 1 and still counts as a good card at chance 1. This
    /// comparison is therefore strict, unlike the joker's, and a draw of exactly 1 fails even at
    /// full chance.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0)]
    [InlineData(0.99999994f, 0)]
    [InlineData(1f, 1)]
    public void A_good_card_copies_an_enabled_board_face_and_a_draw_of_exactly_one_falls_through(float draw, int expectedFace)
    {
        var options = OneCardBoard();
        options.GoodCardChance = 1f;
        var value = 0.5f;
        // The draw reads the variable on every call, so the opening deal uses 0.5 and the deal
        // under test uses the value set later.
        options.UnitDraw = () => value;
        using var scene = TestLevel.StartSettled(options);
        scene.DealFrom(1);

        value = draw;
        scene.PressDeck();
        scene.Host.Advance(0.3);

        // The board's one card has face 0, so face 1 cannot be a copy of it and must come from the
        // ordinary choice.
        Assert.All(Enumerable.Range(0, 3), i => Assert.Same(scene.Faces[expectedFace], scene.TopOf(i)!.Data));
    }

    [Fact]
    public void Opening_cards_land_at_once_and_later_deals_fly_for_a_fifth_of_a_second()
    {
        var options = OneCardBoard();
        options.FrameSeconds = 0.01;
        using var scene = TestLevel.Start(options);
        Assert.Equal(3, scene.Deck.FaceUpCards.Count);
        Assert.False(scene.Deck.IsLocked);

        scene.Settle();
        scene.PressDeck();
        var dealtAt = scene.Host.Runtime.Clock.GameTime;
        Assert.True(scene.Deck.IsLocked);
        // The new cards have left the deck but are still flying, so the count stays at the opening
        // three until they land.
        Assert.Equal(3, scene.Deck.FaceUpCards.Count);

        Assert.True(scene.Host.StepUntil(() => scene.Deck.FaceUpCards.Count == 6));
        var flight = scene.Host.Runtime.Clock.GameTime - dealtAt;
        // The flight is seen in frames of 0.01 s, so the range leaves about two frames around 0.2
        // s.
        Assert.InRange(flight, 0.18, 0.225);
        Assert.False(scene.Deck.IsLocked);
        for (var i = 0; i < 3; i++)
        {
            AssertNear(scene.Slots[i].Transform.Position, scene.TopOf(i)!.Transform.Position);
            Assert.Equal(new System.Numerics.Vector3(1.15f, 1.15f, 0f), scene.TopOf(i)!.Transform.LocalScale);
        }
    }

    [Fact]
    public void While_dealt_cards_fly_the_hand_stays_locked_without_triggers_and_the_frames_make_no_garbage()
    {
        var options = OneCardBoard();
        options.FrameSeconds = 0.01;
        using var scene = TestLevel.StartSettled(options);
        scene.PressDeck();
        scene.Host.Step(2);
        // The old card is child 0 of its slot and the flying one child 1. The list is built before
        // the measurement, so its own memory is not counted.
        var hand = Enumerable.Range(0, 3).Select(i => scene.Slots[i].Transform.GetChild(1).GetComponent<Card>()!).ToList();

        // The middle of the flight: every frame locks the hand again, which must not add and drop a trigger each time.
        // Two stretches of five frames: garbage made every frame shows in both, while a one-off of the process (a
        // type first used in this process, whichever test of a parallel run gets there first) shows in one at most.
        long Allocated()
        {
            // The counter covers the current thread alone, so tests running in parallel on other
            // threads do not add to it.
            var before = GC.GetAllocatedBytesForCurrentThread();
            scene.Host.Step(5);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }

        // Two frames have passed and ten more follow, 0.12 s in all, so both stretches end well
        // before the landing at 0.2 s.
        var first = Allocated();
        var second = Allocated();
        Assert.Equal(0, Math.Min(first, second));
        Assert.True(scene.Deck.IsLocked);
        Assert.All(hand, c => Assert.False(c.IsEnabled));
        Assert.All(hand, c => Assert.Null(c.GetComponent<PointerTrigger>()));
        Assert.True(scene.Host.StepUntil(() => !scene.Deck.IsLocked));
        Assert.All(Enumerable.Range(0, 3), i => Assert.NotNull(scene.TopOf(i)!.GetComponent<PointerTrigger>()));
    }

    [Fact]
    public void A_forced_hand_sets_the_number_of_slots_in_a_normal_level()
    {
        var options = OneCardBoard();
        options.Phase.Slots = 2;
        // Five forced cards override the two configured slots.
        options.Phase.ForcedHand = new() { 0, 1, 2, 3, 0 };
        using var scene = TestLevel.StartSettled(options);

        Assert.Equal(5, scene.Slots.Count);
        Assert.Equal(5, scene.Deck.FaceUpCards.Count);
    }

    [Fact]
    public void A_no_deck_level_lays_out_its_fixed_hand_once_and_never_deals()
    {
        var options = OneCardBoard();
        options.Type = LevelInfo.LevelType.NoDeck;
        options.Phase.ForcedHand = new() { 0, 1, 2, 3 };
        using var scene = TestLevel.StartSettled(options);
        var events = 0;
        scene.Deck.OnDeckPressedEvent += () => events++;

        Assert.Equal(0, scene.Deck.CardsRemainingAmount);
        Assert.Equal("0", scene.Deck.countTextMesh.Text);
        Assert.All(scene.Slots, s => Assert.Single(s.GetComponentsInChildren<Card>()));
        // Sorted by name, so the check covers which faces are in the hand and not their order.
        var faces = scene.Deck.FaceUpCards.Select(c => c.Data!.Name).OrderBy(n => n, StringComparer.Ordinal);
        Assert.Equal(new[] { "Face0", "Face1", "Face2", "Face3" }, faces);
        Assert.All(scene.Slots, s => AssertNear(s.Transform.Position, s.GetComponentsInChildren<Card>()[0].Transform.Position));

        // Tried through a tap and then, with the guard long past, by a direct call. Neither raises
        // the deal event, whereas an empty deck in a normal level still does.
        scene.PressDeck();
        scene.Host.Advance(0.6);
        scene.Deck.OnDeckPressed();
        Assert.Equal(4, scene.Deck.FaceUpCards.Count);
        Assert.Equal(0, events);
    }
}
