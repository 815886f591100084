namespace MatchStack.Content.Art;

/// <summary>
/// A shape as a signed distance in design units (negative inside, positive outside) with a box that holds its
/// inside. Shapes are built from <see cref="Shapes"/>; the box lets <see cref="Raster"/> visit only the pixels a
/// fill can reach.
/// </summary>
public sealed class Sdf
{
    private readonly Func<float, float, float> _distance;

    /// <param name="distance">The signed distance of a point.</param>
    /// <param name="bounds">A box holding every point inside.</param>
    /// <param name="isDistance">
    /// True when the value never changes faster than the point moves (a true distance, or one that understates
    /// it): a point far outside or deep inside then vouches for its neighbours, and a fill can step over them.
    /// </param>
    public Sdf(Func<float, float, float> distance, ShapeBounds bounds, bool isDistance = false)
    {
        _distance = distance;
        Bounds = bounds;
        IsDistance = isDistance;
    }

    public ShapeBounds Bounds { get; }

    /// <summary>See the constructor: whether one value bounds the values around it.</summary>
    public bool IsDistance { get; }

    public float Distance(float x, float y) => _distance(x, y);
}
