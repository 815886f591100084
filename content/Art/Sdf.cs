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
        : this(distance, bounds, isDistance ? float.PositiveInfinity : 0f)
    {
    }

    /// <param name="distance">The signed distance of a point.</param>
    /// <param name="bounds">A box holding every point inside.</param>
    /// <param name="stepLimit">
    /// How far (design units) a point's value vouches for the points around it: every point closer than
    /// min(|value|, limit) lies on the same side of the edge, at most that much nearer to it. Infinite for a true
    /// distance, 0 for a value that vouches for nothing.
    /// </param>
    internal Sdf(Func<float, float, float> distance, ShapeBounds bounds, float stepLimit)
    {
        _distance = distance;
        Bounds = bounds;
        StepLimit = stepLimit;
    }

    public ShapeBounds Bounds { get; }

    /// <summary>See the constructor: whether one value bounds the values around it, however far.</summary>
    public bool IsDistance => float.IsPositiveInfinity(StepLimit);

    /// <summary>See the internal constructor: how far one value bounds the values around it.</summary>
    public float StepLimit { get; }

    public float Distance(float x, float y) => _distance(x, y);
}
