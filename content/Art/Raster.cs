using MatchStack.Engine;

namespace MatchStack.Content.Art;

/// <summary>A colour for a design-space point: gradients and patterns.</summary>
public delegate Color Paint(float x, float y);

/// <summary>
/// A small software rasteriser: shapes given as signed distances are filled with anti-aliased edges, soft
/// shadows and gradients, composited in premultiplied floats and turned into a straight-alpha texture.
/// Drawing happens in design units (the picture's width is <see cref="DesignWidth"/>), so one drawing can be
/// rendered at any resolution.
/// </summary>
public sealed class Raster
{
    private readonly float[] _px;

    public Raster(int width, int height, float designWidth = 100f)
    {
        Width = width;
        Height = height;
        Scale = width / designWidth;
        DesignWidth = designWidth;
        DesignHeight = height / Scale;
        _px = new float[width * height * 4];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Pixels per design unit.</summary>
    public float Scale { get; }

    public float DesignWidth { get; }

    public float DesignHeight { get; }

    public void Fill(Sdf shape, Color color) => Cover(shape, (_, _) => color, 0f, null);

    public void Fill(Sdf shape, Paint paint) => Cover(shape, paint, 0f, null);

    /// <summary>Fills only inside a box (design units), which saves time for small shapes.</summary>
    public void Fill(Sdf shape, Color color, float x0, float y0, float x1, float y1) =>
        Cover(shape, (_, _) => color, 0f, (x0, y0, x1, y1));

    public void Fill(Sdf shape, Paint paint, float x0, float y0, float x1, float y1) =>
        Cover(shape, paint, 0f, (x0, y0, x1, y1));

    /// <summary>A soft copy of the shape, blurred over <paramref name="blur"/> design units and offset.</summary>
    public void Shadow(Sdf shape, Color color, float blur, float dx = 0f, float dy = 0f) =>
        Cover(Shapes.Translate(shape, dx, dy), (_, _) => color, blur, null);

    /// <summary>Fills the whole picture.</summary>
    public void Clear(Paint paint) => Cover((_, _) => -1e6f, paint, 0f, null);

    /// <summary>Converts to the engine's straight-alpha RGBA8 texture, rows from the top.</summary>
    public Texture2D ToTexture(string name)
    {
        var bytes = new byte[Width * Height * 4];
        for (var i = 0; i < Width * Height; i++)
        {
            var a = _px[(i * 4) + 3];
            var inv = a > 1e-5f ? 1f / a : 0f;
            bytes[i * 4] = ToByte(_px[i * 4] * inv);
            bytes[(i * 4) + 1] = ToByte(_px[(i * 4) + 1] * inv);
            bytes[(i * 4) + 2] = ToByte(_px[(i * 4) + 2] * inv);
            bytes[(i * 4) + 3] = ToByte(a);
        }

        return new Texture2D(name, Width, Height, bytes);
    }

    private void Cover(Sdf shape, Paint paint, float blur, (float X0, float Y0, float X1, float Y1)? box)
    {
        var px0 = 0;
        var py0 = 0;
        var px1 = Width;
        var py1 = Height;
        if (box is { } b)
        {
            var pad = blur + 2f;
            px0 = Math.Max(0, (int)MathF.Floor((b.X0 - pad) * Scale));
            py0 = Math.Max(0, (int)MathF.Floor((b.Y0 - pad) * Scale));
            px1 = Math.Min(Width, (int)MathF.Ceiling((b.X1 + pad) * Scale));
            py1 = Math.Min(Height, (int)MathF.Ceiling((b.Y1 + pad) * Scale));
        }

        var scale = Scale;
        var blurPx = blur * scale;
        Parallel.For(py0, py1, py =>
        {
            for (var px = px0; px < px1; px++)
            {
                var x = (px + 0.5f) / scale;
                var y = (py + 0.5f) / scale;
                var d = shape(x, y) * scale;
                float coverage;
                if (blurPx > 0f)
                {
                    var t = Math.Clamp(0.5f - (d / (2f * blurPx)), 0f, 1f);
                    coverage = t * t * (3f - (2f * t));
                }
                else
                {
                    coverage = Math.Clamp(0.5f - d, 0f, 1f);
                }

                if (coverage <= 0f)
                {
                    continue;
                }

                var c = paint(x, y);
                var a = c.A * coverage;
                var i = ((py * Width) + px) * 4;
                var keep = 1f - a;
                _px[i] = (c.R * a) + (_px[i] * keep);
                _px[i + 1] = (c.G * a) + (_px[i + 1] * keep);
                _px[i + 2] = (c.B * a) + (_px[i + 2] * keep);
                _px[i + 3] = a + (_px[i + 3] * keep);
            }
        });
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
