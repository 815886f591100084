using MatchStack.Engine.Diagnostics;
using MatchStack.Engine.Objects;
using MatchStack.Engine.Scenes;
using MatchStack.Engine.Timing;
using MatchStack.Game;

namespace MatchStack.Presentation;

/// <summary>The statistics panel: the figures and charts are laid out by its template; it pauses play while open.</summary>
public sealed class StatisticsPanel : Component
{
    private float _timeScaleBefore = 1f;

    /// <summary>Closes the panel and gives back the time scale it found (a paused settings panel stays paused).</summary>
    public void ClosePressed()
    {
        AudioManager.Instance?.PlayButtonPressAudio();
        TimeManager.SetTimeScale(_timeScaleBefore);
        Destroy(GameObject);
    }

    protected override void Awake()
    {
        _timeScaleBefore = Time.TimeScale;
        TimeManager.SetTimeScale(0f);
        GameSignals.RaiseScreen(nameof(StatisticsPanel));
    }

    /// <summary>Opens the panel from a screen's button.</summary>
    public static void Open(ObjectTemplate? template)
    {
        if (template is null)
        {
            Log.Error("The statistics panel template is missing; the panel cannot open.");
            return;
        }

        AudioManager.Instance?.PlayButtonPressAudio();
        Instantiate(template);
    }
}
