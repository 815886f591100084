using MatchStack.Engine.Hosting;

namespace MatchStack.Game;

/// <summary>How a press on a shop item ended.</summary>
public enum ShopOutcome
{
    Bought,
    Chosen,
    AlreadyChosen,
    TooExpensive,
    Unknown,
}

/// <summary>
/// The shop's rules over the stored coins and items. A purchase takes the coins, marks the item owned and chooses
/// it in one go; the store writes all three together at the end of the frame (or none, if the game dies first), and
/// a second press of the same item finds it owned, so it is never paid twice.
/// </summary>
public static class CosmeticsShop
{
    public const int MaxCode = 30;

    public static bool IsOwned(EngineRuntime engine, CosmeticItem item) => IsOwnedCode(engine, item.Code);

    /// <summary>Whether the item of a code is owned; the game's own look (0) always is, a code out of range never.</summary>
    public static bool IsOwnedCode(EngineRuntime engine, int code) => code == 0 || (code is > 0 and <= MaxCode && (GameData.Of(engine).CosmeticsOwned & (1 << code)) != 0);

    /// <summary>The chosen item's code of a kind (0, the game's own look, when the stored one is not owned).</summary>
    public static int Chosen(EngineRuntime engine, CosmeticKind kind, IReadOnlyList<CosmeticItem> items)
    {
        // Asked every frame by each dressed picture: a plain loop, nothing allocated.
        var code = kind == CosmeticKind.CardBack ? GameData.Of(engine).CardBack : GameData.Of(engine).TableTheme;
        for (var i = 0; i < items.Count; i++)
        {
            if (items[i].Code == code && items[i].Kind == kind)
            {
                return IsOwnedCode(engine, code) ? code : 0;
            }
        }

        return 0;
    }

    public static bool IsChosen(EngineRuntime engine, CosmeticItem item, IReadOnlyList<CosmeticItem> items) => Chosen(engine, item.Kind, items) == item.Code;

    /// <summary>Buys an item not yet owned (when the coins suffice) and chooses it; an owned one is only chosen.</summary>
    public static ShopOutcome Press(EngineRuntime engine, CosmeticItem item, IReadOnlyList<CosmeticItem> items)
    {
        if (item.Code is < 0 or > MaxCode || !items.Contains(item))
        {
            return ShopOutcome.Unknown;
        }

        if (IsOwned(engine, item))
        {
            if (IsChosen(engine, item, items))
            {
                return ShopOutcome.AlreadyChosen;
            }

            Choose(engine, item);
            return ShopOutcome.Chosen;
        }

        if ((long)GameData.Of(engine).TotalPlayerCurrency < item.Price)
        {
            return ShopOutcome.TooExpensive;
        }

        // Told first, so that whoever watches the coins knows the fall that follows for what it is.
        GameSignals.Of(engine).RaiseShopItemBought(item.Price);
        GameData.Of(engine).CosmeticsOwned |= 1 << item.Code;
        GameData.Of(engine).TotalPlayerCurrency -= item.Price;
        Choose(engine, item);
        return ShopOutcome.Bought;
    }

    private static void Choose(EngineRuntime engine, CosmeticItem item)
    {
        if (item.Kind == CosmeticKind.CardBack)
        {
            GameData.Of(engine).CardBack = item.Code;
        }
        else
        {
            GameData.Of(engine).TableTheme = item.Code;
        }

        GameSignals.Of(engine).RaiseCosmeticsChanged();
    }
}
