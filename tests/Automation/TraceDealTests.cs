/*
 * Autoplays two attempts with a trace file and checks the order of the recorded events. For each
 * board event it collects the deals up to the next tap or board and expects every slot to be
 * filled exactly once. A last count over the whole trace compares cards dealt with cards pressed
 * in the hand.
 */
using System.Text.Json;

namespace MatchStack.Tests.Automation;

public sealed class TraceDealTests
{
    [Fact]
    public void Every_laid_out_board_is_followed_by_a_full_opening_hand()
    {
        var trace = Path.Combine(Path.GetTempPath(), "matchstack-tests", Guid.NewGuid().ToString("N") + ".trace");
        var run = SessionRun.Autoplay(attempts: 2, seed: 1, tracePath: trace);
        Assert.Empty(run.Violations);

        // ReadLines is lazy, so the list must be complete before the trace is deleted.
        var events = File.ReadLines(trace).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        File.Delete(trace);
        var boards = events.Count(e => e.GetProperty("type").GetString() == "board");
        Assert.True(boards >= 2, "one board per attempt at least");

        // Between a board and the first tap after it, the deck deals each slot once.
        for (var i = 0; i < events.Count; i++)
        {
            if (events[i].GetProperty("type").GetString() != "board")
            {
                continue;
            }

            Assert.False(string.IsNullOrEmpty(events[i].GetProperty("name").GetString()));
            var slots = events.Skip(i + 1)
                .TakeWhile(e => e.GetProperty("type").GetString() is not ("tap" or "board"))
                .Where(e => e.GetProperty("type").GetString() == "deal")
                .Select(e =>
                {
                    Assert.False(string.IsNullOrEmpty(e.GetProperty("face").GetString()));
                    return e.GetProperty("slot").GetInt32();
                })
                .ToList();
            // An empty hand would pass the next check, because a range of zero slots equals an
            // empty list.
            Assert.NotEmpty(slots);
            // Slots count from 1 and may be dealt in any order: 3, 1, 2 passes, while 1, 1, 2
            // fails.
            Assert.Equal(Enumerable.Range(1, slots.Count), slots.Order());
        }

        // Every card pressed from the hand was dealt before.
        var dealt = events.Count(e => e.GetProperty("type").GetString() == "deal");
        var handTaps = events.Count(e => e.GetProperty("type").GetString() == "tap" && e.GetProperty("target").GetString() == "card");
        Assert.True(dealt >= handTaps, $"{dealt} cards dealt, {handTaps} hand cards pressed");
    }
}
