/*
 * Plays small levels in which a press comes at an awkward moment, and checks that the level
 * neither loses nor doubles anything. A test starts a settled level from its options, forces known
 * faces onto hand cards, presses, and then lets the host step until the state it wants is reached.
 * The face decides the outcome: a hand card whose face is on the board collects, and one without a
 * partner goes wrong. Results are read from the recorded taps, the cards' parents, the animator
 * triggers and the currency. Faces must be forced before the press that relies on them.
 */
using MatchStack.Deck;
using MatchStack.Engine.UI;
using MatchStack.Game;
using MatchStack.Tests.Fixtures;

namespace MatchStack.Tests.Deck;

/// <summary>Presses that must not reach a card: in flight, during a collection, or already spent.</summary>
public sealed class PressFaultTests
{
    /// <summary>
    /// Overwrites the data of the card with the scene's entry at that face and hands the same card
    /// back, so a lookup and its new face fit on one line.
    /// </summary>
    private static Card Give(TestLevel scene, Card card, int face)
    {
        card.ForceChangeData(scene.Faces[face]);
        return card;
    }

    [Fact]
    public void A_card_still_flying_to_its_slot_takes_no_press_and_takes_one_once_it_has_landed()
    {
        // At 0.01 s a frame, the five steps below cover 0.05 s, which leaves the card in
        // mid-flight.
        var options = new TestLevelOptions { FrameSeconds = 0.01, Phase = { Slots = 1 } };
        // The face 0 card is the partner for the dealt card. The face 3 card has no partner here,
        // so the board is not empty after the collection.
        options.Phase.Board.AddRange([new BoardCardLayout(0, 0f, 0f), new BoardCardLayout(3, 400f, 500f)]);
        using var scene = TestLevel.StartSettled(options);
        scene.PressDeck();
        // Single also checks the setup: with one slot, exactly one child of the deck may carry a
        // Card, or this throws.
        var flying = scene.Deck.Transform.Children.Select(t => t.GetComponent<Card>()).Single(c => c is not null)!;
        Give(scene, flying, 0);

        scene.Host.Step(5);
        scene.Press(flying);

        // The card is still a child of the deck, which is how the test knows that the press came
        // before the landing.
        Assert.Same(scene.Deck.Transform, flying.Transform.Parent);
        Assert.DoesNotContain("card", scene.Taps);
        Assert.True(scene.Host.StepUntil(() => flying.Transform.Parent == scene.Slots[0].Transform));
        scene.Host.Step();

        // The same card now takes its press, so the refusal in flight did not use it up. One
        // collected board card pays 100.
        scene.PressAndRecord(flying, scene.BoardCardsOf(0));
        Assert.Equal(100, GameData.Of(scene.Host.Runtime).TotalPlayerCurrency);
        Assert.Empty(scene.BoardCardsOf(0));
    }

    [Fact]
    public void Cards_bought_during_a_sequence_land_without_rearming_the_hand_or_the_deck()
    {
        // A long flight: two far targets, so the bought cards land while the sequence still runs.
        var options = new TestLevelOptions { Coins = 6000, Phase = { Slots = 2 } };
        // Two face 0 cards make a sequence of two legs. The face 3 card matches no face forced
        // here and stays behind.
        options.Phase.Board.AddRange([new BoardCardLayout(0, 0f, 700f), new BoardCardLayout(0, -300f, 700f), new BoardCardLayout(3, 400f, -300f)]);
        using var scene = TestLevel.StartSettled(options);
        var pressed = Give(scene, scene.TopOf(0)!, 0);
        Give(scene, scene.TopOf(1)!, 0);

        scene.Press(pressed);
        scene.Host.Step();
        // The purchase comes one frame after the press, with the collection already under way. It
        // costs 5000 of the 6000 coins.
        scene.Deck.HandleBuyExtraCards();
        Assert.Equal(1000, GameData.Of(scene.Host.Runtime).TotalPlayerCurrency);
        scene.Host.Advance(0.3);

        // The bought cards lie in their slots, the sequence is still on its first leg.
        Assert.Same(scene.Canvas, pressed.Transform.Parent);
        // The multiplier is still 0 because no target has been reached yet.
        Assert.Equal(0, scene.Deck.CurrentComboMultiplier);
        // Two cards were dealt and two bought, and the pressed one has left the hand: 2 + 2 - 1 =
        // 3.
        Assert.Equal(3, scene.Deck.FaceUpCards.Count);
        Assert.True(scene.Deck.IsLocked);
        Assert.False(scene.Deck.deckPoint.GetComponent<PointerTrigger>()!.Enabled);
        var landed = scene.TopOf(0)!;
        // With face 0 the landed card would be a match, so a press that got through would show as
        // a collection.
        Give(scene, landed, 0);
        var remaining = scene.Deck.CardsRemainingAmount;

        // Tries the four ways in while the deck is locked: a bought card, the other slot's card,
        // the deck, and the card already flying.
        scene.Press(landed);
        scene.Press(scene.TopOf(1)!);
        scene.PressDeck();
        scene.Press(pressed);

        Assert.Same(scene.Slots[0].Transform, landed.Transform.Parent);
        Assert.Equal(remaining, scene.Deck.CardsRemainingAmount);
        // The one entry comes from the first press, before the lock; the four later ones add none.
        Assert.Equal(new[] { "card" }, scene.Taps);

        var finished = 0;
        // Subscribed after the refused presses, so the running sequence is the first finish
        // counted.
        scene.Deck.OnCollectionFinishedEvent += () => finished++;
        Assert.True(scene.Host.StepUntil(() => finished == 1));
        // The two collected cards pay 300 together, on top of the 1000 left after the purchase.
        Assert.Equal(200 + 100 + 1000, GameData.Of(scene.Host.Runtime).TotalPlayerCurrency);
        Assert.False(scene.Deck.IsLocked);
        Assert.True(scene.Deck.deckPoint.GetComponent<PointerTrigger>()!.Enabled);

        // Re-armed after the sequence: the landed card takes its press now (no face-0 card is left: a wrong one).
        scene.Host.Step();
        scene.Press(landed);
        Assert.Equal(new[] { "Wrong" }, landed.animator.TriggerHistory);
        // A wrong press raises the finished event too, which takes the count from 1 to 2.
        Assert.Equal(2, finished);
    }

    [Fact]
    public void A_spent_card_stays_spent_and_lets_presses_through_to_the_card_below_it()
    {
        var options = new TestLevelOptions { Phase = { Slots = 1 } };
        options.Phase.Board.AddRange([new BoardCardLayout(0, 0f, 0f), new BoardCardLayout(3, 400f, 500f)]);
        using var scene = TestLevel.StartSettled(options);
        // With a single slot, the card dealt here lands on top of the first one and makes a pile
        // of two.
        scene.PressDeck();
        scene.Host.Advance(0.3);
        // Index 0 is the lower card of the pile and TopOf gives the upper. Face 0 has a partner on
        // the board and face 1 has none, so the two outcomes can be told apart.
        var below = Give(scene, scene.Slots[0].GetComponentsInChildren<Card>()[0], 0);
        var spent = Give(scene, scene.TopOf(0)!, 1);
        var finished = 0;
        scene.Deck.OnCollectionFinishedEvent += () => finished++;

        scene.Press(spent);
        Assert.Equal(1, finished);
        Assert.True(below.IsEnabled);

        // The same spot again: the spent card lies on top, the press reaches the card that was under it.
        scene.Host.Step();
        scene.PressAndRecord(spent, scene.BoardCardsOf(0));

        // Even a press that reaches its hook directly does nothing.
        foreach (var entry in spent.GetComponent<PointerTrigger>()?.Triggers ?? [])
        {
            // Calls the hook without going through the pointer. If the trigger component is gone
            // the loop has nothing to run, and the checks below hold all the same.
            entry.Callback();
        }

        Assert.Equal(new[] { "Wrong" }, spent.animator.TriggerHistory);
        // One finish is the wrong press and the other is the lower card's collection; a third
        // would mean the spent card had acted again.
        Assert.Equal(2, finished);
        Assert.Same(scene.Canvas, spent.Transform.Parent);
        Assert.Equal(100, GameData.Of(scene.Host.Runtime).TotalPlayerCurrency);
        Assert.Single(scene.Sounds, s => s.Slot == "wrongCard");
    }

    [Fact]
    public void Two_wrong_presses_in_one_frame_leave_the_card_that_comes_on_top_pressable()
    {
        // Slot 0 holds a pile of two; the first press (slot 1) re-arms the hand while the lower card of the pile is
        // still covered, the second (slot 0) uncovers it in the same frame.
        var options = new TestLevelOptions { Phase = { Slots = 2 } };
        // The board holds face 3 alone while the hand cards used here get face 1, so the presses
        // below are all wrong ones.
        options.Phase.Board.Add(new BoardCardLayout(3, 0f, 0f));
        using var scene = TestLevel.StartSettled(options);
        scene.PressDeck();
        scene.Host.Advance(0.3);
        var below = Give(scene, scene.Slots[0].GetComponentsInChildren<Card>()[0], 1);
        var top0 = Give(scene, scene.TopOf(0)!, 1);
        var top1 = Give(scene, scene.TopOf(1)!, 1);
        // Guards the setup: without a real pile there would be no covered card to test.
        Assert.NotSame(below, top0);

        // Both taps go straight into the input queue before any step, so no frame runs between
        // them.
        scene.Host.Runtime.Input.QueueTap(UiPointerDispatcher.ScreenCenterOf(top1.GameObject.RectTransform!));
        scene.Host.Runtime.Input.QueueTap(UiPointerDispatcher.ScreenCenterOf(top0.GameObject.RectTransform!));
        scene.Host.Step(2);

        Assert.Equal(new[] { "Wrong" }, top0.animator.TriggerHistory);
        Assert.Equal(new[] { "Wrong" }, top1.animator.TriggerHistory);
        Assert.Same(below, scene.TopOf(0));
        Assert.True(below.IsEnabled);
        scene.Press(below);
        Assert.Equal(new[] { "Wrong" }, below.animator.TriggerHistory);
    }

    /// <summary>
    /// The rows sit on both sides of the 5000 price: one coin short changes nothing, the exact
    /// price leaves 0, and 5007 leaves 7.
    /// </summary>
    [Theory]
    [InlineData(4999, false, 4999)]
    [InlineData(5000, true, 0)]
    [InlineData(5007, true, 7)]
    public void A_purchase_needs_the_price_and_otherwise_restarts_the_level(int coins, bool bought, int coinsAfter)
    {
        var options = new TestLevelOptions { Coins = coins };
        options.Phase.Board.Add(new BoardCardLayout(0, 0f, 0f));
        using var scene = TestLevel.StartSettled(options);
        var remaining = scene.Deck.CardsRemainingAmount;
        // Forgets the loads of the start, so that a restart is the one entry left to find.
        scene.ScenesLoaded.Clear();
        var raised = new List<string>();
        scene.Deck.PurchaseRefused += () => raised.Add("refused");
        scene.Deck.CardsPurchased += () => raised.Add("bought");

        scene.Deck.HandleBuyExtraCards();
        scene.Host.Step();

        // The deck only tells; the level controller counts the purchase or starts the level again.
        Assert.Equal(new[] { bought ? "bought" : "refused" }, raised);
        Assert.Equal(bought ? 1 : 0, scene.Manager.Record.Purchases);
        Assert.Equal(coinsAfter, GameData.Of(scene.Host.Runtime).TotalPlayerCurrency);
        if (bought)
        {
            Assert.Empty(scene.ScenesLoaded);
            // Six cards join the deck and one goes at once to each of the three slots, so the
            // count rises by 3.
            Assert.Equal(remaining + 6 - 3, scene.Deck.CardsRemainingAmount);
        }
        else
        {
            Assert.Equal(new[] { "Level" }, scene.ScenesLoaded);
        }
    }

    [Fact]
    public void A_purchase_fills_the_remaining_count_up_to_its_16_bit_top_instead_of_wrapping()
    {
        // The deck starts at 65535 and deals three, which leaves 65532.
        var options = new TestLevelOptions { Coins = 5000, Phase = { DeckCards = ushort.MaxValue } };
        options.Phase.Board.Add(new BoardCardLayout(0, 0f, 0f));
        using var scene = TestLevel.StartSettled(options);
        Assert.Equal(ushort.MaxValue - 3, scene.Deck.CardsRemainingAmount);

        scene.Deck.HandleBuyExtraCards();

        // 65532 + 6 would be 65538. The count stops at 65535 and the three dealt cards bring it
        // back to 65532; wrapping would have left 2 before the deal.
        Assert.Equal(ushort.MaxValue - 3, scene.Deck.CardsRemainingAmount);
        // No frame has run since the purchase, so the three new cards are still children of the
        // deck.
        Assert.Equal(3, scene.Deck.Transform.Children.Count(t => t.GetComponent<Card>() is not null));
    }
}
