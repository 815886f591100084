using MatchStack.Engine.Objects;
using MatchStack.Engine.UI;

namespace MatchStack.Deck;

/// <summary>
/// Dims the hand while the deck is locked (a collection, a card flight, a chest paying out): a press then does
/// nothing, and the hand shows why instead of dropping it silently.
/// </summary>
public sealed class BusyHandShade : Component
{
    /// <summary>The hand's opacity while it takes no press.</summary>
    public const float BusyAlpha = 0.6f;

    public CardDeck? deck;
    public CanvasGroup? group;

    protected override void LateUpdate()
    {
        if (deck is null || group is null || deck.IsDestroyed || group.IsDestroyed)
        {
            return;
        }

        var alpha = deck.IsLocked ? BusyAlpha : 1f;
        if (group.Alpha != alpha)
        {
            group.Alpha = alpha;
        }
    }
}
