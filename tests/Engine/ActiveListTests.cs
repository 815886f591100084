/*
 * Steps a test host through frames while objects are enabled, moved, added or removed, and
 * compares the calls that follow with an expected order. Recorders in a test write to one shared
 * list, so its order is the order of calls across components. Most tests follow the same path:
 * build the scene, step once so the components start, clear the list, make the change, step again
 * and compare. The active-in-hierarchy test needs no frames, since that flag must be right
 * straight after each change.
 */
using MatchStack.Engine.Objects;

namespace MatchStack.Tests.Engine;

/// <summary>
/// The engine keeps its per-frame lists and each object's active-in-hierarchy between frames. These are the changes
/// made in the middle of a frame that a stale list or flag would get wrong; each case is checked against what a
/// fresh walk of the tree at every step gives (the frame's documented snapshot per step).
/// </summary>
public sealed class ActiveListTests
{
    /// <summary>
    /// Opts in to the engine tick and notes it in the shared list, which shows where step 5 falls
    /// between the updates of step 4 and the late updates of step 6.
    /// </summary>
    private sealed class Ticker : Recorder
    {
        internal override bool HasEngineTick => true;

        internal override void EngineTick() => Note("engine-tick");
    }

    /// <summary>
    /// Each action gets the inactive object "other" and the recorder b, and runs inside a's update.
    /// Because b comes after a in the scene, its turn in that frame is still to come. A b that is
    /// disabled or inactive by then gets neither update nor late update, though the step-4 list was
    /// made while it was active.
    /// </summary>
    public static TheoryData<string, Action<GameObject, Component>, string[]> MidFrameChanges => new()
    {
        {
            // Enabled after the step-4 list was made: no update this frame, but step 6's list has it.
            "enable a started component", (other, b) => b.Enabled = true, ["a:update", "b:enable", "a:late", "b:late"]
        },
        {
            "disable a later component", (other, b) => b.Enabled = false, ["a:update", "b:disable", "a:late"]
        },
        {
            "deactivate a later object", (other, b) => b.GameObject.SetActive(false), ["a:update", "b:disable", "a:late"]
        },
        {
            "move a later object under an inactive parent", (other, b) => b.Transform.SetParent(other.Transform), ["a:update", "b:disable", "a:late"]
        },
        {
            // Still in the step-4 list, and active again by the time its turn comes.
            "activate the inactive parent of a later object", (other, b) =>
            {
                b.Transform.SetParent(other.Transform);
                other.SetActive(true);
            },
            ["a:update", "b:disable", "b:enable", "b:update", "a:late", "b:late"]
        },
    };

    [Theory]
    [MemberData(nameof(MidFrameChanges))]
    public void A_change_made_by_an_earlier_component_during_update_shows_from_the_next_step_on(
        string change, Action<GameObject, Component> act, string[] expected)
    {
        var log = new List<string>();
        Recorder a = null!;
        Recorder b = null!;
        GameObject other = null!;
        using var host = EngineTestKit.HostWithScene(() =>
        {
            a = new GameObject("a").AddRecorder(log, "a");
            b = new GameObject("b").AddRecorder(log, "b");
            other = new GameObject("other");
        });
        // Left inactive so that moving b under it disables b, and activating it later enables b
        // again.
        other.SetActive(false);
        // The case's name chooses this setup, so renaming it changes the test. The extra frame
        // starts b before it is disabled; otherwise its first start would come after the change
        // and appear in the log.
        if (change.StartsWith("enable", StringComparison.Ordinal))
        {
            host.Step();
            b.Enabled = false;
        }

        host.Step();
        // The change is made once, even if a updates again.
        var armed = true;
        a.OnUpdate = _ =>
        {
            if (armed)
            {
                armed = false;
                act(other, b);
            }
        };
        // Drops the awake, enable and start notes of the setup, leaving only what the changed
        // frame does.
        log.Clear();

        host.Step();

        Assert.Equal(expected, log);
    }

    [Fact]
    public void A_component_added_during_update_ticks_in_step_5_and_starts_next_frame()
    {
        var log = new List<string>();
        Recorder a = null!;
        using var host = EngineTestKit.HostWithScene(() => a = new GameObject("a").AddRecorder(log, "a"));
        host.Step();
        a.OnUpdate = r =>
        {
            // The check keeps the second frame from adding another ticker.
            if (r.GetComponent<Ticker>() is null)
            {
                r.GameObject.AddComponent(new Ticker { Log = log, Tag = "t" });
            }
        };
        log.Clear();

        host.Step();
        host.Step();

        // The first frame ends at the first "a:late". Awake and enable come at once inside a's
        // update and the tick follows in step 5, but there is no "t:late", because the ticker has
        // not started. The second frame opens with its start, and from then on it gets each call.
        Assert.Equal(
            ["a:update", "t:awake", "t:enable", "t:engine-tick", "a:late", "t:start", "a:update", "t:update", "t:engine-tick", "a:late", "t:late"],
            log);
    }

    [Fact]
    public void Active_in_hierarchy_follows_every_ancestor_at_once()
    {
        using var host = EngineTestKit.HostWithScene(() => { });
        var top = new GameObject("top");
        var middle = new GameObject("middle");
        var leaf = new GameObject("leaf");
        middle.Transform.SetParent(top.Transform);
        leaf.Transform.SetParent(middle.Transform);
        var elsewhere = new GameObject("elsewhere");

        // No frame is stepped between the changes and the checks, so a flag refreshed only once a
        // frame would fail here.
        Assert.True(leaf.ActiveInHierarchy);
        top.SetActive(false);
        Assert.False(leaf.ActiveInHierarchy);
        // The old top is still inactive; only the new chain of parents counts after the move.
        leaf.Transform.SetParent(elsewhere.Transform);
        Assert.True(leaf.ActiveInHierarchy);
        elsewhere.SetActive(false);
        Assert.False(leaf.ActiveInHierarchy);
        // Without a parent only the object's own flag matters, and that was never switched off.
        leaf.Transform.SetParent(null);
        Assert.True(leaf.ActiveInHierarchy);
        leaf.SetActive(false);
        Assert.False(leaf.ActiveInHierarchy);
    }

    [Fact]
    public void Scene_order_is_kept_after_roots_and_children_are_reordered()
    {
        var log = new List<string>();
        GameObject first = null!;
        GameObject second = null!;
        using var host = EngineTestKit.HostWithScene(() =>
        {
            first = new GameObject("first");
            first.AddRecorder(log, "1");
            second = new GameObject("second");
            second.AddRecorder(log, "2");
            var child = new GameObject("child");
            child.AddRecorder(log, "2c");
            // The child is created as a root and then moved, so it has to be listed under its
            // parent and not by when it was made.
            child.Transform.SetParent(second.Transform);
        });
        host.Step();
        log.Clear();

        second.Transform.SetAsFirstSibling();
        host.Step();

        // The child moves along with its parent and comes right after it, ahead of the other root.
        // Late updates use the same order.
        Assert.Equal(["2:update", "2c:update", "1:update", "2:late", "2c:late", "1:late"], log);
    }

    private class UpdateOnly : Component
    {
        public List<string> Log { get; } = new();

        protected override void Update() => Log.Add("update");
    }

    /// <summary>
    /// Has no code of its own, so a check that looked only at the type's own methods would miss the
    /// inherited update.
    /// </summary>
    private sealed class InheritsUpdate : UpdateOnly
    {
    }

    private sealed class LateOnly : Component
    {
        public List<string> Log { get; } = new();

        protected override void LateUpdate() => Log.Add("late");
    }

    private sealed class HidesUpdate : Component
    {
        public List<string> Log { get; } = new();

        // Not an override: the engine's call reaches the empty base, as it always did.
        public new void Update() => Log.Add("hidden update");
    }

    public static TheoryData<string, Func<GameObject, (Component Component, List<string> Log)>, string[]> PerFrameCode => new()
    {
        { "an update only", go => Pair(go.AddComponent<UpdateOnly>()), ["update", "update"] },
        { "an update from a base class", go => Pair(go.AddComponent<InheritsUpdate>()), ["update", "update"] },
        { "a late update only", go => Pair(go.AddComponent<LateOnly>()), ["late", "late"] },
        { "a method that hides the update", go => Pair(go.AddComponent<HidesUpdate>()), [] },
    };

    /// <summary>
    /// Component has no Log of its own, so the list is taken from the concrete type. InheritsUpdate
    /// matches the UpdateOnly arm; a new test component that is none of these needs its own arm or
    /// it throws.
    /// </summary>
    private static (Component, List<string>) Pair(Component c) => c switch
    {
        UpdateOnly u => (u, u.Log),
        LateOnly l => (l, l.Log),
        HidesUpdate h => (h, h.Log),
        _ => throw new ArgumentException(c.GetType().Name),
    };

    [Theory]
    [MemberData(nameof(PerFrameCode))]
    public void Components_get_the_per_frame_calls_their_type_has_code_for(
        string kind, Func<GameObject, (Component Component, List<string> Log)> add, string[] expected)
    {
        List<string> log = null!;
        // The component makes its own list, so the test can only take hold of it once the scene
        // has been built.
        using var host = EngineTestKit.HostWithScene(() => log = add(new GameObject(kind)).Log);
        host.Step();
        log.Clear();

        // Two frames must give exactly two entries, which shows one call per frame and not just a
        // first one.
        host.Step(2);

        Assert.Equal(expected, log);
    }

    /// <summary>
    /// Child i is c0 to c9 and its only child is the matching g, so GetChild(3).GetChild(0) is g3.
    /// Recorders added here get a list of their own: they disturb the tree without being part of
    /// the comparison.
    /// </summary>
    public static TheoryData<string, Action<Transform, Transform>> ChangesBelowAWideNode => new()
    {
        { "a component added two levels down", (wide, outside) => wide.GetChild(3).GetChild(0).GameObject.AddRecorder(new List<string>(), "new") },
        { "a child deactivated", (wide, outside) => wide.GetChild(2).GameObject.SetActive(false) },
        { "a grandchild deactivated", (wide, outside) => wide.GetChild(5).GetChild(0).GameObject.SetActive(false) },
        { "a child moved out", (wide, outside) => wide.GetChild(1).SetParent(outside) },
        { "a node moved in", (wide, outside) => outside.SetParent(wide.GetChild(4)) },
        { "children reordered", (wide, outside) => wide.GetChild(7).SetAsFirstSibling() },
        { "a component removed", (wide, outside) => EngineObject.DestroyImmediate(wide.GetChild(6).GetComponent<Recorder>()) },
        { "the wide node deactivated", (wide, outside) => wide.GameObject.SetActive(false) },
        { "a change elsewhere", (wide, outside) => new GameObject("elsewhere").AddRecorder(new List<string>(), "else") },
    };

    // A node with many children keeps what the walk found below it; every change below must still show.
    [Theory]
    [MemberData(nameof(ChangesBelowAWideNode))]
    public void Updates_below_a_node_with_many_children_follow_every_change_in_its_subtree(string change, Action<Transform, Transform> act)
    {
        var log = new List<string>();
        Transform wide = null!;
        Transform outside = null!;
        using var host = EngineTestKit.HostWithScene(() =>
        {
            wide = new GameObject("wide").Transform;
            for (var i = 0; i < 10; i++)
            {
                var child = new GameObject($"c{i}");
                child.AddRecorder(log, $"c{i}");
                child.Transform.SetParent(wide);
                var grandchild = new GameObject($"g{i}");
                grandchild.AddRecorder(log, $"g{i}");
                grandchild.Transform.SetParent(child.Transform);
            }

            outside = new GameObject("outside").Transform;
            outside.GameObject.AddRecorder(log, "out");
        });
        host.Step();

        act(wide, outside);
        // This frame takes in the change and starts anything new. Only the next one is compared,
        // when the lists should have settled.
        host.Step();
        log.Clear();
        host.Step();

        // What a fresh walk of the tree gives now, every recorder being started by this frame.
        var walk = host.Runtime.FindAll<Recorder>().Where(r => r.Log == log).Select(r => $"{r.Tag}:update");
        // Both sides are sequences, so order counts as well as membership. With c2 deactivated,
        // for example, neither c2 nor g2 may appear on either side. Late-update notes are filtered
        // out because the walk lists each recorder once.
        Assert.True(walk.SequenceEqual(log.Where(l => l.EndsWith(":update", StringComparison.Ordinal))), change);
    }
}
