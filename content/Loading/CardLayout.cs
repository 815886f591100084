using System.Numerics;
using MatchStack.Game;

namespace MatchStack.Content.Loading;

/// <summary>One board card: position relative to its formation, size, and an optional forced face.</summary>
public sealed class CardLayout(string entry, Vector2 position, Vector2 size, CardData? face) : BoardNode(entry)
{
    public const float DefaultSide = 140f;

    public static readonly Vector2 DefaultSize = new(DefaultSide, DefaultSide);

    public Vector2 Position { get; } = position;

    public Vector2 Size { get; } = size;

    public CardData? Face { get; } = face;
}
