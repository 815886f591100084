/*
 * Checks the player's figures in two stages: how recorded attempts and coins add up, and how the
 * result is written to and read from JSON. Won and Lost build attempts with set times and coins,
 * so totals can be worked out by hand. ToJson serves as the reference text, which WriteJson has to
 * match byte for byte, and Parse reads it back. Parse refuses text that is not a statistics file
 * but reads damaged numbers as 0 and names them, so one bad value does not cost the player the
 * rest.
 */
using System.Buffers;
using System.Text;
using MatchStack.Game;
using Type = MatchStack.Game.LevelInfo.LevelType;

namespace MatchStack.Tests.Game;

public sealed class PlayerStatisticsTests
{
    /// <summary>
    /// The last two arguments are seconds and coins: a win takes 20 s and a loss 30 s, which the
    /// total play time below relies on.
    /// </summary>
    private static AttemptRecord Won(int level, Type type = Type.Normal, int combo = 3) => new(level, type, true, combo, 20, 500);

    private static AttemptRecord Lost(int level, Type type = Type.Normal) => new(level, type, false, 1, 30, 100);

    /// <summary>
    /// Each row gives a label, the attempts in order, then the current and the best streak. In the
    /// third row level 1 makes the streak 1, the loss on level 2 sets it to 0, and winning level 2
    /// on its second attempt leaves it there, so the best stays 1.
    /// </summary>
    public static TheoryData<string, AttemptRecord[], int, int> Streaks => new()
    {
        { "three first-try wins", [Won(1), Won(2), Won(3)], 3, 3 },
        { "a loss breaks the run", [Won(1), Won(2), Lost(3)], 0, 2 },
        { "a win after a retry is not a first-try win", [Won(1), Lost(2), Won(2)], 0, 1 },
        { "a new run after a retry", [Won(1), Lost(2), Won(2), Won(3), Won(4)], 2, 2 },
        { "nothing yet", [], 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Streaks))]
    public void The_streak_counts_levels_won_in_a_row_at_their_first_attempt(string _, AttemptRecord[] attempts, int current, int best)
    {
        var stats = new PlayerStatistics();
        foreach (var a in attempts)
        {
            stats.RecordAttempt(a);
        }

        Assert.Equal(current, stats.CurrentStreak);
        Assert.Equal(best, stats.BestStreak);
    }

    [Fact]
    public void Attempts_are_tallied_by_type_and_by_ten_levels_and_the_history_keeps_the_last_fifty()
    {
        var stats = new PlayerStatistics();
        for (var level = 1; level <= 60; level++)
        {
            // The bonus test comes first, so a level divisible by both 5 and 7 counts as bonus. Of
            // 60 levels, 12 are bonus wins, 7 are no-deck wins and 41 are losses.
            stats.RecordAttempt(level % 5 == 0 ? Won(level, Type.Bonus) : level % 7 == 0 ? Won(level, Type.NoDeck, combo: 9) : Lost(level));
        }

        Assert.Equal(60, stats.Attempts);
        Assert.Equal((12, 12), (stats.Bonus.Attempts, stats.Bonus.Wins));
        Assert.Equal((7, 7), (stats.NoDeck.Attempts, stats.NoDeck.Wins)); // 35 is a bonus level
        Assert.Equal((41, 0), (stats.Normal.Attempts, stats.Normal.Wins));
        Assert.Equal(7, stats.PuzzlesSolved);
        Assert.Equal(9, stats.BestCombo);
        // Levels 1 to 10 share the first entry, 11 to 20 the second and so on, so 60 levels fill
        // six entries of ten attempts each.
        Assert.Equal(6, stats.ByTenLevels.Count);
        Assert.All(stats.ByTenLevels, t => Assert.Equal(10, t.Attempts));
        Assert.Equal(3, stats.ByTenLevels[0].Wins); // 5, 7 and 10
        Assert.Equal(PlayerStatistics.HistoryLength, stats.History.Count);
        // Sixty attempts against a limit of fifty drop the oldest ten, so the history starts at
        // level 11.
        Assert.Equal(11, stats.History[0].Level);
        Assert.Equal(60, stats.History[^1].Level);
        Assert.Equal((20.0 * 19) + (30.0 * 41), stats.PlaySeconds, 6);
    }

    /// <summary>
    /// Level 10,000 falls in the thousandth stretch, the last one kept. One level further the list
    /// is not extended at all, which also spares it from growing to over 200 million entries for
    /// the largest int.
    /// </summary>
    [Theory]
    [InlineData(10_000, 1000)]
    [InlineData(10_001, 0)]
    [InlineData(int.MaxValue, 0)]
    public void A_level_past_the_tallied_stretches_counts_by_its_kind_only(int level, int stretches)
    {
        var stats = new PlayerStatistics();

        stats.RecordAttempt(Won(level));

        Assert.Equal((1, 1), (stats.Normal.Attempts, stats.Normal.Wins));
        Assert.Equal(stretches, stats.ByTenLevels.Count);
        Assert.Equal(level, stats.History[^1].Level);
    }

    [Fact]
    public void Coins_that_rise_are_earned_and_coins_that_fall_are_spent()
    {
        var stats = new PlayerStatistics();
        // The rises 100, 250 and 50 make 400 earned, the fall is kept as a positive 5000 spent,
        // and 0 changes neither.
        foreach (var delta in new long[] { 100, 250, -5000, 0, 50 })
        {
            stats.RecordCoins(delta);
        }

        Assert.Equal((400L, 5000L), (stats.CoinsEarned, stats.CoinsSpent));
    }

    [Fact]
    public void The_figures_survive_a_round_trip_through_the_file_text()
    {
        var stats = new PlayerStatistics { Explosions = 4, ChestsOpened = 2, CardsBought = 12 };
        stats.RecordAttempt(Won(1));
        stats.RecordAttempt(Lost(2, Type.NoDeck));
        stats.RecordCoins(1234);

        var again = PlayerStatistics.Parse(stats.ToJson());

        Assert.Equal(stats.ToJson(), again.ToJson());
        Assert.Equal(stats.Figures(), again.Figures());
        // Attempt records compare by value, so this covers each field of the last attempt,
        // including its type.
        Assert.Equal(Lost(2, Type.NoDeck), again.History[^1]);
    }

    public static TheoryData<string> Kept => new() { "a new player", "a long career", "figures at their limits", "a hand-edited file read back" };

    // The game writes the file through its own writer; the serializer reads it. Both must agree on every field, so a
    // field added to the figures but not to the writer fails here.
    [Theory]
    [MemberData(nameof(Kept))]
    public void The_written_file_is_the_text_the_serializer_gives(string which)
    {
        var stats = new PlayerStatistics();
        // The new player has no case here and keeps the empty figures.
        switch (which)
        {
            case "a long career":
                // Seventy-five attempts go past the history limit of fifty, so the text is also
                // compared after old records have been dropped.
                for (var level = 1; level <= 75; level++)
                {
                    stats.RecordAttempt(level % 4 == 0 ? Won(level, Type.Bonus) : level % 9 == 0 ? Won(level, Type.NoDeck, combo: 11) : Lost(level));
                    stats.RecordStars(level, level % 3 + 1);
                    stats.RecordCoins(level * 37);
                }

                // A time with many decimals, on which two ways of formatting a double could
                // differ.
                stats.RecordAttempt(new AttemptRecord(76, Type.Normal, true, 4, 12.345678901234, 987));
                stats.RecordCoins(-1500);
                stats.Explosions = 14;
                stats.ChestsOpened = 3;
                break;
            case "figures at their limits":
                stats.CoinsEarned = long.MaxValue;
                stats.CoinsSpent = long.MaxValue;
                stats.PlaySeconds = 1e300;
                stats.BestCombo = int.MaxValue;
                // The type 7 has no name in the enum, the time is the smallest positive double,
                // and the level lies past the tallied stretches; both writers must still give the
                // same text.
                stats.RecordAttempt(new AttemptRecord(12345, (Type)7, false, 0, double.Epsilon, long.MinValue));
                break;
            case "a hand-edited file read back":
                stats = PlayerStatistics.Parse("{ \"Version\": 1, \"Normal\": null, \"Stars\": { \"3\": 2, \"1\": 3 }, \"PlaySeconds\": 0.1 }");
                break;
        }

        var written = new ArrayBufferWriter<byte>();
        stats.WriteJson(written);
        // Starting with room for one byte makes the buffer grow while it is written to. The bytes
        // must match the first write, so neither the buffer's size nor having written before may
        // affect the text.
        var again = new ArrayBufferWriter<byte>(1);
        stats.WriteJson(again);

        Assert.Equal(stats.ToJson(), Encoding.UTF8.GetString(written.WrittenSpan));
        Assert.Equal(written.WrittenSpan.ToArray(), again.WrittenSpan.ToArray());
    }

    /// <summary>
    /// Empty text, text cut short, a null, a list in place of an object, an unknown version and a
    /// word where a number belongs all end in the same FormatException.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{ \"Version\": 1, \"Normal\": ")]
    [InlineData("null")]
    [InlineData("[1, 2]")]
    [InlineData("{ \"Version\": 99 }")]
    [InlineData("{ \"Version\": 1, \"CurrentStreak\": \"many\" }")]
    public void A_file_that_is_not_a_statistics_file_is_refused(string text)
    {
        Assert.Throws<FormatException>(() => PlayerStatistics.Parse(text));
    }

    /// <summary>
    /// Each row gives a label, the damaged JSON field and a reading that is 0 when the damage was
    /// handled. For more wins than attempts the reading is the difference, so it is enough that the
    /// two come out equal.
    /// </summary>
    public static TheoryData<string, string, Func<PlayerStatistics, double>> DamagedValues => new()
    {
        { "an endless attempt time", "\"History\": [{ \"Level\": 3, \"Type\": \"Normal\", \"Won\": true, \"BestCombo\": 2, \"Seconds\": 1e400, \"Coins\": 5 }]", s => s.History[0].Seconds },
        { "an endless time played", "\"PlaySeconds\": -1e400", s => s.PlaySeconds },
        { "a count past 32 bits", "\"Explosions\": 99999999999", s => s.Explosions },
        { "a count that is not whole", "\"BestCombo\": 2.5", s => s.BestCombo },
        { "coins past 64 bits", "\"CoinsEarned\": 1e30", s => s.CoinsEarned },
        { "a negative count", "\"ChestsOpened\": -4", s => s.ChestsOpened },
        { "negative attempts and wins", "\"Normal\": { \"Attempts\": -5, \"Wins\": -9 }", s => s.Normal.Attempts + s.Normal.Wins + s.WinRate },
        { "more wins than attempts", "\"Bonus\": { \"Attempts\": 5, \"Wins\": 9 }", s => s.Bonus.Wins - s.Bonus.Attempts },
        { "a negative stretch of ten levels", "\"ByTenLevels\": [{ \"Attempts\": -3, \"Wins\": 0 }]", s => s.ByTenLevels[0].Attempts },
    };

    [Theory]
    [MemberData(nameof(DamagedValues))]
    public void A_damaged_figure_reads_as_0_is_named_and_never_stops_the_file_being_written(string _, string field, Func<PlayerStatistics, double> figure)
    {
        // The sound BestStreak of 7 stands next to the damaged field, to show that the damage does
        // not spread to its neighbours.
        var stats = PlayerStatistics.Parse("{ \"Version\": 1, \"BestStreak\": 7, " + field + " }", out var damaged);

        Assert.Equal(0, figure(stats));
        Assert.Equal(7, stats.BestStreak);
        Assert.NotEmpty(damaged);
        // No figure shown to the player may start with a minus sign and a digit or contain an
        // infinity sign.
        Assert.DoesNotContain(stats.Figures(), f => System.Text.RegularExpressions.Regex.IsMatch(f.Value, @"^-\d|∞"));
        Assert.InRange(stats.WinRate, 0, 1);

        var written = new ArrayBufferWriter<byte>();
        stats.WriteJson(written);
        var again = PlayerStatistics.Parse(Encoding.UTF8.GetString(written.WrittenSpan), out var clean);
        // The repaired values are what gets written, so a second read finds nothing left to name.
        Assert.Empty(clean);
        Assert.Equal(7, again.BestStreak);
    }

    [Fact]
    public void A_figure_that_became_endless_in_memory_is_written_as_0_and_the_rest_still_reaches_the_file()
    {
        var stats = new PlayerStatistics { PlaySeconds = double.PositiveInfinity, BestStreak = 4 };
        // Both the total time and this attempt's time are now not finite, and JSON has no number
        // for such values. Writing them as they are would fail or spoil the file.
        stats.RecordAttempt(new AttemptRecord(1, LevelInfo.LevelType.Normal, true, 1, double.NaN, 10));

        var written = new ArrayBufferWriter<byte>();
        stats.WriteJson(written);

        var back = PlayerStatistics.Parse(Encoding.UTF8.GetString(written.WrittenSpan));
        Assert.Equal((0, 0, 4, 1), (back.PlaySeconds, back.History[0].Seconds, back.BestStreak, back.Attempts));
    }

    [Fact]
    public void A_hand_edited_file_with_holes_still_shows_figures()
    {
        // A missing section reads as an empty one and a negative time as 0, so the figures can be
        // shown without null checks by the caller.
        var stats = PlayerStatistics.Parse("{ \"Version\": 1, \"Normal\": null, \"History\": null, \"PlaySeconds\": -5 }");

        Assert.Equal(0, stats.Attempts);
        Assert.Empty(stats.History);
        Assert.Equal(0, stats.PlaySeconds);
        Assert.Equal("0", stats.Figures()[0].Value);
    }

    /// <summary>
    /// These changes reach the list by different routes. Replacing a record leaves the count as it
    /// was, and a new list holds equal records, so neither the count nor the list's identity alone
    /// tells whether the history has changed.
    /// </summary>
    public static TheoryData<string, Action<PlayerStatistics>> HistoryChanges => new()
    {
        { "an attempt recorded", s => s.RecordAttempt(new AttemptRecord(9, Type.Bonus, true, 3, 4.5, 60)) },
        { "a record replaced in place", s => s.History[0] = s.History[0] with { Coins = 1 } },
        { "a record removed", s => s.History.RemoveAt(1) },
        { "a new list of the same records", s => s.History = new List<AttemptRecord>(s.History) },
        { "the list emptied", s => s.History.Clear() },
        { "no list", s => s.History = null! },
    };

    [Theory]
    [MemberData(nameof(HistoryChanges))]
    public void Every_write_shows_the_history_as_it_is_then(string change, Action<PlayerStatistics> act)
    {
        var stats = new PlayerStatistics();
        for (var i = 1; i <= 3; i++)
        {
            stats.RecordAttempt(new AttemptRecord(i, Type.Normal, i % 2 == 0, i, i * 1.25, i * 10));
        }

        // This first write matters: anything the writer keeps from it would be out of date after
        // the change and would show up in the second write.
        stats.WriteJson(new ArrayBufferWriter<byte>());
        act(stats);
        var written = new ArrayBufferWriter<byte>();
        stats.WriteJson(written);

        // Compared inside True so that a failure names the change that caused it.
        Assert.True(stats.ToJson() == Encoding.UTF8.GetString(written.WrittenSpan), change);
    }
}
