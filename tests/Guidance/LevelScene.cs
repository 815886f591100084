using System.Numerics;
using MatchStack.Deck;
using MatchStack.Engine.Audio;
using MatchStack.Engine.Diagnostics;
using MatchStack.Engine.Hosting;
using MatchStack.Engine.Objects;
using MatchStack.Engine.Rendering;
using MatchStack.Engine.Scenes;
using MatchStack.Engine.UI;
using MatchStack.Game;
using MatchStack.Guidance;
using MatchStack.Presentation;
using MatchStack.Tests.Fixtures;

namespace MatchStack.Tests.Guidance;

/// <summary>How to build a <see cref="LevelScene"/>.</summary>
public sealed record LevelSetup
{
    /// <summary>Stored normal levels won; the level number is this plus one.</summary>
    public int LevelsFinished { get; init; }

    public int BonusLevelsFinished { get; init; }

    public int NoDeckLevelsPassed { get; init; }

    public LevelInfo.LevelType Type { get; init; } = LevelInfo.LevelType.Normal;

    /// <summary>False leaves the level controller disabled: it publishes the level but starts no board or deck.</summary>
    public bool RunLevel { get; init; } = true;

    public ushort DeckCards { get; init; } = 10;

    public ushort HandSlots { get; init; } = 2;

    /// <summary>Cards of the flat board, far enough apart that none covers another.</summary>
    public int BoardCards { get; init; } = 4;

    public bool WithHint { get; init; }

    public bool WithAudio { get; init; }

    /// <summary>When set, a start-up scene built by this runs one frame before the level scene loads.</summary>
    public Action<LevelScene>? Startup { get; init; }

    /// <summary>More objects for the level scene, built with the game canvas at hand.</summary>
    public Action<LevelScene, Transform>? Extra { get; init; }
}

/// <summary>
/// A level scene on the headless host: camera, game canvas, the level controller with a one-phase level of a flat
/// board, a plain deck and slot template, and optionally the hint and the sound player. It reuses the board
/// fixture's host, faces and card template.
/// </summary>
public sealed class LevelScene : IDisposable
{
    public LevelScene(LevelSetup setup, int seed = 1)
    {
        Setup = setup;
        Board = new BoardFixture(seed);
        LogCapture = Log.Capture();
        GameData.LevelsFinished = setup.LevelsFinished;
        GameData.BonusLevelsFinished = setup.BonusLevelsFinished;
        GameData.NoDeckLevelsPassed = setup.NoDeckLevelsPassed;
        Level = new LevelInfo { Id = "TestLevel" };
        var spots = Enumerable.Range(0, setup.BoardCards).Select(i => new CardSpot(-300f + (200f * i), 400f)).ToArray();
        var forced = setup.Type == LevelInfo.LevelType.NoDeck
            ? new ForcedDeckLayout(false, Enumerable.Range(0, setup.HandSlots).Select(i => Board.Faces[i]).ToArray())
            : null;
        var phase = BoardFixture.PhaseInfo(Board.BoardTemplate(spots, forced));
        phase.cardsInDeckAmount = setup.DeckCards;
        phase.faceUpCardsAmount = setup.HandSlots;
        Level.phases.Add(phase);
        DeckTemplate = new ObjectTemplate("Deck", BuildDeck);
        SlotTemplate = new ObjectTemplate("Slot", () => new GameObject("Slot", rect: true).AddComponent<FaceUpCardPoint>().GameObject);
        HandTemplate = new ObjectTemplate("HintHand", () => new GameObject("HintHand", rect: true));
        ButtonClip = new AudioClip("button", new float[44100 / 10]);
        Host.Runtime.RegisterScene("Level", BuildScene);
        if (setup.Startup is { } startup)
        {
            Host.Runtime.RegisterScene("Start", () => startup(this));
            Host.Runtime.LoadSceneNow("Start");
            Host.Step();
        }

        Host.Runtime.LoadSceneNow("Level");
    }

    public LevelSetup Setup { get; }

    /// <summary>Everything logged since the scene was built.</summary>
    public LogCapture LogCapture { get; }

    public BoardFixture Board { get; }

    public HeadlessHost Host => Board.Host;

    public LevelInfo Level { get; }

    public ObjectTemplate DeckTemplate { get; }

    public ObjectTemplate SlotTemplate { get; }

    public ObjectTemplate HandTemplate { get; }

    public AudioClip ButtonClip { get; }

    public GameManager Manager { get; private set; } = null!;

    public Transform CanvasTransform { get; private set; } = null!;

    public CardDeck Deck => Manager.CardDeck;

    /// <summary>The hint marker, shown or hidden; none before the hint has started.</summary>
    public HintHand? Marker => CanvasTransform.Children.Select(t => t.GameObject.GetComponent<HintHand>()).FirstOrDefault(h => h is not null);

    public bool MarkerShown => Marker is { } m && m.GameObject.ActiveSelf;

    /// <summary>The enabled hand cards, slot by slot.</summary>
    public List<Card> Hand => Deck.FaceUpCards.Where(c => c.IsEnabled).ToList();

    /// <summary>Gives the hand cards these faces, slot by slot.</summary>
    public void SetHand(params CardData[] faces)
    {
        var hand = Hand;
        Assert.Equal(faces.Length, hand.Count);
        for (var i = 0; i < faces.Length; i++)
        {
            hand[i].ForceChangeData(faces[i]);
        }
    }

    /// <summary>Gives the enabled board cards these faces, in drawing order; the rest of the board gets the filler face.</summary>
    public void SetBoard(CardData filler, params CardData[] faces)
    {
        var cards = Manager.CurrentPhase.EnabledCards;
        for (var i = 0; i < cards.Count; i++)
        {
            cards[i].ForceChangeData(i < faces.Length ? faces[i] : filler);
        }
    }

    public void Dispose()
    {
        LogCapture.Dispose();
        Board.Dispose();
    }

    private void BuildScene()
    {
        var cameraObject = new GameObject("Main Camera");
        cameraObject.Transform.Position = new Vector3(0f, 0f, -10f);
        cameraObject.AddComponent<Camera>().OrthographicSize = Canvas.DefaultReferenceResolution.Y / 2f / 108f;

        var canvasObject = new GameObject("GameCanvas", rect: true);
        canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<GameCanvas>();
        CanvasTransform = canvasObject.Transform;

        var managerObject = new GameObject("GameManager");
        var gm = managerObject.AddComponent<GameManager>();
        gm.Enabled = Setup.RunLevel;
        gm.cards.cards = Board.Faces;
        gm.cards.joker = Board.Joker;
        gm.prefabs.cardPrefab = Board.CardTemplate;
        gm.prefabs.cardDeckPrefab = DeckTemplate;
        gm.prefabs.faceUpCardPointPrefab = SlotTemplate;
        gm.levels.bonusLevelEvery = (ushort)(Setup.Type == LevelInfo.LevelType.Bonus ? 1 : 0);
        gm.levels.noDeckLevelEvery = (ushort)(Setup.Type == LevelInfo.LevelType.NoDeck ? 1 : 0);
        gm.levels.jokerChance = 0f;
        switch (Setup.Type)
        {
            case LevelInfo.LevelType.Bonus:
                gm.levels.bonusesRotation.Add(Level);
                break;
            case LevelInfo.LevelType.NoDeck:
                gm.levels.noDeckRotation.Add(Level);
                break;
            default:
                gm.levels.tutorialLevel = Level;
                gm.levels.mainRotation.Add(Level);
                break;
        }

        gm.phasePoint = Anchor("PhasePoint", canvasObject.Transform, new Vector2(0f, 200f));
        gm.cardDeckPoint = Anchor("DeckPoint", canvasObject.Transform, new Vector2(0f, -600f));
        gm.rewardTextPoint = Anchor("RewardTextPoint", canvasObject.Transform, new Vector2(0f, 0f));
        Manager = gm;

        if (Setup.WithHint)
        {
            var hintObject = new GameObject("Hint");
            hintObject.AddComponent<HintController>().handPrefab = HandTemplate;
        }

        if (Setup.WithAudio)
        {
            var audio = new GameObject("Audio").AddComponent<AudioManager>();
            audio.buttonPress = new AudioData { audioClip = ButtonClip };
        }

        Setup.Extra?.Invoke(this, canvasObject.Transform);
    }

    private static RectTransform Anchor(string name, Transform parent, Vector2 at)
    {
        var go = new GameObject(name, rect: true);
        go.Transform.SetParent(parent, false);
        go.RectTransform!.AnchoredPosition = at;
        return go.RectTransform!;
    }

    private GameObject BuildDeck()
    {
        var root = new GameObject("Deck", rect: true);
        var deck = root.AddComponent<CardDeck>();

        var cards = new GameObject("Cards", rect: true);
        cards.Transform.SetParent(root.Transform, false);
        cards.AddComponent<HorizontalLayoutGroup>().Spacing = 40f;
        deck.cardsLayoutGroup = cards.RectTransform!;

        var point = new GameObject("DeckPress", rect: true);
        point.Transform.SetParent(root.Transform, false);
        point.RectTransform!.AnchoredPosition = new Vector2(400f, 0f);
        point.AddComponent<Image>();
        point.AddComponent<PointerTrigger>().Triggers.Add(new PointerTriggerEntry(PointerEventType.PointerDown, deck.OnDeckPressed));
        deck.deckPoint = point.RectTransform!;

        var count = new GameObject("Count", rect: true);
        count.Transform.SetParent(point.Transform, false);
        deck.countTextMesh = count.AddComponent<TextLabel>();
        return root;
    }
}
