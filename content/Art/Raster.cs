using System.Buffers;
using System.Runtime.CompilerServices;
using MatchStack.Engine.Mathematics;
using MatchStack.Engine.Rendering;

namespace MatchStack.Content.Art;

/// <summary>A colour for a design-space point: gradients and patterns.</summary>
public delegate Color Paint(float x, float y);

/// <summary>
/// A small software rasteriser: shapes given as signed distances are filled with anti-aliased edges, soft
/// shadows and gradients, composited in premultiplied floats and turned into a straight-alpha texture.
/// Drawing happens in design units (the picture's width is <see cref="DesignWidth"/>), so one drawing can be
/// rendered at any resolution.
/// </summary>
/// <remarks>
/// Drawing calls only record their layers; <see cref="ToTexture"/> composites them a band of rows at a time, so a
/// picture needs a small float buffer instead of one the size of the picture, and each layer visits only the
/// pixels of its own box.
/// </remarks>
public sealed class Raster
{
    private const MethodImplOptions Hot = MethodImplOptions.AggressiveOptimization;
    private const int BandRows = 16;

    // Pixels held back from a step over a run, against rounding in the distances.
    private const float StepMargin = 1f;

    private readonly List<Layer> _layers = new();
    private bool _finished;

    public Raster(int width, int height, float designWidth = 100f)
    {
        Width = width;
        Height = height;
        Scale = width / designWidth;
        DesignWidth = designWidth;
        DesignHeight = height / Scale;
    }

    /// <summary>Asks the shape at every pixel of this thread's fills (the tests' reference for the stepping fill).</summary>
    [field: ThreadStatic]
    internal static bool VisitEveryPixel { get; set; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Pixels per design unit.</summary>
    public float Scale { get; }

    public float DesignWidth { get; }

    public float DesignHeight { get; }

    public void Fill(Sdf shape, Color color) => Add(shape, null, color, 0f, ShapeBounds.Everywhere);

    public void Fill(Sdf shape, Paint paint) => Add(shape, paint, default, 0f, ShapeBounds.Everywhere);

    /// <summary>Fills only inside a box (design units) as well as inside the shape's own box.</summary>
    public void Fill(Sdf shape, Color color, float x0, float y0, float x1, float y1) =>
        Add(shape, null, color, 0f, new ShapeBounds(x0, y0, x1, y1));

    public void Fill(Sdf shape, Paint paint, float x0, float y0, float x1, float y1) =>
        Add(shape, paint, default, 0f, new ShapeBounds(x0, y0, x1, y1));

    /// <summary>A soft copy of the shape, blurred over <paramref name="blur"/> design units and offset.</summary>
    public void Shadow(Sdf shape, Color color, float blur, float dx = 0f, float dy = 0f) =>
        Add(Shapes.Translate(shape, dx, dy), null, color, blur, ShapeBounds.Everywhere);

    /// <summary>Fills the whole picture.</summary>
    public void Clear(Paint paint) => Add(Shapes.Everything, paint, default, 0f, ShapeBounds.Everywhere);

    /// <summary>Composites the layers into the engine's straight-alpha RGBA8 texture, rows from the top; once.</summary>
    [MethodImpl(Hot)]
    public Texture2D ToTexture(string name)
    {
        if (_finished)
        {
            throw new InvalidOperationException("The raster was already turned into a texture.");
        }

        _finished = true;
        var bytes = new byte[Width * Height * 4];
        var band = ArrayPool<float>.Shared.Rent(Width * BandRows * 4);
        try
        {
            for (var y0 = 0; y0 < Height; y0 += BandRows)
            {
                var y1 = Math.Min(Height, y0 + BandRows);
                var floats = (y1 - y0) * Width * 4;
                Array.Clear(band, 0, floats);
                foreach (var layer in _layers)
                {
                    if (layer.Y0 < y1 && layer.Y1 > y0)
                    {
                        Cover(layer, band, y0, Math.Max(layer.Y0, y0), Math.Min(layer.Y1, y1));
                    }
                }

                var o = y0 * Width * 4;
                for (var i = 0; i < floats; i += 4)
                {
                    var a = band[i + 3];
                    var inv = a > 1e-5f ? 1f / a : 0f;
                    bytes[o + i] = ToByte(band[i] * inv);
                    bytes[o + i + 1] = ToByte(band[i + 1] * inv);
                    bytes[o + i + 2] = ToByte(band[i + 2] * inv);
                    bytes[o + i + 3] = ToByte(a);
                }
            }
        }
        finally
        {
            ArrayPool<float>.Shared.Return(band);
        }

        return new Texture2D(name, Width, Height, bytes);
    }

    /// <summary>
    /// Records a layer over the pixels of the shape's box, grown by the blur and a margin for the soft edge and cut
    /// to the clip box. A null paint means the solid colour.
    /// </summary>
    private void Add(Sdf shape, Paint? paint, Color solid, float blur, ShapeBounds clip)
    {
        if (_finished)
        {
            throw new InvalidOperationException("The raster was already turned into a texture.");
        }

        var pad = blur + 2f;
        var box = shape.Bounds.Grow(pad).Intersect(clip.Grow(pad));
        if (box.IsEmpty)
        {
            return;
        }

        var layer = new Layer(
            shape,
            paint,
            solid,
            blur * Scale,
            PixelIndex(MathF.Floor(box.X0 * Scale), Width),
            PixelIndex(MathF.Floor(box.Y0 * Scale), Height),
            PixelIndex(MathF.Ceiling(box.X1 * Scale), Width),
            PixelIndex(MathF.Ceiling(box.Y1 * Scale), Height));
        if (layer.X0 < layer.X1 && layer.Y0 < layer.Y1)
        {
            _layers.Add(layer);
        }
    }

    /// <summary>Composites one layer over rows [rowFrom, rowTo) of the band that starts at row bandTop.</summary>
    /// <remarks>
    /// For a shape whose value is a distance, a pixel far outside or deep inside vouches for the next ones along
    /// the row (the value cannot change faster than a pixel a pixel), so their coverage is known without asking
    /// the shape: a run outside is stepped over, a run inside is painted at full coverage. Each pixel still gets
    /// exactly the colour it would get on its own; only the distance calls are saved.
    /// </remarks>
    [MethodImpl(Hot)]
    private void Cover(in Layer layer, float[] band, int bandTop, int rowFrom, int rowTo)
    {
        var scale = Scale;
        var blurPx = layer.BlurPixels;
        var shape = layer.Shape;
        var paint = layer.Paint;
        var limit = VisitEveryPixel ? 0f : shape.StepLimit * scale;

        // Beyond this far from the edge (pixels) the coverage is exactly 0 or 1.
        var flatFrom = blurPx > 0f ? blurPx : 0.5f;
        for (var py = rowFrom; py < rowTo; py++)
        {
            var y = (py + 0.5f) / scale;
            var row = (py - bandTop) * Width * 4;
            var px = layer.X0;
            while (px < layer.X1)
            {
                var x = (px + 0.5f) / scale;
                var d = shape.Distance(x, y) * scale;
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

                var run = 1;
                var flat = MathF.Min(MathF.Abs(d), limit) - flatFrom - StepMargin;
                if (flat >= 1f)
                {
                    run += (int)MathF.Min(flat, layer.X1 - px);
                }

                run = Math.Min(run, layer.X1 - px);
                if (coverage <= 0f)
                {
                    px += run;
                    continue;
                }

                for (var end = px + run; px < end; px++)
                {
                    x = (px + 0.5f) / scale;
                    var c = paint is null ? layer.Solid : paint(x, y);
                    var a = c.A * coverage;
                    var i = row + (px * 4);
                    var keep = 1f - a;
                    band[i] = (c.R * a) + (band[i] * keep);
                    band[i + 1] = (c.G * a) + (band[i + 1] * keep);
                    band[i + 2] = (c.B * a) + (band[i + 2] * keep);
                    band[i + 3] = a + (band[i + 3] * keep);
                }
            }
        }
    }

    // A pixel coordinate clamped to the picture; infinite boxes clamp to its edges.
    private static int PixelIndex(float v, int size) => (int)Math.Clamp(v, 0f, size);

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private readonly record struct Layer(Sdf Shape, Paint? Paint, Color Solid, float BlurPixels, int X0, int Y0, int X1, int Y1);
}
