using MatchStack.Engine;

namespace MatchStack.Screens;

/// <summary>The extra-cards offer. Placeholder bodies until the screens land.</summary>
public sealed class BuyExtraCards : Component
{
    public TextLabel cardsAmountTextMesh = null!;
    public TextLabel priceTextMesh = null!;

    public void Initialize(ushort cardsAmount, uint price, RectTransform toReplace) => throw new NotImplementedException();

    public void BuyCardsPressed() => throw new NotImplementedException();

    public void TryAgainPressed() => throw new NotImplementedException();
}
