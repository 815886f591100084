using System.Numerics;
using MatchStack.Content.Loading;
using MatchStack.Game;
using MatchStack.Tests.Content.Model;

namespace MatchStack.Tests.Content;

/// <summary>Every no-deck puzzle has an order of its fixed hand that clears the board.</summary>
public sealed class NoDeckSolvabilityTests
{
    public static TheoryData<string> NoDeckLevels() => new(Shipped.Levels.noDeckRotation.Select(l => l.Id));

    [Theory]
    [MemberData(nameof(NoDeckLevels))]
    public void Every_no_deck_level_can_be_cleared_by_some_order_of_its_hand(string id)
    {
        var level = Shipped.Levels.noDeckRotation.Single(l => l.Id == id);
        foreach (var phase in level.phases)
        {
            var board = Shipped.Board(phase);
            var hand = board.ForcedHand!;
            var order = NoDeckSolver.Solve(board, hand);

            Assert.True(order is not null, id + ": no order of " + string.Join(", ", hand) + " clears the board");

            // Replaying the order press by press leaves nothing, and uses only cards the hand holds.
            var alive = Enumerable.Repeat(true, board.Count).ToArray();
            foreach (var face in order!)
            {
                Assert.True(NoDeckSolver.Press(board, board.Faces, alive, face) > 0);
            }

            Assert.DoesNotContain(true, alive);
            Assert.All(order.GroupBy(f => f), g => Assert.True(g.Count() <= hand.Count(h => h == g.Key)));
        }
    }

    [Theory]
    [MemberData(nameof(NoDeckLevels))]
    public void No_deck_levels_are_puzzles_where_a_careless_order_fails(string id)
    {
        var level = Shipped.Levels.noDeckRotation.Single(l => l.Id == id);
        var board = Shipped.Board(level.phases[0]);
        var hand = board.ForcedHand!;
        var failing = Permutations(hand).Distinct(new SequenceComparer()).Count(order =>
        {
            var alive = Enumerable.Repeat(true, board.Count).ToArray();
            foreach (var face in order)
            {
                NoDeckSolver.Press(board, board.Faces, alive, face);
            }

            return alive.Contains(true);
        });

        Assert.True(failing > 0, id + " is cleared by every order, so the hand is no puzzle");
    }

    [Theory]
    [InlineData(new[] { "a", "b" }, new[] { "b", "a" })]
    [InlineData(new[] { "b", "a" }, new[] { "b", "a" })]
    [InlineData(new[] { "a", "a" }, null)]
    [InlineData(new[] { "joker" }, null)]
    [InlineData(new[] { "joker", "joker" }, new[] { "joker", "joker" })]
    public void The_solver_finds_the_one_order_that_uncovers_the_lower_card_in_time(string[] hand, string[]? expected)
    {
        // An "a" card under a "b" card: "b" has to go first, and a joker collects only what lies open.
        var board = Fixture(("a", Vector2.Zero), ("b", new Vector2(20f, 0f)));

        var order = NoDeckSolver.Solve(board, hand);

        Assert.Equal(expected, order?.ToArray());
    }

    [Theory]
    [InlineData(109.9f, false)]
    [InlineData(110f, true)]
    [InlineData(150f, true)]
    public void A_card_is_covered_only_by_a_later_card_closer_than_its_width_less_30(float distance, bool lowerOpen)
    {
        var board = Fixture(("a", Vector2.Zero), ("b", new Vector2(distance, 0f)));
        var alive = new[] { true, true };

        Assert.Equal(lowerOpen, board.IsEnabled(0, alive));
        Assert.True(board.IsEnabled(1, alive));
    }

    private static BoardModel Fixture(params (string Face, Vector2 At)[] cards)
    {
        var faces = cards.Select(c => c.Face).Distinct().ToDictionary(f => f, f => new CardData(f, null));
        var layout = new BoardLayout("fixture", "fixture.json");
        var formation = new FormationLayout("fixture", "cards", Vector2.Zero);
        foreach (var (face, at) in cards)
        {
            formation.Children.Add(new CardLayout(face, at, CardLayout.DefaultSize, faces[face]));
        }

        layout.Nodes.Add(formation);
        return BoardModel.From(layout);
    }

    private static IEnumerable<List<string>> Permutations(List<string> items)
    {
        if (items.Count <= 1)
        {
            yield return new List<string>(items);
            yield break;
        }

        for (var i = 0; i < items.Count; i++)
        {
            var rest = items.Where((_, k) => k != i).ToList();
            foreach (var tail in Permutations(rest))
            {
                tail.Insert(0, items[i]);
                yield return tail;
            }
        }
    }

    private sealed class SequenceComparer : IEqualityComparer<List<string>>
    {
        public bool Equals(List<string>? x, List<string>? y) => x!.SequenceEqual(y!);

        public int GetHashCode(List<string> obj) => string.Join(",", obj).GetHashCode(StringComparison.Ordinal);
    }
}
