/*
 * Compares CoveringGrid with a plain check of every pair of cards, which is slow but easy to trust
 * as a reference. Each test makes cards as a point, a width and an order, and
 * AssertSameAsEveryPair puts them through both Decide and Coverers. A card is covered by one of
 * strictly higher order whose point BoardRules.Covers accepts. The grid is reused from board to
 * board, so anything left over from an earlier pass would show up as a wrong answer in a later
 * one.
 */
using System.Numerics;
using MatchStack.Board;
using MatchStack.Tests.Content;

namespace MatchStack.Tests.Board;

public sealed class CoveringGridTests
{
    private static readonly BoardRules Rules = BoardRules.Standard;

    [Fact]
    public void Every_shipped_board_is_covered_as_comparing_every_pair_says_while_its_cards_are_collected()
    {
        var grid = new CoveringGrid();
        // The fixed seed makes the cards leave in the same order on every run, so a failure can be
        // repeated.
        var random = new Random(32);
        foreach (var (name, layout) in Shipped.Content.BoardLayouts)
        {
            var cards = layout.ToModel(Rules).Cards.ToList();
            Assert.NotEmpty(cards);

            // Collected cards leave the board, so the check runs on what remains after each press.
            while (cards.Count > 0)
            {
                // A board of n cards is checked n times, from all n cards down to the last one.
                AssertSameAsEveryPair(grid, cards.Select(c => (c.Point, c.Width, c.Order)).ToArray(), name);
                cards.RemoveAt(random.Next(cards.Count));
            }
        }
    }

    public static TheoryData<string, int, int> RandomBoards => new()
    {
        { "a few cards in one clump", 1, 6 },
        { "a deep stack over one board", 2, 120 },
        { "the largest boards", 3, 700 },
        { "cards strewn far apart, so the cells grow", 4, 300 },
        { "cards on the edges of the cells", 5, 300 },
        { "places and widths that are not finite", 6, 200 },
        { "one card stretched across the whole board", 7, 200 },
    };

    [Theory]
    [MemberData(nameof(RandomBoards))]
    public void Random_boards_are_covered_as_comparing_every_pair_says(string why, int kind, int count)
    {
        // One grid for every board, the small after the large, as a board's own grid is reused between passes.
        var grid = new CoveringGrid();
        for (var seed = 0; seed < 40; seed++)
        {
            // Seeds stay below 40, so the kinds never share one: kind 3 with seed 7 gives 3007.
            var random = new Random((kind * 1000) + seed);
            // Between 1 and count cards. Sizes jump up and down between seeds, which puts small
            // boards after large ones.
            var size = 1 + random.Next(count);
            var cards = Enumerable.Range(0, size).Select(_ => RandomCard(random, kind, size)).ToArray();
            AssertSameAsEveryPair(grid, cards, $"{why}, seed {seed}");
        }
    }

    [Fact]
    public void Cards_exactly_at_the_covering_distance_across_a_cell_edge_are_not_covered_and_just_inside_are()
    {
        var grid = new CoveringGrid();
        var reach = Rules.CoverDistance(140f);
        var inside = reach - 0.001f;
        (Vector3, float, int)[] cards =
        [
            (new Vector3(0, 0, 0), 140f, 0), (new Vector3(reach, 0, 0), 140f, 1),
            (new Vector3(reach * 3, 0, 0), 140f, 2), (new Vector3((reach * 3) + inside, 0, 0), 140f, 3),
            (new Vector3(0, reach * 5, 0), 140f, 4), (new Vector3(0, (reach * 5) - inside, 0), 140f, 5),
        ];

        // Three separate pairs, the higher card second. The first pair lies exactly at the reach,
        // so card 0 stays free; the other two lie 0.001 closer, along x and along y, so cards 2
        // and 4 are covered. Nothing lies over the second card of a pair.
        var covered = Decide(grid, cards);

        Assert.Equal([false, false, true, false, true, false], covered);
        AssertSameAsEveryPair(grid, cards, "edges");
    }

    [Fact]
    public void Differing_lengths_are_refused()
    {
        var grid = new CoveringGrid();
        // Each call gets one array that is too short, the orders here and the widths below.
        Assert.Throws<ArgumentException>(() => grid.Decide(Rules, new Vector3[2], new float[2], new int[1], new bool[2]));
        Assert.Throws<ArgumentException>(() => grid.Coverers(Rules, new Vector3[2], new float[1], new int[2]));
    }

    private static (Vector3 Point, float Width, int Order) RandomCard(Random random, int kind, int size)
    {
        // Spreads evenly on both sides of zero, from -range up to range.
        float Spread(float range) => (float)((random.NextDouble() * 2) - 1) * range;
        var width = 20f + (random.NextSingle() * 200f);
        // Orders run from 0 to size / 2, so larger boards are full of ties: ten cards share the
        // six values 0 to 5. Cards of equal order must not cover each other.
        var order = random.Next(size / 2 + 1);
        // Kind 4 throws about one card in four out by a further 1e20, still a finite float. Kind 5
        // sets cards on whole multiples of the covering distance and nudges them by 1e-4 or not at
        // all, so that many pairs fall right at the limit.
        var point = kind switch
        {
            1 => new Vector3(Spread(60), Spread(60), 0),
            2 or 3 => new Vector3(Spread(500), Spread(900), Spread(5)),
            4 => new Vector3(Spread(1e7f), Spread(1e5f), 0) * (random.Next(4) == 0 ? 1e20f : 1f),
            5 => new Vector3(random.Next(-5, 6) * Rules.CoverDistance(140f), random.Next(-5, 6) * Rules.CoverDistance(140f), 0)
                + new Vector3(random.Next(3) - 1, random.Next(3) - 1, 0) * 1e-4f,
            _ => new Vector3(Spread(400), Spread(400), 0),
        };

        if (kind == 5)
        {
            // A float near 140 moves in steps of about 1.5e-5, so this gives 140 or the value next
            // to it on either side.
            width = 140f + ((random.Next(3) - 1) * 1e-5f);
        }

        if (kind == 6)
        {
            float[] odd = [float.NaN, float.PositiveInfinity, float.NegativeInfinity, float.MaxValue];
            // Cases 3 to 5 change nothing, so about half the cards stay ordinary and the odd ones
            // have normal neighbours.
            switch (random.Next(6))
            {
                case 0:
                    point.X = odd[random.Next(odd.Length)];
                    break;
                case 1:
                    point.Z = odd[random.Next(odd.Length)];
                    break;
                case 2:
                    width = odd[random.Next(odd.Length)];
                    break;
            }
        }

        // One card per board on average; a given board may have none or several.
        if (kind == 7 && random.Next(size) == 0)
        {
            width = float.PositiveInfinity;
        }

        return (point, width, order);
    }

    private static bool[] Decide(CoveringGrid grid, (Vector3 Point, float Width, int Order)[] cards)
    {
        // A fresh array for each call, so no answer is carried over from an earlier board. The
        // three arrays passed along share the card's index.
        var covered = new bool[cards.Length];
        grid.Decide(Rules, cards.Select(c => c.Point).ToArray(), cards.Select(c => c.Width).ToArray(), cards.Select(c => c.Order).ToArray(), covered);
        return covered;
    }

    // Both answers of the grid: whether each card is covered, and by which cards (the board model's lists).
    private static void AssertSameAsEveryPair(CoveringGrid grid, (Vector3 Point, float Width, int Order)[] cards, string why)
    {
        var covered = Decide(grid, cards);
        var coverers = grid.Coverers(Rules, cards.Select(c => c.Point).ToArray(), cards.Select(c => c.Width).ToArray(), cards.Select(c => c.Order).ToArray());
        for (var i = 0; i < cards.Length; i++)
        {
            var lower = cards[i];
            // Indices come out in ascending order and are compared as a sequence, so the grid must
            // list its coverers in ascending order too.
            var expected = Enumerable.Range(0, cards.Length)
                .Where(j => cards[j].Order > lower.Order && Rules.Covers(lower.Point, lower.Width, cards[j].Point))
                .ToArray();
            var where = $"{why}: card {i} of {cards.Length} at {lower.Point}, width {lower.Width}, order {lower.Order}";
            Assert.True((expected.Length > 0) == covered[i], where);
            Assert.True(expected.SequenceEqual(coverers[i]), where + $": covered by [{string.Join(",", coverers[i])}], not [{string.Join(",", expected)}]");
        }
    }
}
