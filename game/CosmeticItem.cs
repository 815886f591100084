namespace MatchStack.Game;

/// <summary>What a shop item changes: the backs of the deck's cards, or the table the game is played on.</summary>
public enum CosmeticKind
{
    CardBack,
    TableTheme,
}

/// <summary>
/// One item of the shop. <paramref name="Code"/> is what the save keeps (1 to 30, one bit each); 0 stands for the
/// game's own look of that kind and is never sold.
/// </summary>
public sealed record CosmeticItem(int Code, CosmeticKind Kind, string Name, int Price);
