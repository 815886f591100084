using System.Globalization;
using System.Numerics;
using MatchStack.Engine.Animation;
using MatchStack.Engine.Effects;
using MatchStack.Engine.Mathematics;
using MatchStack.Engine.Objects;
using MatchStack.Engine.Routines;
using MatchStack.Engine.Timing;
using MatchStack.Engine.UI;
using MatchStack.Game;
using MatchStack.Presentation;

namespace MatchStack.Deck;

// A press on a hand card: the match test, the wrong press and the collection sequence.
public sealed partial class CardDeck
{
    /// <summary>The golden yellow of the multiplier texts.</summary>
    public static readonly Color MultiplierTextColor = new(1f, 0.92156863f, 0.015686275f, 1f);

    private void OnCardPressed(Card card)
    {
        if (!Exists(_phase))
        {
            return;
        }

        if (!TakesPress(card))
        {
            return;
        }

        GameSignals.RaiseTap("card");
        _context?.Record.NotePress();
        var phase = _phase!;
        card.Transform.SetParent(GameCanvasTransform, true);
        AudioManager.Of(Engine)?.PlayCardPressAudio();

        var joker = _cards.joker;
        var enabled = _handScratch;
        if (joker is not null && ReferenceEquals(card.Data, joker))
        {
            phase.GetEnabledCards(enabled);
            foreach (var boardCard in enabled)
            {
                boardCard.ForceChangeData(joker);
                boardCard.SetEnabled(true);
                if (!Motion.Reduced)
                {
                    AnimatorOf(boardCard)?.SetTrigger(CardAnimations.Shake);
                }
            }
        }

        var matches = RentTargets();
        phase.GetEnabledCards(enabled);
        foreach (var boardCard in enabled)
        {
            if (ReferenceEquals(boardCard.Data, card.Data))
            {
                matches.Add(boardCard);
            }
        }

        enabled.Clear();
        SortByDistance(matches, card.Transform.Position);

        if (matches.Count == 0)
        {
            ReturnTargets(matches);
            card.WrongCard();
            SpendCard(card);
            Haptics.Play(HapticPreset.RigidImpact);
            AudioManager.Of(Engine)?.PlayWrongCardAudio();
            if (FaceUpCardCount == 0)
            {
                DealFromDeck();
            }

            RaiseCollectionFinished();
        }
        else
        {
            StartCoroutine(Co_CollectionSequence(card, matches));
        }

        UpdateCardsClickable();
    }

    /// <summary>
    /// A spent card plays "Wrong" where it was pressed, above the slot it came from. Presses go through it, so the
    /// card below in the pile can be pressed at once.
    /// </summary>
    private static void SpendCard(Card card)
    {
        var group = card.GetComponent<CanvasGroup>() ?? card.GameObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
    }

    private IEnumerator<Wait> Co_CollectionSequence(Card card, List<Card> sameCardsOnBoard)
    {
        LockDeck(true);

        GameObject? trail = null;
        if (_prefabs.cardTrailPrefab is { } trailPrefab)
        {
            trail = InstantiatePooled(trailPrefab, card.Transform);
            trail.Transform.LocalPosition = Vector3.Zero;
            StartParticles(trail);
        }

        card.Transform.SetParent(GameCanvasTransform, true);

        // The flying card draws above the board and the hand, whatever its place among the canvas's children.
        var sorting = card.GetComponent<Canvas>() ?? card.GameObject.AddComponent<Canvas>();
        sorting.OverrideSorting = true;
        sorting.SortingOrder = 2;

        CurrentComboMultiplier = 0;
        var cardAnimator = AnimatorOf(card);
        var explosionPoint = card.Transform.Position;
        foreach (var target in sameCardsOnBoard)
        {
            if (!Exists(target))
            {
                continue;
            }

            var speed = Motion.Speed(_config.collectSpeed + (_config.collectSpeedIncreasePerMultiplier * CurrentComboMultiplier));
            var start = card.Transform.Position;
            var end = target.Transform.Position;

            // A speed of 0 or less would never arrive; the card then reaches its target at once.
            var duration = speed > 0f ? Vector3.Distance(start, end) / speed : 0f;
            var elapsed = 0f;
            while (elapsed < duration)
            {
                var t = Math.Clamp(elapsed / duration, 0f, 1f);
                card.Transform.Position = start + ((end - start) * t);
                cardAnimator?.Play(CardAnimations.FlyEffect, 0, elapsed / duration);
                elapsed += Time.DeltaTime;
                yield return Wait.EndOfFrame;
            }

            var m = CurrentComboMultiplier + 1;
            CurrentComboMultiplier = m;
            explosionPoint = end;
            target.Collect(m * _config.pointsPerGoal, 1f);
            AudioManager.Of(Engine)?.PlayComboAudio(m);
            FloatingTextAsked?.Invoke(MultiplierText(m), MultiplierTextColor, card.Transform.Position);
            yield return Wait.ForSeconds(_config.collectPauseDuration);
        }

        GameSignals.RaiseComboFinished(CurrentComboMultiplier);
        ComboEnded?.Invoke(CurrentComboMultiplier);

        // The last target is the farthest match; the blast centres on where it is now.
        var last = sameCardsOnBoard[^1];
        if (Exists(last))
        {
            explosionPoint = last.Transform.Position;
        }

        // A combo too small to blow up would end the routine at once; it is not started then.
        var board = Exists(BoardNow) ? BoardNow : _phase;
        if (Exists(board) && board.Explodes(CurrentComboMultiplier))
        {
            var explosion = StartCoroutine(board.Co_DoComboExplosion(CurrentComboMultiplier, explosionPoint, card));
            yield return Wait.ForRoutine(explosion);
        }

        if (trail is not null && Exists(trail))
        {
            // The trail's particles fade out after the card has gone.
            trail.Transform.SetParent(GameCanvasTransform, true);
            Destroy(trail, 1f);
        }

        // Hidden before it leaves the canvas: at the top of the scene its own canvas would be fitted to the screen.
        card.GameObject.SetActive(false);
        card.Transform.SetParent(null, true);
        Destroy(card.GameObject);

        if (Exists(_phase))
        {
            _phase.UnlockTopLayers();
        }

        LockDeck(false);
        if (FaceUpCardCount == 0)
        {
            DealFromDeck();
        }

        CurrentComboMultiplier = 0;
        ReturnTargets(sameCardsOnBoard);
        RaiseCollectionFinished();
    }

    /// <summary>"X1", "X2" ... made once each: every collected card shows one.</summary>
    internal static string MultiplierText(int m)
    {
        var cache = MultiplierTexts;
        if (m < 0 || m >= cache.Length)
        {
            return "X" + m.ToString(CultureInfo.InvariantCulture);
        }

        return cache[m] ??= "X" + m.ToString(CultureInfo.InvariantCulture);
    }

    private static readonly string?[] MultiplierTexts = new string?[256];

    // Stable, like an ordered query: equal distances keep board order. A press matches a few dozen cards at most.
    private void SortByDistance(List<Card> cards, Vector3 origin)
    {
        var distances = _distanceScratch;
        distances.Clear();
        foreach (var c in cards)
        {
            distances.Add(Vector3.Distance(c.Transform.Position, origin));
        }

        for (var i = 1; i < cards.Count; i++)
        {
            var card = cards[i];
            var d = distances[i];
            var j = i - 1;
            while (j >= 0 && distances[j] > d)
            {
                cards[j + 1] = cards[j];
                distances[j + 1] = distances[j];
                j--;
            }

            cards[j + 1] = card;
            distances[j + 1] = d;
        }

        distances.Clear();
    }

    // A sequence keeps its targets until it ends; a second one may start meanwhile, so each gets a list of its own.
    private List<Card> RentTargets() => _spareTargets.Count > 0 ? _spareTargets.Pop() : new List<Card>();

    private void ReturnTargets(List<Card> targets)
    {
        targets.Clear();
        _spareTargets.Push(targets);
    }

    private static void StartParticles(GameObject root)
    {
        var emitters = EmitterScratch;
        root.GetComponentsInChildren(emitters);
        foreach (var emitter in emitters)
        {
            emitter.Play();
        }

        emitters.Clear();
    }

    [ThreadStatic]
    private static List<ParticleEmitter>? _emitterScratch;

    private static List<ParticleEmitter> EmitterScratch => _emitterScratch ??= new();

    private static Animator? AnimatorOf(Card card) => card.animator ?? card.GetComponent<Animator>();

    private Transform? GameCanvasTransform => GameCanvas.Of(Engine) is { } canvas ? canvas.Transform : null;
}
