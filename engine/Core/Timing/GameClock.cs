namespace MatchStack.Engine.Timing;

/// <summary>The engine's clock: game time (scaled, capped per frame) and real time, advanced once per frame.</summary>
public sealed class GameClock
{
    /// <summary>Longest game step of one frame, so a stall does not teleport motions.</summary>
    public const float MaxFrameDelta = 1f / 3f;

    private double _sceneLoadedAt;

    public double GameTime { get; private set; }

    public double RealTime { get; private set; }

    public float DeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    private float _timeScale = 1f;
    private float _fixedDeltaTime = 0.02f;

    public float TimeScale
    {
        get => _timeScale;
        set
        {
            _timeScale = value;
            PauseWrites++;
        }
    }

    public float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set
        {
            _fixedDeltaTime = value;
            PauseWrites++;
        }
    }

    /// <summary>Counts writes of the time scale and fixed step, so a host can tell whether a pause it set is still its own.</summary>
    public long PauseWrites { get; private set; }

    public long FrameCount { get; private set; }

    public int TargetFrameRate { get; set; } = -1;

    public float TimeSinceLevelLoad => (float)(GameTime - _sceneLoadedAt);

    /// <summary>Frame step 2: advances both clocks by one frame of the given real duration.</summary>
    public void Advance(double realDelta)
    {
        FrameCount++;
        realDelta = Math.Max(0, realDelta);
        UnscaledDeltaTime = (float)realDelta;
        RealTime += realDelta;
        DeltaTime = (float)Math.Min(realDelta, MaxFrameDelta) * Math.Max(0f, TimeScale);
        GameTime += DeltaTime;
    }

    internal void MarkSceneLoaded() => _sceneLoadedAt = GameTime;

    /// <summary>Puts the clock where another run's clock stood (replays start from a recorded point).</summary>
    public void Restore(long frameCount, double gameTime, double realTime)
    {
        FrameCount = frameCount;
        GameTime = gameTime;
        RealTime = realTime;
    }
}
