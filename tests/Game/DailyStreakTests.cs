/*
 * Feeds dated wins into a PlayerStatistics and checks the streaks, star counts and figures it
 * gives back. Wins enter through RecordDailyWin or as JSON text through Parse. Each test builds
 * its own object, so nothing carries over between tests. Where a result depends on today, the date
 * is passed in, so the outcome does not change with the day of the run.
 */
using MatchStack.Game;

namespace MatchStack.Tests.Game;

/// <summary>Daily wins per date and the streak of days in a row with one.</summary>
public sealed class DailyStreakTests
{
    /// <summary>
    /// ParseExact throws on any other format, so a mistyped date fails the test instead of being
    /// read as another day.
    /// </summary>
    private static DateOnly D(string text) => DateOnly.ParseExact(text, "yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Each row holds the wins in the order recorded, the streak that ends at the newest win, and
    /// the longest run. With wins on 1, 2, 3 and 5 January the streak is 1, because the 4th is
    /// missing, and the best is 3.
    /// </summary>
    public static TheoryData<string[], int, int> Streaks => new()
    {
        // Across the end of a month, of a year, and of a leap February.
        { ["2026-01-30", "2026-01-31", "2026-02-01"], 3, 3 },
        { ["2026-12-30", "2026-12-31", "2027-01-01", "2027-01-02"], 4, 4 },
        { ["2024-02-28", "2024-02-29", "2024-03-01"], 3, 3 },
        // A missed day starts the streak over; the best stays.
        { ["2027-01-01", "2027-01-02", "2027-01-03", "2027-01-05"], 1, 3 },
        // A past day played later (from the calendar) mends the gap it fills.
        { ["2027-01-01", "2027-01-03", "2027-01-02"], 3, 3 },
        // A second win of the same day counts once.
        { ["2027-01-01", "2027-01-01", "2027-01-02"], 2, 2 },
    };

    [Theory]
    [MemberData(nameof(Streaks))]
    public void The_streak_counts_days_in_a_row_with_a_win(string[] wins, int streak, int best)
    {
        var stats = new PlayerStatistics();
        foreach (var day in wins)
        {
            stats.RecordDailyWin(D(day), 2);
        }

        Assert.Equal(streak, stats.DailyStreak);
        Assert.Equal(best, stats.BestDailyStreak);
        // A repeated day shares one entry: three calls with 1 January twice leave 2 entries.
        Assert.Equal(wins.Distinct().Count(), stats.DailyWins.Count);
    }

    [Theory]
    [InlineData("2027-01-03", 2)]
    [InlineData("2027-01-04", 2)]
    [InlineData("2027-01-05", 0)]
    [InlineData("2027-01-02", 2)]
    public void The_streak_lives_while_the_newest_win_is_today_or_yesterday(string today, int shown)
    {
        var stats = new PlayerStatistics();
        stats.RecordDailyWin(D("2027-01-02"), 1);
        stats.RecordDailyWin(D("2027-01-03"), 1);

        // With the newest win on 3 January, the streak of 2 still shows on the 4th and is 0 on the
        // 5th. A today before the newest win, the 2nd, also shows 2.
        Assert.Equal(shown, stats.DailyStreakOn(D(today)));
        Assert.Contains(("Daily streak", shown.ToString(System.Globalization.CultureInfo.InvariantCulture)), stats.Figures(D(today)));
    }

    [Fact]
    public void A_day_keeps_its_best_stars()
    {
        var stats = new PlayerStatistics();
        stats.RecordDailyWin(D("2027-01-04"), 2);
        stats.RecordDailyWin(D("2027-01-04"), 1);
        stats.RecordDailyWin(D("2027-01-04"), 3);
        Assert.Equal(3, stats.DailyStarsOn(D("2027-01-04")));
        // A day without a win reads as 0 stars instead of throwing.
        Assert.Equal(0, stats.DailyStarsOn(D("2027-01-03")));
    }

    [Fact]
    public void The_daily_figures_survive_the_file_and_an_old_file_reads_without_them()
    {
        var stats = new PlayerStatistics();
        // The attempt feeds Daily.Wins and the dated wins feed DailyWins, which is why two dated
        // wins stand beside a Daily.Wins of 1 below.
        stats.RecordDailyAttempt(won: true, seconds: 30);
        stats.RecordDailyWin(D("2027-01-03"), 2);
        stats.RecordDailyWin(D("2027-01-04"), 3);
        var output = new System.Buffers.ArrayBufferWriter<byte>();
        stats.WriteJson(output);
        var again = PlayerStatistics.Parse(System.Text.Encoding.UTF8.GetString(output.WrittenSpan));

        Assert.Equal(stats.DailyWins, again.DailyWins);
        Assert.Equal(2, again.DailyStreak);
        Assert.Equal(2, again.BestDailyStreak);
        Assert.Equal(1, again.Daily.Wins);

        // Text without the daily members must read as no daily wins, while the other values it
        // does hold are kept.
        var old = PlayerStatistics.Parse("""{"Version":1,"CurrentStreak":4,"BestStreak":6}""");
        Assert.Empty(old.DailyWins);
        Assert.Equal(0, old.DailyStreak);
        Assert.Equal(6, old.BestStreak);
    }

    [Fact]
    public void A_hand_edited_daily_entry_that_is_no_date_or_no_star_count_is_dropped_and_named()
    {
        // One entry has a key that is no date and another has 9 stars, so two are reported in
        // damaged and only 4 January stays.
        var stats = PlayerStatistics.Parse("""{"Version":1,"DailyWins":{"2027-01-04":2,"yesterday":3,"2027-01-05":9}}""", out var damaged);
        Assert.Equal(["2027-01-04"], stats.DailyWins.Keys);
        Assert.Equal(2, damaged.Count);
    }
}
