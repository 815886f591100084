/*
 * Checks that the daily board gives one level per date under fixed rules. The first test runs
 * `DailyBoard.Choose` over 365 days of the shipped levels and looks at the prepared level. The
 * second runs `DailyBoard.Pick` on small hand-made catalogues, where the length of a round is
 * known, and then on one without daily levels. Both methods take the levels and the date as
 * arguments, so no clock and no saved state is involved.
 */
using MatchStack.Game;

namespace MatchStack.Tests.Content;

/// <summary>Which level each day plays: the shipped daily levels over a year, and the rounds they come in.</summary>
public sealed class DailyCatalogueTests
{
    [Fact]
    public void A_year_of_days_plays_every_daily_level_with_a_deck_and_never_one_board_two_days_running()
    {
        var levels = Shipped.Levels;
        Assert.NotEmpty(levels.DailyLevels);
        var start = new DateOnly(2027, 1, 1);
        var days = Enumerable.Range(0, 365).Select(i => start.AddDays(i)).ToList();
        var picks = days.Select(d => DailyBoard.Choose(levels, d)!).ToList();

        for (var i = 0; i < picks.Count; i++)
        {
            var level = picks[i];
            Assert.Contains(level.Record, levels.DailyLevels);
            Assert.Equal((DailyBoard.LevelNumber, LevelInfo.LevelType.Normal, 0f, days[i]), (level.LevelAsInt, level.Type, level.GoodCardChanceDrop, level.DailyDate));
            Assert.All(level.phases, p => Assert.True(p.cardsInDeckAmount > 0));
            // The first day has no day before it, so only the membership and field checks apply to
            // it.
            Assert.True(i == 0 || level.Record != picks[i - 1].Record, $"{days[i]} plays {level.Id} again");
        }

        Assert.Equal(levels.DailyLevels.Count, picks.Select(l => l.Record).Distinct().Count());
    }

    [Fact]
    public void Each_round_plays_every_level_once_in_an_order_of_its_own_and_none_comes_back_within_half_a_round()
    {
        var levels = new GameLevelsData();
        levels.dailyLevels.AddRange(Enumerable.Range(0, 7).Select(i => new LevelInfo { Id = "daily/" + i }));
        // The first day number is a multiple of the seven levels, so `Chunk(7)` below cuts exactly
        // where a round starts. A start one day later would mix two rounds in one chunk, and the
        // distinct count could fail for a correct order.
        const int first = 147_960 * 7;
        var days = Enumerable.Range(0, 7 * 60).Select(i => DailyBoard.Pick(levels, DateOnly.FromDayNumber(first + i))!.Id).ToList();

        var rounds = days.Chunk(7).ToList();
        Assert.All(rounds, round => Assert.Equal(7, round.Distinct().Count()));
        Assert.True(rounds.Select(r => string.Join(",", r)).Distinct().Count() > 20, "the rounds should not come in one order");
        for (var i = 0; i < days.Count; i++)
        {
            // Half of seven is 3.5, so a level played on day 10 may come back on day 14 at the
            // earliest. The last appearance of a level gives -1 and is let through.
            var next = days.IndexOf(days[i], i + 1);
            Assert.True(next < 0 || next - i >= 4, $"day {i} and day {next} play {days[i]}");
        }

        var day = new DateOnly(2027, 3, 9);
        Assert.Equal(DailyBoard.Pick(levels, day), DailyBoard.Pick(levels, day));

        // Without daily levels the day draws from the catalogue's easy levels.
        var catalogue = new GameLevelsData();
        // The template's factory throws when called, so this also shows that picking a level does
        // not build its board. The hard level shares the same phases, which leaves the card
        // chance, 0.7 against 0.4, as the difference that matters.
        var easy = new LevelInfo { Id = "easy", difficulty = new DifficultyData { goodCardChance = 0.7f }, phases = [new LevelPhaseInfo { cardsInDeckAmount = 10, phasePrefab = new MatchStack.Engine.Scenes.ObjectTemplate("b", () => throw new InvalidOperationException()) }] };
        catalogue.initialLevels.AddRange([easy, new LevelInfo { Id = "hard", difficulty = new DifficultyData { goodCardChance = 0.4f }, phases = easy.phases }]);
        Assert.All(Enumerable.Range(0, 20), i => Assert.Equal("easy", DailyBoard.Pick(catalogue, day.AddDays(i))!.Id));
    }
}
