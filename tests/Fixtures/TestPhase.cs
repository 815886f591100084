namespace MatchStack.Tests.Fixtures;

/// <summary>
/// One phase of a test level: its board (cards, formations, an optional chest and fixed hand), the hand's slots and
/// the deck's size. <see cref="NoBoard"/> leaves the board template out.
/// </summary>
public sealed class TestPhase
{
    public TestPhase()
    {
    }

    public TestPhase(IEnumerable<BoardNode> board) => Board.AddRange(board);

    public List<BoardNode> Board { get; } = new();

    public ushort Slots { get; set; } = 3;

    public ushort DeckCards { get; set; } = 10;

    /// <summary>How many of the catalogue's faces the phase draws to deal from.</summary>
    public ushort UniqueCards { get; set; } = 2;

    public ChestPlace? Chest { get; set; }

    /// <summary>Face indices of a fixed hand on the board (a forced deck kept as authored), or none.</summary>
    public List<int>? ForcedHand { get; set; }

    public bool NoBoard { get; set; }

    /// <summary>Cards in a row at y = 400, 200 units apart from x = −300, so none covers another.</summary>
    public static BoardNode[] Row(int cards) =>
        Enumerable.Range(0, cards).Select(i => (BoardNode)new CardSpot(-300f + (200f * i), 400f)).ToArray();
}
