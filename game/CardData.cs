using MatchStack.Engine.Rendering;

namespace MatchStack.Game;

/// <summary>One card face. Faces are compared by identity of this object, never by content.</summary>
public sealed class CardData
{
    public CardData(string name, Material? material)
    {
        Name = name;
        this.material = material;
    }

    /// <summary>The face's content name (for logs, content files and the trace).</summary>
    public string Name { get; }

    /// <summary>The render material that draws the face's picture.</summary>
    public Material? material;

    public Material? Material => material;

    public override string ToString() => Name;
}
