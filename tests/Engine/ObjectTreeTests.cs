/*
 * Checks how a tree of game objects behaves under lookup, reordering, reparenting and destruction,
 * and how interface rectangles follow their ancestors. Each test opens a headless host first, then
 * builds objects without passing the host to them, and disposes it when the test ends. Tests that
 * depend on frames drive them by hand through Step, so nothing waits on real time. The others
 * assert straight after the call, which also pins down that the effect is immediate. Two theories
 * take their cases from the static tables Parents and AncestorChanges.
 */
using System.Numerics;
using MatchStack.Engine.Diagnostics;
using MatchStack.Engine.Hosting;
using MatchStack.Engine.Mathematics;
using MatchStack.Engine.Objects;
using MatchStack.Engine.Timing;
using MatchStack.Engine.UI;

namespace MatchStack.Tests.Engine;

public sealed class ObjectTreeTests
{
    /// <summary>
    /// Empty on purpose: it is private to these tests, so a lookup by this type can match only
    /// objects that a test tagged itself.
    /// </summary>
    private sealed class Marker : Component
    {
    }

    private static HeadlessHost Host() => EngineTestKit.HostWithScene(() => { });

    [Fact]
    public void A_removed_component_is_still_found_until_the_end_of_the_frame()
    {
        using var host = Host();
        var go = new GameObject("go");
        var marker = go.AddComponent<Marker>();
        GameObject? doomed = null;
        var foundInFrame = new List<bool>();
        // The destruction has to happen inside a running frame, so it is done from an update
        // callback. The callback acts only when the frame count is 2, and the exact two-element
        // list asserted later also proves that it ran, and ran once.
        var probe = new GameObject("probe").AddComponent(new Recorder
        {
            OnUpdate = _ =>
            {
                if (host.Runtime.TimeView.FrameCount == 2)
                {
                    EngineObject.Destroy(marker);
                    // Created and destroyed within the same frame, to show that a brand new object
                    // also lives until the frame ends.
                    doomed = new GameObject("doomed");
                    EngineObject.Destroy(doomed);
                    foundInFrame.Add(go.GetComponent<Marker>() is not null);
                    foundInFrame.Add(EngineObject.Exists(doomed));
                }
            },
        });
        host.Step(2);

        Assert.Equal([true, true], foundInFrame);
        Assert.Null(go.GetComponent<Marker>());
        Assert.False(EngineObject.Exists(marker));
        Assert.False(EngineObject.Exists(doomed));
        Assert.True(EngineObject.Exists(probe));
    }

    [Fact]
    public void Lookups_in_a_tree_find_active_objects_depth_first_in_sibling_order_as_snapshots()
    {
        using var host = Host();
        var root = new GameObject("root");
        GameObject Child(string name, Transform parent)
        {
            var go = new GameObject(name);
            go.Transform.SetParent(parent);
            go.AddComponent<Marker>();
            return go;
        }

        var a = Child("a", root.Transform);
        Child("a1", a.Transform);
        var hidden = Child("hidden", root.Transform);
        Child("under-hidden", hidden.Transform);
        // Switches off the parent only; under-hidden stays active itself but must drop out of the
        // results because its ancestor is inactive.
        hidden.SetActive(false);
        var b = Child("b", root.Transform);
        Child("b1", b.Transform);
        // Puts b ahead of a, so that sibling order differs from creation order. Depth first then
        // gives b, b1, a, a1, while breadth first would give b, a, b1, a1.
        b.Transform.SetSiblingIndex(0);

        var found = root.GetComponentsInChildren<Marker>();
        Assert.Equal(["b", "b1", "a", "a1"], found.Select(m => m.Name));
        Assert.Equal("b", root.GetComponentInChildren<Marker>()!.Name);

        // Emptying the returned list must not affect the tree: the next call has to find all four
        // again.
        found.Clear();
        Assert.Equal(4, root.GetComponentsInChildren<Marker>().Count);
        // A direct lookup on the inactive object itself still succeeds; only the tree and global
        // searches skip it.
        Assert.NotNull(hidden.GetComponent<Marker>());
        Assert.Equal(["b", "b1", "a", "a1"], host.Runtime.FindAll<Marker>().Select(m => m.Name));
    }

    [Fact]
    public void Sibling_index_reads_and_moves_within_the_parent_and_clamps()
    {
        using var host = Host();
        var parent = new GameObject("p").Transform;
        var kids = Enumerable.Range(0, 3).Select(i => new GameObject("k" + i).Transform).ToList();
        kids.ForEach(k => k.SetParent(parent));

        // Starting from k0, k1, k2, this gives k2, k0, k1. Index 99 is then clamped to the last
        // place, 2, which gives k2, k1, k0.
        kids[2].SetSiblingIndex(0);
        kids[0].SetSiblingIndex(99);

        Assert.Equal(["k2", "k1", "k0"], parent.Children.Select(c => c.GameObject.Name));
        Assert.Equal([2, 1, 0], kids.Select(k => k.SiblingIndex));
    }

    public static TheoryData<string, Vector3, float, Vector3> Parents => new()
    {
        // parent position, parent angle (degrees about z), parent scale
        { "moved", new Vector3(3, -2, 0), 0f, Vector3.One },
        { "rotated", new Vector3(1, 1, 0), 90f, Vector3.One },
        { "scaled", new Vector3(-4, 2, 0), 0f, new Vector3(2f, 0.5f, 1f) },
        { "rotated and scaled", new Vector3(0.5f, 7, 0), 30f, new Vector3(3f, 3f, 1f) },
    };

    [Theory]
    [MemberData(nameof(Parents))]
    public void Reparenting_keeps_world_position_rotation_and_scale(string name, Vector3 parentPos, float parentAngle, Vector3 parentScale)
    {
        // The name only labels the case, and the discard marks it as deliberately unused.
        _ = name;
        using var host = Host();
        var parent = new GameObject("parent").Transform;
        parent.Position = parentPos;
        parent.LocalAngleZ = parentAngle;
        parent.LocalScale = parentScale;
        var child = new GameObject("child").Transform;
        // Set while the child has no parent, so these local values are also its world values.
        // Under the parent turned by 30 degrees and scaled by 3, keeping them means a local angle
        // of -10 and a local scale of 0.4.
        child.Position = new Vector3(1.5f, -0.5f, 0f);
        child.LocalAngleZ = 20f;
        child.LocalScale = new Vector3(1.2f, 1.2f, 1f);

        child.SetParent(parent);

        AssertClose(new Vector3(1.5f, -0.5f, 0f), child.Position);
        Assert.Equal(20f, MathUtil.ZAngle(child.Rotation), 3);
        AssertClose(new Vector3(1.2f, 1.2f, 1f), child.LossyScale);

        // With no parent, local and world scale coincide, so the local scale must return to 1.2
        // without drift from the round trip.
        child.SetParent(null);
        AssertClose(new Vector3(1.5f, -0.5f, 0f), child.Position);
        AssertClose(new Vector3(1.2f, 1.2f, 1f), child.LocalScale);
    }

    [Fact]
    public void Reparenting_into_an_interface_rectangle_keeps_the_world_position_and_can_keep_local_values_instead()
    {
        using var host = Host();
        var canvasGo = new GameObject("canvas", rect: true);
        var panel = new GameObject("panel", rect: true);
        panel.Transform.SetParent(canvasGo.Transform);
        var rect = panel.RectTransform!;
        rect.SizeDelta = new Vector2(400, 200);
        rect.Anchor(new Vector2(1f, 1f));
        // Scale and size are set after the panel is attached and anchored, so the card's
        // conversion must use the canvas as it is now. To keep a world scale of 1 beneath 1/108,
        // the card needs a local scale of 108.
        canvasGo.Transform.LocalScale = new Vector3(1f / 108f, 1f / 108f, 1f);
        canvasGo.RectTransform!.SizeDelta = new Vector2(1080, 1920);

        var card = new GameObject("card", rect: true).Transform;
        card.Position = new Vector3(1f, 2f, 0f);
        card.SetParent(panel.Transform);
        AssertClose(new Vector3(1f, 2f, 0f), card.Position);
        AssertClose(new Vector3(1f, 1f, 1f), card.LossyScale);

        var other = new GameObject("other", rect: true).Transform;
        other.LocalPosition = new Vector3(10f, 0f, 0f);
        // With the flag false the local position is carried over unchanged, so the world position
        // is free to move.
        other.SetParent(panel.Transform, worldPositionStays: false);
        AssertClose(new Vector3(10f, 0f, 0f), other.LocalPosition);
    }

    [Fact]
    public void Moving_an_object_under_its_own_descendant_is_refused_with_an_error()
    {
        using var host = Host();
        using var log = Log.Capture();
        var a = new GameObject("a").Transform;
        var b = new GameObject("b").Transform;
        b.SetParent(a);

        // This would close a loop, a under b under a. The call must not throw; it logs one error
        // and leaves both parent links as they were.
        a.SetParent(b);

        Assert.Null(a.Parent);
        Assert.Same(a, b.Parent);
        Assert.Single(log.Errors);
    }

    [Fact]
    public void Reparenting_under_an_inactive_parent_disables_and_back_out_enables()
    {
        using var host = Host();
        var log = new List<string>();
        var sleeping = new GameObject("sleeping");
        sleeping.SetActive(false);
        var go = new GameObject("go");
        go.AddRecorder(log, "g").RecordFrames = false;
        // Drops what was logged while the recorder was added. No frame is stepped afterwards, so
        // the two expected entries come from the SetParent calls themselves.
        log.Clear();

        go.Transform.SetParent(sleeping.Transform);
        go.Transform.SetParent(null);

        Assert.Equal(["g:disable", "g:enable"], log);
    }

    [Fact]
    public void Destroy_with_a_delay_waits_that_much_game_time_then_removes_at_the_end_of_the_frame()
    {
        using var host = Host();
        var go = new GameObject("go");
        host.Step();
        // The delay runs on scaled time. With frames of 1/60 s, 29 of them reach about 0.483 s,
        // the 60 at time scale 0 add nothing, and one more reaches 0.5 s and removes the object.
        EngineObject.Destroy(go, 0.5f);

        host.Step(29);
        Assert.True(EngineObject.Exists(go));
        host.Runtime.TimeView.TimeScale = 0f;
        host.Step(60);
        Assert.True(EngineObject.Exists(go));
        host.Runtime.TimeView.TimeScale = 1f;
        host.Step();
        Assert.False(EngineObject.Exists(go));
    }

    [Fact]
    public void Destroy_immediate_runs_the_destruction_calls_at_once()
    {
        using var host = Host();
        var log = new List<string>();
        var go = new GameObject("go");
        go.AddRecorder(log, "g");
        // Leaves only the entries caused by the destruction, where disable must come before
        // destroy.
        log.Clear();

        EngineObject.DestroyImmediate(go);

        Assert.Equal(["g:disable", "g:destroy"], log);
        Assert.False(EngineObject.Exists(go));
    }

    /// <summary>
    /// Compares by straight-line distance with an absolute tolerance, as rotation and scaling leave
    /// small float errors. A NaN component fails too, because the comparison is then false.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// The last column is the parent's expected width. It starts stretched over a 400 wide root; a
    /// maximum anchor of 0.5 halves that to 200, a size delta of -100 leaves 300, and moving to the
    /// other root gives 600.
    /// </summary>
    public static TheoryData<string, Action<RectTransform, RectTransform, RectTransform>, float> AncestorChanges => new()
    {
        { "nothing", (root, parent, other) => { }, 400f },
        { "the root resized", (root, parent, other) => root.SizeDelta = new Vector2(1000f, 200f), 1000f },
        { "the parent's anchors", (root, parent, other) => parent.AnchorMax = new Vector2(0.5f, 1f), 200f },
        { "the parent's own margin", (root, parent, other) => parent.SizeDelta = new Vector2(-100f, 0f), 300f },
        { "the parent moved under another root", (root, parent, other) => parent.SetParent(other, worldPositionStays: false), 600f },
    };

    // Sizes are read through every ancestor and kept between changes; each change must show at once.
    [Theory]
    [MemberData(nameof(AncestorChanges))]
    public void A_rectangle_reads_its_size_and_place_through_its_ancestors_as_they_are_now(
        string change, Action<RectTransform, RectTransform, RectTransform> act, float parentWidth)
    {
        using var host = EngineTestKit.HostWithScene(() => { });
        var root = new GameObject("root", rect: true).RectTransform!;
        root.SizeDelta = new Vector2(400f, 200f);
        var other = new GameObject("other", rect: true).RectTransform!;
        other.SizeDelta = new Vector2(600f, 600f);
        var parent = new GameObject("parent", rect: true).RectTransform!;
        parent.SetParent(root, worldPositionStays: false);
        parent.Stretch();
        var child = new GameObject("child", rect: true).RectTransform!;
        child.SetParent(parent, worldPositionStays: false);
        child.Anchor(Vector2.Zero);
        child.SizeDelta = new Vector2(10f, 10f);
        child.AnchoredPosition = new Vector2(5f, 5f);
        // Reads the values once before the change, so that anything kept from this read would show
        // up as stale below. Without it, the first read would come after the change and prove
        // nothing.
        _ = (child.Size, child.LocalPosition, parent.Size);

        act(root, parent, other);

        Assert.True(parentWidth == parent.Size.X, $"{change}: parent {parent.Size.X}");
        // The child is anchored to the parent's lower corner with an offset of 5, while local
        // positions count from the parent's middle: a width of 400 gives -195, and 200 gives -95.
        Assert.True(-parentWidth / 2f + 5f == child.LocalPosition.X, $"{change}: child at {child.LocalPosition.X}");
    }
}
