using System.Numerics;
using MatchStack.Board;
using MatchStack.Game;
using MatchStack.Tests.Fixtures;

namespace MatchStack.Tests.Board;

/// <summary>The board rules without a scene: the same covering as the board in play, the chest, the blast, the solver.</summary>
public sealed class BoardModelTests
{
    private static readonly CardData A = new("a", null);
    private static readonly CardData B = new("b", null);
    private static readonly CardData C = new("c", null);
    /// <summary>
    /// This face acts as a joker only because the tests pass it to the solver as the joker
    /// argument.
    /// </summary>
    private static readonly CardData Joker = new("joker", null);

    public static TheoryData<string, CardSpot[], string> Layouts => CoveringRuleTests.Layouts;

    [Theory]
    [MemberData(nameof(Layouts))]
    public void The_model_covers_exactly_as_the_board_in_play(string why, CardSpot[] cards, string expected)
    {
        // The index serves as drawing order, and all cards share a face because covering depends
        // on position, width and order alone.
        var model = new BoardModel(cards.Select((c, i) => new BoardModelCard(new Vector3(c.X, c.Y, 0f), c.Size, i, A)).ToList(), BoardRules.Standard);
        var present = model.AllPresent();

        Assert.True(expected == string.Concat(Enumerable.Range(0, model.Count).Select(i => model.IsEnabled(i, present) ? 'E' : 'D')), why);
    }

    [Theory]
    [InlineData(209.9f, 0, true)]
    [InlineData(210f, 0, false)]
    [InlineData(0f, -2, false)]
    public void A_later_card_within_the_chest_width_plus_70_keeps_it_shut(float distance, int cardOrder, bool shut)
    {
        // The factors 0.6 and 0.8 place the card diagonally at exactly the given distance, since
        // 0.36 + 0.64 = 1.
        var card = new BoardModelCard(new Vector3(distance * 0.6f, distance * 0.8f, 0f), 140f, cardOrder, A);
        // The chest has order -1, so a card of order 0 is drawn later and can cover it, while one
        // of order -2 cannot. The reach is 140 + 70 = 210, with 210 itself outside.
        var model = new BoardModel([card], BoardRules.Standard, new BoardModelChest(Vector2.Zero, 140f, -1));

        Assert.Equal(shut, model.ChestCovered(model.AllPresent()));
        // A card that is no longer present covers nothing, even at a distance that would count.
        Assert.False(model.ChestCovered([false]));
    }

    [Fact]
    public void The_blast_reaches_one_world_unit_of_canvas_covered_or_not_and_its_threshold_is_the_configured_one()
    {
        var rules = BoardRules.From(new GameConfigData { minForComboBomb = 4 });
        var model = new BoardModel(
            [new(Vector3.Zero, 140f, 0, A), new(new Vector3(108f, 0f, 0f), 140f, 1, A), new(new Vector3(0f, 108.1f, 0f), 140f, 2, B), new(new Vector3(10f, 0f, 0f), 140f, 3, B)],
            rules);

        // The reach of 108 is inclusive: card 1 at 108 is hit and card 2 at 108.1 is not. Card 0
        // belongs to its own blast although card 3 covers it, and card 3 is hit despite its other
        // face.
        Assert.Equal([0, 1, 3], model.InBlast(0, model.AllPresent()));
        // The configured threshold is inclusive, so 4 explodes and 3 does not; without a deck even
        // 40 does nothing.
        Assert.Equal((false, true, false), (rules.Explodes(3, noDeck: false), rules.Explodes(4, noDeck: false), rules.Explodes(40, noDeck: true)));
        Assert.Equal(9, BoardRules.Standard.MinForComboBomb);
    }

    // A stack: c at the bottom, then b, then a on top, and one more a lying open beside it.
    private static BoardModel Stack() => new(
        [new(Vector3.Zero, 140f, 0, C), new(Vector3.Zero, 140f, 1, B), new(Vector3.Zero, 140f, 2, A), new(new Vector3(400f, 0f, 0f), 140f, 3, A)],
        BoardRules.Standard);

    /// <summary>
    /// In "abc" the first press takes both open a cards, which frees b and then c. The order lists
    /// slots and not faces, so "cba" is solved as 2,1,0. In "aac" nothing can take b, and in "ajj"
    /// the two jokers take b and c.
    /// </summary>
    [Theory]
    [InlineData("abc", NoDeckOutcome.Cleared, "0,1,2")]
    [InlineData("cba", NoDeckOutcome.Cleared, "2,1,0")]
    [InlineData("ab", NoDeckOutcome.Impossible, "")]
    [InlineData("aac", NoDeckOutcome.Impossible, "")]
    [InlineData("ajj", NoDeckOutcome.Cleared, "0,1,2")]
    [InlineData("j", NoDeckOutcome.Impossible, "")]
    public void The_solver_answers_in_hand_slots_and_knows_a_face_without_its_card_is_lost(string hand, NoDeckOutcome outcome, string order)
    {
        var faces = hand.Select(c => c switch { 'a' => A, 'b' => B, 'c' => C, _ => Joker }).ToArray();

        var solution = NoDeckSolver.Solve(Stack(), faces, Joker);

        Assert.Equal(outcome, solution.Outcome);
        Assert.Equal(order, string.Join(",", solution.Order));
    }

    // A row: an a, a covered a under a b, a card without a face, and a joker card; each press as the board in play
    // makes it (a joker takes every uncovered card whatever its face).
    [Theory]
    [InlineData("a", "0")]
    [InlineData("b", "2")]
    [InlineData("joker", "0,2,3,4")]
    [InlineData("c", "")]
    public void A_press_matches_the_uncovered_cards_of_its_face_and_the_joker_every_uncovered_card(string pressed, string matched)
    {
        var model = new BoardModel(
            [new(Vector3.Zero, 140f, 0, A), new(new Vector3(300f, 0f, 0f), 140f, 1, A), new(new Vector3(300f, 0f, 0f), 140f, 2, B), new(new Vector3(600f, 0f, 0f), 140f, 3, null), new(new Vector3(900f, 0f, 0f), 140f, 4, Joker)],
            BoardRules.Standard);
        var face = pressed switch { "a" => A, "b" => B, "c" => C, _ => Joker };
        var present = model.AllPresent();

        Assert.Equal(matched, string.Join(",", model.Matches(face, Joker, present)));
        Assert.Equal(matched.Length == 0 ? 0 : matched.Split(',').Length, model.Press(face, Joker, present));

        // What the press took is gone, and the a under the b is uncovered once the b is.
        Assert.Equal(pressed is "b" or "joker", model.IsEnabled(1, present));
    }

    [Fact]
    public void A_blank_card_or_a_joker_on_the_board_goes_only_to_a_joker()
    {
        // Both cards lie open, so only their faces can stop a hand card from taking them. The
        // single joker in the second hand has to clear both.
        var model = new BoardModel([new(Vector3.Zero, 140f, 0, null), new(new Vector3(300f, 0f, 0f), 140f, 1, Joker)], BoardRules.Standard);

        Assert.Equal(NoDeckOutcome.Impossible, NoDeckSolver.Solve(model, [A, B], Joker).Outcome);
        Assert.Equal(NoDeckOutcome.Cleared, NoDeckSolver.Solve(model, [A, Joker], Joker).Outcome);
    }

    [Fact]
    public void The_search_gives_up_at_its_limit_instead_of_running_on()
    {
        // Twelve separate piles of two: every order works, but a tiny limit stops the search before the end.
        var cards = Enumerable.Range(0, 12).SelectMany(k => new[] { new BoardModelCard(new Vector3(k * 300f, 0f, 0f), 140f, 2 * k, A), new BoardModelCard(new Vector3(k * 300f, 0f, 0f), 140f, (2 * k) + 1, B) }).ToList();
        var model = new BoardModel(cards, BoardRules.Standard);

        // Giving up has its own outcome with no order, so a search cut short is not mistaken for
        // proof that the board is impossible.
        var limited = NoDeckSolver.Solve(model, [B, A], Joker, positionLimit: 1);
        var full = NoDeckSolver.Solve(model, [B, A], Joker);

        Assert.Equal(NoDeckOutcome.GaveUp, limited.Outcome);
        Assert.Empty(limited.Order);
        Assert.Equal(NoDeckOutcome.Cleared, full.Outcome);
        // One press of b takes the twelve upper cards and one press of a the twelve below, so the
        // start, the middle and the cleared board are enough.
        Assert.True(full.Positions <= 3, full.Positions + " positions for a two-press board");
    }

    [Fact]
    public void The_careless_player_takes_the_largest_match_first_and_falls_into_the_trap()
    {
        // Two a cards lie open; one b covers the third a. Taking the two a first leaves that a for nobody.
        var model = new BoardModel(
            [new(Vector3.Zero, 140f, 0, A), new(Vector3.Zero, 140f, 1, B), new(new Vector3(300f, 0f, 0f), 140f, 2, A), new(new Vector3(-300f, 0f, 0f), 140f, 3, A)],
            BoardRules.Standard);
        // Slot 0 holds b and slot 1 holds a, which is how the orders below are to be read.
        CardData[] hand = [B, A];

        var careless = NoDeckSolver.PlayLargestMatchFirst(model, hand, Joker);
        var solved = NoDeckSolver.Solve(model, hand, Joker);

        // Two open a cards beat one open b, so slot 1 goes first. Pressing b then frees the last a
        // with no hand card left, whereas b first lets a single a take all three.
        Assert.Equal((false, "1,0"), (careless.Cleared, string.Join(",", careless.Order)));
        Assert.Equal("0,1", string.Join(",", solved.Order));
    }
}
