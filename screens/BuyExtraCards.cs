using System.Globalization;
using System.Numerics;
using MatchStack.Deck;
using MatchStack.Board;
using MatchStack.Engine.Objects;
using MatchStack.Engine.Scenes;
using MatchStack.Engine.UI;
using MatchStack.Game;
using MatchStack.Level;
using MatchStack.Presentation;

namespace MatchStack.Screens;

/// <summary>
/// The extra-cards offer. It stands in the deck point's place in the layout and hides the deck point while it is
/// shown; the hand stays playable.
/// </summary>
public sealed class BuyExtraCards : Component, IExtraCardsOffer
{
    public const string DeckEmptyHeadline = "Deck empty";
    public const string DeckEmptyNote = "You can buy later.";
    public const string OutOfCardsHeadline = "Out of cards!";
    public const string OutOfCardsNote = "Buy more or try again.";

    public TextLabel cardsAmountTextMesh = null!;
    public TextLabel priceTextMesh = null!;
    public TextLabel? headlineTextMesh;
    public TextLabel? noteTextMesh;

    private readonly List<Card> _hand = new();
    private readonly List<Card> _board = new();
    private bool? _shownPlayable;

    private RectTransform? _replaced;

    // The deck whose point the offer stands in for: a purchase is for this deck, not for whichever is current.
    private CardDeck? _deck;

    /// <summary>The object the offer stands in for.</summary>
    public RectTransform? Replaced => _replaced;

    public void Initialize(ushort cardsAmount, uint price, RectTransform toReplace)
    {
        cardsAmountTextMesh.Text = "+" + cardsAmount.ToString(CultureInfo.InvariantCulture);
        priceTextMesh.Text = price.ToString(CultureInfo.InvariantCulture);
        _replaced = toReplace;
        _deck = toReplace.GetComponentInParent<CardDeck>();
        var index = toReplace.SiblingIndex;
        Transform.SetParent(toReplace.Parent);
        toReplace.GameObject.SetActive(false);
        Transform.SetSiblingIndex(index);
        Transform.LocalPosition = Vector3.Zero;
        Transform.LocalScale = Vector3.One;
        RefreshHeadline();
    }

    /// <summary>
    /// True while the hand holds a card that would collect something: one whose face lies uncovered on the board,
    /// or a joker with any board card left. Cards still flying to their slots count as in the hand.
    /// </summary>
    public static bool HandCanPlay(CardDeck deck, List<Card> hand, List<Card> board)
    {
        if (deck.CardsInFlight > 0)
        {
            return true;
        }

        if (GameManager.Of(deck.Engine) is not { IsDestroyed: false, HasLevel: true } manager || !Exists(manager.CurrentPhase))
        {
            return false;
        }

        deck.GetFaceUpCards(hand);
        manager.CurrentPhase.GetEnabledCards(board);
        var joker = manager.Cards.joker;
        foreach (var card in hand)
        {
            if (!card.IsEnabled)
            {
                continue;
            }

            if (joker is not null && ReferenceEquals(card.Data, joker))
            {
                if (board.Count > 0)
                {
                    return true;
                }

                continue;
            }

            foreach (var b in board)
            {
                if (ReferenceEquals(b.Data, card.Data))
                {
                    return true;
                }
            }
        }

        return false;
    }

    protected override void Update() => RefreshHeadline();

    /// <summary>Says whether the hand can still play: the offer then waits for later rather than sounding final.</summary>
    public void RefreshHeadline()
    {
        var deck = _deck ?? GameManager.Of(Engine)?.CardDeck;
        var playable = Exists(deck) && HandCanPlay(deck, _hand, _board);
        _hand.Clear();
        _board.Clear();
        if (_shownPlayable == playable)
        {
            return;
        }

        _shownPlayable = playable;
        headlineTextMesh?.Text = playable ? DeckEmptyHeadline : OutOfCardsHeadline;
        noteTextMesh?.Text = playable ? DeckEmptyNote : OutOfCardsNote;
    }

    public void BuyCardsPressed()
    {
        if (IsLevelWon())
        {
            return;
        }

        AudioManager.Of(Engine)?.PlayButtonPressAudio();
        var deck = _deck ?? GameManager.Of(Engine)?.CardDeck;
        if (Exists(deck))
        {
            deck.HandleBuyExtraCards();
        }

        _replaced?.GameObject.SetActive(true);
        Destroy(GameObject);
    }

    public void TryAgainPressed()
    {
        if (IsLevelWon())
        {
            return;
        }

        // The hand may still hold cards worth playing: a restart asks first.
        GiveUpPrompt.AskThen(Engine, GiveUp);
    }

    private void GiveUp()
    {
        if (IsLevelWon())
        {
            return;
        }

        if (GameManager.Of(Engine) is { HasLevel: true } manager)
        {
            AnalyticsSdk.GameFinished(false, LevelProgress.Of(manager.Level, manager.CurrentPhase), AnalyticsSdk.LevelName(manager.Level));
        }

        SceneManager.LoadScene("Level");
    }

    // A level won while the offer is still up (a chest paying out, the delay before the end screen) keeps its win:
    // a purchase would buy cards that can never be played, a restart would throw the win away.
    private bool IsLevelWon() => GameManager.Of(Engine) is { IsDestroyed: false, HasLevel: true, IsLevelWon: true };
}
