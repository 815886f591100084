/*
 * Pins the order of work inside one engine frame. Components write their lifecycle calls into a
 * shared list, a StepSpy adds the input and drawing steps to the same list, and each test compares
 * it with the exact sequence expected. The list is cleared between phases, so each comparison
 * covers one phase. Creation calls come at once when an object goes live, while Start waits for
 * the next frame.
 */
using MatchStack.Engine.Animation;
using MatchStack.Engine.Objects;
using MatchStack.Engine.Routines;
using MatchStack.Engine.Scenes;
using MatchStack.Engine.Timing;

namespace MatchStack.Tests.Engine;

public sealed class FrameOrderTests
{
    private sealed class Script : Recorder
    {
        /// <summary>
        /// Destroyed during the second frame, to show where a destroy lands compared with the scene
        /// change asked for in the same frame.
        /// </summary>
        public GameObject? Doomed { get; set; }

        public void AnimationHit() => Note("animation-event");

        public IEnumerator<Wait> Co_Run()
        {
            Note("routine-first-step");
            yield return Wait.NextFrame;
            Note("routine-next-frame");
            yield return Wait.EndOfFrame;
            Note("routine-end-of-frame");
        }
    }

    [Fact]
    public void One_frame_runs_its_steps_in_the_documented_order()
    {
        var log = new List<string>();
        Script? script = null;
        using var host = EngineTestKit.HostWithScene(() =>
        {
            var go = new GameObject("script");
            script = go.AddComponent(new Script { Log = log, Tag = "s" });
            script.Doomed = new GameObject("doomed");
            script.Doomed.AddRecorder(log, "d").RecordFrames = false;
            // The event at 0.02 s and the timer of 0.01 s set in Start both come due in the second
            // frame, not the first, so one list shows the timer running before the animation.
            var clip = new AnimationClip("clip", 1f).Event(0.02f, nameof(Script.AnimationHit));
            go.AddComponent<Animator>().Controller = new AnimatorController("c") { DefaultState = "idle" }.State("idle", clip);
        });
        host.Runtime.RegisterScene("Next", () => { });
        var spy = new StepSpy(log);
        host.Runtime.Pointer = spy;
        host.Runtime.Renderer = spy;
        host.Runtime.SceneLoaded += name => log.Add("scene-loaded:" + name);
        // Not too late: the load ran only awake and enable, and Start waits for the first Step.
        script!.OnStart = s =>
        {
            s.StartCoroutine(((Script)s).Co_Run());
            s.Invoke(((Script)s).Tick, 0.01f);
        };
        script.OnUpdate = s =>
        {
            if (host.Runtime.TimeView.FrameCount == 2)
            {
                // Both requests are made during update but carried out after the end-of-frame
                // routines: first the doomed object goes, then the old scene, then the new one is
                // loaded.
                EngineObject.Destroy(((Script)s).Doomed);
                host.Runtime.ScenesView.LoadScene("Next");
            }
        };

        // Creation calls run inside the scene load, before any frame.
        Assert.Equal(["s:awake", "s:enable", "d:awake", "d:enable"], log);

        log.Clear();
        host.Step();
        // StartCoroutine runs the routine up to its first yield at once, so that step is logged
        // inside s's Start, ahead of d:start.
        Assert.Equal(["input", "s:start", "s:routine-first-step", "d:start", "s:update", "s:late", "draw"], log);

        log.Clear();
        host.Step();
        Assert.Equal(
            [
                "input",
                "s:update",
                "s:routine-next-frame",
                "s:tick",
                "s:animation-event",
                "s:late",
                "draw",
                "s:routine-end-of-frame",
                "d:disable",
                "d:destroy",
                "s:disable",
                "s:destroy",
                "scene-loaded:Next",
            ],
            log);
    }

    [Fact]
    public void Components_created_during_a_frame_start_in_the_next_frame_in_creation_order()
    {
        var log = new List<string>();
        using var host = EngineTestKit.HostWithScene(() => { });
        var a = new GameObject("a");
        var b = new GameObject("b");
        // The recorders are attached in the opposite order to their objects, so the result shows
        // that the creation of the component decides, not that of the object.
        b.AddRecorder(log, "b").RecordFrames = false;
        a.AddRecorder(log, "a").RecordFrames = false;
        log.Clear();

        host.Step();

        Assert.Equal(["b:start", "a:start"], log);
    }

    [Fact]
    public void A_component_on_an_inactive_object_waits_for_activation_before_its_creation_and_first_frame()
    {
        var log = new List<string>();
        using var host = EngineTestKit.HostWithScene(() => { });
        var go = new GameObject("sleeper");
        go.SetActive(false);
        go.AddRecorder(log, "z");
        host.Step(3);
        Assert.Empty(log);

        go.SetActive(true);
        // SetActive itself runs awake and enable, before any Step; the three frames spent inactive
        // left nothing to catch up on.
        Assert.Equal(["z:awake", "z:enable"], log);
        host.Step();
        Assert.Equal(["z:awake", "z:enable", "z:start", "z:update", "z:late"], log);
    }
}
