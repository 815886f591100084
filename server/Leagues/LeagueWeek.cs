using System.Globalization;

namespace MatchStack.Server.Leagues;

/// <summary>League weeks: each runs from Monday 00:00 UTC and is named by that Monday's date.</summary>
public static class LeagueWeek
{
    /// <summary>Players in one league at most; later joiners of the week open the next league.</summary>
    public const int LeagueSize = 30;

    public static DateOnly Start(DateTimeOffset moment)
    {
        var day = DateOnly.FromDateTime(moment.UtcDateTime);
        var sinceMonday = ((int)day.DayOfWeek + 6) % 7;
        return day.AddDays(-sinceMonday);
    }

    public static string Name(DateTimeOffset moment) => Start(moment).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>The league a week's n-th joiner (counted from 1) belongs to, counted from 0.</summary>
    public static int LeagueOf(long joiner) => (int)((joiner - 1) / LeagueSize);

    public static string? Medal(int rank) => rank switch
    {
        1 => "gold",
        2 => "silver",
        3 => "bronze",
        _ => null,
    };
}
