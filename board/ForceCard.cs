using MatchStack.Engine.Objects;
using MatchStack.Engine.Timing;
using MatchStack.Game;

namespace MatchStack.Board;

/// <summary>
/// Gives the card on the same object a fixed face. It matters only while its board is being created: in play it
/// removes itself at creation, and the removal lands at the end of the frame, after the board has read it.
/// </summary>
public sealed class ForceCard : Component
{
    public CardData? dataToForce;

    protected override void Awake()
    {
        if (dataToForce is null || !Application.IsEditor)
        {
            Destroy(this);
        }
    }
}
