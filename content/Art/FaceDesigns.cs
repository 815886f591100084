/*
 * Holds the regular faces as data: each has a name, a colour and a symbol in design units centred
 * near 50, and some add a detail painter. CardArt.Face draws the card and the symbol, then calls
 * the painter, so details lie on top. The painters use fixed coordinates that match their symbol,
 * so a symbol and its details must be changed together.
 */
using System.Numerics;
using MatchStack.Engine.Mathematics;
using static MatchStack.Content.Art.Shapes;

namespace MatchStack.Content.Art;

/// <summary>One regular card face: a name, a colour and a symbol, with optional details drawn over it.</summary>
public sealed record FaceDesign(string Name, uint Rgb, Sdf Symbol, Action<Raster, Color>? Details = null);

/// <summary>
/// The regular faces. Every face differs from the others by its outline alone, so players who cannot tell
/// the colours apart still can tell the cards apart; the colours then help everyone else.
/// </summary>
public static class FaceDesigns
{
    /// <summary>
    /// Names must be unique and differ from "joker", since GameArt keys sprites and materials by
    /// them. Sizes are matched by eye-level numbers: the ring, radius 21 and 12 thick, ends at 27
    /// like the circle. The drop's lower polygon corners lie about where lines from its tip touch
    /// the circle, so the sides run into the curve without a kink.
    /// </summary>
    public static IReadOnlyList<FaceDesign> All { get; } =
    [
        new("circle", 0xE53935, Circle(50, 50, 27)),
        new("square", 0x1E88E5, RoundedBox(50, 50, 24, 24, 5)),
        new("triangle", 0x43A047, Grow(Regular(50, 55, 29, 3), 3)),
        new("diamond", 0x8E24AA, Grow(Polygon(V(50, 19), V(76, 50), V(50, 81), V(24, 50)), 2)),
        new("heart", 0xEC407A, Heart(50, 50, 1f, flip: false)),
        new("gem", 0x00897B, Grow(Polygon(V(25, 40), V(37, 23), V(63, 23), V(75, 40), V(50, 79)), 2), GemFacets),
        new("cross", 0xFB8C00, Union(RoundedBox(50, 50, 10, 28, 4), RoundedBox(50, 50, 28, 10, 4))),
        new("moon", 0x3949AB, Subtract(Circle(50, 50, 28), Circle(63, 41, 22))),
        new("drop", 0x29B6F6, SmoothUnion(Circle(50, 60, 20), Polygon(V(50, 17), V(32.4f, 50.5f), V(67.6f, 50.5f)), 3)),
        new("leaf", 0x7CB342, Rotate(Intersect(Circle(70, 50, 38), Circle(30, 50, 38)), 50, 50, 45), LeafVein),
        new("bolt", 0xFDD835, Grow(Polygon(V(58, 15), V(29, 55), V(47, 55), V(39, 85), V(71, 43), V(53, 43), V(64, 15)), 1.5f)),
        new("ring", 0x8D6E63, Outline(Circle(50, 50, 21), 12)),
        new("spade", 0x455A64, Union(Heart(50, 46, 0.92f, flip: true), Grow(Polygon(V(50, 58), V(41, 81), V(59, 81)), 1.5f))),
        new("clover", 0x2E7D32, Union(Circle(50, 34, 12.5f), Circle(36, 54, 12.5f), Circle(64, 54, 12.5f), Circle(50, 48, 8), Capsule(50, 56, 56, 81, 3.5f))),
        new("crown", 0xD81B60, Union(Grow(Polygon(V(23, 72), V(23, 38), V(37, 53), V(50, 30), V(63, 53), V(77, 38), V(77, 72)), 2), Circle(23, 35, 5), Circle(50, 27, 5), Circle(77, 35, 5))),
        new("flower", 0xFF7043, Flower(), FlowerHeart),
        new("arrow", 0x5C6BC0, Grow(Union(Polygon(V(50, 17), V(79, 49), V(21, 49)), RoundedBox(50, 64, 10, 19, 3)), 2)),
    ];

    private static Vector2 V(float x, float y) => new(x, y);

    /// <summary>
    /// Flipping negates the vertical offsets around cy. The heart at cy 50 has its tip at 80; the
    /// spade's, at cy 46 and scale 0.92, points up to 18.4.
    /// </summary>
    private static Sdf Heart(float cx, float cy, float s, bool flip)
    {
        // Two lobes and a point, melted together; flipped it becomes the spade's blade.
        float Y(float dy) => cy + ((flip ? -dy : dy) * s);
        var lobes = Union(Circle(cx - (12.5f * s), Y(-9), 15 * s), Circle(cx + (12.5f * s), Y(-9), 15 * s));
        // The side corners lie just inside the lobes, 14.9 from a lobe centre against a radius of
        // 15, so they don't stick out. The last corner, at -14, stays below the notch between the
        // lobes at about -17.3, which keeps the notch open.
        var point = Polygon(V(cx - (26.5f * s), Y(-4)), V(cx, Y(30)), V(cx + (26.5f * s), Y(-4)), V(cx, Y(-14)));
        return SmoothUnion(lobes, point, 2.5f);
    }

    /// <summary>
    /// Five petals of radius 12.5, set 16 from the middle, overlap their neighbours and reach 28.5.
    /// </summary>
    private static Sdf Flower()
    {
        var petals = new List<Sdf>();
        foreach (var p in RegularPoints(50, 50, 16, 5))
        {
            petals.Add(Circle(p.X, p.Y, 12.5f));
        }

        // The petals stop 3.5 short of the middle, so this circle closes the hole; joined into one
        // shape, the flower gets a rim around the outside alone.
        petals.Add(Circle(50, 50, 14));
        return Union(petals.ToArray());
    }

    /// <summary>
    /// Covers the middle of the finished petals. The rim reaches about 9.3 from the centre, within
    /// the box's 12.
    /// </summary>
    private static void FlowerHeart(Raster r, Color c)
    {
        r.Fill(Circle(50, 50, 8.5f), Paints.Vertical(42, 58, Paints.Hex(0xFFF176), Paints.Hex(0xFBC02D)), 38, 38, 62, 62);
        r.Fill(Outline(Circle(50, 50, 8.5f), 1.6f), Paints.Darker(c, 0.7f), 38, 38, 62, 62);
    }

    /// <summary>
    /// The lines follow the gem's corners: one across at y 40, two up towards the top edge and two
    /// down towards the tip. Each box leaves 4 to 6 units around its line, so moving a line means
    /// moving its box.
    /// </summary>
    private static void GemFacets(Raster r, Color c)
    {
        var line = Paints.Lighter(c, 0.5f).WithAlpha(0.85f);
        r.Fill(Capsule(26, 40, 74, 40, 1.1f), line, 20, 34, 80, 46);
        r.Fill(Capsule(42, 24, 38, 40, 1f), line, 34, 20, 46, 44);
        r.Fill(Capsule(58, 24, 62, 40, 1f), line, 54, 20, 66, 44);
        r.Fill(Capsule(38, 40, 50, 76, 1f), line, 34, 36, 54, 80);
        r.Fill(Capsule(62, 40, 50, 76, 1f), line, 46, 36, 66, 80);
    }

    /// <summary>
    /// The midrib runs along the leaf's 45 degree axis, where x + y = 100. The side veins start on
    /// it, at (46, 54), (55, 45) and (38, 62), so turning the leaf means moving all four.
    /// </summary>
    private static void LeafVein(Raster r, Color c)
    {
        var vein = Paints.Lighter(c, 0.45f).WithAlpha(0.9f);
        r.Fill(Capsule(30, 70, 66, 34, 1.5f), vein, 24, 24, 76, 76);
        r.Fill(Capsule(46, 54, 45, 38, 1.1f), vein, 38, 32, 54, 60);
        r.Fill(Capsule(55, 45, 64, 46, 1.1f), vein, 50, 38, 70, 52);
        r.Fill(Capsule(38, 62, 53, 63, 1.1f), vein, 34, 56, 58, 68);
    }
}
