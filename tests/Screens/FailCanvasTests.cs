using MatchStack.Screens;
using MatchStack.Tests.Fixtures;

namespace MatchStack.Tests.Screens;

public sealed class FailCanvasTests
{
    /// <summary>
    /// From 1 to 5 cards to go the number is named, even at a progress of 0.5, and a single card
    /// gets the singular. Outside that range progress decides: 0.75 and up is close, 0.4 and up is
    /// good, and anything lower is tricky.
    /// </summary>
    [Theory]
    [InlineData(0.95f, 1, "So close! Only 1 card to go.")]
    [InlineData(0.5f, 5, "So close! Only 5 cards to go.")]
    [InlineData(0.9f, 6, "So close! Give this level another go.")]
    [InlineData(0.75f, 0, "So close! Give this level another go.")]
    [InlineData(0.74f, 0, "Good progress! Give this level another go.")]
    [InlineData(0.4f, 12, "Good progress! Give this level another go.")]
    [InlineData(0.39f, 0, "A tricky one! Give this level another go.")]
    [InlineData(0f, 0, "A tricky one! Give this level another go.")]
    public void The_message_follows_how_close_the_attempt_came(float progress, int cardsToGo, string message) =>
        Assert.Equal(message, FailCanvas.MessageFor(progress, cardsToGo));

    // One hand card and no deck: the press collects the face-0 cards, the face-1 cards stay and the level is lost.
    [Theory]
    [InlineData(1, 1, "So close! Only 1 card to go.")]
    [InlineData(2, 6, "A tricky one! Give this level another go.")]
    public void The_fail_screen_names_what_was_left(int matching, int leftOver, string message)
    {
        // Tuples are face, x and y: the matching cards lie in a row at y 300 and the others at y
        // -300, 160 apart.
        var cards = Enumerable.Range(0, matching).Select(i => (0, -600f + (i * 160f), 300f))
            .Concat(Enumerable.Range(0, leftOver).Select(i => (1, -600f + (i * 160f), -300f)))
            .ToArray();
        using var level = TestLevel.StartDealingOneFace(new TestPhase(TestLevel.Cards(cards)) { Slots = 1, DeckCards = 1 });

        level.PressFirstHandCard();
        level.Host.Step(2);

        // One of two cards collected leaves 1 to go, so the count is named. Two of eight is a
        // progress of 0.25 with 6 to go, too many to name and below 0.4.
        var fail = Assert.Single(level.Live<FailCanvas>());
        Assert.Equal(message, fail.messageTextMesh!.Text);
    }

    // Face 1 on the board never matches the dealt face 0: each card is spent, and the level is lost once the deck
    // and the hand are empty. A purchase in the attempt raises the price the fail screen names.
    [Theory]
    [InlineData(0, 2500u, false, "Extra cards cost 5000 coins")]
    [InlineData(5000, 2500u, false, "Extra cards cost 7500 coins")]
    [InlineData(0, 0u, true, "")]
    public void The_fail_screen_says_what_extra_cards_cost_where_they_are_sold(int coins, uint increase, bool noDeck, string line)
    {
        using var level = TestLevel.StartDealingOneFace(new TestPhase(TestLevel.Cards((1, 0f, 0f))) { Slots = 1, DeckCards = 1 }, o =>
        {
            o.Coins = coins;
            o.Configure = c => c.buyCardsPriceIncrease = increase;
        });
        if (noDeck)
        {
            // The level played as a no-deck one from here on (the catalogue's record stays as it is).
            level.Manager.Level = level.Level.ChosenAs(level.Manager.Level.LevelAsInt, MatchStack.Game.LevelInfo.LevelType.NoDeck);
        }

        for (var i = 0; i < 200 && level.Live<FailCanvas>().Count == 0; i++)
        {
            if (level.Live<BuyExtraCards>() is [var offer])
            {
                offer.BuyCardsPressed();
            }

            if (level.EnabledHand.Count > 0)
            {
                level.PressFirstHandCard();
            }
            else if (level.Deck.CardsRemainingAmount > 0)
            {
                level.PressDeck();
            }

            level.Host.Advance(0.6);
        }

        var fail = Assert.Single(level.Live<FailCanvas>());
        Assert.Equal(line, fail.costTextMesh!.Text);
        Assert.Equal(line.Length > 0, fail.costTextMesh.GameObject.ActiveSelf);
    }
}
