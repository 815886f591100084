using MatchStack.Deck;
using MatchStack.Engine.Diagnostics;
using MatchStack.Engine.InputDevices;
using MatchStack.Engine.Objects;
using MatchStack.Engine.Scenes;
using MatchStack.Engine.Timing;
using MatchStack.Game;
using MatchStack.Level;
using MatchStack.Util;

namespace MatchStack.Guidance;

/// <summary>
/// Points at a move when the player has been idle for a while: a hand card with a match on the board (or a joker),
/// else the deck, else a hand card to spend. The first level hints at once; no-deck levels never do.
/// </summary>
public sealed class HintController : Component
{
    /// <summary>What <see cref="ChooseTarget"/> picked: the deck, nothing, or the index of a hand card.</summary>
    public const int TargetDeck = -1;
    public const int TargetNone = -2;

    public ObjectTemplate handPrefab = null!;

    private bool _isTriggered;
    private float _delay;
    private HintHand? _handInstance;
    private float _timeSinceLastInteraction;

    /// <summary>
    /// The hint's choice over the enabled hand's faces. Every playable face is equally likely, except the joker,
    /// which counts once per joker card in the hand. Among hand cards with the chosen face the first is meant.
    /// </summary>
    public static int ChooseTarget(IReadOnlyList<CardData?> hand, ICollection<CardData> boardFaces, CardData? joker, bool deckHasCards, Func<int, int> range)
    {
        var good = new List<CardData>();
        foreach (var face in hand)
        {
            if (face is not null && !good.Contains(face) && boardFaces.Contains(face))
            {
                good.Add(face);
            }
        }

        if (joker is not null)
        {
            foreach (var face in hand)
            {
                if (ReferenceEquals(face, joker))
                {
                    good.Add(joker);
                }
            }
        }

        if (good.Count == 0)
        {
            return deckHasCards ? TargetDeck : (hand.Count > 0 ? 0 : TargetNone);
        }

        var goodCardData = good[range(good.Count)];
        for (var i = 0; i < hand.Count; i++)
        {
            if (ReferenceEquals(hand[i], goodCardData))
            {
                return i;
            }
        }

        return TargetNone;
    }

    protected override void Start()
    {
        if (SceneObjects.Live(GameManager.Of(Engine)) is not { HasLevel: true } gm || gm.Level.Type == LevelInfo.LevelType.NoDeck)
        {
            Enabled = false;
            Destroy(this);
            return;
        }

        _delay = gm.Level.LevelAsInt >= 2 ? gm.Config.HintDelay : 0f;
        if (handPrefab is null)
        {
            Log.Error($"The hint on '{Name}' has no hand template; no hint is shown.");
            Enabled = false;
            Destroy(this);
            return;
        }

        var hand = Instantiate(handPrefab, SceneObjects.Live(GameCanvas.Of(Engine))?.Transform);
        _handInstance = hand.GetComponent<HintHand>() ?? hand.AddComponent<HintHand>();
        hand.SetActive(false);
    }

    protected override void Update()
    {
        if (_handInstance is null)
        {
            return;
        }

        var deck = CurrentDeck();
        var interacting = Input.AnyKey || (deck is not null && deck.IsLocked);

        // A paused game is under an overlay (a tutorial points with its own hand) or the settings panel.
        _handInstance.GameObject.SetActive(_isTriggered && !interacting && Time.TimeScale > 0f);

        if (interacting)
        {
            _isTriggered = false;
            _timeSinceLastInteraction = 0f;
            return;
        }

        _timeSinceLastInteraction += Time.DeltaTime;
        if (!_isTriggered && _timeSinceLastInteraction > _delay)
        {
            ShowHint();
        }
    }

    private CardDeck? CurrentDeck()
    {
        var deck = SceneObjects.Live(GameManager.Of(Engine))?.CardDeck;
        return EngineObject.Exists(deck) ? deck : null;
    }

    private void ShowHint()
    {
        var gm = GameManager.Of(Engine)!;
        var deck = CurrentDeck();
        var board = gm.CurrentPhase;

        // Between phases there is no deck or board to point at, and before its opening deal the deck's empty hand
        // is not a move.
        if (deck is null || !deck.HasDealtOpeningHand || !EngineObject.Exists(board))
        {
            _isTriggered = false;
            return;
        }

        // Nothing to show once the board is cleared or deck and hand are spent. An empty hand with cards left in
        // the deck points at the deck: the refill that usually follows can be refused by the deck's press guard,
        // and then pressing the deck is the move. A deal under way locks the deck, which hides the marker anyway.
        var faceUp = deck.FaceUpCards;
        if ((faceUp.Count == 0 && deck.CardsRemainingAmount == 0) || board.AllCards.Count == 0)
        {
            _isTriggered = false;
            return;
        }

        _isTriggered = true;
        var hand = faceUp.Where(c => c.IsEnabled).ToList();
        var boardFaces = new HashSet<CardData>(ReferenceEqualityComparer.Instance);
        foreach (var card in board.EnabledCards)
        {
            if (card.Data is { } face)
            {
                boardFaces.Add(face);
            }
        }

        var choice = ChooseTarget(hand.Select(c => c.Data).ToList(), boardFaces, gm.Cards.Joker, deck.CardsRemainingAmount > 0, n => Rng.Range(0, n));
        Transform? target = choice switch
        {
            TargetDeck => deck.deckPoint,
            >= 0 => hand[choice].Transform,
            _ => null,
        };
        _handInstance!.SetTarget(target);
    }
}
