using MatchStack.Engine.Mathematics;

namespace MatchStack.Engine.Rendering;

/// <summary>A render material: the sprite it draws and a tint, shared between images.</summary>
public sealed class Material
{
    public Material(string name, Sprite? sprite, Color? tint = null)
    {
        Name = name;
        Sprite = sprite;
        Tint = tint ?? Color.White;
    }

    public string Name { get; }

    public Sprite? Sprite { get; }

    public Color Tint { get; }

    public override string ToString() => Name;
}
