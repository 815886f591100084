using MatchStack.Automation;
using MatchStack.Engine.Storage;
using MatchStack.Game;
using MatchStack.Level;

namespace MatchStack.Tests.Game;

/// <summary>The board of the day: the date alone decides the board and its deal.</summary>
public sealed class DailyBoardTests
{
    private static readonly DateOnly Today = new(2027, 1, 4);

    /// <summary>What a daily attempt starts with: the board's name, every board face in order, the opening hand.</summary>
    private static string OpeningOf(DateOnly date, int seed, Action<IKeyValueStore>? save = null, int frames = 90)
    {
        var store = new MemoryKeyValueStore();
        save?.Invoke(store);
        var options = new SessionOptions
        {
            Headless = true,
            Seed = seed,
            DailyDate = date,
            SaveDir = Path.Combine(Path.GetTempPath(), "matchstack-tests", Guid.NewGuid().ToString("N")),
            CacheDir = Path.Combine(Path.GetTempPath(), "matchstack-tests", "cache"),
        };
        using var session = GameSession.Start(options, new StringWriter(), store);
        session.Host.RunWhile(() => session.Runtime.Clock.FrameCount < frames);
        session.Runtime.MakeCurrent();
        var gm = GameManager.Of(session.Runtime)!;
        Assert.Equal(date, gm.DailyDate);
        Assert.Contains(session.Runtime.FindAll<MatchStack.Engine.UI.TextLabel>(), l => l.Text == MatchStack.Presentation.UI_CurrentLevelDisplayer.DailyTitle(date));
        var board = gm.CurrentPhase.AllCards.Select(c => c.Data!.Name);
        var hand = gm.CardDeck.FaceUpCards.Select(c => c.Data!.Name);
        return $"{gm.Level.Id}/{gm.CurrentPhase.Name}: {string.Join(",", board)} | {string.Join(",", hand)} | deck {gm.CardDeck.CardsRemainingAmount}";
    }

    // A player well into the game, with every setting turned the other way.
    private static void PlayedSave(IKeyValueStore store)
    {
        store.SetInt(GameData.TotalPlayerCurrencyKey, 91_234);
        store.SetInt(GameData.LevelsFinishedKey, 57);
        store.SetInt(GameData.BonusLevelsFinishedKey, 11);
        store.SetInt(GameData.NoDeckLevelsFinishedKey, 10);
        store.SetInt(GameData.MusicSettingKey, 0);
        store.SetInt(GameData.HapticsSettingKey, 0);
        store.SetInt(GameData.LastBackgroundKey, 3);
        store.SetInt(GameData.TutorialJokerKey, 1);
        store.SetInt(GameData.TutorialBasicsKey, 1);
    }

    public static TheoryData<string> Dates => new() { "2027-01-04", "2026-12-31", "2024-02-29", "2025-07-15" };

    [Theory]
    [MemberData(nameof(Dates))]
    public void The_same_date_deals_the_same_board_and_hand_whatever_the_seed_the_save_and_the_settings(string text)
    {
        var date = DateOnly.Parse(text, System.Globalization.CultureInfo.InvariantCulture);
        var first = OpeningOf(date, seed: 1);

        Assert.Equal(first, OpeningOf(date, seed: 987_654));
        Assert.Equal(first, OpeningOf(date, seed: 5, PlayedSave));
        // Later in the slide-in, after more frames of effects drawing from the shared generator.
        Assert.Equal(first, OpeningOf(date, seed: 77, PlayedSave, frames: 200));
    }

    [Fact]
    public void Neighbouring_dates_deal_differently()
    {
        var openings = Enumerable.Range(0, 5).Select(i => OpeningOf(Today.AddDays(-i), seed: 1)).ToList();
        Assert.Equal(openings.Count, openings.Distinct().Count());
    }

    [Fact]
    public void A_daily_attempt_moves_no_progress_counter_and_only_the_first_is_scored()
    {
        var store = new MemoryKeyValueStore();
        var options = new SessionOptions
        {
            Headless = true,
            Autoplay = 2,
            Seed = 3,
            DailyDate = Today,
            SaveDir = Path.Combine(Path.GetTempPath(), "matchstack-tests", Guid.NewGuid().ToString("N")),
            CacheDir = Path.Combine(Path.GetTempPath(), "matchstack-tests", "cache"),
        };
        using var session = GameSession.Start(options, new StringWriter(), store);
        var scored = new List<bool>();
        var reported = new List<string>();
        GameSignals.Of(session.Runtime).ReportSent += (kind, level, _, _) =>
        {
            reported.Add(kind + " " + level);
            if (kind == "start")
            {
                scored.Add(DailyPlay.Of(session.Runtime).IsScoredAttempt);
            }
        };
        var titles = new List<string>();
        GameSignals.Of(session.Runtime).ScreenShown += name =>
        {
            if (name is "EndCanvas" or "FailCanvas")
            {
                // Read a frame later, once the screen has written its message.
                titles.Add(name);
            }
        };
        session.Host.RunWhile(() =>
        {
            if (titles.Count > 0 && titles[^1] is "EndCanvas" or "FailCanvas")
            {
                var end = session.Runtime.FindAll<MatchStack.Screens.EndCanvas>().LastOrDefault(e => !e.IsDestroyed);
                var fail = session.Runtime.FindAll<MatchStack.Screens.FailCanvas>().LastOrDefault(f => !f.IsDestroyed);
                titles[^1] = end?.messageTextMesh.Text ?? fail?.messageTextMesh?.Text ?? "?";
            }

            return !session.IsFinished && session.Runtime.Clock.FrameCount < 2 * 40_000;
        });

        Assert.True(session.IsFinished);
        Assert.Equal([true, false], scored);
        // Today's board is an easy one: both attempts are won, and the second says it was practice.
        Assert.All(session.Results, r => Assert.True(r.Won));
        Assert.Equal(["Daily Complete!", "Practice Complete!"], titles);
        Assert.False(store.HasKey(GameData.LevelsFinishedKey));
        Assert.False(store.HasKey(GameData.BonusLevelsFinishedKey));
        Assert.False(store.HasKey(GameData.NoDeckLevelsFinishedKey));
        Assert.True(DailyPlay.ScoredResult(store, Today) > 0, "the scored win keeps its stars");
        Assert.True(store.GetInt(GameData.TotalPlayerCurrencyKey, 0) > 0, "daily attempts pay coins");

        // The statistics count them as daily attempts only: the levels' tallies and first-try streak stay as they were.
        session.Runtime.MakeCurrent();
        var stats = StatisticsRecorder.StatisticsOf(session.Runtime);
        Assert.Equal((2, session.Results.Count(r => r.Won)), (stats.Daily.Attempts, stats.Daily.Wins));
        Assert.Equal((0, 0, 0), (stats.Normal.Attempts, stats.CurrentStreak, stats.History.Count));
        Assert.Equal(session.Results.Any(r => r.Won), stats.DailyStarsOn(Today) > 0);

        // The reports (and so the trace and the analytics log) name the day, never the level number it plays as,
        // which is a catalogue level's; the attempt lines keep that number, as replays and the league expect.
        Assert.Equal(["start daily-2027-01-04", "finish daily-2027-01-04", "start daily-2027-01-04", "finish daily-2027-01-04"], reported);
        var logged = File.ReadAllLines(Path.Combine(options.SaveDir, AnalyticsLocalSink.FileName));
        Assert.Equal(4, logged.Length);
        Assert.All(logged, line => Assert.Contains("\"level\":\"daily-2027-01-04\"", line, StringComparison.Ordinal));
        Assert.All(session.Results, r => Assert.Equal(DailyBoard.LevelNumber, r.Level));
    }

    [Fact]
    public void A_day_already_scored_stays_practice_when_the_clock_is_set_back_to_it()
    {
        var store = new MemoryKeyValueStore();
        var play = DailyPlay.Of(new MatchStack.Engine.Hosting.EngineRuntime(store));
        play.Open(Today);
        play.BeginAttempt(store);
        Assert.True(play.IsScoredAttempt);
        play.NoteWin(store, 3);

        // Days later the clock is wound back to that day: the daily entry opens it again, as practice.
        play.Open(Today);
        play.BeginAttempt(store);
        Assert.False(play.IsScoredAttempt);
        play.NoteWin(store, 1);
        Assert.Equal(3, DailyPlay.ScoredResult(store, Today));
    }
}
