namespace MatchStack.Desktop;

/// <summary>A box of whole render pixels (y down): X0 and Y0 inside, X1 and Y1 just past it.</summary>
public readonly record struct PixelRect(int X0, int Y0, int X1, int Y1)
{
    // Far outside any window, yet safe to add margins to and to multiply out as an area.
    private const int Far = 1 << 24;

    public static PixelRect Empty => default;

    /// <summary>More than any window: an item whose reach is not known.</summary>
    public static PixelRect Everything => new(-Far, -Far, Far, Far);

    public bool IsEmpty => X1 <= X0 || Y1 <= Y0;

    public int Width => IsEmpty ? 0 : X1 - X0;

    public int Height => IsEmpty ? 0 : Y1 - Y0;

    public long Area => (long)Width * Height;

    /// <summary>The whole pixels a float box touches, grown by a margin; a box that is not finite reaches everywhere.</summary>
    public static PixelRect Around(float minX, float minY, float maxX, float maxY, int margin)
    {
        if (!float.IsFinite(minX) || !float.IsFinite(minY) || !float.IsFinite(maxX) || !float.IsFinite(maxY) ||
            MathF.Abs(minX) > Far || MathF.Abs(minY) > Far || MathF.Abs(maxX) > Far || MathF.Abs(maxY) > Far)
        {
            return Everything;
        }

        return new PixelRect((int)MathF.Floor(minX) - margin, (int)MathF.Floor(minY) - margin, (int)MathF.Ceiling(maxX) + margin, (int)MathF.Ceiling(maxY) + margin);
    }

    public PixelRect Union(PixelRect other) =>
        IsEmpty ? other : other.IsEmpty ? this : new(Math.Min(X0, other.X0), Math.Min(Y0, other.Y0), Math.Max(X1, other.X1), Math.Max(Y1, other.Y1));

    public PixelRect Intersect(PixelRect other)
    {
        var r = new PixelRect(Math.Max(X0, other.X0), Math.Max(Y0, other.Y0), Math.Min(X1, other.X1), Math.Min(Y1, other.Y1));
        return r.IsEmpty ? Empty : r;
    }

    public bool Overlaps(PixelRect other) =>
        !IsEmpty && !other.IsEmpty && X0 < other.X1 && other.X0 < X1 && Y0 < other.Y1 && other.Y0 < Y1;

    /// <summary>True when the two boxes overlap or lie within <paramref name="gap"/> pixels of each other.</summary>
    public bool Near(PixelRect other, int gap) =>
        !IsEmpty && !other.IsEmpty && X0 - gap < other.X1 && other.X0 - gap < X1 && Y0 - gap < other.Y1 && other.Y0 - gap < Y1;
}
