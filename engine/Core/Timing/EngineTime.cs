namespace MatchStack.Engine.Timing;

/// <summary>One engine's clock, read as game code reads time (seconds as floats).</summary>
public sealed class EngineTime
{
    private readonly GameClock _clock;

    internal EngineTime(GameClock clock) => _clock = clock;

    /// <summary>Seconds of game time since the engine started (frozen while the time scale is 0).</summary>
    public float GameTime => (float)_clock.GameTime;

    /// <summary>Seconds of real time since the engine started.</summary>
    public float UnscaledTime => (float)_clock.RealTime;

    /// <summary>This frame's game-time step in seconds.</summary>
    public float DeltaTime => _clock.DeltaTime;

    /// <summary>This frame's real-time step in seconds.</summary>
    public float UnscaledDeltaTime => _clock.UnscaledDeltaTime;

    /// <summary>Seconds of game time since the current scene was loaded.</summary>
    public float TimeSinceLevelLoad => _clock.TimeSinceLevelLoad;

    public float TimeScale
    {
        get => _clock.TimeScale;
        set => _clock.TimeScale = value;
    }

    public float FixedDeltaTime
    {
        get => _clock.FixedDeltaTime;
        set => _clock.FixedDeltaTime = value;
    }

    public long FrameCount => _clock.FrameCount;
}
