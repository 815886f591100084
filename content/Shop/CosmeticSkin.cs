using MatchStack.Engine.Mathematics;
using MatchStack.Engine.Objects;
using MatchStack.Engine.Rendering;
using MatchStack.Engine.UI;
using MatchStack.Game;

namespace MatchStack.Content.Shop;

/// <summary>
/// Dresses one picture in the chosen look of its kind: a card back of the deck, the hand's empty slots, the
/// selection screen's background. It looks at the stored choice every frame, so a choice made in the shop shows at
/// once, and a pooled copy picks up the current one when it comes back.
/// </summary>
public sealed class CosmeticSkin : Component
{
    public Image image = null!;
    public CosmeticKind kind;

    // The picture for a chosen code (none keeps the picture's own); the tint for it (none keeps the colour).
    public Func<int, Sprite?>? sprites;
    public Func<int, Color?>? tints;

    private int _applied = -1;

    protected override void Update() => Apply();

    protected override void Start() => Apply();

    private void Apply()
    {
        var code = CosmeticsShop.Chosen(Engine, kind, ShopCatalogue.Items);
        if (code == _applied || image is null)
        {
            return;
        }

        _applied = code;
        if (sprites?.Invoke(code) is { } sprite)
        {
            image.Sprite = sprite;
        }

        if (tints?.Invoke(code) is { } tint)
        {
            image.Color = tint;
        }
    }
}
