namespace MatchStack.Content.Loading;

/// <summary>A board template as read from its file, generated shapes already expanded to cards.</summary>
public sealed class BoardSpec
{
    public BoardSpec(string name, string file)
    {
        Name = name;
        File = file;
    }

    /// <summary>The board's name: its path under boards/ without ".json".</summary>
    public string Name { get; }

    public string File { get; }

    /// <summary>The root's children in drawing order.</summary>
    public List<BoardNode> Nodes { get; } = new();

    public ForceDeckSpec? ForceDeck { get; set; }

    public ChestSpec? Chest { get; set; }

    /// <summary>Every card, depth first: the drawing order of the board once it is created.</summary>
    public IEnumerable<CardSpec> AllCards => Flatten(Nodes);

    public int CardCount => AllCards.Count();

    private static IEnumerable<CardSpec> Flatten(IEnumerable<BoardNode> nodes)
    {
        foreach (var node in nodes)
        {
            if (node is CardSpec card)
            {
                yield return card;
            }
            else if (node is FormationSpec formation)
            {
                foreach (var inner in Flatten(formation.Children))
                {
                    yield return inner;
                }
            }
        }
    }
}
