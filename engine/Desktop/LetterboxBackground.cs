using Raylib_cs;
using EngineTexture = MatchStack.Engine.Rendering.Texture2D;

namespace MatchStack.Desktop;

/// <summary>
/// What the bars around the portrait picture show: the scene's own background, blurred, dimmed and stretched to
/// cover the whole window, so a wide or tall window looks like one picture rather than a picture between black
/// bars. The blurred copy is a small texture made once per background.
/// </summary>
internal sealed class LetterboxBackground
{
    /// <summary>Width of the blurred copy; bilinear filtering of so few pixels over a whole bar smooths it further.</summary>
    public const int BlurWidth = 32;

    /// <summary>How bright the bars are next to the picture, so the game stays what the eye goes to.</summary>
    private static readonly Raylib_cs.Color Dim = new(180, 180, 188, 255);

    private readonly Dictionary<EngineTexture, (int Version, EngineTexture Blurred)> _blurred = new(ReferenceEqualityComparer.Instance);

    /// <summary>The blurred copy of the background, made on first use and again when its pixels change.</summary>
    public EngineTexture BlurredCopy(EngineTexture background)
    {
        if (_blurred.TryGetValue(background, out var entry) && entry.Version == background.Version)
        {
            return entry.Blurred;
        }

        var blurred = Blur(background, BlurWidth);
        _blurred[background] = (background.Version, blurred);
        return blurred;
    }

    /// <summary>Draws the blurred copy into the bars, with a soft shadow where they meet the picture.</summary>
    public static void Draw(TextureRegion region, Viewport vp, int windowWidth, int windowHeight)
    {
        foreach (var piece in Pieces(vp, windowWidth, windowHeight))
        {
            Raylib.DrawTexturePro(region.Texture, Source(region, piece), piece.Bar, System.Numerics.Vector2.Zero, 0f, Dim);
        }

        DrawEdgeShadows(vp, windowWidth, windowHeight);
    }

    /// <summary>Where the bars are plain colour (a scene without a background picture).</summary>
    public static void DrawPlain(Raylib_cs.Color color, Viewport vp, int windowWidth, int windowHeight)
    {
        var dimmed = new Raylib_cs.Color(color.R * Dim.R / 255, color.G * Dim.G / 255, color.B * Dim.B / 255, 255);
        foreach (var bar in Bars(vp, windowWidth, windowHeight))
        {
            Raylib.DrawRectangleRec(bar, dimmed);
        }

        DrawEdgeShadows(vp, windowWidth, windowHeight);
    }

    /// <summary>The bars: left and right of the viewport, or above and below it; empty ones left out.</summary>
    public static IEnumerable<Rectangle> Bars(Viewport vp, int windowWidth, int windowHeight)
    {
        var right = windowWidth - (vp.X + vp.Width);
        var bottom = windowHeight - (vp.Y + vp.Height);
        var all = new[]
        {
            new Rectangle(0, 0, vp.X, windowHeight),
            new Rectangle(vp.X + vp.Width, 0, right, windowHeight),
            new Rectangle(vp.X, 0, vp.Width, vp.Y),
            new Rectangle(vp.X, vp.Y + vp.Height, vp.Width, bottom),
        };
        return all.Where(r => r.Width > 0 && r.Height > 0);
    }

    /// <summary>
    /// The bars cut into pieces that each show a stretch of the picture: the picture goes on past the viewport's
    /// edges at the same scale, mirrored at each edge so the seam matches, and mirrored again every picture's
    /// width (or height) in a very wide (or tall) window. U and v are fractions of the picture; a piece whose u1
    /// is below its u0 (or v1 below v0) shows the picture flipped.
    /// </summary>
    public static List<BarPiece> Pieces(Viewport vp, int windowWidth, int windowHeight)
    {
        var pieces = new List<BarPiece>();
        foreach (var bar in Bars(vp, windowWidth, windowHeight))
        {
            var sideways = bar.Y == 0 && bar.Height == windowHeight && (bar.X + bar.Width <= vp.X || bar.X >= vp.X + vp.Width);
            if (sideways)
            {
                var v0 = (bar.Y - vp.Y) / vp.Height;
                var v1 = (bar.Y + bar.Height - vp.Y) / vp.Height;
                foreach (var (p0, p1, u0, u1) in Mirrored(bar.X, bar.X + bar.Width, vp.X, vp.Width))
                {
                    pieces.Add(new BarPiece(new Rectangle(p0, bar.Y, p1 - p0, bar.Height), u0, v0, u1, v1));
                }
            }
            else
            {
                var u0 = (bar.X - vp.X) / vp.Width;
                var u1 = (bar.X + bar.Width - vp.X) / vp.Width;
                foreach (var (p0, p1, v0, v1) in Mirrored(bar.Y, bar.Y + bar.Height, vp.Y, vp.Height))
                {
                    pieces.Add(new BarPiece(new Rectangle(bar.X, p0, bar.Width, p1 - p0), u0, v0, u1, v1));
                }
            }
        }

        return pieces;
    }

    /// <summary>
    /// The source rectangle of a piece in Raylib's terms: the top-left of the part used, with a negative width or
    /// height where the part is drawn flipped.
    /// </summary>
    public static Rectangle Source(TextureRegion region, BarPiece piece)
    {
        var part = region.Part(MathF.Min(piece.U0, piece.U1), MathF.Min(piece.V0, piece.V1), MathF.Max(piece.U0, piece.U1), MathF.Max(piece.V0, piece.V1));
        return new Rectangle(part.X, part.Y, piece.U1 < piece.U0 ? -part.Width : part.Width, piece.V1 < piece.V0 ? -part.Height : part.Height);
    }

    /// <summary>
    /// Splits [from, to] where the mirrored picture turns, a picture of the given length starting at origin:
    /// inside it the coordinate runs 0 to 1, outside it goes back and forth like a reflection in its edges.
    /// </summary>
    private static IEnumerable<(float P0, float P1, float T0, float T1)> Mirrored(float from, float to, float origin, float length)
    {
        var p = from;
        while (p < to - 0.001f)
        {
            var k = MathF.Floor(((p - origin) / length) + 0.0001f);
            var next = MathF.Min(to, origin + ((k + 1) * length));
            yield return (p, next, Reflect((p - origin) / length, k), Reflect((next - origin) / length, k));
            p = next;
        }
    }

    /// <summary>The mirrored coordinate of t within span k (t in [k, k + 1]): even spans run forwards, odd ones back.</summary>
    private static float Reflect(float t, float k)
    {
        var f = Math.Clamp(t - k, 0f, 1f);
        return ((int)k & 1) == 0 ? f : 1f - f;
    }

    /// <summary>A small, softened copy: each pixel the average of its block of the source, then a box blur.</summary>
    public static EngineTexture Blur(EngineTexture source, int width)
    {
        width = Math.Clamp(width, 1, Math.Max(1, source.Width));
        var height = Math.Max(1, (int)MathF.Round(width * source.Height / (float)Math.Max(1, source.Width)));
        var small = new float[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            int sy0 = y * source.Height / height, sy1 = Math.Max(sy0 + 1, (y + 1) * source.Height / height);
            for (var x = 0; x < width; x++)
            {
                int sx0 = x * source.Width / width, sx1 = Math.Max(sx0 + 1, (x + 1) * source.Width / width);
                var o = ((y * width) + x) * 4;
                for (var sy = sy0; sy < sy1; sy++)
                {
                    for (var sx = sx0; sx < sx1; sx++)
                    {
                        var i = ((sy * source.Width) + sx) * 4;
                        for (var c = 0; c < 4; c++)
                        {
                            small[o + c] += source.Pixels[i + c];
                        }
                    }
                }

                var n = (sx1 - sx0) * (sy1 - sy0);
                for (var c = 0; c < 4; c++)
                {
                    small[o + c] /= n;
                }
            }
        }

        small = BoxBlur(small, width, height, 1, 0);
        small = BoxBlur(small, width, height, 0, 1);
        var pixels = new byte[small.Length];
        for (var i = 0; i < small.Length; i++)
        {
            pixels[i] = (byte)Math.Clamp((int)MathF.Round(small[i]), 0, 255);
        }

        return new EngineTexture(source.Name + "_letterbox", width, height, pixels);
    }

    /// <summary>Averages each pixel with its neighbours one step along (dx, dy), the edges repeated.</summary>
    private static float[] BoxBlur(float[] src, int width, int height, int dx, int dy)
    {
        var dst = new float[src.Length];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var o = ((y * width) + x) * 4;
                for (var k = -1; k <= 1; k++)
                {
                    var sx = Math.Clamp(x + (k * dx), 0, width - 1);
                    var sy = Math.Clamp(y + (k * dy), 0, height - 1);
                    var i = ((sy * width) + sx) * 4;
                    for (var c = 0; c < 4; c++)
                    {
                        dst[o + c] += src[i + c] / 3f;
                    }
                }
            }
        }

        return dst;
    }

    private static void DrawEdgeShadows(Viewport vp, int windowWidth, int windowHeight)
    {
        var shadow = new Raylib_cs.Color(0, 0, 0, 110);
        var clear = new Raylib_cs.Color(0, 0, 0, 0);
        var size = Math.Max(4, Math.Min(vp.Width, vp.Height) / 40);
        if (vp.X > 0)
        {
            Raylib.DrawRectangleGradientH(vp.X - size, 0, size, windowHeight, clear, shadow);
            Raylib.DrawRectangleGradientH(vp.X + vp.Width, 0, size, windowHeight, shadow, clear);
        }

        if (vp.Y > 0)
        {
            Raylib.DrawRectangleGradientV(0, vp.Y - size, windowWidth, size, clear, shadow);
            Raylib.DrawRectangleGradientV(0, vp.Y + vp.Height, windowWidth, size, shadow, clear);
        }
    }
}

/// <summary>A part of a bar and the stretch of the picture it shows.</summary>
internal readonly record struct BarPiece(Rectangle Bar, float U0, float V0, float U1, float V1);
