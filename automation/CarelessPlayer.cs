using MatchStack.Engine.Diagnostics;
using MatchStack.Engine.Hosting;
using MatchStack.Engine.Objects;
using MatchStack.Engine.Timing;
using MatchStack.Engine.UI;
using MatchStack.Game;
using MatchStack.Level;
using MatchStack.Screens;

namespace MatchStack.Automation;

/// <summary>
/// A player for the soak that reaches every end of a level. Some attempts it plays carelessly: any hand card, the
/// deck (empty or not), at uneven moments and also while the deck is busy; it buys the extra-cards offer sometimes,
/// refuses it (try again) sometimes and ignores it otherwise, and it keeps pressing the offer while the level ends.
/// The first try of a no-deck level is always careless (a careless order loses it whatever the coins); a replay of
/// a level is careless only now and then, and the other attempts are left to the built-in player, so the run moves
/// on to the bonus and no-deck levels. Its choices come from its own generator and never shift the game's draws.
/// </summary>
public sealed class CarelessPlayer
{
    /// <summary>Share of first tries of a deck level played carelessly.</summary>
    public const float CarelessShare = 0.5f;

    /// <summary>Share of replays of a level played carelessly.</summary>
    public const float CarelessReplayShare = 0.25f;

    /// <summary>Chances, when an offer comes up, to buy and to refuse at the next decision; otherwise play goes on.</summary>
    public const float BuyChance = 0.35f;
    public const float RefuseChance = 0.15f;

    /// <summary>Chance, per decision with an offer up that was let be, to press one of its buttons while nothing else can be pressed.</summary>
    public const float IdleOfferPressChance = 0.3f;

    /// <summary>Chance that a careless play presses the deck instead of a hand card.</summary>
    public const float DeckChance = 0.3f;

    /// <summary>Chance that a button press comes as two taps in one frame.</summary>
    public const float DoubleTapChance = 0.2f;

    private readonly EngineRuntime _runtime;
    private readonly Autoplayer _careful;
    private readonly RandomSource _random;
    private GameManager? _attempt;
    private BuyExtraCards? _offer;
    private string? _offerPlan;
    private bool _careless;
    private double _nextActionAt;
    private long _screenSeenAt = -1;
    private long _pressScreenAt;
    private RectTransform? _screenButton;

    public CarelessPlayer(EngineRuntime runtime, Autoplayer careful, int seed)
    {
        _runtime = runtime;
        _careful = careful;
        _random = new RandomSource(seed ^ 0x0CA7E1E5);
    }

    /// <summary>Attempts begun in each mode so far.</summary>
    public int CarelessAttempts { get; private set; }

    public int CarefulAttempts { get; private set; }

    /// <summary>Decides and queues at most one tap for the coming frame.</summary>
    public void Act()
    {
        var gm = GameManager.Of(_runtime);
        if (gm is { IsDestroyed: false, HasLevel: true } && !ReferenceEquals(gm, _attempt))
        {
            // A replay: the same level number again, after an attempt that did not win it.
            var replay = _attempt is { HasLevel: true, IsWonSequenceStarted: false } last && last.Level.LevelAsInt == gm.Level.LevelAsInt;
            _attempt = gm;
            _careless = replay ? _random.Value < CarelessReplayShare
                : gm.Level.Type == LevelInfo.LevelType.NoDeck || _random.Value < CarelessShare;
            if (_careless)
            {
                CarelessAttempts++;
            }
            else
            {
                CarefulAttempts++;
            }
        }

        if (!_careless || gm is not { IsDestroyed: false, HasLevel: true })
        {
            _careful.Act();
            return;
        }

        if (PressScreenButton() || _runtime.Clock.GameTime < _nextActionAt || _runtime.Clock.TimeScale <= 0f)
        {
            return;
        }

        // Uneven pauses: some presses land during flights, collections, payouts and the wait for the end screen.
        _nextActionAt = _runtime.Clock.GameTime + _random.Range(0.05f, 0.45f);
        var deck = gm.CardDeck;
        if (!EngineObject.Exists(deck))
        {
            return;
        }

        // Any card lying in the hand, also a covered one or one the deck's lock holds: the game must refuse those.
        var hand = deck.FaceUpCards;
        var playable = !deck.IsLocked && hand.Exists(c => c.IsEnabled);
        if (ScreenPresence.Offer(_runtime) is { } offer && DecideOnOffer(offer, nothingElse: !playable))
        {
            return;
        }

        if (hand.Count == 0 || _random.Value < DeckChance)
        {
            if (deck.deckPoint.GameObject.ActiveInHierarchy)
            {
                Tap(deck.deckPoint);
            }

            return;
        }

        Tap((RectTransform)hand[_random.Range(0, hand.Count)].Transform);
    }

    // Buys, refuses or lets the offer be; a let-be offer still gets pressed now and then while the hand cannot be
    // played (a collection, a chest paying out, an empty hand). True when it pressed one of its buttons.
    private bool DecideOnOffer(BuyExtraCards offer, bool nothingElse)
    {
        if (!ReferenceEquals(offer, _offer))
        {
            _offer = offer;
            var r = _random.Value;
            _offerPlan = r < BuyChance ? "Buy" : r < BuyChance + RefuseChance ? "TryAgain" : null;
        }

        var name = _offerPlan;
        if (name is null && nothingElse && _random.Value < IdleOfferPressChance)
        {
            name = _random.Value < 0.5f ? "Buy" : "TryAgain";
        }

        if (name is null)
        {
            return false;
        }

        foreach (var button in offer.GameObject.GetComponentsInChildren<Button>())
        {
            if (button.GameObject.Name.StartsWith(name, StringComparison.Ordinal) && button.GameObject.RectTransform is { } rect)
            {
                TapButton(rect);
                return true;
            }
        }

        return false;
    }

    // End, fail, tutorial and settings screens: their main button, after a look of a random number of frames.
    private bool PressScreenButton()
    {
        if (!ScreenPresence.AnyScreenUp(_runtime))
        {
            _screenButton = null;
            return false;
        }

        var frame = _runtime.Clock.FrameCount;
        var button = ScreenPresence.MainButton(_runtime);
        if (button is null)
        {
            return true;
        }

        if (!ReferenceEquals(button, _screenButton))
        {
            _screenButton = button;
            _screenSeenAt = frame;
            _pressScreenAt = frame + _random.Range(1, 40);
            return true;
        }

        if (frame >= _pressScreenAt && frame > _screenSeenAt)
        {
            TapButton(button);

            // Now and then another press follows in the next frame, as an impatient player's would.
            _pressScreenAt = frame + (_random.Value < DoubleTapChance ? 1 : 10);
        }

        return true;
    }

    private void TapButton(RectTransform button)
    {
        Tap(button);
        if (_random.Value < DoubleTapChance)
        {
            Tap(button);
        }
    }

    private void Tap(RectTransform target) => _runtime.Input.QueueTap(UiPointerDispatcher.ScreenCenterOf(target));
}
