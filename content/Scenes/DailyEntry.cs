using MatchStack.Engine.Objects;
using MatchStack.Engine.Scenes;
using MatchStack.Engine.UI;
using MatchStack.Game;
using MatchStack.Leagues;
using MatchStack.Level;
using MatchStack.Screens;

namespace MatchStack.Content.Scenes;

/// <summary>
/// The Daily entry of the home screen and the level selection: today's board, its stars once won and the time
/// until the next board; its button opens the calendar. Showing it means the catalogue's level is next again.
/// </summary>
public sealed class DailyEntry : Component
{
    public GameLevelsData? levels;
    public ObjectTemplate? dailyCalendarPrefab;
    public TextLabel? boardTextMesh;
    public TextLabel? timeTextMesh;

    // "Your rank today: 3 of 41" once the league has told it; empty with leagues off or out of reach.
    public TextLabel? rankTextMesh;

    // The lit picture of each star, in order.
    public List<GameObject> stars = new();

    private int _shownMinutesLeft = -1;
    private DateOnly _today;
    private DailyRank? _shownRank;

    /// <summary>Opens the daily calendar, which reads today's date as it opens.</summary>
    public void DailyPressed() => DailyCalendar.Open(Engine, dailyCalendarPrefab);

    protected override void Start()
    {
        var daily = DailyPlay.Of(Engine);

        // Back from a daily board, the catalogue's level is next again.
        daily.Leave();
        var today = daily.Today;
        _today = today;
        rankTextMesh?.Text = string.Empty;
        LeagueService.Of(Engine)?.RequestDailyRank(today);
        boardTextMesh?.Text = levels is null ? "Daily board" : DailyBoard.DisplayName(DailyBoard.Pick(levels, today));
        var won = StatisticsRecorder.StatisticsOf(Engine).DailyStarsOn(today);
        for (var i = 0; i < stars.Count; i++)
        {
            stars[i].SetActive(i < won);
        }

        ShowTimeLeft();
    }

    protected override void Update()
    {
        ShowTimeLeft();
        ShowRank();
    }

    // The sender fetches the rank on its own thread; the text is made only when what it found changes.
    private void ShowRank()
    {
        if (rankTextMesh is null)
        {
            return;
        }

        var rank = LeagueService.Of(Engine)?.DailyRankOn(_today);
        if (rank != _shownRank)
        {
            _shownRank = rank;
            rankTextMesh.Text = rank?.Text(_today) ?? string.Empty;
        }
    }

    // The countdown changes once a minute; its text is made only then.
    private void ShowTimeLeft()
    {
        if (timeTextMesh is null)
        {
            return;
        }

        var now = DailyPlay.Of(Engine).Clock.GetUtcNow();
        var minutes = (int)(now.UtcDateTime.Date.AddDays(1) - now.UtcDateTime).TotalMinutes;
        if (minutes != _shownMinutesLeft)
        {
            _shownMinutesLeft = minutes;
            timeTextMesh.Text = "next in " + DailyBoard.TimeLeft(now);
        }
    }
}
