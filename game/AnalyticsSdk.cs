using System.Globalization;
using MatchStack.Engine.Hosting;

namespace MatchStack.Game;

/// <summary>
/// The two analytics reports the game sends. Each report raises its signal and, when a folder is configured, is
/// appended to a small local log there. Nothing leaves the machine.
/// </summary>
public static class AnalyticsSdk
{
    // Each engine writes its own log (a server may run many sessions at once).
    private static readonly EngineLocal<AnalyticsLocalSink> Sink = new("AnalyticsSdk");

    private static AnalyticsLocalSink? CurrentSink => Sink.Value;

    /// <summary>The local log in use by the engine running on this thread, if any.</summary>
    public static string? LogPath => CurrentSink?.FilePath;

    /// <summary>
    /// The engine running on this thread writes reports into the given folder from now on; none stops writing
    /// (signals are still raised).
    /// </summary>
    public static void Configure(string? folder, long maxBytes = AnalyticsLocalSink.DefaultMaxBytes) =>
        Sink.Value = string.IsNullOrEmpty(folder) ? null : new AnalyticsLocalSink(folder, maxBytes);

    public static void GameStarted(string levelName)
    {
        GameSignals.RaiseReport("start", levelName, false, 0f);
        CurrentSink?.Append(new AnalyticsRecord("game_started", levelName, null, null));
    }

    public static void GameFinished(bool completed, float score, string levelName)
    {
        GameSignals.RaiseReport("finish", levelName, completed, score);
        CurrentSink?.Append(new AnalyticsRecord("game_finished", levelName, completed, score));
    }

    /// <summary>The name a daily board's reports carry before its date.</summary>
    public const string DailyLevelPrefix = "daily-";

    /// <summary>
    /// The level name the reports carry: the level number in plain decimal, or for a daily board "daily-" and its
    /// date (it plays as a level number of its own, which would mix it with that catalogue level).
    /// </summary>
    public static string LevelName(LevelInfo level) => level.DailyDate is { } day
        ? DailyLevelPrefix + DailyBoard.Text(day)
        : level.LevelAsInt.ToString(CultureInfo.InvariantCulture);
}
