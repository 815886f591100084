using System.Globalization;
using MatchStack.Engine.Diagnostics;

namespace MatchStack.Game;

/// <summary>
/// The board of the day: which catalogue level a UTC date plays and the generator its deal draws from. Both come
/// from the date alone, so every player gets the very same deal that day whatever else the game drew before.
/// </summary>
public static class DailyBoard
{
    /// <summary>The level number a daily board plays as: past the tutorial, so jokers can be dealt, with no strain.</summary>
    public const int LevelNumber = 2;

    /// <summary>
    /// Without levels of its own (daily.json), the least good-card chance a catalogue level is authored with to be a
    /// daily board: the harder boards are made for players who have come far, and one bad deal of them beats even a
    /// careful player.
    /// </summary>
    public const float LeastGoodCardChance = 0.6f;

    /// <summary>The date's text in saves, replays and on the command line.</summary>
    public const string DateFormat = "yyyy-MM-dd";

    public static string Text(DateOnly date) => date.ToString(DateFormat, CultureInfo.InvariantCulture);

    public static bool TryParse(string? text, out DateOnly date) =>
        DateOnly.TryParseExact(text, DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out date);

    /// <summary>The UTC date of a moment.</summary>
    public static DateOnly DateOf(DateTimeOffset now) => DateOnly.FromDateTime(now.UtcDateTime);

    /// <summary>The generator's seed for a date: a mix of the day's number, so neighbouring days draw apart.</summary>
    public static int SeedOf(DateOnly date) => Mix((uint)date.DayNumber);

    private static int Mix(uint value)
    {
        var x = value * 0x9E3779B1u;
        x ^= x >> 15;
        x *= 0x85EBCA77u;
        x ^= x >> 13;
        return (int)x;
    }

    /// <summary>A fresh generator for the date's deal: each attempt of the day starts from the same point.</summary>
    public static RandomSource DealDraws(DateOnly date) => new(SeedOf(date));

    /// <summary>
    /// The level the date plays: one of the daily levels (or, without any, the catalogue's easy levels with a deck),
    /// picked by a generator of the date's own. None when there is no such level.
    /// </summary>
    public static LevelInfo? Choose(GameLevelsData levels, DateOnly date)
    {
        return Pick(levels, date)?.ChosenAs(LevelNumber, LevelInfo.LevelType.Normal, dailyDate: date);
    }

    /// <summary>
    /// The record of the level <see cref="Choose"/> plays. The days go through the levels in rounds that play every
    /// one of them once. The levels are split in two halves, the same every round; each round plays one half, then the
    /// other, each in an order drawn from the round's number. So a level comes back no sooner than half a round later:
    /// never two days running, and a month of days meets most of the levels.
    /// </summary>
    public static LevelInfo? Pick(GameLevelsData levels, DateOnly date)
    {
        var candidates = Candidates(levels);
        if (candidates.Count == 0)
        {
            return null;
        }

        var round = Math.DivRem(date.DayNumber, candidates.Count, out var place);
        return candidates[RoundOrder(round, candidates.Count)[place]];
    }

    // Generators apart from the deal's, so the choice never shifts the deal's draws.
    private static int[] RoundOrder(int round, int count)
    {
        var order = new int[count];
        for (var i = 0; i < count; i++)
        {
            order[i] = i;
        }

        var first = count / 2;
        Shuffle(order, 0, count, new RandomSource(Mix(0xDA11_5EEDu)));
        var draws = new RandomSource(Mix((uint)round ^ 0x5EED_DA11u));
        Shuffle(order, 0, first, draws);
        Shuffle(order, first, count, draws);
        return order;
    }

    private static void Shuffle(int[] order, int from, int to, RandomSource draws)
    {
        for (var i = to - 1; i > from; i--)
        {
            var j = draws.Range(from, i + 1);
            (order[i], order[j]) = (order[j], order[i]);
        }
    }

    /// <summary>A board's name for players: "main/butterfly" shows as "Butterfly".</summary>
    public static string DisplayName(LevelInfo? level)
    {
        var id = level?.Id ?? string.Empty;
        var name = id[(id.LastIndexOf('/') + 1)..].Replace('-', ' ').Replace('_', ' ').Trim();
        return name.Length == 0 ? "Daily board" : char.ToUpperInvariant(name[0]) + name[1..];
    }

    /// <summary>How long until the next day's board, as "5h 12m" (or "12m" in the last hour).</summary>
    public static string TimeLeft(DateTimeOffset now)
    {
        var utc = now.UtcDateTime;
        var left = utc.Date.AddDays(1) - utc;
        var minutes = Math.Max(1, (int)Math.Ceiling(left.TotalMinutes));
        return minutes >= 60
            ? string.Create(CultureInfo.InvariantCulture, $"{minutes / 60}h {minutes % 60:00}m")
            : string.Create(CultureInfo.InvariantCulture, $"{minutes}m");
    }

    private static List<LevelInfo> Candidates(GameLevelsData levels)
    {
        if (levels.DailyLevels.Count > 0)
        {
            return levels.DailyLevels;
        }

        var list = new List<LevelInfo>();
        foreach (var level in levels.InitialLevels.Concat(levels.MainRotation))
        {
            if (!list.Contains(level) && level.difficulty.goodCardChance >= LeastGoodCardChance && level.phases.Count > 0 && level.phases.TrueForAll(p => p.phasePrefab is not null && p.cardsInDeckAmount > 0))
            {
                list.Add(level);
            }
        }

        return list;
    }
}
