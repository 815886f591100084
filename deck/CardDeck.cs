using MatchStack.Engine;
using MatchStack.Game;

namespace MatchStack.Deck;

/// <summary>The deck and hand of one phase. Placeholder bodies until the deck lands.</summary>
public sealed partial class CardDeck : Component
{
    public TextLabel countTextMesh = null!;
    public RectTransform deckPoint = null!;
    public RectTransform cardsLayoutGroup = null!;
    public Animator animator = null!;

    public event Action? OnCollectionFinishedEvent;

    public Action? OnDeckPressedEvent;

    public ushort CardsRemainingAmount { get; private set; }

    public bool IsLocked { get; private set; }

    public int CurrentComboMultiplier { get; private set; }

    public List<Card> FaceUpCards => throw new NotImplementedException();

    public void Initialize(GameManager gameManager) => throw new NotImplementedException();

    public void OnDeckPressed() => throw new NotImplementedException();

    public void HandleBuyExtraCards() => throw new NotImplementedException();

    public IEnumerator<Wait> Co_SelfDestroy() => throw new NotImplementedException();

    public void LockDeck(bool value) => throw new NotImplementedException();

    private void RaiseCollectionFinished() => OnCollectionFinishedEvent?.Invoke();
}
