/*
 * Measures the tutorial overlay on the shipped levels after the real start and level scenes have
 * run in a headless host. Stored progress selects the tutorial, the window size sets the layout,
 * and Pixels turns each rectangle into screen pixels so that Apart can compare them. A second test
 * checks that the dimming panels span the window's width.
 */
using MatchStack.Content;
using MatchStack.Content.Scenes;
using MatchStack.Engine.Hosting;
using MatchStack.Engine.Storage;
using MatchStack.Engine.UI;
using MatchStack.Game;
using MatchStack.Level;
using MatchStack.Guidance;

namespace MatchStack.Tests.Guidance;

/// <summary>
/// Where the tutorial's text box lands on the shipped tutorial levels, in portrait and landscape windows: over no
/// card of the board, clear of the top bar, and with the okay button off its text.
/// </summary>
public sealed class TutorialPlacementTests
{
    // The screen rectangle (pixels, y down) a rectangle covers.
    private static (float Left, float Top, float Right, float Bottom) Pixels(RectTransform rect, EngineRuntime runtime)
    {
        var camera = MatchStack.Engine.Rendering.Camera.MainOf(runtime)!;
        var points = rect.GetWorldCorners().Select(c => camera.WorldToScreenPoint(c)).ToList();
        // Screen points count y upwards from the bottom, so it is flipped here: in a window 1920
        // high, 1900 becomes 20. Minimum and maximum over the corners then give an upright box.
        var ys = points.Select(p => runtime.Screen.Height - p.Y).ToList();
        return (points.Min(p => p.X), ys.Min(), points.Max(p => p.X), ys.Max());
    }

    /// <summary>
    /// One separating side is enough. Half a pixel of overlap is tolerated for rounding: a right
    /// edge at 100.4 is apart from a left edge at 100, one at 100.6 is not.
    /// </summary>
    private static bool Apart((float Left, float Top, float Right, float Bottom) a, (float Left, float Top, float Right, float Bottom) b) =>
        a.Right <= b.Left + 0.5f || b.Right <= a.Left + 0.5f || a.Bottom <= b.Top + 0.5f || b.Bottom <= a.Top + 0.5f;

    /// <summary>
    /// Three tutorials times five windows give 15 cases. The two counts are the finished normal and
    /// bonus levels that bring up each tutorial, and the words must occur in its text.
    /// </summary>
    public static TheoryData<string, int, int, int, int> Cases()
    {
        var data = new TheoryData<string, int, int, int, int>();
        (string Words, int Normal, int Bonus)[] tutorials = [("Click a card", 0, 0), ("Bonus level", 4, 0), ("No deck", 5, 1)];
        (int W, int H)[] screens = [(1080, 1920), (540, 960), (300, 500), (1280, 720), (1920, 1080)];
        foreach (var (name, normal, bonus) in tutorials)
        {
            foreach (var (w, h) in screens)
            {
                data.Add(name, normal, bonus, w, h);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_text_box_covers_no_card_of_the_board_nor_the_top_bar_and_the_okay_button_leaves_it_readable(string tutorial, int normal, int bonus, int width, int height)
    {
        var store = new MemoryKeyValueStore();
        // Progress has to be stored before the level scene loads, as it decides which level comes
        // up.
        store.SetInt(GameData.LevelsFinishedKey, normal);
        store.SetInt(GameData.BonusLevelsFinishedKey, bonus);
        using var host = new HeadlessHost(store, 1, width, height);
        Assert.Empty(GameContent.Install(host.Runtime));
        host.Runtime.LoadSceneNow(GameContent.StartScene);
        host.Runtime.LoadSceneNow(GameScenes.Level);
        // The frames let the board and overlay reach their places; measuring earlier could catch
        // them before they settle.
        host.Step(150);

        // Destroyed overlays are filtered out, and Single fails unless exactly one live overlay
        // remains.
        var overlay = host.Runtime.FindAll<TutorialCanvas>().Single(t => !t.IsDestroyed);
        var box = Pixels((RectTransform)overlay.textBox.Transform, host.Runtime);
        var manager = host.Runtime.FindAll<GameManager>().Single();
        // Guards the geometry checks: with the wrong tutorial loaded they could pass without
        // testing the intended layout.
        Assert.Contains(tutorial, overlay.textBoxTextMesh.Text, StringComparison.Ordinal);

        var bar = host.Runtime.FindAll<MatchStack.Presentation.TopUICanvas>().Single().Transform.Find("Bar")!;
        Assert.True(Apart(box, Pixels((RectTransform)bar, host.Runtime)), $"{tutorial} at {width}x{height}: the box reaches into the top bar");
        var okay = Pixels((RectTransform)overlay.okayButton.Transform, host.Runtime);
        Assert.True(Apart(okay, box), $"{tutorial} at {width}x{height}: the okay button ({okay}) hides the text ({box})");
        foreach (var card in manager.CurrentPhase.AllCards)
        {
            var at = Pixels((RectTransform)card.Transform, host.Runtime);
            Assert.True(Apart(box, at), $"{tutorial} at {width}x{height}: the box ({box}) covers a card ({at})");
        }
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    [InlineData(1920, 320)] // the flattest window the host allows at its width
    public void The_dimming_reaches_both_edges_of_the_screen(int width, int height)
    {
        // An empty store means no finished levels, so this runs on the first tutorial.
        using var host = new HeadlessHost(new MemoryKeyValueStore(), 1, width, height);
        Assert.Empty(GameContent.Install(host.Runtime));
        host.Runtime.LoadSceneNow(GameContent.StartScene);
        host.Runtime.LoadSceneNow(GameScenes.Level);
        host.Step(150);

        var overlay = host.Runtime.FindAll<TutorialCanvas>().Single(t => !t.IsDestroyed);
        foreach (var dim in new[] { overlay.highlighterTop, overlay.highlighterBottom })
        {
            var at = Pixels((RectTransform)dim, host.Runtime);
            // The panels may overshoot the window but not fall short by any fraction, as there is
            // no tolerance here, unlike in Apart.
            Assert.True(at.Left <= 0f && at.Right >= width, $"{dim.GameObject.Name} spans {at.Left}..{at.Right} of a {width}x{height} screen");
        }
    }
}
