/*
 * Checks that the hand's CanvasGroup follows the deck's lock: full alpha while the deck is free,
 * BusyAlpha while a collection holds it. The test attaches the shade to a real hand and drives it
 * through one press.
 */
using MatchStack.Deck;
using MatchStack.Engine.Objects;
using MatchStack.Engine.UI;
using MatchStack.Tests.Fixtures;

namespace MatchStack.Tests.Deck;

public sealed class BusyHandShadeTests
{
    [Fact]
    public void The_hand_dims_while_a_collection_holds_the_deck_and_lights_up_again_after()
    {
        // Two matches for the dealt face: the collection flies for a while, with the deck locked.
        using var level = TestLevel.StartDealingOneFace(new TestPhase(TestLevel.Cards((0, -300f, 0f), (0, 300f, 0f), (1, 0f, 300f))) { Slots = 1, DeckCards = 2 });
        var hand = level.Deck.cardsLayoutGroup.GameObject;
        var group = hand.AddComponent<CanvasGroup>();
        var shade = hand.AddComponent<BusyHandShade>();
        (shade.deck, shade.group) = (level.Deck, group);
        level.Host.Advance(0.6);
        Assert.Equal(1f, group.Alpha);

        level.Press(level.Hand[0]);
        level.Host.Step();
        Assert.True(level.Deck.IsLocked);
        Assert.Equal(BusyHandShade.BusyAlpha, group.Alpha);

        level.Host.StepUntil(() => !level.Deck.IsLocked);
        level.Host.Step();
        // The extra frame lets the shade react, since the lock may have ended after its turn in
        // the frame before.
        Assert.Equal(1f, group.Alpha);
    }
}
