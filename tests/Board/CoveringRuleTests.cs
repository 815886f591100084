/*
 * Fixes the rule for which cards are free: a card is disabled while a later card in drawing order
 * lies closer to it than its own width less 30 canvas units. The tests lay out cards on a fixture
 * stage, let the covering pass run through a frame or UnlockTopLayers, and read the result as a
 * string of E and D. BoardModelTests runs the same Layouts table against its scene-free model, so
 * a changed row affects both classes.
 */
using MatchStack.Deck;
using MatchStack.Engine.Diagnostics;
using MatchStack.Tests.Fixtures;

namespace MatchStack.Tests.Board;

public sealed class CoveringRuleTests
{
    // Each layout lists its cards in drawing order (x, y, width); the expectation is one letter per card:
    // E = enabled (uncovered), D = disabled (covered).
    public static TheoryData<string, CardSpot[], string> Layouts => new()
    {
        { "same position: the later card lies on top", [new(0, 0), new(0, 0)], "DE" },
        { "a stack of three: only the top is free", [new(0, 0), new(0, 0), new(0, 0)], "DDE" },
        { "30 units wide is never covered", [new(0, 0, 30), new(0, 0)], "EE" },
        { "20 units wide is never covered", [new(0, 0, 20), new(0, 0, 400)], "EE" },
        { "31 units wide is covered at distance 0", [new(0, 0, 31), new(0, 0)], "DE" },
        { "just inside w - 30", [new(0, 0), new(109.5f, 0)], "DE" },
        { "exactly w - 30 does not cover", [new(0, 0), new(110, 0)], "EE" },
        { "just outside w - 30", [new(0, 0), new(110.5f, 0)], "EE" },
        { "diagonal just inside", [new(0, 0), new(77, 77)], "DE" },
        { "diagonal just outside", [new(0, 0), new(78, 78)], "EE" },
        { "a large card above does not widen the reach", [new(0, 0), new(115, 0, 600)], "EE" },
        { "a small card above covers a wide card below", [new(0, 0, 400), new(360, 0, 40)], "DE" },
        { "an earlier card never covers a later one", [new(0, 0), new(0, 0, 30)], "DE" },
        { "a disabled card still covers", [new(0, 0), new(100, 0), new(200, 0)], "DDE" },
        { "far apart cards are all free", [new(-300, 0), new(0, 0), new(300, 0)], "EEE" },
    };

    /// <summary>
    /// A default card is 140 wide and so has a reach of 110. An offset of (77, 77) is about 108.9
    /// away and covers, while (78, 78) is about 110.3 away and does not. A width of 30 leaves a
    /// reach of 0, which no distance can be below.
    /// </summary>
    [Theory]
    [MemberData(nameof(Layouts))]
    public void Cards_are_covered_by_later_cards_closer_than_the_lower_width_less_30(string why, CardSpot[] cards, string expected)
    {
        using var fx = TestLevel.Stage();
        var board = fx.StartBoard(TestLevel.PhaseInfo(fx.FlatBoard(cards)));

        // Assert.True is used for its message, which names the layout that failed.
        Assert.True(expected == Pattern(board.AllCards), why);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(2160, 3840)]
    public void Screen_distances_are_measured_in_canvas_units_at_any_screen_size(int width, int height)
    {
        using var fx = TestLevel.Stage(screenWidth: width, screenHeight: height);
        // The three pairs lie 150, 109.5 and 110.5 units apart, so only the third card is covered.
        // Distances in raw pixels would give answers that change with the screen size.
        var board = fx.StartBoard(TestLevel.PhaseInfo(fx.FlatBoard(
            new CardSpot(-400, 0), new CardSpot(-250, 0),
            new CardSpot(100, 0), new CardSpot(209.5f, 0),
            new CardSpot(0, 400), new CardSpot(0, 510.5f))));

        Assert.Equal("EEDEEE", Pattern(board.AllCards));
    }

    [Fact]
    public void Depth_counts_in_the_distance()
    {
        using var fx = TestLevel.Stage();
        // The board is created but not yet stepped, so the upper card can be moved before the
        // first covering pass.
        var board = fx.CreateBoard(TestLevel.PhaseInfo(fx.FlatBoard(new CardSpot(0, 0), new CardSpot(0, 0))));
        var upper = board.AllCards[1].Transform;

        // Straight above the lower card on screen, but 200 units nearer the camera.
        upper.Position = upper.Position with { Z = upper.Position.Z - 200f };
        fx.Host.Step();

        // The depth gap of 200 alone exceeds the reach of 110, so the lower card is free although
        // the two overlap on screen.
        Assert.Equal("EE", Pattern(board.AllCards));
    }

    [Fact]
    public void Collecting_the_only_cover_frees_a_card_and_other_covers_still_hold()
    {
        using var fx = TestLevel.Stage();
        var board = fx.StartBoard(TestLevel.PhaseInfo(fx.FlatBoard(
            new CardSpot(0, 0), new CardSpot(-300, 0), new CardSpot(50, 0), new CardSpot(-300, 0), new CardSpot(-280, 0))));
        var cards = board.AllCards;
        // Card 2 covers card 0 from 50 units away. Card 1 is covered by cards 3 and 4, and card 3
        // by card 4 at 20 units.
        Assert.Equal("DDEDE", Pattern(cards));

        cards[2].Collect(0, 100f);
        cards[3].Collect(0, 100f);

        // Nothing carries over from the earlier pass.
        cards[1].SetEnabled(true);
        // The pass must work out each state afresh: card 1 was enabled by hand but still lies
        // under card 4, so it has to be disabled again.
        board.UnlockTopLayers();

        // Collected cards leave the list at once, without waiting for a frame or for their flight
        // to end.
        Assert.Equal(new[] { cards[0], cards[1], cards[4] }, board.AllCards);
        Assert.Equal("EDE", Pattern(board.AllCards));
        Assert.Equal(new[] { cards[0], cards[4] }, board.EnabledCards);
        Assert.Equal(new[] { cards[1] }, board.DisabledCards);
    }

    [Fact]
    public void An_empty_board_touches_nothing()
    {
        using var fx = TestLevel.Stage();
        using var log = Log.Capture();
        var board = fx.StartBoard(TestLevel.PhaseInfo(fx.FlatBoard()));
        // The pass is run once more by hand, because it must cope with having no cards at all.
        board.UnlockTopLayers();

        Assert.Empty(board.AllCards);
        Assert.Empty(board.EnabledCards);
        Assert.Empty(board.DisabledCards);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void The_lists_are_fresh_and_skip_cards_on_inactive_objects()
    {
        using var fx = TestLevel.Stage();
        var board = fx.StartBoard(TestLevel.PhaseInfo(fx.FlatBoard(new CardSpot(-300, 0), new CardSpot(0, 0), new CardSpot(300, 0))));
        var first = board.AllCards;
        first.Clear();

        board.AllCards[1].GameObject.SetActive(false);

        // Two cards show both rules at once: clearing the earlier list took nothing from the
        // board, and the card on the inactive object is left out.
        Assert.Equal(2, board.AllCards.Count);
        Assert.NotSame(board.AllCards, board.AllCards);
    }

    /// <summary>
    /// Writes one letter per card in the given order, the same notation as the expectations in
    /// Layouts.
    /// </summary>
    private static string Pattern(IEnumerable<Card> cards) => string.Concat(cards.Select(c => c.IsEnabled ? 'E' : 'D'));
}
