using MatchStack.Desktop;

namespace MatchStack.Tests.Desktop;

public sealed class FrameStatsOverlayTests
{
    // The box sits its margin above the bottom edge, below the deck's row, whatever the window's height.
    [Theory]
    [InlineData(960, 15, 924)]
    [InlineData(1920, 30, 1845)]
    [InlineData(20, 12, 0)]
    public void The_box_keeps_to_the_bottom_edge(int windowHeight, int size, int top) =>
        Assert.Equal(top, FrameStatsOverlay.BoxTop(windowHeight, size));
}
