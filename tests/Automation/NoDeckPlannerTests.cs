using MatchStack.Automation;
using MatchStack.Game;
using MatchStack.Tests.Fixtures;

namespace MatchStack.Tests.Automation;

/// <summary>The built-in player's look-ahead in a no-deck level reads the board in play as the covering pass does.</summary>
public sealed class NoDeckPlannerTests
{
    // Two cards 200 canvas units apart, the second drawn over the first. Wider cards reach further: at 300 units
    // the second covers the first (200 < 300 - 30), at the default 140 it does not. The fixed hand holds the
    // first card's face, then the second's.
    [Theory]
    [InlineData(300f, 1)]
    [InlineData(140f, 0)]
    public void The_first_move_follows_the_covering_of_the_cards_at_their_own_size(float size, int expectedFace)
    {
        using var level = TestLevel.Start(new TestLevelOptions
        {
            Type = LevelInfo.LevelType.NoDeck,
            Phases =
            {
                new TestPhase([new CardSpot(-100f, 0f, size), new CardSpot(100f, 0f, size)]) { Slots = 2, DeckCards = 0, ForcedHand = [0, 1] },
            },
        });
        level.Settle();
        var (lower, upper) = (level.Board.AllCards[0], level.Board.AllCards[1]);
        lower.ForceChangeData(level.Faces[0]);
        upper.ForceChangeData(level.Faces[1]);
        Assert.Equal(size > 140f, !lower.IsEnabled);

        var move = NoDeckPlanner.FirstMove(level.Manager, level.EnabledHand);

        Assert.NotNull(move);
        Assert.Same(level.Faces[expectedFace], move.Data);
    }
}
