namespace MatchStack.Engine;

/// <summary>An RGBA8 picture made by the game at start; the backend uploads it to the GPU once.</summary>
public sealed class Texture2D
{
    public Texture2D(string name, int width, int height, byte[]? pixels = null)
    {
        Name = name;
        Width = width;
        Height = height;
        Pixels = pixels ?? new byte[width * height * 4];
        if (Pixels.Length != width * height * 4)
        {
            throw new ArgumentException($"Texture '{name}' needs {width * height * 4} bytes, got {Pixels.Length}.");
        }
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Rows from the top, 4 bytes per pixel (R, G, B, A), straight alpha.</summary>
    public byte[] Pixels { get; }

    /// <summary>Bumped when the pixels change, so the backend re-uploads.</summary>
    public int Version { get; private set; }

    public void MarkChanged() => Version++;

    public override string ToString() => Name;
}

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
