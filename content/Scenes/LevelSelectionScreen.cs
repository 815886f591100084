using System.Globalization;
using MatchStack.Engine.Objects;
using MatchStack.Engine.Scenes;
using MatchStack.Engine.UI;
using MatchStack.Game;
using MatchStack.Leagues;
using MatchStack.Presentation;
using MatchStack.Screens;

namespace MatchStack.Content.Scenes;

/// <summary>The level selection screen: shows the next level's number and kind, and plays it.</summary>
public sealed class LevelSelectionScreen : Component
{
    public TextLabel levelTextMesh = null!;
    public TextLabel kindTextMesh = null!;
    public GameLevelsData? levels;
    public ObjectTemplate? statisticsPanelPrefab;
    public ObjectTemplate? leaderboardPrefab;
    public ObjectTemplate? dailyCalendarPrefab;
    public TextLabel? dailyBoardTextMesh;
    public TextLabel? dailyTimeTextMesh;

    // The lit picture of each of the daily entry's stars, in order.
    public List<GameObject> dailyStars = new();

    private int _shownMinutesLeft = -1;

    /// <summary>Opens the daily calendar, which reads today's date as it opens.</summary>
    public void DailyPressed() => DailyCalendar.Open(dailyCalendarPrefab);

    public void StatisticsPressed() => StatisticsPanel.Open(statisticsPanelPrefab);

    /// <summary>Shows the league as last fetched and asks for a fresh copy, which the screen takes when it comes.</summary>
    public void LeaguePressed()
    {
        if (leaderboardPrefab is null)
        {
            return;
        }

        AudioManager.Instance?.PlayButtonPressAudio();
        var leagues = LeagueService.Of(Engine);
        leagues?.RequestStanding();
        var standing = leagues?.Standing;
        var board = LeagueWatcher.Open(leaderboardPrefab, standing, standing?.MyRank ?? 0, standing?.MyRank ?? 0, leagues?.Name);
        if (board is null)
        {
            return;
        }

        if (leagues is not { Enabled: true })
        {
            board.ShowMessage("Leagues are off: turn them on in the settings");
        }
        else
        {
            board.LiveSource = () => leagues.Standing;
        }
    }

    /// <summary>The level number the next load of the level scene plays: every level won, plus one.</summary>
    public static long NextLevelNumber => GameData.NextLevelNumber;

    public void PlayPressed()
    {
        AudioManager.Instance?.PlayButtonPressAudio();
        TimeManager.SetTimeScale(1f);
        SceneManager.LoadScene("Level");
    }

    protected override void Update() => ShowTimeLeft();

    // The countdown changes once a minute; its text is made only then.
    private void ShowTimeLeft()
    {
        if (dailyTimeTextMesh is null)
        {
            return;
        }

        var now = DailyPlay.Of(Engine).Clock.GetUtcNow();
        var minutes = (int)(now.UtcDateTime.Date.AddDays(1) - now.UtcDateTime).TotalMinutes;
        if (minutes != _shownMinutesLeft)
        {
            _shownMinutesLeft = minutes;
            dailyTimeTextMesh.Text = "next in " + DailyBoard.TimeLeft(now);
        }
    }

    private void ShowDaily()
    {
        var daily = DailyPlay.Of(Engine);

        // Back from a daily board, the catalogue's level is next again.
        daily.Leave();
        var today = daily.Today;
        if (dailyBoardTextMesh is not null)
        {
            dailyBoardTextMesh.Text = levels is null ? "Daily board" : DailyBoard.DisplayName(DailyBoard.Pick(levels, today));
        }

        var stars = StatisticsRecorder.Current.DailyStarsOn(today);
        for (var i = 0; i < dailyStars.Count; i++)
        {
            dailyStars[i].SetActive(i < stars);
        }

        ShowTimeLeft();
    }

    protected override void Start()
    {
        ShowDaily();
        // The chosen record carries the number play will show (the tutorial stays level 1 even for an odd save).
        var next = levels?.GetLevelInfo();
        var number = next?.LevelAsInt ?? NextLevelNumber;
        levelTextMesh.Text = "Level " + number.ToString(CultureInfo.InvariantCulture);
        kindTextMesh.Text = (next?.Type ?? LevelInfo.LevelType.Normal) switch
        {
            LevelInfo.LevelType.Bonus => "Bonus level: find the chest!",
            LevelInfo.LevelType.NoDeck => "Puzzle level: no deck!",
            _ => number <= 1 ? "Let's learn the ropes" : "Clear the board!",
        };
    }
}
