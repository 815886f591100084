using System.Numerics;
using MatchStack.Deck;
using MatchStack.Engine.Animation;
using MatchStack.Engine.Effects;
using MatchStack.Engine.Mathematics;
using MatchStack.Engine.Objects;
using MatchStack.Engine.Routines;
using MatchStack.Engine.Timing;
using MatchStack.Engine.UI;
using MatchStack.Game;
using MatchStack.Presentation;
using MatchStack.Util;

namespace MatchStack.Board;

/// <summary>
/// A locked chest under the cards of a board. Once no card lies over it, it opens: the deck locks, the chest pays
/// 750 coins in real time and the level is won.
/// </summary>
public sealed class BonusChestCard : Component
{
    public const float TextHeightAbove = 2.85f;
    public const float TextScale = 2.5f;

    public static readonly Color PayoutTextColor = new(1f, 0.92156863f, 0.015686275f, 1f);

    /// <summary>The warm tint that the cards still holding the chest shut glow with when it is tapped.</summary>
    public static readonly Color HolderTint = new(1f, 0.86f, 0.45f, 1f);

    public const float HolderGlowSeconds = 1.2f;

    public Animator? animator;
    public GameObject? container;
    public GameObject? chest;

    private bool _isLocked = true;
    private RectTransform? _rect;
    private CardDeck? _subscribedDeck;

    /// <summary>False once the chest has opened; it never closes again.</summary>
    public bool IsLocked => _isLocked;

    /// <summary>The payout has begun (and the level is being won by this chest).</summary>
    public bool IsOpening => !_isLocked;

    protected override void Awake()
    {
        _rect = Transform as RectTransform;
        animator ??= GetComponent<Animator>();
    }

    protected override void Start()
    {
        // A controller left over from another scene is not this board's.
        if (LevelHost.Live(Engine)?.Deck is { } deck && Exists(deck))
        {
            _subscribedDeck = deck;
            deck.OnCollectionFinishedEvent += CheckIfShouldTrigger;
        }

        // A chest that nothing covers opens as soon as the board starts.
        CheckIfShouldTrigger();
    }

    protected override void OnDisable() => Unsubscribe();

    protected override void OnDestroy() => Unsubscribe();

    /// <summary>Counts the board cards over the chest; with none left, starts the payout.</summary>
    public void CheckIfShouldTrigger()
    {
        if (!_isLocked || LevelHost.Live(Engine)?.RunningBoard is not { } board || !Exists(board))
        {
            return;
        }

        var count = CountCoveringCards(board.CurrentCards);
        _isLocked = count > 0;
        if (count == 0)
        {
            StartCoroutine(Co_WaitAndTrigger());
        }
    }

    /// <summary>Shows the opened chest; called by the chest's animation.</summary>
    public void DestroySelf()
    {
        container?.SetActive(false);
        chest?.SetActive(true);
        Haptics.Play(HapticPreset.Success);
    }

    /// <summary>
    /// A tap on the chest: the cards that still keep it shut glow warmly for a moment, so the player sees what to
    /// clear. Once the chest is opening there is nothing to show.
    /// </summary>
    public void ShowHolders()
    {
        if (!_isLocked || LevelHost.Live(Engine)?.RunningBoard is not { } board || !Exists(board))
        {
            return;
        }

        var holders = CoveringCards(board.AllCards);
        if (holders.Count > 0)
        {
            StartCoroutine(Co_GlowHolders(holders));
        }
    }

    /// <summary>Cards later in drawing order whose anchored position is closer than the chest's width plus the padding.</summary>
    public int CountCoveringCards(IReadOnlyList<Card> cards)
    {
        // Asked after every press; counting makes no list.
        var count = 0;
        for (var i = 0; i < cards.Count; i++)
        {
            if (Covers(cards[i]))
            {
                count++;
            }
        }

        return count;
    }

    private List<Card> CoveringCards(List<Card> cards)
    {
        var holders = new List<Card>();
        foreach (var card in cards)
        {
            if (Covers(card))
            {
                holders.Add(card);
            }
        }

        return holders;
    }

    private bool Covers(Card card)
    {
        if (card.Transform.SiblingIndex <= Transform.SiblingIndex)
        {
            return false;
        }

        var ownPos = _rect?.AnchoredPosition ?? new Vector2(Transform.LocalPosition.X, Transform.LocalPosition.Y);
        var width = _rect?.Size.X ?? 0f;
        var pos = card.Transform is RectTransform r ? r.AnchoredPosition : new Vector2(card.Transform.LocalPosition.X, card.Transform.LocalPosition.Y);
        return BoardRules.Standard.KeepsChestShut(ownPos, width, pos);
    }

    // Up to the tint and back, in game time; a card collected meanwhile simply drops out.
    private IEnumerator<Wait> Co_GlowHolders(List<Card> holders)
    {
        for (var t = 0f; t < HolderGlowSeconds; t += Time.DeltaTime)
        {
            var tint = Color.Lerp(Color.White, HolderTint, MathF.Sin(MathF.PI * t / HolderGlowSeconds));
            foreach (var card in holders)
            {
                if (Exists(card) && card.contentImage is { } face)
                {
                    face.Color = tint;
                }
            }

            yield return Wait.NextFrame;
        }

        foreach (var card in holders)
        {
            if (Exists(card) && card.contentImage is { } face)
            {
                face.Color = Color.White;
            }
        }
    }

    // Real time throughout: a pause must not hold the payout back.
    private IEnumerator<Wait> Co_WaitAndTrigger()
    {
        var host = LevelHost.Live(Engine) ?? throw new InvalidOperationException("A chest opened outside a level.");
        GameSignals.RaiseChestOpened();
        host.Deck!.LockDeck(true);
        animator?.SetBool(CardAnimations.IsLocked, _isLocked);
        yield return Wait.ForRealSeconds(0.75f);

        animator?.SetTrigger(CardAnimations.Collect);
        var total = 750;
        var iterations = 15;
        var coinsPerIterations = 50;
        yield return Wait.ForRealSeconds(0.5f);

        AudioManager.Of(Engine)?.PlayBonusChestAppearAudio();
        var p = Transform.Position;
        host.ShowFloatingText("+" + total + " Coins ", PayoutTextColor, new Vector3(p.X, p.Y + TextHeightAbove, p.Z), TextScale);
        for (var i = 0; i < iterations; i++)
        {
            GameData.AddCurrency(coinsPerIterations);
            yield return Wait.ForRealSeconds(0.05f);
        }

        AudioManager.Of(Engine)?.PlayBonusChestOpenAudio();
        yield return Wait.ForRealSeconds(1f);
        StartCoroutine(host.Co_GameWon());
    }

    private void Unsubscribe()
    {
        if (_subscribedDeck is { } deck)
        {
            deck.OnCollectionFinishedEvent -= CheckIfShouldTrigger;
            _subscribedDeck = null;
        }
    }
}
