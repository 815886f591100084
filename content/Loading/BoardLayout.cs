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
