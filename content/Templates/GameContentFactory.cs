using System.Numerics;
using MatchStack.Board;
using MatchStack.Content.Art;
using MatchStack.Content.Loading;
using MatchStack.Deck;
using MatchStack.Engine.Animation;
using MatchStack.Engine.Hosting;
using MatchStack.Engine.Objects;
using MatchStack.Engine.Rendering;
using MatchStack.Engine.Scenes;
using MatchStack.Engine.UI;
using MatchStack.Game;
using static MatchStack.Content.Templates.Ui;

namespace MatchStack.Content.Templates;

/// <summary>
/// Gives loaded content its look: each face's material from the generated art, board cards built like dealt
/// cards, the bonus chest, and the dealt joker's template.
/// </summary>
public sealed class GameContentFactory : IContentFactory
{
    private readonly GameArt _art;
    private readonly CardTemplates _cards;
    private readonly AnimatorController _chestController;

    public GameContentFactory(GameArt art, CardTemplates cards)
    {
        _art = art;
        _cards = cards;
        _chestController = ChestController();
    }

    /// <summary>Face names the loader asked for that have no picture (reported by the content check).</summary>
    public List<string> UnknownFaces { get; } = new();

    public Material? CreateFaceMaterial(string faceName)
    {
        var material = _art.FaceMaterial(faceName);
        if (material is null)
        {
            UnknownFaces.Add(faceName);
        }

        return material;
    }

    /// <summary>
    /// A board card of the given size. A board built for an engine takes its cards from that engine's pool; the
    /// load-time check builds its boards on workers with no engine, and tools and some tests run none either: they
    /// get a plain card.
    /// </summary>
    public GameObject CreateBoardCard(Vector2 size, EngineRuntime? engine)
    {
        if (engine is null)
        {
            return _cards.Build(size, joker: false);
        }

        var go = engine.Pool.Take(_cards.BoardCard, null, null, null);
        go.RectTransform!.SizeDelta = size;
        return go;
    }

    public ObjectTemplate? CreateJokerTemplate(CardData joker) => _cards.Joker;

    /// <summary>
    /// The chest: a card-like container with the closed chest and its veil while covered, and the opened chest
    /// that the collect animation reveals.
    /// </summary>
    public GameObject CreateChest(Vector2 size)
    {
        var root = new GameObject("BonusChest", rect: true);
        root.RectTransform!.SizeDelta = size;
        var chest = root.AddComponent<BonusChestCard>();
        var visual = Stretched("Visual", root.Transform);

        var container = Stretched("Container", visual.Transform);
        Picture(container, _art["chest_card"], raycast: true);
        Picture(Stretched("LockVeil", container.Transform), _art["lock_veil"]);
        chest.container = container;

        // A tap on the part of the chest that peeks out lights up what still holds it shut.
        container.AddComponent<PointerTrigger>().Triggers.Add(new PointerTriggerEntry(PointerEventType.PointerDown, chest.ShowHolders));

        var opened = Rect("Chest", visual.Transform, size * 1.7f, Vector2.Zero);
        Picture(opened, _art["chest_open"]);
        opened.SetActive(false);
        chest.chest = opened;

        var animator = root.AddComponent<Animator>();
        animator.Controller = _chestController;

        // A chest starts covered; the payout clears the flag when it opens.
        animator.SetBool(CardAnimations.IsLocked, true);
        chest.animator = animator;
        return root;
    }

    private static AnimatorController ChestController()
    {
        var collect = new AnimationClip(CardAnimations.Collect, 1.2f)
            .Track("Visual", AnimatedProperty.Scale, K(0, 1), K(0.3f, 1.25f, Ease.OutQuad), K(0.4f, 1.1f), K(0.55f, 1.35f, Ease.OutBack), K(1.2f, 1.3f))
            .Track("Visual", AnimatedProperty.RotationZ, K(0, 0), K(0.06f, -8), K(0.12f, 8), K(0.18f, -8), K(0.24f, 8), K(0.3f, 0))
            .Track("Visual/Chest", AnimatedProperty.Scale, K(0, 0.5f), K(0.35f, 0.5f), K(0.6f, 1.1f, Ease.OutBack), K(1.2f, 1f))
            .Event(0.35f, "DestroySelf");
        var controller = new AnimatorController("BonusChest")
            .State(CardAnimations.Collect, collect)
            .Trigger(CardAnimations.Collect, CardAnimations.Collect)
            .Bind(new BoolBinding(CardAnimations.IsLocked, "Visual/Container/LockVeil", AnimatedProperty.Alpha, 1f, 0f, 0.3f));
        return controller;
    }
}
