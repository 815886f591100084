using MatchStack.Engine.Mathematics;
using MatchStack.Engine.Objects;

namespace MatchStack.Engine.Rendering;

/// <summary>A sprite drawn in the world, centred on its object, Size world units large.</summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? Sprite { get; set; }

    private Color _color = Color.White;

    public Color Color
    {
        get => _color;
        set => Write(ref _color, value);
    }

    /// <summary>Size in world units before the object's scale.</summary>
    public System.Numerics.Vector2 Size { get; set; } = System.Numerics.Vector2.One;

    /// <summary>Drawing order among world sprites; world sprites draw before canvases.</summary>
    public int SortingOrder { get; set; }
}
