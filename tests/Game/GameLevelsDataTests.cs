using MatchStack.Engine.Hosting;
using MatchStack.Game;
using static MatchStack.Game.LevelInfo;

namespace MatchStack.Tests.Game;

public sealed class GameLevelsDataTests
{
    /// <summary>
    /// A catalogue of plain records named by list and index ("t", "i0", "m2", "b1", "n0"), with the given list
    /// lengths and periods.
    /// </summary>
    private static GameLevelsData Catalogue(int initial, int main, int bonus, int noDeck, ushort bonusEvery, ushort noDeckEvery, bool tutorial = true)
    {
        static List<LevelInfo> Make(string prefix, int count) =>
            Enumerable.Range(0, count).Select(i => new LevelInfo { Id = prefix + i }).ToList();

        return new GameLevelsData
        {
            bonusLevelEvery = bonusEvery,
            noDeckLevelEvery = noDeckEvery,
            tutorialLevel = tutorial ? new LevelInfo { Id = "t" } : null,
            initialLevels = Make("i", initial),
            mainRotation = Make("m", main),
            bonusesRotation = Make("b", bonus),
            noDeckRotation = Make("n", noDeck),
        };
    }

    // initial, main, bonus, noDeck list lengths; bonus and no-deck periods; counters F, B, N; the level expected.
    [Theory]
    [InlineData(10, 0, 2, 1, 5, 5, 0, 0, 0, "t", LevelType.Normal)] // nothing stored: the tutorial
    [InlineData(10, 0, 2, 1, 5, 5, 1, 0, 0, "i0", LevelType.Normal)] // level 2
    [InlineData(10, 0, 2, 1, 5, 5, 2, 0, 0, "i1", LevelType.Normal)] // level 3
    [InlineData(10, 0, 2, 1, 5, 5, 3, 0, 0, "i2", LevelType.Normal)] // level 4
    [InlineData(10, 0, 2, 1, 5, 5, 4, 0, 0, "b0", LevelType.Bonus)] // level 5: bonus, not no-deck
    [InlineData(10, 0, 2, 1, 5, 5, 4, 1, 0, "i3", LevelType.Normal)] // level 6: the initial list goes on
    [InlineData(10, 0, 2, 1, 5, 5, 8, 1, 0, "b1", LevelType.Bonus)] // level 10
    [InlineData(10, 0, 2, 1, 5, 5, 12, 2, 0, "b0", LevelType.Bonus)] // level 15: the bonus rotation cycles
    [InlineData(2, 3, 0, 0, 0, 0, 1, 0, 0, "i0", LevelType.Normal)] // level 2
    [InlineData(2, 3, 0, 0, 0, 0, 2, 0, 0, "i1", LevelType.Normal)] // level 3
    [InlineData(2, 3, 0, 0, 0, 0, 3, 0, 0, "m0", LevelType.Normal)] // level 4
    [InlineData(2, 3, 0, 0, 0, 0, 4, 0, 0, "m1", LevelType.Normal)] // level 5
    [InlineData(2, 3, 0, 0, 0, 0, 5, 0, 0, "m2", LevelType.Normal)] // level 6
    [InlineData(2, 3, 0, 0, 0, 0, 6, 0, 0, "m0", LevelType.Normal)] // level 7: the main rotation cycles
    [InlineData(3, 2, 1, 0, 4, 0, 3, 0, 0, "b0", LevelType.Bonus)] // level 4 with bonus every 4
    [InlineData(3, 2, 1, 0, 4, 0, 3, 1, 0, "i2", LevelType.Normal)] // level 5
    [InlineData(3, 2, 1, 0, 4, 0, 4, 1, 0, "m0", LevelType.Normal)] // level 6: F exceeds the initial list
    [InlineData(0, 2, 0, 0, 5, 5, 1, 0, 0, "m0", LevelType.Normal)] // empty initial list: level 2 is main 0
    [InlineData(4, 1, 0, 2, 5, 5, 4, 0, 0, "n0", LevelType.NoDeck)] // level 5, empty bonus rotation: no-deck
    [InlineData(4, 1, 0, 2, 0, 5, 8, 0, 1, "n1", LevelType.NoDeck)] // level 10, no-deck by its own counter
    [InlineData(6, 1, 0, 0, 5, 5, 4, 0, 0, "i3", LevelType.Normal)] // level 5, both rotations empty: normal
    [InlineData(6, 1, 3, 3, 0, 0, 4, 0, 0, "i3", LevelType.Normal)] // periods of 0 switch both kinds off
    [InlineData(2, 0, 0, 0, 5, 5, 3, 0, 0, null, LevelType.Normal)] // initial list used up, no main rotation
    [InlineData(0, 0, 0, 0, 5, 5, 1, 0, 0, null, LevelType.Normal)] // nothing after the tutorial
    public void Level_selection_follows_the_counters(
        int initial, int main, int bonus, int noDeck, ushort bonusEvery, ushort noDeckEvery, int f, int b, int n, string? expected, LevelType type)
    {
        using var host = new HeadlessHost();
        GameData.Of(host.Runtime).LevelsFinished = f;
        GameData.Of(host.Runtime).BonusLevelsFinished = b;
        GameData.Of(host.Runtime).NoDeckLevelsPassed = n;

        var chosen = Catalogue(initial, main, bonus, noDeck, bonusEvery, noDeckEvery).GetLevelInfo(GameData.Of(host.Runtime));

        Assert.Equal(expected, chosen?.Id);
        if (chosen is not null)
        {
            Assert.Equal(f + b + n + 1, chosen.LevelAsInt);
            Assert.Equal(type, chosen.Type);
        }
    }

    [Fact]
    public void A_choice_is_a_copy_that_leaves_the_catalogue_s_records_as_they_are()
    {
        var levels = Catalogue(initial: 0, main: 0, bonus: 1, noDeck: 0, bonusEvery: 5, noDeckEvery: 0);
        var bonus = levels.bonusesRotation[0];

        var fifth = levels.Choose(4, 0, 0)!;
        var tenth = levels.Choose(8, 1, 0);

        Assert.Same(bonus, fifth.Record);
        Assert.Same(bonus.Phases, fifth.Phases);
        Assert.Equal((5, LevelType.Bonus), (fifth.LevelAsInt, fifth.Type));
        Assert.Equal((10, LevelType.Bonus), (tenth!.LevelAsInt, tenth.Type));
        Assert.Equal((1, LevelType.Normal, 0f), (bonus.LevelAsInt, bonus.Type, bonus.GoodCardChanceDrop));
    }

    [Fact]
    public void Without_a_tutorial_level_one_has_no_level_and_nothing_throws()
    {
        var levels = Catalogue(initial: 3, main: 2, bonus: 0, noDeck: 0, bonusEvery: 5, noDeckEvery: 5, tutorial: false);

        Assert.Null(levels.Choose(0, 0, 0));
    }

    // A save whose counters say the tutorial was never won (F = 0) but give a level number above 1: the stuck
    // "No level to play" of before. It plays the tutorial, as level 1; only a catalogue without one has nothing.
    [Theory]
    [InlineData(0, 1, 0, true, "t", 1, LevelType.Normal)]
    [InlineData(0, 0, 3, true, "t", 1, LevelType.Normal)]
    [InlineData(0, int.MaxValue, int.MaxValue, true, "t", 1, LevelType.Normal)]
    [InlineData(0, 4, 0, true, "b0", 5, LevelType.Bonus)] // level 5 is a bonus level whatever F says
    [InlineData(0, 1, 0, false, null, 0, LevelType.Normal)]
    public void A_save_with_the_tutorial_not_won_plays_the_tutorial_as_level_one(
        int f, int b, int n, bool tutorial, string? expected, int number, LevelType type)
    {
        var bonusList = b == 4 ? 2 : 0;
        var levels = Catalogue(initial: 3, main: 2, bonus: bonusList, noDeck: 0, bonusEvery: 5, noDeckEvery: 0, tutorial: tutorial);

        var chosen = levels.Choose(f, b, n);

        Assert.Equal(expected, chosen?.Id);
        if (chosen is not null)
        {
            Assert.Equal((number, type), (chosen.LevelAsInt, chosen.Type));
        }
    }

    [Fact]
    public void A_damaged_save_with_huge_counters_does_not_wrap_round_to_the_tutorial()
    {
        var levels = Catalogue(initial: 1, main: 2, bonus: 0, noDeck: 0, bonusEvery: 0, noDeckEvery: 0);

        var chosen = levels.Choose(int.MaxValue, int.MaxValue, 1);

        Assert.NotNull(chosen);
        Assert.StartsWith("m", chosen.Id);
        Assert.Equal(int.MaxValue, chosen.LevelAsInt);
    }

    [Fact]
    public void Authoring_preparation_titles_every_list_and_cuts_bonus_levels_to_one_phase()
    {
        static LevelInfo WithPhases(string id, int phases) =>
            new() { Id = id, phases = Enumerable.Range(0, phases).Select(_ => new LevelPhaseInfo()).ToList() };

        var tutorial = WithPhases("t", 2);
        var levels = new GameLevelsData
        {
            tutorialLevel = tutorial,
            initialLevels = { WithPhases("i0", 2), WithPhases("i1", 1) },
            mainRotation = { WithPhases("m0", 1), WithPhases("m1", 3) },
            bonusesRotation = { WithPhases("b0", 1), WithPhases("b1", 3) },
            noDeckRotation = { WithPhases("n0", 2) },
        };
        var cutPhase = levels.bonusesRotation[1].phases[0];

        levels.PrepareForAuthoring();

        var all = levels.initialLevels.Concat(levels.mainRotation).Concat(levels.bonusesRotation).Concat(levels.noDeckRotation).ToList();
        Assert.Equal(
            new[] { "LEVEL 2", "LEVEL 3", "LEVEL 4", "LEVEL 5", "BONUS 1", "BONUS 2", "NO DECK 1" },
            all.Select(l => l.levelTitleForInspector));
        Assert.Equal(new[] { 2, 1, 1, 3, 1, 1, 2 }, all.Select(l => l.phases.Count));
        Assert.Same(cutPhase, levels.bonusesRotation[1].phases[0]);
        Assert.Equal(new[] { "Phase 1", "Phase 2", "Phase 3" }, levels.mainRotation[1].phases.Select(p => p._titleForInspector));
        Assert.Equal(
            new[] { LevelType.Normal, LevelType.Normal, LevelType.Bonus, LevelType.NoDeck },
            new[] { levels.initialLevels[0], levels.mainRotation[1], levels.bonusesRotation[1], levels.noDeckRotation[0] }.Select(l => l.phases[^1]._type));

        // The tutorial is left alone.
        Assert.Equal("LEVEL 1", tutorial.levelTitleForInspector);
        Assert.Equal(2, tutorial.phases.Count);
    }

    // The strain: none before its first level, one step per level from it on, capped at the largest drop.
    [Theory]
    [InlineData(0, 0.01f, 0.1f, 50, 0f)] // no first level: no strain at all
    [InlineData(20, 0.01f, 0.1f, 19, 0f)]
    [InlineData(20, 0.01f, 0.1f, 20, 0.01f)]
    [InlineData(20, 0.01f, 0.1f, 24, 0.05f)]
    [InlineData(20, 0.01f, 0.1f, 500, 0.1f)]
    [InlineData(20, 0.01f, 0f, 30, 0f)] // no room to drop
    public void The_strain_grows_level_by_level_up_to_its_cap(int from, float perLevel, float max, long level, float drop)
    {
        var levels = new GameLevelsData { strainFromLevel = (ushort)from, goodCardChanceDropPerLevel = perLevel, maxGoodCardChanceDrop = max };

        Assert.Equal(drop, levels.GoodCardChanceDrop(level), 5);
    }

    // Past the first cap (0.1, reached at level 29) the late pace takes over, up to the last drop.
    [Theory]
    [InlineData(0.001f, 0.15f, 29, 0.1f)]
    [InlineData(0.001f, 0.15f, 30, 0.101f)]
    [InlineData(0.001f, 0.15f, 60, 0.131f)]
    [InlineData(0.001f, 0.15f, 79, 0.15f)]
    [InlineData(0.001f, 0.15f, 100_000, 0.15f)]
    [InlineData(0f, 0.15f, 60, 0.1f)] // no late pace: the first cap holds
    [InlineData(0.001f, 0.05f, 60, 0.1f)] // a last drop below the first cap changes nothing
    public void After_its_cap_the_strain_grows_at_the_late_pace_up_to_the_last_drop(float latePerLevel, float lastDrop, long level, float drop)
    {
        var levels = new GameLevelsData
        {
            strainFromLevel = 20,
            goodCardChanceDropPerLevel = 0.01f,
            maxGoodCardChanceDrop = 0.1f,
            lateGoodCardChanceDropPerLevel = latePerLevel,
            lateMaxGoodCardChanceDrop = lastDrop,
        };

        Assert.Equal(drop, levels.GoodCardChanceDrop(level), 4);
    }

    [Fact]
    public void A_chosen_deck_level_carries_its_strain_and_a_puzzle_none()
    {
        var levels = Catalogue(2, 3, 1, 1, bonusEvery: 5, noDeckEvery: 7);
        levels.strainFromLevel = 3;
        levels.goodCardChanceDropPerLevel = 0.1f;
        levels.maxGoodCardChanceDrop = 0.3f;

        var level4 = levels.Choose(3, 0, 0)!;
        level4.difficulty = new DifficultyData("d") { goodCardChance = 0.5f };
        Assert.Equal((0.2f, 0.3f), (level4.GoodCardChanceDrop, level4.GoodCardChance), new ToleranceComparer());
        Assert.Equal(0.3f, levels.Choose(4, 0, 0)!.GoodCardChanceDrop, 5); // level 5, a bonus: strained like any deck level
        Assert.Equal(0f, levels.Choose(5, 1, 0)!.GoodCardChanceDrop); // level 7, a puzzle: nothing is dealt
        levels.noDeckRotation[0].comboTaskLength = 9;
        Assert.Equal(9, levels.Choose(5, 1, 0)!.comboTaskLength); // the level played keeps its authored combo task
        Assert.Equal(0f, levels.Choose(1, 0, 0)!.GoodCardChanceDrop); // level 2, before the strain

        // A drop larger than the chance leaves no good cards, never a negative chance.
        var hard = levels.Choose(8, 1, 1)!;
        hard.difficulty = new DifficultyData("d") { goodCardChance = 0.1f };
        Assert.Equal(0f, hard.GoodCardChance);
    }

    private sealed class ToleranceComparer : IEqualityComparer<(float, float)>
    {
        public bool Equals((float, float) a, (float, float) b) => Math.Abs(a.Item1 - b.Item1) < 1e-5 && Math.Abs(a.Item2 - b.Item2) < 1e-5;

        public int GetHashCode((float, float) obj) => 0;
    }
}
