using System.Numerics;
using MatchStack.Content.Art;
using MatchStack.Deck;
using MatchStack.Engine.Animation;
using MatchStack.Engine.Mathematics;
using MatchStack.Engine.Objects;
using MatchStack.Engine.Scenes;
using MatchStack.Engine.UI;
using static MatchStack.Content.Templates.Ui;

using MatchStack.Content.Shop;
using MatchStack.Game;

namespace MatchStack.Content.Templates;

/// <summary>
/// The deck of a phase and the slots of its hand. The deck point and the hand container stand side by side in
/// one row, so the extra-cards offer can take the deck point's place in that row.
/// </summary>
public sealed class DeckTemplates
{
    public const float SlotWidth = 168f;

    private const float DeckPointWidth = 170f;
    private const float RowSpacing = 36f;
    private const float HandWidth = 720f;
    private const float HandSpacing = 14f;

    /// <summary>The slots the hand holds beside the deck; more would run into the deck point.</summary>
    public const int MaxHandSlots = (int)((HandWidth + HandSpacing) / (SlotWidth + HandSpacing));

    /// <summary>
    /// The slots a fixed hand may hold when the deck is hidden (no-deck levels): the row closes up to fit them
    /// (<see cref="NoDeckStackHider"/>), and the digit keys serve nine.
    /// </summary>
    public const int MaxFixedHandSlots = 9;

    private readonly GameArt _art;

    public DeckTemplates(GameArt art)
    {
        _art = art;
        Deck = new ObjectTemplate("CardDeck", BuildDeck);
        Slot = new ObjectTemplate("FaceUpCardPoint", BuildSlot);
    }

    public ObjectTemplate Deck { get; }

    public ObjectTemplate Slot { get; }

    private GameObject BuildDeck()
    {
        var root = new GameObject("CardDeck", rect: true);
        root.RectTransform!.SizeDelta = new Vector2(1000f, 240f);
        var deck = root.AddComponent<CardDeck>();

        // Cards in flight are children of the deck object itself; the row below never arranges them.
        var row = Stretched("Row", root.Transform);
        row.AddComponent<CanvasGroup>();
        row.AddComponent<HorizontalLayoutGroup>().Spacing = RowSpacing;

        var point = Rect("DeckPoint", row.Transform, new Vector2(DeckPointWidth, 200f), Vector2.Zero);
        var hider = point.AddComponent<NoDeckStackHider>();
        for (var i = 2; i >= 0; i--)
        {
            var back = Picture("Back" + i, point.Transform, _art["card_back"], new Vector2(150f, 150f), new Vector2(i * -5f, i * 6f));
            var skin = back.GameObject.AddComponent<CosmeticSkin>();
            (skin.image, skin.kind, skin.sprites) = (back, CosmeticKind.CardBack, code => _art[ShopCatalogue.BackSprite(code)]);
            hider.pile.Add(back.GameObject);
        }

        // An invisible face over the stack catches the press.
        Picture(Stretched("Hit", point.Transform), null, Color.Clear, raycast: true);
        var badge = Picture("CountBadge", point.Transform, null, new Vector2(76f, 76f), new Vector2(58f, 62f), Color.FromHex(0xE5534B));
        badge.Shape = ImageShape.Ellipse;
        badge.OutlineWidth = 5f;
        badge.OutlineColor = Color.White;
        deck.countTextMesh = Label("Count", badge.Transform, "0", 40f, new Vector2(76f, 76f));
        hider.pile.Add(badge.GameObject);
        var trigger = point.AddComponent<PointerTrigger>();
        trigger.Triggers.Add(new PointerTriggerEntry(PointerEventType.PointerDown, deck.OnDeckPressed));
        deck.deckPoint = point.RectTransform!;

        var hand = Rect("Hand", row.Transform, new Vector2(HandWidth, 200f), Vector2.Zero);
        var handRow = hand.AddComponent<HorizontalLayoutGroup>();
        handRow.Spacing = HandSpacing;
        hider.hand = handRow;
        deck.cardsLayoutGroup = hand.RectTransform!;
        var shade = hand.AddComponent<BusyHandShade>();
        (shade.deck, shade.group) = (deck, hand.AddComponent<CanvasGroup>());

        var animator = root.AddComponent<Animator>();
        animator.Controller = DeckController();
        deck.animator = animator;
        return root;
    }

    private GameObject BuildSlot()
    {
        var root = new GameObject("FaceUpCardPoint", rect: true);
        root.RectTransform!.SizeDelta = new Vector2(SlotWidth, SlotWidth);
        var slot = root.AddComponent<FaceUpCardPoint>();

        // The placeholder is the slot's only child of its own: any card laid on it hides it.
        slot.image = Picture("Placeholder", root.Transform, _art["slot_placeholder"], new Vector2(150f, 150f));
        var skin = slot.image.GameObject.AddComponent<CosmeticSkin>();
        (skin.image, skin.kind, skin.tints) = (slot.image, CosmeticKind.TableTheme, static code => Color.FromHex(ShopCatalogue.SlotColour(code)));
        return root;
    }

    private static AnimatorController DeckController()
    {
        var goAway = new AnimationClip("GoAway", 0.6f)
            .Track("Row", AnimatedProperty.OffsetY, K(0, 0), K(0.12f, 24, Ease.OutQuad), K(0.6f, -420, Ease.InQuad))
            .Track("Row", AnimatedProperty.Alpha, K(0, 1), K(0.3f, 1), K(0.6f, 0));
        return new AnimatorController("CardDeck").State("GoAway", goAway);
    }
}
