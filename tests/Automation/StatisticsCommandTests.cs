/*
 * Exercises the saved player statistics from two sides: StatisticsCommand.Print, which shows them
 * on the command line, and StatisticsRecorder.Load, which the game uses. The tests put a good,
 * absent, damaged or odd file under PlayerStatistics.FileName in a temporary folder and check the
 * output, the exit code, the warnings and what is left on disk. The two sides treat an unreadable
 * file differently: the command reports it and leaves it alone, while the game renames it with a
 * damaged suffix and starts from zero.
 */
using MatchStack.Automation;
using MatchStack.Engine.Diagnostics;
using MatchStack.Engine.Storage;
using MatchStack.Game;
using MatchStack.Level;
using MatchStack.Tests.Fixtures;

namespace MatchStack.Tests.Automation;

public sealed class StatisticsCommandTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each case has its own folder, created in
    /// the constructor and deleted in Dispose.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "matchstack-tests", Guid.NewGuid().ToString("N"));

    public StatisticsCommandTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Stats_prints_every_figure_of_the_panel_and_the_recent_results()
    {
        // A win, a loss and a win, in that order, give the history WLW. Two wins in three attempts
        // on levels 1 and 2 give 67% for the band 1-10.
        var stats = new PlayerStatistics();
        stats.RecordAttempt(new AttemptRecord(1, LevelInfo.LevelType.Normal, true, 4, 12, 300));
        stats.RecordAttempt(new AttemptRecord(2, LevelInfo.LevelType.Normal, false, 1, 30, 0));
        stats.RecordAttempt(new AttemptRecord(2, LevelInfo.LevelType.Normal, true, 6, 25, 800));
        File.WriteAllText(Path.Combine(_folder, PlayerStatistics.FileName), stats.ToJson());
        var output = new StringWriter();

        Assert.True(CommandLine.TryParse(["--stats", "--save-dir", _folder], out var options, out _, out _));
        Assert.True(options.PrintStatistics);
        Assert.Equal(0, StatisticsCommand.Print(options.SaveDir!, output, TextWriter.Null));

        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        foreach (var (label, value) in stats.Figures())
        {
            // Only the two ends of a line are matched, the label with its colon and the value, so
            // the padding between them is free to change.
            Assert.Contains(lines, l => l.StartsWith(label + ":", StringComparison.Ordinal) && l.TrimEnd().EndsWith(value, StringComparison.Ordinal));
        }

        Assert.Contains(lines, l => l.Contains("WLW (oldest first)", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("1-10 67%", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(null, 0)]
    [InlineData("not json", 1)]
    public void Stats_without_a_file_shows_zeros_and_with_a_damaged_one_says_so_and_leaves_it(string? content, int exitCode)
    {
        // Null content means that no file is written, which counts as an empty record and not as
        // an error.
        var path = Path.Combine(_folder, PlayerStatistics.FileName);
        if (content is not null)
        {
            File.WriteAllText(path, content);
        }

        var errors = new StringWriter();
        Assert.Equal(exitCode, StatisticsCommand.Print(_folder, new StringWriter(), errors));
        // The path appears among the errors exactly when the exit code is not zero.
        Assert.Equal(exitCode != 0, errors.ToString().Contains(path, StringComparison.Ordinal));
        // Printing changes nothing on disk: a damaged file keeps its text and a missing one is not
        // created.
        Assert.Equal(content, File.Exists(path) ? File.ReadAllText(path) : null);
    }

    [Fact]
    public void The_game_sets_a_damaged_statistics_file_aside_and_starts_its_figures_anew()
    {
        // The text breaks off inside the object, so no figure can be read and the whole file is
        // set aside.
        File.WriteAllText(Path.Combine(_folder, PlayerStatistics.FileName), "{ \"Version\": 1, ");
        using var log = Log.Capture();
        var documents = new FileDocumentStore(_folder);

        var stats = StatisticsRecorder.Load(documents);

        Assert.Equal(0, stats.Attempts);
        Assert.True(File.Exists(Path.Combine(_folder, PlayerStatistics.FileName + ".damaged-1")));
        Assert.Single(log.Warnings);
    }

    [Fact]
    public void A_damaged_figure_costs_one_warning_and_later_attempts_still_reach_the_file()
    {
        var path = Path.Combine(_folder, PlayerStatistics.FileName);
        // The number 1e400 is valid JSON but beyond the range of a double, which ends near
        // 1.8e308. Only that figure is lost, and the two normal attempts beside it survive.
        File.WriteAllText(path, "{ \"Version\": 1, \"Normal\": { \"Attempts\": 2, \"Wins\": 1 }, \"PlaySeconds\": 1e400 }");
        using var log = Log.Capture();
        var documents = new FileDocumentStore(_folder, flushToDisk: false);

        var stats = StatisticsRecorder.Load(documents);
        stats.RecordAttempt(new AttemptRecord(1, LevelInfo.LevelType.Normal, true, 1, 12, 10));
        documents.Write(PlayerStatistics.FileName, stats.WriteJson);
        // The flush has to come before the file is read back directly from disk below.
        documents.Flush();

        Assert.Contains("1e400", Assert.Single(log.Warnings), StringComparison.Ordinal);
        Assert.Empty(log.Errors);
        Assert.False(File.Exists(path + ".damaged-1"));
        var back = PlayerStatistics.Parse(File.ReadAllText(path));
        // The two stored attempts and the recorded one make 3. The play time restarts from 0 and
        // gains the 12 seconds of the new attempt.
        Assert.Equal((3, 12.0), (back.Attempts, back.PlaySeconds));

        var errors = new StringWriter();
        // A negative count parses but is refused: one error line quotes the -3, the figure prints
        // as 0, and the exit code stays 0 because the rest is usable.
        File.WriteAllText(path, "{ \"Version\": 1, \"Explosions\": -3 }");
        var output = new StringWriter();
        Assert.Equal(0, StatisticsCommand.Print(_folder, output, errors));
        Assert.Contains("-3", Assert.Single(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)), StringComparison.Ordinal);
        Assert.Contains(output.ToString().Split('\n'), l => l.StartsWith("Explosions:", StringComparison.Ordinal) && l.EndsWith(" 0", StringComparison.Ordinal));
    }

    [Theory]
    [MemberData(nameof(OddFile.Kinds), MemberType = typeof(OddFile))]
    public void A_pipe_a_device_or_a_giant_as_the_statistics_is_refused_by_stats_and_set_aside_by_the_game(string kind)
    {
        var path = Path.Combine(_folder, PlayerStatistics.FileName);
        // When this kind of file could not be made here, the case ends without checking anything.
        if (!OddFile.Make(kind, path))
        {
            return;
        }

        var errors = new StringWriter();
        // Reading a pipe or an endless device may never return, so this call and the load below
        // both run through OddFile.Within.
        Assert.Equal(1, OddFile.Within(() => StatisticsCommand.Print(_folder, new StringWriter(), errors)));
        Assert.Contains(path, Assert.Single(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)), StringComparison.Ordinal);

        using var log = Log.Capture();
        var documents = new FileDocumentStore(_folder, flushToDisk: false);
        var stats = OddFile.Within(() => StatisticsRecorder.Load(documents));
        Assert.Equal(0, stats.Attempts);
        Assert.Single(log.Warnings);
        if (kind == OddFile.EndlessDevice)
        {
            // A link is left where it is, as every link in the save folder is.
            return;
        }

        Assert.True(File.Exists(path + ".damaged-1"));
        // With the odd file moved away its name is free again, and the next write must leave an
        // ordinary file that parses.
        documents.Write(PlayerStatistics.FileName, stats.WriteJson);
        documents.Flush();
        Assert.Equal(0, PlayerStatistics.Parse(File.ReadAllText(path)).Attempts);
    }
}
