using MatchStack.Engine.Hosting;

namespace MatchStack.Game;

/// <summary>
/// Observable moments of play, for the event trace, the soak checks, the statistics and tests. The game raises
/// them; no rule listens, so they never change how a level plays. Each engine has its own: a listener subscribes to
/// those of its engine (<see cref="Of"/>); the game raises them in the engine running its frame.
/// </summary>
public sealed class GameSignals
{
    private static readonly EngineLocal<GameSignals> PerEngine = new("GameSignals");

    /// <summary>A sound slot played (slot name as in the sound player, pitch).</summary>
    public event Action<string, float>? SoundPlayed;

    /// <summary>The coin total was written.</summary>
    public event Action<int>? CoinsWritten;

    /// <summary>An end screen, fail screen, offer, tutorial overlay or settings panel appeared.</summary>
    public event Action<string>? ScreenShown;

    /// <summary>An analytics report was sent: kind ("start" or "finish"), level text, completed, score.</summary>
    public event Action<string, string, bool, float>? ReportSent;

    /// <summary>The player pressed something that the rules handle (a hand card, the deck, a button).</summary>
    public event Action<string>? Tapped;

    /// <summary>A phase's board was laid out (the board template's name).</summary>
    public event Action<string>? BoardLaidOut;

    /// <summary>A card was dealt or laid into the hand: its slot (1 for the first) and its face's name.</summary>
    public event Action<int, string>? CardDealt;

    /// <summary>A collection sequence ended with this many cards collected.</summary>
    public event Action<int>? ComboFinished;

    /// <summary>A combo explosion went off.</summary>
    public event Action? ExplosionSetOff;

    /// <summary>A bonus chest was uncovered and opens.</summary>
    public event Action? ChestOpened;

    /// <summary>A won level's end screen showed this many stars.</summary>
    public event Action<int>? StarsEarned;

    /// <summary>Extra deck cards were bought (how many).</summary>
    public event Action<int>? CardsBought;

    /// <summary>Raised when a shop item is bought, with the coins it cost.</summary>
    public event Action<int>? ShopItemBought;

    /// <summary>Raised when the chosen card back or table theme changes.</summary>
    public event Action? CosmeticsChanged;

    private GameSignals()
    {
    }

    /// <summary>The signals of this engine.</summary>
    public static GameSignals Of(EngineRuntime engine)
    {
        if (PerEngine[engine] is not { } signals)
        {
            signals = new GameSignals();
            PerEngine[engine] = signals;
        }

        return signals;
    }

    public void RaiseSound(string slot, float pitch) => SoundPlayed?.Invoke(slot, pitch);

    public void RaiseCoinsWritten(int total) => CoinsWritten?.Invoke(total);

    public void RaiseScreen(string name) => ScreenShown?.Invoke(name);

    public void RaiseReport(string kind, string level, bool completed, float score) => ReportSent?.Invoke(kind, level, completed, score);

    public void RaiseTap(string target) => Tapped?.Invoke(target);

    public void RaiseBoardLaidOut(string board) => BoardLaidOut?.Invoke(board);

    public void RaiseCardDealt(int slot, string face) => CardDealt?.Invoke(slot, face);

    public void RaiseComboFinished(int cards) => ComboFinished?.Invoke(cards);

    public void RaiseExplosion() => ExplosionSetOff?.Invoke();

    public void RaiseChestOpened() => ChestOpened?.Invoke();

    public void RaiseStarsEarned(int stars) => StarsEarned?.Invoke(stars);

    public void RaiseCardsBought(int amount) => CardsBought?.Invoke(amount);

    public void RaiseShopItemBought(int price) => ShopItemBought?.Invoke(price);

    public void RaiseCosmeticsChanged() => CosmeticsChanged?.Invoke();
}
