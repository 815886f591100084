/*
 * Checks which window rectangles ChangedRegions asks to have drawn again when one frame is
 * compared with the last. The nested Scene plays the renderer: it holds images, their boxes and a
 * drawing order, and its Frame method feeds them through Begin, Unchanged, Add and Finish. Tests
 * first run frames until nothing is reported, then change something and compare the rectangles of
 * the next frame. The same ChangedRegions object must be used throughout a test, since it
 * remembers the previous frame.
 */
using MatchStack.Desktop;
using MatchStack.Engine.Hosting;
using MatchStack.Engine.Mathematics;
using MatchStack.Engine.Objects;
using MatchStack.Engine.Rendering;
using MatchStack.Engine.UI;
using MatchStack.Tests.Engine;

namespace MatchStack.Tests.Desktop;

public sealed class ChangedRegionsTests
{
    private const int W = 540;
    private const int H = 960;

    // Four pictures back to front: a full-window background, then three cards, two near each other at the top
    // and one alone at the bottom.
    private static readonly PixelRect[] Boxes =
    [
        new(0, 0, W, H),
        new(100, 100, 200, 240),
        new(190, 100, 290, 240),
        new(300, 700, 400, 840),
    ];

    public sealed class Scene : IDisposable
    {
        /// <summary>
        /// A field initialiser runs before the constructor body, so the host and its scene exist
        /// when the first GameObject is created.
        /// </summary>
        private readonly HeadlessHost _host = EngineTestKit.HostWithScene(() => { });

        public Scene()
        {
            for (var i = 0; i < Boxes.Length; i++)
            {
                var go = new GameObject("item" + i, rect: true);
                Images.Add(go.AddComponent<Image>());
                Bounds.Add(Boxes[i]);
            }
        }

        /// <summary>
        /// Runs parallel to Bounds: an index in Order or Unknown picks the same item in both lists,
        /// so the two must grow together.
        /// </summary>
        public List<Image> Images { get; } = new();

        public List<PixelRect> Bounds { get; } = new();

        /// <summary>The items in drawing order, by index; an unknown kind has no state.</summary>
        public List<int> Order { get; } = [0, 1, 2, 3];

        public HashSet<int> Unknown { get; } = new();

        /// <summary>
        /// Plays one frame, back to front in Order. An item listed in Unknown, or one whose state
        /// cannot be captured, is passed with a null state. The result is copied into a list, so a
        /// later frame cannot alter what a test still holds.
        /// </summary>
        public IReadOnlyList<PixelRect> Frame(ChangedRegions regions, bool whole = false)
        {
            regions.Begin(whole);
            foreach (var i in Order)
            {
                DrawItemState? state = !Unknown.Contains(i) && DrawItemState.TryCapture(new DrawItem(Images[i], null, 1f, 0), out var s) ? s : null;
                regions.Unchanged(Images[i], state, out _);
                regions.Add(Images[i], state, Bounds[i]);
            }

            return regions.Finish(W, H).ToList();
        }

        public void Dispose() => _host.Dispose();
    }

    /// <summary>
    /// Each row gives a change and the rectangles expected for it, as left, top, right, bottom. A
    /// move joins old and new box when they overlap: 300 to 400 and 320 to 420 become 300 to 420.
    /// Past the edge, the new box is cut from 600 × 1000 to 540 × 960, while the old one far from
    /// it stays separate. Swapping items 1 and 3 in the order redraws boxes 1 and 2 but not box 3.
    /// </summary>
    public static TheoryData<string, Action<Scene>, PixelRect[]> Changes => new()
    {
        { "nothing", _ => { }, [] },
        { "a colour", s => s.Images[3].Color = Color.Black, [Boxes[3]] },
        { "a move: where it was and where it is", s => Move(s, 3, new PixelRect(320, 700, 420, 840)), [new PixelRect(300, 700, 420, 840)] },
        { "two near changes, one pass", s => { s.Images[1].Color = Color.Black; s.Images[2].FillAmount = 0.5f; }, [new PixelRect(100, 100, 290, 240)] },
        { "two far changes, two passes", s => { s.Images[1].Color = Color.Black; s.Images[3].Color = Color.Black; }, [Boxes[1], Boxes[3]] },
        { "one gone", s => s.Order.Remove(3), [Boxes[3]] },
        { "the front one drawn first: those it passed", s => (s.Order[1], s.Order[3]) = (3, 1), [new PixelRect(100, 100, 290, 240)] },
        { "a kind without a state, every frame", s => s.Unknown.Add(1), [Boxes[1]] },
        { "past the window's edge", s => Move(s, 3, new PixelRect(500, 900, 600, 1000)), [new PixelRect(500, 900, W, H), Boxes[3]] },
        { "most of the window", s => s.Images[0].Color = Color.Black, [new PixelRect(0, 0, W, H)] },
    };

    /// <summary>
    /// Changes the transform, so that the captured state differs, and the box separately, because
    /// Bounds is not computed from the transform here.
    /// </summary>
    private static void Move(Scene scene, int item, PixelRect to)
    {
        scene.Images[item].Transform.Position += new System.Numerics.Vector3(0.1f, 0f, 0f);
        scene.Bounds[item] = to;
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void Only_what_changed_is_drawn_again(string what, Action<Scene> change, PixelRect[] expected)
    {
        using var scene = new Scene();
        var regions = new ChangedRegions();
        // With no earlier frame to compare against, the first one covers the whole window; the
        // second, unchanged, must be empty before the change is made.
        Assert.Equal([new PixelRect(0, 0, W, H)], scene.Frame(regions));
        Assert.Empty(scene.Frame(regions));
        if (what.StartsWith("a kind without", StringComparison.Ordinal))
        {
            // Its first frame without a state already counts as a change.
            change(scene);
            // Uses up the frame in which the state disappears, so the assertion below sees a later
            // frame and proves that the item is redrawn again without any new change.
            scene.Frame(regions);
        }
        else
        {
            change(scene);
        }

        // The order of the rectangles counts too; the case name serves as the failure message.
        Assert.True(expected.SequenceEqual(scene.Frame(regions)), what);
    }

    [Fact]
    public void A_whole_frame_asked_for_redraws_everything_and_the_next_keeps_it_again()
    {
        using var scene = new Scene();
        var regions = new ChangedRegions();
        scene.Frame(regions);

        Assert.Equal([new PixelRect(0, 0, W, H)], scene.Frame(regions, whole: true));
        Assert.True(regions.Whole);
        Assert.Empty(scene.Frame(regions));
        Assert.False(regions.Whole);
    }

    [Fact]
    public void Too_many_boxes_join_where_it_costs_least_and_a_far_one_stays_apart()
    {
        using var scene = new Scene();
        var dots = new List<PixelRect>();
        // Dots 10 pixels wide with gaps of 30, two more than the limit. Together with the far
        // card, that makes three boxes too many.
        for (var i = 0; i < ChangedRegions.MaxRegions + 2; i++)
        {
            var go = new GameObject("dot" + i, rect: true);
            scene.Images.Add(go.AddComponent<Image>());
            dots.Add(new PixelRect(10 + (i * 40), 10, 20 + (i * 40), 20));
            scene.Bounds.Add(dots[^1]);
            scene.Order.Add(scene.Images.Count - 1);
        }

        var regions = new ChangedRegions();
        // The first frame is whole and the second settles, so the recoloured images alone count
        // below.
        scene.Frame(regions);
        scene.Frame(regions);
        // Skips the background and the two upper cards, leaving the far card and the dots.
        foreach (var image in scene.Images.Skip(3))
        {
            image.Color = Color.Black;
        }

        var drawn = scene.Frame(regions);
        Assert.Equal(ChangedRegions.MaxRegions, drawn.Count);
        Assert.Contains(Boxes[3], drawn);
        // A union that equals r means r already contains the dot, so no dot was lost in the
        // joining.
        Assert.All(dots, d => Assert.Contains(drawn, r => r.Union(d) == r));
    }

    /// <summary>
    /// Minimums round down and maximums up before the margin is applied: 0.2 gives 0 - 2 = -2, and
    /// 5.5 gives 6 + 2 = 8. A single NaN widens the box to 2^24 in each direction on both axes,
    /// although the other three values are valid.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 0.8f, 5.5f, 6f, 2, -2, -2, 8, 8)]
    [InlineData(float.NaN, 0f, 1f, 1f, 0, -(1 << 24), -(1 << 24), 1 << 24, 1 << 24)]
    public void A_float_box_becomes_the_whole_pixels_it_touches(float minX, float minY, float maxX, float maxY, int margin, int x0, int y0, int x1, int y1)
    {
        Assert.Equal(new PixelRect(x0, y0, x1, y1), PixelRect.Around(minX, minY, maxX, maxY, margin));
    }
}
