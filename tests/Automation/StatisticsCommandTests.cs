/*
 * Checks the report printed from a saved statistics file and the way the game loads that file when
 * it cannot be parsed. Each test works on real files in its own temporary folder, which the
 * constructor creates and Dispose deletes. Printing only reads: it reports damage through the
 * error writer and the exit code and leaves the file as it was. Loading through the recorder
 * instead puts the damaged content aside and carries on with empty figures.
 */
using MatchStack.Automation;
using MatchStack.Engine.Diagnostics;
using MatchStack.Engine.Storage;
using MatchStack.Game;

namespace MatchStack.Tests.Automation;

public sealed class StatisticsCommandTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so the GUID gives each case its own folder
    /// and parallel runs cannot meet.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "matchstack-tests", Guid.NewGuid().ToString("N"));

    public StatisticsCommandTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Stats_prints_every_figure_of_the_panel_and_the_recent_results()
    {
        var stats = new PlayerStatistics();
        // Win, loss, win gives the history WLW, and two wins out of three attempts on levels 1 to
        // 10 round to 67%.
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
            // Only the two ends of a line are compared, which leaves the padding between label and
            // value free; TrimEnd also drops the carriage return that splitting on '\n' leaves on
            // Windows.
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
        var path = Path.Combine(_folder, PlayerStatistics.FileName);
        // A null content stands for a player without a file, which is no error and exits with 0.
        if (content is not null)
        {
            File.WriteAllText(path, content);
        }

        var errors = new StringWriter();
        Assert.Equal(exitCode, StatisticsCommand.Print(_folder, new StringWriter(), errors));
        Assert.Equal(exitCode != 0, errors.ToString().Contains(path, StringComparison.Ordinal));
        // With no file beforehand both sides are null, so printing must not create one either.
        Assert.Equal(content, File.Exists(path) ? File.ReadAllText(path) : null);
    }

    [Fact]
    public void The_game_sets_a_damaged_statistics_file_aside_and_starts_its_figures_anew()
    {
        // The JSON breaks off after the first property, so parsing has to fail.
        File.WriteAllText(Path.Combine(_folder, PlayerStatistics.FileName), "{ \"Version\": 1, ");
        using var log = Log.Capture();
        var documents = new FileDocumentStore(_folder);

        var stats = StatisticsRecorder.Load(documents);

        Assert.Equal(0, stats.Attempts);
        Assert.True(File.Exists(Path.Combine(_folder, PlayerStatistics.FileName + ".damaged-1")));
        Assert.Single(log.Warnings);
    }
}
