using System.Numerics;
using MatchStack.Board;

namespace MatchStack.Content.Loading;

/// <summary>A board template as read from its file, generated shapes already expanded to cards.</summary>
public sealed class BoardLayout
{
    public BoardLayout(string name, string file)
    {
        Name = name;
        File = file;
    }

    /// <summary>The board's name: its path under boards/ without ".json".</summary>
    public string Name { get; }

    public string File { get; }

    /// <summary>The root's children in drawing order.</summary>
    public List<BoardNode> Nodes { get; } = new();

    public ForceDeckLayout? ForceDeck { get; set; }

    public ChestLayout? Chest { get; set; }

    /// <summary>Every card, depth first: the drawing order of the board once it is created.</summary>
    public IEnumerable<CardLayout> AllCards => Flatten(Nodes);

    public int CardCount => AllCards.Count();

    /// <summary>
    /// The board as its rules see it once made: every card moved to the root at the same place (formation offsets
    /// added), in drawing order; the chest keeps its place, so the cards of the formations before its order lie
    /// under it and the others over it.
    /// </summary>
    public BoardModel ToModel(BoardRules rules)
    {
        var cards = new List<BoardModelCard>();
        Place(Nodes, Vector2.Zero, cards);
        var chest = Chest is { } c ? new BoardModelChest(c.Position, c.Size.X, Flatten(Nodes.Take(c.Order)).Count() - 1) : (BoardModelChest?)null;
        return new BoardModel(cards, rules, chest, ForceDeck?.Faces);
    }

    private static void Place(IEnumerable<BoardNode> nodes, Vector2 offset, List<BoardModelCard> into)
    {
        foreach (var node in nodes)
        {
            if (node is CardLayout card)
            {
                into.Add(new BoardModelCard(new Vector3(offset + card.Position, 0f), card.Size.X, into.Count, card.Face));
            }
            else if (node is FormationLayout formation)
            {
                Place(formation.Children, offset + formation.Offset, into);
            }
        }
    }

    private static IEnumerable<CardLayout> Flatten(IEnumerable<BoardNode> nodes)
    {
        foreach (var node in nodes)
        {
            if (node is CardLayout card)
            {
                yield return card;
            }
            else if (node is FormationLayout formation)
            {
                foreach (var inner in Flatten(formation.Children))
                {
                    yield return inner;
                }
            }
        }
    }
}
