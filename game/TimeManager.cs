using MatchStack.Engine.Timing;

namespace MatchStack.Game;

/// <summary>The pause pair: the time scale and the fixed physics step always change together.</summary>
public static class TimeManager
{
    public static void SetTimeScale(float val)
    {
        Time.TimeScale = val;
        Time.FixedDeltaTime = 0.02f * val;
    }
}
