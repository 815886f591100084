using System.Numerics;
using MatchStack.Desktop;

namespace MatchStack.Tests.Desktop;

public sealed class ViewportTests
{
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)] // exactly portrait
    [InlineData(1920, 1080, 656, 0, 608, 1080)] // landscape: bars left and right
    [InlineData(540, 1200, 0, 120, 540, 960)] // taller than portrait: bars above and below
    [InlineData(1, 1, 0, 0, 1, 1)] // tiny window still gets a pixel
    [InlineData(0, 0, 0, 0, 1, 1)] // a minimised window reports nothing
    public void Fit_centres_the_largest_portrait_rectangle(int w, int h, int x, int y, int vw, int vh)
    {
        Assert.Equal(new Viewport(x, y, vw, vh), Viewport.Fit(w, h));
    }

    [Fact]
    public void Window_and_screen_points_flip_the_y_axis_about_the_viewport()
    {
        var vp = new Viewport(100, 20, 540, 960);

        // The window's top-left of the viewport is the screen's top-left: x 0, y at the full height.
        Assert.Equal(new Vector2(0f, 960f), vp.WindowToScreen(new Vector2(100f, 20f)));
        Assert.Equal(new Vector2(540f, 0f), vp.WindowToScreen(new Vector2(640f, 980f)));

        var p = new Vector2(123.5f, 456.25f);
        Assert.Equal(p, vp.WindowToScreen(vp.ScreenToWindow(p)));
        Assert.True(vp.ContainsWindowPoint(new Vector2(100f, 20f)));
        Assert.False(vp.ContainsWindowPoint(new Vector2(99f, 500f)));
    }
}
