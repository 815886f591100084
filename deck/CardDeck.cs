using System.Globalization;
using MatchStack.Board;
using MatchStack.Engine.Animation;
using MatchStack.Engine.Diagnostics;
using MatchStack.Engine.Mathematics;
using MatchStack.Engine.Objects;
using MatchStack.Engine.Scenes;
using MatchStack.Engine.Timing;
using MatchStack.Engine.UI;
using MatchStack.Game;

namespace MatchStack.Deck;

/// <summary>
/// The deck and the hand of one phase: a row of slots that it deals random cards into, keeping only the top card
/// of each pile pressable. In a no-deck level it lays out the board's fixed hand instead and never deals.
/// </summary>
public sealed partial class CardDeck : Component
{
    public TextLabel countTextMesh = null!;
    public RectTransform deckPoint = null!;
    public RectTransform cardsLayoutGroup = null!;
    public Animator animator = null!;

    private readonly List<FaceUpCardPoint> _cardPoints = new();

    // Reused by the hand's lock and refresh, which run on every press and every frame of a card's flight.
    private readonly List<Card> _slotScratch = new();
    private readonly List<Card> _handScratch = new();
    private Action<Card>? _pressHandler;
    private readonly List<float> _distanceScratch = new();
    private readonly Stack<List<Card>> _spareTargets = new();
    private LevelContext? _context;
    private GameCardsData _cards = new();
    private GamePrefabsData _prefabs = new();
    private GameConfigData _config = new();
    private LevelPhase? _phase;
    private LevelPhaseInfo? _phaseInfo;
    private float _lastTimePressedDeck = float.MinValue;
    private float _timeSpawned;
    private int _shownCount = -1;
    private string? _shownCountText;

    /// <summary>A purchase of extra cards was asked without the coins for it (the level controller starts the level again).</summary>
    public event Action? PurchaseRefused;

    /// <summary>Extra cards were paid for (the level controller counts the attempt's purchases).</summary>
    public event Action? CardsPurchased;

    /// <summary>A combo step wants its multiplier shown as a floating text at a place.</summary>
    public event Action<string, Color, System.Numerics.Vector3>? FloatingTextAsked;

    /// <summary>A collection sequence ended with this multiplier (the level controller may cheer it).</summary>
    public event Action<int>? ComboEnded;

    /// <summary>
    /// The level's board now, when it is no longer the one this deck was made for (a deck on its way out while the
    /// next phase starts): a combo still running blows up there.
    /// </summary>
    public LevelPhase? BoardNow { get; set; }

    public event Action? OnCollectionFinishedEvent;

    public Action? OnDeckPressedEvent;

    public ushort CardsRemainingAmount { get; private set; }

    public bool IsLocked { get; private set; }

    public int CurrentComboMultiplier { get; private set; }

    /// <summary>False until the deck's first frame, which deals the opening hand.</summary>
    public bool HasDealtOpeningHand { get; private set; }

    private bool IsNoDeckLevel { get; set; }

    /// <summary>The slots in creation order.</summary>
    internal IReadOnlyList<FaceUpCardPoint> CardPoints => _cardPoints;

    /// <summary>
    /// The cards lying in the slots, slot by slot, each pile bottom to top. Cards still flying to a slot and
    /// pressed cards are not among them.
    /// </summary>
    public List<Card> FaceUpCards
    {
        get
        {
            var list = new List<Card>();
            GetFaceUpCards(list);
            return list;
        }
    }

    /// <summary>Fills the list (cleared first) with what <see cref="FaceUpCards"/> returns, making no new list.</summary>
    public void GetFaceUpCards(List<Card> into)
    {
        into.Clear();
        foreach (var point in _cardPoints)
        {
            if (Exists(point))
            {
                point.GameObject.GetComponentsInChildren(_slotScratch);
                into.AddRange(_slotScratch);
            }
        }

        _slotScratch.Clear();
    }

    /// <summary>How many cards <see cref="FaceUpCards"/> would hold, counted without making the list.</summary>
    internal int FaceUpCardCount
    {
        get
        {
            var count = 0;
            foreach (var point in _cardPoints)
            {
                if (Exists(point))
                {
                    point.GameObject.GetComponentsInChildren(_slotScratch);
                    count += _slotScratch.Count;
                }
            }

            _slotScratch.Clear();
            return count;
        }
    }

    /// <summary>Cards that have left the deck but not yet landed in their slots.</summary>
    internal int CardsInFlight
    {
        get
        {
            // A dealt card is a child of the deck object until it lands; the hand container holds the landed ones.
            var count = 0;
            var t = Transform;
            for (var i = 0; i < t.ChildCount; i++)
            {
                var child = t.GetChild(i);
                if (child.GameObject.ActiveSelf && !child.GameObject.IsDestroyPending && child.GetComponent<Card>() is { IsDestroyed: false })
                {
                    count++;
                }
            }

            return count;
        }
    }

    /// <summary>Readies the deck for a board of the level (its phase record, when the board has none of its own).</summary>
    public void Initialize(LevelContext context, LevelPhase? board, LevelPhaseInfo? phaseInfo)
    {
        _context = context;
        _config = context.Config;
        _cards = context.Cards;
        _prefabs = context.Prefabs;
        _phase = board!;
        _phaseInfo = Exists(board) ? board.Info : null;
        _phaseInfo ??= phaseInfo;

        CardsRemainingAmount = _phaseInfo?.cardsInDeckAmount ?? 0;
        if (_prefabs.faceUpCardPointPrefab is { } pointPrefab)
        {
            SpawnFaceUpCardPoints(pointPrefab, _phaseInfo?.faceUpCardsAmount ?? 0);
        }
        else
        {
            Log.Error("The deck has no slot template; the hand stays empty.");
        }

        Transform.LocalPosition = System.Numerics.Vector3.Zero;

        IsNoDeckLevel = context.IsNoDeck;
        if (IsNoDeckLevel)
        {
            LayOutFixedHand();
        }
    }

    protected override void Start()
    {
        if (_context is null)
        {
            Log.Error("A deck started without Initialize; it deals nothing.");
            return;
        }

        _timeSpawned = Time.GameTime;
        DealFromDeck();
        HasDealtOpeningHand = true;
        if (IsNoDeckLevel)
        {
            CardsRemainingAmount = 0;
        }
    }

    protected override void Update() => UpdateCardsRemainingText();

    private void UpdateCardsRemainingText()
    {
        // Written only when the count changed: a label of a large deck would otherwise make a string every frame.
        if (countTextMesh is not null && !countTextMesh.IsDestroyed && (_shownCount != CardsRemainingAmount || !ReferenceEquals(countTextMesh.Text, _shownCountText)))
        {
            _shownCount = CardsRemainingAmount;
            _shownCountText = CardsRemainingAmount.ToString(CultureInfo.InvariantCulture);
            countTextMesh.Text = _shownCountText;
        }
    }

    private void SpawnFaceUpCardPoints(ObjectTemplate pointPrefab, int amount)
    {
        // A forced hand decides the number of slots in every level type.
        if (ForceDeckOfPhase() is { } forceDeck)
        {
            amount = forceDeck.ForcedDeck.Count;
        }

        for (var i = 0; i < amount; i++)
        {
            var slot = Instantiate(pointPrefab, HandContainer);
            if (slot.GetComponent<FaceUpCardPoint>() is { } point)
            {
                _cardPoints.Add(point);
            }
            else
            {
                Log.Error("Slot template '" + pointPrefab.Name + "' has no FaceUpCardPoint on its root.");
            }
        }
    }

    /// <summary>A no-deck level: one fixed card per slot, the slots then scattered along the row.</summary>
    private void LayOutFixedHand()
    {
        var container = HandContainer;
        for (var i = 0; i < container.ChildCount; i++)
        {
            var child = container.GetChild(i).GameObject;
            child.SetActive(child.GetComponent<FaceUpCardPoint>() is not null);
        }

        var forced = ForceDeckOfPhase()?.ForcedDeck ?? new List<CardData>();
        var slots = container.GameObject.GetComponentsInChildren<FaceUpCardPoint>();
        if (forced.Count < slots.Count)
        {
            Log.Error("The no-deck board holds " + forced.Count + " fixed cards for " + slots.Count + " slots; the rest stay empty.");
        }

        for (var i = 0; i < slots.Count && i < forced.Count; i++)
        {
            SpawnCard(forced[i], slots[i], i + 1);
        }

        foreach (var slot in slots)
        {
            slot.Transform.SetSiblingIndex(RangeDraw(0, slots.Count));
        }
    }

    private ForceDeck? ForceDeckOfPhase() => Exists(_phase) ? _phase.GetComponentInChildren<ForceDeck>() : null;

    private Transform HandContainer => cardsLayoutGroup is not null ? cardsLayoutGroup : Transform;

    /// <summary>The press hook every hand card gets, made once rather than at each lock and refresh.</summary>
    private Action<Card> PressHandler => _pressHandler ??= OnCardPressed;

    private void RaiseCollectionFinished() => OnCollectionFinishedEvent?.Invoke();
}
