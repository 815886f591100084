/*
 * Plays a hundred attempts headless and compares the game's statistics with the session's own
 * results. During the run the stored document is checked after each frame, so a save that comes
 * even one frame late is noticed. Afterwards the final totals, history and stars are derived again
 * from the results and compared with the recorder's figures.
 */
using MatchStack.Automation;
using MatchStack.Engine.Storage;
using MatchStack.Game;
using MatchStack.Level;

namespace MatchStack.Tests.Automation;

/// <summary>The statistics of an autoplayed run agree with its printed lines, frame by frame.</summary>
[Trait("Category", "Slow")]
public sealed class StatisticsRunTests
{
    [Fact]
    public void The_statistics_add_up_against_the_lines_of_a_hundred_attempts_and_reach_the_file_in_the_frame_they_change()
    {
        const int attempts = 100;
        var options = new SessionOptions { Headless = true, Autoplay = attempts, Seed = 11, SaveDir = Path.Combine(Path.GetTempPath(), "matchstack-tests", Guid.NewGuid().ToString("N")) };
        using var session = GameSession.Start(options, new StringWriter(), new MemoryKeyValueStore());
        // Given an in-memory key-value store, the session keeps its documents in memory too, and
        // the loop can read the stored text without touching the disk.
        var documents = Assert.IsType<MemoryDocumentStore>(session.Runtime.Documents);
        var lagging = new List<string>();
        string? lastText = null;
        var stored = new PlayerStatistics();
        // The frame limit ends a stuck session, and the count of results below then fails.
        while (!session.IsFinished && session.Runtime.Clock.FrameCount < 2_000_000)
        {
            session.Host.Step();

            // What a kill right now would leave behind.
            if (documents.Stored(PlayerStatistics.FileName) is { } text && !ReferenceEquals(text, lastText))
            {
                // The text is parsed again only when the store holds another string object;
                // between writes, the last parsed figures stand.
                lastText = text;
                stored = PlayerStatistics.Parse(text);
            }

            // Until something is stored both sides must be zero, so the run has to start without
            // coins. From then on, coins earned less coins spent must equal the balance in the
            // same frame.
            if (stored.Attempts != session.Results.Count || stored.CoinsEarned - stored.CoinsSpent != GameData.TotalPlayerCurrency)
            {
                lagging.Add($"frame {session.Runtime.Clock.FrameCount}: file {stored.Attempts} attempts, run {session.Results.Count}");
            }
        }

        // Five entries are enough for a failure message, as one late save could add a line for
        // many frames.
        Assert.Empty(lagging.Take(5));
        var results = session.Results;
        Assert.Equal(attempts, results.Count);
        var stats = StatisticsRecorder.StatisticsOf(session.Runtime);
        Assert.Equal(results.Count(r => r.Won), stats.Wins);
        foreach (var type in Enum.GetValues<LevelInfo.LevelType>())
        {
            var ofType = results.Where(r => r.Type == type).ToList();
            Assert.Equal((ofType.Count, ofType.Count(r => r.Won)), (stats.TallyOf(type).Attempts, stats.TallyOf(type).Wins));
        }

        Assert.Equal(results.Count(r => r.Won && r.Type == LevelInfo.LevelType.NoDeck), stats.PuzzlesSolved);
        Assert.Equal(results.Count(r => r.Won && r.Type == LevelInfo.LevelType.Bonus), stats.ChestsOpened);
        Assert.Equal(results[^1].Coins, stats.CoinsEarned - stats.CoinsSpent);
        // The sums are compared to one decimal place, which absorbs rounding in the stored
        // seconds.
        Assert.Equal(results.Sum(r => r.Seconds), stats.PlaySeconds, 1);
        var history = results.TakeLast(PlayerStatistics.HistoryLength).ToList();
        Assert.Equal(history.Select(r => (r.Level, r.Type, r.Won)), stats.History.Select(a => (a.Level, a.Type, a.Won)));
        Assert.Equal(history.Select(r => Math.Round(r.Seconds, 2)), stats.History.Select(a => Math.Round(a.Seconds, 2)));
        Assert.True(stats.BestCombo >= stats.History.Max(a => a.BestCombo) && stats.BestCombo > 1);

        // Every win's end screen gave its stars to the road of levels.
        Assert.All(results.Where(r => r.Won), r => Assert.InRange(stats.Stars.GetValueOrDefault(r.Level), 1, 3));
        // A level that was lost and never won must have no stars. One lost first and won on a
        // later try is exempt, since the win earned them.
        Assert.DoesNotContain(results.Where(r => !r.Won), r => results.All(w => !w.Won || w.Level != r.Level) && stats.Stars.ContainsKey(r.Level));
    }
}
