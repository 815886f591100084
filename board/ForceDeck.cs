using MatchStack.Engine;
using MatchStack.Game;

namespace MatchStack.Board;

/// <summary>Fixes the hand of a board. Placeholder until the board lands.</summary>
public sealed class ForceDeck : Component
{
    public bool randomize = true;
    public List<CardData> forcedDeck = new();

    public List<CardData> ForcedDeck => forcedDeck;

    public bool Randomize => randomize;
}
