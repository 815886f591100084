using MatchStack.Desktop;
using MatchStack.Engine.Rendering;

namespace MatchStack.Tests.Desktop;

/// <summary>Atlas pages and textures built on the CPU: level sizes as the GPU counts them, and mipmaps that keep edges clean.</summary>
public sealed class AtlasImageTests
{
    public static TheoryData<int, int, int, long> Sizes() => new()
    {
        { 1, 1, 1, 4 },
        { 2, 2, 2, 20 },
        { 2048, 2048, 12, 22369620 },
        { 360, 640, 10, (360 * 640 * 4) + (180 * 320 * 4) + (90 * 160 * 4) + (45 * 80 * 4) + (22 * 40 * 4) + (11 * 20 * 4) + (5 * 10 * 4) + (2 * 5 * 4) + (1 * 2 * 4) + 4 },
        { 48, 768, 10, (48 * 768 * 4) + (24 * 384 * 4) + (12 * 192 * 4) + (6 * 96 * 4) + (3 * 48 * 4) + (1 * 24 * 4) + (1 * 12 * 4) + (1 * 6 * 4) + (1 * 3 * 4) + 4 },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Levels_halve_each_side_down_to_one_pixel(int width, int height, int levels, long bytes)
    {
        Assert.Equal(levels, AtlasImage.Levels(width, height));
        Assert.Equal(bytes, AtlasImage.TotalBytes(width, height));
    }

    [Fact]
    public void A_mipmap_averages_four_pixels_weighting_colour_by_alpha()
    {
        // 2 × 2: opaque red, transparent black, half-transparent blue, transparent black.
        var chain = new byte[AtlasImage.TotalBytes(2, 2)];
        byte[] level0 = [255, 0, 0, 255, 0, 0, 0, 0, 0, 0, 255, 128, 0, 0, 0, 0];
        level0.CopyTo(chain, 0);

        AtlasImage.BuildMips(chain, 2, 2);

        // The transparent pixels add no black: the colour is red and blue by their alpha, the alpha the plain mean.
        Assert.Equal(new byte[] { 170, 0, 85, 96 }, chain[16..20]);
    }

    [Fact]
    public void Odd_and_thin_levels_use_the_pixels_they_have()
    {
        // 3 × 1 white, opaque: every level stays white and opaque; an all-clear picture stays clear.
        var white = new byte[AtlasImage.TotalBytes(3, 1)];
        Array.Fill(white, (byte)255, 0, 12);
        AtlasImage.BuildMips(white, 3, 1);
        Assert.All(white[12..], b => Assert.Equal(255, b));

        var clear = new byte[AtlasImage.TotalBytes(4, 2)];
        AtlasImage.BuildMips(clear, 4, 2);
        Assert.All(clear, b => Assert.Equal(0, b));
    }

    [Fact]
    public void A_picture_lands_on_the_page_ringed_by_copies_of_its_edge_pixels()
    {
        // 2 × 2: red, green / blue, white, placed with a pad of 1 at (1, 0) on an 8 × 8 page.
        var texture = new Texture2D("tiny", 2, 2, [255, 0, 0, 255, 0, 255, 0, 255, 0, 0, 255, 255, 255, 255, 255, 255]);
        var page = new byte[8 * 8 * 4];

        AtlasImage.Blit(page, 8, texture, 1, 0, 1);

        byte[] At(int x, int y) => page.AsSpan(((y * 8) + x) * 4, 4).ToArray();
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, At(1, 0));
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, At(2, 1));
        Assert.Equal(new byte[] { 0, 255, 0, 255 }, At(4, 1));
        Assert.Equal(new byte[] { 0, 0, 255, 255 }, At(1, 3));
        Assert.Equal(new byte[] { 255, 255, 255, 255 }, At(4, 3));
        Assert.Equal(new byte[] { 0, 0, 0, 0 }, At(0, 0));
        Assert.Equal(new byte[] { 0, 0, 0, 0 }, At(5, 0));
        Assert.Equal(new byte[] { 0, 0, 0, 0 }, At(1, 4));
    }
}
