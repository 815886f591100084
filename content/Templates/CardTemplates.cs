using System.Numerics;
using MatchStack.Content.Art;
using MatchStack.Deck;
using MatchStack.Engine.Animation;
using MatchStack.Engine.Mathematics;
using MatchStack.Engine.Objects;
using MatchStack.Engine.Scenes;
using MatchStack.Engine.UI;
using MatchStack.Presentation;
using static MatchStack.Content.Templates.Ui;

namespace MatchStack.Content.Templates;

/// <summary>
/// The card: a root that routines move (with <see cref="Card"/> and the animator), and a "Visual" child that the
/// clips animate, holding the face, the locked veil and a flash used by the pop and the fuse.
/// </summary>
public sealed class CardTemplates
{
    public const float Side = 140f;

    private readonly GameArt _art;
    private readonly AnimatorController _controller;
    private readonly ObjectTemplate _spawnParticles;
    private readonly ObjectTemplate _wrongParticles;
    private readonly ObjectTemplate _collectParticles;

    public CardTemplates(GameArt art)
    {
        _art = art;
        _controller = CardController();
        _spawnParticles = Bursts.Template("SpawnSparkles", art["fx_sparkle"], new BurstStyle(5, 70, 0.45f, 26, [Color.White, Spark], Spin: 90));
        _wrongParticles = Bursts.Template("WrongPuff", art["fx_dot"], new BurstStyle(8, 80, 0.5f, 34, [Color.FromHex(0x9E9EB8), Color.FromHex(0xC5C5D8)], Fall: 30, EndScale: 0.6f));
        _collectParticles = Bursts.Template("CollectStars", art["fx_sparkle"], new BurstStyle(10, 130, 0.55f, 40, [Color.FromHex(0xFFF176), Color.White, Color.FromHex(0xFFB74D)], Spin: 180), art["fx_ring"]);
        Card = new ObjectTemplate("Card", () => Build(new Vector2(Side, Side), joker: false));
        Joker = new ObjectTemplate("JokerCard", () => Build(new Vector2(Side, Side), joker: true));
        BoardCard = new ObjectTemplate("Card", () => Build(new Vector2(Side, Side), joker: false));
    }

    /// <summary>
    /// The board's cards, kept apart from the dealt ones: every board is built from these, so a collected card
    /// comes back as one of the next board's.
    /// </summary>
    public ObjectTemplate BoardCard { get; }

    /// <summary>A regular dealt card.</summary>
    public ObjectTemplate Card { get; }

    /// <summary>A dealt joker: the same card with a turning rainbow glow behind it.</summary>
    public ObjectTemplate Joker { get; }

    public AnimatorController Controller => _controller;

    /// <summary>A card of any size (board cards are placed and sized by their board).</summary>
    public GameObject Build(Vector2 size, bool joker)
    {
        var root = new GameObject(joker ? "JokerCard" : "Card", rect: true);
        root.RectTransform!.SizeDelta = size;
        var card = root.AddComponent<Card>();

        var visual = Stretched("Visual", root.Transform);
        visual.AddComponent<CanvasGroup>();
        var methods = visual.AddComponent<CardAnimationMethods>();
        methods.spawnParticlesPrefab = _spawnParticles;
        methods.wrongParticlesPrefab = _wrongParticles;
        methods.collectParticlesPrefab = _collectParticles;

        if (joker)
        {
            var glow = Rect("Glow", visual.Transform, size * 1.45f, Vector2.Zero);
            Picture(glow, _art["fx_ring"], Color.FromHex(0xFFE57F, 0.8f));
            var spin = glow.AddComponent<Rotate>();
            spin.speed = 1f;
            spin.eulerAngles = new Vector3(0f, 0f, -90f);
        }

        // The wrong-press puff starts from the visual's first child: the glow or the face, both centred.
        var face = Stretched("Face", visual.Transform);
        card.contentImage = Picture(face, null, raycast: true);
        Picture(Stretched("LockVeil", visual.Transform), _art["lock_veil"]);

        // A soft glow in the card's shape; the clips keep it at alpha 0 except for a pop or the fuse.
        card.flash = Picture(Stretched("Flash", visual.Transform), _art["fx_card_flash"]).GameObject;

        var animator = root.AddComponent<Animator>();
        animator.Controller = _controller;
        card.animator = animator;
        return root;
    }

    private static AnimatorController CardController()
    {
        const string v = "Visual";
        const string flash = "Visual/Flash";

        var spawn = new AnimationClip("Spawn", 0.35f)
            .Track(v, AnimatedProperty.Scale, K(0, 0.55f), K(0.22f, 1.08f, Ease.OutQuad), K(0.35f, 1f, Ease.InOutQuad))
            .Track(v, AnimatedProperty.Alpha, K(0, 0), K(0.14f, 1))
            .Track(flash, AnimatedProperty.Alpha, K(0, 0))
            .Event(0.02f, "SpawnParticles");

        var wrong = new AnimationClip(CardAnimations.Wrong, 0.65f)
            .Track(v, AnimatedProperty.OffsetX, K(0, 0), K(0.05f, -16), K(0.1f, 16), K(0.15f, -12), K(0.2f, 12), K(0.25f, -6), K(0.3f, 0))
            .Track(v, AnimatedProperty.Scale, K(0, 1), K(0.3f, 1), K(0.65f, 0.7f, Ease.InQuad))
            .Track(v, AnimatedProperty.RotationZ, K(0, 0), K(0.3f, 0), K(0.65f, -14, Ease.InQuad))
            .Track(v, AnimatedProperty.Alpha, K(0, 1), K(0.3f, 1), K(0.65f, 0))
            .Event(0.01f, "WrongParticles")
            .Event(0.65f, "DestroySelf");

        var collect = new AnimationClip(CardAnimations.Collect, 0.45f)
            .Track(v, AnimatedProperty.Scale, K(0, 1), K(0.12f, 1.3f, Ease.OutQuad), K(0.45f, 0f, Ease.InQuad))
            .Track(v, AnimatedProperty.Alpha, K(0, 1), K(0.25f, 1), K(0.45f, 0))
            .Track(flash, AnimatedProperty.Alpha, K(0, 0), K(0.06f, 0.85f), K(0.22f, 0))
            .Event(0.1f, "CollectParticles")
            .Event(0.45f, "DestroySelf");

        var shake = new AnimationClip(CardAnimations.Shake, 0.5f)
            .Track(v, AnimatedProperty.RotationZ, K(0, 0), K(0.07f, -10), K(0.14f, 10), K(0.21f, -7), K(0.28f, 7), K(0.35f, -3), K(0.42f, 0))
            .Track(v, AnimatedProperty.Scale, K(0, 1), K(0.15f, 1.12f, Ease.OutQuad), K(0.5f, 1f))
            .Track(flash, AnimatedProperty.Alpha, K(0, 0), K(0.1f, 0.6f), K(0.5f, 0));

        // The fuse: the pressed card throbs faster and brighter until the blast.
        var explode = new AnimationClip(CardAnimations.Explode, 1f)
            .Track(v, AnimatedProperty.Scale, K(0, 1.1f), K(0.25f, 1.25f), K(0.4f, 1.1f), K(0.55f, 1.3f), K(0.65f, 1.12f), K(0.75f, 1.35f), K(0.82f, 1.15f), K(0.9f, 1.4f), K(1f, 1.55f))
            .Track(v, AnimatedProperty.RotationZ, K(0, 0), K(0.5f, -4), K(0.6f, 4), K(0.7f, -6), K(0.8f, 6), K(0.9f, -8), K(1f, 0))
            .Track(flash, AnimatedProperty.Alpha, K(0, 0), K(0.25f, 0.5f), K(0.4f, 0), K(0.55f, 0.6f), K(0.65f, 0), K(0.75f, 0.7f), K(0.82f, 0.1f), K(0.9f, 0.85f), K(1f, 1f));

        // Scrubbed by the flight, so it is a pose over normalised time rather than a timed clip.
        var fly = new AnimationClip(CardAnimations.FlyEffect, 1f)
            .Track(v, AnimatedProperty.Scale, K(0, 1f), K(0.15f, 1.2f, Ease.OutQuad), K(0.85f, 1.2f), K(1f, 1.08f))
            .Track(v, AnimatedProperty.RotationZ, K(0, 0), K(0.3f, 7), K(0.7f, -7), K(1f, 0));

        var locked = new BoolBinding(CardAnimations.IsLocked, "Visual/LockVeil", AnimatedProperty.Alpha, 1f, 0f, 0.18f);
        return CardAnimations.Controller("Card", spawn, wrong, collect, shake, explode, fly, locked);
    }
}
