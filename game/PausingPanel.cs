using MatchStack.Engine.Hosting;
using MatchStack.Engine.Diagnostics;
using MatchStack.Engine.Objects;
using MatchStack.Engine.Scenes;

namespace MatchStack.Game;

/// <summary>
/// A panel that pauses play while it is up: it keeps the time scale it found when it was made and gives it back when
/// it closes, so a panel opened over a paused one leaves that one paused.
/// </summary>
public abstract class PausingPanel : Component
{
    private float _timeScaleBefore = 1f;

    /// <summary>Closes the panel: its own last work first, then the time scale it found.</summary>
    public void ClosePressed()
    {
        AudioManager.Of(Engine)?.PlayButtonPressAudio();
        OnClosing();
        TimeManager.SetTimeScale(Time, _timeScaleBefore);
        Destroy(GameObject);
    }

    /// <summary>What the panel does as it closes, while play is still paused.</summary>
    protected virtual void OnClosing()
    {
    }

    protected override void Awake()
    {
        _timeScaleBefore = Time.TimeScale;
        TimeManager.SetTimeScale(Time, 0f);
        GameSignals.RaiseScreen(GetType().Name);
    }

    /// <summary>Makes a panel from a screen's button; a missing template is logged with the given error.</summary>
    protected static void OpenFrom(EngineRuntime engine, ObjectTemplate? template, string missingError)
    {
        if (template is null)
        {
            Log.Error(missingError);
            return;
        }

        AudioManager.Of(engine)?.PlayButtonPressAudio();
        Instantiate(template);
    }
}
