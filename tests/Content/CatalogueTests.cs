/*
 * Holds the shipped level catalogue to fixed limits: how many levels each list has, how a winning
 * player moves between the lists, how boards are layered and placed, and how often levels are won.
 * The content is read through Shipped rather than built from fixtures, so changing a level or
 * board can fail a test here. Most checks inspect lists and boards directly; the slow one plays
 * the deck levels through LevelSimulator and compares mean win rates between stretches of the
 * catalogue.
 */
using MatchStack.Game;
using MatchStack.Tests.Content.Model;

namespace MatchStack.Tests.Content;

/// <summary>What the level catalogue promises a player: enough levels of each kind, real boards, a fair climb.</summary>
public sealed class CatalogueTests
{
    /// <summary>
    /// One case per board, so a failure names its board; ordinal sorting keeps the order of cases
    /// the same whatever the dictionary's order or the culture.
    /// </summary>
    public static TheoryData<string> BoardNames() => new(Shipped.Content.BoardLayouts.Keys.OrderBy(k => k, StringComparer.Ordinal));

    [Fact]
    public void The_catalogue_has_every_kind_of_level_in_the_promised_numbers()
    {
        var levels = Shipped.Levels;

        Assert.NotNull(levels.tutorialLevel);
        Assert.True(levels.initialLevels.Count >= 24, "initial levels: " + levels.initialLevels.Count);
        Assert.True(levels.mainRotation.Count >= 32, "main rotation: " + levels.mainRotation.Count);
        Assert.True(levels.bonusesRotation.Count >= 16, "bonus levels: " + levels.bonusesRotation.Count);
        Assert.True(levels.noDeckRotation.Count >= 4, "no-deck levels: " + levels.noDeckRotation.Count);
        // Assert.Single hands back the phase it finds, so this also demands that a bonus level has
        // exactly one phase.
        Assert.All(levels.bonusesRotation, l => Assert.True(Shipped.Board(Assert.Single(l.phases)).HasChest, l.Id + " has no chest"));
        // A missing hand is read as an empty one, so it fails as an assertion. Each phase needs
        // its own hand, not just the first.
        Assert.All(levels.noDeckRotation, l => Assert.All(l.phases, p => Assert.NotEmpty(Shipped.Board(p).ForcedHand ?? [])));
        Assert.Contains(Shipped.AllLevels(), x => x.Level.phases.Count == 2);
        Assert.Contains(Shipped.AllLevels(), x => x.Level.phases.Count == 3);
    }

    [Fact]
    public void Playing_on_from_the_tutorial_brings_bonus_and_no_deck_levels_in_turn()
    {
        var levels = Shipped.Levels;
        // Levels won so far, by kind: ordinary, bonus and no-deck. One of them rises per round, so
        // their sum is number - 1 when Choose is called; after four wins it must return level 5.
        int f = 0, b = 0, n = 0;
        var types = new List<LevelInfo.LevelType>();
        for (var number = 1; number <= 40; number++)
        {
            var level = levels.Choose(f, b, n);
            Assert.NotNull(level);
            Assert.Equal(number, level!.LevelAsInt);
            types.Add(level.Type);
            switch (level.Type)
            {
                case LevelInfo.LevelType.Bonus: b++; break;
                case LevelInfo.LevelType.NoDeck: n++; break;
                default: f++; break;
            }
        }

        // Level 5 is the first bonus and level 7 the first puzzle, so a newcomer meets both early.
        Assert.Equal(LevelInfo.LevelType.Bonus, types[4]);
        Assert.Equal(LevelInfo.LevelType.NoDeck, types[6]);
        Assert.True(types.Count(t => t == LevelInfo.LevelType.Bonus) >= 7);
        Assert.True(types.Count(t => t == LevelInfo.LevelType.NoDeck) >= 4);
    }

    [Theory]
    [MemberData(nameof(BoardNames))]
    public void Every_board_is_a_layered_formation_of_20_to_150_cards(string name)
    {
        var board = Shipped.Board(name);
        var alive = board.AllPresent();
        // A card counts as covered when it is not enabled while all the cards are still present.
        var covered = Enumerable.Range(0, board.Count).Count(i => !board.IsEnabled(i, alive));

        Assert.InRange(board.Count, 20, 150);
        // Integer division rounds the demand down: a board of 24 cards needs 4 covered ones.
        Assert.True(covered >= board.Count / 5, name + ": only " + covered + " of " + board.Count + " cards lie under others");
    }

    [Fact]
    public void Every_card_of_every_board_lies_on_the_screen_between_the_top_bar_and_the_hand()
    {
        foreach (var (name, layout) in Shipped.Content.BoardLayouts)
        {
            var board = layout.ToModel(Shipped.Rules);
            Assert.All(board.Cards.Select(c => c.Point), p =>
            {
                // The limits apply to the card's point alone; its width is not added.
                Assert.InRange(p.X, -470f, 470f);
                Assert.InRange(p.Y, -545f, 545f);
            });
        }
    }

    [Fact]
    [Trait("Category", "Slow")]
    public void Deck_levels_are_won_by_the_simple_strategy_at_a_rate_that_falls_gently()
    {
        const int runs = 300;
        var rates = new List<(string List, string Id, double Rate)>();
        // Counts only the levels simulated here, in catalogue order. Skipped no-deck levels use up
        // no number, so it differs from the level number a player would see.
        var number = 1;
        foreach (var (list, level) in Shipped.AllLevels().Where(x => x.List != "nodeck"))
        {
            var phases = level.phases.Select(p => new SimPhase(Shipped.Board(p), p.faceUpCardsAmount, p.cardsInDeckAmount, p.uniqueCardsAmount)).ToList();
            var rate = LevelSimulator.WinRate(phases, level.difficulty.goodCardChance, Shipped.Levels.jokerChance, number++, list == "bonus", runs);
            rates.Add((list, level.Id, rate));
        }

        // Built before the first check so that a failure shows the rates of the whole catalogue,
        // not just the one that broke.
        var report = string.Join("\n", rates.Select(r => $"{r.List} {r.Id} {r.Rate:F2}"));
        // The rotation's hard levels are meant to be lost about two times in five without purchases.
        Assert.All(rates, r => Assert.True(r.Rate is >= 0.4 and <= 1.0, "out of the band:\n" + report));
        // Averages a slice of one list in catalogue order: skip 10, take 5 covers its 11th to 15th
        // levels. A list that is too short gives a smaller slice, and an empty slice makes Average
        // throw.
        double Mean(string list, int skip, int take) => rates.Where(r => r.List == list).Skip(skip).Take(take).Average(r => r.Rate);

        // Early levels are kind, the main rotation asks more, and bonus levels stay a treat.
        Assert.True(rates[0].Rate >= 0.9, report);
        Assert.True(Mean("initial", 0, 5) > Mean("initial", 10, 5), report);
        // The margin allows for noise in simulated rates: 0.80 here still passes against 0.82 in
        // the main rotation.
        Assert.True(Mean("initial", 10, 5) >= Mean("main", 0, 12) - 0.02, report);
        Assert.True(Mean("bonus", 0, 16) >= 0.85, report);

        // The rotation asks for real play, and runs in a saw-tooth: by eights, its stretches both fall and climb
        // clearly (the strain, not the boards, makes each pass harder than the one before).
        Assert.True(Mean("main", 0, 32) <= 0.8, report);
        // Only full groups of eight count; 32 levels give four means and so three steps. Means of
        // 0.80, 0.70, 0.78 and 0.72 give steps of -0.10, 0.08 and -0.06, which pass; a steady fall
        // has no step upward and fails.
        var eights = Enumerable.Range(0, Shipped.Levels.mainRotation.Count / 8).Select(i => Mean("main", i * 8, 8)).ToList();
        var steps = eights.Zip(eights.Skip(1), (a, b) => b - a).ToList();
        Assert.True(steps.Max() >= 0.05 && steps.Min() <= -0.05, report);
    }
}
