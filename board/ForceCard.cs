using MatchStack.Engine;
using MatchStack.Game;

namespace MatchStack.Board;

/// <summary>Gives the card on the same object a fixed face. Placeholder until the board lands.</summary>
public sealed class ForceCard : Component
{
    public CardData? dataToForce;
}
