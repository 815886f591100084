using System.Numerics;
using MatchStack.Engine.Diagnostics;
using MatchStack.Engine.Objects;
using MatchStack.Engine.Routines;
using MatchStack.Engine.Scenes;
using MatchStack.Engine.Timing;
using MatchStack.Game;
using MatchStack.Presentation;

namespace MatchStack.Deck;

// Dealing: deck presses, the faces of dealt cards, their flights into the slots, and purchases.
public sealed partial class CardDeck
{
    /// <summary>Shortest time between two accepted deals, in seconds of game time.</summary>
    public const float DeckPressGuardSeconds = 0.5f;

    /// <summary>Flight time of a dealt card once the level has been running for longer than that.</summary>
    public const float CardFlightSeconds = 0.2f;

    /// <summary>The level's deal generator's [0, 1] draw; tests replace it to reach the exact ends of the range.</summary>
    internal Func<float> UnitDraw
    {
        get => _unitDraw ??= () => DealDraws.Value;
        set => _unitDraw = value;
    }

    private Func<float>? _unitDraw;

    /// <summary>The level's deal generator's integer draw in [min, max).</summary>
    internal Func<int, int, int> RangeDraw
    {
        get => _rangeDraw ??= (min, max) => DealDraws.Range(min, max);
        set => _rangeDraw = value;
    }

    private Func<int, int, int>? _rangeDraw;

    // The shared generator for catalogue levels, a daily board's own generator for a daily.
    private RandomSource DealDraws => _context?.DealDraws ?? Rng;

    /// <summary>The deck point's press: one card onto every slot while the deck lasts.</summary>
    public void OnDeckPressed()
    {
        GameSignals.RaiseTap("deck");
        _context?.Record.NotePress();
        DealFromDeck();
    }

    /// <summary>
    /// Sells <see cref="GameConfigData.buyCardsAmount"/> cards for the attempt's current price (the base
    /// <see cref="GameConfigData.buyCardsPrice"/> plus any increase) and deals; without enough coins the level restarts.
    /// </summary>
    public void HandleBuyExtraCards()
    {
        // The price may grow with each purchase of the attempt, which the level controller counts.
        var price = _context?.PriceOfNextPurchase ?? _config.PriceOfPurchase(0);
        if (GameData.TotalPlayerCurrency < (long)price)
        {
            PurchaseRefused?.Invoke();
            return;
        }

        GameData.AddCurrency(-(long)price);
        CardsPurchased?.Invoke();

        // The remaining count is 16-bit: a purchase fills it up to the top instead of wrapping to a small number.
        CardsRemainingAmount = (ushort)Math.Min(ushort.MaxValue, CardsRemainingAmount + _config.buyCardsAmount);
        GameSignals.RaiseCardsBought(_config.buyCardsAmount);
        DealFromDeck();
    }

    /// <summary>The deal behind every caller: the deck point, the first run, refills and purchases.</summary>
    private void DealFromDeck()
    {
        if (IsNoDeckLevel)
        {
            return;
        }

        var now = Time.GameTime;
        if (now < _lastTimePressedDeck + DeckPressGuardSeconds)
        {
            return;
        }

        _lastTimePressedDeck = now;

        // The opening deal is silent.
        if (CardsRemainingAmount != 0 && now > _timeSpawned + 1f)
        {
            AudioManager.Of(Engine)?.PlayDeckPressAudio();
        }

        // Dealing adds no slot, so the list itself is walked.
        for (var i = 0; i < _cardPoints.Count; i++)
        {
            if (Exists(_cardPoints[i]))
            {
                GiveCardToPoint(_cardPoints[i], i + 1);
            }
        }

        OnDeckPressedEvent?.Invoke();
    }

    private void GiveCardToPoint(FaceUpCardPoint point, int slot)
    {
        if (CardsRemainingAmount == 0)
        {
            return;
        }

        if (GetRandomCardData() is not { } data)
        {
            return;
        }

        CardsRemainingAmount--;
        SpawnCard(data, point, slot);
    }

    private CardData? GetRandomCardData()
    {
        var level = _context?.Level;
        var r1 = UnitDraw();
        if (_cards.joker is { } joker && _context is not null && r1 <= _context.Levels.jokerChance && level is not null && level.LevelAsInt >= 2)
        {
            return joker;
        }

        var r2 = UnitDraw();
        var enabled = _handScratch;
        enabled.Clear();
        if (Exists(_phase))
        {
            _phase.GetEnabledCards(enabled);
        }

        var goodCardChance = level?.GoodCardChance ?? 0f;
        if (r2 < goodCardChance && enabled.Count > 0)
        {
            var pick = enabled[RangeDraw(0, enabled.Count)].Data;
            enabled.Clear();
            return pick;
        }

        enabled.Clear();

        IReadOnlyList<CardData> unique = Exists(_phase) ? _phase.UniqueCards : [];
        if (unique.Count == 0)
        {
            // Level data promises faces for every phase that deals; the catalogue keeps play going if it does not.
            Log.Error("The phase has no faces to deal from; dealing from the whole catalogue.");
            unique = _cards.cards;
            if (unique.Count == 0)
            {
                return null;
            }
        }

        return unique[RangeDraw(0, unique.Count)];
    }

    private void SpawnCard(CardData data, FaceUpCardPoint point, int slot)
    {
        var template = ReferenceEquals(data, _cards.joker) && _cards.jokerPrefab is not null ? _cards.jokerPrefab : _prefabs.cardPrefab;
        if (template is null)
        {
            Log.Error("No card template is set; the card is not dealt.");
            return;
        }

        var start = deckPoint is not null ? deckPoint.Position : Transform.Position;
        // Dealt cards come and go all through a level (spent, flown across the board); the pool keeps them.
        var go = InstantiatePooled(template, start, Quaternion.Identity, Transform);
        go.Transform.LocalScale = new Vector3(1.15f, 1.15f, 0f);
        if (go.GetComponent<Card>() is not { } card)
        {
            Log.Error("Card template '" + template.Name + "' has no Card on its root.");
            Destroy(go);
            return;
        }

        card.Initialize(data);
        GameSignals.RaiseCardDealt(slot, data.Name);
        card.SetClickable(PressHandler);
        StartCoroutine(Co_MoveCard(card, start, point.Transform.Position, point.Transform));
    }

    private IEnumerator<Wait> Co_MoveCard(Card card, Vector3 startPos, Vector3 endPos, Transform finalParent)
    {
        // A freshly loaded level shows its opening hand at once.
        var duration = Time.TimeSinceLevelLoad > CardFlightSeconds ? Motion.Seconds(CardFlightSeconds) : 0f;
        var elapsed = 0f;
        while (elapsed < duration)
        {
            // A collection or a bonus chest that holds the deck has locked the hand already.
            if (!_lockHeld)
            {
                ApplyLock(true);
            }

            if (Exists(card))
            {
                card.Transform.Position = Vector3.Lerp(startPos, endPos, Math.Clamp(elapsed / duration, 0f, 1f));
            }

            elapsed += Time.DeltaTime;
            yield return Wait.NextFrame;
        }

        if (!Exists(card) || !Exists(finalParent))
        {
            yield break;
        }

        // The loop stops one step short of the end and an instant flight never moves, so the card is put on its
        // slot; that is where the slot is now, which differs from the dealt spot once a no-deck hand is scattered.
        card.Transform.Position = finalParent.Position;
        card.Transform.SetParent(finalParent, true);

        // While something holds the lock, it re-arms the hand when it lets go.
        if (!_lockHeld)
        {
            UpdateCardsClickable();
            ApplyLock(false);
        }
    }
}
