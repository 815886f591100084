/*
 * Checks the pooling of template copies: a copy whose root carries an IPoolable is not thrown away
 * when destroyed but waits in the runtime's pool, and the next InstantiatePooled hands the same
 * object out again as if new. The tests follow one cycle: take a copy, step the host so it starts,
 * destroy it, then step again, since a destroy lands at the end of a frame. They compare object
 * identity, the pool's WaitingCount and the recorded lifecycle log. Later tests cover boards that
 * take pooled pieces while being built, inspection copies and allocation.
 */
using System.Numerics;
using MatchStack.Engine.Animation;
using MatchStack.Engine.Hosting;
using MatchStack.Engine.Mathematics;
using MatchStack.Engine.Objects;
using MatchStack.Engine.Rendering;
using MatchStack.Engine.Routines;
using MatchStack.Engine.Scenes;
using MatchStack.Engine.UI;

namespace MatchStack.Tests.Engine;

public sealed class ObjectPoolTests : IDisposable
{
    /// <summary>
    /// Shared by the recorder and the Resettable of every effect copy, so resets and lifecycle
    /// calls appear in one order. xUnit makes a new instance per test, so the log, the host and its
    /// pool start empty.
    /// </summary>
    private readonly List<string> _log = new();
    private readonly HeadlessHost _host;
    private readonly GameObject _canvas;
    private readonly ObjectTemplate _effect;

    public ObjectPoolTests()
    {
        // The host and its scene come first, because the canvas has no parent and has to join a
        // running engine.
        _host = EngineTestKit.HostWithScene(() => { });
        _canvas = new GameObject("Canvas", rect: true);

        // A root that opts in and records its lifecycle and resets, a child the effect moves and colours, and a hidden
        // grandchild.
        _effect = new ObjectTemplate("Effect", () =>
        {
            var root = new GameObject("Effect", rect: true);
            // A placement away from zero, so a copy that was merely zeroed on its return could not
            // pass for one restored as built.
            root.RectTransform!.AnchoredPosition = new Vector2(5f, 6f);
            // Frame notes are off, so the log holds the creation, reset and teardown calls that
            // the tests compare as whole lists.
            root.AddRecorder(_log, "fx").RecordFrames = false;
            root.AddComponent<Resettable>().Log = _log;
            var child = new GameObject("Spark", rect: true);
            child.Transform.SetParent(root.Transform, false);
            child.Transform.LocalScale = new Vector3(2f, 2f, 1f);
            child.AddComponent<Image>().Color = Color.FromHex(0x336699);
            child.AddComponent<CanvasGroup>().Alpha = 0.5f;
            var hidden = new GameObject("Hidden");
            hidden.Transform.SetParent(child.Transform, false);
            hidden.AddComponent<SpriteRenderer>().Color = Color.FromHex(0x996633);
            hidden.SetActive(false);
            return root;
        });
    }

    public void Dispose() => _host.Dispose();

    // Opts a template in and says when it was reset for another life.
    private sealed class Resettable : Component, IPoolable
    {
        /// <summary>
        /// May stay null: other templates attach this component only to opt in and keep no log.
        /// </summary>
        public List<string>? Log { get; set; }

        public void ResetForReuse() => Log?.Add("fx:reset");
    }

    private GameObject Take(Transform? parent = null) => EngineObject.InstantiatePooled(_effect, parent ?? _canvas.Transform);

    /// <summary>
    /// Leaves one copy waiting in the pool. The first step lets it start, the second lands the
    /// destroy, so the log then holds awake, enable, start and disable.
    /// </summary>
    private GameObject TakeAndGiveBack()
    {
        var go = Take();
        _host.Step();
        EngineObject.Destroy(go);
        _host.Step();
        return go;
    }

    [Fact]
    public void A_destroyed_copy_waits_outside_every_scene_reads_as_destroyed_and_is_taken_again_as_a_fresh_one()
    {
        var first = Take();
        _host.Step();
        EngineObject.Destroy(first);
        // Destroy only asks. The copy still exists until the frame ends, so code running later in
        // the same frame can go on using it.
        Assert.True(EngineObject.Exists(first));
        _host.Step();

        Assert.True(first.IsDestroyed);
        Assert.True(first.Transform.IsDestroyed);
        Assert.Null(first.Scene);
        Assert.Equal(1, _host.Runtime.Pool.WaitingCount(_effect));
        Assert.Empty(_host.Runtime.FindAll<Recorder>());
        // There is a disable but no destroy: the copy reads as destroyed to anyone still holding
        // it, while its components are kept for the next life.
        Assert.Equal(["fx:awake", "fx:enable", "fx:start", "fx:disable"], _log);

        _log.Clear();
        var second = Take();
        Assert.Same(first, second);
        Assert.True(EngineObject.Exists(second));
        Assert.Same(_canvas.Transform, second.Transform.Parent);
        // Reset comes before enable, so a component is clean by the time it goes live. Awake does
        // not run again, which is why state set up there has to survive pooling.
        Assert.Equal(["fx:reset", "fx:enable"], _log);
        _host.Step();
        Assert.Equal(["fx:reset", "fx:enable", "fx:start"], _log);
        Assert.Equal(0, _host.Runtime.Pool.WaitingCount(_effect));
    }

    [Fact]
    public void A_copy_destroyed_in_the_frame_it_is_needed_again_is_not_yet_back_so_another_is_built()
    {
        var first = Take();
        EngineObject.Destroy(first);
        // The first copy is only marked and comes back at the end of the frame, so the pool is
        // still empty here and the template is built a second time.
        var second = Take();

        Assert.NotSame(first, second);
        _host.Step();
        Assert.Same(first, Take());
    }

    [Fact]
    public void A_copy_taken_again_has_its_root_placed_and_shown_as_built_and_loses_what_was_added()
    {
        var go = Take();
        var spark = go.Transform.GetChild(0);
        // Read before anything is changed, as the built size is the engine's default and is not
        // set by the template.
        var builtSize = go.RectTransform!.SizeDelta;
        go.Transform.Position = new Vector3(3f, 4f, 0f);
        go.Transform.LocalScale = new Vector3(7f, 7f, 7f);
        go.Transform.LocalAngleZ = 40f;
        go.RectTransform.SizeDelta = new Vector2(90f, 90f);
        var added = go.AddComponent<Canvas>();
        var stray = new GameObject("Stray");
        // The stray hangs under the Spark child and not the root, so the clean-up has to look
        // through the whole copy.
        stray.Transform.SetParent(spark, false);
        _host.Step();
        // The copy goes back switched off, yet must be active when taken again.
        go.SetActive(false);
        EngineObject.Destroy(go);
        _host.Step();

        Assert.True(added.IsDestroyed);
        Assert.True(stray.IsDestroyed);
        var again = Take();
        Assert.Same(go, again);
        Assert.True(again.ActiveSelf);
        Assert.Equal(new Vector2(5f, 6f), again.RectTransform!.AnchoredPosition);
        Assert.Equal(builtSize, again.RectTransform.SizeDelta);
        Assert.Equal(Vector3.One, again.Transform.LocalScale);
        Assert.Equal(0f, again.Transform.LocalAngleZ, 4);
        Assert.Null(again.GetComponent<Canvas>());
        // The one child left is Hidden, which the template built; the stray is gone.
        Assert.Equal(1, spark.ChildCount);
    }

    [Fact]
    public void A_template_whose_root_does_not_opt_in_is_built_afresh_every_time()
    {
        // The root has no IPoolable, so destroying a copy is final even when it was taken through
        // InstantiatePooled.
        var plain = new ObjectTemplate("Plain", () =>
        {
            var root = new GameObject("Plain");
            root.AddComponent<Image>();
            return root;
        });

        var first = EngineObject.InstantiatePooled(plain, _canvas.Transform);
        _host.Step();
        EngineObject.Destroy(first);
        _host.Step();

        Assert.True(first.IsDestroyed);
        Assert.Equal(0, _host.Runtime.Pool.WaitingCount(plain));
        Assert.NotSame(first, EngineObject.InstantiatePooled(plain, _canvas.Transform));
    }

    [Fact]
    public void A_copy_taken_at_a_place_lands_there_and_one_taken_under_a_parent_keeps_the_built_placement()
    {
        var placed = EngineObject.InstantiatePooled(_effect, new Vector3(1f, 2f, 0f), Quaternion.Identity, _canvas.Transform);
        _host.Step();
        EngineObject.Destroy(placed);
        _host.Step();

        var under = Take();
        Assert.Same(placed, under);
        // The first life was placed at (1, 2); without a place given, the template's own (5, 6)
        // has to return.
        Assert.Equal(new Vector2(5f, 6f), under.RectTransform!.AnchoredPosition);

        var root = new GameObject("Other", rect: true);
        // The parent is moved off the origin so that world and local placement differ: to stand at
        // x = 9 in the world the copy needs a local x of 17.
        root.Transform.Position = new Vector3(-8f, 0f, 0f);
        EngineObject.Destroy(under);
        _host.Step();
        var moved = EngineObject.InstantiatePooled(_effect, new Vector3(9f, 9f, 0f), Quaternion.Identity, root.Transform);
        Assert.Equal(new Vector3(9f, 9f, 0f), moved.Transform.Position);
    }

    /// <summary>
    /// Added to a copy after it was taken, so it is not part of the template. Its counter can still
    /// be read after the component is gone, which shows whether the routine ran on.
    /// </summary>
    private sealed class Lingering : Component
    {
        public int Ticks { get; private set; }

        public int Steps { get; private set; }

        public void Tick() => Ticks++;

        public IEnumerator<Wait> Co_Count()
        {
            while (true)
            {
                Steps++;
                yield return Wait.NextFrame;
            }
        }
    }

    public static TheoryData<string> LastLives => new() { "timer", "delayed destroy", "pending destroy", "routine", "tween" };

    [Theory]
    [MemberData(nameof(LastLives))]
    public void Nothing_of_a_copy_s_last_life_reaches_its_next_one(string what)
    {
        var go = Take();
        var lingering = go.AddComponent<Lingering>();
        // Despite its name this is the copy's Spark child, a built part that stays with the copy
        // from one life to the next.
        var root = go.Transform.GetChild(0).GameObject;
        var recorder = go.GetComponent<Recorder>()!;
        switch (what)
        {
            case "timer":
                // Half a second outlasts the two steps of this life and falls within the
                // one-second advance of the next, so a timer that survived would add fx:tick to
                // the log.
                recorder.Invoke(recorder.Tick, 0.5f);
                break;
            case "delayed destroy":
                EngineObject.Destroy(root, 0.5f);
                break;
            case "routine":
                // Started on the recorder, which stays with the copy. Removing Lingering is
                // therefore not what has to stop the routine; the copy's return is.
                recorder.StartCoroutine(lingering.Co_Count());
                break;
            case "tween":
                _host.Runtime.Tweens.MoveX(root.Transform, 500f, 1f);
                break;
        }

        _host.Step();
        if (what == "pending destroy")
        {
            // Asked for in the same frame as the copy's own destroy, which lands first.
            EngineObject.Destroy(go);
            // This second request is still open when the copy has gone back, so carrying it out
            // later would take the child out of a waiting copy.
            EngineObject.Destroy(root);
        }
        else
        {
            EngineObject.Destroy(go);
        }

        _host.Step();
        var steps = lingering.Steps;
        var again = Take();
        // The child starts the new life at zero, so a tween left running towards 500 would show as
        // a shift in x.
        root.Transform.LocalPosition = Vector3.Zero;
        _host.Advance(1.0);

        Assert.Same(go, again);
        Assert.Equal(["fx:awake", "fx:enable", "fx:start", "fx:disable", "fx:reset", "fx:enable", "fx:start"], _log);
        Assert.False(root.IsDestroyed);
        Assert.Equal(steps, lingering.Steps);
        Assert.Equal(0f, root.Transform.LocalPosition.X, 4);
        Assert.Equal(0, _host.Runtime.Tweens.Count);
    }

    public static TheoryData<string, bool> AskedForDestroys => new()
    {
        { "pending", true },
        { "pending", false },
        { "delayed", true },
        { "delayed", false },
    };

    [Theory]
    [MemberData(nameof(AskedForDestroys))]
    public void No_destroy_asked_for_in_one_life_reaches_a_later_one(string when, bool ofTheCopy)
    {
        var go = Take();
        _host.Step();
        var target = ofTheCopy ? go : go.Transform.GetChild(0).GameObject;
        // A delay of zero asks for the end of this frame and 0.5 for a moment inside the next
        // life. Neither has come due when the scene is changed below.
        EngineObject.Destroy(target, when == "delayed" ? 0.5f : 0f);

        // The scene goes at once, before the frame's end: the copy goes back with the destroy still asked for, and
        // the next scene takes it again straight away, as the next level's board takes its cards.
        _host.Runtime.RegisterScene("Next", () => { });
        _host.Runtime.LoadSceneNow("Next");
        var again = EngineObject.InstantiatePooled(_effect, null);
        _host.Advance(1.0);

        Assert.Same(go, again);
        Assert.True(EngineObject.Exists(go));
        Assert.True(EngineObject.Exists(target));
        // The mark itself has to be cleared as well, or code that asks would take the fresh copy
        // for one about to go.
        Assert.False(target.IsDestroyPending);
    }

    [Fact]
    public void A_copy_that_lost_one_of_its_own_parts_is_really_destroyed()
    {
        var go = Take();
        // Takes away a component the template built. The copy can no longer be handed out as
        // built, so its own destroy is then real and the pool stays empty.
        EngineObject.Destroy(go.Transform.GetChild(0).GetComponent<Image>());
        _host.Step();
        EngineObject.Destroy(go);
        _host.Step();

        Assert.True(go.IsDestroyed);
        Assert.Equal(0, _host.Runtime.Pool.WaitingCount(_effect));
        Assert.NotSame(go, Take());
    }

    [Fact]
    public void A_pooled_copy_riding_on_another_goes_back_to_its_own_pool_with_it()
    {
        var rider = new ObjectTemplate("Rider", () =>
        {
            var root = new GameObject("Rider");
            root.AddComponent<Resettable>();
            return root;
        });
        var go = Take();
        // A pooled copy of one template placed under a copy of another. Each has to return to its
        // own pool, although only the outer one is destroyed.
        var onIt = EngineObject.InstantiatePooled(rider, go.Transform);
        _host.Step();
        EngineObject.Destroy(go);
        _host.Step();

        Assert.True(onIt.IsDestroyed);
        Assert.Equal(1, _host.Runtime.Pool.WaitingCount(rider));
        // Only the built Spark child may remain; a rider still attached would appear on the next
        // copy taken.
        Assert.Equal(0, go.Transform.ChildCount - 1);
        Assert.Same(onIt, EngineObject.InstantiatePooled(rider, _canvas.Transform));
    }

    // Makes an object of its own at creation, with no parent: it joins whichever engine runs then.
    private sealed class MakesLooseOnAwake : Component, IPoolable
    {
        public GameObject? Made { get; private set; }

        public void ResetForReuse()
        {
        }

        protected override void Awake() => Made = new GameObject("Loose");
    }

    [Fact]
    public void A_copy_taken_under_another_engine_s_object_is_built_woken_and_kept_in_that_engine()
    {
        var template = new ObjectTemplate("Maker", () => new GameObject("Maker").AddComponent<MakesLooseOnAwake>().GameObject);
        // A second engine is started after the first, so work that relied on the engine started
        // last would end up here instead of in the canvas's engine.
        using var other = new HeadlessHost();

        var go = EngineObject.InstantiatePooled(template, _canvas.Transform);

        Assert.Same(_host.Runtime, go.Engine);
        // The loose object has no parent to follow, so it shows which engine was current while
        // Awake ran.
        Assert.Same(_host.Runtime, go.GetComponent<MakesLooseOnAwake>()!.Made!.Engine);
        EngineObject.Destroy(go);
        _host.Step();
        Assert.Equal(1, _host.Runtime.Pool.WaitingCount(template));
        Assert.Equal(0, other.Runtime.Pool.WaitingCount(template));
    }

    [Fact]
    public void Waiting_copies_outlive_scene_loads_and_copies_in_use_go_back_when_what_holds_them_is_destroyed()
    {
        var inUse = Take();
        // The first copy is still in use, so this builds a second one, and the load below then
        // meets one copy in use and one waiting.
        var waiting = TakeAndGiveBack();
        _host.Runtime.RegisterScene("Next", () => { });
        _host.Runtime.LoadSceneNow("Next");

        Assert.True(inUse.IsDestroyed);
        Assert.True(_canvas.IsDestroyed);
        // The load destroyed the canvas together with the copy under it, which went back beside
        // the one already waiting: 1 + 1 = 2.
        Assert.Equal(2, _host.Runtime.Pool.WaitingCount(_effect));
        var canvas = new GameObject("Canvas", rect: true);
        var again = new[] { EngineObject.InstantiatePooled(_effect, canvas.Transform), EngineObject.InstantiatePooled(_effect, canvas.Transform) };
        Assert.Contains(waiting, again);
        Assert.Contains(inUse, again);

        // Only the parent is destroyed, so both copies have to find their way back to the pool
        // through it.
        EngineObject.Destroy(canvas);
        _host.Step();
        Assert.All(again, go => Assert.True(go.IsDestroyed));
        Assert.Equal(2, _host.Runtime.Pool.WaitingCount(_effect));
    }

    [Fact]
    public void An_animator_on_a_copy_taken_again_starts_its_default_state_with_no_trigger_or_speed_left()
    {
        var clip = new AnimationClip("Pop", 1f).Track("", AnimatedProperty.Scale, new Keyframe(0f, 1f), new Keyframe(1f, 3f));
        var other = new AnimationClip("Other", 1f).Track("", AnimatedProperty.RotationZ, new Keyframe(0f, 0f), new Keyframe(1f, 90f));
        var controller = new AnimatorController("Pop").State("Pop", clip).State("Other", other).Trigger("Go", "Other");
        controller.DefaultState = "Pop";
        var template = new ObjectTemplate("Animated", () =>
        {
            var root = new GameObject("Animated");
            root.AddComponent<Resettable>();
            root.AddComponent<Animator>().Controller = controller;
            return root;
        });

        var go = EngineObject.InstantiatePooled(template, _canvas.Transform);
        var animator = go.GetComponent<Animator>()!;
        _host.Step();
        animator.SetTrigger("Go");
        // Leaves three things behind for the next life to lose: the state Other, a trigger in the
        // history and five times the speed. Other also turns the root, so a leftover angle would
        // show.
        animator.Speed = 5f;
        _host.Step(10);
        Assert.True(animator.IsInState("Other"));
        EngineObject.Destroy(go);
        _host.Step();

        Assert.Same(go, EngineObject.InstantiatePooled(template, _canvas.Transform));
        Assert.Empty(animator.TriggerHistory);
        Assert.Equal(1f, animator.Speed);
        Assert.Equal(0f, go.Transform.LocalAngleZ, 4);
        _host.Step();
        Assert.True(animator.IsInState("Pop"));
        // Pop scales from 1 to 3 over a second, so a value just above 1 means the clip has only
        // begun, at normal speed.
        Assert.InRange(go.Transform.LocalScale.X, 1f, 1.1f);
    }

    [Fact]
    public void An_animator_on_a_copy_taken_again_puts_back_what_its_clips_moved_faded_tinted_and_hid()
    {
        var clip = new AnimationClip("Leave", 1f)
            .Track("Part", AnimatedProperty.OffsetY, new Keyframe(0f, 0f), new Keyframe(1f, 200f))
            .Track("Part", AnimatedProperty.Scale, new Keyframe(0f, 1f), new Keyframe(1f, 0.2f))
            .Track("Part", AnimatedProperty.Alpha, new Keyframe(0f, 1f), new Keyframe(1f, 0f))
            .Track("Part/Face", AnimatedProperty.Alpha, new Keyframe(0f, 1f), new Keyframe(1f, 0f))
            .Track("Part/Spark", AnimatedProperty.Active, new Keyframe(0f, 1f), new Keyframe(0.5f, 0f, Ease.Step));
        var controller = new AnimatorController("Leave").State("Leave", clip);
        controller.DefaultState = "Leave";
        var template = new ObjectTemplate("Leaving", () =>
        {
            var root = new GameObject("Leaving", rect: true);
            root.AddComponent<Resettable>();
            var part = new GameObject("Part", rect: true);
            part.Transform.SetParent(root.Transform, false);
            part.AddComponent<CanvasGroup>();
            var face = new GameObject("Face", rect: true);
            face.Transform.SetParent(part.Transform, false);
            face.AddComponent<Image>().Color = Color.FromHex(0x336699);
            new GameObject("Spark", rect: true).Transform.SetParent(part.Transform, false);
            root.AddComponent<Animator>().Controller = controller;
            return root;
        });

        var go = EngineObject.InstantiatePooled(template, _canvas.Transform);
        var part = go.Transform.GetChild(0);
        // 0.8 s is past the step at 0.5 s that hides Spark and partway through the other tracks,
        // so every animated value is away from the built one when the copy goes back.
        _host.Advance(0.8);
        Assert.False(part.Find("Spark")!.GameObject.ActiveSelf);
        EngineObject.Destroy(go);
        _host.Step();

        // No frame runs between this take and the checks below, so the built values must be back
        // before the animator's first update.
        Assert.Same(go, EngineObject.InstantiatePooled(template, _canvas.Transform));
        Assert.Equal((Vector3.Zero, Vector3.One), (part.LocalPosition, part.LocalScale));
        Assert.Equal(1f, part.GetComponent<CanvasGroup>()!.Alpha);
        Assert.Equal(Color.FromHex(0x336699), part.Find("Face")!.GetComponent<Image>()!.Color);
        Assert.True(part.Find("Spark")!.GameObject.ActiveSelf);
    }

    [Fact]
    public void An_animator_on_a_copy_taken_again_animates_from_where_this_life_placed_and_tinted_it()
    {
        // Held offsets and a held brightness: each life shows its own placement and colour, moved by the clip.
        var clip = new AnimationClip("Hold", 1f)
            .Track("", AnimatedProperty.OffsetX, new Keyframe(0f, 10f), new Keyframe(1f, 10f))
            .Track("Face", AnimatedProperty.Brightness, new Keyframe(0f, 1f), new Keyframe(1f, 1f));
        var controller = new AnimatorController("Hold").State("Hold", clip);
        controller.DefaultState = "Hold";
        var template = new ObjectTemplate("Held", () =>
        {
            var root = new GameObject("Held");
            root.AddComponent<Resettable>();
            var face = new GameObject("Face", rect: true);
            face.Transform.SetParent(root.Transform, false);
            face.AddComponent<Image>();
            root.AddComponent<Animator>().Controller = controller;
            return root;
        });

        // One life of the copy: place and tint it, let the clip act for three frames, then check
        // that the offset of 10 was added to this life's own x. The lives give 110 and 310; an
        // animator that kept its first starting point would give 110 twice, and a kept colour
        // would show red instead of blue.
        GameObject Life(float x, Color tint)
        {
            var go = EngineObject.InstantiatePooled(template, _canvas.Transform);
            go.Transform.LocalPosition = new Vector3(x, 0f, 0f);
            go.Transform.GetChild(0).GetComponent<Image>()!.Color = tint;
            _host.Step(3);
            Assert.Equal((x + 10f, tint), (MathF.Round(go.Transform.LocalPosition.X, 3), go.Transform.GetChild(0).GetComponent<Image>()!.Color));
            return go;
        }

        var first = Life(100f, Color.FromHex(0xff0000));
        EngineObject.Destroy(first);
        _host.Step();
        Assert.Same(first, Life(300f, Color.FromHex(0x0000ff)));
    }

    [Fact]
    public void Taking_a_copy_from_the_pool_keeps_the_walks_kept_elsewhere_and_renews_only_the_copy_s_own_tree()
    {
        // A wide tree that has nothing to do with the pooled copy. The engine keeps its walk
        // between frames, and renewing it whenever some effect is taken would cost time on every
        // card of a real board.
        var board = new GameObject("WideBoard", rect: true);
        for (var i = 0; i < 20; i++)
        {
            new GameObject($"Slot{i}", rect: true).Transform.SetParent(board.Transform, false);
        }

        var waiting = TakeAndGiveBack();
        var spark = waiting.Transform.GetChild(0);
        // Lets the destroy settle and the walks come up to date, so a version change seen later
        // can only come from taking the copy.
        _host.Step();
        var kept = board.Transform.KeptWalk!.Version;
        var rootBefore = SceneTree.SubtreeVersion(waiting.Transform);
        var sparkBefore = SceneTree.SubtreeVersion(spark);

        Assert.Same(waiting, Take());
        _host.Step();

        Assert.Equal(kept, board.Transform.KeptWalk!.Version);
        // The copy itself moved back into the scene, so walks over its root and its child are out
        // of date and must show a newer version.
        Assert.True(SceneTree.SubtreeVersion(waiting.Transform) > rootBefore);
        Assert.True(SceneTree.SubtreeVersion(spark) > sparkBefore);
        Assert.Equal(["fx:awake", "fx:enable", "fx:start", "fx:disable", "fx:reset", "fx:enable", "fx:start"], _log);
    }

    // Removes itself as soon as it is created, as a marker read only while a board is built does.
    private sealed class SelfRemovingMarker : Component
    {
        /// <summary>
        /// The destroy lands at the end of the frame, so the marker is still there for the rest of
        /// the frame in which the board is created.
        /// </summary>
        protected override void Awake() => Destroy(this);
    }

    // A board-like template: a plain root whose build takes three pooled pieces, the middle one marked.
    private ObjectTemplate BoardOfPieces() => new("Board", () =>
    {
        var root = new GameObject("Board", rect: true);
        for (var i = 0; i < 3; i++)
        {
            // Take runs inside the board's own build, so these tests also cover a pooled copy
            // taken while another template is being built.
            var piece = Take(root.Transform);
            if (i == 1)
            {
                piece.AddComponent<SelfRemovingMarker>();
            }
        }

        return root;
    });

    private static GameObject[] Pieces(GameObject board) =>
        Enumerable.Range(0, board.Transform.ChildCount).Select(i => board.Transform.GetChild(i).GameObject).ToArray();

    [Fact]
    public void Pieces_taken_while_a_plain_instantiation_builds_come_back_one_by_one_for_the_next_build()
    {
        var template = BoardOfPieces();
        var board = EngineObject.Instantiate(template, _canvas.Transform);
        var pieces = Pieces(board);
        _host.Step();
        foreach (var piece in pieces)
        {
            // Moved off the board and scaled, as a card flying away would be, then destroyed
            // alone. The next build has to undo both the parent and the scale.
            piece.Transform.SetParent(_canvas.Transform, true);
            piece.Transform.LocalScale = new Vector3(4f, 4f, 1f);
            EngineObject.Destroy(piece);
        }

        _host.Step();
        Assert.Equal(3, _host.Runtime.Pool.WaitingCount(_effect));

        // From here the log covers the second build alone: three resets while the pieces are
        // taken, three enables once the finished board goes live, then three starts in the next
        // frame.
        _log.Clear();
        var next = EngineObject.Instantiate(template, _canvas.Transform);
        var again = Pieces(next);
        // Compared as sets, since the pool may hand the pieces out in another order.
        Assert.Equal(pieces.ToHashSet(), again.ToHashSet());
        Assert.All(again, p => Assert.Equal(Vector3.One, p.Transform.LocalScale));
        Assert.All(again, p => Assert.Same(next.Transform, p.Transform.Parent));
        _host.Step();

        // Created once: the second build only enables and starts them again, and the marker went again.
        Assert.Equal(Enumerable.Repeat("fx:reset", 3).Concat(Enumerable.Repeat("fx:enable", 3)).Concat(Enumerable.Repeat("fx:start", 3)), _log);
        Assert.Null(again[1].GetComponent<SelfRemovingMarker>());
        Assert.Equal(0, _host.Runtime.Pool.WaitingCount(_effect));
    }

    [Fact]
    public void Pieces_left_on_a_destroyed_board_go_back_to_their_pool()
    {
        var board = EngineObject.Instantiate(BoardOfPieces(), _canvas.Transform);
        _host.Step();
        EngineObject.Destroy(board);
        _host.Step();

        // The board's root does not opt in, so the board is gone for good while its three pieces
        // return to the pool of their own template.
        Assert.True(board.IsDestroyed);
        Assert.Equal(3, _host.Runtime.Pool.WaitingCount(_effect));
    }

    public static TheoryData<string> PlainBuilds => new() { "inspection", "pooled board" };

    [Theory]
    [MemberData(nameof(PlainBuilds))]
    public void Pieces_of_an_inspection_copy_or_of_a_pooled_board_stay_plain_parts_of_it(string build)
    {
        var waiting = TakeAndGiveBack();
        var template = BoardOfPieces();
        // Either way the pieces belong to the copy being built, so the effect's pool must neither
        // hand out its waiting copy nor take these pieces back later.
        var board = build == "inspection" ? template.Inspect() : EngineObject.InstantiatePooled(template, _canvas.Transform);
        _host.Step();

        Assert.DoesNotContain(waiting, Pieces(board));
        Assert.Equal(1, _host.Runtime.Pool.WaitingCount(_effect));
        if (build == "pooled board")
        {
            // Part of the board's own copy: losing one breaks the board, not the pool.
            EngineObject.Destroy(Pieces(board)[0]);
            _host.Step();
            Assert.Equal(1, _host.Runtime.Pool.WaitingCount(_effect));
        }
    }

    // Dresses its copy the first time it is created: a creation call that never runs again for a pooled copy.
    private sealed class DressesOnAwake : Component
    {
        /// <summary>
        /// The child is made by a creation call and not by the builder, but it has to count as part
        /// of the copy: removed on return it would be missing for good, as Awake does not run
        /// again.
        /// </summary>
        protected override void Awake() => new GameObject("Badge").Transform.SetParent(Transform, false);
    }

    [Fact]
    public void A_piece_of_a_board_keeps_what_its_creation_calls_added_and_takes_the_builder_s_placement_again()
    {
        var piece = new ObjectTemplate("Piece", () =>
        {
            var root = new GameObject("Piece", rect: true);
            root.AddComponent<Resettable>();
            root.AddComponent<DressesOnAwake>();
            return root;
        });
        // The builder reads this variable when it runs, so changing it before the second build
        // changes the size that build gives the card.
        var size = new Vector2(100f, 100f);
        var template = new ObjectTemplate("SizedBoard", () =>
        {
            var root = new GameObject("SizedBoard", rect: true);
            var card = EngineObject.InstantiatePooled(piece, root.Transform);
            card.RectTransform!.SizeDelta = size;
            card.AddComponent<SelfRemovingMarker>();
            return root;
        });

        var board = EngineObject.Instantiate(template, _canvas.Transform);
        var card = board.Transform.GetChild(0).GameObject;
        _host.Step();
        EngineObject.Destroy(board);
        _host.Step();
        Assert.Equal(1, _host.Runtime.Pool.WaitingCount(piece));

        size = new Vector2(60f, 80f);
        var next = EngineObject.Instantiate(template, _canvas.Transform);
        _host.Step();

        Assert.Same(card, next.Transform.GetChild(0).GameObject);
        // The piece has to take the size of this build, not keep 100 by 100 from the last one or
        // fall back to the size in its own template.
        Assert.Equal(size, card.RectTransform!.SizeDelta);
        Assert.Null(card.GetComponent<SelfRemovingMarker>());
        // Exactly one Badge: it was neither stripped on return nor added a second time.
        Assert.Equal(["Badge"], Enumerable.Range(0, card.Transform.ChildCount).Select(i => card.Transform.GetChild(i).GameObject.Name));
    }

    [Fact]
    public void An_inspection_on_another_thread_leaves_the_main_thread_s_board_build_alone()
    {
        // The two events hold the threads in a fixed overlap: inside tells that the inspection has
        // entered its build, and go keeps it there until the board is finished. The ten-second
        // limits stop a failure from hanging the test run.
        using var inside = new ManualResetEventSlim();
        using var go = new ManualResetEventSlim();
        var elsewhere = new ObjectTemplate("Elsewhere", () =>
        {
            inside.Set();
            go.Wait(TimeSpan.FromSeconds(10));
            return new GameObject("Elsewhere");
        });
        Task? inspecting = null;
        var template = new ObjectTemplate("Board", () =>
        {
            var root = new GameObject("Board", rect: true);
            inspecting = Task.Run(elsewhere.Inspect);
            inside.Wait(TimeSpan.FromSeconds(10));
            // Taken while the other thread is in the middle of an inspection. If that state were
            // shared between threads, this piece would be built as a plain part and the pool would
            // be empty at the end.
            Take(root.Transform);
            return root;
        });

        GameObject board;
        try
        {
            board = EngineObject.Instantiate(template, _canvas.Transform);
        }
        finally
        {
            // Runs even if the build throws, so the other thread is released and has finished
            // before the events it uses are disposed.
            go.Set();
            inspecting?.Wait();
        }

        _host.Step();
        EngineObject.Destroy(board);
        _host.Step();
        Assert.Equal(1, _host.Runtime.Pool.WaitingCount(_effect));
    }

    // Looks into a template the first time it is created, as a level that counts its board's cards may.
    private sealed class InspectsOnAwake : Component
    {
        public ObjectTemplate? Template { get; set; }

        public GameObject? Inspected { get; private set; }

        protected override void Awake() => Inspected = Template?.Inspect();
    }

    [Fact]
    public void An_inspection_copy_asked_for_while_another_instantiation_attaches_takes_nothing_from_the_pool()
    {
        var waiting = TakeAndGiveBack();
        var board = BoardOfPieces();
        var outer = new ObjectTemplate("Outer", () =>
        {
            var root = new GameObject("Outer");
            // Setting the template after attaching works because the build runs before the
            // creation calls; on a live object Awake would have run already and found null.
            root.AddComponent<InspectsOnAwake>().Template = board;
            return root;
        });

        // The inspection happens in Awake, while Outer is being attached, so a plain instantiation
        // is still under way when the inspection copy is built. The inner call has to decide
        // whether pieces come from the pool.
        var inspected = EngineObject.Instantiate(outer, _canvas.Transform).GetComponent<InspectsOnAwake>()!.Inspected!;

        Assert.DoesNotContain(waiting, Pieces(inspected));
        Assert.Equal(1, _host.Runtime.Pool.WaitingCount(_effect));
    }

    [Fact]
    public void Taking_and_giving_back_a_warm_copy_allocates_nothing()
    {
        // The effect's recorder writes strings; a faded picture that a clip throws out stands for a particle here.
        var clip = new AnimationClip("Throw", 0.5f).Track("Picture", AnimatedProperty.OffsetX, new Keyframe(0f, 0f), new Keyframe(0.5f, 80f));
        var controller = new AnimatorController("Throw").State("Throw", clip);
        controller.DefaultState = "Throw";
        var quiet = new ObjectTemplate("Quiet", () =>
        {
            var root = new GameObject("Quiet", rect: true);
            root.AddComponent<Resettable>();
            root.AddComponent<CanvasGroup>();
            var child = new GameObject("Picture", rect: true);
            child.Transform.SetParent(root.Transform, false);
            child.AddComponent<Image>();
            root.AddComponent<Animator>().Controller = controller;
            return root;
        });

        void Cycle()
        {
            var go = EngineObject.InstantiatePooled(quiet, _canvas.Transform);
            _host.Step();
            EngineObject.Destroy(go);
            _host.Step();
        }

        // The first cycle builds the copy and the second takes the path of reuse for the first
        // time, so one-time costs such as growing lists and compiling methods fall outside the
        // measurement.
        Cycle();
        Cycle();
        // The counter covers this thread alone, so tests running in parallel do not disturb it.
        // Over twenty cycles even one small allocation per cycle would show.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 20; i++)
        {
            Cycle();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
