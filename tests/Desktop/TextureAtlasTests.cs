using MatchStack.Desktop;
using MatchStack.Engine.Rendering;

namespace MatchStack.Tests.Desktop;

public sealed class TextureAtlasTests
{
    [Fact]
    public void Boxes_fill_shelves_without_overlapping_and_a_full_page_says_so()
    {
        var packer = new AtlasPacker(256);
        var placed = new List<(int X, int Y, int W, int H)>();
        var sizes = new[] { (16, 16), (100, 80), (100, 80), (60, 70), (200, 60), (40, 40), (50, 50) };
        foreach (var (w, h) in sizes)
        {
            // Place returns null when a box does not fit, so each of these sizes must find room.
            var at = packer.Place(w, h);
            Assert.NotNull(at);
            placed.Add((at.Value.X, at.Value.Y, w, h));
        }

        foreach (var a in placed)
        {
            Assert.InRange(a.X + a.W, 1, 256);
            Assert.InRange(a.Y + a.H, 1, 256);
            foreach (var b in placed.Where(b => b != a))
            {
                // Two boxes are apart if one ends at or before the start of the other on either
                // axis; touching edges are allowed.
                var apart = a.X + a.W <= b.X || b.X + b.W <= a.X || a.Y + a.H <= b.Y || b.Y + b.H <= a.Y;
                Assert.True(apart, $"{a} overlaps {b}");
            }
        }

        Assert.Null(packer.Place(120, 100)); // no shelf tall enough and no height left for a new one
        // A box as big as the page, an empty one and one wider than the page all give null, not an
        // exception.
        Assert.Null(packer.Place(256, 256));
        Assert.Null(packer.Place(0, 10));
        Assert.Null(packer.Place(300, 10));
    }

    [Fact]
    public void A_page_ended_at_its_used_height_takes_boxes_only_on_its_shelves()
    {
        var packer = new AtlasPacker(256);
        Assert.Equal((0, 0), packer.Place(200, 60));
        Assert.Equal((0, 60), packer.Place(200, 40));
        Assert.Equal(100, packer.UsedHeight);

        packer.EndAtUsedHeight();

        Assert.Equal((200, 0), packer.Place(50, 50)); // room left on the first shelf
        Assert.Equal((200, 60), packer.Place(50, 40)); // and on the second
        Assert.Null(packer.Place(20, 61)); // taller than any shelf: it would reach past the page's end
        Assert.Null(packer.Place(10, 30)); // no shelf has the width left
        Assert.Equal(100, packer.UsedHeight);
    }

    [Fact]
    public void A_padded_picture_is_ringed_by_copies_of_its_edge_pixels()
    {
        // 2 × 2: red, green / blue, white.
        var texture = new Texture2D("tiny", 2, 2, [255, 0, 0, 255, 0, 255, 0, 255, 0, 0, 255, 255, 255, 255, 255, 255]);
        var padded = TextureCache.Padded(texture, 2);

        // The padded picture is 2 + 2 + 2 = 6 pixels wide with 4 bytes each, so (5, 1) starts at
        // byte 44.
        byte[] At(int x, int y) => padded.AsSpan(((y * 6) + x) * 4, 4).ToArray();
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, At(0, 0)); // corner takes the nearest pixel
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, At(2, 2)); // the picture itself starts after the pad
        Assert.Equal(new byte[] { 0, 255, 0, 255 }, At(5, 1));
        Assert.Equal(new byte[] { 0, 0, 255, 255 }, At(1, 5));
        Assert.Equal(new byte[] { 255, 255, 255, 255 }, At(5, 5));
    }
}
