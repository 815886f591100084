namespace MatchStack.Game;

/// <summary>
/// Observable moments of play, for the event trace, the soak checks, the statistics and tests. The game raises
/// them; no rule listens, so they never change how a level plays.
/// </summary>
public static class GameSignals
{
    /// <summary>A sound slot played (slot name as in the sound player, pitch).</summary>
    public static event Action<string, float>? SoundPlayed;

    /// <summary>The coin total was written.</summary>
    public static event Action<int>? CoinsWritten;

    /// <summary>An end screen, fail screen, offer, tutorial overlay or settings panel appeared.</summary>
    public static event Action<string>? ScreenShown;

    /// <summary>An analytics report was sent: kind ("start" or "finish"), level text, completed, score.</summary>
    public static event Action<string, string, bool, float>? ReportSent;

    /// <summary>The player pressed something that the rules handle (a hand card, the deck, a button).</summary>
    public static event Action<string>? Tapped;

    /// <summary>A collection sequence ended with this many cards collected.</summary>
    public static event Action<int>? ComboFinished;

    /// <summary>A combo explosion went off.</summary>
    public static event Action? ExplosionSetOff;

    /// <summary>A bonus chest was uncovered and opens.</summary>
    public static event Action? ChestOpened;

    /// <summary>A won level's end screen showed this many stars.</summary>
    public static event Action<int>? StarsEarned;

    /// <summary>Extra deck cards were bought (how many).</summary>
    public static event Action<int>? CardsBought;

    public static void RaiseSound(string slot, float pitch) => SoundPlayed?.Invoke(slot, pitch);

    public static void RaiseCoinsWritten(int total) => CoinsWritten?.Invoke(total);

    public static void RaiseScreen(string name) => ScreenShown?.Invoke(name);

    public static void RaiseReport(string kind, string level, bool completed, float score) => ReportSent?.Invoke(kind, level, completed, score);

    public static void RaiseTap(string target) => Tapped?.Invoke(target);

    public static void RaiseComboFinished(int cards) => ComboFinished?.Invoke(cards);

    public static void RaiseExplosion() => ExplosionSetOff?.Invoke();

    public static void RaiseChestOpened() => ChestOpened?.Invoke();

    public static void RaiseStarsEarned(int stars) => StarsEarned?.Invoke(stars);

    public static void RaiseCardsBought(int amount) => CardsBought?.Invoke(amount);

    /// <summary>Raised when a shop item is bought, with the coins it cost.</summary>
    public static event Action<int>? ShopItemBought;

    /// <summary>Raised when the chosen card back or table theme changes.</summary>
    public static event Action? CosmeticsChanged;

    public static void RaiseShopItemBought(int price) => ShopItemBought?.Invoke(price);

    public static void RaiseCosmeticsChanged() => CosmeticsChanged?.Invoke();

    /// <summary>Drops every listener (tests and new sessions start clean).</summary>
    public static void Reset()
    {
        SoundPlayed = null;
        CoinsWritten = null;
        ScreenShown = null;
        ReportSent = null;
        Tapped = null;
        ComboFinished = null;
        ExplosionSetOff = null;
        ChestOpened = null;
        CardsBought = null;
        ShopItemBought = null;
        CosmeticsChanged = null;
        StarsEarned = null;
    }
}
