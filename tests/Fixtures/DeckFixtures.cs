using System.Numerics;
using MatchStack.Board;
using MatchStack.Deck;
using MatchStack.Engine.Animation;
using MatchStack.Engine.Effects;
using MatchStack.Engine.Hosting;
using MatchStack.Engine.Objects;
using MatchStack.Engine.Scenes;
using MatchStack.Engine.UI;
using MatchStack.Game;
using MatchStack.Presentation;

using static MatchStack.Tests.Fixtures.FixtureParts;

namespace MatchStack.Tests.Fixtures;

/// <summary>A board card of a test level: its face (index into the faces) and its place in canvas units.</summary>
internal readonly record struct BoardCardLayout(int Face, float X, float Y);

/// <summary>What a test level is made of. Defaults: level 2, normal, 3 slots, 10 cards in the deck, no joker.</summary>
internal sealed class DeckSceneOptions
{
    public int FaceCount { get; set; } = 4;

    public List<BoardCardLayout> BoardCards { get; set; } = new();

    public ushort SlotCount { get; set; } = 3;

    public ushort CardsInDeck { get; set; } = 10;

    public ushort UniqueCards { get; set; } = 2;

    public int LevelNumber { get; set; } = 2;

    public bool NoDeck { get; set; }

    /// <summary>Face indices of a forced hand on the board (a <see cref="ForceDeck"/>), or none.</summary>
    public List<int>? ForcedHand { get; set; }

    public float JokerChance { get; set; }

    public float GoodCardChance { get; set; }

    public int Coins { get; set; }

    public int Seed { get; set; } = 1;

    /// <summary>Length of one frame; a round value keeps game times exact.</summary>
    public double FrameSeconds { get; set; } = 1.0 / 60.0;

    /// <summary>Replaces the deck's [0, 1] draws (for the exact ends of the range).</summary>
    public Func<float>? UnitDraw { get; set; }

    public Action<GameConfigData>? Configure { get; set; }
}

/// <summary>
/// A running level scene on the headless host: camera, game canvas, sound player, the level controller with a
/// plain board, deck, slot and card made in code. Records sounds, haptics and taps.
/// </summary>
internal sealed class DeckScene : IDisposable
{
    /// <summary>Canvas units per world unit (camera fitted to 10 world units across 1080 canvas units).</summary>
    public const float CanvasUnitsPerWorldUnit = 108f;

    public static readonly Vector2 CardSize = new(140f, 140f);

    private DeckScene(DeckSceneOptions options)
    {
        Options = options;
        Host = new HeadlessHost(seed: options.Seed) { FrameSeconds = options.FrameSeconds };
        Host.Runtime.MakeCurrent();
        GameSignals.Reset();
        Faces = Enumerable.Range(0, options.FaceCount).Select(i => new CardData("Face" + i, null)).ToList();
        Joker = new CardData("Joker", null);
        GameSignals.SoundPlayed += (slot, pitch) => Sounds.Add((slot, pitch));
        GameSignals.Tapped += t => Taps.Add(t);
        Host.Runtime.Haptics.Played += p => Haptics.Add(p);
        Host.Runtime.SceneLoaded += name => ScenesLoaded.Add(name);
    }

    public DeckSceneOptions Options { get; }

    public HeadlessHost Host { get; }

    public List<CardData> Faces { get; }

    public CardData Joker { get; }

    public List<(string Slot, float Pitch)> Sounds { get; } = new();

    public List<HapticPreset> Haptics { get; } = new();

    public List<string> Taps { get; } = new();

    public List<string> ScenesLoaded { get; } = new();

    public GameManager Manager => GameManager.Instance ?? throw new InvalidOperationException("No level controller.");

    public CardDeck Deck => Manager.CardDeck;

    public LevelPhase Board => Manager.CurrentPhase;

    public LevelPhaseInfo Phase => Manager.Level.phases[0];

    public Transform Canvas => GameCanvas.Instance!.Transform;

    /// <summary>Loads the level and runs until the board has slid in and the opening hand lies in its slots.</summary>
    public static DeckScene Start(DeckSceneOptions options, bool settle = true)
    {
        var scene = new DeckScene(options);
        GameData.LevelsFinished = options.LevelNumber - 1;
        GameData.TotalPlayerCurrency = options.Coins;
        scene.Host.Runtime.RegisterScene("Level", scene.BuildLevelScene);
        scene.Host.Runtime.LoadSceneNow("Level");
        scene.Host.Step(2);
        if (settle)
        {
            scene.Settle();
        }

        return scene;
    }

    /// <summary>Lets the board finish sliding in (1 s) so positions stay put.</summary>
    public void Settle() => Host.Advance(1.1);

    public List<string> SoundSlots => Sounds.Select(s => s.Slot).ToList();

    /// <summary>The top card of slot i (creation order), or none.</summary>
    public Card? TopOf(int slot)
    {
        var point = Slots[slot];
        var cards = point.GetComponentsInChildren<Card>();
        return cards.Count == 0 ? null : cards[^1];
    }

    /// <summary>The slots in creation order (the hand container's children may be scattered).</summary>
    public IReadOnlyList<FaceUpCardPoint> Slots => Deck.CardPoints;

    /// <summary>Presses a card through the real hit testing and runs that frame.</summary>
    public void Press(Card card)
    {
        Host.Runtime.Input.QueueTap(UiPointerDispatcher.ScreenCenterOf(card.GameObject.RectTransform!));
        Host.Step();
    }

    public void PressDeck()
    {
        Host.Runtime.Input.QueueTap(UiPointerDispatcher.ScreenCenterOf(Deck.deckPoint));
        Host.Step();
    }

    /// <summary>
    /// Presses a hand card and runs frames until the deck has finished handling it, noting when each watched board
    /// card left the board (game time at the end of that frame).
    /// </summary>
    public List<(Card Card, double Time)> PressAndRecord(Card card, IReadOnlyList<Card> watched, int maxFrames = 20000)
    {
        var left = new List<(Card Card, double Time)>();
        var finished = 0;
        void OnFinished() => finished++;
        Deck.OnCollectionFinishedEvent += OnFinished;
        try
        {
            Host.Runtime.Input.QueueTap(UiPointerDispatcher.ScreenCenterOf(card.GameObject.RectTransform!));
            for (var i = 0; i < maxFrames && finished == 0; i++)
            {
                Host.Step();
                foreach (var w in watched)
                {
                    if (!w.Transform.IsChildOf(Board.Transform) && left.All(l => l.Card != w))
                    {
                        left.Add((w, Host.Runtime.Clock.GameTime));
                    }
                }
            }
        }
        finally
        {
            Deck.OnCollectionFinishedEvent -= OnFinished;
        }

        return left;
    }

    /// <summary>World position of a board card placed at (x, y) canvas units on the board.</summary>
    public static Vector3 BoardWorld(float x, float y) => new(x / CanvasUnitsPerWorldUnit, (200f + y) / CanvasUnitsPerWorldUnit, 0f);

    /// <summary>Board cards whose face is the given one.</summary>
    public List<Card> BoardCardsOf(int face) => Board.AllCards.Where(c => ReferenceEquals(c.Data, Faces[face])).ToList();

    /// <summary>The multiplier texts shown so far, oldest first.</summary>
    public List<string> FloatingTexts =>
        Canvas.GameObject.GetComponentsInChildren<TextLabel>().Where(l => l.GameObject.Name.StartsWith("FloatingText", StringComparison.Ordinal)).Select(l => l.Text).ToList();

    /// <summary>Gives the phase exactly these faces to deal from.</summary>
    public void DealFrom(params int[] faces)
    {
        Phase.UniqueCards.Clear();
        Phase.UniqueCards.AddRange(faces.Select(i => Faces[i]));
    }

    public void Dispose()
    {
        GameSignals.Reset();
        Host.Dispose();
    }

    private void BuildLevelScene()
    {
        var canvasGo = CameraAndGameCanvas();

        var audio = AudioManagerWith(nameof(AudioManager.phaseStart), nameof(AudioManager.deckPress), nameof(AudioManager.cardPress), nameof(AudioManager.wrongCard), nameof(AudioManager.combo), nameof(AudioManager.comboBombFuse), nameof(AudioManager.comboBomb));

        var phasePoint = RectObject("PhasePoint", canvasGo.Transform, Vector2.Zero, new Vector2(0f, 200f));
        var deckPoint = RectObject("DeckPoint", canvasGo.Transform, Vector2.Zero, new Vector2(0f, -700f));
        var rewardPoint = RectObject("RewardPoint", canvasGo.Transform, Vector2.Zero, new Vector2(0f, 600f));

        var gm = new GameObject("GameManager").AddComponent<GameManager>();
        gm.phasePoint = phasePoint.RectTransform!;
        gm.cardDeckPoint = deckPoint.RectTransform!;
        gm.rewardTextPoint = rewardPoint.RectTransform!;
        gm.cards = new GameCardsData { joker = Joker, cards = new List<CardData>(Faces), jokerPrefab = CardTemplate("Joker") };
        gm.config = new GameConfigData();
        Options.Configure?.Invoke(gm.config);
        gm.prefabs = new GamePrefabsData
        {
            cardPrefab = CardTemplate("Card"),
            faceUpCardPointPrefab = SlotTemplate(CardSize),
            cardDeckPrefab = DeckTemplate(),
            cardTrailPrefab = new ObjectTemplate("Trail", () =>
            {
                var trail = new GameObject("Trail");
                var sparks = new GameObject("Sparks");
                sparks.Transform.SetParent(trail.Transform, false);
                sparks.AddComponent<ParticleEmitter>().PlayOnAwake = false;
                return trail;
            }),
            comboExplosionPrefab = new ObjectTemplate("Explosion", () => new GameObject("Explosion")),
            multiplierTextPrefab = new ObjectTemplate("FloatingText", () =>
            {
                var go = RectObject("FloatingText", null, new Vector2(200f, 80f), Vector2.Zero);
                go.AddComponent<TextLabel>();
                return go;
            }),
            rewardTextPrefab = new ObjectTemplate("RewardText", () => RectObject("RewardText", null, new Vector2(400f, 100f), Vector2.Zero)),
        };

        var phase = new LevelPhaseInfo
        {
            faceUpCardsAmount = Options.SlotCount,
            cardsInDeckAmount = Options.CardsInDeck,
            uniqueCardsAmount = Options.UniqueCards,
            phasePrefab = BoardTemplate(),
        };
        var level = new LevelInfo { difficulty = new DifficultyData { goodCardChance = Options.GoodCardChance } };
        level.phases.Add(phase);
        gm.levels = new GameLevelsData { jokerChance = Options.JokerChance, bonusLevelEvery = 0, noDeckLevelEvery = (ushort)(Options.NoDeck ? 1 : 0) };
        if (Options.NoDeck)
        {
            gm.levels.noDeckRotation.Add(level);
        }
        else if (Options.LevelNumber == 1)
        {
            // The first level is always the tutorial.
            gm.levels.tutorialLevel = level;
        }
        else
        {
            gm.levels.mainRotation.Add(level);
        }
    }

    private static ObjectTemplate CardTemplate(string name) => new(name, () => BuildCard(name));

    private static GameObject BuildCard(string name) => PlainCard(name, CardSize);

    private ObjectTemplate DeckTemplate() => new("Deck", () =>
    {
        var root = RectObject("Deck", null, new Vector2(1080f, 400f), Vector2.Zero);
        var deck = root.AddComponent<CardDeck>();
        if (Options.UnitDraw is { } draw)
        {
            deck.UnitDraw = draw;
        }

        var animator = root.AddComponent<Animator>();
        animator.Controller = new AnimatorController("TestDeck").State("Idle", null).State("GoAway", null);
        deck.animator = animator;

        var point = RectObject("DeckPoint", root.Transform, CardSize, new Vector2(-470f, 0f));
        point.AddComponent<Image>();
        var trigger = point.AddComponent<PointerTrigger>();
        trigger.Triggers.Add(new PointerTriggerEntry(PointerEventType.PointerDown, deck.OnDeckPressed));
        deck.deckPoint = point.RectTransform!;

        var count = RectObject("Count", point.Transform, new Vector2(140f, 60f), Vector2.Zero);
        deck.countTextMesh = count.AddComponent<TextLabel>();

        var hand = RectObject("Hand", root.Transform, new Vector2(800f, 160f), Vector2.Zero);
        hand.AddComponent<HorizontalLayoutGroup>();
        deck.cardsLayoutGroup = hand.RectTransform!;
        return root;
    });

    private ObjectTemplate BoardTemplate() => new("Board", () =>
    {
        var root = RectObject("Board", null, new Vector2(1080f, 1000f), Vector2.Zero);
        root.AddComponent<LevelPhase>();
        AddBoardCards(root.Transform, Options.BoardCards, Faces, BuildCard);
        if (Options.ForcedHand is { } hand)
        {
            AddForcedHand(root.Transform, hand, Faces);
        }

        return root;
    });
}
