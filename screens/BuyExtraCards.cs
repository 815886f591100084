using System.Globalization;
using System.Numerics;
using MatchStack.Deck;
using MatchStack.Engine.Objects;
using MatchStack.Engine.Scenes;
using MatchStack.Engine.UI;
using MatchStack.Game;
using MatchStack.Presentation;

namespace MatchStack.Screens;

/// <summary>
/// The extra-cards offer. It stands in the deck point's place in the layout and hides the deck point while it is
/// shown; the hand stays playable.
/// </summary>
public sealed class BuyExtraCards : Component
{
    public TextLabel cardsAmountTextMesh = null!;
    public TextLabel priceTextMesh = null!;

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
    }

    public void BuyCardsPressed()
    {
        if (IsLevelWon())
        {
            return;
        }

        AudioManager.Instance?.PlayButtonPressAudio();
        var deck = _deck ?? GameManager.Instance?.CardDeck;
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

        if (GameManager.Instance is { HasLevel: true } manager)
        {
            AnalyticsSdk.GameFinished(false, manager.Level.ProgressPercentage(manager.CurrentPhase), AnalyticsSdk.LevelName(manager.Level));
        }

        SceneManager.LoadScene("Level");
    }

    // A level won while the offer is still up (a chest paying out, the delay before the end screen) keeps its win:
    // a purchase would buy cards that can never be played, a restart would throw the win away.
    private static bool IsLevelWon() => GameManager.Instance is { IsDestroyed: false, HasLevel: true, IsLevelWon: true };
}
