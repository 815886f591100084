using System.Numerics;
using System.Runtime.CompilerServices;

namespace MatchStack.Content.Art;

/// <summary>
/// Shape building blocks as signed distance functions. Pictures are composed from these and rasterised with
/// anti-aliasing by <see cref="Raster"/>; coordinates are design units with y pointing down.
/// </summary>
/// <remarks>
/// The distances run once per pixel per layer, almost all of it while the game starts, before the runtime has
/// had time to optimise them; so each is compiled fully optimised from its first call.
/// </remarks>
public static class Shapes
{
    private const MethodImplOptions Hot = MethodImplOptions.AggressiveOptimization;

    public static Sdf Circle(float cx, float cy, float r) =>
        new([MethodImpl(Hot)] (x, y) => MathF.Sqrt(Sq(x - cx) + Sq(y - cy)) - r, ShapeBounds.Around(cx, cy, r, r), true);

    public static Sdf Ellipse(float cx, float cy, float rx, float ry)
    {
        // Scaled circle distance: exact enough for soft highlights and mild ellipses.
        var k = MathF.Min(rx, ry);
        return new(
            [MethodImpl(Hot)] (x, y) =>
            {
                var nx = (x - cx) / rx;
                var ny = (y - cy) / ry;
                return (MathF.Sqrt((nx * nx) + (ny * ny)) - 1f) * k;
            },
            ShapeBounds.Around(cx, cy, rx, ry),
            true);
    }

    /// <summary>A box centred on (cx, cy) with half sizes and a corner radius.</summary>
    public static Sdf RoundedBox(float cx, float cy, float hw, float hh, float r) => new(
        [MethodImpl(Hot)] (x, y) =>
        {
            var qx = MathF.Abs(x - cx) - hw + r;
            var qy = MathF.Abs(y - cy) - hh + r;
            var ox = MathF.Max(qx, 0f);
            var oy = MathF.Max(qy, 0f);
            return MathF.Sqrt((ox * ox) + (oy * oy)) + MathF.Min(MathF.Max(qx, qy), 0f) - r;
        },
        ShapeBounds.Around(cx, cy, hw, hh),
        true);

    /// <summary>A thick line with round ends.</summary>
    public static Sdf Capsule(float ax, float ay, float bx, float by, float radius) => new(
        [MethodImpl(Hot)] (x, y) => SegmentDistance(x, y, ax, ay, bx, by) - radius,
        new ShapeBounds(MathF.Min(ax, bx), MathF.Min(ay, by), MathF.Max(ax, bx), MathF.Max(ay, by)).Grow(radius),
        true);

    /// <summary>A closed polygon through the points (either winding).</summary>
    public static Sdf Polygon(params Vector2[] points)
    {
        var pts = points.ToArray();
        var bounds = new ShapeBounds(float.PositiveInfinity, float.PositiveInfinity, float.NegativeInfinity, float.NegativeInfinity);
        foreach (var p in pts)
        {
            bounds = bounds.Union(new ShapeBounds(p.X, p.Y, p.X, p.Y));
        }

        return new(
            [MethodImpl(Hot)] (x, y) =>
            {
                // The nearest edge by squared distance, so only one square root per point.
                var best = float.MaxValue;
                var inside = false;
                for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
                {
                    var a = pts[j];
                    var b = pts[i];
                    best = MathF.Min(best, SegmentDistanceSquared(x, y, a.X, a.Y, b.X, b.Y));
                    if ((b.Y > y) != (a.Y > y) && x < ((a.X - b.X) * (y - b.Y) / (a.Y - b.Y)) + b.X)
                    {
                        inside = !inside;
                    }
                }

                best = MathF.Sqrt(best);
                return inside ? -best : best;
            },
            bounds,
            true);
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

    public static Sdf Union(params Sdf[] parts)
    {
        var all = parts.ToArray();
        var bounds = new ShapeBounds(float.PositiveInfinity, float.PositiveInfinity, float.NegativeInfinity, float.NegativeInfinity);
        foreach (var p in all)
        {
            bounds = bounds.Union(p.Bounds);
        }

        return new(
            [MethodImpl(Hot)] (x, y) =>
            {
                var d = float.MaxValue;
                foreach (var p in all)
                {
                    d = MathF.Min(d, p.Distance(x, y));
                }

                return d;
            },
            bounds,
            all.All(p => p.IsDistance));
    }

    /// <summary>A union that melts the parts together over a blend distance.</summary>
    public static Sdf SmoothUnion(Sdf a, Sdf b, float k) => new(
        [MethodImpl(Hot)] (x, y) =>
        {
            var da = a.Distance(x, y);
            var db = b.Distance(x, y);
            var h = Math.Clamp(0.5f + (0.5f * (db - da) / k), 0f, 1f);
            return (db * (1f - h)) + (da * h) - (k * h * (1f - h));
        },
        a.Bounds.Union(b.Bounds).Grow(k),
        a.IsDistance && b.IsDistance);

    public static Sdf Intersect(Sdf a, Sdf b) =>
        new([MethodImpl(Hot)] (x, y) => MathF.Max(a.Distance(x, y), b.Distance(x, y)), a.Bounds.Intersect(b.Bounds), a.IsDistance && b.IsDistance);

    public static Sdf Subtract(Sdf a, Sdf b) =>
        new([MethodImpl(Hot)] (x, y) => MathF.Max(a.Distance(x, y), -b.Distance(x, y)), a.Bounds, a.IsDistance && b.IsDistance);

    /// <summary>Grows the shape by r, rounding its corners.</summary>
    public static Sdf Grow(Sdf a, float r) =>
        new([MethodImpl(Hot)] (x, y) => a.Distance(x, y) - r, r > 0f ? a.Bounds.Grow(r) : a.Bounds, a.IsDistance);

    /// <summary>The outline band of a shape, width thick.</summary>
    public static Sdf Outline(Sdf a, float width) =>
        new([MethodImpl(Hot)] (x, y) => MathF.Abs(a.Distance(x, y)) - (width * 0.5f), a.Bounds.Grow(width * 0.5f), a.IsDistance);

    public static Sdf Translate(Sdf a, float dx, float dy) =>
        new([MethodImpl(Hot)] (x, y) => a.Distance(x - dx, y - dy), a.Bounds.Translate(dx, dy), a.StepLimit);

    /// <summary>Rotates a shape about a centre by degrees (clockwise on screen).</summary>
    public static Sdf Rotate(Sdf a, float cx, float cy, float degrees)
    {
        var r = -degrees * MathF.PI / 180f;
        var c = MathF.Cos(r);
        var s = MathF.Sin(r);
        return new(
            [MethodImpl(Hot)] (x, y) =>
            {
                var dx = x - cx;
                var dy = y - cy;
                return a.Distance(cx + (dx * c) - (dy * s), cy + (dx * s) + (dy * c));
            },
            a.Bounds.Rotate(cx, cy, degrees),
            a.StepLimit);
    }

    /// <summary>Repeats a shape drawn around the origin on a grid of cells (every other row shifted by half).</summary>
    /// <remarks>
    /// A point sees only its own cell's copy, so the value jumps at cell edges: not a distance. When the copy keeps
    /// a clearance from its cell's edges, though, a point outside is at least min(value, clearance) from every
    /// copy, and a point inside is that clearance from any other cell; so the value vouches that far.
    /// </remarks>
    public static Sdf Tile(Sdf cell, float w, float h, bool stagger = true)
    {
        var b = cell.Bounds;
        var clearance = MathF.Min((w * 0.5f) - MathF.Max(MathF.Abs(b.X0), MathF.Abs(b.X1)), (h * 0.5f) - MathF.Max(MathF.Abs(b.Y0), MathF.Abs(b.Y1)));
        return new(
            [MethodImpl(Hot)] (x, y) =>
            {
                var row = MathF.Floor(y / h);
                var shift = stagger && ((int)row & 1) == 1 ? w * 0.5f : 0f;
                var lx = Mod(x + shift, w) - (w * 0.5f);
                var ly = Mod(y, h) - (h * 0.5f);
                return cell.Distance(lx, ly);
            },
            ShapeBounds.Everywhere,
            cell.IsDistance && clearance > 0f ? clearance : 0f);
    }

    /// <summary>Inside everywhere: fills the whole picture.</summary>
    public static Sdf Everything { get; } = new([MethodImpl(Hot)] (_, _) => -1e6f, ShapeBounds.Everywhere, true);

    [MethodImpl(Hot)]
    public static float SegmentDistance(float x, float y, float ax, float ay, float bx, float by) =>
        MathF.Sqrt(SegmentDistanceSquared(x, y, ax, ay, bx, by));

    [MethodImpl(Hot)]
    private static float SegmentDistanceSquared(float x, float y, float ax, float ay, float bx, float by)
    {
        var pax = x - ax;
        var pay = y - ay;
        var bax = bx - ax;
        var bay = by - ay;
        var len = (bax * bax) + (bay * bay);
        var h = len <= 0f ? 0f : Math.Clamp(((pax * bax) + (pay * bay)) / len, 0f, 1f);
        return Sq(pax - (bax * h)) + Sq(pay - (bay * h));
    }

    private static float Sq(float v) => v * v;

    private static float Mod(float a, float m) => a - (m * MathF.Floor(a / m));
}
