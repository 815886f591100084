namespace MatchStack.Engine.Rendering;

/// <summary>A picture to draw: a texture (or none for a plain shape).</summary>
public sealed class Sprite
{
    public Sprite(string name, Texture2D? texture)
    {
        Name = name;
        Texture = texture;
    }

    public string Name { get; }

    public Texture2D? Texture { get; }

    public override string ToString() => Name;
}
