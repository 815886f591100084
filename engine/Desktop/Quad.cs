using System.Numerics;

namespace MatchStack.Desktop;

/// <summary>
/// A rectangle as it lands in the window: centre, size in pixels, turn (degrees, clockwise on screen) and whether
/// it is mirrored, taken from its four projected corners (bottom-left, top-left, top-right, bottom-right; y down).
/// </summary>
public readonly record struct Quad(Vector2 Center, float Width, float Height, float AngleDegrees, bool Mirrored, float MinX, float MinY, float MaxX, float MaxY)
{
    public static Quad FromCorners(Vector2 bottomLeft, Vector2 topLeft, Vector2 topRight, Vector2 bottomRight)
    {
        var xAxis = bottomRight - bottomLeft;
        var yAxis = topLeft - bottomLeft;
        var angle = MathF.Atan2(xAxis.Y, xAxis.X) * (180f / MathF.PI);

        // Snap tiny turns to none so upright elements stay on whole pixels.
        if (MathF.Abs(angle) < 0.01f)
        {
            angle = 0f;
        }

        // Upright on a y-down screen, x then y (up) turn counter-clockwise: a positive cross product means a flip.
        var cross = (xAxis.X * yAxis.Y) - (xAxis.Y * yAxis.X);
        var mirrored = cross > 0f;
        if (mirrored)
        {
            // Mirrored along x: the x axis points the other way, so its angle is measured from -x.
            angle = MathF.Atan2(-xAxis.Y, -xAxis.X) * (180f / MathF.PI);
            if (MathF.Abs(angle) < 0.01f)
            {
                angle = 0f;
            }
        }

        var minX = MathF.Min(MathF.Min(bottomLeft.X, topLeft.X), MathF.Min(topRight.X, bottomRight.X));
        var maxX = MathF.Max(MathF.Max(bottomLeft.X, topLeft.X), MathF.Max(topRight.X, bottomRight.X));
        var minY = MathF.Min(MathF.Min(bottomLeft.Y, topLeft.Y), MathF.Min(topRight.Y, bottomRight.Y));
        var maxY = MathF.Max(MathF.Max(bottomLeft.Y, topLeft.Y), MathF.Max(topRight.Y, bottomRight.Y));
        return new Quad((bottomLeft + topRight) * 0.5f, xAxis.Length(), yAxis.Length(), angle, mirrored, minX, minY, maxX, maxY);
    }
}
