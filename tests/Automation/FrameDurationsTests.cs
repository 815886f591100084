/*
 * Checks that frame durations are stored as runs of equal neighbours while Count and the indexer
 * still work per frame. The theory compares a recording with what is read back, and the fact
 * carries runs through the replay text, where a "d" line starts with the run's count.
 */
using MatchStack.Automation;

namespace MatchStack.Tests.Automation;

public sealed class FrameDurationsTests
{
    public static TheoryData<string, double[]> Recordings => new()
    {
        { "one frame", [0.016] },
        { "one long run", Enumerable.Repeat(1.0 / 60.0, 500).ToArray() },
        { "runs broken by single frames", [0.01, 0.01, 0.02, 0.01, 0.01, 0.01, 0.5, 0.5, 0.01] },
        { "every frame different", [0.001, 0.002, 0.003, 0.004, 0.005] },
    };

    [Theory]
    [MemberData(nameof(Recordings))]
    public void Reads_back_every_frame_as_recorded_in_order_and_out_of_order(string _, double[] frames)
    {
        var durations = new FrameDurations();
        foreach (var d in frames)
        {
            durations.Add(d);
        }

        Assert.Equal(frames.Length, durations.Count);
        Assert.Equal(frames, Enumerable.Range(0, frames.Length).Select(i => durations[i]));
        // Reading backwards as well shows that a lookup does not depend on the index read before
        // it.
        Assert.Equal(frames.Reverse(), Enumerable.Range(0, frames.Length).Reverse().Select(i => durations[i]));
        Assert.Equal(frames.Length, durations.Runs.Sum(r => r.Count));
        // Neighbouring runs must differ, or they should have been one. The third recording gives
        // runs of 2, 1, 3, 2 and 1, nine frames in all.
        Assert.All(durations.Runs.Zip(durations.Runs.Skip(1)), p => Assert.NotEqual(p.First.Value, p.Second.Value));
        Assert.Throws<ArgumentOutOfRangeException>(() => durations[frames.Length]);
    }

    [Fact]
    public void A_replay_file_writes_runs_and_reads_a_long_run_back_without_one_entry_per_frame()
    {
        var replay = new Replay { Level = 1, Screen = (1080, 1920) };
        replay.Durations.Add(1.0 / 60.0, 3);
        replay.Durations.Add(0.25);
        replay.Durations.Add(1.0 / 60.0, 2);

        var text = replay.ToText();
        Assert.Contains("d 3 ", text, StringComparison.Ordinal);
        // Only the last run has a count of 2, so this stretches that one alone: 3 + 1 + 900000 =
        // 900004 frames, with 0.25 still at index 3.
        var back = Replay.Parse(text.Replace("d 2 ", "d 900000 ", StringComparison.Ordinal));

        Assert.Equal(3, back.Durations.Runs.Count);
        Assert.Equal(900_004, back.Durations.Count);
        Assert.Equal(0.25, back.Durations[3]);
        Assert.Equal(1.0 / 60.0, back.Durations[900_003]);
    }
}
