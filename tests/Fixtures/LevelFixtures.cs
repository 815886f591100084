/*
 * Builds a small playable level from plain options and runs it without a window, so tests can
 * press cards and read what happened. Load creates the scene object, writes the stored counters
 * and coins, then registers and loads a scene whose builder wires the level controller; Start does
 * the same and steps three frames. The builder turns each phase plan into a template, which makes
 * its objects only when the game instantiates it. Handlers on the game signals fill the recording
 * lists as frames run. Signals, analytics and game data are static, so keep one scene alive at a
 * time and dispose it before the next.
 */
using System.Numerics;
using MatchStack.Board;
using MatchStack.Deck;
using MatchStack.Engine.Animation;
using MatchStack.Engine.Hosting;
using MatchStack.Engine.Objects;
using MatchStack.Engine.Scenes;
using MatchStack.Engine.UI;
using MatchStack.Game;
using MatchStack.Presentation;
using MatchStack.Screens;

using static MatchStack.Tests.Fixtures.FixtureParts;

namespace MatchStack.Tests.Fixtures;

/// <summary>A bonus chest on a board: its anchored place in canvas units and its width.</summary>
internal readonly record struct ChestPlace(float X, float Y, float Width = 140f);

/// <summary>One phase of a test level: its board cards (face index and place), slots, deck size, an optional chest; NoBoard leaves its template out.</summary>
internal sealed record PhasePlan(BoardCardLayout[] Cards, ushort Slots = 1, ushort Deck = 0, ChestPlace? Chest = null, int[]? ForcedHand = null, bool NoBoard = false);

/// <summary>
/// What a test level is made of. Dealt cards take the faces of <see cref="DealFaces"/> (the catalogue the phases
/// draw from), so a board card of another face never matches.
/// </summary>
internal sealed class LevelSceneOptions
{
    /// <summary>
    /// Decides which rotation of the catalogue receives the level. NoDeck can also set its own
    /// period; Bonus leaves BonusLevelEvery as given, so the level number has to be chosen to suit
    /// it.
    /// </summary>
    public LevelInfo.LevelType Type { get; set; } = LevelInfo.LevelType.Normal;

    /// <summary>
    /// List order is play order in the level's phase list, and the board of entry i is named
    /// "Board" plus i + 1.
    /// </summary>
    public List<PhasePlan> Phases { get; set; } = new();

    /// <summary>Faces of the whole set; the first <see cref="DealFaces"/> of them are the catalogue the deck deals from.</summary>
    public int FaceCount { get; set; } = 3;

    /// <summary>
    /// Applied with Take, so a value above FaceCount yields just the existing faces, although each
    /// phase's unique card amount still gets the number given here. With the defaults of 3 and 1
    /// the catalogue holds Face0, while Face1 and Face2 exist for boards and forced hands to name.
    /// </summary>
    public int DealFaces { get; set; } = 1;

    /// <summary>The level number (the counters are chosen so the catalogue gives it with the wanted type).</summary>
    public int LevelNumber { get; set; } = 2;

    /// <summary>Stored counters (normal, bonus, no-deck won); when set they decide the level number instead.</summary>
    public (int F, int B, int N)? Counters { get; set; }

    /// <summary>
    /// Copied into the catalogue whatever the level type.
    /// </summary>
    public ushort BonusLevelEvery { get; set; } = 5;

    /// <summary>
    /// Zero together with the NoDeck type means the period is worked out from the counters;
    /// otherwise the value, zero included, goes to the catalogue as it is.
    /// </summary>
    public ushort NoDeckLevelEvery { get; set; }

    /// <summary>
    /// Stored before the scene loads; the write this causes is cleared from CoinWrites.
    /// </summary>
    public int Coins { get; set; }

    /// <summary>
    /// Goes into the level's one difficulty object, so all its phases share it.
    /// </summary>
    public float GoodCardChance { get; set; }

    /// <summary>
    /// Runs while the scene is built, on a fresh config the controller already holds, so edits are
    /// in place before the first frame.
    /// </summary>
    public Action<GameConfigData>? Configure { get; set; }

    public int Seed { get; set; } = 1;

    /// <summary>Leaves the level out of the catalogue, so none can be chosen.</summary>
    public bool NoLevel { get; set; }
}

/// <summary>
/// A whole level scene on the headless host: camera, game canvas, sound player, the level controller with its
/// anchors, and plain board, deck, slot, card, chest, text and screen templates made in code. Records the screens
/// shown, the analytics reports, the sounds and the coin writes.
/// </summary>
internal sealed class LevelScene : IDisposable
{
    /// <summary>
    /// In canvas units. Cards, slots, the deck point and the chest's inner images share it, so a
    /// change here moves the tap and overlap geometry of all of them together.
    /// </summary>
    public static readonly Vector2 CardSize = new(140f, 140f);

    /// <summary>
    /// The signals are reset before the handlers are added, so the reset cannot remove them. The
    /// handlers are in place before Load writes coins or loads the scene, which is why Load has to
    /// clear its own coin write afterwards.
    /// </summary>
    private LevelScene(LevelSceneOptions options)
    {
        Options = options;
        Host = new HeadlessHost(seed: options.Seed);
        Host.Runtime.MakeCurrent();
        GameSignals.Reset();
        AnalyticsSdk.Configure(null);
        // A face's position in this list is the index that phase plans use, and matches the number
        // in its name.
        Faces = Enumerable.Range(0, options.FaceCount).Select(i => new CardData("Face" + i, null)).ToList();
        GameSignals.SoundPlayed += (slot, _) => Sounds.Add(slot);
        // The time is read when the signal fires, so tests can measure delays between screens in
        // real time, unaffected by the game's own clock.
        GameSignals.ScreenShown += name => Screens.Add((name, Host.Runtime.Clock.RealTime));
        GameSignals.ReportSent += (kind, level, completed, score) => Reports.Add(new Report(kind, level, completed, score));
        GameSignals.CoinsWritten += total => CoinWrites.Add((total, Host.Runtime.Clock.RealTime));
        Host.Runtime.SceneLoaded += name => ScenesLoaded.Add(name);
    }

    public LevelSceneOptions Options { get; }

    public HeadlessHost Host { get; }

    public List<CardData> Faces { get; }

    /// <summary>
    /// Slot names in the order played, with repeats kept; the pitch the signal carries is dropped.
    /// </summary>
    public List<string> Sounds { get; } = new();

    /// <summary>Screens shown with the real time at which they appeared.</summary>
    public List<(string Name, double At)> Screens { get; } = new();

    public List<Report> Reports { get; } = new();

    /// <summary>
    /// Holds the new total of each write, not the change, so a reward is the difference between
    /// neighbouring entries or from the starting coins.
    /// </summary>
    public List<(int Total, double At)> CoinWrites { get; } = new();

    public List<string> ScenesLoaded { get; } = new();

    /// <summary>
    /// Looked up on each call, so after a scene reload it gives the new controller. Don't keep the
    /// result across a reload.
    /// </summary>
    public GameManager Manager => GameManager.Instance ?? throw new InvalidOperationException("No level controller.");

    public CardDeck Deck => Manager.CardDeck;

    /// <summary>
    /// Follows the controller's current phase; a board fetched before a phase change is the old one
    /// afterwards.
    /// </summary>
    public LevelPhase Board => Manager.CurrentPhase;

    public RectTransform PhasePoint => Manager.phasePoint;

    public RectTransform RewardTextPoint => Manager.rewardTextPoint;

    public Transform Canvas => GameCanvas.Instance!.Transform;

    public double RealTime => Host.Runtime.Clock.RealTime;

    /// <summary>
    /// Builds a new list on each call, so a kept result does not grow as later screens appear.
    /// </summary>
    public List<string> ScreenNames => Screens.Select(s => s.Name).ToList();

    public List<Report> FinishReports => Reports.Where(r => r.Kind == "finish").ToList();

    /// <summary>
    /// Leaves out objects waiting to be destroyed as well as those already gone, so a count taken
    /// in the same frame as a destroy is already right.
    /// </summary>
    public List<T> Live<T>()
        where T : Component => Host.Runtime.FindAll<T>().Where(c => !c.IsDestroyed && !c.GameObject.IsDestroyPending).ToList();

    /// <summary>The chest of the running board.</summary>
    public BonusChestCard Chest => Board.GetComponentInChildren<BonusChestCard>() ?? throw new InvalidOperationException("The board has no chest.");

    /// <summary>The cards lying in the hand, slot by slot.</summary>
    public List<Card> Hand => Deck.FaceUpCards;

    /// <summary>Loads the level and runs its first frames: the board is created and the opening hand dealt.</summary>
    public static LevelScene Start(LevelSceneOptions options)
    {
        var scene = Load(options);
        scene.Host.Step(3);
        return scene;
    }

    /// <summary>Loads the level without running a frame: the controller exists, its start has not run.</summary>
    public static LevelScene Load(LevelSceneOptions options)
    {
        var scene = new LevelScene(options);
        // The level number is the sum of the three counters plus one. The default LevelNumber of 2
        // gives (1, 0, 0), and 1 + 0 + 0 + 1 = 2.
        var (f, b, n) = options.Counters ?? (options.LevelNumber - 1, 0, 0);
        GameData.LevelsFinished = f;
        GameData.BonusLevelsFinished = b;
        GameData.NoDeckLevelsPassed = n;
        GameData.TotalPlayerCurrency = options.Coins;
        // Setting the starting coins can raise the coin signal; clearing here leaves only writes
        // made by the level itself.
        scene.CoinWrites.Clear();
        // Registered by name rather than called directly, so a reload of "Level" by the game
        // rebuilds the same scene from the same options.
        scene.Host.Runtime.RegisterScene("Level", scene.BuildLevelScene);
        scene.Host.Runtime.LoadSceneNow("Level");
        return scene;
    }

    /// <summary>A one-phase level with the given board, slots and deck.</summary>
    public static LevelScene Start(PhasePlan phase, Action<LevelSceneOptions>? with = null)
    {
        var options = new LevelSceneOptions { Phases = { phase } };
        // Runs after the phase is added, so the callback can change it or append further phases.
        with?.Invoke(options);
        return Start(options);
    }

    /// <summary>
    /// Face is an index into the scene's faces. With the default options, Cards((0, 0f, 0f), (2,
    /// 150f, 0f)) gives one card that dealt cards can match and one that they can't.
    /// </summary>
    public static BoardCardLayout[] Cards(params (int Face, float X, float Y)[] cards) =>
        cards.Select(c => new BoardCardLayout(c.Face, c.X, c.Y)).ToArray();

    /// <summary>Presses a card through the real hit testing and runs that frame.</summary>
    public void Press(Card card)
    {
        // The tap only waits in the queue until the next step. It lands on whatever hit testing
        // finds at the card's centre, so a card covered there does not receive it.
        Host.Runtime.Input.QueueTap(UiPointerDispatcher.ScreenCenterOf(card.GameObject.RectTransform!));
        Host.Step();
    }

    /// <summary>Presses the first hand card and runs until the deck has handled it (unlocked and no card flying).</summary>
    public void PressFirstHandCard()
    {
        // Needs a dealt hand: with no card in it, the index throws.
        Press(Hand[0]);
        Host.StepUntil(() => !Deck.IsLocked && Deck.CardsInFlight == 0);
    }

    /// <summary>Takes every card off the running board at once, as if all were collected.</summary>
    public void ClearBoard()
    {
        foreach (var card in Board.AllCards)
        {
            // Moving the card to the canvas takes it off the board at once, whereas destruction
            // may still be pending; passing true keeps its place in the world.
            card.Transform.SetParent(Canvas, true);
            EngineObject.Destroy(card.GameObject);
        }
    }

    public void Dispose()
    {
        // The handlers added in the constructor refer to this scene, and the signals outlive it,
        // so they are dropped before the host goes.
        GameSignals.Reset();
        AnalyticsSdk.Configure(null);
        Host.Dispose();
    }

    private static TextLabel Label(string name, Transform parent) => RectObject(name, parent, new Vector2(400f, 80f), Vector2.Zero).AddComponent<TextLabel>();

    private static GameObject ButtonObject(string name, Transform parent, Action onClick)
    {
        var go = RectObject(name, parent, new Vector2(300f, 120f), Vector2.Zero);
        // The image gives hit testing something to find; without it a tap would have no graphic to
        // land on.
        go.AddComponent<Image>();
        go.AddComponent<Button>().AddListener(onClick);
        return go;
    }

    /// <summary>
    /// Runs inside the scene load. The controller's anchors, catalogue, config and templates are
    /// all assigned here, before any frame lets its start read them.
    /// </summary>
    private void BuildLevelScene()
    {
        var canvasGo = CameraAndGameCanvas();

        var audio = AudioManagerWith(nameof(AudioManager.phaseStart), nameof(AudioManager.deckPress), nameof(AudioManager.cardPress), nameof(AudioManager.wrongCard), nameof(AudioManager.combo), nameof(AudioManager.comboBombFuse), nameof(AudioManager.comboBomb), nameof(AudioManager.buttonPress), nameof(AudioManager.win), nameof(AudioManager.lose), nameof(AudioManager.bonusChestAppear), nameof(AudioManager.bonusChestOpen));

        var phasePoint = RectObject("PhasePoint", canvasGo.Transform, Vector2.Zero, new Vector2(0f, 200f));
        // The deck point sits at zero offset inside this row instead of directly on the canvas, so
        // the deck lands at (0, -700) through its parent.
        var deckRow = RectObject("DeckRow", canvasGo.Transform, new Vector2(1080f, 300f), new Vector2(0f, -700f));
        var deckPoint = RectObject("CardDeckPoint", deckRow.Transform, Vector2.Zero, Vector2.Zero);
        var rewardPoint = RectObject("RewardPoint", canvasGo.Transform, Vector2.Zero, new Vector2(0f, 600f));

        var gm = new GameObject("GameManager").AddComponent<GameManager>();
        gm.phasePoint = phasePoint.RectTransform!;
        gm.cardDeckPoint = deckPoint.RectTransform!;
        gm.rewardTextPoint = rewardPoint.RectTransform!;
        gm.cards = new GameCardsData { cards = Faces.Take(Options.DealFaces).ToList() };
        gm.config = new GameConfigData();
        Options.Configure?.Invoke(gm.config);
        gm.prefabs = new GamePrefabsData
        {
            cardPrefab = new ObjectTemplate("Card", () => BuildCard("Card")),
            faceUpCardPointPrefab = SlotTemplate(CardSize),
            cardDeckPrefab = DeckTemplate(),
            multiplierTextPrefab = new ObjectTemplate("FloatingText", () =>
            {
                var go = RectObject("FloatingText", null, new Vector2(200f, 80f), Vector2.Zero);
                go.Transform.LocalScale = new Vector3(0.8f, 0.8f, 1f);
                go.AddComponent<TextLabel>();
                return go;
            }),
            rewardTextPrefab = new ObjectTemplate("RewardText", () =>
            {
                var go = RectObject("RewardText", null, new Vector2(400f, 100f), new Vector2(30f, 40f));
                // Keeps the reward image from catching taps meant for cards beneath it.
                go.AddComponent<Image>().RaycastTarget = false;
                return go;
            }),
            fadeCanvasPrefab = FadeTemplate(),
            endCanvasPrefab = EndCanvasTemplate(),
            gameOverCanvasPrefab = FailCanvasTemplate(),
            buyExtraCardsPrefab = OfferTemplate(),
        };

        var level = new LevelInfo { difficulty = new DifficultyData { goodCardChance = Options.GoodCardChance } };
        // A plan marked NoBoard still adds its phase, with a null template, so the phase count and
        // the numbering of later boards stay the same.
        for (var i = 0; i < Options.Phases.Count; i++)
        {
            var plan = Options.Phases[i];
            level.phases.Add(new LevelPhaseInfo
            {
                faceUpCardsAmount = plan.Slots,
                cardsInDeckAmount = plan.Deck,
                uniqueCardsAmount = (ushort)Options.DealFaces,
                phasePrefab = plan.NoBoard ? null : BoardTemplate(plan, "Board" + (i + 1)),
            });
        }

        gm.levels = new GameLevelsData { bonusLevelEvery = Options.BonusLevelEvery, noDeckLevelEvery = Options.NoDeckLevelEvery };
        // Leaves after the catalogue is assigned, so the controller finds one with its periods set
        // but this level in none of its rotations.
        if (Options.NoLevel)
        {
            return;
        }

        switch (Options.Type)
        {
            case LevelInfo.LevelType.Bonus:
                gm.levels.bonusesRotation.Add(level);
                break;
            case LevelInfo.LevelType.NoDeck:
                gm.levels.noDeckRotation.Add(level);
                if (Options.NoDeckLevelEvery == 0)
                {
                    // The period that makes the chosen level number a no-deck one.
                    var (f, b, n) = Options.Counters ?? (Options.LevelNumber - 1, 0, 0);
                    // For LevelNumber 4 the counters are (3, 0, 0), so the period is 3 + 0 + 0 + 1
                    // = 4 and level 4 falls on it. Counters of (2, 1, 0) also give 4.
                    gm.levels.noDeckLevelEvery = (ushort)(f + b + n + 1);
                }

                break;
            default:
                gm.levels.mainRotation.Add(level);
                break;
        }
    }

    /// <summary>
    /// Used for both the card template and the board's cards, so the two kinds have the same size
    /// and pointer behaviour.
    /// </summary>
    private static GameObject BuildCard(string name) => PlainCard(name, CardSize, faceCatchesPointer: false);

    /// <summary>A deck whose deck point sits between two siblings, so the offer's place in the row shows.</summary>
    private static ObjectTemplate DeckTemplate() => new("Deck", () =>
    {
        var root = RectObject("Deck", null, new Vector2(1080f, 400f), Vector2.Zero);
        var deck = root.AddComponent<CardDeck>();
        var animator = root.AddComponent<Animator>();
        // Neither state has a clip, so entering GoAway changes the state without moving anything.
        animator.Controller = new AnimatorController("TestDeck").State("Idle", null).State("GoAway", null);
        deck.animator = animator;

        // Created before the deck point and the hand, which puts the deck point second among the
        // root's children. Reordering these blocks changes the position tests look for.
        RectObject("LeftOfDeckPoint", root.Transform, new Vector2(10f, 10f), new Vector2(-500f, 150f));
        var point = RectObject("DeckPoint", root.Transform, CardSize, new Vector2(-420f, 0f));
        point.AddComponent<Image>();
        var trigger = point.AddComponent<PointerTrigger>();
        // Reacts when the pointer goes down, not on release, and is bound to the deck component of
        // this copy.
        trigger.Triggers.Add(new PointerTriggerEntry(PointerEventType.PointerDown, deck.OnDeckPressed));
        deck.deckPoint = point.RectTransform!;
        deck.countTextMesh = Label("Count", point.Transform);

        var hand = RectObject("Hand", root.Transform, new Vector2(800f, 160f), new Vector2(100f, 0f));
        hand.AddComponent<HorizontalLayoutGroup>();
        deck.cardsLayoutGroup = hand.RectTransform!;
        return root;
    });

    /// <summary>
    /// Each instantiation runs the builder again and gets its own objects, though the card data is
    /// shared through Faces. The chest is added before the cards, so it comes earlier among the
    /// children. A null ForcedHand adds nothing, while an empty one still goes through
    /// AddForcedHand.
    /// </summary>
    private ObjectTemplate BoardTemplate(PhasePlan plan, string name) => new(name, () =>
    {
        var root = RectObject(name, null, new Vector2(1080f, 1000f), Vector2.Zero);
        root.AddComponent<LevelPhase>();
        if (plan.Chest is { } chestPlace)
        {
            BuildChest(root.Transform, chestPlace);
        }

        AddBoardCards(root.Transform, plan.Cards, Faces, BuildCard);
        if (plan.ForcedHand is { } hand)
        {
            AddForcedHand(root.Transform, hand, Faces);
        }

        return root;
    });

    /// <summary>
    /// The plan's width sizes only the root; the two inner images keep the card size and let the
    /// pointer through. The opened image starts inactive, so a test can see when the chest shows
    /// it.
    /// </summary>
    private static void BuildChest(Transform board, ChestPlace plan)
    {
        var go = RectObject("BonusChest", board, new Vector2(plan.Width, plan.Width), new Vector2(plan.X, plan.Y));
        var animator = go.AddComponent<Animator>();
        animator.Controller = new AnimatorController("TestChest").State("Idle", null).Bool(CardAnimations.IsLocked).Trigger(CardAnimations.Collect);
        var container = RectObject("Container", go.Transform, CardSize, Vector2.Zero);
        container.AddComponent<Image>().RaycastTarget = false;
        var opened = RectObject("Chest", go.Transform, CardSize, Vector2.Zero);
        opened.AddComponent<Image>().RaycastTarget = false;
        opened.SetActive(false);
        var chest = go.AddComponent<BonusChestCard>();
        chest.container = container;
        chest.chest = opened;
    }

    private static ObjectTemplate FadeTemplate() => new("Fade", () =>
    {
        var go = RectObject("Fade", null, new Vector2(1080f, 1920f), Vector2.Zero);
        go.AddComponent<Canvas>();
        var animator = go.AddComponent<Animator>();
        // FadeIn lasts half a second, so code that waits for this clip needs matching time on the
        // host's clock.
        animator.Controller = new AnimatorController("TestFade").State("Idle", null).State("FadeIn", new AnimationClip("FadeIn", 0.5f));
        return go;
    });

    private static ObjectTemplate EndCanvasTemplate() => new("EndCanvas", () =>
    {
        var root = RectObject("EndCanvas", null, new Vector2(1080f, 1920f), Vector2.Zero);
        root.AddComponent<Canvas>();
        // Added before the buttons, because their listeners are methods of this very instance.
        var screen = root.AddComponent<EndCanvas>();
        var t = root.Transform;
        screen.winText = "Well done!";
        screen.loseText = "Out of cards";
        screen.messageTextMesh = Label("Message", t);
        screen.nextButton = ButtonObject("Next", t, screen.NextLevelPressed);
        screen.tryAgainButton = ButtonObject("TryAgain", t, screen.TryAgainPressed);
        screen.buyCardsButton = ButtonObject("BuyCards", t, screen.BuyCardsPressed);
        // Both purchase labels are children of the button, so hiding the button hides them too.
        screen.buyCardsAmountTextMesh = Label("BuyAmount", screen.buyCardsButton.Transform);
        screen.buyCardsPriceTextMesh = Label("BuyPrice", screen.buyCardsButton.Transform);
        screen.stars = RectObject("Stars", t, new Vector2(400f, 100f), Vector2.Zero);
        // The three stars lie on the same spot; their index in the list tells them apart, not
        // their position.
        for (var i = 0; i < 3; i++)
        {
            screen.litStars.Add(RectObject("Lit" + i, screen.stars.Transform, new Vector2(100f, 100f), Vector2.Zero));
        }

        screen.tasksPanel = RectObject("Tasks", t, new Vector2(600f, 240f), Vector2.Zero);
        for (var i = 0; i < 3; i++)
        {
            var row = RectObject("Task" + i, screen.tasksPanel.Transform, new Vector2(600f, 80f), Vector2.Zero);
            var task = row.AddComponent<EndCanvasTask>();
            task.taskTextMesh = Label("Text", row.Transform);
            // Check and cross both start active, so a task's result shows only once the screen has
            // hidden one of them.
            task.checkImage = RectObject("Check", row.Transform, new Vector2(60f, 60f), Vector2.Zero).AddComponent<Image>();
            task.crossImage = RectObject("Cross", row.Transform, new Vector2(60f, 60f), Vector2.Zero).AddComponent<Image>();
            screen.tasks.Add(task);
        }

        screen.bonusProgressSlider = RectObject("BonusBar", t, new Vector2(600f, 40f), Vector2.Zero).AddComponent<Slider>();
        screen.coinsWonTextMesh = Label("Coins", t);
        screen.cardsLeftTextMesh = Label("CardsLeft", t);
        return root;
    });

    private static ObjectTemplate FailCanvasTemplate() => new("FailCanvas", () =>
    {
        var root = RectObject("FailCanvas", null, new Vector2(1080f, 1920f), Vector2.Zero);
        root.AddComponent<Canvas>();
        var screen = root.AddComponent<FailCanvas>();
        screen.messageTextMesh = Label("Message", root.Transform);
        ButtonObject("TryAgain", root.Transform, screen.TryAgainPressed);
        return root;
    });

    private static ObjectTemplate OfferTemplate() => new("BuyExtraCards", () =>
    {
        // The odd offset, and the half scale below, differ from the neutral zero and one, so a
        // test can tell whether placing the offer keeps or resets them.
        var root = RectObject("BuyExtraCards", null, new Vector2(300f, 200f), new Vector2(77f, 88f));
        root.Transform.LocalScale = new Vector3(0.5f, 0.5f, 0.5f);
        var offer = root.AddComponent<BuyExtraCards>();
        offer.cardsAmountTextMesh = Label("Amount", root.Transform);
        offer.priceTextMesh = Label("Price", root.Transform);
        ButtonObject("Buy", root.Transform, offer.BuyCardsPressed);
        ButtonObject("TryAgain", root.Transform, offer.TryAgainPressed);
        return root;
    });
}

/// <summary>One analytics report as the signals saw it.</summary>
internal readonly record struct Report(string Kind, string Level, bool Completed, float Score);
