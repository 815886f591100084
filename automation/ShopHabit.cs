using System.Globalization;
using MatchStack.Content.Shop;
using MatchStack.Engine.Hosting;
using MatchStack.Game;

namespace MatchStack.Automation;

/// <summary>A look the built-in player bought in the shop after an attempt, as its line prints it.</summary>
public sealed record ShopPurchase(int Level, string Item, int Price, int Coins)
{
    private const string Prefix = "shop ";

    public string ToLine() => string.Create(CultureInfo.InvariantCulture, $"{Prefix}level={Level} item={Item} price={Price} coins={Coins}");

    /// <summary>Reads a line of <see cref="ToLine"/> back; null for any other line.</summary>
    public static ShopPurchase? Parse(string line)
    {
        if (!line.StartsWith(Prefix, StringComparison.Ordinal))
        {
            return null;
        }

        var fields = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var part in line[Prefix.Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var eq = part.IndexOf('=');
            if (eq <= 0)
            {
                return null;
            }

            fields[part[..eq]] = part[(eq + 1)..];
        }

        int? Int(string key) => fields.TryGetValue(key, out var v) && int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : null;
        return Int("level") is { } level && fields.TryGetValue("item", out var item) && Int("price") is { } price && Int("coins") is { } coins
            ? new ShopPurchase(level, item, price, coins)
            : null;
    }
}

/// <summary>
/// How the built-in player shops (<c>--shop</c>): after each attempt it buys the cheapest look it does not own yet,
/// through the shop's own rule, once its coins cover the price and, for a player that buys extra cards, one
/// purchase of them kept in reserve.
/// </summary>
public static class ShopHabit
{
    /// <summary>The purchase made after an attempt at <paramref name="level"/>, or none.</summary>
    public static ShopPurchase? After(EngineRuntime engine, int level, long reserve, IReadOnlyList<CosmeticItem> items)
    {
        var data = GameData.Of(engine);
        CosmeticItem? cheapest = null;
        foreach (var item in items)
        {
            if (!CosmeticsShop.IsOwned(engine, item) && (cheapest is null || item.Price < cheapest.Price))
            {
                cheapest = item;
            }
        }

        if (cheapest is null || (long)data.TotalPlayerCurrency < cheapest.Price + reserve)
        {
            return null;
        }

        return CosmeticsShop.Press(engine, cheapest, items) == ShopOutcome.Bought
            ? new ShopPurchase(level, cheapest.Name, cheapest.Price, data.TotalPlayerCurrency)
            : null;
    }
}
