/*
 * Checks scene loading, kept objects and templates on a host that advances only when a test steps
 * it. A scene is a name with a builder, and ScenesView.LoadScene only requests a change, which
 * comes at the end of the next stepped frame, so tests compare the state before and after Step.
 * Objects marked with DontDestroyOnLoad live outside the active scene. Templates make their copies
 * by running a builder, and the tests change one copy to see that the others stay as built. Each
 * host is disposed through using, which also ends the life of its objects.
 */
using System.Numerics;
using MatchStack.Engine.Diagnostics;
using MatchStack.Engine.Hosting;
using MatchStack.Engine.Objects;
using MatchStack.Engine.Scenes;
using MatchStack.Engine.Timing;

namespace MatchStack.Tests.Engine;

public sealed class SceneAndTemplateTests
{
    /// <summary>
    /// Value tells template copies apart. Starts counts the Start calls, so a second start after a
    /// scene change, or a start on a copy that is only inspected, shows as a wrong number.
    /// </summary>
    private sealed class Counter : Component
    {
        public int Value { get; set; }

        public int Starts { get; private set; }

        protected override void Start() => Starts++;
    }

    [Fact]
    public void A_scene_load_takes_effect_at_the_end_of_the_frame_keeps_marked_objects_and_resets_time_since_load()
    {
        using var host = EngineTestKit.HostWithScene(() => new GameObject("first-scene-object"));
        host.Runtime.RegisterScene("Second", () => new GameObject("second-scene-object"));
        var kept = new GameObject("kept");
        var keptChild = new GameObject("kept-child");
        keptChild.Transform.SetParent(kept.Transform);
        // Only the child is marked, yet the whole tree must survive: the mark has to reach the
        // root, or the child would be destroyed with its parent or torn from it.
        EngineObject.DontDestroyOnLoad(keptChild);
        var plain = new GameObject("plain");
        // Thirty frames of 1/60 s give about 0.5 s, a clearly non-zero time for the load to reset.
        host.Step(30);
        Assert.True(host.Runtime.TimeView.TimeSinceLevelLoad > 0.49f);

        host.Runtime.ScenesView.LoadScene("Second");
        // The request alone changes nothing: the old scene stays active and its objects exist
        // until the frame ends.
        Assert.Equal("Main", host.Runtime.ScenesView.ActiveScene.Name);
        Assert.True(EngineObject.Exists(plain));
        host.Step();

        Assert.Equal("Second", host.Runtime.ScenesView.ActiveScene.Name);
        Assert.False(EngineObject.Exists(plain));
        Assert.True(EngineObject.Exists(kept));
        Assert.Same(kept.Transform, keptChild.Transform.Parent);
        // The kept tree still exists but is no root of the new scene, so the list holds only what
        // the builder of Second made.
        Assert.Equal(["second-scene-object"], host.Runtime.ScenesView.ActiveScene.RootObjects.Select(g => g.Name));
        // The change falls at the end of the frame, so no time has passed in the new scene yet;
        // six more frames then give 6/60 = 0.1 s.
        Assert.Equal(0f, host.Runtime.TimeView.TimeSinceLevelLoad, 5);
        host.Step(6);
        Assert.Equal(0.1f, host.Runtime.TimeView.TimeSinceLevelLoad, 4);
    }

    [Fact]
    public void An_unknown_scene_name_logs_an_error_and_keeps_the_current_scene()
    {
        using var host = EngineTestKit.HostWithScene(() => new GameObject("stays"));
        // Capture begins before the request, so the error is caught whether it is logged at the
        // call or at the end of the frame.
        using var log = Log.Capture();

        host.Runtime.ScenesView.LoadScene("Nowhere");
        host.Step();

        Assert.Equal("Main", host.Runtime.ScenesView.ActiveScene.Name);
        Assert.Equal(["stays"], host.Runtime.ScenesView.ActiveScene.RootObjects.Select(g => g.Name));
        Assert.Contains(log.Errors, e => e.Contains("Nowhere"));
    }

    [Fact]
    public void A_scene_whose_builder_fails_logs_the_error_and_keeps_what_was_built()
    {
        using var host = new HeadlessHost();
        using var log = Log.Capture();
        host.Runtime.RegisterScene("Broken", () =>
        {
            // This object must outlive the exception: a failed build is not rolled back, and the
            // fault reaches the log instead of the caller of LoadSceneNow.
            new GameObject("built-before-the-fault");
            throw new InvalidOperationException("bad content");
        });

        host.Runtime.LoadSceneNow("Broken");
        host.Step();

        Assert.Equal(["built-before-the-fault"], host.Runtime.ScenesView.ActiveScene.RootObjects.Select(g => g.Name));
        Assert.Contains(log.Errors, e => e.Contains("bad content"));
    }

    [Fact]
    public void A_builder_that_keeps_an_object_across_loads_leaves_it_in_the_kept_scene_only()
    {
        using var host = new HeadlessHost();
        GameObject? music = null;
        host.Runtime.RegisterScene("Boot", () =>
        {
            music = new GameObject("music");
            music.AddComponent<Counter>();
            // The mark is set while the scene is still being built, so the object must leave a
            // scene that is not finished yet and must not be put back when the builder returns.
            EngineObject.DontDestroyOnLoad(music);
        });
        host.Runtime.RegisterScene("Level", () => { });

        host.Runtime.LoadSceneNow("Boot");
        host.Step();
        host.Runtime.ScenesView.LoadScene("Level");
        // The first frame ends with the change to Level and the second runs inside it, which gives
        // a wrongly repeated Start the chance to show.
        host.Step(2);

        Assert.True(EngineObject.Exists(music));
        Assert.Empty(host.Runtime.ScenesView.ActiveScene.RootObjects);
        Assert.Equal(1, music.GetComponent<Counter>()!.Starts);
        // A single match shows that the kept component is neither lost nor listed twice.
        Assert.Single(host.Runtime.FindAll<Counter>());
    }

    /// <summary>
    /// Adds the quit call to the recorded notes, so its place before disable and destroy can be
    /// read from one list.
    /// </summary>
    private sealed class Quitter : Recorder
    {
        protected override void OnApplicationQuit() => Note("quit");
    }

    [Fact]
    public void Disposing_a_host_runs_the_quit_calls_then_destroys_every_object_so_references_kept_past_the_run_read_as_gone()
    {
        var log = new List<string>();
        GameObject? level = null;
        GameObject? kept = null;
        // A block rather than a using declaration, because the assertions must run after Dispose.
        using (var host = EngineTestKit.HostWithScene(() => { }))
        {
            level = new GameObject("level");
            level.AddComponent(new Quitter { Log = log, Tag = "l", RecordFrames = false });
            kept = new GameObject("kept");
            EngineObject.DontDestroyOnLoad(kept);
            host.Step();
            // Drops the notes made while the object came to life, which leaves only those that
            // Dispose causes.
            log.Clear();
        }

        Assert.Equal(["l:quit", "l:disable", "l:destroy"], log);
        Assert.False(EngineObject.Exists(level));
        Assert.False(EngineObject.Exists(kept));
    }

    [Fact]
    public void Template_copies_are_independent_of_the_template_and_of_each_other()
    {
        using var host = EngineTestKit.HostWithScene(() => { });
        // Counts the builder's runs: two Instantiate calls and one Inspect make 3, so a copy is
        // built anew and not cloned from a shared object.
        var builds = 0;
        var template = new ObjectTemplate("Card", () =>
        {
            builds++;
            var root = new GameObject("Card");
            root.AddComponent<Counter>().Value = 7;
            new GameObject("Face").Transform.SetParent(root.Transform, false);
            return root;
        });
        var parent = new GameObject("parent").Transform;
        // Copy a is given no position, so its world position must equal the parent's (2, 0, 0);
        // copy b has no parent and takes the position passed in.
        parent.Position = new Vector3(2, 0, 0);

        var a = EngineObject.Instantiate(template, parent);
        var b = EngineObject.Instantiate(template, new Vector3(5, 5, 0), Quaternion.Identity);
        // Changes a component value and a child's name on one copy; the other copy must still read
        // 7 and Face, and the inspected one 7.
        a.GetComponent<Counter>()!.Value = 99;
        a.Transform.GetChild(0).GameObject.Name = "Changed";

        Assert.Equal(7, b.GetComponent<Counter>()!.Value);
        Assert.Equal("Face", b.Transform.GetChild(0).GameObject.Name);
        Assert.Equal(7, template.Inspect().GetComponent<Counter>()!.Value);
        Assert.Same(parent, a.Transform.Parent);
        Assert.Equal(new Vector3(2, 0, 0), a.Transform.Position);
        Assert.Equal(new Vector3(5, 5, 0), b.Transform.Position);
        Assert.Equal(3, builds);
    }

    [Fact]
    public void Inspecting_a_template_gives_one_cached_copy_that_never_enters_a_scene_or_starts()
    {
        using var host = EngineTestKit.HostWithScene(() => { });
        var template = new ObjectTemplate("Board", () =>
        {
            var root = new GameObject("Board");
            for (var i = 0; i < 4; i++)
            {
                new GameObject("card" + i).AddComponent<Counter>().Transform.SetParent(root.Transform, false);
            }

            return root;
        });

        var inspected = template.Inspect();
        // Three frames would be enough to start the counters if the inspected copy belonged to the
        // scene.
        host.Step(3);

        Assert.Same(inspected, template.Inspect());
        Assert.Null(inspected.Scene);
        Assert.Equal(4, inspected.GetComponentsInChildren<Counter>().Count);
        Assert.All(inspected.GetComponentsInChildren<Counter>(), c => Assert.Equal(0, c.Starts));
        // The runtime's search must miss the inspected copy too, or code looking for live
        // components would find cards that are not in play.
        Assert.Empty(host.Runtime.FindAll<Counter>());
    }
}
