using System.Numerics;
using MatchStack.Game;

namespace MatchStack.Tests.Content;

/// <summary>What a player meets along the road: new boards for a long while, never one twice in a row, chests that show what holds them and lie deep enough to be worked for.</summary>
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

    // A board as a player sees it: where its cards lie, wherever it sits on the screen, read the same way round
    // or mirrored left to right (the smaller of the two readings).
    private static string Shape(string board) => ShapeOf(Shipped.Board(board).Cards);

    private static string ShapeOf(IReadOnlyList<MatchStack.Board.BoardModelCard> cards)
    {
        var cx = cards.Average(c => c.Point.X);
        var cy = cards.Average(c => c.Point.Y);
        string Reading(float flip) => string.Join(";", cards
            .Select(c => (X: (int)MathF.Round((c.Point.X - cx) * flip / 10f), Y: (int)MathF.Round((c.Point.Y - cy) / 10f), W: (int)MathF.Round(c.Width / 10f)))
            .Order());
        var straight = Reading(1f);
        var mirrored = Reading(-1f);
        return string.CompareOrdinal(straight, mirrored) <= 0 ? straight : mirrored;
    }

    [Fact]
    public void No_board_of_a_deck_level_or_its_mirror_image_comes_back_within_80_levels()
    {
        var shapes = new Dictionary<string, string>();
        var lastSeen = new Dictionary<string, (int Number, string Board)>();
        var repeats = new List<string>();
        foreach (var (number, type, _, boards) in Road(300))
        {
            // The puzzles are a rotation of their own, measured where they are authored.
            if (type == LevelInfo.LevelType.NoDeck)
            {
                continue;
            }

            foreach (var board in boards)
            {
                if (!shapes.TryGetValue(board, out var shape))
                {
                    shapes[board] = shape = Shape(board);
                }

                if (lastSeen.TryGetValue(shape, out var seen) && number - seen.Number < 80)
                {
                    repeats.Add($"{board} at level {number} repeats {seen.Board} of level {seen.Number}");
                }

                lastSeen[shape] = (number, board);
            }
        }

        Assert.True(repeats.Count == 0, string.Join("\n", repeats));
    }

    private static MatchStack.Board.BoardModelCard[] Cards(params (float X, float Y)[] at) =>
        at.Select((p, i) => new MatchStack.Board.BoardModelCard(new Vector3(p.X, p.Y, 0f), 140f, i, null)).ToArray();

    [Fact]
    public void A_board_moved_or_mirrored_reads_the_same_and_another_does_not()
    {
        // An L of four cards: mirrored, moved, or listed in another order it is the same board; a straight row is not.
        var l = ShapeOf(Cards((0, 0), (0, 140), (0, 280), (140, 0)));

        Assert.Equal(l, ShapeOf(Cards((0, 0), (0, 140), (0, 280), (-140, 0))));
        Assert.Equal(l, ShapeOf(Cards((300, 500), (300, 640), (300, 780), (440, 500))));
        Assert.Equal(l, ShapeOf(Cards((140, 0), (0, 280), (0, 0), (0, 140))));
        Assert.NotEqual(l, ShapeOf(Cards((0, 0), (0, 140), (0, 280), (0, 420))));
        Assert.NotEqual(l, ShapeOf(Cards((0, 0), (0, 140), (0, 280), (140, 280))));
    }

    [Fact]
    public void The_first_80_levels_show_at_least_70_boards_and_puzzles_borrow_none()
    {
        var seen = new HashSet<string>();
        foreach (var (_, type, _, boards) in Road(80))
        {
            foreach (var board in boards)
            {
                Assert.False(type == LevelInfo.LevelType.NoDeck && !IsPuzzleBoard(board), board + " is a deck level's board in a puzzle");
                seen.Add(board);
            }
        }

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

    [Fact]
    public void A_bonus_chest_lies_under_a_quarter_of_its_board_at_least_three_cards_deep()
    {
        foreach (var level in Shipped.Levels.bonusesRotation)
        {
            var board = Shipped.Board(Assert.Single(level.phases));
            var (over, depth) = WhatHoldsTheChest(board);

            // A chest freed by a handful of cards opens by chance long before the board is worked.
            Assert.True(over * 4 >= board.Count, $"{level.Id}: only {over} of {board.Count} cards must go before the chest opens");
            Assert.True(depth >= 3, $"{level.Id}: the chest lies only {depth} cards deep");
        }
    }

    [Fact]
    public void What_holds_a_chest_counts_the_cards_over_its_coverers_and_the_longest_stack()
    {
        // A chest at the origin under two cards that hold it; a third, beyond the chest's reach, covers the second;
        // a fourth lies far off.
        var cards = new[] { new Vector3(0, 0, 0), new Vector3(105, 0, 0), new Vector3(212, 0, 0), new Vector3(400, 400, 0) }
            .Select((p, i) => new MatchStack.Board.BoardModelCard(p, 140f, i, null)).ToList();
        var board = new MatchStack.Board.BoardModel(cards, MatchStack.Board.BoardRules.Standard, new MatchStack.Board.BoardModelChest(Vector2.Zero, 140f, -1));

        Assert.Equal((3, 3), WhatHoldsTheChest(board));
    }

    // The cards that must go before the chest opens (those holding it and, over and over, whatever covers them),
    // and the tallest stack of them from the chest up.
    private static (int Over, int Depth) WhatHoldsTheChest(MatchStack.Board.BoardModel board)
    {
        var depth = new int[board.Count];
        foreach (var i in Enumerable.Range(0, board.Count).OrderByDescending(i => board.Cards[i].Order))
        {
            // Covering cards come later in drawing order, so theirs are known already.
            depth[i] = 1 + board.CoverersOf(i).Select(j => depth[j]).DefaultIfEmpty(0).Max();
        }

        var over = new HashSet<int>(board.ChestCoverers);
        var open = new Stack<int>(over);
        while (open.Count > 0)
        {
            foreach (var j in board.CoverersOf(open.Pop()))
            {
                if (over.Add(j))
                {
                    open.Push(j);
                }
            }
        }

        return (over.Count, board.ChestCoverers.Select(i => depth[i]).DefaultIfEmpty(0).Max());
    }
}
