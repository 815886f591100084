/*
 * Runs recorded replays through a ReplayVerifier and compares the line each run ends with to the
 * result stored in the replay. One verifier instance serves many replays, in sequence and in
 * parallel, so that state left by one would show up in another. The remaining tests cover a daily
 * replay tied to its date and a run cut off by the time limit.
 */
using MatchStack.Server.Tests.Fixtures;
using MatchStack.Server.Verification;

namespace MatchStack.Server.Tests;

/// <summary>The verifier shares one build of the content between replays: what one replay does must not change the next.</summary>
public sealed class ReplayVerifierTests
{
    [Fact]
    public void Replays_verified_one_after_another_and_again_in_reverse_give_what_they_recorded()
    {
        var replays = TestReplays.Recorded(400);
        var verifier = new ReplayVerifier(216_000, TimeSpan.FromSeconds(60));
        // The second pass runs backwards, so replays follow different predecessors than in the
        // first: A, B, C, C, B, A. The last one is also verified twice in a row.
        foreach (var replay in replays.Concat(replays.Reverse()))
        {
            var result = verifier.Verify(replay);
            Assert.True(result.Run is not null, result.Reason);
            Assert.Equal(replay.Result, result.Run.Line);
        }
    }

    [Fact]
    public void Replays_verified_side_by_side_each_give_what_they_recorded()
    {
        var replays = TestReplays.Recorded(401).Concat(TestReplays.Recorded(402)).ToList();
        var verifier = new ReplayVerifier(216_000, TimeSpan.FromSeconds(60));
        var lines = new string?[replays.Count * 2];
        // Each index writes only its own slot, so the array needs no lock and keeps the input
        // order. The modulo sends each replay through twice; a refused one leaves null, which
        // fails the comparison below.
        Parallel.For(0, lines.Length, new ParallelOptions { MaxDegreeOfParallelism = 4 }, i => lines[i] = verifier.Verify(replays[i % replays.Count]).Run?.Line);
        Assert.Equal(replays.Concat(replays).Select(r => r.Result), lines);
    }

    [Fact]
    public void A_daily_attempt_verifies_from_its_date_and_the_same_taps_on_another_date_do_not()
    {
        var replays = new List<MatchStack.Automation.Replay>();
        var options = new MatchStack.Automation.SessionOptions { Headless = true, Autoplay = 1, Seed = 5, CacheDir = null, DailyDate = new DateOnly(2027, 1, 2) };
        using (var session = MatchStack.Automation.GameSession.Start(options, TextWriter.Null, new MatchStack.Engine.Storage.MemoryKeyValueStore()))
        {
            // The handler must be attached before the session is stepped, since the replay arrives
            // through this event.
            session.Recorder!.Recorded += replays.Add;
            session.Host.StepUntil(() => session.IsFinished, 2_000_000);
        }

        var daily = Assert.Single(replays);
        var verifier = new ReplayVerifier(216_000, TimeSpan.FromSeconds(60));
        var result = verifier.Verify(daily);
        Assert.True(result.Run is not null, result.Reason);
        Assert.Equal(daily.Result, result.Run.Line);

        // The server deals from the date the replay names: a replay moved to another day deals otherwise.
        daily.Daily = new DateOnly(2027, 1, 3);
        // Either outcome passes: a refusal, where Run is null, or a run that ends with another
        // line.
        Assert.NotEqual(daily.Result, verifier.Verify(daily).Run?.Line);
    }

    [Fact]
    public void A_replay_past_the_wall_time_bound_is_stopped()
    {
        var verifier = new ReplayVerifier(216_000, TimeSpan.FromMilliseconds(1));
        var result = verifier.Verify(TestReplays.Recorded(400)[0]);
        Assert.Null(result.Run);
        Assert.Contains("did not end within", result.Reason, StringComparison.Ordinal);
    }
}
