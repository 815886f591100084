using MatchStack.Engine.Hosting;
using MatchStack.Engine.Storage;
using MatchStack.Game;

namespace MatchStack.Tests.Game;

/// <summary>The shop's rules over the stored coins and looks.</summary>
public sealed class CosmeticsShopTests
{
    private static readonly CosmeticItem Back = new(1, CosmeticKind.CardBack, "Ruby", 2500);
    private static readonly CosmeticItem OtherBack = new(2, CosmeticKind.CardBack, "Forest", 3000);
    private static readonly CosmeticItem Theme = new(5, CosmeticKind.TableTheme, "Ember", 2500);
    private static readonly CosmeticItem[] Items = [Back, OtherBack, Theme];

    // Coins, items owned (codes), the back chosen; the item pressed; the outcome, coins after, back chosen after.
    [Theory]
    [InlineData(3000, new int[0], 0, 1, ShopOutcome.Bought, 500, 1)]
    [InlineData(2500, new int[0], 0, 1, ShopOutcome.Bought, 0, 1)] // exactly enough is enough
    [InlineData(2499, new int[0], 0, 1, ShopOutcome.TooExpensive, 2499, 0)]
    [InlineData(0, new[] { 1, 2 }, 2, 1, ShopOutcome.Chosen, 0, 1)] // owned: chosen, never paid again
    [InlineData(9000, new[] { 1 }, 1, 1, ShopOutcome.AlreadyChosen, 9000, 1)]
    [InlineData(9000, new[] { 1 }, 1, 5, ShopOutcome.Bought, 6500, 1)] // a theme leaves the back alone
    public void A_press_buys_chooses_or_refuses(int coins, int[] owned, int chosenBack, int pressed, ShopOutcome outcome, int coinsAfter, int backAfter)
    {
        using var host = new HeadlessHost();
        GameData.Of(host.Runtime).TotalPlayerCurrency = coins;
        GameData.Of(host.Runtime).CosmeticsOwned = owned.Aggregate(0, (bits, code) => bits | (1 << code));
        GameData.Of(host.Runtime).CardBack = chosenBack;

        Assert.Equal(outcome, CosmeticsShop.Press(host.Runtime, Items.Single(i => i.Code == pressed), Items));
        Assert.Equal((coinsAfter, backAfter), (GameData.Of(host.Runtime).TotalPlayerCurrency, CosmeticsShop.Chosen(host.Runtime, CosmeticKind.CardBack, Items)));
        Assert.Equal(outcome is ShopOutcome.Bought or ShopOutcome.Chosen || owned.Contains(pressed), CosmeticsShop.IsOwned(host.Runtime, Items.Single(i => i.Code == pressed)));
    }

    [Fact]
    public void Two_presses_in_one_frame_pay_once_and_announce_one_purchase()
    {
        using var host = new HeadlessHost();
        GameData.Of(host.Runtime).TotalPlayerCurrency = 10_000;
        var bought = new List<int>();
        GameSignals.Of(host.Runtime).ShopItemBought += bought.Add;

        var first = CosmeticsShop.Press(host.Runtime, Back, Items);
        var second = CosmeticsShop.Press(host.Runtime, Back, Items);

        Assert.Equal((ShopOutcome.Bought, ShopOutcome.AlreadyChosen), (first, second));
        Assert.Equal(7500, GameData.Of(host.Runtime).TotalPlayerCurrency);
        Assert.Equal([2500], bought);
    }

    [Fact]
    public void A_purchase_reaches_the_file_whole_or_not_at_all()
    {
        var folder = Path.Combine(Path.GetTempPath(), "matchstack-tests", Guid.NewGuid().ToString("N"));
        var path = Path.Combine(folder, "progress.json");
        Directory.CreateDirectory(folder);
        try
        {
            var store = new FileKeyValueStore(path, flushToDisk: false);
            using (var host = new HeadlessHost(store))
            {
                GameData.Of(host.Runtime).TotalPlayerCurrency = 4000;
                store.Flush();

                // Killed before the frame ends: the file still holds the coins and no item.
                CosmeticsShop.Press(host.Runtime, Theme, Items);
                var killed = new FileKeyValueStore(path, flushToDisk: false);
                Assert.Equal((4000, 0, 0), (killed.GetInt(GameData.TotalPlayerCurrencyKey, -1), killed.GetInt(GameData.CosmeticsOwnedKey, 0), killed.GetInt(GameData.TableThemeKey, 0)));

                // The frame's end writes coins, item and choice together.
                store.Flush();
                var saved = new FileKeyValueStore(path, flushToDisk: false);
                Assert.Equal((1500, 1 << 5, 5), (saved.GetInt(GameData.TotalPlayerCurrencyKey, -1), saved.GetInt(GameData.CosmeticsOwnedKey, 0), saved.GetInt(GameData.TableThemeKey, 0)));
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    // A hand-edited save: a chosen code not owned, or not sold, falls back to the game's own look.
    [Theory]
    [InlineData(0, 2, 0)]
    [InlineData(1 << 2, 2, 2)]
    [InlineData(-1, 31, 0)]
    [InlineData(1 << 5, 5, 0)] // owned, but a theme's code on the back
    public void A_chosen_look_counts_only_when_owned_and_of_its_kind(int owned, int chosen, int shown)
    {
        using var host = new HeadlessHost();
        GameData.Of(host.Runtime).CosmeticsOwned = owned;
        GameData.Of(host.Runtime).CardBack = chosen;

        Assert.Equal(shown, CosmeticsShop.Chosen(host.Runtime, CosmeticKind.CardBack, Items));
    }

    [Fact]
    public void The_statistics_count_the_coins_spent_in_the_shop()
    {
        var stats = new PlayerStatistics { ShopCoinsSpent = 2500 };

        var read = PlayerStatistics.Parse(stats.ToJson());

        Assert.Equal(2500, read.ShopCoinsSpent);
        Assert.Contains(("Spent in the shop", "2,500"), read.Figures());
        // A hand-edited negative figure reads as nothing spent, like the other coin figures.
        Assert.Equal(0, PlayerStatistics.Parse(stats.ToJson().Replace("\"ShopCoinsSpent\":2500", "\"ShopCoinsSpent\":-9", StringComparison.Ordinal)).ShopCoinsSpent);
    }
}
