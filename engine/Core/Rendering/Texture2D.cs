namespace MatchStack.Engine.Rendering;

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
