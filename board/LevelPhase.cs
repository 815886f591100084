using System.Numerics;
using MatchStack.Deck;
using MatchStack.Engine.Diagnostics;
using MatchStack.Engine.Objects;
using MatchStack.Engine.Rendering;
using MatchStack.Engine.UI;
using MatchStack.Game;
using MatchStack.Presentation;

namespace MatchStack.Board;

/// <summary>
/// The board of one phase. It keeps no list of its own: its cards are the cards that lie below its root right now,
/// so a collected card (moved under the game canvas) has left the board. A card later in drawing order lies over
/// the earlier ones and covers one of them when it is also close enough on screen.
/// </summary>
public sealed partial class LevelPhase : Component
{
    private Camera? _camera;

    // Reused between passes so the covering test allocates nothing per pair.
    private Vector3[] _screenPoints = [];
    private float[] _widths = [];
    private int[] _drawOrder = [];
    private bool[] _covered = [];
    private readonly CoveringGrid _coveringGrid = new();

    /// <summary>The level this board plays in; none for a board made alone (it never blows up).</summary>
    public LevelContext? Context { get; private set; }

    // The level's deal generator (a daily board's own), else the shared one.
    private RandomSource Draws => Context?.DealDraws ?? Rng;

    /// <summary>The phase record this board was made from.</summary>
    public LevelPhaseInfo? Info { get; private set; }

    /// <summary>This board's distinct faces, drawn for it from the catalogue when it was made; the deck deals from them.</summary>
    public IReadOnlyList<CardData> UniqueCards { get; internal set; } = [];

    private readonly List<Card> _unlockBuffer = new();
    private ComponentsBelow<Card>? _currentCards;

    /// <summary>Every card on an active object at or below the root, depth first; a new list on each read.</summary>
    public List<Card> AllCards => GetComponentsInChildren<Card>();

    /// <summary>
    /// What <see cref="AllCards"/> holds, in one list kept until the board's own tree changes: for reading at once (the
    /// progress bar every frame, the chest after every press), not for keeping or changing.
    /// </summary>
    public IReadOnlyList<Card> CurrentCards => (_currentCards ??= new ComponentsBelow<Card>(this)).Items;

    /// <summary>How many cards <see cref="AllCards"/> holds, counted again only after the tree changed.</summary>
    public int CardCount => CurrentCards.Count;

    /// <summary>Fills the list (cleared first) with what <see cref="EnabledCards"/> returns, making no new list.</summary>
    public void GetEnabledCards(List<Card> into)
    {
        into.Clear();

        // By index: a foreach over the read-only list would box its enumerator on every press and every look.
        var cards = CurrentCards;
        for (var i = 0; i < cards.Count; i++)
        {
            if (cards[i].IsEnabled)
            {
                into.Add(cards[i]);
            }
        }
    }

    public List<Card> EnabledCards
    {
        get
        {
            var cards = AllCards;
            cards.RemoveAll(static c => !c.IsEnabled);
            return cards;
        }
    }

    public List<Card> DisabledCards
    {
        get
        {
            var cards = AllCards;
            cards.RemoveAll(static c => c.IsEnabled);
            return cards;
        }
    }

    /// <summary>How much larger than the game canvas's units the board is drawn (1 unless a layout scales it).</summary>
    public float ScaleOnCanvas
    {
        get
        {
            if (GameCanvas.Of(Engine) is not { } canvas)
            {
                return 1f;
            }

            var own = Transform.LossyScale.X;
            var of = canvas.Transform.LossyScale.X;
            return own == of || of <= 0f ? 1f : own / of;
        }
    }

    protected override void Awake()
    {
        _camera = MainCamera;

        // The board sits exactly on the anchor it was created under.
        Transform.LocalPosition = Vector3.Zero;
    }

    protected override void Start()
    {
        UnlockTopLayers();
        AudioManager.Of(Engine)?.PlayPhaseStartAudio();
    }

    /// <summary>Draws the phase's faces, gives every card its face (all disabled) and flattens the formations.</summary>
    public void Initialize(LevelPhaseInfo phaseInfo, List<CardData> allCards, LevelContext? context = null)
    {
        Info = phaseInfo;
        Context = context;
        UniqueCards = phaseInfo.DrawUniqueCards(allCards, Draws);
        InitializeFormations();

        // The catalogue's own list is never consumed.
        RandomizeForcedCardsIfAny(new List<CardData>(allCards));
    }

    /// <summary>Decides afresh for every card whether a card later in drawing order covers it.</summary>
    public void UnlockTopLayers()
    {
        // Runs after every press; the card list is kept between runs instead of made anew, and filled from the
        // board's kept list rather than a walk through every card's own objects.
        var cards = _unlockBuffer;
        cards.Clear();
        var current = CurrentCards;
        for (var i = 0; i < current.Count; i++)
        {
            // Left out as a fresh walk would leave it out.
            if (!current[i].IsDestroyed)
            {
                cards.Add(current[i]);
            }
        }

        try
        {
            UnlockTopLayers(cards);
        }
        finally
        {
            cards.Clear();
        }
    }

    private void UnlockTopLayers(List<Card> cards)
    {
        var count = cards.Count;
        if (count == 0)
        {
            return;
        }

        if (!Exists(_camera))
        {
            _camera = MainCamera;
        }

        if (_camera is null)
        {
            Log.Error($"Board '{Name}' has no main camera to project its cards; covering left unchanged.");
            return;
        }

        var scale = 1f;
        if (GameCanvas.Of(Engine) is { } canvas)
        {
            // A board drawn larger or smaller than the canvas (a landscape screen) keeps its covering.
            scale = canvas.ScaleFactor;
            var drawn = ScaleOnCanvas;
            if (drawn != 1f)
            {
                scale *= drawn;
            }
        }
        else
        {
            Log.Error($"Board '{Name}' found no game canvas; covering measured in screen pixels.");
        }

        if (_screenPoints.Length < count)
        {
            var capacity = Math.Max(count, _screenPoints.Length * 2);
            _screenPoints = new Vector3[capacity];
            _widths = new float[capacity];
            _drawOrder = new int[capacity];
            _covered = new bool[capacity];
        }

        // Each card's screen point (in canvas units), width and drawing order, once, instead of once per pair.
        Transform? parent = null;
        var lastIndex = -1;
        for (var i = 0; i < count; i++)
        {
            var t = cards[i].Transform;
            _screenPoints[i] = _camera.WorldToScreenPoint(t.Position) / scale;
            _widths[i] = t is RectTransform rect ? rect.Width : 0f;
            lastIndex = SiblingIndexAfter(t, parent, lastIndex);
            parent = t.Parent;
            _drawOrder[i] = lastIndex;
        }

        _coveringGrid.Decide(
            BoardRules.Standard,
            _screenPoints.AsSpan(0, count),
            _widths.AsSpan(0, count),
            _drawOrder.AsSpan(0, count),
            _covered.AsSpan(0, count));

        for (var i = 0; i < count; i++)
        {
            cards[i].SetEnabled(!_covered[i]);
        }
    }

    // Cards come depth first, so siblings come in their order: look on from the last one's place before searching
    // the whole parent, which made finding every card's place quadratic on a flat board.
    private static int SiblingIndexAfter(Transform t, Transform? lastParent, int lastIndex)
    {
        var parent = t.Parent;
        if (parent is not null && parent == lastParent)
        {
            for (var k = lastIndex + 1; k < parent.ChildCount; k++)
            {
                if (parent.GetChild(k) == t)
                {
                    return k;
                }
            }
        }

        return t.SiblingIndex;
    }

    /// <summary>
    /// Gives every card its face and moves it to the end of the root at the same place on screen. Cards are taken
    /// depth first, so the board's drawing order becomes the depth-first order of the template.
    /// </summary>
    private void InitializeFormations()
    {
        var unique = UniqueCards;
        var reported = false;
        var chestsAfter = ChestsWithTheCardsDrawnBeforeThem();
        foreach (var card in AllCards)
        {
            // The draw happens for forced cards too, so forcing a face never shifts the other cards' draws.
            var r = Draws.Range(0, unique.Count);
            var face = unique.Count > 0 ? unique[r] : null;
            if (card.GetComponent<ForceCard>()?.dataToForce is { } forced)
            {
                face = forced;
            }

            if (face is null && !reported)
            {
                Log.Error($"Board '{Name}' has cards but its phase draws no unique faces; those cards stay blank.");
                reported = true;
            }

            card.Initialize(face);

            card.Transform.SetParent(Transform, true);
        }

        // Moving a card to the board puts it last, over the chest; a chest authored among the formations keeps its
        // place instead, over the cards drawn before it and under the rest.
        foreach (var (chest, cardsBefore) in chestsAfter)
        {
            if (cardsBefore > 0 && cardsBefore <= AllCardsCount() && !chest.IsDestroyed)
            {
                var lastBelow = AllCards[cardsBefore - 1].Transform;
                chest.Transform.SetSiblingIndex(lastBelow.SiblingIndex);
            }
        }
    }

    private int AllCardsCount() => GetComponentsInChildren<Card>().Count;

    // Each chest among the board's children with how many cards the formations before it hold.
    private List<(BonusChestCard Chest, int CardsBefore)> ChestsWithTheCardsDrawnBeforeThem()
    {
        var found = new List<(BonusChestCard, int)>();
        var cards = 0;
        foreach (var root in Transform.Children)
        {
            if (root.GameObject.GetComponent<BonusChestCard>() is { } chest)
            {
                found.Add((chest, cards));
                continue;
            }

            cards += root.GameObject.GetComponentsInChildren<Card>().Count;
        }

        return found;
    }

    /// <summary>
    /// With a randomizing forced deck, swaps every distinct face of its list for a face drawn from the pool, and
    /// re-faces the list and every card through that one mapping, so the authored puzzle keeps its shape.
    /// </summary>
    private void RandomizeForcedCardsIfAny(List<CardData> allCards)
    {
        var forceDeck = GetComponentInChildren<ForceDeck>();
        if (forceDeck is null || !forceDeck.Randomize)
        {
            return;
        }

        var list = forceDeck.ForcedDeck;
        var distinct = new List<CardData>();
        foreach (var face in list)
        {
            if (face is not null && !distinct.Contains(face))
            {
                distinct.Add(face);
            }
        }

        var mapped = new CardData[distinct.Count];
        for (var k = 0; k < distinct.Count; k++)
        {
            if (allCards.Count == 0)
            {
                Log.Error($"Board '{Name}': the catalogue has fewer faces than the forced deck; '{distinct[k]}' keeps its face.");
                mapped[k] = distinct[k];
                continue;
            }

            var drawn = allCards[Draws.Range(0, allCards.Count)];
            mapped[k] = drawn;

            // Every copy goes, so two forced faces never merge into one even with a repeated catalogue entry.
            allCards.RemoveAll(f => ReferenceEquals(f, drawn));
        }

        for (var i = 0; i < list.Count; i++)
        {
            var k = list[i] is null ? -1 : distinct.IndexOf(list[i]);
            if (k >= 0)
            {
                list[i] = mapped[k];
            }
        }

        var strays = 0;
        foreach (var card in AllCards)
        {
            var k = card.Data is null ? -1 : distinct.IndexOf(card.Data);
            if (k < 0)
            {
                strays++;
                continue;
            }

            card.Initialize(mapped[k]);
        }

        if (strays > 0)
        {
            Log.Error($"Board '{Name}': {strays} card(s) show a face that is not in the forced deck; they keep their faces.");
        }
    }
}
