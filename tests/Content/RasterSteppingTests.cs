/*
 * Guards the shortcut in Raster's fill by drawing the same picture twice, once stepped and once
 * with Raster.VisitEveryPixel set, and comparing the pixel data. One test does this for every job
 * of GameArt, the other for the shapes in the Shapes dictionary at several sizes and blurs.
 * DrawEveryPixel owns the static flag: it sets it for one draw and clears it afterwards, so draws
 * outside it use the stepped path.
 */
using MatchStack.Content.Art;
using MatchStack.Engine.Mathematics;
using MatchStack.Engine.Rendering;
using ArtShapes = MatchStack.Content.Art.Shapes;

namespace MatchStack.Tests.Content;

/// <summary>
/// A fill steps over runs of pixels whose coverage a distance already tells; every picture must come out byte for
/// byte as a fill that asks the shape at every pixel draws it.
/// </summary>
public sealed class RasterSteppingTests
{
    [Fact]
    public void Every_game_picture_is_the_same_as_drawn_pixel_by_pixel()
    {
        // Names are gathered instead of failing at the first, so one run lists every picture that
        // differs.
        var differing = new List<string>();
        foreach (var job in GameArt.Jobs())
        {
            var stepped = job();
            var exhaustive = DrawEveryPixel(job);
            Assert.Equal(exhaustive.Name, stepped.Name);
            if (!exhaustive.Pixels.AsSpan().SequenceEqual(stepped.Pixels))
            {
                differing.Add(stepped.Name);
            }
        }

        Assert.True(differing.Count == 0, "drawn differently: " + string.Join(", ", differing));
    }

    /// <summary>
    /// Only the keys are handed to the theory, and the test looks the shape up by name. The
    /// ArtShapes alias keeps the drawing class apart from this dictionary, which is also called
    /// Shapes.
    /// </summary>
    public static TheoryData<string> Cases() => new(Shapes.Keys);

    // Shapes of every kind, odd sizes and scales, sharp and blurred, solid and painted.
    private static readonly Dictionary<string, Func<Raster, Sdf>> Shapes = new()
    {
        ["circle"] = _ => ArtShapes.Circle(50, 40, 31.3f),
        ["thin ring"] = _ => ArtShapes.Outline(ArtShapes.Circle(50, 50, 40), 0.7f),
        ["ellipse, flat"] = _ => ArtShapes.Ellipse(50, 30, 45, 4),
        ["rotated box"] = _ => ArtShapes.Rotate(ArtShapes.RoundedBox(50, 50, 30, 8, 3), 50, 50, 33),
        ["star outline"] = _ => ArtShapes.Outline(ArtShapes.Star(50, 50, 44, 20, 7), 3),
        ["smooth union"] = _ => ArtShapes.SmoothUnion(ArtShapes.Circle(30, 50, 14), ArtShapes.Capsule(40, 20, 80, 70, 6), 9),
        ["subtracted"] = _ => ArtShapes.Subtract(ArtShapes.RoundedBox(50, 50, 45, 45, 10), ArtShapes.Circle(55, 45, 25)),
        ["tiles in a box"] = _ => ArtShapes.Intersect(ArtShapes.RoundedBox(50, 50, 40, 40, 6), ArtShapes.Tile(ArtShapes.Circle(0, 0, 2), 9, 7)),
        ["rotated tiles"] = _ => ArtShapes.Rotate(ArtShapes.Tile(ArtShapes.RoundedBox(0, 0, 5, 1, 1), 13, 6), 50, 50, -25),
        // Each copy sits at its cell's left: right of it, the own copy is far and the next cell's is near.
        ["tiles off their centres"] = _ => ArtShapes.Tile(ArtShapes.Circle(-2.8f, 0.5f, 1.2f), 9, 7, stagger: false),
        ["tiles nearly touching"] = _ => ArtShapes.Tile(ArtShapes.Star(0, 0, 2.9f, 1.2f, 5), 6, 6, stagger: false),
        ["everything"] = _ => ArtShapes.Everything,
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_shape_fills_the_same_stepped_or_pixel_by_pixel(string name)
    {
        foreach (var (width, height) in new[] { (97, 131), (300, 173) })
        {
            foreach (var blur in new[] { 0f, 0.4f, 6f })
            {
                // Makes a new raster and shape on each call, so the two draws being compared share
                // no pixels.
                Texture2D Draw()
                {
                    var r = new Raster(width, height);
                    var shape = Shapes[name](r);
                    if (blur > 0f)
                    {
                        r.Shadow(shape, Color.Black.WithAlpha(0.6f), blur, 1.5f, -2f);
                    }
                    else
                    {
                        r.Fill(shape, Paints.Vertical(0, r.DesignHeight, Paints.Hex(0x336699), Paints.Hex(0xFFCC00, 0.5f)));
                    }

                    // Painted half-transparent over the first result, so the comparison also
                    // covers a fill that blends with existing pixels.
                    r.Fill(shape, Color.White.WithAlpha(0.3f), 10, 10, 70, 90);
                    return r.ToTexture(name);
                }

                // Arguments are evaluated left to right: the exhaustive draw finishes and clears
                // the flag before the plain Draw starts.
                Assert.True(DrawEveryPixel(Draw).Pixels.AsSpan().SequenceEqual(Draw().Pixels), $"{name} at {width}x{height}, blur {blur}");
            }
        }
    }

    /// <summary>
    /// The draw has to be complete when the delegate returns, because the flag holds only during
    /// that call.
    /// </summary>
    private static Texture2D DrawEveryPixel(Func<Texture2D> draw)
    {
        Raster.VisitEveryPixel = true;
        try
        {
            return draw();
        }
        finally
        {
            // Runs even if the draw throws. A flag left on would make later stepped draws
            // exhaustive too, and the comparisons would pass without testing the stepping.
            Raster.VisitEveryPixel = false;
        }
    }
}
