using System.Numerics;
using MatchStack.Engine;
using MatchStack.Game;
using MatchStack.Screens;
using MatchStack.Tests.Fixtures;

namespace MatchStack.Tests.Screens;

public sealed class BuyExtraCardsTests
{
    // One slot, one deck card: the opening deal empties the deck, and with enough coins the offer shows at once.
    private static LevelScene OfferLevel(int coins = 5000) =>
        LevelScene.Start(new PhasePlan(LevelScene.Cards((0, -300f, 0f), (1, 300f, 0f)), Slots: 1, Deck: 1), o => o.Coins = coins);

    private static void Click(BuyExtraCards offer, string button) => offer.Transform.Find(button)!.GameObject.GetComponent<Button>()!.Click();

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
        Assert.Equal("5000", offer.priceTextMesh.Text);
    }

    [Fact]
    public void Buying_pays_deals_shows_the_deck_point_again_and_removes_the_offer()
    {
        using var level = OfferLevel();
        level.Host.Advance(0.6);
        var offer = Assert.Single(level.Live<BuyExtraCards>());

        Click(offer, "Buy");
        level.Host.Step();

        Assert.Equal(0, GameData.TotalPlayerCurrency);
        Assert.Equal(5, level.Deck.CardsRemainingAmount);
        Assert.True(level.Deck.deckPoint.GameObject.ActiveSelf);
        Assert.True(offer.IsDestroyed);
        Assert.Empty(level.Live<BuyExtraCards>());
        Assert.Contains("buttonPress", level.Sounds);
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

        Assert.Equal(new[] { new Report("finish", "2", false, 0.5f) }, level.FinishReports);
        Assert.Equal(new[] { "Level", "Level" }, level.ScenesLoaded);
        Assert.DoesNotContain("buttonPress", level.Sounds);
        Assert.Equal(1, GameData.LevelsFinished);
    }

    [Fact]
    public void Try_again_on_the_fail_screen_restarts_without_a_report_or_a_sound()
    {
        using var level = OfferLevel(coins: 0);
        level.PressFirstHandCard();
        level.Host.Step(2);
        var fail = Assert.Single(level.Live<FailCanvas>());
        Assert.Single(level.FinishReports);
        var soundsBefore = level.Sounds.Count;

        fail.Transform.Find("TryAgain")!.GameObject.GetComponent<Button>()!.Click();
        level.Host.Step();

        Assert.Equal(soundsBefore, level.Sounds.Count);
        Assert.Single(level.FinishReports);
        Assert.Equal(new[] { "Level", "Level" }, level.ScenesLoaded);
    }

    [Fact]
    public void An_offer_still_up_when_the_level_is_won_hides()
    {
        // The only board card matches the one hand card; dealing it empties the deck and brings the offer.
        using var level = LevelScene.Start(new PhasePlan(LevelScene.Cards((0, 0f, 0f)), Slots: 1, Deck: 1), o => o.Coins = 5000);
        var offer = Assert.Single(level.Live<BuyExtraCards>());
        var panel = offer.Transform.Find("Buy")!.GameObject;
        offer.GameObject.AddComponent<HideAfterWin>().target = panel;
        level.Host.Step();
        Assert.True(panel.ActiveInHierarchy);

        level.PressFirstHandCard();
        level.Host.Step(2);

        Assert.True(level.Manager.IsWonSequenceStarted);
        Assert.False(panel.ActiveInHierarchy);
    }
}
