using System.Numerics;

namespace MatchStack.Content.Loading;

/// <summary>The bonus chest: a direct child of the root at <see cref="Order"/> among the root's children.</summary>
public sealed class ChestLayout(Vector2 position, Vector2 size, int order)
{
    public Vector2 Position { get; } = position;

    public Vector2 Size { get; } = size;

    public int Order { get; } = order;
}
