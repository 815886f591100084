using System.Numerics;

namespace MatchStack.Content.Art;

/// <summary>A signed distance in design units: negative inside the shape, positive outside.</summary>
public delegate float Sdf(float x, float y);

/// <summary>
/// Shape building blocks as signed distance functions. Pictures are composed from these and rasterised with
/// anti-aliasing by <see cref="Raster"/>; coordinates are design units with y pointing down.
/// </summary>
public static class Shapes
{
    public static Sdf Circle(float cx, float cy, float r) => (x, y) => MathF.Sqrt(Sq(x - cx) + Sq(y - cy)) - r;

    public static Sdf Ellipse(float cx, float cy, float rx, float ry) => (x, y) =>
    {
        // Scaled circle distance: exact enough for soft highlights and mild ellipses.
        var k = MathF.Min(rx, ry);
        var nx = (x - cx) / rx;
        var ny = (y - cy) / ry;
        return (MathF.Sqrt((nx * nx) + (ny * ny)) - 1f) * k;
    };

    /// <summary>A box centred on (cx, cy) with half sizes and a corner radius.</summary>
    public static Sdf RoundedBox(float cx, float cy, float hw, float hh, float r) => (x, y) =>
    {
        var qx = MathF.Abs(x - cx) - hw + r;
        var qy = MathF.Abs(y - cy) - hh + r;
        var ox = MathF.Max(qx, 0f);
        var oy = MathF.Max(qy, 0f);
        return MathF.Sqrt((ox * ox) + (oy * oy)) + MathF.Min(MathF.Max(qx, qy), 0f) - r;
    };

    /// <summary>A thick line with round ends.</summary>
    public static Sdf Capsule(float ax, float ay, float bx, float by, float radius) => (x, y) =>
        SegmentDistance(x, y, ax, ay, bx, by) - radius;

    /// <summary>A closed polygon through the points (either winding).</summary>
    public static Sdf Polygon(params Vector2[] points)
    {
        var pts = points.ToArray();
        return (x, y) =>
        {
            var best = float.MaxValue;
            var inside = false;
            for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
            {
                var a = pts[j];
                var b = pts[i];
                best = MathF.Min(best, SegmentDistance(x, y, a.X, a.Y, b.X, b.Y));
                if ((b.Y > y) != (a.Y > y) && x < ((a.X - b.X) * (y - b.Y) / (a.Y - b.Y)) + b.X)
                {
                    inside = !inside;
                }
            }

            return inside ? -best : best;
        };
    }

    /// <summary>A regular polygon with n corners, the first at the given angle (degrees, 0 = up).</summary>
    public static Sdf Regular(float cx, float cy, float r, int n, float startDegrees = 0f) =>
        Polygon(RegularPoints(cx, cy, r, n, startDegrees));

    public static Vector2[] RegularPoints(float cx, float cy, float r, int n, float startDegrees = 0f)
    {
        var pts = new Vector2[n];
        for (var i = 0; i < n; i++)
        {
            var a = (startDegrees + (360f * i / n)) * MathF.PI / 180f;
            pts[i] = new Vector2(cx + (r * MathF.Sin(a)), cy - (r * MathF.Cos(a)));
        }

        return pts;
    }

    /// <summary>A star with n points between an outer and an inner radius, the first point up.</summary>
    public static Sdf Star(float cx, float cy, float outer, float inner, int n, float startDegrees = 0f)
    {
        var pts = new Vector2[n * 2];
        for (var i = 0; i < n * 2; i++)
        {
            var a = (startDegrees + (180f * i / n)) * MathF.PI / 180f;
            var r = i % 2 == 0 ? outer : inner;
            pts[i] = new Vector2(cx + (r * MathF.Sin(a)), cy - (r * MathF.Cos(a)));
        }

        return Polygon(pts);
    }

    public static Sdf Union(params Sdf[] parts) => (x, y) =>
    {
        var d = float.MaxValue;
        foreach (var p in parts)
        {
            d = MathF.Min(d, p(x, y));
        }

        return d;
    };

    /// <summary>A union that melts the parts together over a blend distance.</summary>
    public static Sdf SmoothUnion(Sdf a, Sdf b, float k) => (x, y) =>
    {
        var da = a(x, y);
        var db = b(x, y);
        var h = Math.Clamp(0.5f + (0.5f * (db - da) / k), 0f, 1f);
        return (db * (1f - h)) + (da * h) - (k * h * (1f - h));
    };

    public static Sdf Intersect(Sdf a, Sdf b) => (x, y) => MathF.Max(a(x, y), b(x, y));

    public static Sdf Subtract(Sdf a, Sdf b) => (x, y) => MathF.Max(a(x, y), -b(x, y));

    /// <summary>Grows the shape by r, rounding its corners.</summary>
    public static Sdf Grow(Sdf a, float r) => (x, y) => a(x, y) - r;

    /// <summary>The outline band of a shape, width thick.</summary>
    public static Sdf Outline(Sdf a, float width) => (x, y) => MathF.Abs(a(x, y)) - (width * 0.5f);

    public static Sdf Translate(Sdf a, float dx, float dy) => (x, y) => a(x - dx, y - dy);

    /// <summary>Rotates a shape about a centre by degrees (clockwise on screen).</summary>
    public static Sdf Rotate(Sdf a, float cx, float cy, float degrees)
    {
        var r = -degrees * MathF.PI / 180f;
        var c = MathF.Cos(r);
        var s = MathF.Sin(r);
        return (x, y) =>
        {
            var dx = x - cx;
            var dy = y - cy;
            return a(cx + (dx * c) - (dy * s), cy + (dx * s) + (dy * c));
        };
    }

    /// <summary>Repeats a shape drawn around the origin on a grid of cells (every other row shifted by half).</summary>
    public static Sdf Tile(Sdf cell, float w, float h, bool stagger = true) => (x, y) =>
    {
        var row = MathF.Floor(y / h);
        var shift = stagger && ((int)row & 1) == 1 ? w * 0.5f : 0f;
        var lx = Mod(x + shift, w) - (w * 0.5f);
        var ly = Mod(y, h) - (h * 0.5f);
        return cell(lx, ly);
    };

    public static float SegmentDistance(float x, float y, float ax, float ay, float bx, float by)
    {
        var pax = x - ax;
        var pay = y - ay;
        var bax = bx - ax;
        var bay = by - ay;
        var len = (bax * bax) + (bay * bay);
        var h = len <= 0f ? 0f : Math.Clamp(((pax * bax) + (pay * bay)) / len, 0f, 1f);
        return MathF.Sqrt(Sq(pax - (bax * h)) + Sq(pay - (bay * h)));
    }

    private static float Sq(float v) => v * v;

    private static float Mod(float a, float m) => a - (m * MathF.Floor(a / m));
}
