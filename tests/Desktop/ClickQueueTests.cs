/*
 * Checks that pointer changes arriving between two frames are not lost. A change goes in through
 * Record, and Next is called once a frame with the live state; it gives back a recorded change
 * while one is waiting and the live state after that. Most tests drive the queue alone, and the
 * last one feeds its output to a real button in an engine host.
 */
using System.Numerics;
using MatchStack.Desktop;
using MatchStack.Engine.InputDevices;
using MatchStack.Engine.Objects;
using MatchStack.Engine.Rendering;
using MatchStack.Engine.UI;
using MatchStack.Tests.Engine;

namespace MatchStack.Tests.Desktop;

public sealed class ClickQueueTests
{
    /// <summary>
    /// Records use Centre and live calls mostly use Elsewhere, so the position returned tells which
    /// of the two it came from.
    /// </summary>
    private static readonly Vector2 Centre = new(540f, 960f);
    private static readonly Vector2 Elsewhere = new(10f, 10f);

    /// <summary>
    /// A change that repeats the current state takes no frame: in "ddu" the second d is skipped,
    /// giving d, u and then the live u. In "ud" the leading u is skipped as well, because a new
    /// queue starts released.
    /// </summary>
    public static TheoryData<string, string, string> Replays => new()
    {
        // recorded changes (d = down, u = up) before the frames | live state each frame (d / u) | held each frame
        { "du", "uuu", "duu" },
        { "dudu", "uuuuu", "duduu" },
        { "d", "ddd", "ddd" },
        { "", "udu", "udu" },
        { "ud", "ddd", "ddd" },
        { "ddu", "uuu", "duu" },
    };

    [Theory]
    [MemberData(nameof(Replays))]
    public void Changes_are_replayed_one_per_frame_then_the_live_state_counts(string recorded, string live, string expected)
    {
        var queue = new ClickQueue();
        foreach (var c in recorded)
        {
            queue.Record(c == 'd', Centre);
        }

        // Select runs lazily and Concat pulls it in order, so Next is called once per live
        // character, in frame order.
        var held = string.Concat(live.Select(l => queue.Next(l == 'd', Elsewhere).Held ? 'd' : 'u'));

        Assert.Equal(expected, held);
    }

    [Fact]
    public void A_replayed_click_is_where_it_happened_and_a_held_press_follows_the_pointer()
    {
        var queue = new ClickQueue();
        queue.Record(true, Centre);
        queue.Record(false, Centre);
        Assert.Equal(Centre, queue.Next(false, Elsewhere).Position);
        Assert.Equal(Centre, queue.Next(false, Elsewhere).Position);
        // The two recorded changes are used up, so the third call falls through to the live
        // position.
        Assert.Equal(Elsewhere, queue.Next(false, Elsewhere).Position);

        queue.Record(true, Centre);
        // The pointer is still down when this press is replayed, so the live position wins over
        // the recorded one.
        Assert.Equal((true, Elsewhere), queue.Next(true, Elsewhere));
    }

    [Fact]
    public void A_flood_of_changes_is_capped_and_a_cleared_queue_forgets_them()
    {
        var queue = new ClickQueue();
        // Down and up alternate, so none of the 1000 is dropped as a repeat and the cap alone
        // limits the count.
        for (var i = 0; i < 1000; i++)
        {
            queue.Record(i % 2 == 0, Centre);
        }

        Assert.Equal(ClickQueue.Capacity, queue.Pending);
        queue.Clear();
        Assert.Equal((false, Elsewhere), queue.Next(false, Elsewhere));
    }

    [Fact]
    public void A_click_pressed_and_released_between_two_frames_clicks_the_button_and_counts_as_a_press()
    {
        // The pass without the queue is the control: it shows that the click really is lost when
        // only the live state is sampled.
        foreach (var withQueue in new[] { false, true })
        {
            using var host = EngineTestKit.HostWithScene(() => { });
            new GameObject("camera").AddComponent<Camera>().Transform.Position = new Vector3(0f, 0f, -10f);
            var canvas = new GameObject("canvas", rect: true).AddComponent<Canvas>();
            canvas.Fit();
            var panel = new GameObject("button", rect: true);
            panel.Transform.SetParent(canvas.Transform, false);
            panel.RectTransform!.SizeDelta = new Vector2(200f, 200f);
            panel.AddComponent<Image>();
            var button = panel.AddComponent<Button>();
            var (clicks, pressesSeen) = (0, 0);
            button.AddListener(() => clicks++);
            // Counts the frames in which a press is visible to game code, which should be a single
            // one per click.
            panel.AddComponent(new Recorder { RecordFrames = false, OnUpdate = _ => pressesSeen += host.Runtime.InputView.AnyKey ? 1 : 0 });
            host.Step();

            // Press and release both arrive while the frame before runs; the button is never down when sampled.
            var queue = new ClickQueue();
            queue.Record(true, Centre);
            queue.Record(false, Centre);
            // Three frames cover the replayed press, the replayed release and one live frame,
            // where a repeated click would show.
            for (var frame = 0; frame < 3; frame++)
            {
                var (held, at) = withQueue ? queue.Next(false, Centre) : (false, Centre);
                host.Runtime.Input.SetPointer(at, held);
                host.Step();
            }

            Assert.Equal(withQueue ? (1, 1) : (0, 0), (clicks, pressesSeen));
        }
    }
}
