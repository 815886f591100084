using System.Globalization;
using System.Numerics;
using MatchStack.Content.Art;
using MatchStack.Engine.Hosting;
using MatchStack.Engine.Mathematics;
using MatchStack.Engine.Objects;
using MatchStack.Engine.Scenes;
using MatchStack.Engine.UI;
using MatchStack.Game;
using MatchStack.Level;
using MatchStack.Screens;
using static MatchStack.Content.Templates.Ui;

namespace MatchStack.Content.Templates;

/// <summary>
/// The daily calendar, laid out for the day it opens on: today's board and the time until the next, the month
/// with each day's stars (past days and today can be pressed, later days are greyed), the streaks and a play button.
/// </summary>
public sealed class DailyCalendarTemplate
{
    private const float Cell = 112f;
    private const float Pitch = 122f;

    private static readonly Color PastDay = Color.FromHex(0x7C5CC4, 0.16f);
    private static readonly Color TodayDay = Color.FromHex(0xFFD54F, 0.85f);
    private static readonly Color LaterDay = Color.FromHex(0x3B3355, 0.06f);
    private static readonly Color WonDay = Color.FromHex(0x4CC96B, 0.30f);

    private readonly GameArt _art;

    public DailyCalendarTemplate(GameArt art)
    {
        _art = art;
        Template = new ObjectTemplate("DailyCalendar", Build);
    }

    public ObjectTemplate Template { get; }

    /// <summary>The catalogue the day's board is chosen from.</summary>
    public GameLevelsData? Levels { get; set; }

    /// <summary>Where the calendar takes the stars from: the player's own, unless sample figures are shown.</summary>
    public Func<EngineRuntime, PlayerStatistics> Source { get; set; } = StatisticsRecorder.StatisticsOf;

    // Laid out for the day and the stars of the engine it opens in: only a running game has them.
    private GameObject Build(EngineRuntime? engine)
    {
        if (engine is null)
        {
            throw new InvalidOperationException("The daily calendar shows a running game's day and stars: instantiate it in that game's engine.");
        }

        var daily = DailyPlay.Of(engine);
        // The clock is read once: the calendar offers this day as today for as long as it is up.
        var now = daily.Clock.GetUtcNow();
        var today = DailyBoard.DateOf(now);
        var stats = Source(engine);

        var root = ScreenCanvas("DailyCalendar", 85);
        var calendar = root.AddComponent<DailyCalendar>();
        calendar.Today = today;
        Veil(root.Transform, 0.62f);
        var panel = Rect("Panel", root.Transform, new Vector2(940f, 1500f), new Vector2(0f, -10f));
        RoomForPanel(root, panel);
        Picture(panel, _art["panel_tall"]);
        Picture("Ribbon", panel.Transform, _art["ribbon_purple"], new Vector2(860f, 210f), new Vector2(0f, 720f));
        Label("Title", panel.Transform, "Daily Board", 72f, new Vector2(640f, 120f), new Vector2(0f, 738f), outline: 6f, outlineColor: TitleOutline);

        var board = Levels is { } levels ? DailyBoard.DisplayName(DailyBoard.Pick(levels, today)) : "Daily board";
        var won = stats.DailyStarsOn(today);
        Label("Board", panel.Transform, "Today: " + board, 46f, new Vector2(820f, 64f), new Vector2(0f, 575f), Ink);
        Label("Next", panel.Transform, (won > 0 ? "Won today! " : string.Empty) + "New board in " + DailyBoard.TimeLeft(now), 34f, new Vector2(820f, 50f), new Vector2(0f, 518f), Muted, bold: false);

        var month = new DateOnly(today.Year, today.Month, 1);
        Label("Month", panel.Transform, month.ToString("MMMM yyyy", CultureInfo.InvariantCulture), 44f, new Vector2(600f, 60f), new Vector2(0f, 450f), Ink);
        Days(panel.Transform, calendar, month, today, stats);

        var c = CultureInfo.InvariantCulture;
        Label("Streak", panel.Transform, string.Create(c, $"Streak {stats.DailyStreakOn(today)}   ·   Best {stats.BestDailyStreak}"), 38f, new Vector2(820f, 56f), new Vector2(0f, -430f), Ink);

        var play = Button("PlayDailyButton", panel.Transform, _art["button_green"], new Vector2(460f, 140f), new Vector2(0f, -600f), "Play today", calendar.PlayTodayPressed, 56f);
        ScreenTemplates.MarkPrimary(play);
        IconButton("CloseButton", panel.Transform, _art["round_orange"], _art["icon_close"], 110f, new Vector2(1f, 1f), new Vector2(-40f, -40f), calendar.ClosePressed);
        return root;
    }

    // Weeks run Monday to Sunday, as the league weeks do; six rows hold any month.
    private void Days(Transform parent, DailyCalendar calendar, DateOnly month, DateOnly today, PlayerStatistics stats)
    {
        string[] names = ["Mo", "Tu", "We", "Th", "Fr", "Sa", "Su"];
        for (var i = 0; i < 7; i++)
        {
            Label("Weekday" + i, parent, names[i], 30f, new Vector2(Cell, 44f), new Vector2((i - 3) * Pitch, 385f), Muted);
        }

        var offset = ((int)month.DayOfWeek + 6) % 7;
        var days = DateTime.DaysInMonth(month.Year, month.Month);
        for (var d = 0; d < days; d++)
        {
            var date = month.AddDays(d);
            var slot = offset + d;
            var at = new Vector2(((slot % 7) - 3) * Pitch, 305f - (slot / 7 * Pitch));
            DayCell(parent, calendar, date, today, stats.DailyStarsOn(date), at);
        }
    }

    private void DayCell(Transform parent, DailyCalendar calendar, DateOnly date, DateOnly today, int stars, Vector2 at)
    {
        var playable = date <= today;
        var cell = Rect("Day" + date.Day.ToString(CultureInfo.InvariantCulture), parent, new Vector2(Cell, Cell), at);
        var back = Picture(cell, null, date == today ? TodayDay : !playable ? LaterDay : stars > 0 ? WonDay : PastDay, raycast: playable);
        back.Shape = ImageShape.RoundedRectangle;
        back.CornerRadius = 22f;
        Label("Number", cell.Transform, date.Day.ToString(CultureInfo.InvariantCulture), 40f, new Vector2(Cell, 50f), new Vector2(0f, 18f), playable ? Ink : Muted.WithAlpha(0.5f));
        if (playable)
        {
            cell.AddComponent<Button>().AddListener(() => calendar.PlayDay(date));
            for (var s = 0; s < 3; s++)
            {
                Picture("Star" + s, cell.Transform, _art[s < stars ? "icon_star" : "icon_star_empty"], new Vector2(30f, 30f), new Vector2((s - 1) * 32f, -28f));
            }
        }
    }
}
