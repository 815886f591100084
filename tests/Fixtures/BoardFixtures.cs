using System.Numerics;
using MatchStack.Board;
using MatchStack.Deck;
using MatchStack.Engine.Animation;
using MatchStack.Engine.Effects;
using MatchStack.Engine.Hosting;
using MatchStack.Engine.Objects;
using MatchStack.Engine.Rendering;
using MatchStack.Engine.Scenes;
using MatchStack.Engine.UI;
using MatchStack.Game;

namespace MatchStack.Tests.Fixtures;

/// <summary>A node of a board layout: a card, or a formation that holds more nodes.</summary>
public abstract record BoardNode;

/// <summary>A card at a position (canvas units, relative to its formation), square of the given size, optionally forced.</summary>
public sealed record CardSpot(float X, float Y, float Size = BoardFixture.CardSize, CardData? Forced = null) : BoardNode;

/// <summary>A formation object offset, scaled and turned (degrees) relative to its parent, holding its children in order.</summary>
public sealed record Formation(float X, float Y, BoardNode[] Children, float Scale = 1f, float AngleZ = 0f) : BoardNode;

/// <summary>The forced deck of a board template.</summary>
public sealed record ForcedDeckLayout(bool Randomize, params CardData[] Faces);

/// <summary>
/// A level scene in miniature on the headless host: a main camera at z = −10 fitted so one world unit is 108 canvas
/// units, a root canvas carrying <see cref="GameCanvas"/>, a phase anchor on it, a catalogue of plain faces, a card
/// template and board templates built from layouts. Extend it freely; keep the defaults stable.
/// </summary>
public sealed class BoardFixture : IDisposable
{
    public const float CardSize = 140f;

    public BoardFixture(int seed = 1, int faceCount = 8, int screenWidth = 1080, int screenHeight = 1920)
    {
        GameSignals.Reset();
        Host = new HeadlessHost(seed: seed, screenWidth: screenWidth, screenHeight: screenHeight);
        Faces = Enumerable.Range(0, faceCount).Select(i => NewFace($"Face{i}")).ToList();
        Joker = NewFace("Joker");
        CardController = BuildCardController();
        SpawnParticlesTemplate = new ObjectTemplate("SpawnParticles", () => new GameObject("SpawnParticles"));
        WrongParticlesTemplate = new ObjectTemplate("WrongParticles", () => new GameObject("WrongParticles"));
        CollectParticlesTemplate = new ObjectTemplate("CollectParticles", () =>
        {
            var go = new GameObject("CollectParticles");
            go.Transform.LocalScale = new Vector3(0.5f, 0.5f, 0.5f);
            return go;
        });
        CardTemplate = new ObjectTemplate("Card", BuildCard);
        Host.Runtime.Haptics.Played += PlayedHaptics.Add;
        Host.Runtime.RegisterScene("Board", BuildScene);
        Host.Runtime.LoadSceneNow("Board");
    }

    public HeadlessHost Host { get; }

    public Camera Camera { get; private set; } = null!;

    public Canvas Canvas { get; private set; } = null!;

    public RectTransform PhaseAnchor { get; private set; } = null!;

    /// <summary>The catalogue's regular faces.</summary>
    public List<CardData> Faces { get; }

    public CardData Joker { get; }

    public AnimatorController CardController { get; }

    public ObjectTemplate CardTemplate { get; }

    public ObjectTemplate SpawnParticlesTemplate { get; }

    public ObjectTemplate WrongParticlesTemplate { get; }

    public ObjectTemplate CollectParticlesTemplate { get; }

    /// <summary>Haptic presets played, in order.</summary>
    public List<HapticPreset> PlayedHaptics { get; } = new();

    public static CardData NewFace(string name) => new(name, new Material(name, null));

    /// <summary>Shorthand for a layout node list.</summary>
    public static BoardNode[] Layout(params BoardNode[] nodes) => nodes;

    /// <summary>A board template: a root with <see cref="LevelPhase"/>, the layout below it, then the forced deck.</summary>
    public ObjectTemplate BoardTemplate(IReadOnlyList<BoardNode> nodes, ForcedDeckLayout? forcedDeck = null, string name = "Board") =>
        new(name, () =>
        {
            var root = new GameObject(name, rect: true);
            root.AddComponent<LevelPhase>();
            foreach (var node in nodes)
            {
                AddNode(root.Transform, node);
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

    public static LevelPhaseInfo PhaseInfo(ObjectTemplate template, ushort uniqueCards = 3) =>
        new() { phasePrefab = template, uniqueCardsAmount = uniqueCards };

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
        var go = EngineObject.Instantiate(CardTemplate, Canvas.Transform);
        go.RectTransform!.AnchoredPosition = new Vector2(x, y);
        return go.GetComponent<Card>()!;
    }

    /// <summary>The screen point at the centre of a card, for taps.</summary>
    public static Vector2 ScreenPointOf(Card card) => UiPointerDispatcher.ScreenCenterOf((RectTransform)card.Transform);

    public void Dispose()
    {
        Host.Dispose();
        GameSignals.Reset();
    }

    private void AddNode(Transform parent, BoardNode node)
    {
        switch (node)
        {
            case CardSpot spot:
                var card = EngineObject.Instantiate(CardTemplate, parent);
                var rect = card.RectTransform!;
                rect.AnchoredPosition = new Vector2(spot.X, spot.Y);
                rect.SizeDelta = new Vector2(spot.Size, spot.Size);
                if (spot.Forced is not null)
                {
                    card.AddComponent<ForceCard>().dataToForce = spot.Forced;
                }

                break;
            case Formation formation:
                var group = new GameObject("Formation", rect: true);
                group.Transform.SetParent(parent, false);
                group.RectTransform!.AnchoredPosition = new Vector2(formation.X, formation.Y);
                group.Transform.LocalScale = new Vector3(formation.Scale, formation.Scale, 1f);
                group.Transform.LocalAngleZ = formation.AngleZ;
                foreach (var child in formation.Children)
                {
                    AddNode(group.Transform, child);
                }

                break;
        }
    }

    private void BuildScene()
    {
        var cameraObject = new GameObject("Main Camera");
        cameraObject.Transform.Position = new Vector3(0f, 0f, -10f);
        Camera = cameraObject.AddComponent<Camera>();

        // Half the visible height for a screen 10 world units (1080 canvas units) across.
        Camera.OrthographicSize = Canvas.DefaultReferenceResolution.Y / 2f / 108f;

        var canvasObject = new GameObject("GameCanvas", rect: true);
        Canvas = canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<GameCanvas>();

        var anchor = new GameObject("PhasePoint", rect: true);
        anchor.Transform.SetParent(canvasObject.Transform, false);
        PhaseAnchor = anchor.RectTransform!;
    }

    private GameObject BuildCard()
    {
        var go = new GameObject("Card", rect: true);
        go.RectTransform!.SizeDelta = new Vector2(CardSize, CardSize);
        go.AddComponent<Image>();

        // The animated picture; also the first child that the wrong effect starts from.
        var visual = new GameObject("Visual", rect: true);
        visual.Transform.SetParent(go.Transform, false);
        visual.RectTransform!.Stretch();
        var content = visual.AddComponent<Image>();
        content.RaycastTarget = false;

        var animator = go.AddComponent<Animator>();
        animator.Controller = CardController;
        var card = go.AddComponent<Card>();
        card.contentImage = content;
        card.animator = animator;

        var effects = go.AddComponent<CardAnimationMethods>();
        effects.spawnParticlesPrefab = SpawnParticlesTemplate;
        effects.wrongParticlesPrefab = WrongParticlesTemplate;
        effects.collectParticlesPrefab = CollectParticlesTemplate;
        return go;
    }

    /// <summary>The card vocabulary with short clips: wrong and collected cards remove themselves when done.</summary>
    private static AnimatorController BuildCardController()
    {
        var spawn = new AnimationClip("Spawn", 0.25f)
            .Track("Visual", AnimatedProperty.Scale, new Keyframe(0f, 0.6f), new Keyframe(0.25f, 1f))
            .Event(0f, nameof(CardAnimationMethods.SpawnParticles));
        var wrong = new AnimationClip(CardAnimations.Wrong, 0.5f)
            .Event(0f, nameof(CardAnimationMethods.WrongParticles))
            .Event(0.5f, nameof(Card.DestroySelf));
        var collect = new AnimationClip(CardAnimations.Collect, 0.5f)
            .Event(0f, nameof(CardAnimationMethods.CollectParticles))
            .Event(0.5f, nameof(Card.DestroySelf));
        var shake = new AnimationClip(CardAnimations.Shake, 0.3f)
            .Track("Visual", AnimatedProperty.RotationZ, new Keyframe(0f, 0f), new Keyframe(0.15f, 8f), new Keyframe(0.3f, 0f));
        var explode = new AnimationClip(CardAnimations.Explode, 0.9f)
            .Track("Visual", AnimatedProperty.Scale, new Keyframe(0f, 1f), new Keyframe(0.9f, 1.3f));
        var fly = new AnimationClip(CardAnimations.FlyEffect, 1f)
            .Track("Visual", AnimatedProperty.Scale, new Keyframe(0f, 1f), new Keyframe(0.5f, 1.2f), new Keyframe(1f, 1f));

        var locked = new BoolBinding(CardAnimations.IsLocked, "Visual", AnimatedProperty.Brightness, 0.6f, 1f);
        var controller = CardAnimations.Controller("Card", spawn, wrong, collect, shake, explode, fly, locked);
        controller.DefaultState = "Idle";
        return controller;
    }
}
