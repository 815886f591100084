/*
 * Checks the generated pictures in two ways: through the distance functions that describe the
 * shapes, and through the pixels of the finished textures. Symbols are compared pair by pair along
 * their outlines, textures are read at their alpha bytes, and shapes are scanned on a grid to see
 * that their boxes enclose them. The box scan covers the face symbols and a set of combined
 * shapes, both looked up by name.
 */
using MatchStack.Content.Art;

namespace MatchStack.Tests.Content;

/// <summary>The generated pictures: faces told apart by shape alone, and every picture actually drawn.</summary>
public sealed class ArtTests
{
    /// <summary>
    /// The card is sampled on a 64 by 64 grid, so neighbouring samples lie 100 / 64, about 1.56,
    /// design units apart.
    /// </summary>
    private const int MaskSize = 64;
    private const double MinOutlineDifference = 2.0;

    [Fact]
    public void No_two_faces_share_an_outline_or_a_colour()
    {
        var alike = new List<string>();
        var faces = FaceDesigns.All;
        for (var i = 0; i < faces.Count; i++)
        {
            // Starting at i + 1 measures each pair once and never compares a face with itself,
            // which would give a difference of 0.
            for (var j = i + 1; j < faces.Count; j++)
            {
                var difference = OutlineDifference(faces[i].Symbol, faces[j].Symbol);
                if (difference < MinOutlineDifference)
                {
                    alike.Add(faces[i].Name + " ~ " + faces[j].Name + " " + difference.ToString("F2", System.Globalization.CultureInfo.InvariantCulture));
                }
            }
        }

        Assert.True(alike.Count == 0, string.Join("; ", alike));
        Assert.Equal(faces.Count, faces.Select(f => f.Rgb).Distinct().Count());
        Assert.True(faces.Count >= 16);
    }

    [Fact]
    public void Every_picture_is_drawn_and_every_card_face_is_solid_at_its_centre()
    {
        var art = Shipped.Installed.Art;

        // Pixels holds four bytes per pixel with alpha last, so index % 4 == 3 picks the alpha
        // bytes. One alpha above 80 is enough to count as drawn.
        Assert.All(art.SpriteNames, name => Assert.Contains(art[name].Texture!.Pixels.Where((_, i) => i % 4 == 3), a => a > 80));
        foreach (var name in art.FaceNames.Append(GameArt.JokerName))
        {
            var texture = art.FaceMaterial(name)!.Sprite!.Texture!;
            // Byte offset of the middle pixel: row times width plus column, times four. For an 8
            // by 8 texture that is (4 * 8 + 4) * 4 = 144, with its alpha at 147.
            var centre = ((texture.Height / 2 * texture.Width) + (texture.Width / 2)) * 4;
            Assert.Equal(255, texture.Pixels[centre + 3]);
        }
    }

    public static TheoryData<string> BoundedShapes() => new(FaceDesigns.All.Select(f => f.Name).Concat(Composed.Keys));

    /// <summary>
    /// Keys must not repeat a face name, because the test looks among the faces first and would
    /// then check the face instead of the shape given here.
    /// </summary>
    private static readonly Dictionary<string, Sdf> Composed = new()
    {
        ["rotated off-centre box"] = Shapes.Rotate(Shapes.RoundedBox(70, 30, 12, 5, 2), 40, 60, 37),
        ["rotated the other way"] = Shapes.Rotate(Shapes.Capsule(20, 20, 60, 30, 4), 50, 50, -115),
        ["smooth union"] = Shapes.SmoothUnion(Shapes.Circle(30, 50, 10), Shapes.Circle(52, 50, 10), 8),
        ["outline of a star"] = Shapes.Outline(Shapes.Star(50, 50, 30, 12, 5), 6),
        ["ellipse"] = Shapes.Ellipse(50, 40, 30, 8),
        ["intersection"] = Shapes.Intersect(Shapes.Circle(40, 40, 20), Shapes.RoundedBox(60, 40, 20, 20, 0)),
        ["moved and grown"] = Shapes.Grow(Shapes.Translate(Shapes.Regular(30, 30, 10, 6), 25, 35), 4),
    };

    // A fill visits only its shape's box, so every point inside the shape must lie in that box.
    [Theory]
    [MemberData(nameof(BoundedShapes))]
    public void Every_shape_lies_inside_its_box(string name)
    {
        var shape = FaceDesigns.All.FirstOrDefault(f => f.Name == name)?.Symbol ?? Composed[name];
        var box = shape.Bounds;
        var outside = new List<string>();
        // Steps of 0.5 from -20 to 120 give 281 positions per axis. The margin around the 100-unit
        // card catches shapes that reach past its edge.
        for (var y = -20f; y <= 120f; y += 0.5f)
        {
            for (var x = -20f; x <= 120f; x += 0.5f)
            {
                // A negative distance means inside. Points exactly on the outline have distance 0
                // and are not tested.
                if (shape.Distance(x, y) < 0f && (x < box.X0 || x > box.X1 || y < box.Y0 || y > box.Y1))
                {
                    outside.Add($"({x}, {y})");
                }
            }
        }

        Assert.True(outside.Count == 0, $"{name}: inside but outside its box {box} at " + string.Join(" ", outside.Take(5)));
        // An endless box would contain every point and pass the scan above, so its size is limited
        // too.
        Assert.True(box.X1 - box.X0 < 200f && box.Y1 - box.Y0 < 200f, $"{name}: box {box} is not bounded");
    }

    // How far apart two outlines run, on average, near either of them (design units of a 100-unit card).
    // Two symbols a player could confuse without colour follow nearly the same line.
    private static double OutlineDifference(Sdf a, Sdf b)
    {
        double sum = 0;
        var count = 0;
        for (var y = 0; y < MaskSize; y++)
        {
            for (var x = 0; x < MaskSize; x++)
            {
                // Adding 0.5 samples the middle of each cell; the first one lies at 0.78 and the
                // last at 99.22.
                var px = (x + 0.5f) * 100f / MaskSize;
                var py = (y + 0.5f) * 100f / MaskSize;
                var da = a.Distance(px, py);
                var db = b.Distance(px, py);
                if (MathF.Min(MathF.Abs(da), MathF.Abs(db)) < 6f)
                {
                    // The signed distances are subtracted, so a point 1 outside one outline and 3
                    // inside the other adds 4.
                    sum += MathF.Abs(da - db);
                    count++;
                }
            }
        }

        // The mean needs at least one sample within 6 units of either outline, or there is nothing
        // to divide by.
        return sum / count;
    }
}
