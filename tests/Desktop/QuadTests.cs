/*
 * Checks that Quad.FromCorners recovers size, turn, mirroring and centre from four projected
 * corners.
 */
using System.Numerics;
using MatchStack.Desktop;

namespace MatchStack.Tests.Desktop;

public sealed class QuadTests
{
    /// <summary>
    /// In the third row the bottom edge runs from (0, 0) to (0, 20), so the width is 20 and it
    /// points down, 90 degrees. The last row's bottom edge also points down, but mirroring reverses
    /// it, giving -90.
    /// </summary>
    public static TheoryData<Vector2[], float, float, float, bool> Cases => new()
    {
        // corners: bottom-left, top-left, top-right, bottom-right in window pixels (y down)
        { [new(0, 10), new(0, 0), new(20, 0), new(20, 10)], 20f, 10f, 0f, false },
        { [new(20, 10), new(20, 0), new(0, 0), new(0, 10)], 20f, 10f, 0f, true }, // mirrored along x
        { [new(0, 0), new(10, 0), new(10, 20), new(0, 20)], 20f, 10f, 90f, false }, // turned a quarter clockwise on screen
        { [new(20, 0), new(10, 0), new(10, 20), new(20, 20)], 20f, 10f, -90f, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Size_turn_and_flip_come_from_the_projected_corners(Vector2[] c, float width, float height, float angle, bool mirrored)
    {
        var q = Quad.FromCorners(c[0], c[1], c[2], c[3]);

        Assert.Equal(width, q.Width, 3);
        Assert.Equal(height, q.Height, 3);
        Assert.Equal(angle, q.AngleDegrees, 3);
        Assert.Equal(mirrored, q.Mirrored);
        Assert.Equal((c[0] + c[2]) / 2f, q.Center);
    }
}
