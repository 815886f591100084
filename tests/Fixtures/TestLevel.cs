using System.Numerics;
using MatchStack.Board;
using MatchStack.Deck;
using MatchStack.Engine.Animation;
using MatchStack.Engine.Diagnostics;
using MatchStack.Engine.Effects;
using MatchStack.Engine.Hosting;
using MatchStack.Engine.Objects;
using MatchStack.Engine.Rendering;
using MatchStack.Engine.Scenes;
using MatchStack.Engine.UI;
using MatchStack.Game;
using MatchStack.Guidance;
using MatchStack.Level;
using MatchStack.Presentation;
using static MatchStack.Tests.Fixtures.TestTemplates;

namespace MatchStack.Tests.Fixtures;

/// <summary>
/// A level scene in miniature on the headless host, the one the tests and benchmarks build: a main camera fitted
/// to the reference canvas, the game canvas with the phase, deck and reward anchors, and (unless the options ask
/// for the stage alone) the level controller with a level made of <see cref="TestPhase"/>s, over the game's own
/// templates or the stand-ins (<see cref="TestTemplates"/>). Records sounds, haptics, taps, screens, reports,
/// coin writes and scene loads.
/// </summary>
public sealed partial class TestLevel : IDisposable
{
    /// <summary>Where the boards lie on the canvas (their anchor); the hand's single slot sits at (0, −700).</summary>
    public static readonly Vector2 PhaseAnchorAt = new(0f, 200f);

    public static readonly Vector2 DeckAnchorAt = new(0f, -700f);

    public static readonly Vector2 RewardAnchorAt = new(0f, 600f);

    private LevelInfo? _level;
    private GameManager? _manager;

    private TestLevel(TestLevelOptions options)
    {
        Options = options;
        Host = new HeadlessHost(seed: options.Seed, screenWidth: options.ScreenWidth, screenHeight: options.ScreenHeight) { FrameSeconds = options.FrameSeconds };
        Host.Runtime.MakeCurrent();
        LogCapture = Log.Capture();
        Faces = Enumerable.Range(0, options.FaceCount).Select(i => NewFace("Face" + i)).ToList();
        Joker = NewFace("Joker");
        Templates = options.ShippedTemplates is { } shipped ? new TestTemplates(shipped) : new TestTemplates(options.StillCards, options.UnitDraw, options.HandX);
        GameSignals.Of(Host.Runtime).SoundPlayed += (slot, pitch) => Sounds.Add((slot, pitch));
        GameSignals.Of(Host.Runtime).Tapped += Taps.Add;
        GameSignals.Of(Host.Runtime).ScreenShown += name => Screens.Add((name, Host.Runtime.Clock.RealTime));
        GameSignals.Of(Host.Runtime).ReportSent += (kind, level, completed, score) => Reports.Add(new Report(kind, level, completed, score));
        GameSignals.Of(Host.Runtime).CoinsWritten += total => CoinWrites.Add((total, Host.Runtime.Clock.RealTime));
        Host.Runtime.Haptics.Played += Haptics.Add;
        Host.Runtime.SceneLoaded += ScenesLoaded.Add;
    }

    public TestLevelOptions Options { get; }

    public HeadlessHost Host { get; }

    /// <summary>Everything logged since the level was built.</summary>
    public LogCapture LogCapture { get; }

    public TestTemplates Templates { get; }

    /// <summary>The regular faces; the first <see cref="TestLevelOptions.DealFaces"/> of them are the catalogue.</summary>
    public List<CardData> Faces { get; }

    public CardData Joker { get; }

    /// <summary>
    /// The level's record in the catalogue (there is none on the stage alone, nor with <see cref="TestLevelOptions.NoLevel"/>);
    /// the controller plays a copy of it chosen with its number and kind (<see cref="GameManager.Level"/>).
    /// </summary>
    public LevelInfo Level => _level ?? throw new InvalidOperationException("This scene has no level in its catalogue.");

    public Camera Camera { get; private set; } = null!;

    /// <summary>The game canvas.</summary>
    public Transform Canvas { get; private set; } = null!;

    public RectTransform PhaseAnchor { get; private set; } = null!;

    public List<(string Slot, float Pitch)> Sounds { get; } = new();

    public List<string> SoundSlots => Sounds.Select(s => s.Slot).ToList();

    /// <summary>Haptic presets played, in order.</summary>
    public List<HapticPreset> Haptics { get; } = new();

    public List<string> Taps { get; } = new();

    /// <summary>Screens shown with the real time at which they appeared.</summary>
    public List<(string Name, double At)> Screens { get; } = new();

    public List<string> ScreenNames => Screens.Select(s => s.Name).ToList();

    public List<Report> Reports { get; } = new();

    public List<Report> FinishReports => Reports.Where(r => r.Kind == "finish").ToList();

    public List<(int Total, double At)> CoinWrites { get; } = new();

    public List<string> ScenesLoaded { get; } = new();

    public double RealTime => Host.Runtime.Clock.RealTime;

    /// <summary>The level controller: the one this scene built (also while it is being built), or after a reload the new one.</summary>
    public GameManager Manager =>
        _manager is { IsDestroyed: false } built ? built : GameManager.Of(Host.Runtime) ?? throw new InvalidOperationException("No level controller.");

    public CardDeck Deck => Manager.CardDeck;

    public LevelPhase Board => Manager.CurrentPhase;

    public LevelPhaseInfo Phase => Manager.Level.phases[0];

    public RectTransform PhasePoint => Manager.phasePoint;

    public RectTransform RewardTextPoint => Manager.rewardTextPoint;

    /// <summary>The chest of the running board.</summary>
    public BonusChestCard Chest => Board.GetComponentInChildren<BonusChestCard>() ?? throw new InvalidOperationException("The board has no chest.");

    /// <summary>The cards lying in the hand, slot by slot.</summary>
    public List<Card> Hand => Deck.FaceUpCards;

    /// <summary>The enabled hand cards, slot by slot.</summary>
    public List<Card> EnabledHand => Deck.FaceUpCards.Where(c => c.IsEnabled).ToList();

    /// <summary>The slots in creation order (the hand container's children may be scattered).</summary>
    public IReadOnlyList<FaceUpCardPoint> Slots => Deck.CardPoints;

    /// <summary>The multiplier texts shown so far, oldest first.</summary>
    public List<string> FloatingTexts =>
        Canvas.GameObject.GetComponentsInChildren<TextLabel>().Where(l => l.GameObject.Name.StartsWith("FloatingText", StringComparison.Ordinal)).Select(l => l.Text).ToList();

    /// <summary>The hint marker, shown or hidden; none before the hint has started.</summary>
    public HintHand? Marker => Canvas.Children.Select(t => t.GameObject.GetComponent<HintHand>()).FirstOrDefault(h => h is not null);

    public bool MarkerShown => Marker is { } m && m.GameObject.ActiveSelf;

    /// <summary>Builds the scene and loads it without running a frame: the controller exists, its start has not run.</summary>
    public static TestLevel Load(TestLevelOptions options)
    {
        var level = new TestLevel(options);
        if (options.Controller)
        {
            var (f, b, n) = level.Counters;
            GameData.Of(level.Host.Runtime).LevelsFinished = f;
            GameData.Of(level.Host.Runtime).BonusLevelsFinished = b;
            GameData.Of(level.Host.Runtime).NoDeckLevelsPassed = n;
            GameData.Of(level.Host.Runtime).TotalPlayerCurrency = options.Coins;
            level.CoinWrites.Clear();
        }

        level.Host.Runtime.RegisterScene("Level", level.BuildScene);
        if (options.Startup is { } startup)
        {
            level.Host.Runtime.RegisterScene("Start", () => startup(level));
            level.Host.Runtime.LoadSceneNow("Start");
            level.Host.Step();
        }

        level.Host.Runtime.LoadSceneNow("Level");
        return level;
    }

    /// <summary>Loads the level and runs its first frames: the board is created and the opening hand dealt.</summary>
    public static TestLevel Start(TestLevelOptions options)
    {
        var level = Load(options);
        level.Host.Step(options.StartFrames);
        return level;
    }

    /// <summary>Starts the level and lets the board finish sliding in (1 s), so positions stay put.</summary>
    public static TestLevel StartSettled(TestLevelOptions options)
    {
        var level = Start(options);
        level.Settle();
        return level;
    }

    public static CardData NewFace(string name) => new(name, new Material(name, null));

    /// <summary>Shorthand for a layout node list.</summary>
    public static BoardNode[] Layout(params BoardNode[] nodes) => nodes;

    public static BoardCardLayout[] Cards(params (int Face, float X, float Y)[] cards) =>
        cards.Select(c => new BoardCardLayout(c.Face, c.X, c.Y)).ToArray();

    public static LevelPhaseInfo PhaseInfo(ObjectTemplate template, ushort uniqueCards = 3) =>
        new() { phasePrefab = template, uniqueCardsAmount = uniqueCards };

    /// <summary>The screen point at the centre of a card, for taps.</summary>
    public static Vector2 ScreenPointOf(Card card) => UiPointerDispatcher.ScreenCenterOf((RectTransform)card.Transform);

    /// <summary>World position of a board card placed at (x, y) canvas units on a board on its anchor.</summary>
    public static Vector3 BoardWorld(float x, float y) =>
        new((PhaseAnchorAt.X + x) / Camera.CanvasUnitsPerWorldUnit, (PhaseAnchorAt.Y + y) / Camera.CanvasUnitsPerWorldUnit, 0f);

    /// <summary>
    /// A board template: a root with <see cref="LevelPhase"/>, the chest, the layout below it, then the forced deck.
    /// </summary>
    public ObjectTemplate BoardTemplate(IReadOnlyList<BoardNode> nodes, ForcedDeckLayout? forcedDeck = null, string name = "Board", ChestPlace? chest = null) =>
        new(name, engine =>
        {
            var root = RectObject(name, null, new Vector2(1080f, 1000f), Vector2.Zero);
            root.AddComponent<LevelPhase>();
            if (chest is { } place)
            {
                AddChest(root.Transform, place);
            }

            foreach (var node in nodes)
            {
                AddNode(root.Transform, node, engine);
            }

            if (forcedDeck is not null)
            {
                var holder = new GameObject("ForceDeck");
                holder.Transform.SetParent(root.Transform, false);
                var deck = holder.AddComponent<ForceDeck>();
                deck.randomize = forcedDeck.Randomize;

                // A fresh list per copy: the template's list stays as authored.
                deck.forcedDeck = new List<CardData>(forcedDeck.Faces);
            }

            return root;
        });

    /// <summary>A board template of cards lying directly on the root.</summary>
    public ObjectTemplate FlatBoard(params CardSpot[] cards) => BoardTemplate(cards);

    /// <summary>Creates a board under the phase anchor without initializing it (the frame has not ended).</summary>
    public LevelPhase InstantiateBoard(ObjectTemplate template) =>
        EngineObject.Instantiate(template, PhaseAnchor).GetComponent<LevelPhase>()!;

    /// <summary>Creates and initializes a board as the level controller does, within one frame.</summary>
    public LevelPhase CreateBoard(LevelPhaseInfo info)
    {
        var board = InstantiateBoard(info.phasePrefab!);
        board.Initialize(info, Faces);
        return board;
    }

    /// <summary>Creates, initializes and runs a board through its first frame (so its cards are unlocked).</summary>
    public LevelPhase StartBoard(LevelPhaseInfo info)
    {
        var board = CreateBoard(info);
        Host.Step();
        return board;
    }

    /// <summary>A loose card on the canvas at a canvas position.</summary>
    public Card SpawnCard(float x = 0f, float y = 0f)
    {
        var go = EngineObject.Instantiate(Templates.Card, Canvas);
        go.RectTransform!.AnchoredPosition = new Vector2(x, y);
        return go.GetComponent<Card>()!;
    }

    /// <summary>Lets the board finish sliding in (1 s) so positions stay put.</summary>
    public void Settle() => Host.Advance(1.1);

    public List<T> Live<T>()
        where T : Component => Host.Runtime.FindAll<T>().Where(c => !c.IsDestroyed && !c.GameObject.IsDestroyPending).ToList();

    /// <summary>The top card of slot i (creation order), or none.</summary>
    public Card? TopOf(int slot)
    {
        var cards = Slots[slot].GetComponentsInChildren<Card>();
        return cards.Count == 0 ? null : cards[^1];
    }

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

    /// <summary>Presses the first hand card and runs until the deck has handled it (unlocked and no card flying).</summary>
    public void PressFirstHandCard()
    {
        Press(Hand[0]);
        Host.StepUntil(() => !Deck.IsLocked && Deck.CardsInFlight == 0);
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

    /// <summary>Board cards whose face is the given one.</summary>
    public List<Card> BoardCardsOf(int face) => Board.AllCards.Where(c => ReferenceEquals(c.Data, Faces[face])).ToList();

    /// <summary>Gives the board exactly these faces to deal from.</summary>
    public void DealFrom(params int[] faces) => Board.UniqueCards = faces.Select(i => Faces[i]).ToList();

    /// <summary>Gives the enabled hand cards these faces, slot by slot.</summary>
    public void SetHand(params CardData[] faces)
    {
        var hand = EnabledHand;
        if (hand.Count != faces.Length)
        {
            throw new InvalidOperationException($"The hand holds {hand.Count} enabled cards, not {faces.Length}.");
        }

        for (var i = 0; i < faces.Length; i++)
        {
            hand[i].ForceChangeData(faces[i]);
        }
    }

    /// <summary>Gives the enabled board cards these faces, in drawing order; the rest of the board gets the filler face.</summary>
    public void SetBoard(CardData filler, params CardData[] faces)
    {
        var cards = Board.EnabledCards;
        for (var i = 0; i < cards.Count; i++)
        {
            cards[i].ForceChangeData(i < faces.Length ? faces[i] : filler);
        }
    }

    /// <summary>Takes every card off the running board at once, as if all were collected.</summary>
    public void ClearBoard()
    {
        foreach (var card in Board.AllCards)
        {
            card.Transform.SetParent(Canvas, true);
            EngineObject.Destroy(card.GameObject);
        }
    }

    public void Dispose()
    {
        LogCapture.Dispose();
        Host.Dispose();
    }

    private (int F, int B, int N) Counters => Options.Counters ?? (Options.LevelNumber - 1, 0, 0);

    private void AddNode(Transform parent, BoardNode node, EngineRuntime? engine)
    {
        switch (node)
        {
            case CardSpot spot:
                AddCard(parent, spot.X, spot.Y, spot.Size, spot.Forced, engine);
                break;
            case BoardCardLayout faced:
                AddCard(parent, faced.X, faced.Y, CardSide, Faces[faced.Face], engine);
                break;
            case Formation formation:
                var group = new GameObject("Formation", rect: true);
                group.Transform.SetParent(parent, false);
                group.RectTransform!.AnchoredPosition = new Vector2(formation.X, formation.Y);
                group.Transform.LocalScale = new Vector3(formation.Scale, formation.Scale, 1f);
                group.Transform.LocalAngleZ = formation.AngleZ;
                foreach (var child in formation.Children)
                {
                    AddNode(group.Transform, child, engine);
                }

                break;
        }
    }

    private void AddCard(Transform parent, float x, float y, float size, CardData? forced, EngineRuntime? engine)
    {
        var card = Templates.BoardCard(new Vector2(size, size), engine);
        card.Transform.SetParent(parent, false);
        card.RectTransform!.AnchoredPosition = new Vector2(x, y);
        if (forced is not null)
        {
            card.AddComponent<ForceCard>().dataToForce = forced;
        }
    }

    private void BuildScene()
    {
        var cameraObject = new GameObject("Main Camera");
        cameraObject.Transform.Position = new Vector3(0f, 0f, -10f);
        Camera = cameraObject.AddComponent<Camera>();

        // Half the visible height of the reference canvas, which is 10 world units across.
        Camera.OrthographicSize = MatchStack.Engine.UI.Canvas.DefaultReferenceResolution.Y / 2f / Camera.CanvasUnitsPerWorldUnit;

        var canvasObject = new GameObject("GameCanvas", rect: true);
        canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<GameCanvas>();
        Canvas = canvasObject.Transform;
        PhaseAnchor = RectObject("PhasePoint", Canvas, Vector2.Zero, PhaseAnchorAt).RectTransform!;
        if (!Options.Controller)
        {
            return;
        }

        if (Options.SoundSlots is { } slots)
        {
            var audio = new GameObject("Audio").AddComponent<AudioManager>();
            foreach (var slot in slots)
            {
                var field = typeof(AudioManager).GetField(slot) ?? throw new ArgumentException($"AudioManager has no slot '{slot}'.");
                field.SetValue(audio, Sound(slot));
            }
        }

        var gm = new GameObject("GameManager").AddComponent<GameManager>();
        gm.Enabled = Options.RunLevel;
        _manager = gm;
        gm.phasePoint = PhaseAnchor;
        gm.cardDeckPoint = RectObject("DeckPoint", Canvas, Vector2.Zero, DeckAnchorAt).RectTransform!;
        gm.rewardTextPoint = RectObject("RewardPoint", Canvas, Vector2.Zero, RewardAnchorAt).RectTransform!;
        gm.cards = new GameCardsData { joker = Joker, cards = Faces.Take(Options.DealFaces ?? Faces.Count).ToList(), jokerPrefab = Templates.Joker };
        gm.config = new GameConfigData();
        Options.Configure?.Invoke(gm.config);
        gm.prefabs = Templates.Prefabs(Options.Screens);
        BuildLevel(gm);

        if (Options.WithHint)
        {
            new GameObject("Hint").AddComponent<HintController>().handPrefab = Templates.HintHand;
        }

        Options.Extra?.Invoke(this, Canvas);
    }

    private void BuildLevel(GameManager gm)
    {
        var level = new LevelInfo { Id = "TestLevel", difficulty = new DifficultyData { goodCardChance = Options.GoodCardChance } };
        for (var i = 0; i < Options.Phases.Count; i++)
        {
            var plan = Options.Phases[i];
            var forced = plan.ForcedHand is { } hand ? new ForcedDeckLayout(false, hand.Select(f => Faces[f]).ToArray()) : null;
            level.phases.Add(new LevelPhaseInfo
            {
                faceUpCardsAmount = plan.Slots,
                cardsInDeckAmount = plan.DeckCards,
                uniqueCardsAmount = plan.UniqueCards,
                phasePrefab = plan.NoBoard ? null : BoardTemplate(plan.Board, forced, "Board" + (i + 1), plan.Chest),
            });
        }

        // An unset period makes this level's number one of its own type.
        var (f, b, n) = Counters;
        var number = (ushort)(f + b + n + 1);
        gm.levels = new GameLevelsData
        {
            jokerChance = Options.JokerChance,
            bonusLevelEvery = Options.BonusLevelEvery ?? (ushort)(Options.Type == LevelInfo.LevelType.Bonus ? number : 0),
            noDeckLevelEvery = Options.NoDeckLevelEvery ?? (ushort)(Options.Type == LevelInfo.LevelType.NoDeck ? number : 0),
        };
        if (Options.NoLevel)
        {
            return;
        }

        _level = level;
        switch (Options.Type)
        {
            case LevelInfo.LevelType.Bonus:
                gm.levels.bonusesRotation.Add(level);
                break;
            case LevelInfo.LevelType.NoDeck:
                gm.levels.noDeckRotation.Add(level);
                break;
            default:
                // The first level is always the tutorial.
                if (number == 1)
                {
                    gm.levels.tutorialLevel = level;
                }

                gm.levels.mainRotation.Add(level);
                break;
        }
    }
}
