/*
 * Checks how GameConfigData prices repeated purchases of cards, including the limits of its
 * unsigned arithmetic.
 */
using MatchStack.Game;

namespace MatchStack.Tests.Game;

public sealed class GameConfigDataTests
{
    /// <summary>
    /// The price is the base plus the increase for each earlier purchase: 4000 + 2 * 4000 = 12000.
    /// A negative count is priced like 0, and a sum past uint.MaxValue stays there instead of
    /// wrapping to a cheap price.
    /// </summary>
    [Theory]
    [InlineData(5000u, 0u, 3, 5000u)]
    [InlineData(4000u, 4000u, 0, 4000u)]
    [InlineData(4000u, 4000u, 2, 12000u)]
    [InlineData(4000u, 4000u, -1, 4000u)]
    [InlineData(uint.MaxValue - 10, 100u, 1, uint.MaxValue)]
    [InlineData(1u, uint.MaxValue, 5, uint.MaxValue)]
    public void The_price_of_a_purchase_grows_by_the_increase_and_stops_at_the_32_bit_maximum(uint price, uint increase, int bought, uint expected)
    {
        var config = new GameConfigData { buyCardsPrice = price, buyCardsPriceIncrease = increase };

        Assert.Equal(expected, config.PriceOfPurchase(bought));
    }

    [Fact]
    public void By_default_every_purchase_costs_the_base_price()
    {
        var config = new GameConfigData();

        Assert.Equal(0u, config.buyCardsPriceIncrease);
        Assert.All(Enumerable.Range(0, 5), n => Assert.Equal(config.buyCardsPrice, config.PriceOfPurchase(n)));
    }
}
