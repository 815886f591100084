/*
 * Plays automatic attempts from fixed seeds and checks what they leave behind: one printed line
 * for each attempt and a JSON trace.
 */
namespace MatchStack.Tests.Automation;

[Trait("Category", "Slow")]
public sealed class AutoplayTests
{
    [Fact]
    public void The_same_seed_and_save_repeat_a_run_line_for_line()
    {
        var first = SessionRun.Autoplay(attempts: 12, seed: 7);
        var second = SessionRun.Autoplay(attempts: 12, seed: 7);

        Assert.Empty(first.Violations);
        var lines = first.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(12, lines.Length);
        // Splitting on \n leaves a \r where lines end in \r\n, and the pattern's $ would not match
        // before it.
        Assert.All(lines, l => Assert.Matches(@"^level=\d+ type=(Normal|Bonus|NoDeck) result=(won|lost) coins=-?\d+ taps=\d+ seconds=\d+\.\d\d offers=\d+ bought=\d+ left=\d+$", l.TrimEnd('\r')));
        Assert.Equal(first.Output, second.Output);
    }

    [Fact]
    public void The_trace_shows_every_kind_of_event()
    {
        var trace = Path.Combine(Path.GetTempPath(), "matchstack-tests", Guid.NewGuid().ToString("N") + ".trace");
        var run = SessionRun.Autoplay(attempts: 12, seed: 3, tracePath: trace);

        Assert.Empty(run.Violations);
        var text = File.ReadAllText(trace);
        // This seed and attempt count have to produce each kind of event, so a change in play can
        // fail here too.
        foreach (var type in new[] { "scene", "sound", "coins", "report", "screen", "haptic", "tap", "board", "deal", "result" })
        {
            Assert.Contains($"\"type\":\"{type}\"", text);
        }

        Assert.All(File.ReadLines(trace), line => Assert.StartsWith("{\"frame\":", line));
        // Reached only when the checks pass, so a failed run leaves its trace to read.
        File.Delete(trace);
    }
}
