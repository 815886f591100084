using System.Numerics;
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

    // A 540 x 960 window and a box 200 x 29 with a margin of 7: bottom-left is (7, 924), bottom-right (333, 924),
    // top-left (7, 7), top-right (333, 7).
    public static TheoryData<string, (Vector2, Vector2)[], int, int> CornerCases => new()
    {
        { "no button", [], 7, 924 },
        { "a button far from every corner", [(new Vector2(200, 400), new Vector2(340, 500))], 7, 924 },
        { "the map's lowest row reaching the bottom-left", [(new Vector2(27, 882), new Vector2(182, 937))], 333, 924 },
        { "both bottom corners taken", [(new Vector2(0, 900), new Vector2(540, 960))], 7, 7 },
        { "all but the top-right taken", [(new Vector2(0, 900), new Vector2(540, 960)), (new Vector2(0, 0), new Vector2(100, 100))], 333, 7 },
        { "every corner taken", [(new Vector2(0, 0), new Vector2(540, 960))], 7, 924 },
    };

    [Theory]
    [MemberData(nameof(CornerCases))]
    public void The_box_takes_the_first_corner_clear_of_every_button(string name, (Vector2, Vector2)[] buttons, int left, int top) =>
        Assert.True((left, top) == FrameStatsOverlay.Corner((540, 960), 200, 29, 7, buttons), name);
}
