/*
 * Brings a win together with the offer or the lost rule and checks that the win stands: one finish
 * report, no purchase, no restart. WinWithTheOfferUp returns a level that has just been won with
 * the offer still open, and the theory clicks one of the offer's buttons in the gap before the end
 * screen. Coins are read after the win and compared at the end, since a chest pays out during that
 * gap. The last test covers the purchase itself, when two taps arrive in one frame.
 */
using MatchStack.Engine.UI;
using MatchStack.Game;
using MatchStack.Screens;
using MatchStack.Tests.Fixtures;

namespace MatchStack.Tests.Game;

/// <summary>What the extra-cards offer and the lost rules may still do once a level is won.</summary>
public sealed class LevelEndRaceTests
{
    /// <summary>
    /// Must equal the price the game charges: the tests start with exactly this much to bring the
    /// offer up, or twice as much to make a second purchase affordable.
    /// </summary>
    private const int Price = 5000;

    /// <summary>
    /// The first value picks the way of winning in WinWithTheOfferUp; the second is the name of the
    /// child object looked up under the offer.
    /// </summary>
    public static TheoryData<string, string> WonWithTheOfferUp => new()
    {
        { "chest", "Buy" },
        { "chest", "TryAgain" },
        { "progress", "Buy" },
        { "progress", "TryAgain" },
    };

    // One slot and one deck card: the opening deal empties the deck, and with the price in hand the offer is up
    // from the start. The hand card then uncovers the chest (a bonus level) or takes the last board card (a normal one).
    private static TestLevel WinWithTheOfferUp(string how)
    {
        // The level is returned running, so the caller has to dispose it. In the second branch the
        // delay of 1 s keeps the gap before the end screen open for the caller's wait of 0.5 s.
        var level = how == "chest"
            ? TestLevel.StartDealingOneFace(
                new TestPhase(TestLevel.Cards((0, 0f, 0f), (1, 400f, 0f))) { Slots = 1, DeckCards = 1, Chest = new ChestPlace(0f, 0f) },
                o => (o.Type, o.LevelNumber, o.Coins) = (LevelInfo.LevelType.Bonus, 5, Price))
            : TestLevel.StartDealingOneFace(
                new TestPhase(TestLevel.Cards((0, 0f, 0f))) { Slots = 1, DeckCards = 1 },
                o => (o.Coins, o.Configure) = (Price, c => c.endScreenDelay = 1f));
        Assert.Single(level.Live<BuyExtraCards>());

        level.Press(level.Hand[0]);
        Assert.True(level.Host.StepUntil(() => level.Manager.IsLevelWon, 120));
        return level;
    }

    [Theory]
    [MemberData(nameof(WonWithTheOfferUp))]
    public void Once_the_level_is_won_the_offers_buttons_do_nothing(string how, string button)
    {
        using var level = WinWithTheOfferUp(how);
        var coinsAtWin = GameData.Of(level.Host.Runtime).TotalPlayerCurrency;

        // Halfway through the chest's payout, or within the delay before the end screen.
        level.Host.Advance(0.5);
        Assert.Empty(level.Live<EndCanvas>());
        var offer = Assert.Single(level.Live<BuyExtraCards>());
        offer.Transform.Find(button)!.GameObject.GetComponent<Button>()!.Click();
        level.Host.Advance(4);

        // The chest pays 750 coins and a win by progress pays nothing, so a working Buy would show
        // as 5000 coins missing from the total.
        var (number, type, paid) = how == "chest" ? ("5", LevelInfo.LevelType.Bonus, 750) : ("2", LevelInfo.LevelType.Normal, 0);
        Assert.Equal(type, level.Manager.Level.Type);
        Assert.Equal(new[] { "BuyExtraCards", "EndCanvas" }, level.ScreenNames);
        Assert.Equal(new[] { new Report("finish", number, true, 1f) }, level.FinishReports);
        // The opening load is the one entry, so TryAgain did not start the level over.
        Assert.Equal(new[] { "Level" }, level.ScenesLoaded);
        Assert.Equal(coinsAtWin + paid, GameData.Of(level.Host.Runtime).TotalPlayerCurrency);
        // The bonus counter starts at 0 and the normal one at 1; taking 1 off the latter lets both
        // kinds be compared with a single win.
        Assert.Equal(1, type == LevelInfo.LevelType.Bonus ? GameData.Of(level.Host.Runtime).BonusLevelsFinished : GameData.Of(level.Host.Runtime).LevelsFinished - 1);
        Assert.DoesNotContain("buttonPress", level.SoundSlots);
        Assert.Equal(0, level.Deck.CardsRemainingAmount);
    }

    [Fact]
    public void A_press_that_uncovers_the_chest_and_runs_the_deck_out_brings_no_offer_and_no_lose_sound()
    {
        // Two deck cards: the opening deal leaves one, and the refill after the press takes it, with the price in hand.
        using var level = TestLevel.StartDealingOneFace(
            new TestPhase(TestLevel.Cards((0, 0f, 0f), (1, 400f, 0f))) { Slots = 1, DeckCards = 2, Chest = new ChestPlace(0f, 0f) },
            o => (o.Type, o.LevelNumber, o.Coins) = (LevelInfo.LevelType.Bonus, 5, Price));
        Assert.Empty(level.Live<BuyExtraCards>());
        level.Host.Advance(0.6);

        level.Press(level.Hand[0]);
        Assert.True(level.Host.StepUntil(() => level.Chest.IsOpening, 120));
        Assert.Equal(0, level.Deck.CardsRemainingAmount);
        var coinsAtOpening = GameData.Of(level.Host.Runtime).TotalPlayerCurrency;
        // The deck is empty and the coins cover the price, so both conditions for the offer are
        // met and the opening chest is what holds it back.
        Assert.True(coinsAtOpening >= Price);
        level.Host.Advance(4);

        Assert.Equal(new[] { "EndCanvas" }, level.ScreenNames);
        Assert.Empty(level.Live<BuyExtraCards>());
        Assert.DoesNotContain("lose", level.SoundSlots);
        Assert.Equal(new[] { new Report("finish", "5", true, 1f) }, level.FinishReports);
        Assert.Equal(coinsAtOpening + 750, GameData.Of(level.Host.Runtime).TotalPlayerCurrency);
    }

    [Fact]
    public void Two_presses_of_buy_in_one_frame_pay_once()
    {
        using var level = TestLevel.StartDealingOneFace(
            new TestPhase(TestLevel.Cards((0, -300f, 0f), (1, 300f, 0f))) { Slots = 1, DeckCards = 1 },
            o => o.Coins = 2 * Price);
        level.Host.Advance(0.6);
        var offer = Assert.Single(level.Live<BuyExtraCards>()).Transform;
        // Moves TryAgain out of the way so that it cannot take the taps meant for Buy.
        offer.Find("TryAgain")!.GameObject.RectTransform!.AnchoredPosition = new System.Numerics.Vector2(0f, 300f);
        var buy = offer.Find("Buy")!.GameObject.RectTransform!;

        // Both taps are queued before the one step, so they are handled in the same frame. Coins
        // for two purchases rule out a lack of money as the reason the second one fails.
        level.Host.Runtime.Input.QueueTap(UiPointerDispatcher.ScreenCenterOf(buy));
        level.Host.Runtime.Input.QueueTap(UiPointerDispatcher.ScreenCenterOf(buy));
        level.Host.Step();

        Assert.Equal(Price, GameData.Of(level.Host.Runtime).TotalPlayerCurrency);
        // The deck was empty and the single slot is still full, so the five cards of one purchase
        // are all in the deck.
        Assert.Equal(5, level.Deck.CardsRemainingAmount);
        Assert.Single(level.SoundSlots, s => s == "buttonPress");
    }
}
