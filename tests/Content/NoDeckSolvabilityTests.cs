/*
 * Checks the shipped no-deck levels by playing their fixed hands on a board model, and checks the
 * solver and the covering rule on a tiny made-up board. The theories take level ids from
 * NoDeckLevels and look up the level again. Some ask NoDeckSolver for an order; others try every
 * order from Permutations, with SequenceComparer dropping repeats. A play starts from its own
 * array of present cards, which each press changes in place.
 */
using System.Numerics;
using MatchStack.Board;
using MatchStack.Content.Loading;
using MatchStack.Game;

namespace MatchStack.Tests.Content;

/// <summary>Every no-deck puzzle has an order of its fixed hand that clears the board, and the puzzles ask for thought.</summary>
public sealed class NoDeckSolvabilityTests
{
    /// <summary>
    /// Ids rather than levels, so that each puzzle is a test case of its own; the tests find the
    /// level with Single, which throws if two share an id.
    /// </summary>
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
            var solution = NoDeckSolver.Solve(board, hand, Shipped.Joker);

            Assert.True(solution.Cleared, id + ": no order of " + string.Join(", ", hand) + " clears the board");

            // Replaying the order press by press leaves nothing, and uses each hand card once.
            var alive = board.AllPresent();
            foreach (var slot in solution.Order)
            {
                // A slot is an index into the hand, so two cards of one face stay distinct. A
                // press that collects nothing fails, so the order may hold no wasted card.
                Assert.True(board.Press(hand[slot], Shipped.Joker, alive) > 0);
            }

            Assert.DoesNotContain(true, alive);
            Assert.Equal(solution.Order.Count, solution.Order.Distinct().Count());
        }
    }

    [Theory]
    [MemberData(nameof(NoDeckLevels))]
    public void No_deck_levels_are_puzzles_where_a_careless_order_fails(string id)
    {
        var level = Shipped.Levels.noDeckRotation.Single(l => l.Id == id);
        var board = Shipped.Board(level.phases[0]);
        var hand = board.ForcedHand!.ToList();
        // The whole hand is pressed in each order, and presses that collect nothing are let
        // through; the order fails if any card is left at the end.
        var failing = Permutations(hand).Distinct(new SequenceComparer()).Count(order =>
        {
            var alive = board.AllPresent();
            foreach (var face in order)
            {
                board.Press(face, Shipped.Joker, alive);
            }

            return alive.Contains(true);
        });

        Assert.True(failing > 0, id + " is cleared by every order, so the hand is no puzzle");
    }

    [Theory]
    [MemberData(nameof(NoDeckLevels))]
    public void Each_puzzle_authors_a_combo_task_that_some_clearing_order_reaches(string id)
    {
        var level = Shipped.Levels.noDeckRotation.Single(l => l.Id == id);
        var board = Shipped.Board(level.phases[0]);
        var best = Permutations(board.ForcedHand!.ToList()).Distinct(new SequenceComparer()).Select(order =>
        {
            var alive = board.AllPresent();
            // Max also plays the game here: it calls Press once per face, in order, so the array
            // may be read only after it.
            var longest = order.Max(face => board.Press(face, Shipped.Joker, alive));
            // An order that leaves cards counts as 0. If none cleared the board, best would be 0
            // and no task length could pass.
            return alive.Contains(true) ? 0 : longest;
        }).Max();

        Assert.True(level.comboTaskLength is > 0 && level.comboTaskLength <= best, $"{id}: combo task {level.comboTaskLength}, the longest combo of a clearing order is {best}");
    }

    [Theory]
    [MemberData(nameof(NoDeckLevels))]
    public void Every_puzzle_defeats_the_player_who_takes_the_largest_match(string id)
    {
        var board = Shipped.Board(Shipped.Levels.noDeckRotation.Single(l => l.Id == id).phases[0]);

        Assert.True(Shipped.Levels.noDeckRotation.Count >= 10, "puzzles: " + Shipped.Levels.noDeckRotation.Count);
        Assert.False(NoDeckSolver.PlayLargestMatchFirst(board, board.ForcedHand!, Shipped.Joker).Cleared, id + " is cleared by taking the largest match every time");
    }

    [Fact]
    public void Puzzles_grow_to_six_or_seven_hand_cards_and_four_faces()
    {
        var boards = Shipped.Levels.noDeckRotation.Select(l => Shipped.Board(l.phases[0])).ToList();
        var hands = boards.Select(b => b.ForcedHand!.Count).ToList();
        var faces = boards.Select(b => b.ForcedHand!.Distinct().Count()).ToList();

        Assert.All(hands, n => Assert.InRange(n, 4, 7));
        Assert.Contains(hands, n => n >= 6);
        Assert.Contains(faces, n => n == 4);

        // The last puzzles are the largest: none after the middle has a smaller hand than any before it.
        var half = hands.Count / 2;
        // The bound has a slack of one: after an early hand of 6, a later hand of 5 still passes.
        // With an odd count the middle puzzle falls in the later half.
        Assert.True(hands.Skip(half).Min() >= hands.Take(half).Max() - 1, string.Join(", ", hands));
    }

    [Fact]
    public void Every_no_deck_board_is_its_own_and_unlike_any_other_board()
    {
        var noDeck = Shipped.Levels.noDeckRotation.SelectMany(l => l.phases).Select(p => p.phasePrefab!.Name).ToList();
        // Distinct folds repeated pairs of level and board, so the Single below counts the levels
        // that use a board, not the phases.
        var users = Shipped.AllLevels().SelectMany(x => x.Level.phases.Select(p => (x.Level.Id, Board: p.phasePrefab!.Name))).Distinct().ToList();

        Assert.Equal(noDeck.Count, noDeck.Distinct().Count());
        foreach (var name in noDeck)
        {
            Assert.Single(users, u => u.Board == name);
            var shape = Shape(Shipped.Content.BoardLayouts[name]);
            // The board's own entry is left out because it would match itself.
            Assert.All(Shipped.Content.BoardLayouts.Where(kv => kv.Key != name), kv => Assert.False(shape == Shape(kv.Value), name + " has the same cards as " + kv.Key));
        }
    }

    /// <summary>
    /// With "a" and "b" in hand the answer is "b", "a", whichever way the hand lists them. Two "a"
    /// cards fail because nothing lifts the "b"; one joker takes only the "b", and a second is
    /// needed for the "a".
    /// </summary>
    [Theory]
    [InlineData(new[] { "a", "b" }, new[] { "b", "a" })]
    [InlineData(new[] { "b", "a" }, new[] { "b", "a" })]
    [InlineData(new[] { "a", "a" }, null)]
    [InlineData(new[] { "joker" }, null)]
    [InlineData(new[] { "joker", "joker" }, new[] { "joker", "joker" })]
    public void The_solver_finds_the_one_order_that_uncovers_the_lower_card_in_time(string[] hand, string[]? expected)
    {
        // An "a" card under a "b" card: "b" has to go first, and a joker collects only what lies open.
        var (board, faces) = Fixture(("a", Vector2.Zero), ("b", new Vector2(20f, 0f)));
        // Hand and board take their faces from the same dictionary, so a match holds even when
        // faces are compared by reference.
        var cards = hand.Select(f => faces[f]).ToArray();

        var solution = NoDeckSolver.Solve(board, cards, faces["joker"]);
        var order = solution.Cleared ? solution.Order.Select(i => hand[i]).ToList() : null;

        Assert.Equal(expected, order?.ToArray());
    }

    /// <summary>
    /// The fixture's cards are 140 wide, so the limit is 140 − 30 = 110. The comparison is strict:
    /// 109.9 covers, exactly 110 does not. The later card is open at each distance.
    /// </summary>
    [Theory]
    [InlineData(109.9f, false)]
    [InlineData(110f, true)]
    [InlineData(150f, true)]
    public void A_card_is_covered_only_by_a_later_card_closer_than_its_width_less_30(float distance, bool lowerOpen)
    {
        var (board, _) = Fixture(("a", Vector2.Zero), ("b", new Vector2(distance, 0f)));
        var alive = new[] { true, true };

        Assert.Equal(lowerOpen, board.IsEnabled(0, alive));
        Assert.True(board.IsEnabled(1, alive));
    }

    private static (BoardModel Board, Dictionary<string, CardData> Faces) Fixture(params (string Face, Vector2 At)[] cards)
    {
        // Distinct is needed because ToDictionary throws on a repeated key; cards of the same face
        // then share one CardData. The joker is added even when no card shows it.
        var faces = cards.Select(c => c.Face).Append("joker").Distinct().ToDictionary(f => f, f => new CardData(f, null));
        var layout = new BoardLayout("fixture", "fixture.json");
        var formation = new FormationLayout("fixture", "cards", Vector2.Zero);
        foreach (var (face, at) in cards)
        {
            // The order of the arguments is the drawing order, so a later card can cover an
            // earlier one. The formation's zero offset leaves the places as given.
            formation.Children.Add(new CardLayout(face, at, CardLayout.DefaultSize, faces[face]));
        }

        layout.Nodes.Add(formation);
        return (layout.ToModel(BoardRules.Standard), faces);
    }

    // The cards' places and sizes in drawing order (faces are re-drawn in play): boards alike in these look the same.
    private static string Shape(BoardLayout layout) =>
        string.Join(";", layout.ToModel(BoardRules.Standard).Cards.Select(c => $"{c.Point.X:F1},{c.Point.Y:F1},{c.Width:F0}"));

    /// <summary>
    /// Yields all n! orders, 5040 for a hand of seven, with repeats when a face occurs twice. The
    /// base case returns a new list, so the caller's list is left unchanged.
    /// </summary>
    private static IEnumerable<List<CardData?>> Permutations(List<CardData?> items)
    {
        if (items.Count <= 1)
        {
            yield return new List<CardData?>(items);
            yield break;
        }

        for (var i = 0; i < items.Count; i++)
        {
            // Removes by index, not by value, so the twin of a repeated face stays in the rest.
            var rest = items.Where((_, k) => k != i).ToList();
            foreach (var tail in Permutations(rest))
            {
                // From a, b, c with i = 0 the tails are b, c and c, b, giving a, b, c and a, c, b.
                tail.Insert(0, items[i]);
                yield return tail;
            }
        }
    }

    /// <summary>
    /// Lists compare by reference by default, so Distinct would drop nothing without this. A hand
    /// of a, a, b has six permutations but three different orders.
    /// </summary>
    private sealed class SequenceComparer : IEqualityComparer<List<CardData?>>
    {
        public bool Equals(List<CardData?>? x, List<CardData?>? y) => x!.SequenceEqual(y!);

        /// <summary>
        /// Lists with the same cards give the same text and so the same hash; where different lists
        /// collide, Equals decides.
        /// </summary>
        public int GetHashCode(List<CardData?> obj) => string.Join(",", obj).GetHashCode(StringComparison.Ordinal);
    }
}
