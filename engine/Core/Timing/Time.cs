using MatchStack.Engine.Hosting;

namespace MatchStack.Engine.Timing;

/// <summary>Read access to the running engine's clock, for game code.</summary>
public static class Time
{
    private static GameClock Clock => EngineRuntime.Current?.Clock ?? Fallback;

    private static readonly GameClock Fallback = new();

    /// <summary>Seconds of game time since the engine started (frozen while the time scale is 0).</summary>
    public static float GameTime => (float)Clock.GameTime;

    /// <summary>Seconds of real time since the engine started.</summary>
    public static float UnscaledTime => (float)Clock.RealTime;

    /// <summary>This frame's game-time step in seconds.</summary>
    public static float DeltaTime => Clock.DeltaTime;

    /// <summary>This frame's real-time step in seconds.</summary>
    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;

    /// <summary>Seconds of game time since the current scene was loaded.</summary>
    public static float TimeSinceLevelLoad => Clock.TimeSinceLevelLoad;

    public static float TimeScale
    {
        get => Clock.TimeScale;
        set => Clock.TimeScale = value;
    }

    public static float FixedDeltaTime
    {
        get => Clock.FixedDeltaTime;
        set => Clock.FixedDeltaTime = value;
    }

    public static long FrameCount => Clock.FrameCount;
}
