/*
 * Checks game time and what runs on it: delayed and repeated calls, the step of a single frame,
 * and tweens. The host advances by fixed frames of 1/60 s, so delays turn into exact frame
 * numbers. Setting TimeScale to 0 stops game time while frames go on being counted, which the
 * pause checks rely on.
 */
using System.Numerics;
using MatchStack.Engine.Diagnostics;
using MatchStack.Engine.Hosting;
using MatchStack.Engine.Objects;
using MatchStack.Engine.Timing;

namespace MatchStack.Tests.Engine;

public sealed class TimeAndTimerTests
{
    /// <summary>
    /// Tick records the frame number and Quiet its negative, so one list shows both which method
    /// ran and when. CancelOther lets one component's timer cancel all timers of another.
    /// </summary>
    private sealed class Ticker : Component
    {
        public List<long> Frames { get; } = new();

        public Ticker? Other { get; set; }

        public void Tick() => Frames.Add(Time.FrameCount);

        public void Quiet() => Frames.Add(-Time.FrameCount);

        public void CancelOther() => Other?.CancelInvoke();
    }

    /// <summary>
    /// Steps one frame, so timers set afterwards count from frame 1: a delay of 0.25 s is 15 frames
    /// and falls due in frame 16. The caller must dispose the host.
    /// </summary>
    private static (HeadlessHost Host, Ticker Ticker) Setup()
    {
        var host = EngineTestKit.HostWithScene(() => { });
        var ticker = new GameObject("t").AddComponent<Ticker>();
        host.Step();
        return (host, ticker);
    }

    [Fact]
    public void Invoke_calls_once_after_its_delay_of_game_time()
    {
        var (host, ticker) = Setup();
        using var _ = host;
        ticker.Invoke(ticker.Tick, 0.25f);
        ticker.Invoke(ticker.Quiet, 0.1f);
        // A second call of the same method must not replace the first; with 0.1 s, 0.25 s and 0.5
        // s the calls land in frames 7, 16 and 31.
        ticker.Invoke(ticker.Tick, 0.5f);

        host.Step(60);

        Assert.Equal([-7L, 16L, 31L], ticker.Frames);
        Assert.False(ticker.IsInvoking(ticker.Tick));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void InvokeRepeating_repeats_at_its_interval_pauses_with_the_game_and_stops_on_cancel_of_that_method_only(bool sameDelegate)
    {
        var (host, ticker) = Setup();
        using var _ = host;
        Action tick = ticker.Tick;
        ticker.InvokeRepeating(tick, 0.5f, 0.25f);
        ticker.InvokeRepeating(ticker.Quiet, 1.5f, 1f);
        Assert.True(ticker.IsInvoking(ticker.Tick));

        host.Step(60);
        // The first call comes after 30 frames, in frame 31, and then one every 15 frames.
        Assert.Equal([31L, 46L, 61L], ticker.Frames);

        host.Runtime.TimeView.TimeScale = 0f;
        host.Step(60);
        // Frames 62 to 121 pass without game time, so no call falls due.
        Assert.Equal(3, ticker.Frames.Count);

        // A delegate made again from the same method cancels it as well as the one it was scheduled with.
        host.Runtime.TimeView.TimeScale = 1f;
        ticker.CancelInvoke(sameDelegate ? tick : ticker.Tick);
        Assert.False(ticker.IsInvoking(tick));
        Assert.True(ticker.IsInvoking(ticker.Quiet));

        host.Step(60);
        // Quiet needs 90 frames of game time. It had 60 before the pause and gets the other 30
        // after frame 121, so it runs in frame 151; its next call would come in frame 211, after
        // the test ends at 181.
        Assert.Equal([31L, 46L, 61L, -151L], ticker.Frames);
    }

    [Fact]
    public void A_timer_cancelled_by_another_timer_due_in_the_same_frame_does_not_run()
    {
        var (host, first) = Setup();
        using var _ = host;
        var second = first.GameObject.AddComponent<Ticker>();
        first.Other = second;
        // Scheduled first with the same delay, so it runs first and must stop the second timer
        // although that one is already due.
        first.Invoke(first.CancelOther, 0.1f);
        second.Invoke(second.Tick, 0.1f);

        host.Step(20);

        Assert.Empty(second.Frames);
    }

    /// <summary>
    /// The real step is capped at 1/3 s and then multiplied by the scale: 0.1 s at 0.5 gives 0.05
    /// s. The unscaled clock takes the whole real step, even a full second.
    /// </summary>
    [Theory]
    [InlineData(1.0, 1f, 1.0f / 3f)]
    [InlineData(0.1, 1f, 0.1f)]
    [InlineData(0.1, 0.5f, 0.05f)]
    [InlineData(0.1, 0f, 0f)]
    public void One_frame_advances_game_time_by_the_capped_real_step_times_the_time_scale(double realStep, float scale, float expectedDelta)
    {
        using var host = EngineTestKit.HostWithScene(() => { });
        host.Runtime.TimeView.TimeScale = scale;
        // Both clocks are read beforehand, so the test checks how far they advance and does not
        // assume that they start at zero.
        var before = host.Runtime.TimeView.GameTime;
        var realBefore = host.Runtime.TimeView.UnscaledTime;

        host.RunFrame(realStep);

        Assert.Equal(expectedDelta, host.Runtime.TimeView.DeltaTime, 5);
        Assert.Equal(before + expectedDelta, host.Runtime.TimeView.GameTime, 5);
        Assert.Equal((float)realStep, host.Runtime.TimeView.UnscaledDeltaTime, 5);
        Assert.Equal(realBefore + (float)realStep, host.Runtime.TimeView.UnscaledTime, 5);
    }

    [Fact]
    public void A_tween_moves_world_x_with_an_ease_out_arrives_after_one_second_and_freezes_when_paused()
    {
        using var host = EngineTestKit.HostWithScene(() => { });
        var parent = new GameObject("anchor").Transform;
        parent.Position = new Vector3(0, 0, 0);
        var board = new GameObject("board").Transform;
        board.SetParent(parent);
        board.Position = new Vector3(6f, 1f, 0f);
        host.Step();

        var tween = host.Runtime.Tweens.MoveX(board, 0f, 1f);
        host.Step(30);
        var halfway = board.Position.X;
        Assert.InRange(halfway, 1.4f, 1.6f); // ease-out: 6 × (1 − 0.75) at half time

        host.Runtime.TimeView.TimeScale = 0f;
        // Two seconds' worth of frames, longer than the whole tween, would finish it if it ran on
        // unscaled time.
        host.Step(120);
        Assert.Equal(halfway, board.Position.X);

        host.Runtime.TimeView.TimeScale = 1f;
        // With the 30 frames before the pause this makes 59 of 60, so the tween must still be
        // running; the next frame ends it.
        host.Step(29);
        Assert.False(tween.IsDone);
        host.Step();
        Assert.True(tween.IsDone);
        // Exact, not approximate: the last step must land on the target itself, and the height
        // must stay untouched.
        Assert.Equal(0f, board.Position.X);
        Assert.Equal(1f, board.Position.Y);
    }
}
