/*
 * Covers how an object finds its engine: from a runtime passed in, from its parent, from the
 * component that makes it, or else from the engine running here, which is the HeadlessHost made
 * last. Tests create hosts one after another and then check which runtime and scene each object
 * ended up in. OnBareThread gives the opposite setting, a thread with no engine and no log sinks.
 * The Probe component records what it sees of its engine, and Maker creates copies from inside a
 * component.
 */
using MatchStack.Engine.Diagnostics;
using MatchStack.Engine.Effects;
using MatchStack.Engine.Hosting;
using MatchStack.Engine.InputDevices;
using MatchStack.Engine.Objects;
using MatchStack.Engine.Scenes;
using MatchStack.Engine.Storage;
using MatchStack.Engine.Timing;

namespace MatchStack.Tests.Engine;

/// <summary>Every object belongs to one engine, and engines side by side never see each other's state.</summary>
public sealed class EngineScopeTests
{
    /// <summary>
    /// Each row pairs the start of the expected message with the call that must produce it. The
    /// calls are delegates, so they run later on the bare thread and not while the rows are built.
    /// </summary>
    public static TheoryData<string, Action> Facades => new()
    {
        { "Instantiating 'T'", () => EngineObject.Instantiate(new ObjectTemplate("T", () => new GameObject())) },
        { "The object pool", () => EngineObject.InstantiatePooled(new ObjectTemplate("T", () => new GameObject()), null) },
    };

    [Theory]
    [MemberData(nameof(Facades))]
    public void Reaching_an_engine_where_none_runs_is_an_error_naming_what_was_reached(string reached, Action use)
    {
        // The assertion sits inside the work, because an exception that escaped would come back
        // wrapped in another InvalidOperationException and hide the message being checked.
        var error = OnBareThread(() => Assert.Throws<InvalidOperationException>(use));

        Assert.Equal($"{reached} was reached with no engine running here.", error.Message);
    }

    public static TheoryData<Func<GameObject>> RootsWithNoEngine => new()
    {
        () => new GameObject("Loose"),
        () => new GameObject("Loose", rect: true),
    };

    [Theory]
    [MemberData(nameof(RootsWithNoEngine))]
    public void A_root_made_outside_any_build_with_no_engine_is_an_error_naming_what_to_do(Func<GameObject> make)
    {
        var error = OnBareThread(() => Assert.Throws<InvalidOperationException>(() => make()));

        Assert.Equal(
            "The object 'Loose' was made with no engine running here: make a root with new GameObject(engine, name), or a part with new GameObject(name, parent).",
            error.Message);
    }

    [Fact]
    public void A_component_of_an_object_built_with_no_engine_says_so_when_it_reaches_for_one()
    {
        var template = new ObjectTemplate("Loose", () => new GameObject("Loose").AddComponent<Probe>().GameObject);
        // A detached build lets its builder make a root with no engine running, which throws when
        // done outside a build. The trouble is put off until the component asks for something of
        // its engine.
        var probe = OnBareThread(() => template.BuildDetached().GetComponent<Probe>()!);

        var error = Assert.Throws<InvalidOperationException>(() => probe.ReadClock());
        Assert.Contains("Probe on 'Loose'", error.Message);
        Assert.Null(probe.GameObject.Engine);
    }

    [Fact]
    public async Task Components_read_their_own_engine_while_another_runs_on_another_thread()
    {
        // One complete run in an engine of its own, returning what Probe noted in each update.
        // Seed, frame length and width differ between the two callers, so a value leaking across
        // would change a line.
        static List<string> Run(int seed, double frame, int width)
        {
            using var host = new HeadlessHost(seed: seed, screenWidth: width) { FrameSeconds = frame };
            host.Runtime.RegisterScene("Main", () => new GameObject("Probe").AddComponent<Probe>());
            host.Runtime.LoadSceneNow("Main");
            host.Step(300);
            return host.Runtime.FindAll<Probe>()[0].Seen;
        }

        // The runs made one after the other are the reference for the parallel ones below.
        var alone = new[] { Run(1, 1.0 / 60, 1080), Run(2, 1.0 / 30, 720) };

        // Each task waits until both have arrived, so the two engines run at the same time rather
        // than one after the other.
        using var start = new Barrier(2);
        var a = Task.Run(() => { start.SignalAndWait(); return Run(1, 1.0 / 60, 1080); });
        var b = Task.Run(() => { start.SignalAndWait(); return Run(2, 1.0 / 30, 720); });

        var together = await Task.WhenAll(a, b);

        Assert.Equal(alone[0], together[0]);
        Assert.Equal(alone[1], together[1]);
        // Besides matching the reference, the values must be the run's own: 1/60 is printed as
        // 0.0167 with width 1080, and 1/30 as 0.0333 with width 720.
        Assert.StartsWith($"{1f / 60:F4} 1080 ", alone[0][1]);
        Assert.StartsWith($"{1f / 30:F4} 720 ", alone[1][1]);
    }

    [Fact]
    public void A_copy_made_under_a_parent_belongs_to_the_parent_s_engine_whichever_engine_runs_here()
    {
        using var first = new HeadlessHost();
        // Made while first is the only engine. Once second exists it is the one running here, so
        // what follows shows whether the parent outweighs it.
        var parent = new GameObject("Parent");
        using var second = new HeadlessHost();
        var template = new ObjectTemplate("Copy", () => new GameObject("Copy").AddComponent<Probe>().GameObject);

        var copy = EngineObject.Instantiate(template, parent.Transform);
        var loose = new GameObject("Root");

        Assert.Same(first.Runtime, copy.Engine);
        // AwokenIn is set during Awake, so this also shows that the copy had its engine before its
        // components woke.
        Assert.Same(first.Runtime, copy.GetComponent<Probe>()!.AwokenIn);
        Assert.Same(first.Runtime.ActiveScene, copy.Scene);
        Assert.Same(second.Runtime, loose.Engine);
        // Moving an object under a parent of another engine hands it over to that engine: loose
        // began in second and ends in first.
        loose.Transform.SetParent(parent.Transform, false);
        Assert.Same(first.Runtime, loose.Engine);
    }

    [Fact]
    public void Objects_and_copies_made_for_an_engine_join_it_whichever_engine_runs_here()
    {
        using var first = new HeadlessHost();
        var maker = new GameObject("Maker").AddComponent<Maker>();
        using var second = new HeadlessHost();
        var template = new ObjectTemplate("Copy", () => new GameObject("Copy").AddComponent<Probe>().GameObject);

        var root = new GameObject(first.Runtime, "Root", rect: true);
        // Names no engine although second is running here; the child has to take first from its
        // parent.
        var child = new GameObject("Child", root.Transform);
        var copy = EngineObject.Instantiate(first.Runtime, template);
        // Instantiate is called here from within a component, so the copy must follow the maker's
        // engine and not the one running here.
        var made = maker.Make(template);

        Assert.All([root, copy, made], go => Assert.Same(first.Runtime.ActiveScene, go.Scene));
        Assert.Same(root.Transform, child.Transform.Parent);
        Assert.Same(first.Runtime, child.Engine);
        Assert.NotNull(root.RectTransform);
        Assert.All([copy, made], go => Assert.Same(first.Runtime, go.GetComponent<Probe>()!.AwokenIn));
        // Checks the other side too: none of these objects may also be listed as a root in the
        // engine that was running here.
        Assert.DoesNotContain(second.Runtime.ActiveScene.RootList, go => go.Name is "Root" or "Copy");
    }

    [Fact]
    public void A_template_s_builder_is_handed_the_engine_each_copy_is_built_for_and_none_by_a_check()
    {
        var handed = new List<EngineRuntime?>();
        var template = new ObjectTemplate("Copy", engine =>
        {
            handed.Add(engine);
            return new GameObject("Copy");
        });
        using var first = new HeadlessHost();
        var maker = new GameObject("Maker").AddComponent<Maker>();
        var parent = new GameObject("Parent");
        // The scene's builder names no engine, so it gets the right one only if loading makes its
        // own engine the running one for the time of the build.
        first.Runtime.RegisterScene("Built", () => EngineObject.Instantiate(template));
        using var second = new HeadlessHost();

        // Seven builds follow, and their order is compared below. The first four belong to first
        // by runtime, maker, parent and scene load. The plain Instantiate and Inspect get second,
        // which is running here, and the build on the bare thread gets null.
        EngineObject.Instantiate(first.Runtime, template);
        maker.Make(template);
        EngineObject.Instantiate(template, parent.Transform);
        first.Runtime.LoadSceneNow("Built");
        EngineObject.Instantiate(template);
        template.Inspect();
        OnBareThread(() => template.BuildDetached());

        // A scene load builds in its own engine even though another was made here since, and leaves that one running.
        Assert.Equal([first.Runtime, first.Runtime, first.Runtime, first.Runtime, second.Runtime, second.Runtime, null], handed);
    }

    [Fact]
    public void A_value_kept_per_engine_is_seen_only_by_its_engine()
    {
        var slot = new EngineLocal<string>("The slot");
        using var first = new HeadlessHost();
        using var second = new HeadlessHost();

        slot[first.Runtime] = "first";
        slot[second.Runtime] = "second";

        Assert.Equal("first", slot[first.Runtime]);
        Assert.Equal("second", slot[second.Runtime]);
        // A different slot holds nothing for the same engine, so values belong to the pair of slot
        // and engine, and an unset one reads as null.
        Assert.Null(new EngineLocal<string>("Another")[first.Runtime]);
    }

    [Fact]
    public async Task A_log_sink_hears_only_the_flow_that_added_it_and_what_that_flow_starts()
    {
        using var log = Log.Capture();
        // Task.Run carries the current execution context along, so the task hears the sink added
        // just before it.
        var started = Task.Run(() => Log.Warning("from a task started here"));
        Log.Warning("here");
        await started;
        OnBareThread(() => Log.Warning("from an unrelated thread"));

        // Sorted, because the task and this method may log in either order.
        Assert.Equal(["from a task started here", "here"], log.Warnings.Order().ToArray());
    }

    // A thread that inherits nothing from the test: no engine, no log sinks.
    private static T OnBareThread<T>(Func<T> work)
    {
        T result = default!;
        Exception? failure = null;
        // A started thread normally inherits the execution context, and with it the starter's
        // engine and sinks. Start therefore has to be called inside this block.
        using (ExecutionContext.SuppressFlow())
        {
            var thread = new Thread(() =>
            {
                try
                {
                    result = work();
                }
                catch (Exception ex)
                {
                    // An exception left unhandled on a plain thread would end the whole test
                    // process, so it is kept and reported by the caller after Join.
                    failure = ex;
                }
            });
            thread.Start();
            thread.Join();
        }

        // Kept as the inner exception, so the stack trace from the other thread is not lost.
        return failure is null ? result : throw new InvalidOperationException("The bare thread failed.", failure);
    }

    /// <summary>
    /// Gives the work a dummy result so that actions share the thread handling and failure
    /// reporting above.
    /// </summary>
    private static void OnBareThread(Action work) => OnBareThread(() =>
    {
        work();
        return 0;
    });

    private sealed class Maker : Component
    {
        public GameObject Make(ObjectTemplate template) => Instantiate(template);
    }

    private sealed class Probe : Component
    {
        public List<string> Seen { get; } = new();

        public EngineRuntime? AwokenIn { get; private set; }

        /// <summary>
        /// Lets a test reach for the engine's clock from outside, at a moment when no update is
        /// running.
        /// </summary>
        public float ReadClock() => Time.DeltaTime;

        protected override void Awake() => AwokenIn = Engine;

        /// <summary>
        /// Draws a random number on every update, so Seen also records the order of the engine's
        /// generator: a draw taken by another engine would shift all later lines.
        /// </summary>
        protected override void Update() =>
            Seen.Add($"{Time.DeltaTime:F4} {Screen.Width} {Rng.Range(0, 1000)} {Time.FrameCount}");
    }
}
