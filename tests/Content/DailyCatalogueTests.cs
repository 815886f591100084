using MatchStack.Game;

namespace MatchStack.Tests.Content;

/// <summary>The shipped catalogue's daily boards over a year of dates.</summary>
public sealed class DailyCatalogueTests
{
    [Fact]
    public void A_year_of_days_plays_easy_boards_with_a_deck_and_moves_through_all_of_them()
    {
        var levels = Shipped.Levels;
        var start = new DateOnly(2027, 1, 1);
        var picks = Enumerable.Range(0, 365).Select(i => DailyBoard.Choose(levels, start.AddDays(i))!).ToList();

        Assert.All(picks, level =>
        {
            Assert.True(level.difficulty.goodCardChance >= DailyBoard.LeastGoodCardChance, $"{level.Id} is {level.difficulty.Name}");
            Assert.Equal((DailyBoard.LevelNumber, LevelInfo.LevelType.Normal, 0f), (level.LevelAsInt, level.Type, level.GoodCardChanceDrop));
            Assert.All(level.phases, p => Assert.True(p.cardsInDeckAmount > 0));
            Assert.DoesNotContain(level.Record, levels.BonusesRotation.Concat(levels.NoDeckRotation).Append(levels.TutorialLevel!));
        });

        var easy = levels.InitialLevels.Concat(levels.MainRotation).Where(l => l.difficulty.goodCardChance >= DailyBoard.LeastGoodCardChance).Distinct().Count();
        Assert.Equal(easy, picks.Select(l => l.Record).Distinct().Count());
    }
}
