using Raylib_cs;

namespace MatchStack.Desktop;

/// <summary>Where a game texture lives on the GPU: a texture (an atlas page or its own) and the pixel rectangle in it.</summary>
internal readonly record struct TextureRegion(Texture2D Texture, Rectangle Source)
{
    public float U0 => Source.X / Texture.Width;

    public float V0 => Source.Y / Texture.Height;

    public float U1 => (Source.X + Source.Width) / Texture.Width;

    public float V1 => (Source.Y + Source.Height) / Texture.Height;

    /// <summary>A part of the region given as fractions of its width and height.</summary>
    public Rectangle Part(float u0, float v0, float u1, float v1) =>
        new(Source.X + (u0 * Source.Width), Source.Y + (v0 * Source.Height), (u1 - u0) * Source.Width, (v1 - v0) * Source.Height);
}
