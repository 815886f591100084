using MatchStack.Engine.Hosting;
using MatchStack.Engine.Scenes;
using MatchStack.Game;
using MatchStack.Presentation;

namespace MatchStack.Screens;

/// <summary>
/// The daily calendar: the current month with each day's stars, today's board and the time until the next. Its
/// template lays it out for the day read when it opened; a press on today or a past day plays that day's board.
/// </summary>
public sealed class DailyCalendar : PausingPanel, IEscapeTarget
{
    /// <summary>The UTC date the calendar was opened on: the day it offers as today.</summary>
    public DateOnly Today { get; set; }

    /// <summary>Plays a day's board: today or an earlier day (a later one is refused, as the command line does).</summary>
    public void PlayDay(DateOnly date)
    {
        if (date > Today)
        {
            return;
        }

        AudioManager.Of(Engine)?.PlayButtonPressAudio();
        DailyPlay.Of(Engine).Open(date);
        TimeManager.SetTimeScale(Time, 1f);
        SceneManager.LoadScene("Level");
    }

    public void PlayTodayPressed() => PlayDay(Today);

    /// <summary>Escape (the pad's B) closes the calendar, back to the screen it opened over.</summary>
    public void EscapePressed() => ClosePressed();

    /// <summary>Opens the calendar from a screen's button.</summary>
    public static void Open(EngineRuntime engine, ObjectTemplate? template) => OpenFrom(engine, template, "The daily calendar template is missing; the calendar cannot open.");
}
