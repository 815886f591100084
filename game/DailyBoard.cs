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
    /// The least good-card chance a level is authored with to be a daily board. The harder boards are made for
    /// players who have come far, and one bad deal of them beats even a careful player; a daily board is everyone's,
    /// so the day draws from the easy and gentle boards (content/CATALOGUE.md has the figures).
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
    public static int SeedOf(DateOnly date)
    {
        var x = (uint)date.DayNumber * 0x9E3779B1u;
        x ^= x >> 15;
        x *= 0x85EBCA77u;
        x ^= x >> 13;
        return (int)x;
    }

    /// <summary>A fresh generator for the date's deal: each attempt of the day starts from the same point.</summary>
    public static RandomSource DealDraws(DateOnly date) => new(SeedOf(date));

    /// <summary>
    /// The catalogue level the date plays: one of the easy levels with a deck (the first-level list and the rotation,
    /// the tutorial left out), picked by a generator of the date's own. None when the catalogue has no such level.
    /// </summary>
    public static LevelInfo? Choose(GameLevelsData levels, DateOnly date)
    {
        return Pick(levels, date)?.ChosenAs(LevelNumber, LevelInfo.LevelType.Normal);
    }

    /// <summary>The catalogue's record of the level <see cref="Choose"/> plays (for showing its name).</summary>
    public static LevelInfo? Pick(GameLevelsData levels, DateOnly date)
    {
        var candidates = Candidates(levels);
        if (candidates.Count == 0)
        {
            return null;
        }

        // A generator apart from the deal's, so the choice never shifts the deal's draws.
        var pick = new RandomSource(SeedOf(date) ^ 0x5EED_DA11);
        return candidates[pick.Range(0, candidates.Count)];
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
