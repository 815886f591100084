/*
 * Checks the path from window size to placed rectangles. ScreenForm.GameArea picks the part of the
 * window to draw in, and Canvas.Fit turns the screen size into a scale and a size in canvas units;
 * both are called directly with numbers. FormPlacement and LandscapeCover are tested on a host
 * whose Screen is resized between frames, so they must notice the change by themselves. Both of
 * those tests turn from portrait to landscape and back, because the portrait state has to be
 * restored as well.
 */
using System.Numerics;
using MatchStack.Engine.Hosting;
using MatchStack.Engine.Objects;
using MatchStack.Engine.UI;

namespace MatchStack.Tests.Engine;

/// <summary>The two forms of the screen: where the game draws in a window, how large canvases are, and placements that follow.</summary>
public sealed class ScreenFormTests
{
    /// <summary>
    /// Landscape needs a width strictly above the height. Otherwise the largest 9:16 area is
    /// centred: 1280 × 1280 gives a width of 1280 × 9 / 16 = 720 and a left edge of (1280 − 720) /
    /// 2 = 280. Fractions are cut, so 300 × 500 gives 281 from 281.25 and 9 from 9.5. An empty
    /// window still yields an area of 1 × 1.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 0, 0, 1920, 1080)] // landscape: the whole window
    [InlineData(1281, 1280, 0, 0, 1281, 1280)]
    [InlineData(1080, 1920, 0, 0, 1080, 1920)] // portrait 9:16: no bars
    [InlineData(1280, 1280, 280, 0, 720, 1280)] // square counts as portrait: side bars
    [InlineData(300, 500, 9, 0, 281, 500)]
    [InlineData(540, 1200, 0, 120, 540, 960)] // taller than 9:16: bars above and below
    [InlineData(0, 0, 0, 0, 1, 1)]
    public void The_game_draws_in_all_of_a_landscape_window_and_a_9_16_column_of_a_portrait_one(int w, int h, int x, int y, int aw, int ah)
    {
        Assert.Equal((x, y, aw, ah), ScreenForm.GameArea(w, h));
    }

    /// <summary>
    /// Portrait scales by width / 1080. Landscape takes the smaller of width / 1920 and height /
    /// 1080, with a larger minimum height replacing 1080. For 1920 × 1080 and a minimum of 1350
    /// that is min(1, 0.8) = 0.8, and the canvas becomes 1920 / 0.8 = 2400 by 1080 / 0.8 = 1350.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 0f, 1f, 1080f, 1920f)]
    [InlineData(540, 960, 0f, 0.5f, 1080f, 1920f)]
    [InlineData(1920, 1080, 0f, 1f, 1920f, 1080f)]
    [InlineData(1280, 720, 0f, 2f / 3f, 1920f, 1080f)]
    [InlineData(2560, 1080, 0f, 1f, 2560f, 1080f)] // wider: the canvas grows wider
    [InlineData(1280, 1024, 0f, 2f / 3f, 1920f, 1536f)] // nearly square: it grows taller
    [InlineData(1920, 1080, 1350f, 0.8f, 2400f, 1350f)] // a tall panel asks for room
    [InlineData(1080, 1920, 1350f, 1f, 1080f, 1920f)] // which portrait never needs
    public void A_root_canvas_is_1080_wide_in_portrait_and_at_least_1920_by_1080_in_landscape(int w, int h, float minHeight, float scale, float cw, float ch)
    {
        using var host = EngineTestKit.HostWithScene(() => { });
        host.Runtime.Screen.Width = w;
        host.Runtime.Screen.Height = h;
        var canvas = new GameObject("Canvas", rect: true).AddComponent<Canvas>();
        canvas.LandscapeMinHeight = minHeight;
        // Fitted by hand, since no frame is stepped here and the minimum height was set only after
        // the canvas was added.
        canvas.Fit();

        Assert.Equal(scale, canvas.ScaleFactor, 4);
        var size = canvas.Transform is RectTransform r ? r.SizeDelta : default;
        Assert.Equal(cw, size.X, 1);
        Assert.Equal(ch, size.Y, 1);
    }

    [Fact]
    public void A_form_placement_moves_its_rectangle_and_shows_each_form_its_own_objects_as_the_screen_turns()
    {
        using var host = EngineTestKit.HostWithScene(() => { });
        var parent = new GameObject("Canvas", rect: true);
        parent.AddComponent<Canvas>();
        var go = new GameObject("Deck", rect: true);
        go.Transform.SetParent(parent.Transform, false);
        var rect = go.RectTransform!;
        rect.Anchor(new Vector2(0.5f, 0f));
        rect.AnchoredPosition = new Vector2(0f, 250f);
        rect.SizeDelta = new Vector2(1000f, 240f);
        // Read before FormPlacement is added, so it is the portrait placement that must come back
        // later.
        var built = RectPlacement.Of(rect);
        var wide = RectPlacement.At(new Vector2(1f, 0f), new Vector2(-414f, 170f), new Vector2(1000f, 240f), 0.78f);
        var portraitOnly = new GameObject("Halves");
        var landscapeOnly = new GameObject("Gauge");
        var forms = FormPlacement.Add(go, wide);
        forms.PortraitOnly.Add(portraitOnly);
        forms.LandscapeOnly.Add(landscapeOnly);
        // The two lists were filled after Add, so the current form has to be applied again to
        // reach their objects.
        forms.Reapply();

        Assert.Equal(built, RectPlacement.Of(rect));
        Assert.True(portraitOnly.ActiveSelf);
        Assert.False(landscapeOnly.ActiveSelf);

        host.Runtime.Screen.Width = 1920;
        host.Runtime.Screen.Height = 1080;
        // Only the screen size was changed; the step alone must bring the new placement and swap
        // the two objects.
        host.Step();
        Assert.Equal(wide, RectPlacement.Of(rect));
        Assert.False(portraitOnly.ActiveSelf);
        Assert.True(landscapeOnly.ActiveSelf);

        // Half the usual portrait size: the shape of the screen decides the form, not its exact
        // pixels.
        host.Runtime.Screen.Width = 540;
        host.Runtime.Screen.Height = 960;
        host.Step();
        Assert.Equal(built, RectPlacement.Of(rect));
        Assert.True(portraitOnly.ActiveSelf);
        Assert.False(landscapeOnly.ActiveSelf);
    }

    [Fact]
    public void A_portrait_background_covers_a_landscape_screen_at_its_own_shape_and_spans_a_portrait_one()
    {
        using var host = EngineTestKit.HostWithScene(() => { });
        var canvas = new GameObject("Background", rect: true);
        canvas.AddComponent<Canvas>();
        var picture = new GameObject("Picture", rect: true);
        picture.Transform.SetParent(canvas.Transform, false);
        // Spans the canvas through its anchors, the state that portrait must return to.
        picture.RectTransform!.Stretch();
        picture.AddComponent<LandscapeCover>();
        host.Step();
        Assert.Equal(new Vector2(1080f, 1920f), picture.RectTransform.Size);

        host.Runtime.Screen.Width = 1920;
        host.Runtime.Screen.Height = 1080;
        host.Step(2);
        var size = picture.RectTransform.Size;
        Assert.Equal(1920f, size.X, 1);
        // The width fills the canvas and the height follows from 9:16, about 3413 units, so the
        // picture runs over the 1080 units of canvas height instead of being squashed.
        Assert.Equal(1920f * 16f / 9f, size.Y, 1);

        host.Runtime.Screen.Width = 540;
        host.Runtime.Screen.Height = 960;
        host.Step(2);
        // The anchors are checked as well as the size, because a fixed size of 1080 × 1920 would
        // look right here without following the canvas.
        Assert.Equal(Vector2.One, picture.RectTransform.AnchorMax);
        Assert.Equal(new Vector2(1080f, 1920f), picture.RectTransform.Size);
    }
}
