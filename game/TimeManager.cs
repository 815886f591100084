using MatchStack.Engine.Timing;

namespace MatchStack.Game;

/// <summary>The pause pair: the time scale and the fixed physics step always change together.</summary>
public static class TimeManager
{
    public static void SetTimeScale(EngineTime time, float val)
    {
        time.TimeScale = val;
        time.FixedDeltaTime = 0.02f * val;
    }
}
