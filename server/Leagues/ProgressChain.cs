using System.Globalization;
using System.Text;
using MatchStack.Game;

namespace MatchStack.Server.Leagues;

/// <summary>
/// What limits a forged starting save: every attempt of a player must start where their last verified attempt ended.
/// The progress counters (which decide the level played) must match exactly, and the coins may be fewer (coins spent
/// in an attempt that was never finished) but never more. A player's first attempt starts the chain, with at most a
/// set number of coins.
/// </summary>
public static class ProgressChain
{
    private static readonly string[] Counters = [GameData.LevelsFinishedKey, GameData.BonusLevelsFinishedKey, GameData.NoDeckLevelsFinishedKey];

    /// <summary>The chain kept for a player after a verified run: its counters and coins at the end.</summary>
    public static string From(IReadOnlyDictionary<string, int> store)
    {
        var text = new StringBuilder();
        foreach (var key in Counters.Append(GameData.TotalPlayerCurrencyKey))
        {
            text.Append(CultureInfo.InvariantCulture, $"{key}={Read(store, key)};");
        }

        return text.ToString();
    }

    /// <summary>Why an attempt starting from <paramref name="start"/> does not follow the chain, or null when it does.</summary>
    public static string? Refusal(IReadOnlyDictionary<string, int> start, string? chain, int firstCoinLimit)
    {
        var coins = Read(start, GameData.TotalPlayerCurrencyKey);
        if (chain is null)
        {
            return coins > firstCoinLimit ? $"out of sequence: a first attempt may start with at most {firstCoinLimit} coins (this one has {coins})" : null;
        }

        var expected = Parse(chain);
        foreach (var key in Counters)
        {
            if (Read(start, key) != Read(expected, key))
            {
                return $"out of sequence: the attempt starts after {Describe(start)}, but the last verified attempt ended after {Describe(expected)}";
            }
        }

        var most = Read(expected, GameData.TotalPlayerCurrencyKey);
        return coins > most ? $"out of sequence: the attempt starts with {coins} coins, but the last verified attempt ended with {most}" : null;
    }

    private static string Describe(IReadOnlyDictionary<string, int> store) =>
        string.Create(CultureInfo.InvariantCulture, $"{Read(store, GameData.LevelsFinishedKey)} levels, {Read(store, GameData.BonusLevelsFinishedKey)} bonus levels and {Read(store, GameData.NoDeckLevelsFinishedKey)} no-deck levels");

    // A negative value reads as 0, as the game itself reads it.
    private static int Read(IReadOnlyDictionary<string, int> store, string key) => store.TryGetValue(key, out var v) && v > 0 ? v : 0;

    private static Dictionary<string, int> Parse(string chain)
    {
        var values = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var part in chain.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var eq = part.IndexOf('=', StringComparison.Ordinal);
            if (eq > 0 && int.TryParse(part.AsSpan(eq + 1), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v))
            {
                values[part[..eq]] = v;
            }
        }

        return values;
    }
}
