using MatchStack.Deck;
using MatchStack.Engine.Objects;
using MatchStack.Game;

namespace MatchStack.Board;

/// <summary>
/// Fixes the hand of a board: the deck gives every entry a face-up point of its own. With randomize on, the board
/// re-faces this list and its cards through one random mapping each time it is created.
/// </summary>
public sealed class ForceDeck : Component
{
    public bool randomize = true;
    public List<CardData> forcedDeck = new();

    /// <summary>The list itself (the board's own copy), not a copy of it.</summary>
    public List<CardData> ForcedDeck => forcedDeck;

    public bool Randomize => randomize;

    /// <summary>For authoring tools: the distinct faces of the cards beside and below this marker, depth first.</summary>
    public CardData[] _forInspector
    {
        get
        {
            var root = Transform.Parent ?? Transform;
            var faces = new List<CardData>();
            foreach (var card in root.GameObject.GetComponentsInChildren<Card>())
            {
                if (card.Data is { } face && !faces.Contains(face))
                {
                    faces.Add(face);
                }
            }

            return faces.ToArray();
        }
    }
}
