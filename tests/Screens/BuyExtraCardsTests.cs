/*
 * Drives the offer to buy more cards inside a running headless level and checks what it shows,
 * charges and changes. The levels deal their single deck card at the start, because an empty deck
 * together with enough coins is what brings the offer up. The tests then press buttons, keys or
 * hand cards, step the host so that the game can react, and read the outcome from the offer, the
 * deck, the coin balance and the level's logs of sounds, scenes and finish reports.
 */
using System.Numerics;
using MatchStack.Engine.InputDevices;
using MatchStack.Engine.Objects;
using MatchStack.Engine.UI;
using MatchStack.Game;
using MatchStack.Presentation;
using MatchStack.Screens;
using MatchStack.Tests.Fixtures;

namespace MatchStack.Tests.Screens;

public sealed class BuyExtraCardsTests
{
    // One slot, one deck card: the opening deal empties the deck, and with enough coins the offer shows at once.
    private static TestLevel OfferLevel(int coins = 5000) =>
        TestLevel.StartDealingOneFace(new TestPhase(TestLevel.Cards((0, -300f, 0f), (1, 300f, 0f))) { Slots = 1, DeckCards = 1 }, o => o.Coins = coins);

    /// <summary>
    /// Fires the button itself, so pointer position and focus play no part; the tests about those
    /// send keys or queue a tap.
    /// </summary>
    private static void Click(BuyExtraCards offer, string button) => offer.Transform.Find(button)!.GameObject.GetComponent<Button>()!.Click();

    /// <summary>
    /// The offer sits directly before the deck point under the same parent, at index 1 against 2.
    /// The deck point is only hidden and stays reachable through Replaced, since a purchase has to
    /// show it again.
    /// </summary>
    [Fact]
    public void The_offer_takes_the_deck_points_place_in_the_layout()
    {
        using var level = OfferLevel();
        var offer = Assert.Single(level.Live<BuyExtraCards>());
        var deckPoint = level.Deck.deckPoint;

        Assert.Same(deckPoint.Parent, offer.Transform.Parent);
        Assert.Equal(1, offer.Transform.SiblingIndex);
        Assert.Equal(2, deckPoint.SiblingIndex);
        Assert.False(deckPoint.GameObject.ActiveSelf);
        Assert.Same(deckPoint, offer.Replaced);
        Assert.Equal(Vector3.Zero, offer.Transform.LocalPosition);
        Assert.Equal(Vector3.One, offer.Transform.LocalScale);
        Assert.Equal("+6", offer.cardsAmountTextMesh.Text);
        // The default 5000 coins equal this price exactly, so the offer appearing at all also
        // shows that an exact balance is enough.
        Assert.Equal("5000", offer.priceTextMesh.Text);
    }

    /// <summary>
    /// The wording is worked out again while the offer is up, so the same instance has to change
    /// its text after the play.
    /// </summary>
    [Fact]
    public void The_headline_says_deck_empty_while_the_hand_can_still_collect_and_out_of_cards_after()
    {
        // The dealt card matches the face-0 board card; once it is played only a face-1 card is left, and the hand
        // holds nothing.
        using var level = OfferLevel();
        level.Host.Step();
        var offer = Assert.Single(level.Live<BuyExtraCards>());
        Assert.Equal((BuyExtraCards.DeckEmptyHeadline, BuyExtraCards.DeckEmptyNote), (offer.headlineTextMesh!.Text, offer.noteTextMesh!.Text));

        level.PressFirstHandCard();
        level.Host.Step();

        Assert.Same(offer, Assert.Single(level.Live<BuyExtraCards>()));
        Assert.Equal((BuyExtraCards.OutOfCardsHeadline, BuyExtraCards.OutOfCardsNote), (offer.headlineTextMesh.Text, offer.noteTextMesh.Text));
    }

    /// <summary>
    /// The wording depends on whether a held card can be played, not on how many are held: one
    /// face-0 card against a face-1 board already reads as out of cards.
    /// </summary>
    [Fact]
    public void A_hand_of_cards_without_a_match_reads_out_of_cards_but_a_joker_still_plays()
    {
        // Every dealt card shows face 0, which the board (face 1 only) never matches.
        using var level = TestLevel.StartDealingOneFace(new TestPhase(TestLevel.Cards((1, 0f, 0f))) { Slots = 1, DeckCards = 1 }, o => o.Coins = 5000);
        level.Host.Step();
        var offer = Assert.Single(level.Live<BuyExtraCards>());
        Assert.Equal(BuyExtraCards.OutOfCardsHeadline, offer.headlineTextMesh!.Text);

        var card = level.Hand[0];
        card.Initialize(level.Joker);
        card.SetEnabled(true);
        level.Host.Step();
        Assert.Equal(BuyExtraCards.DeckEmptyHeadline, offer.headlineTextMesh.Text);
    }

    [Fact]
    public void Enter_never_buys_until_the_focus_ring_is_on_the_buy_button()
    {
        using var level = OfferLevel();
        new GameObject("Keys").AddComponent<KeyboardControls>();
        new GameObject("Pad").AddComponent<GamepadControls>();
        level.Host.Advance(0.6);
        var offer = Assert.Single(level.Live<BuyExtraCards>());

        // The stand-in's buttons lie on one spot; apart, each can take the ring.
        ((RectTransform)offer.Transform.Find("TryAgain")!).AnchoredPosition = new Vector2(0f, -300f);
        // No ring is up yet, so this Enter has no chosen button to press; balance and offer must
        // both survive it.
        PressKey(level, Key.Enter);
        level.Host.Step(2);
        Assert.Equal(5000, GameData.Of(level.Host.Runtime).TotalPlayerCurrency);
        Assert.Same(offer, Assert.Single(level.Live<BuyExtraCards>()));

        // Tab brings the ring up, then walks it; Enter presses whatever it is on, and only Buy spends.
        var pad = level.Live<GamepadControls>()[0];
        var buy = (RectTransform)offer.Transform.Find("Buy")!;
        // Eight presses bound the walk, so a ring that never reaches Buy ends in the failed check
        // below and not in an endless loop.
        for (var i = 0; i < 8 && !ReferenceEquals(pad.Focus, buy); i++)
        {
            PressKey(level, Key.Tab);
            Assert.Equal(5000, GameData.Of(level.Host.Runtime).TotalPlayerCurrency);
        }

        Assert.Same(buy, pad.Focus);
        PressKey(level, Key.Enter);
        level.Host.Step();
        Assert.Equal(0, GameData.Of(level.Host.Runtime).TotalPlayerCurrency);
    }

    /// <summary>
    /// Holds the key for one step and releases it for another. Without the release, the next call
    /// with the same key would find it still down, and the repeated Tabs would not be separate
    /// presses.
    /// </summary>
    private static void PressKey(TestLevel level, Key key)
    {
        level.Host.SetKey(key, true);
        level.Host.Step();
        level.Host.SetKey(key, false);
        level.Host.Step();
    }

    [Fact]
    public void Buying_pays_deals_shows_the_deck_point_again_and_removes_the_offer()
    {
        using var level = OfferLevel();
        level.Host.Advance(0.6);
        var offer = Assert.Single(level.Live<BuyExtraCards>());

        Click(offer, "Buy");
        level.Host.Step();

        Assert.Equal(0, GameData.Of(level.Host.Runtime).TotalPlayerCurrency);
        // Six cards are bought and one goes straight to the hand: 6 - 1 = 5.
        Assert.Equal(5, level.Deck.CardsRemainingAmount);
        Assert.True(level.Deck.deckPoint.GameObject.ActiveSelf);
        Assert.True(offer.IsDestroyed);
        Assert.Empty(level.Live<BuyExtraCards>());
        Assert.Contains("buttonPress", level.SoundSlots);
        Assert.Equal(new[] { "BuyExtraCards" }, level.ScreenNames);
    }

    [Fact]
    public void Try_again_on_the_offer_reports_the_progress_and_restarts_without_a_sound()
    {
        using var level = OfferLevel();

        // The match is collected (half the cards), so the report carries 0.5.
        level.PressFirstHandCard();
        var offer = Assert.Single(level.Live<BuyExtraCards>());

        Click(offer, "TryAgain");
        level.Host.Step();
        // Still empty, because the click only raises the give-up question; the report waits for
        // the answer.
        Assert.Empty(level.FinishReports);
        GiveUpPromptTests.Answer(level, "GiveUp");
        level.Host.Step();

        Assert.Equal(new[] { new Report("finish", "2", false, 0.5f) }, level.FinishReports);
        // The first entry is the opening load, the second the restart.
        Assert.Equal(new[] { "Level", "Level" }, level.ScenesLoaded);
        Assert.DoesNotContain("buttonPress", level.SoundSlots);
        Assert.Equal(1, GameData.Of(level.Host.Runtime).LevelsFinished);
    }

    /// <summary>
    /// Without coins no offer can step in, so playing the only hand card while face 1 is still on
    /// the board leads to the fail screen. The loss is already reported by then, which is why the
    /// button must not report it again.
    /// </summary>
    [Fact]
    public void Try_again_on_the_fail_screen_restarts_without_a_report_or_a_sound()
    {
        using var level = OfferLevel(coins: 0);
        level.PressFirstHandCard();
        level.Host.Step(2);
        var fail = Assert.Single(level.Live<FailCanvas>());
        Assert.Single(level.FinishReports);
        // Playing the card may have logged sounds already, so the counts before and after the
        // click are compared.
        var soundsBefore = level.SoundSlots.Count;

        fail.Transform.Find("TryAgain")!.GameObject.GetComponent<Button>()!.Click();
        level.Host.Step();

        Assert.Equal(soundsBefore, level.SoundSlots.Count);
        Assert.Single(level.FinishReports);
        Assert.Equal(new[] { "Level", "Level" }, level.ScenesLoaded);
    }

    [Fact]
    public void An_offer_still_up_when_the_level_is_won_hides()
    {
        // The only board card matches the one hand card; dealing it empties the deck and brings the offer.
        using var level = TestLevel.StartDealingOneFace(new TestPhase(TestLevel.Cards((0, 0f, 0f))) { Slots = 1, DeckCards = 1 }, o => o.Coins = 5000);
        var offer = Assert.Single(level.Live<BuyExtraCards>());
        var panel = offer.Transform.Find("Buy")!.GameObject;
        offer.GameObject.AddComponent<HideAfterWin>().target = panel;
        level.Host.Step();
        // Seen as visible before the win, so the last check proves a change and not a panel that
        // was hidden all along.
        Assert.True(panel.ActiveInHierarchy);

        level.PressFirstHandCard();
        level.Host.Step(2);

        Assert.True(level.Manager.IsWonSequenceStarted);
        Assert.False(panel.ActiveInHierarchy);
    }

    // Spends the bought cards: one press per card, each after the deck's guard.
    private static void DealUntilTheDeckRunsOut(TestLevel level)
    {
        // Relies on each press taking a card, which the wait makes possible. The five cards left
        // after a purchase need five presses, and the last one can bring the next offer.
        while (level.Deck.CardsRemainingAmount > 0)
        {
            level.Deck.OnDeckPressed();
            level.Host.Advance(0.6);
        }
    }

    /// <summary>
    /// With an increase of 2500 the first purchase costs 5000 and leaves 15000 of 20000; the second
    /// costs 5000 + 2500 = 7500 and leaves 7500. With an increase of 0 both cost 5000 and 10000 is
    /// left.
    /// </summary>
    [Theory]
    [InlineData(0u, 5000, 5000)]
    [InlineData(2500u, 5000, 7500)]
    public void Each_purchase_of_an_attempt_raises_the_next_price_by_the_increase(uint increase, int first, int second)
    {
        using var level = TestLevel.StartDealingOneFace(
            new TestPhase(TestLevel.Cards((0, -300f, 0f), (1, 300f, 0f))) { Slots = 1, DeckCards = 1 },
            o =>
            {
                o.Coins = 20000;
                o.Configure = c => c.buyCardsPriceIncrease = increase;
            });
        level.Host.Advance(0.6);
        var offer = Assert.Single(level.Live<BuyExtraCards>());
        Assert.Equal(first.ToString(System.Globalization.CultureInfo.InvariantCulture), offer.priceTextMesh.Text);

        Click(offer, "Buy");
        level.Host.Step();
        Assert.Equal(20000 - first, GameData.Of(level.Host.Runtime).TotalPlayerCurrency);

        DealUntilTheDeckRunsOut(level);
        var again = Assert.Single(level.Live<BuyExtraCards>());
        Assert.Equal(second.ToString(System.Globalization.CultureInfo.InvariantCulture), again.priceTextMesh.Text);

        Click(again, "Buy");
        level.Host.Step();
        Assert.Equal(20000 - first - second, GameData.Of(level.Host.Runtime).TotalPlayerCurrency);
        // Counts purchases, not cards: each of the two brought six.
        Assert.Equal(2, level.Manager.ExtraCardsBought);
    }

    [Fact]
    public void Coins_short_of_the_grown_price_bring_the_fail_screen_and_a_new_attempt_starts_at_the_base_price()
    {
        using var level = TestLevel.StartDealingOneFace(
            new TestPhase(TestLevel.Cards((0, -300f, 0f), (1, 300f, 0f))) { Slots = 1, DeckCards = 1 },
            o =>
            {
                o.Coins = 12000;
                o.Configure = c => c.buyCardsPriceIncrease = 5000;
            });
        level.Host.Advance(0.6);
        Click(Assert.Single(level.Live<BuyExtraCards>()), "Buy");
        level.Host.Step();

        // 7000 coins left: above the base price, below the next one (10000).
        DealUntilTheDeckRunsOut(level);
        // 7000 coins would pay the base price, so an offer here would mean that the increase was
        // left out of the comparison.
        Assert.Empty(level.Live<BuyExtraCards>());
        // Stops at the fail screen or at an empty hand, whichever comes first.
        while (level.Deck.FaceUpCards.Count > 0 && level.Live<FailCanvas>().Count() == 0)
        {
            level.PressFirstHandCard();
            level.Host.Advance(0.6);
        }

        level.Host.Advance(1);
        var fail = Assert.Single(level.Live<FailCanvas>());
        // The bounds are the base price and one coin below the grown price of 10000.
        Assert.InRange(GameData.Of(level.Host.Runtime).TotalPlayerCurrency, 5000, 9999);

        fail.Transform.Find("TryAgain")!.GameObject.GetComponent<Button>()!.Click();
        level.Host.Advance(0.6);
        // The restart clears the purchase count, and the price falls back to its base with it.
        Assert.Equal(0, level.Manager.ExtraCardsBought);
        Assert.Equal(5000u, level.Manager.CurrentBuyCardsPrice);
    }

    [Fact]
    public void The_offer_of_a_deck_that_is_leaving_takes_no_press_and_never_charges_the_next_deck()
    {
        // Board one keeps an unmatched card while its one deck card is dealt: the offer comes up on deck one.
        var options = TestLevelOptions.DealingOneFace(
            new TestPhase(TestLevel.Cards((1, 0f, 0f))) { Slots = 1, DeckCards = 1 },
            new TestPhase(TestLevel.Cards((1, 0f, 0f))) { Slots = 1, DeckCards = 4 });
        // 5300 covers the price of 5000, so an unchanged balance later cannot be put down to a
        // lack of coins.
        options.Coins = 5300;
        using var level = TestLevel.Start(options);
        level.Host.Advance(0.6);
        var oldDeck = level.Deck;
        var offer = Assert.Single(level.Live<BuyExtraCards>());
        var buy = offer.Transform.Find("Buy")!.GameObject.GetComponent<Button>()!;
        var tryAgain = offer.Transform.Find("TryAgain")!.GameObject.GetComponent<Button>()!;

        // Marked as the main button (the stand-in offer draws it over Buy), it is what Enter and the pad would press.
        tryAgain.GameObject.AddComponent<PrimaryButton>();
        // The search succeeds here first, which gives meaning to the null it must return once the
        // deck is leaving.
        Assert.Same(tryAgain.Transform, new PressTargets().UncoveredPrimaryButton(level.Host.Runtime));

        // The board is emptied: the next phase starts and deck one plays its one-second exit with the offer on it.
        level.ClearBoard();
        oldDeck.OnDeckPressed();
        level.Host.Step();
        var newDeck = level.Deck;
        Assert.NotSame(oldDeck, newDeck);
        // 0.6 seconds falls inside the one-second exit, so both decks exist at once and the old
        // offer is still drawn.
        level.Host.Advance(0.6);
        var dealt = newDeck.CardsRemainingAmount;
        Assert.False(oldDeck.IsDestroyed);
        Assert.True(buy.GameObject.ActiveInHierarchy);

        // Straight on the buttons, then a tap where they are drawn.
        Assert.False(buy.TakesPresses);
        Assert.Null(new PressTargets().UncoveredPrimaryButton(level.Host.Runtime));
        buy.Click();
        level.Host.Step();
        // The tap goes through the input queue at the button's centre, while Click calls the
        // button directly; neither way may buy.
        level.Host.Runtime.Input.QueueTap(UiPointerDispatcher.ScreenCenterOf((RectTransform)buy.Transform));
        level.Host.Step();
        Assert.Equal(5300, GameData.Of(level.Host.Runtime).TotalPlayerCurrency);
        Assert.Equal(dealt, newDeck.CardsRemainingAmount);
        Assert.Equal(0, level.Manager.ExtraCardsBought);

        tryAgain.Click();
        level.Host.Step();
        // Only the opening load is logged, so the refused button restarted nothing.
        Assert.Equal(new[] { "Level" }, level.ScenesLoaded);
        Assert.Empty(level.FinishReports);

        // 0.6 + 0.5 seconds passes the one-second exit, and the offer goes with its deck.
        level.Host.Advance(0.5);
        Assert.True(oldDeck.IsDestroyed);
        Assert.True(offer.IsDestroyed);
    }
}
