using MatchStack.Engine.Hosting;

namespace MatchStack.Engine.Timing;

/// <summary>
/// The clock of the engine running on this thread, for code that is not a component (a component reads its own
/// engine's clock through its <c>Time</c>). With no engine running here, a read is an error, never a default.
/// </summary>
public static class Time
{
    private static EngineTime Clock => EngineRuntime.Require("Time").TimeView;

    /// <inheritdoc cref="EngineTime.GameTime"/>
    public static float GameTime => Clock.GameTime;

    /// <inheritdoc cref="EngineTime.UnscaledTime"/>
    public static float UnscaledTime => Clock.UnscaledTime;

    /// <inheritdoc cref="EngineTime.DeltaTime"/>
    public static float DeltaTime => Clock.DeltaTime;

    /// <inheritdoc cref="EngineTime.UnscaledDeltaTime"/>
    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;

    /// <inheritdoc cref="EngineTime.TimeSinceLevelLoad"/>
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
