namespace MatchStack.Content.Art;

/// <summary>
/// A shape as a signed distance in design units (negative inside, positive outside) with a box that holds its
/// inside. Shapes are built from <see cref="Shapes"/>; the box lets <see cref="Raster"/> visit only the pixels a
/// fill can reach.
/// </summary>
public sealed class Sdf
{
    private readonly Func<float, float, float> _distance;

    public Sdf(Func<float, float, float> distance, ShapeBounds bounds)
    {
        _distance = distance;
        Bounds = bounds;
    }

    public ShapeBounds Bounds { get; }

    public float Distance(float x, float y) => _distance(x, y);
}
