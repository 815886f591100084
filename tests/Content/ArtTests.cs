using MatchStack.Content.Art;

namespace MatchStack.Tests.Content;

/// <summary>The generated pictures: faces told apart by shape alone, and every picture actually drawn.</summary>
public sealed class ArtTests
{
    private const int MaskSize = 64;
    private const double MinOutlineDifference = 2.0;

    [Fact]
    public void No_two_faces_share_an_outline_or_a_colour()
    {
        var alike = new List<string>();
        var faces = FaceDesigns.All;
        for (var i = 0; i < faces.Count; i++)
        {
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

        Assert.All(art.SpriteNames, name => Assert.Contains(art[name].Texture!.Pixels.Where((_, i) => i % 4 == 3), a => a > 80));
        foreach (var name in art.FaceNames.Append(GameArt.JokerName))
        {
            var texture = art.FaceMaterial(name)!.Sprite!.Texture!;
            var centre = ((texture.Height / 2 * texture.Width) + (texture.Width / 2)) * 4;
            Assert.Equal(255, texture.Pixels[centre + 3]);
        }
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
                var px = (x + 0.5f) * 100f / MaskSize;
                var py = (y + 0.5f) * 100f / MaskSize;
                var da = a.Distance(px, py);
                var db = b.Distance(px, py);
                if (MathF.Min(MathF.Abs(da), MathF.Abs(db)) < 6f)
                {
                    sum += MathF.Abs(da - db);
                    count++;
                }
            }
        }

        return sum / count;
    }
}
