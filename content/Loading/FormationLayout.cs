using System.Numerics;

namespace MatchStack.Content.Loading;

/// <summary>A group of nodes moved together by an offset in canvas units.</summary>
public sealed class FormationLayout(string entry, string name, Vector2 offset) : BoardNode(entry)
{
    public string Name { get; } = name;

    public Vector2 Offset { get; } = offset;

    public List<BoardNode> Children { get; } = new();
}
