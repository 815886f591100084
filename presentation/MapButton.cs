using MatchStack.Engine.Objects;
using MatchStack.Engine.Rendering;
using MatchStack.Engine.UI;

namespace MatchStack.Presentation;

/// <summary>A level button of a map screen: its pictures and number text, with no behaviour of its own.</summary>
public sealed class MapButton : Component
{
    public SpriteRenderer buttonSpriteRenderer = null!;
    public SpriteRenderer bossIconSpriteRenderer = null!;
    public TextLabel levelTextMesh = null!;
}
