using MatchStack.Engine.Routines;
using MatchStack.Engine.UI;

namespace MatchStack.Deck;

// The lock and the press hooks of the hand, and the deck going away.
public sealed partial class CardDeck
{
    /// <summary>
    /// Set by an explicit <see cref="LockDeck"/> (a collection, a bonus chest, the deck going away) until the same
    /// owner unlocks. Card flights lock and unlock the deck for themselves and must not undo such a lock.
    /// </summary>
    private bool _lockHeld;

    /// <summary>Locks or unlocks the hand and the deck point.</summary>
    public void LockDeck(bool value)
    {
        _lockHeld = value;
        ApplyLock(value);
    }

    /// <summary>Sends the deck away when the next phase's deck replaces it, then removes it with its cards.</summary>
    public IEnumerator<Wait> Co_SelfDestroy()
    {
        foreach (var card in FaceUpCards)
        {
            card.SetClickable(null);
        }

        LockDeck(true);
        animator?.Play("GoAway");

        // Asked now, carried out after the leaving animation: the engine then counts the deck as going, so nothing
        // on it (its offer's buttons) takes a press meanwhile.
        Destroy(GameObject, 1f);
        yield break;
    }

    private void ApplyLock(bool value)
    {
        IsLocked = value;
        if (value)
        {
            var handCards = _handScratch;
            HandContainer.GameObject.GetComponentsInChildren(handCards);
            foreach (var card in handCards)
            {
                // A card already locked without a trigger has no hook to lose. Removing it again would add a
                // trigger only to remove it at the frame's end, every frame of a card's flight.
                if (!card.IsEnabled && card.GetComponent<PointerTrigger>() is null)
                {
                    continue;
                }

                card.SetClickable(null);
            }

            handCards.Clear();
        }
        else
        {
            UpdateCardsClickable();
        }

        if (deckPoint is not null && deckPoint.GameObject.GetComponent<PointerTrigger>() is { } trigger)
        {
            trigger.Enabled = !value;
        }
    }

    /// <summary>Only the top card of each pile takes presses; the covered ones show locked.</summary>
    private void UpdateCardsClickable()
    {
        foreach (var point in _cardPoints)
        {
            if (!Exists(point))
            {
                continue;
            }

            var slot = point.Transform;
            var pile = _slotScratch;
            point.GameObject.GetComponentsInChildren(pile);
            foreach (var card in pile)
            {
                var isTop = ReferenceEquals(card.Transform.Parent, slot) && card.Transform.SiblingIndex == slot.ChildCount - 1;

                // A covered card that is already locked is left alone. Removing its hook again would add a trigger
                // only to remove it at the frame's end, and should a second press in this frame uncover the card,
                // its new hook would go into that dying trigger: shown pressable, taking no press.
                if (!isTop && !card.IsEnabled && card.GetComponent<PointerTrigger>() is null)
                {
                    continue;
                }

                card.SetClickable(isTop ? PressHandler : null);
            }

            pile.Clear();
        }
    }

    /// <summary>
    /// A press counts only for the top card of one of this deck's slots while nothing locks the deck. Cards still
    /// flying in, the card a collection is flying across the board and spent cards lie outside the slots.
    /// </summary>
    private bool TakesPress(Card card)
    {
        if (IsLocked || _lockHeld || !Exists(card))
        {
            return false;
        }

        var parent = card.Transform.Parent;
        if (parent is null || parent.GameObject.GetComponent<FaceUpCardPoint>() is not { } point || !_cardPoints.Contains(point))
        {
            return false;
        }

        return card.Transform.SiblingIndex == parent.ChildCount - 1;
    }
}
