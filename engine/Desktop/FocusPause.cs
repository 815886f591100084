using MatchStack.Engine.Timing;

namespace MatchStack.Desktop;

/// <summary>
/// Pauses the game while the window is minimised or has lost the focus it had, and lifts only that pause.
/// A window that never had focus (a bare X server gives none) is never paused for it. When the game was already
/// paused (settings, a tutorial) the window leaves it alone, and when anything else touched the time scale while
/// the window's pause held, the window no longer owns it and does not lift it.
/// </summary>
public sealed class FocusPause
{
    private readonly GameClock _clock;
    private readonly WindowAway _away = new();
    private bool _wanted;
    private long _writesAfterPause;
    private float _scaleBefore;
    private float _fixedBefore;

    public FocusPause(GameClock clock) => _clock = clock;

    /// <summary>True while the window is minimised or has lost the focus it had (paused by it or not).</summary>
    public bool Away => _wanted;

    /// <summary>True while the pause in force is the window's own.</summary>
    public bool Holding { get; private set; }

    /// <summary>Called once per frame with the window's state; returns true on the frame the window lost its focus.</summary>
    public bool Update(bool focused, bool minimised)
    {
        var wanted = _away.Update(focused, minimised);
        var lost = wanted && !_wanted;
        if (lost && _clock.TimeScale != 0f)
        {
            _scaleBefore = _clock.TimeScale;
            _fixedBefore = _clock.FixedDeltaTime;
            _clock.TimeScale = 0f;
            _clock.FixedDeltaTime = 0f;
            _writesAfterPause = _clock.PauseWrites;
            Holding = true;
        }
        else if (!wanted && _wanted)
        {
            if (Holding && _clock.PauseWrites == _writesAfterPause)
            {
                _clock.TimeScale = _scaleBefore;
                _clock.FixedDeltaTime = _fixedBefore;
            }

            Holding = false;
        }

        if (Holding && _clock.PauseWrites != _writesAfterPause)
        {
            // The game changed the time scale meanwhile (a scene load restores it, a panel pauses): its state wins.
            Holding = false;
        }

        _wanted = wanted;
        return lost;
    }
}
