/*
 * Runs Animator inside a headless host and checks which clip events fire, when, and what the
 * tracks and bindings do to their targets. Setup makes the host, then one object with a Listener
 * and an Animator; a test advances frames with Step and reads the Listener's calls or the object's
 * transform and colour. A plain Step is 1/60 s, so step counts stand for seconds: 30 steps are
 * half a second. Tests often step once and clear the calls, so that events from the default state
 * do not mix with those under test.
 */
using MatchStack.Engine.Animation;
using MatchStack.Engine.Diagnostics;
using MatchStack.Engine.Hosting;
using MatchStack.Engine.Mathematics;
using MatchStack.Engine.Objects;
using MatchStack.Engine.Scenes;
using MatchStack.Engine.Timing;
using MatchStack.Engine.UI;

namespace MatchStack.Tests.Engine;

public sealed class AnimatorTests
{
    /// <summary>
    /// Answers clip events by method name: an event called "Hit" ends up in Hit. Each call is
    /// stored with the game time of its frame, so tests can check both order and moment.
    /// </summary>
    public sealed class Listener : Component
    {
        public List<(string Name, float At)> Calls { get; } = new();

        public void Hit() => Calls.Add(("Hit", Time.GameTime));

        public void End() => Calls.Add(("End", Time.GameTime));

        public void Begin() => Calls.Add(("Begin", Time.GameTime));
    }

    /// <summary>
    /// The caller owns the returned host and must dispose it, which the tests do with a using on
    /// the next line.
    /// </summary>
    private static (HeadlessHost Host, Animator Animator, Listener Listener) Setup(AnimatorController controller, float speed = 1f)
    {
        var host = EngineTestKit.HostWithScene(() => { });
        var go = new GameObject("animated");
        var listener = go.AddComponent<Listener>();
        var animator = go.AddComponent<Animator>();
        animator.Controller = controller;
        animator.Speed = speed;
        return (host, animator, listener);
    }

    /// <summary>
    /// Play lasts one second, with events at its start, middle and very end, then moves on to Idle,
    /// which has no clip and so fires nothing. Pop is reached only by its trigger or a direct Play.
    /// Each call builds a new controller, so no test shares one with another.
    /// </summary>
    private static AnimatorController OneShot() =>
        new AnimatorController("c") { DefaultState = "Play" }
            .State("Play", new AnimationClip("play", 1f).Event(0f, "Begin").Event(0.5f, "Hit").Event(1f, "End"), next: "Idle")
            .State("Idle", null)
            .State("Pop", new AnimationClip("pop", 0.2f).Event(0f, "Begin"))
            .Trigger("Pop", "Pop")
            .Bool("on");

    [Theory]
    [InlineData(1f, 0.5f, 1f)]
    [InlineData(2f, 0.25f, 0.5f)]
    public void Clip_events_fire_once_at_their_time_scaled_by_the_speed(float speed, float hitAt, float endAt)
    {
        var (host, animator, listener) = Setup(OneShot(), speed);
        using var _ = host;

        // 150 frames are 2.5 s, well past the end of the one-second clip even at speed 1, so an
        // event that fired twice would show.
        host.Step(150);

        // Frames are 1/60 s; an event fires in the first frame whose step passes its time.
        Assert.Equal(["Begin", "Hit", "End"], listener.Calls.Select(c => c.Name));
        // The recorded time is that of the frame, so it may trail the event by up to one frame;
        // 1e-4 allows for float rounding.
        Assert.InRange(listener.Calls[1].At, hitAt, hitAt + (1f / 60f) + 1e-4f);
        Assert.InRange(listener.Calls[2].At, endAt, endAt + (1f / 60f) + 1e-4f);
        Assert.Equal("Idle", animator.CurrentStateName);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void A_paused_game_holds_game_time_animators_while_real_time_ones_play_on(bool unscaled, int hits)
    {
        var (host, animator, listener) = Setup(OneShot());
        using var _ = host;
        animator.UseUnscaledTime = unscaled;
        host.Step();
        listener.Calls.Clear();
        // From here game time stands still. The 40 frames below are about 0.67 s of real time,
        // enough for the unscaled animator to pass Hit at 0.5 s but not the end at 1 s.
        host.Runtime.TimeView.TimeScale = 0f;

        host.Step(40);

        Assert.Equal(hits, listener.Calls.Count(c => c.Name == "Hit"));
    }

    [Fact]
    public void A_template_binds_its_animation_events_when_built_and_names_the_ones_nothing_answers()
    {
        var controller = new AnimatorController("bound") { DefaultState = "Play" }
            .State("Play", new AnimationClip("play", 0.2f).Event(0f, "Begin").Event(0.1f, "Missing").Event(0.2f, "End"), next: "Idle")
            .State("Idle", null);
        var template = new ObjectTemplate("Animated", () =>
        {
            var root = new GameObject("Animated");
            root.AddComponent<Animator>().Controller = controller;
            var child = new GameObject("Ears");
            child.Transform.SetParent(root.Transform, false);
            // The listener sits on a child while the Animator is on the root, so binding has to
            // search below the animated object.
            child.AddComponent<Listener>();
            return root;
        });
        using var host = EngineTestKit.HostWithScene(() => { });
        // Capture must start before Instantiate, since building the template is when the
        // unanswered event may be reported.
        using var log = Log.Capture();

        var copy = EngineObject.Instantiate(template);
        var listener = copy.GetComponentInChildren<Listener>()!;
        host.Step(20);

        Assert.Equal(["Missing"], template.UnknownEvents);
        Assert.Equal(["Begin", "End"], listener.Calls.Select(c => c.Name));
        Assert.Single(log.Warnings, w => w.Contains("'Missing'", StringComparison.Ordinal));
    }

    /// <summary>
    /// One frame at speed 100 is 100/60, about 1.67 s of clip time, and the two clips together last
    /// 1 s. Time left over from A must therefore carry into B, and B's into Idle, within the same
    /// update.
    /// </summary>
    [Fact]
    public void At_a_hundred_times_speed_every_event_of_a_clip_chain_fires_in_order_in_the_first_frame()
    {
        var controller = new AnimatorController("chain") { DefaultState = "A" }
            .State("A", new AnimationClip("a", 0.5f).Event(0.25f, "Hit"), next: "B")
            .State("B", new AnimationClip("b", 0.5f).Event(0.1f, "Begin").Event(0.5f, "End"), next: "Idle")
            .State("Idle", null);
        var (host, animator, listener) = Setup(controller, speed: 100f);
        using var _ = host;

        host.Step();

        Assert.Equal(["Hit", "Begin", "End"], listener.Calls.Select(c => c.Name));
        Assert.Equal("Idle", animator.CurrentStateName);
    }

    [Fact]
    public void A_looping_clip_fires_its_events_on_every_lap_even_when_a_step_spans_several()
    {
        var controller = new AnimatorController("loop") { DefaultState = "Spin" }
            .State("Spin", new AnimationClip("spin", 0.1f, loop: true).Event(0.05f, "Hit"));
        var (host, _, listener) = Setup(controller, speed: 1f);
        using var _h = host;
        host.Step();
        listener.Calls.Clear();

        // A single frame of 0.3 s covers three laps of the 0.1 s clip. Starting about 0.017 s in,
        // it passes 0.05, 0.15 and 0.25 but stops short of 0.35, hence three hits.
        host.RunFrame(0.3);

        Assert.Equal(3, listener.Calls.Count);
    }

    [Fact]
    public void A_trigger_fires_its_transition_once_and_is_consumed()
    {
        var (host, animator, listener) = Setup(OneShot());
        using var _ = host;
        // 80 frames are about 1.33 s, so Play has finished and the animator rests in Idle before
        // the trigger is set.
        host.Step(80);
        listener.Calls.Clear();

        animator.SetTrigger("Pop");
        host.Step();
        Assert.Equal("Pop", animator.CurrentStateName);
        Assert.Empty(animator.PendingTriggers);
        // Half a second more, over twice the length of Pop. A trigger that was not consumed could
        // enter Pop again and add a second Begin.
        host.Step(30);

        Assert.Equal(["Begin"], listener.Calls.Select(c => c.Name));
        // The history keeps the name after the trigger has left the pending list.
        Assert.Equal(["Pop"], animator.TriggerHistory);
    }

    [Fact]
    public void Play_at_a_normalised_time_skips_the_events_before_it()
    {
        var (host, animator, listener) = Setup(OneShot());
        using var _ = host;
        host.Step();
        listener.Calls.Clear();

        // Three quarters of a one-second clip is 0.75 s, past Begin at 0 and Hit at 0.5. End is
        // 0.25 s away, or 15 frames, so 20 steps reach it.
        animator.Play("Play", 0, 0.75f);
        Assert.Equal(0.75f, animator.StateTime, 4);
        host.Step(20);

        Assert.Equal(["End"], listener.Calls.Select(c => c.Name));
    }

    [Fact]
    public void Unknown_names_warn_once_per_controller_and_never_throw()
    {
        var controller = OneShot();
        var (host, animator, _) = Setup(controller);
        using var _h = host;
        var twinObject = new GameObject("twin");
        twinObject.AddComponent<Listener>();
        var twin = twinObject.AddComponent<Animator>();
        // Both animators share one controller, so the twin's unknown trigger must not add a
        // warning of its own.
        twin.Controller = controller;
        using var log = Log.Capture();

        for (var i = 0; i < 3; i++)
        {
            animator.SetTrigger("Nope");
            twin.SetTrigger("Nope");
            animator.SetBool("missing", true);
            animator.Play("Nowhere");
            animator.SetBool(12345, true);
        }

        host.Step();

        // Fifteen calls, four warnings: one each for "Nope", "missing", "Nowhere" and the hash
        // 12345.
        Assert.Equal(4, log.Warnings.Count());
        Assert.Empty(animator.TriggerHistory);
        Assert.False(animator.GetBool("missing"));
    }

    /// <summary>
    /// The binding holds alpha at 1 when the bool is true and 0 when false, and takes 0.2 s, or 12
    /// frames, to cross. Six frames therefore give 0.5. The controller has no state and never
    /// declares the bool, so the binding alone must be enough to make both work.
    /// </summary>
    [Fact]
    public void A_bool_binding_eases_its_property_to_the_new_value_over_its_seconds()
    {
        var controller = new AnimatorController("lock")
            .Bind(new BoolBinding("isLocked", "Veil", AnimatedProperty.Alpha, 1f, 0f, 0.2f));
        var (host, animator, _) = Setup(controller);
        using var _h = host;
        var veil = new GameObject("Veil", rect: true);
        veil.Transform.SetParent(animator.Transform, false);
        var image = veil.AddComponent<Image>();
        // The first frame puts the veil straight at the value for false, with no easing from the
        // image's own alpha.
        host.Step();
        Assert.Equal(0f, image.Color.A, 4);

        // Set by hash and read back by name at the end: both must reach the same parameter.
        animator.SetBool(Animator.StringToHash("isLocked"), true);
        host.Step(6);
        Assert.Equal(0.5f, image.Color.A, 2);
        host.Step(6);
        Assert.Equal(1f, image.Color.A, 4);
        Assert.True(animator.GetBool("isLocked"));
    }

    /// <summary>
    /// Halfway through, OutQuad gives 1 - 0.5 × 0.5 = 0.75, so the scale track stands at 1.75 and
    /// multiplies the rest scale of 3 to 5.25. The linear offset stands at 5 and is added to the
    /// rest position of 100.
    /// </summary>
    [Fact]
    public void Tracks_animate_relative_to_the_rest_pose_with_their_ease()
    {
        var clip = new AnimationClip("grow", 1f)
            .Track(string.Empty, AnimatedProperty.Scale, new Keyframe(0f, 1f), new Keyframe(1f, 2f, Ease.OutQuad))
            .Track(string.Empty, AnimatedProperty.OffsetX, new Keyframe(0f, 0f), new Keyframe(1f, 10f))
            .Track(string.Empty, AnimatedProperty.Green, new Keyframe(0f, 1f), new Keyframe(1f, 0f))
            .Track(string.Empty, AnimatedProperty.Blue, new Keyframe(0f, 0.2f, Ease.Step), new Keyframe(0.4f, 0.2f));
        var controller = new AnimatorController("grow") { DefaultState = "Grow" }.State("Grow", clip);
        var (host, animator, _) = Setup(controller);
        using var _h = host;
        // The pose is set before the first step, so these values are the rest pose the tracks work
        // from.
        animator.Transform.LocalScale = new System.Numerics.Vector3(3f, 3f, 1f);
        animator.Transform.LocalPosition = new System.Numerics.Vector3(100f, 0f, 0f);
        animator.GameObject.AddComponent<Image>().Color = new Color(0.8f, 1f, 1f);

        host.Step(30);

        Assert.Equal(3f * (1f + 0.75f), animator.Transform.LocalScale.X, 2);
        Assert.Equal(105f, animator.Transform.LocalPosition.X, 1);
        var color = animator.GetComponent<Image>()!.Color;
        // Red has no track and must keep its 0.8 exactly, while green is halfway from 1 to 0.
        Assert.Equal((0.8f, 0.5f, 0.2f), (color.R, MathF.Round(color.G, 3), color.B));
    }

    [Fact]
    public void Channels_shared_by_tracks_and_bindings_combine_and_a_track_added_later_joins_them()
    {
        // Two tracks of one channel: the later one wins; a binding of that channel multiplies with it.
        var clip = new AnimationClip("pulse", 1f, loop: true)
            .Track("Face", AnimatedProperty.Scale, new Keyframe(0f, 5f))
            .Track("Face", AnimatedProperty.Scale, new Keyframe(0f, 2f));
        var controller = new AnimatorController("pulse") { DefaultState = "Pulse" }
            .State("Pulse", clip)
            .Bind(new BoolBinding("big", "Face", AnimatedProperty.Scale, 3f, 1f, 0f));
        var (host, animator, _) = Setup(controller);
        using var _h = host;
        var face = new GameObject("Face");
        face.Transform.SetParent(animator.Transform, false);
        animator.SetBool("big", true);

        host.Step(2);
        // The later track's 2 times the binding's 3. A result of 15 would mean the first track
        // won, and 30 that both tracks were multiplied in.
        Assert.Equal(6f, face.Transform.LocalScale.X, 4);

        // The clip is changed while it plays. The next step must pick up the new channel and leave
        // the scale at 6, not multiply it again.
        clip.Track("Face", AnimatedProperty.OffsetY, new Keyframe(0f, 7f));
        host.Step();
        Assert.Equal((6f, 7f), (face.Transform.LocalScale.X, face.Transform.LocalPosition.Y));
    }

    [Fact]
    public void A_target_moved_out_from_under_the_animator_is_left_alone_with_one_warning()
    {
        var clip = new AnimationClip("spin", 1f, loop: true).Track("Part", AnimatedProperty.OffsetX, new Keyframe(0f, 4f));
        var controller = new AnimatorController("spin-part") { DefaultState = "Spin" }.State("Spin", clip);
        var (host, animator, _) = Setup(controller);
        using var _h = host;
        var warnings = new List<string>();
        using var sink = Log.AddSink(e => warnings.Add(e.Message));
        var part = new GameObject("Part");
        part.Transform.SetParent(animator.Transform, false);
        host.Step();
        Assert.Equal(4f, part.Transform.LocalPosition.X);

        part.Transform.SetParent(null, false);
        // Set to zero after the move, so any further write of the track's offset of 4 would show.
        part.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        // Three frames without the target, so a warning given on each frame would fail the
        // single-warning check.
        host.Step(3);

        Assert.Equal(0f, part.Transform.LocalPosition.X);
        Assert.Single(warnings, w => w.Contains("path 'Part'", StringComparison.Ordinal));
    }
}
