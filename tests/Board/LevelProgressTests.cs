/*
 * Checks how LevelProgress turns a level and the board in play into a fraction from 0 to 1. The
 * progress tests stage a TestLevel, wrap templates in LevelPhaseInfo records, start a board from
 * one record and collect cards before asking for the fraction. The total rests on how many cards
 * each template holds, so TemplateCardCount is tested here too: which cards it counts, and when it
 * must leave the template unbuilt.
 */
using MatchStack.Board;
using MatchStack.Engine.Scenes;
using MatchStack.Game;
using MatchStack.Tests.Fixtures;

namespace MatchStack.Tests.Board;

public sealed class LevelProgressTests
{
    // A level of three phases whose templates hold 10, 20 and 30 cards.
    private static (LevelInfo Level, LevelPhaseInfo[] Phases) ThreePhaseLevel(TestLevel fx)
    {
        var phases = new[] { 10, 20, 30 }.Select(n => TestLevel.PhaseInfo(fx.FlatBoard(Spread(n)))).ToArray();
        var level = new LevelInfo();
        level.phases.AddRange(phases);
        // The records come back beside the level so that a test starts its board from the very
        // object the level holds; an equal copy would not be found.
        return (level, phases);
    }

    /// <summary>
    /// For phase 1 with 15 collected, the 10 cards of phase 0 count in full: (10 + 15) / 60.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0f)]
    [InlineData(0, 4, 4f / 60f)]
    [InlineData(1, 15, 25f / 60f)]
    [InlineData(2, 29, 59f / 60f)]
    [InlineData(2, 30, 1f)]
    public void Earlier_phases_count_in_full_and_the_current_one_counts_the_cards_that_left_its_board(int phase, int collected, float expected)
    {
        using var fx = TestLevel.Stage();
        var (level, phases) = ThreePhaseLevel(fx);
        var board = fx.StartBoard(phases[phase]);

        // Collection moves a card off the board at once, so progress follows within the same frame.
        foreach (var card in board.AllCards.Take(collected))
        {
            card.Collect(0, 1f);
        }

        Assert.Equal(expected, LevelProgress.Of(level, board), 5);
    }

    [Fact]
    public void The_phase_is_found_by_identity_among_records_with_the_same_template()
    {
        using var fx = TestLevel.Stage();
        var template = fx.FlatBoard(Spread(10));
        var first = TestLevel.PhaseInfo(template);
        var second = TestLevel.PhaseInfo(template);
        var level = new LevelInfo();
        level.phases.AddRange([first, second]);

        var board = fx.StartBoard(second);

        // The second of two 10-card phases has just begun: (10 + 0) / 20 = 0.5. Matching by
        // template would stop at the first record and give 0.
        Assert.Equal(0.5f, LevelProgress.Of(level, board), 5);
    }

    [Fact]
    public void Cards_on_inactive_template_objects_are_not_counted()
    {
        using var fx = TestLevel.Stage();
        var template = new ObjectTemplate("Hidden", () =>
        {
            var root = fx.FlatBoard(Spread(4)).BuildDetached();
            // One of four cards goes inactive, leaving 3 to count, so a single collected card
            // makes 1/3 and not 1/4.
            root.Transform.GetChild(3).GameObject.SetActive(false);
            return root;
        });
        var info = TestLevel.PhaseInfo(template);
        var level = new LevelInfo();
        level.phases.Add(info);

        var board = fx.StartBoard(info);
        board.AllCards[0].Collect(0, 1f);

        Assert.Equal(3, LevelProgress.TemplateCardCount(info));
        Assert.Equal(1f / 3f, LevelProgress.Of(level, board), 5);
    }

    [Fact]
    public void A_board_the_content_counted_is_never_built_to_be_counted()
    {
        // Building it would keep a copy of every board played (thousands of objects) to the end of the run.
        var builds = 0;
        var template = new ObjectTemplate("counted", () =>
        {
            builds++;
            return new MatchStack.Engine.Objects.GameObject("counted");
        });
        // With boardCardCount filled in, the answer must come from it; running the factory would
        // raise builds above 0.
        var info = new LevelPhaseInfo { phasePrefab = template, boardCardCount = 7 };

        Assert.Equal(7, LevelProgress.TemplateCardCount(info));
        Assert.Equal(0, builds);
    }

    /// <summary>
    /// Rows of ten, 100 apart from x = -450 to 450, with 150 between rows, so no two spots
    /// coincide: card 10 opens the second row at (-450, -450).
    /// </summary>
    private static CardSpot[] Spread(int count) => Enumerable.Range(0, count).Select(i => new CardSpot(-450 + (100 * (i % 10)), -600 + (150 * (i / 10)))).ToArray();
}
