/*
 * Checks the frame loop of HeadlessHost: hook order, running on a condition, frame statistics, and
 * who may shut down the runtime. The tests step a host by hand and read the runtime's clock or a
 * shared log afterwards.
 */
using MatchStack.Engine.Diagnostics;
using MatchStack.Engine.Hosting;
using MatchStack.Engine.Objects;

namespace MatchStack.Tests.Engine;

/// <summary>The headless frame: the hook before, the engine frame, the hook after, with nothing else between.</summary>
public sealed class HeadlessHostTests
{
    [Fact]
    public void Each_step_runs_the_hook_before_the_engine_frame_and_the_hook_after_it()
    {
        var log = new List<string>();
        using var host = EngineTestKit.HostWithScene(() => new GameObject("r").AddRecorder(log, "r"));
        // The first step uses up the start call, so the log below holds plain frames.
        host.Step();
        log.Clear();
        // The hooks print the frame count, which shows that it advances inside the engine frame: 1
        // before, 2 after.
        host.BeforeFrame = () => log.Add($"before {host.Runtime.Clock.FrameCount}");
        host.AfterFrame = () => log.Add($"after {host.Runtime.Clock.FrameCount}");

        host.Step(2);
        host.RunFrame(0.5);

        Assert.Equal(
            new[] { "before 1", "r:update", "r:late", "after 2", "before 2", "r:update", "r:late", "after 3", "before 3", "r:update", "r:late", "after 4" },
            log);
        // Three default steps of 1/60 s and one of 0.5 s; RunFrame goes through the same hooks as
        // Step.
        Assert.Equal(1.0 / 60.0 * 3 + 0.5, host.Runtime.Clock.RealTime, 9);
    }

    [Fact]
    public void Running_while_a_condition_holds_has_no_frame_limit_and_stops_at_once_when_it_fails()
    {
        using var host = new HeadlessHost();
        var checks = 0;

        // The condition is checked before each frame, so check 7001 fails and 7000 frames have
        // run.
        host.RunWhile(() => ++checks <= 7000);

        Assert.Equal(7000, host.Runtime.Clock.FrameCount);
        host.RunWhile(() => false);
        Assert.Equal(7000, host.Runtime.Clock.FrameCount);
    }

    [Fact]
    public void Frame_statistics_count_every_whole_frame_after_the_warm_up()
    {
        using var host = new HeadlessHost { Statistics = new FrameStatistics(warmUpFrames: 2) };

        host.Step(5);

        Assert.Equal(3, host.Statistics.Count);
    }

    [Fact]
    public void A_host_over_another_runtime_leaves_it_running_when_disposed()
    {
        var owner = new HeadlessHost();
        var borrowed = new HeadlessHost(owner.Runtime);
        borrowed.Step();

        borrowed.Dispose();

        Assert.False(owner.Runtime.HasQuit);
        owner.Step();
        // Both hosts advance the one shared clock, so one step from each makes 2.
        Assert.Equal(2, owner.Runtime.Clock.FrameCount);
        owner.Dispose();
        Assert.True(owner.Runtime.HasQuit);
    }
}
