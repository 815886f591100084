using MatchStack.Automation;
using MatchStack.Engine.Hosting;
using MatchStack.Game;

namespace MatchStack.Tests.Automation;

/// <summary>The built-in player's shopping between attempts, and the lines that tell the simulation of it.</summary>
public sealed class ShopHabitTests
{
    private static readonly CosmeticItem Cheap = new(1, CosmeticKind.CardBack, "Ruby", 2000);
    private static readonly CosmeticItem Dear = new(5, CosmeticKind.TableTheme, "Ember", 3000);
    private static readonly CosmeticItem[] Items = [Dear, Cheap];

    // Coins, codes owned, reserve kept; the item bought (none: 0) and the coins after.
    [Theory]
    [InlineData(6000, new int[0], 4000, 1, 4000)] // the cheapest first, once the reserve is left over
    [InlineData(5999, new int[0], 4000, 0, 5999)] // one coin short of price and reserve: nothing
    [InlineData(3000, new[] { 1 }, 0, 5, 0)] // the cheapest owned: the next one, with no reserve to keep
    [InlineData(90_000, new[] { 1, 5 }, 0, 0, 90_000)] // everything owned
    public void After_an_attempt_the_cheapest_missing_look_is_bought_when_coins_cover_it_and_the_reserve(int coins, int[] owned, long reserve, int bought, int coinsAfter)
    {
        using var host = new HeadlessHost();
        var data = GameData.Of(host.Runtime);
        data.TotalPlayerCurrency = coins;
        data.CosmeticsOwned = owned.Aggregate(0, (bits, code) => bits | (1 << code));

        var purchase = ShopHabit.After(host.Runtime, 42, reserve, Items);

        Assert.Equal(bought, purchase is null ? 0 : Items.Single(i => i.Name == purchase.Item).Code);
        Assert.Equal(coinsAfter, data.TotalPlayerCurrency);
        if (purchase is not null)
        {
            Assert.Equal((42, coinsAfter), (purchase.Level, purchase.Coins));
            Assert.True(CosmeticsShop.IsOwnedCode(host.Runtime, bought));
        }
    }

    [Fact]
    public void A_shop_line_reads_back_and_an_attempt_line_is_not_one()
    {
        var purchase = new ShopPurchase(17, "Ruby", 4500, 1234);
        var attempt = new AttemptResult(17, LevelInfo.LevelType.Normal, true, 1234, 10, 20);

        Assert.Equal(purchase, ShopPurchase.Parse(purchase.ToLine()));
        Assert.Null(ShopPurchase.Parse(attempt.ToLine()));
        Assert.Null(AttemptResult.Parse(purchase.ToLine()));
        Assert.Null(ShopPurchase.Parse("shop level=17 item=Ruby price=lots coins=1"));
    }

    [Fact]
    public void The_measured_pace_counts_the_purchases_made_up_to_level_100()
    {
        AttemptResult A(int level) => new(level, LevelInfo.LevelType.Normal, true, 0, 10, 20);
        IReadOnlyList<AttemptResult>[] runs = [[A(10), A(60), A(100), A(120)], [A(30), A(80)], [A(50)]];
        IReadOnlyList<ShopPurchase>[] shopping =
        [
            [new(20, "Ruby", 4500, 0), new(60, "Ember", 4500, 0), new(110, "Forest", 5500, 0)],
            [new(30, "Ruby", 4500, 0)],
            [],
        ];

        var figures = new SimulationFigures(runs, shopping);

        // Run 1: two items by level 100 (one every 50 levels, the first at 20); run 2: one in 80 levels; run 3 none.
        Assert.Equal((1.0, 80.0, 30.0), figures.MeasuredShopPace());
        Assert.Equal(4500, figures.ShopSpending());
        Assert.Contains("Shop items bought by level 100:", figures.Describe(4000, [4500, 5500]));
        Assert.Contains("(estimate)", new SimulationFigures(runs).Describe(4000, [4500, 5500]));
    }
}
