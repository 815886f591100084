/*
 * Checks the analytics reports: how levels are named, what is written to the log and signalled,
 * how the log rotates, and what happens when it cannot be written. The test framework makes a new
 * instance for each test, so each has its own engine, folder name and signal list. AnalyticsSdk is
 * called through static methods without an engine argument, so the engine field must exist before
 * a report is sent. Tests that send reports call Configure first, then compare the files with the
 * recorded signals.
 */
using System.Text.Json;
using MatchStack.Engine.Diagnostics;
using MatchStack.Engine.Hosting;
using MatchStack.Game;

namespace MatchStack.Tests.Game;

public sealed class AnalyticsSdkTests : IDisposable
{
    /// <summary>
    /// Just a unique name: nothing creates the folder here, and the test without a folder relies on
    /// its absence.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "matchstack-analytics-" + Guid.NewGuid().ToString("N"));
    private readonly List<(string Kind, string Level, bool Completed, float Score)> _signals = new();

    // The reports and their log belong to the engine that runs them.
    private readonly EngineRuntime _engine = new();

    public AnalyticsSdkTests()
    {
        // Subscribed before a test body runs, so no report is missed.
        GameSignals.Of(_engine).ReportSent += (kind, level, completed, score) => _signals.Add((kind, level, completed, score));
    }

    public void Dispose()
    {
        // The engine goes before the folder, because the log in it belongs to that engine. The
        // folder may not exist, as some tests write nothing there.
        _engine.Release();
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Fact]
    public void A_catalogue_level_is_named_by_its_number_and_a_daily_board_by_its_date()
    {
        // The record's Id does not appear in the names: the number or the date given to ChosenAs
        // decides them.
        var record = new LevelInfo { Id = "main/heart" };
        Assert.Equal("7", AnalyticsSdk.LevelName(record.ChosenAs(7, LevelInfo.LevelType.Normal)));
        Assert.Equal("35", AnalyticsSdk.LevelName(record.ChosenAs(35, LevelInfo.LevelType.Bonus, 0.1f)));
        // It plays as level 2, as the second catalogue level does; its reports must not be counted as that level's.
        Assert.Equal("daily-2026-12-31", AnalyticsSdk.LevelName(record.ChosenAs(DailyBoard.LevelNumber, LevelInfo.LevelType.Normal, dailyDate: new DateOnly(2026, 12, 31))));
    }

    [Fact]
    public void Each_report_is_one_json_line_in_the_save_folder_and_a_signal()
    {
        AnalyticsSdk.Configure(_folder);

        AnalyticsSdk.GameStarted("12");
        AnalyticsSdk.GameFinished(false, 0.25f, "12");

        var lines = File.ReadAllLines(Path.Combine(_folder, "analytics.jsonl"));
        Assert.Equal(2, lines.Length);

        // Exactly as earlier versions wrote them: tools that read the log must not see the serializer change.
        Assert.Equal(["{\"event\":\"game_started\",\"level\":\"12\"}", "{\"event\":\"game_finished\",\"level\":\"12\",\"completed\":false,\"score\":0.25}"], lines);
        using var start = JsonDocument.Parse(lines[0]);
        Assert.Equal("game_started", start.RootElement.GetProperty("event").GetString());
        Assert.Equal("12", start.RootElement.GetProperty("level").GetString());
        // A start has no result, so the key is absent from the line, while the signal below
        // carries false and 0 in its place.
        Assert.False(start.RootElement.TryGetProperty("completed", out _));
        using var finish = JsonDocument.Parse(lines[1]);
        Assert.Equal("game_finished", finish.RootElement.GetProperty("event").GetString());
        Assert.False(finish.RootElement.GetProperty("completed").GetBoolean());
        Assert.Equal(0.25f, finish.RootElement.GetProperty("score").GetSingle());
        // Signals use the short kinds "start" and "finish", not the event names of the log.
        Assert.Equal(new[] { ("start", "12", false, 0f), ("finish", "12", false, 0.25f) }, _signals);
    }

    [Fact]
    public void Without_a_folder_only_the_signal_is_raised()
    {
        AnalyticsSdk.Configure(null);

        AnalyticsSdk.GameFinished(true, 1f, "3");

        Assert.Null(AnalyticsSdk.LogPath);
        Assert.Single(_signals);
        Assert.False(Directory.Exists(_folder));
    }

    [Fact]
    public void The_log_is_rotated_past_its_limit_and_never_grows_beyond_two_files()
    {
        // A finish line takes about 70 bytes, so four fit in 300; a hundred reports therefore
        // rotate the log many times.
        AnalyticsSdk.Configure(_folder, maxBytes: 300);

        for (var i = 0; i < 100; i++)
        {
            AnalyticsSdk.GameFinished(i % 2 == 0, i / 100f, i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        var current = new FileInfo(Path.Combine(_folder, "analytics.jsonl"));
        var rotated = new FileInfo(Path.Combine(_folder, "analytics.1.jsonl"));
        Assert.InRange(current.Length, 1, 300);
        Assert.InRange(rotated.Length, 1, 300);
        Assert.Equal(2, Directory.GetFiles(_folder).Length);
        // The last line must be the newest report, i = 99, which shows that rotation did not drop
        // it.
        Assert.Contains("\"level\":\"99\"", File.ReadAllLines(current.FullName)[^1], StringComparison.Ordinal);
        // Parsing each line proves that rotation falls between lines and never cuts one.
        Assert.All(File.ReadAllLines(rotated.FullName), line => JsonDocument.Parse(line).Dispose());
    }

    [Fact]
    public void A_log_that_cannot_be_written_is_reported_once_and_play_goes_on()
    {
        // A file where the folder should be.
        File.WriteAllText(_folder + ".blocker", "x");
        try
        {
            // Capturing starts before Configure, so an error logged there would count towards the
            // single one expected.
            using var capture = Log.Capture();
            AnalyticsSdk.Configure(_folder + ".blocker");

            AnalyticsSdk.GameStarted("1");
            AnalyticsSdk.GameStarted("1");

            // An error, so that it also reaches the terminal.
            Assert.Single(capture.Entries, e => e.Level == LogLevel.Error);
            Assert.Equal(2, _signals.Count);
        }
        finally
        {
            // This file lies beside the test folder, not in it, so Dispose would leave it behind.
            File.Delete(_folder + ".blocker");
        }
    }
}
