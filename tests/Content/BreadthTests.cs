using System.Numerics;
using MatchStack.Game;

namespace MatchStack.Tests.Content;

/// <summary>What a player meets along the road: new boards for a long while, never one twice in a row, and chests that show what holds them.</summary>
public sealed class BreadthTests
{
    // The levels a player who wins every one of them meets, in order, with their boards.
    private static List<(int Number, LevelInfo.LevelType Type, string Id, string[] Boards)> Road(int count)
    {
        var levels = Shipped.Levels;
        var road = new List<(int, LevelInfo.LevelType, string, string[])>();
        int f = 0, b = 0, n = 0;
        for (var number = 1; number <= count; number++)
        {
            var level = levels.Choose(f, b, n)!;
            road.Add((number, level.Type, level.Id, level.phases.Select(p => p.phasePrefab!.Name).ToArray()));
            switch (level.Type)
            {
                case LevelInfo.LevelType.Bonus: b++; break;
                case LevelInfo.LevelType.NoDeck: n++; break;
                default: f++; break;
            }
        }

        return road;
    }

    [Fact]
    public void No_board_of_a_deck_level_comes_back_within_the_first_80_levels()
    {
        var seen = new Dictionary<string, int>();
        var repeats = new List<string>();
        foreach (var (number, type, _, boards) in Road(80))
        {
            // The puzzles are a rotation of their own, measured where they are authored; they still may not
            // borrow a board of a deck level.
            foreach (var board in boards)
            {
                if (seen.TryGetValue(board, out var first) && !(type == LevelInfo.LevelType.NoDeck && IsPuzzleBoard(board)))
                {
                    repeats.Add($"{board} at level {first} and {number}");
                }

                seen.TryAdd(board, number);
            }
        }

        Assert.True(repeats.Count == 0, string.Join("\n", repeats));
        Assert.True(seen.Count >= 70, "only " + seen.Count + " boards in the first 80 levels");
    }

    private static bool IsPuzzleBoard(string board) =>
        Shipped.Levels.noDeckRotation.Any(l => l.phases.Any(p => p.phasePrefab!.Name == board));

    [Fact]
    public void No_board_is_played_twice_in_a_row_in_the_first_300_levels()
    {
        var road = Road(300);
        for (var i = 1; i < road.Count; i++)
        {
            var shared = road[i].Boards.Intersect(road[i - 1].Boards).ToList();
            Assert.True(shared.Count == 0, $"levels {road[i - 1].Number} and {road[i].Number} both play {string.Join(", ", shared)}");
            Assert.Equal(road[i].Boards.Length, road[i].Boards.Distinct().Count());
        }
    }

    [Fact]
    public void The_main_rotation_puts_an_easier_level_after_every_hard_one()
    {
        // Hard means the two lowest good-card chances of the catalogue (hard and expert).
        var chances = Shipped.Content.Difficulties.Values.Select(d => d.goodCardChance).Distinct().OrderBy(c => c).ToList();
        var hardest = chances[1];
        var main = Shipped.Levels.mainRotation;
        for (var i = 0; i < main.Count; i++)
        {
            var next = main[(i + 1) % main.Count];
            Assert.False(
                main[i].difficulty.goodCardChance <= hardest && next.difficulty.goodCardChance <= hardest,
                $"{main[i].Id} and {next.Id} are both hard and follow each other");
        }
    }

    [Fact]
    public void A_bonus_chest_is_held_only_by_cards_that_visibly_lie_on_it()
    {
        foreach (var level in Shipped.Levels.bonusesRotation)
        {
            var board = Shipped.Board(Assert.Single(level.phases));
            var chest = Assert.NotNull(board.Chest);
            Assert.True(board.ChestCoverers.Length > 0, level.Id + ": nothing covers the chest");
            foreach (var i in board.ChestCoverers)
            {
                // Cards 140 wide overlap the chest when both offsets stay under a card's width (with a margin to see it).
                var at = new Vector2(board.Cards[i].Point.X, board.Cards[i].Point.Y);
                var d = Vector2.Abs(at - chest.Position);
                Assert.True(
                    MathF.Max(d.X, d.Y) < chest.Width - 15f,
                    $"{level.Id}: the card at {at} holds the chest at {chest.Position} without touching it");
            }
        }
    }
}
