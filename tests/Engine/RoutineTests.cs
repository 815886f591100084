/*
 * Tests when coroutines start, resume and stop, by letting them write to a log and comparing it
 * with the frame count. Setup steps the host once, so each test begins in frame 1 and the frame
 * numbers expected later count from there. Steps is the usual routine: it logs once before its
 * wait and once after it, with the frame in which it resumed. At 60 frames a second a wait of 0.5
 * s is 30 frames.
 */
using MatchStack.Engine.Diagnostics;
using MatchStack.Engine.Hosting;
using MatchStack.Engine.Objects;
using MatchStack.Engine.Routines;
using MatchStack.Engine.Timing;

namespace MatchStack.Tests.Engine;

public sealed class RoutineTests
{
    /// <summary>
    /// A component that only owns routines and their log. It is public because the public Stoppers
    /// data names it in its type.
    /// </summary>
    public sealed class Runner : Component
    {
        public List<string> Log { get; } = new();
    }

    /// <summary>
    /// The step puts the runner into a running scene and ends frame 1. Adding or removing a step
    /// here would shift the frame numbers that the tests expect.
    /// </summary>
    private static (HeadlessHost Host, Runner Runner) Setup()
    {
        var host = EngineTestKit.HostWithScene(() => { });
        var runner = new GameObject("runner").AddComponent<Runner>();
        host.Step();
        return (host, runner);
    }

    /// <summary>
    /// Two log entries mean that the routine has run to its end; one means that it is still waiting
    /// or was stopped.
    /// </summary>
    private static IEnumerator<Wait> Steps(Runner runner, Wait wait)
    {
        runner.Log.Add("before");
        yield return wait;
        runner.Log.Add($"after@{runner.Engine.TimeView.FrameCount}");
    }

    [Fact]
    public void The_first_step_runs_inside_the_starting_call()
    {
        var (host, runner) = Setup();
        using var _ = host;

        runner.StartCoroutine(Steps(runner, Wait.NextFrame));

        Assert.Equal(["before"], runner.Log);
    }

    /// <summary>
    /// The resume frame is 1 plus the wait in frames. Half a second is 30 frames, giving 31; at
    /// double speed it takes only 15, giving 16. The real-time row runs at scale 0, where a
    /// game-time wait would not end. Waits come as functions so that each is created inside its own
    /// test, after the time scale is set.
    /// </summary>
    public static TheoryData<string, Func<Wait>, double, int> TimedWaits => new()
    {
        // name, wait, time scale, frame the routine resumes in (started during frame 1, 60 frames a second)
        { "next frame", () => Wait.NextFrame, 1, 2 },
        { "half a second of game time", () => Wait.ForSeconds(0.5f), 1, 31 },
        { "game time is doubled by the time scale", () => Wait.ForSeconds(0.5f), 2, 16 },
        { "real time ignores the time scale", () => Wait.ForRealSeconds(0.5f), 0, 31 },
        { "a zero wait still yields one frame", () => Wait.ForSeconds(0f), 1, 2 },
    };

    [Theory]
    [MemberData(nameof(TimedWaits))]
    public void A_routine_resumes_in_the_frame_its_wait_ends(string name, Func<Wait> wait, double timeScale, int resumeFrame)
    {
        _ = name;
        var (host, runner) = Setup();
        using var _h = host;
        host.Runtime.TimeView.TimeScale = (float)timeScale;

        runner.StartCoroutine(Steps(runner, wait()));
        host.StepUntil(() => runner.Log.Count == 2, 200);

        Assert.Equal(["before", $"after@{resumeFrame}"], runner.Log);
    }

    [Fact]
    public void Game_time_waits_freeze_at_time_scale_zero()
    {
        var (host, runner) = Setup();
        using var _ = host;
        host.Runtime.TimeView.TimeScale = 0f;
        runner.StartCoroutine(Steps(runner, Wait.ForSeconds(0.1f)));

        // Two real seconds pass, far more than the wait of 0.1 s, but at scale 0 none of it counts
        // as game time.
        host.Step(120);
        Assert.Single(runner.Log);

        host.Runtime.TimeView.TimeScale = 1f;
        // 0.1 s is six frames; the seventh allows for rounding in the summed frame times.
        host.Step(7);
        Assert.Equal(2, runner.Log.Count);
    }

    [Fact]
    public void End_of_frame_resumes_after_drawing_in_the_same_frame_and_again_in_the_next()
    {
        var (host, runner) = Setup();
        using var _ = host;
        var order = new List<string>();
        // The spy writes its draws into the same list as the routine, which makes their relative
        // order visible.
        host.Runtime.Renderer = new StepSpy(order);

        IEnumerator<Wait> TwoEnds()
        {
            yield return Wait.EndOfFrame;
            order.Add($"end@{host.Runtime.TimeView.FrameCount}");
            yield return Wait.EndOfFrame;
            order.Add($"end@{host.Runtime.TimeView.FrameCount}");
        }

        var recorder = runner.GameObject.AddRecorder(order, "u");
        // Keeps the recorder's own frame entries out of the shared list; it is here only for its
        // update hook.
        recorder.RecordFrames = false;
        // Runs frame 2, whose draw is then cleared away, so that the list covers just frames 3 and
        // 4.
        host.Step();
        order.Clear();
        recorder.OnUpdate = r =>
        {
            if (host.Runtime.TimeView.FrameCount == 3)
            {
                // Started during the update, before frame 3 is drawn, so the first wait can still
                // end in that same frame. The second is requested after the draw and has to last
                // until the end of frame 4.
                r.StartCoroutine(TwoEnds());
            }
        };
        host.Step(2);

        Assert.Equal(["draw", "end@3", "draw", "end@4"], order);
    }

    [Fact]
    public void Waiting_for_another_routine_resumes_when_it_ends_and_at_once_when_it_already_has()
    {
        var (host, runner) = Setup();
        using var _ = host;
        // 0.2 s is 12 frames, so this routine ends in frame 13, and the one waiting for it is
        // expected in that same frame, not one later.
        var inner = runner.StartCoroutine(Steps(runner, Wait.ForSeconds(0.2f)));

        IEnumerator<Wait> Outer()
        {
            yield return Wait.ForRoutine(inner);
            runner.Log.Add($"outer@{host.Runtime.TimeView.FrameCount}");
            // By now the inner routine has ended, so this covers waiting for something already
            // done.
            yield return Wait.ForRoutine(inner);
            runner.Log.Add("outer-again-without-waiting");
        }

        runner.StartCoroutine(Outer());
        host.StepUntil(() => runner.Log.Count == 4, 100);

        Assert.Equal(["before", "after@13", "outer@13", "outer-again-without-waiting"], runner.Log);
    }

    /// <summary>
    /// Each action removes or silences the owner in a different way. The parent row needs the
    /// runner to have a parent, which the test supplies before it starts the routine.
    /// </summary>
    public static TheoryData<string, Action<Runner>> Stoppers => new()
    {
        { "destroying the component", r => EngineObject.Destroy(r) },
        { "destroying the object", r => EngineObject.Destroy(r.GameObject) },
        { "deactivating the object", r => r.GameObject.SetActive(false) },
        { "deactivating a parent", r => r.Transform.Parent!.GameObject.SetActive(false) },
        { "stopping all of the component's routines", r => r.StopAllCoroutines() },
    };

    [Theory]
    [MemberData(nameof(Stoppers))]
    public void A_routine_stops_with_its_owner(string name, Action<Runner> stop)
    {
        _ = name;
        var (host, runner) = Setup();
        using var _h = host;
        runner.Transform.SetParent(new GameObject("parent").Transform);
        var routine = runner.StartCoroutine(Steps(runner, Wait.ForSeconds(0.1f)));

        stop(runner);
        // The wait would have ended after six frames, so 30 leave ample time for a routine that
        // wrongly survived to log its second entry.
        host.Step(30);

        // A routine that was stopped counts as done, just like one that finished.
        Assert.True(routine.IsDone);
        Assert.Equal(["before"], runner.Log);
    }

    [Fact]
    public void A_failing_routine_logs_an_error_and_ends_without_stopping_the_frame()
    {
        var (host, runner) = Setup();
        using var _ = host;
        using var log = Log.Capture();

        IEnumerator<Wait> Fails()
        {
            // Yielding first moves the throw out of the StartCoroutine call and into the frame
            // step, which must return normally.
            yield return Wait.NextFrame;
            throw new InvalidOperationException("boom");
        }

        var routine = runner.StartCoroutine(Fails());
        host.Step();

        Assert.True(routine.IsDone);
        Assert.Contains(log.Errors, e => e.Contains("boom"));
    }
}
