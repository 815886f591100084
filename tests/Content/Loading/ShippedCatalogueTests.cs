using MatchStack.Content.Loading;
using MatchStack.Game;

namespace MatchStack.Tests.Content.Loading;

/// <summary>Checks over the catalogue that ships with the game, as the authoring tool would make them.</summary>
public sealed class ShippedCatalogueTests
{
    private static LoadedContent LoadShipped()
    {
        var result = ContentLoader.Load(new PlainContentFactory());
        Assert.True(result.Succeeded, "the shipped content has errors:\n" + string.Join("\n", result.Errors));
        return result.Content!;
    }

    [Fact]
    public void The_shipped_content_loads_and_validates()
    {
        var content = LoadShipped();

        Assert.NotNull(content.Levels.tutorialLevel);
        Assert.NotEmpty(content.Boards);
        // Only unknown-field warnings fail the test; other warnings may be present.
        Assert.DoesNotContain(content.Warnings, w => w.Problem.StartsWith("unknown field", StringComparison.Ordinal));
    }

    [Fact]
    public void Authoring_preparation_leaves_the_shipped_catalogue_playable_as_authored()
    {
        var levels = LoadShipped().Levels;
        // Distinct is needed because a level may stand in several lists and a repeated key would
        // make ToDictionary throw. ToList copies the phases, so a cut made in place still shows
        // against the snapshot.
        var before = All(levels).Distinct().ToDictionary(l => l, l => l.phases.ToList());

        levels.PrepareForAuthoring();

        // Nothing to cut: every bonus level was authored with its one phase.
        Assert.All(before, pair => Assert.Equal(pair.Value, pair.Key.phases));
        Assert.All(levels.bonusesRotation, l => Assert.Single(l.phases));
        for (var i = 0; i < levels.noDeckRotation.Count; i++)
        {
            // Titles count from 1, so index 0 must read "NO DECK 1".
            Assert.Equal("NO DECK " + (i + 1), levels.noDeckRotation[i].levelTitleForInspector);
            Assert.All(levels.noDeckRotation[i].phases, p => Assert.Equal(LevelInfo.LevelType.NoDeck, p._type));
        }
    }

    private static IEnumerable<LevelInfo> All(GameLevelsData levels) =>
        levels.initialLevels.Concat(levels.mainRotation).Concat(levels.bonusesRotation).Concat(levels.noDeckRotation);

    [Fact]
    public void The_shipped_tuning_turns_on_task_stars_and_a_strain_from_the_rotation_on()
    {
        var content = Shipped.Content;

        Assert.True(content.Config.taskStars);
        Assert.Equal(0f, content.Levels.GoodCardChanceDrop(content.Levels.strainFromLevel - 1));
        Assert.True(content.Levels.GoodCardChanceDrop(100) > content.Levels.GoodCardChanceDrop(60));
        Assert.InRange(content.Levels.maxGoodCardChanceDrop, 0.01f, 0.2f);

        // Each pass of the rotation asks more than the one before, up to level 200 at least; the last drop still
        // leaves the hardest level a fair share of good cards.
        var levels = content.Levels;
        Assert.True(levels.GoodCardChanceDrop(200) > levels.GoodCardChanceDrop(110));
        Assert.True(levels.GoodCardChanceDrop(110) > levels.GoodCardChanceDrop(100));
        var hardest = levels.initialLevels.Concat(levels.mainRotation).Concat(levels.bonusesRotation).Min(l => l.difficulty.goodCardChance);
        Assert.True(hardest - levels.GoodCardChanceDrop(1_000_000) >= 0.15f, $"the hardest level deals only {hardest - levels.GoodCardChanceDrop(1_000_000):0.00} good cards at the last drop");
    }
}
