namespace MatchStack.Content.Art;

/// <summary>
/// A box in design units that holds every point inside a shape (where its distance is below zero), so a fill only
/// visits the pixels that can show it. Boxes are kept generous: too large costs time, too small would cut edges.
/// </summary>
public readonly record struct ShapeBounds(float X0, float Y0, float X1, float Y1)
{
    /// <summary>Unbounded, for shapes that cover the whole picture (patterns, the background).</summary>
    public static ShapeBounds Everywhere { get; } = new(float.NegativeInfinity, float.NegativeInfinity, float.PositiveInfinity, float.PositiveInfinity);

    public static ShapeBounds Around(float cx, float cy, float halfWidth, float halfHeight) =>
        new(cx - halfWidth, cy - halfHeight, cx + halfWidth, cy + halfHeight);

    public bool IsEmpty => !(X0 <= X1 && Y0 <= Y1);

    public ShapeBounds Grow(float r) => new(X0 - r, Y0 - r, X1 + r, Y1 + r);

    public ShapeBounds Translate(float dx, float dy) => new(X0 + dx, Y0 + dy, X1 + dx, Y1 + dy);

    public ShapeBounds Union(ShapeBounds o) =>
        new(MathF.Min(X0, o.X0), MathF.Min(Y0, o.Y0), MathF.Max(X1, o.X1), MathF.Max(Y1, o.Y1));

    public ShapeBounds Intersect(ShapeBounds o) =>
        new(MathF.Max(X0, o.X0), MathF.Max(Y0, o.Y0), MathF.Min(X1, o.X1), MathF.Min(Y1, o.Y1));

    /// <summary>The box around this box turned about a centre (degrees, clockwise on screen).</summary>
    public ShapeBounds Rotate(float cx, float cy, float degrees)
    {
        if (float.IsInfinity(X0) || float.IsInfinity(X1) || float.IsInfinity(Y0) || float.IsInfinity(Y1))
        {
            return Everywhere;
        }

        var r = degrees * MathF.PI / 180f;
        var c = MathF.Cos(r);
        var s = MathF.Sin(r);
        var result = new ShapeBounds(float.PositiveInfinity, float.PositiveInfinity, float.NegativeInfinity, float.NegativeInfinity);
        foreach (var (x, y) in new[] { (X0, Y0), (X1, Y0), (X0, Y1), (X1, Y1) })
        {
            var dx = x - cx;
            var dy = y - cy;
            var px = cx + (dx * c) - (dy * s);
            var py = cy + (dx * s) + (dy * c);
            result = new ShapeBounds(MathF.Min(result.X0, px), MathF.Min(result.Y0, py), MathF.Max(result.X1, px), MathF.Max(result.Y1, py));
        }

        return result;
    }
}
