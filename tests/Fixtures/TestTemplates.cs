/*
 * Supplies level tests with object templates through one set of properties, which either
 * constructor fills: by taking over the game's templates, or by wrapping the private builder
 * methods in new ones. Prefabs passes the templates on to the level controller, and BoardCard
 * calls a delegate that the constructor stored. The builders make small object trees by hand: they
 * create the root, add the component under test, then assign the labels, images and buttons it
 * works with. The cards of one instance share its CardController and particle templates, which are
 * assigned before the card templates because BuildCard reads them when it runs.
 */
using System.Numerics;
using MatchStack.Board;
using MatchStack.Content.Templates;
using MatchStack.Deck;
using MatchStack.Engine.Hosting;
using MatchStack.Engine.Animation;
using MatchStack.Engine.Audio;
using MatchStack.Engine.Effects;
using MatchStack.Engine.Objects;
using MatchStack.Engine.Scenes;
using MatchStack.Engine.UI;
using MatchStack.Game;
using MatchStack.Presentation;
using MatchStack.Screens;

namespace MatchStack.Tests.Fixtures;

/// <summary>
/// The templates a test level is made of: either the game's own (<see cref="GameTemplates"/>), or plain stand-ins
/// built here once: the card (on the game's card state machine, with short clips), the deck, slot, effects and
/// screens, whose texts, names and places are what the tests read.
/// </summary>
public sealed class TestTemplates
{
    /// <summary>
    /// Cards, the slot, the deck point and the parts of a chest share this side, so a card laid on
    /// a slot or on the deck point covers it exactly.
    /// </summary>
    public const float CardSide = 140f;

    public static readonly Vector2 CardSize = new(CardSide, CardSide);

    private readonly Func<Vector2, EngineRuntime?, GameObject> _boardCard;

    /// <summary>The game's own templates, with its board cards as the content loader makes them.</summary>
    public TestTemplates(GameTemplates shipped)
    {
        CardController = shipped.Cards.Controller;
        Card = shipped.Cards.Card;
        Joker = shipped.Cards.Joker;
        Slot = shipped.Deck.Slot;
        Deck = shipped.Deck.Deck;
        Trail = shipped.Effects.CardTrail;
        Explosion = shipped.Effects.ComboExplosion;
        FloatingText = shipped.Effects.MultiplierText;
        RewardText = shipped.Effects.RewardText;
        HintHand = shipped.Effects.HintHand;
        Fade = shipped.Effects.FadeCanvas;
        EndCanvas = shipped.Screens.EndCanvas;
        FailCanvas = shipped.Screens.GameOverCanvas;
        Offer = shipped.Screens.BuyExtraCards;
        GiveUpPrompt = shipped.Screens.GiveUpPrompt;
        // The delegate is bound to this factory object now, so later BoardCard calls go to it
        // without looking at the shipped set again.
        _boardCard = shipped.Factory.CreateBoardCard;
    }

    /// <param name="stillCards">Cards whose clips play nothing and call nothing: collected and spent cards stay where the game leaves them.</param>
    /// <param name="unitDraw">Replaces the deck's [0, 1] draws.</param>
    /// <param name="handX">Where the hand lies in the deck, from the deck's centre (the deck point is at −470).</param>
    public TestTemplates(bool stillCards = false, Func<float>? unitDraw = null, float handX = 0f)
    {
        // Built once and shared by the cards of this instance. It comes first so that BuildCard
        // finds it set, whenever a template runs its builder.
        CardController = stillCards ? BuildStillCardController() : BuildCardController();
        SpawnParticles = new ObjectTemplate("SpawnParticles", () => new GameObject("SpawnParticles"));
        WrongParticles = new ObjectTemplate("WrongParticles", () => new GameObject("WrongParticles"));
        // Half size on each axis, while the spawn and wrong particles keep the default scale, so a
        // lost template scale would show on this one.
        CollectParticles = new ObjectTemplate("CollectParticles", () =>
        {
            var go = new GameObject("CollectParticles");
            go.Transform.LocalScale = new Vector3(0.5f, 0.5f, 0.5f);
            return go;
        });
        Card = new ObjectTemplate("Card", () => BuildCard("Card"));
        // Builds an ordinary 140 by 140 card and then overwrites its size: asked for (100, 150),
        // the root becomes 100 by 150, and the picture, stretched rather than sized, has no 140 of
        // its own to correct.
        _boardCard = (size, _) =>
        {
            var card = BuildCard("Card");
            card.RectTransform!.SizeDelta = size;
            return card;
        };
        // The same build as a card under another name; nothing in the object itself marks it as a
        // joker.
        Joker = new ObjectTemplate("Joker", () => BuildCard("Joker"));
        Slot = new ObjectTemplate("Slot", BuildSlot);
        // The builder captures both arguments, so decks made from this template share one draw
        // function; a function that steps through a list carries on from one deck to the next.
        Deck = new ObjectTemplate("Deck", () => BuildDeck(unitDraw, handX));
        Trail = new ObjectTemplate("Trail", () =>
        {
            var trail = new GameObject("Trail");
            var sparks = new GameObject("Sparks");
            sparks.Transform.SetParent(trail.Transform, false);
            // The emitter sits on the child and does not start by itself, so code that wants
            // sparks has to look below the trail's root and start them.
            sparks.AddComponent<ParticleEmitter>().PlayOnAwake = false;
            return trail;
        });
        Explosion = new ObjectTemplate("Explosion", () => new GameObject("Explosion"));
        FloatingText = new ObjectTemplate("FloatingText", () =>
        {
            var go = RectObject("FloatingText", null, new Vector2(200f, 80f), Vector2.Zero);
            // The label's 200 by 80 box shows as 160 by 64 under an unscaled parent; code that
            // animates the scale has to reckon with 0.8 as the starting value, not 1.
            go.Transform.LocalScale = new Vector3(0.8f, 0.8f, 1f);
            go.AddComponent<TextLabel>();
            return go;
        });
        RewardText = new ObjectTemplate("RewardText", () =>
        {
            // Placed off the origin at (30, 40), so a test can tell a position kept from the
            // template from one that was reset.
            var go = RectObject("RewardText", null, new Vector2(400f, 100f), new Vector2(30f, 40f));
            // The image takes no pointer hits, so the reward does not block presses on what lies
            // beneath it.
            go.AddComponent<Image>().RaycastTarget = false;
            return go;
        });
        HintHand = new ObjectTemplate("HintHand", () => new GameObject("HintHand", rect: true));
        Fade = new ObjectTemplate("Fade", BuildFade);
        EndCanvas = new ObjectTemplate("EndCanvas", BuildEndCanvas);
        FailCanvas = new ObjectTemplate("FailCanvas", BuildFailCanvas);
        Offer = new ObjectTemplate("BuyExtraCards", BuildOffer);
        GiveUpPrompt = new ObjectTemplate("GiveUpPrompt", BuildGiveUpPrompt);
    }

    /// <summary>The game's card state machine over short clips: wrong and collected cards remove themselves when done.</summary>
    public AnimatorController CardController { get; }

    public ObjectTemplate Card { get; }

    public ObjectTemplate Joker { get; }

    public ObjectTemplate Slot { get; }

    public ObjectTemplate Deck { get; }

    public ObjectTemplate Trail { get; }

    public ObjectTemplate Explosion { get; }

    public ObjectTemplate FloatingText { get; }

    public ObjectTemplate RewardText { get; }

    public ObjectTemplate HintHand { get; }

    public ObjectTemplate Fade { get; }

    public ObjectTemplate EndCanvas { get; }

    public ObjectTemplate FailCanvas { get; }

    public ObjectTemplate Offer { get; }

    public ObjectTemplate GiveUpPrompt { get; }

    /// <summary>The stand-in card's effects (none with the game's own templates).</summary>
    public ObjectTemplate? SpawnParticles { get; }

    public ObjectTemplate? WrongParticles { get; }

    public ObjectTemplate? CollectParticles { get; }

    /// <summary>A board card of a size, detached, as a board template lays it.</summary>
    public GameObject BoardCard(Vector2 size, EngineRuntime? engine) => _boardCard(size, engine);

    /// <summary>The template set the level controller reads; the screens only when asked for.</summary>
    public GamePrefabsData Prefabs(bool screens) => new()
    {
        cardPrefab = Card,
        faceUpCardPointPrefab = Slot,
        cardDeckPrefab = Deck,
        cardTrailPrefab = Trail,
        comboExplosionPrefab = Explosion,
        multiplierTextPrefab = FloatingText,
        rewardTextPrefab = RewardText,
        fadeCanvasPrefab = screens ? Fade : null,
        endCanvasPrefab = screens ? EndCanvas : null,
        gameOverCanvasPrefab = screens ? FailCanvas : null,
        buyExtraCardsPrefab = screens ? Offer : null,
        giveUpPromptPrefab = screens ? GiveUpPrompt : null,
    };

    /// <summary>An interface object of a size at an anchored position, under a parent when given.</summary>
    public static GameObject RectObject(string name, Transform? parent, Vector2 size, Vector2 at)
    {
        // Asking for a rect here is what makes RectTransform non-null, which the null-forgiving
        // access below depends on.
        var go = new GameObject(name, rect: true);
        if (parent is not null)
        {
            // Parenting comes before the size and position are written, so the values passed in
            // are the ones that remain, whatever parenting does to the local layout.
            go.Transform.SetParent(parent, false);
        }

        go.RectTransform!.SizeDelta = size;
        go.RectTransform.AnchoredPosition = at;
        return go;
    }

    /// <summary>A sound slot with a silent 10 ms clip named after it.</summary>
    public static AudioData Sound(string name) => new() { audioClip = new AudioClip(name, new float[441]) };

    /// <summary>A card: a backing image that catches presses, the animated "Visual" picture, the state machine and the effects.</summary>
    private GameObject BuildCard(string name)
    {
        var go = RectObject(name, null, CardSize, Vector2.Zero);
        go.AddComponent<Image>();

        // The animated picture; also the first child that the wrong effect starts from.
        var visual = new GameObject("Visual", rect: true);
        // Must stay the first child: anything parented to the card before it would take its place
        // as the start of the wrong effect. Its name matters too, since the clip tracks find it as
        // "Visual".
        visual.Transform.SetParent(go.Transform, false);
        visual.RectTransform!.Stretch();
        var content = visual.AddComponent<Image>();
        // Leaves presses to the backing image on the root, where the card component is.
        content.RaycastTarget = false;

        var animator = go.AddComponent<Animator>();
        // The controller is the shared one, not a copy made for this card.
        animator.Controller = CardController;
        var card = go.AddComponent<Card>();
        card.contentImage = content;
        card.animator = animator;

        // Clip events name methods of both this component and Card, so both sit on the object that
        // carries the animator.
        var effects = go.AddComponent<CardAnimationMethods>();
        effects.spawnParticlesPrefab = SpawnParticles;
        effects.wrongParticlesPrefab = WrongParticles;
        effects.collectParticlesPrefab = CollectParticles;
        return go;
    }

    /// <summary>A bonus chest on a board: a container while covered and the opened chest, on a state machine of its own.</summary>
    public static void AddChest(Transform board, ChestPlace place)
    {
        // The chest's root is a square: the place's width serves for both sides. The container and
        // the opened chest below keep the card size whatever that width is.
        var go = RectObject("BonusChest", board, new Vector2(place.Width, place.Width), new Vector2(place.X, place.Y));
        var animator = go.AddComponent<Animator>();
        // The one state has no clip, so the lock flag and the collect trigger can be set by the
        // game without anything moving.
        animator.Controller = new AnimatorController("TestChest").State("Idle", null).Bool(CardAnimations.IsLocked).Trigger(CardAnimations.Collect);
        var container = RectObject("Container", go.Transform, CardSize, Vector2.Zero);
        container.AddComponent<Image>().RaycastTarget = false;
        var opened = RectObject("Chest", go.Transform, CardSize, Vector2.Zero);
        opened.AddComponent<Image>().RaycastTarget = false;
        // Starts hidden while the container is shown, which is the covered state; the chest
        // component gets both objects and can swap them.
        opened.SetActive(false);
        var chest = go.AddComponent<BonusChestCard>();
        chest.container = container;
        chest.chest = opened;
    }

    /// <summary>
    /// Clip lengths are in seconds and keyframe times count from the clip's start. Events name
    /// their methods through nameof, so renaming a method carries the event along instead of
    /// leaving a stale string.
    /// </summary>
    private static AnimatorController BuildCardController()
    {
        var spawn = new AnimationClip("Spawn", 0.25f)
            .Track("Visual", AnimatedProperty.Scale, new Keyframe(0f, 0.6f), new Keyframe(0.25f, 1f))
            .Event(0f, nameof(CardAnimationMethods.SpawnParticles));
        // The particles come at the first moment and the removal at 0.5, the clip's very end, so a
        // wrong card still exists for half a second after its state begins. Tests that look for it
        // must do so within that time.
        var wrong = new AnimationClip(CardAnimations.Wrong, 0.5f)
            .Event(0f, nameof(CardAnimationMethods.WrongParticles))
            .Event(0.5f, nameof(MatchStack.Deck.Card.DestroySelf));
        var collect = new AnimationClip(CardAnimations.Collect, 0.5f)
            .Event(0f, nameof(CardAnimationMethods.CollectParticles))
            .Event(0.5f, nameof(MatchStack.Deck.Card.DestroySelf));
        // Ends at 0 degrees as it began, so a shaken card is left upright; the peak of 8 degrees
        // is at the half-way point.
        var shake = new AnimationClip(CardAnimations.Shake, 0.3f)
            .Track("Visual", AnimatedProperty.RotationZ, new Keyframe(0f, 0f), new Keyframe(0.15f, 8f), new Keyframe(0.3f, 0f));
        // Ends at scale 1.3 and has no event: unlike the wrong and collect clips, it neither
        // restores the picture nor removes the card.
        var explode = new AnimationClip(CardAnimations.Explode, 0.9f)
            .Track("Visual", AnimatedProperty.Scale, new Keyframe(0f, 1f), new Keyframe(0.9f, 1.3f));
        var fly = new AnimationClip(CardAnimations.FlyEffect, 1f)
            .Track("Visual", AnimatedProperty.Scale, new Keyframe(0f, 1f), new Keyframe(0.5f, 1.2f), new Keyframe(1f, 1f));

        // Ties the picture's brightness to the lock flag, 0.6 for one value of the flag and 1 for
        // the other, without a clip of its own.
        var locked = new BoolBinding(CardAnimations.IsLocked, "Visual", AnimatedProperty.Brightness, 0.6f, 1f);
        var controller = CardAnimations.Controller("Card", spawn, wrong, collect, shake, explode, fly, locked);
        // Set here so that a new card rests in Idle; the still controller leaves this out.
        controller.DefaultState = "Idle";
        return controller;
    }

    // The same state machine over clips that move nothing and call nothing; it starts in no state. The lock flag
    // drives the backing image, never the face, whose colour the game's glows own.
    private static AnimatorController BuildStillCardController()
    {
        // A clip with a length but no tracks or events. The lengths passed below match those of
        // BuildCardController, so state timing stays the same while DestroySelf is never called
        // from a clip.
        static AnimationClip Still(string name, float seconds) => new(name, seconds);
        // Both values are 1, so locking or unlocking a still card leaves the brightness unchanged.
        var locked = new BoolBinding(CardAnimations.IsLocked, string.Empty, AnimatedProperty.Brightness, 1f, 1f);
        return CardAnimations.Controller(
            "StillCard", Still("Spawn", 0.25f), Still(CardAnimations.Wrong, 0.5f), Still(CardAnimations.Collect, 0.5f), Still(CardAnimations.Shake, 0.3f),
            Still(CardAnimations.Explode, 0.9f), Still(CardAnimations.FlyEffect, 1f), locked);
    }

    /// <summary>
    /// Each label lies at its parent's origin, so labels under one parent overlap; they are meant
    /// to be read, not looked at.
    /// </summary>
    private static TextLabel Label(string name, Transform parent) => RectObject(name, parent, new Vector2(400f, 80f), Vector2.Zero).AddComponent<TextLabel>();

    /// <summary>
    /// The listener is usually a method of a screen component, so callers add that component before
    /// they make its buttons. Buttons made here under one parent lie on top of each other, and a
    /// press aimed at a point cannot tell them apart.
    /// </summary>
    private static GameObject ButtonObject(string name, Transform parent, Action onClick)
    {
        var go = RectObject(name, parent, new Vector2(300f, 120f), Vector2.Zero);
        go.AddComponent<Image>();
        go.AddComponent<Button>().AddListener(onClick);
        return go;
    }

    private static GameObject BuildSlot()
    {
        var go = RectObject("Slot", null, CardSize, Vector2.Zero);
        var point = go.AddComponent<FaceUpCardPoint>();
        var placeholder = RectObject("Placeholder", go.Transform, CardSize, Vector2.Zero);
        point.image = placeholder.AddComponent<Image>();
        // The placeholder fills the slot but takes no pointer hits, so it does not catch presses
        // meant for a card there.
        point.image.RaycastTarget = false;
        return go;
    }

    /// <summary>A deck whose deck point sits between two siblings, so the offer's place in the row shows.</summary>
    private static GameObject BuildDeck(Func<float>? unitDraw, float handX)
    {
        var root = RectObject("Deck", null, new Vector2(1080f, 400f), Vector2.Zero);
        var deck = root.AddComponent<CardDeck>();
        // Without a replacement the deck keeps the draw function it already has; assigning null
        // would take that away.
        if (unitDraw is not null)
        {
            deck.UnitDraw = unitDraw;
        }

        var animator = root.AddComponent<Animator>();
        // Both states exist by name but have no clip, so the deck can be sent away without its
        // parts moving.
        animator.Controller = new AnimatorController("TestDeck").State("Idle", null).State("GoAway", null);
        deck.animator = animator;

        // Creation order gives the row: this object, then the deck point, then the hand. A new
        // child added between them would shift the neighbours that tests compare against.
        RectObject("LeftOfDeckPoint", root.Transform, new Vector2(10f, 10f), new Vector2(-500f, 150f));
        var point = RectObject("DeckPoint", root.Transform, CardSize, new Vector2(-470f, 0f));
        point.AddComponent<Image>();
        var trigger = point.AddComponent<PointerTrigger>();
        // The deck reacts when the pointer goes down, not on a completed click, so a test needs no
        // release to draw a card. The image added above gives the pointer something to hit.
        trigger.Triggers.Add(new PointerTriggerEntry(PointerEventType.PointerDown, deck.OnDeckPressed));
        deck.deckPoint = point.RectTransform!;
        // A child of the deck point, so the count moves along with it.
        deck.countTextMesh = RectObject("Count", point.Transform, new Vector2(140f, 60f), Vector2.Zero).AddComponent<TextLabel>();

        // With handX at 0 the hand reaches from -400 to 400, and the deck point, 140 wide around
        // -470, ends at -400: they touch without overlapping. A negative handX slides the hand
        // over the deck point.
        var hand = RectObject("Hand", root.Transform, new Vector2(800f, 160f), new Vector2(handX, 0f));
        hand.AddComponent<HorizontalLayoutGroup>();
        deck.cardsLayoutGroup = hand.RectTransform!;
        return root;
    }

    private static GameObject BuildFade()
    {
        var go = RectObject("Fade", null, new Vector2(1080f, 1920f), Vector2.Zero);
        go.AddComponent<Canvas>();
        var animator = go.AddComponent<Animator>();
        // The fade-in lasts half a second but has no track, so code waiting for the state sees
        // time pass while nothing darkens.
        animator.Controller = new AnimatorController("TestFade").State("Idle", null).State("FadeIn", new AnimationClip("FadeIn", 0.5f));
        return go;
    }

    private static GameObject BuildEndCanvas()
    {
        var root = RectObject("EndCanvas", null, new Vector2(1080f, 1920f), Vector2.Zero);
        root.AddComponent<Canvas>();
        // Added before the children because the buttons below take this component's methods as
        // their listeners.
        var screen = root.AddComponent<EndCanvas>();
        var t = root.Transform;
        screen.winText = "Well done!";
        screen.loseText = "Out of cards";
        screen.messageTextMesh = Label("Message", t);
        screen.nextButton = ButtonObject("Next", t, screen.NextLevelPressed);
        screen.tryAgainButton = ButtonObject("TryAgain", t, screen.TryAgainPressed);
        screen.buyCardsButton = ButtonObject("BuyCards", t, screen.BuyCardsPressed);
        // Amount and price are children of the buy button, so hiding the button hides them too.
        screen.buyCardsAmountTextMesh = Label("BuyAmount", screen.buyCardsButton.Transform);
        screen.buyCardsPriceTextMesh = Label("BuyPrice", screen.buyCardsButton.Transform);
        screen.stars = RectObject("Stars", t, new Vector2(400f, 100f), Vector2.Zero);
        for (var i = 0; i < 3; i++)
        {
            // List order is star order: index 0 is "Lit0". The stars overlap, so a test should
            // count the active ones rather than look at their places.
            screen.litStars.Add(RectObject("Lit" + i, screen.stars.Transform, new Vector2(100f, 100f), Vector2.Zero));
        }

        screen.tasksPanel = RectObject("Tasks", t, new Vector2(600f, 240f), Vector2.Zero);
        for (var i = 0; i < 3; i++)
        {
            var row = RectObject("Task" + i, screen.tasksPanel.Transform, new Vector2(600f, 80f), Vector2.Zero);
            var task = row.AddComponent<EndCanvasTask>();
            task.taskTextMesh = Label("Text", row.Transform);
            // Neither the check nor the cross is switched off here, so which one shows is left to
            // the task component.
            task.checkImage = RectObject("Check", row.Transform, new Vector2(60f, 60f), Vector2.Zero).AddComponent<Image>();
            task.crossImage = RectObject("Cross", row.Transform, new Vector2(60f, 60f), Vector2.Zero).AddComponent<Image>();
            screen.tasks.Add(task);
        }

        screen.bonusProgressSlider = RectObject("BonusBar", t, new Vector2(600f, 40f), Vector2.Zero).AddComponent<Slider>();
        screen.coinsWonTextMesh = Label("Coins", t);
        screen.cardsLeftTextMesh = Label("CardsLeft", t);
        return root;
    }

    private static GameObject BuildFailCanvas()
    {
        var root = RectObject("FailCanvas", null, new Vector2(1080f, 1920f), Vector2.Zero);
        root.AddComponent<Canvas>();
        var screen = root.AddComponent<FailCanvas>();
        screen.messageTextMesh = Label("Message", root.Transform);
        screen.costTextMesh = Label("Cost", root.Transform);
        // The button is not stored on the screen, so a test has to find it by name among the
        // children.
        ButtonObject("TryAgain", root.Transform, screen.TryAgainPressed);
        return root;
    }

    private static GameObject BuildOffer()
    {
        // The odd place (77, 88) and the half scale below make it visible whether code that
        // inserts the offer keeps or replaces the template's own layout. It has no canvas, unlike
        // the full-size screens.
        var root = RectObject("BuyExtraCards", null, new Vector2(300f, 200f), new Vector2(77f, 88f));
        root.Transform.LocalScale = new Vector3(0.5f, 0.5f, 0.5f);
        var offer = root.AddComponent<BuyExtraCards>();
        offer.cardsAmountTextMesh = Label("Amount", root.Transform);
        offer.priceTextMesh = Label("Price", root.Transform);
        offer.headlineTextMesh = Label("Headline", root.Transform);
        offer.noteTextMesh = Label("Note", root.Transform);
        ButtonObject("Buy", root.Transform, offer.BuyCardsPressed);
        ButtonObject("TryAgain", root.Transform, offer.TryAgainPressed);
        return root;
    }

    private static GameObject BuildGiveUpPrompt()
    {
        var root = RectObject("GiveUpPrompt", null, new Vector2(1080f, 1920f), Vector2.Zero);
        // Sorts by its own order of 90 instead of its parent's, so it lies above canvases with a
        // lower order.
        var canvas = root.AddComponent<Canvas>();
        (canvas.OverrideSorting, canvas.SortingOrder) = (true, 90);
        var prompt = root.AddComponent<GiveUpPrompt>();
        prompt.messageTextMesh = Label("Question", root.Transform);
        prompt.giveUpButton = ButtonObject("GiveUp", root.Transform, prompt.GiveUpPressed).GetComponent<Button>();
        // Built without ButtonObject because it needs its own place: 120 high around -300, it
        // covers -360 to -240, clear of the give-up button at -60 to 60, so a press at a point
        // reaches just one of them.
        prompt.keepPlayingButton = RectObject("KeepPlaying", root.Transform, new Vector2(300f, 120f), new Vector2(0f, -300f)).AddComponent<Button>();
        prompt.keepPlayingButton.GameObject.AddComponent<Image>();
        prompt.keepPlayingButton.AddListener(prompt.KeepPlayingPressed);
        return root;
    }
}
