using System.Numerics;

namespace MatchStack.Content.Loading;

/// <summary>
/// Generated formations: each shape turns a few numbers into card positions (canvas units, y up, relative to the
/// formation), listed in drawing order, so later cards lie over earlier ones where they overlap.
/// </summary>
public static class BoardShapes
{
    public const int MaxCards = 1000;

    public static readonly string[] Names = ["grid", "pyramid", "ring", "spiral", "pile"];

    /// <summary>Columns × rows, centred, bottom row first, each row left to right.</summary>
    public static List<Vector2> Grid(int columns, int rows, Vector2 spacing)
    {
        var result = new List<Vector2>(columns * rows);
        var origin = new Vector2((columns - 1) * spacing.X, (rows - 1) * spacing.Y) * -0.5f;
        for (var r = 0; r < rows; r++)
        {
            for (var c = 0; c < columns; c++)
            {
                result.Add(origin + new Vector2(c * spacing.X, r * spacing.Y));
            }
        }

        return result;
    }

    /// <summary>
    /// A pyramid of the given rows: the bottom row holds <paramref name="rows"/> cards, each row above one fewer,
    /// set half a spacing in and <paramref name="stepUp"/> higher, so it lies over the two cards below it.
    /// </summary>
    public static List<Vector2> Pyramid(int rows, float spacing, float stepUp)
    {
        var result = new List<Vector2>();
        var bottom = -(rows - 1) * stepUp * 0.5f;
        for (var r = 0; r < rows; r++)
        {
            var count = rows - r;
            var left = -(count - 1) * spacing * 0.5f;
            for (var i = 0; i < count; i++)
            {
                result.Add(new Vector2(left + (i * spacing), bottom + (r * stepUp)));
            }
        }

        return result;
    }

    /// <summary>Cards evenly spaced on a circle, counter-clockwise from the start angle (degrees, 90 = top).</summary>
    public static List<Vector2> Ring(int count, float radius, float startAngle)
    {
        var result = new List<Vector2>(count);
        for (var i = 0; i < count; i++)
        {
            result.Add(OnCircle(radius, startAngle + (360f * i / count)));
        }

        return result;
    }

    /// <summary>A spiral: card i at radius start + i × step and angle start + i × angle step (degrees).</summary>
    public static List<Vector2> Spiral(int count, float startRadius, float radiusStep, float angleStep, float startAngle)
    {
        var result = new List<Vector2>(count);
        for (var i = 0; i < count; i++)
        {
            result.Add(OnCircle(startRadius + (i * radiusStep), startAngle + (i * angleStep)));
        }

        return result;
    }

    /// <summary>
    /// A pile around the origin, each card nudged by up to <paramref name="jitter"/> on each axis. The nudges come
    /// from the seed alone, so a pile looks the same on every load and every machine.
    /// </summary>
    public static List<Vector2> Pile(int count, float jitter, int seed)
    {
        var result = new List<Vector2>(count);
        var state = (uint)seed ^ 0x9E3779B9u;
        if (state == 0)
        {
            state = 1;
        }

        for (var i = 0; i < count; i++)
        {
            var x = (Next(ref state) * 2f) - 1f;
            var y = (Next(ref state) * 2f) - 1f;
            result.Add(new Vector2(x * jitter, y * jitter));
        }

        return result;
    }

    private static Vector2 OnCircle(float radius, float degrees)
    {
        var a = degrees * MathF.PI / 180f;
        return new Vector2(radius * MathF.Cos(a), radius * MathF.Sin(a));
    }

    // xorshift32: tiny, fixed and independent of the runtime's generators.
    private static float Next(ref uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state >> 8) / (float)(1 << 24);
    }
}
