using MatchStack.Engine;
using MatchStack.Game;

namespace MatchStack.Deck;

/// <summary>The component on every board card and hand card. Placeholder bodies until the card lands.</summary>
public sealed class Card : Component
{
    public Image contentImage = null!;
    public Animator animator = null!;

    public bool IsEnabled { get; private set; }

    public CardData? Data { get; private set; }

    public void Initialize(CardData data) => throw new NotImplementedException();

    public void SetEnabled(bool value) => throw new NotImplementedException();

    public void SetClickable(Action<Card>? onCardPressed) => throw new NotImplementedException();

    public void StartEffects() => throw new NotImplementedException();

    public void WrongCard() => throw new NotImplementedException();

    public void Collect(int currencyAmount, float animationSpeed) => throw new NotImplementedException();

    public void DestroySelf() => throw new NotImplementedException();

    public void ForceChangeData(CardData toData) => throw new NotImplementedException();
}
