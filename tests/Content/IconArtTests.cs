using MatchStack.Content.Art;

namespace MatchStack.Tests.Content;

public sealed class IconArtTests
{
    [Theory]
    [InlineData(IconArt.WindowSize, true)]
    [InlineData(IconArt.LauncherSize, true)]
    [InlineData(16, false)] // a pixel there is six design units: the fan may reach the edge pixels
    public void The_icon_is_a_solid_picture_on_a_clear_square_and_stays_inside_it(int size, bool clearEdges)
    {
        var icon = IconArt.Draw(size);
        byte Alpha(int x, int y) => icon.Pixels[(((y * size) + x) * 4) + 3];

        Assert.Equal((size, size), (icon.Width, icon.Height));
        Assert.Equal(255, Alpha(size / 2, size / 2));
        Assert.All(new[] { (0, 0), (size - 1, 0), (0, size - 1), (size - 1, size - 1) }, c => Assert.Equal(0, Alpha(c.Item1, c.Item2)));

        // Nothing is cut off by the square's edges: the outermost rows and columns stay (nearly) clear.
        for (var i = 0; clearEdges && i < size; i++)
        {
            Assert.True(Alpha(i, 0) < 40 && Alpha(i, size - 1) < 40 && Alpha(0, i) < 40 && Alpha(size - 1, i) < 40, $"icon touches its edge near {i}");
        }
    }
}
