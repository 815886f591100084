/*
 * Carries a randomize flag with the caller's own list of faces, not a copy.
 */
using MatchStack.Game;

namespace MatchStack.Content.Loading;

/// <summary>The board's forced hand.</summary>
public sealed class ForceDeckLayout(bool randomize, List<CardData> faces)
{
    public bool Randomize { get; } = randomize;

    public List<CardData> Faces { get; } = faces;
}
