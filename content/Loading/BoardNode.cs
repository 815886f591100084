namespace MatchStack.Content.Loading;

/// <summary>A formation or a card of a board.</summary>
public abstract class BoardNode
{
    protected BoardNode(string entry) => Entry = entry;

    /// <summary>Where the node stands in its file, for messages.</summary>
    public string Entry { get; }
}
