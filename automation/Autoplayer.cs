using MatchStack.Deck;
using MatchStack.Engine.Diagnostics;
using MatchStack.Engine.Hosting;
using MatchStack.Engine.Timing;
using MatchStack.Engine.UI;
using MatchStack.Game;
using MatchStack.Level;
using MatchStack.Screens;

namespace MatchStack.Automation;

/// <summary>
/// A built-in player. Between frames it looks at the level and, when the hand is settled, queues one tap through
/// the real pointer path: a hand card with a match (the one with most matches), else a joker, else the deck, else
/// it spends a card. On screens it presses the main button: next level, try again, buy extra cards, okay. A player
/// that does not buy plays out its hand beside the extra-cards offer and then takes the offer's try again. The
/// <see cref="PlayerPolicy"/> changes its habits: a careful player also plays out its hand before it buys, a novice
/// taps at random (from a generator of its own, so the game's draws move only through what it taps).
/// </summary>
public sealed class Autoplayer
{
    /// <summary>Game seconds the player waits after a tap before it looks again.</summary>
    public const float ThinkSeconds = 0.25f;

    /// <summary>Game seconds the player lets a new board slide in and settle.</summary>
    public const float BoardSettleSeconds = 1.05f;

    private readonly EngineRuntime _runtime;
    private readonly bool _buys;
    private readonly PlayerPolicy _policy;
    private readonly RandomSource? _whims;
    private double _nextActionAt;
    private long _nextScreenFrame;
    private RectTransform? _lastSeenButton;
    private object? _lastPhase;
    private readonly List<Card> _hand = new();
    private readonly List<Card> _board = new();
    private readonly List<Card> _matching = new();

    /// <summary>Chance that a novice presses the deck while it still holds cards, whatever the hand offers.</summary>
    public const float NoviceDeckChance = 0.2f;

    public Autoplayer(EngineRuntime runtime, bool buys = true, PlayerPolicy policy = PlayerPolicy.Eager, int seed = 0)
    {
        _runtime = runtime;
        _buys = buys;
        _policy = policy;
        _whims = policy == PlayerPolicy.Novice ? new RandomSource(seed ^ 0x5EED0F1E) : null;
    }

    /// <summary>False for a player that never buys extra cards.</summary>
    public bool Buys => _buys;

    public PlayerPolicy Policy => _policy;

    /// <summary>
    /// Whether the player searches the fixed hand of a no-deck level (on by default); off, it plays such levels
    /// like any other, largest match first, which is how a careless player is measured against the puzzles.
    /// </summary>
    public bool PlansNoDeckLevels { get; set; } = true;

    /// <summary>Decides and queues at most one tap for the coming frame.</summary>
    public void Act()
    {
        if (TryPressScreenButton())
        {
            return;
        }

        if (_runtime.Clock.GameTime < _nextActionAt || _runtime.Clock.TimeScale <= 0f)
        {
            return;
        }

        var gm = GameManager.Of(_runtime);
        if (gm is null || gm.IsDestroyed || !gm.HasLevel || ScreenPresence.AnyScreenUp(_runtime))
        {
            return;
        }

        var deck = gm.CardDeck;
        var phase = gm.CurrentPhase;
        if (deck is null || deck.IsDestroyed || phase is null || phase.IsDestroyed || deck.IsLocked || deck.CardsInFlight > 0)
        {
            return;
        }

        if (!ReferenceEquals(phase, _lastPhase))
        {
            // A new board slides in for a second; a player waits for it to settle before choosing.
            _lastPhase = phase;
            _nextActionAt = _runtime.Clock.GameTime + BoardSettleSeconds;
            return;
        }

        var target = ChooseTarget(gm, deck);
        if (target is not null)
        {
            Tap(target);
            _nextActionAt = _runtime.Clock.GameTime + ThinkSeconds;
        }
    }

    private RectTransform? ChooseTarget(GameManager gm, CardDeck deck)
    {
        if (_whims is { } whims)
        {
            return NoviceTarget(gm, deck, whims);
        }

        if (PlansNoDeckLevels && gm.Level.Type == LevelInfo.LevelType.NoDeck)
        {
            // With a fixed hand a careless order loses; the player thinks ahead there.
            deck.GetFaceUpCards(_hand);
            _hand.RemoveAll(c => !c.IsEnabled);
            if (NoDeckPlanner.FirstMove(gm, _hand) is { } planned)
            {
                return planned.Transform as RectTransform;
            }
        }

        var joker = gm.Cards.joker;
        // Kept lists: the player looks every frame it may act.
        gm.CurrentPhase.GetEnabledCards(_board);
        deck.GetFaceUpCards(_hand);
        Card? best = null;
        var bestCount = 0;
        Card? jokerCard = null;
        Card? firstPlayable = null;
        foreach (var card in _hand)
        {
            if (!card.IsEnabled)
            {
                continue;
            }

            firstPlayable ??= card;
            if (ReferenceEquals(card.Data, joker))
            {
                jokerCard ??= card;
                continue;
            }

            var count = 0;
            foreach (var b in _board)
            {
                if (ReferenceEquals(b.Data, card.Data))
                {
                    count++;
                }
            }

            if (count > bestCount)
            {
                best = card;
                bestCount = count;
            }
        }

        if (best is not null)
        {
            return best.Transform as RectTransform;
        }

        if (jokerCard is not null && _board.Count > 0)
        {
            return jokerCard.Transform as RectTransform;
        }

        if (deck.CardsRemainingAmount > 0)
        {
            return deck.deckPoint;
        }

        if (firstPlayable is null && !_buys && ScreenPresence.Offer(_runtime) is { } offer)
        {
            // Out of cards with nothing left to play: without buying, the attempt is over.
            return OfferTryAgain(offer);
        }

        return firstPlayable?.Transform as RectTransform;
    }

    // A novice sees what matches but not what comes of it: any matching card will do, and now and then the deck.
    private RectTransform? NoviceTarget(GameManager gm, CardDeck deck, RandomSource whims)
    {
        var joker = gm.Cards.joker;
        gm.CurrentPhase.GetEnabledCards(_board);
        deck.GetFaceUpCards(_hand);
        _hand.RemoveAll(c => !c.IsEnabled);
        if (deck.CardsRemainingAmount > 0 && whims.Value < NoviceDeckChance)
        {
            return deck.deckPoint;
        }

        _matching.Clear();
        foreach (var card in _hand)
        {
            if ((ReferenceEquals(card.Data, joker) && _board.Count > 0) || _board.Exists(b => ReferenceEquals(b.Data, card.Data)))
            {
                _matching.Add(card);
            }
        }

        if (_matching.Count > 0)
        {
            return _matching[whims.Range(0, _matching.Count)].Transform as RectTransform;
        }

        if (deck.CardsRemainingAmount > 0)
        {
            return deck.deckPoint;
        }

        if (_hand.Count == 0)
        {
            return !_buys && ScreenPresence.Offer(_runtime) is { } offer ? OfferTryAgain(offer) : null;
        }

        return _hand[whims.Range(0, _hand.Count)].Transform as RectTransform;
    }

    private static RectTransform? OfferTryAgain(BuyExtraCards offer)
    {
        foreach (var b in offer.GameObject.GetComponentsInChildren<Button>())
        {
            if (b.Interactable && b.GameObject.Name.Contains("TryAgain", StringComparison.OrdinalIgnoreCase))
            {
                return b.GameObject.RectTransform;
            }
        }

        return null;
    }

    private bool TryPressScreenButton()
    {
        if (_runtime.Clock.FrameCount < _nextScreenFrame)
        {
            return false;
        }

        // A screen is pressed only once it has been up for a whole frame, as a person would see it first.
        var button = ScreenPresence.MainButton(_runtime);
        if (button is not null && ScreenPresence.Offer(_runtime) is { } offer && button.IsChildOf(offer.Transform) && !WillBuyNow())
        {
            // The offer is not a screen: play goes on beside it until the hand is spent.
            button = null;
        }

        var seenBefore = button is not null && ReferenceEquals(button, _lastSeenButton);
        _lastSeenButton = button;
        if (button is null)
        {
            return false;
        }

        if (!seenBefore)
        {
            return true;
        }

        Tap(button);

        // Buttons often start a scene load or a pause; give the result a few frames to show.
        _nextScreenFrame = _runtime.Clock.FrameCount + 10;
        return true;
    }

    /// <summary>
    /// How a chosen press reaches the game; none queues a tap at the target's centre. A test hands in a device
    /// (the mouse button, a key, the pad) to play the same choices through it.
    /// </summary>
    public Action<RectTransform>? PressWith { get; set; }

    // The eager and the novice buy the moment the offer shows; the careful player first presses every hand card
    // it still can, and buys only once the deck is at rest and the hand is empty.
    private bool WillBuyNow()
    {
        if (!_buys)
        {
            return false;
        }

        if (_policy != PlayerPolicy.Careful)
        {
            return true;
        }

        var gm = GameManager.Of(_runtime);
        if (gm is null || gm.IsDestroyed || !gm.HasLevel || gm.CardDeck is not { IsDestroyed: false } deck)
        {
            return true;
        }

        if (deck.IsLocked || deck.CardsInFlight > 0)
        {
            return false;
        }

        deck.GetFaceUpCards(_hand);
        return !_hand.Exists(c => c.IsEnabled);
    }

    private void Tap(RectTransform target)
    {
        if (PressWith is { } press)
        {
            press(target);
            return;
        }

        _runtime.Input.QueueTap(UiPointerDispatcher.ScreenCenterOf(target));
    }
}
