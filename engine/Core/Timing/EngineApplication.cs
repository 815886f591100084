using MatchStack.Engine.Hosting;

namespace MatchStack.Engine.Timing;

/// <summary>One engine's application settings and queries.</summary>
public sealed class EngineApplication
{
    private readonly EngineRuntime _runtime;

    internal EngineApplication(EngineRuntime runtime) => _runtime = runtime;

    /// <summary>Frames per second the host aims for; -1 means as fast as possible.</summary>
    public int TargetFrameRate
    {
        get => _runtime.Clock.TargetFrameRate;
        set => _runtime.Clock.TargetFrameRate = value;
    }

    /// <summary>True when the game runs on Android. The desktop build never does; tests may pretend.</summary>
    public bool IsAndroid => _runtime.Platform.IsAndroid;

    /// <summary>True when the game runs inside an authoring tool. Never true for this game's builds.</summary>
    public bool IsEditor => _runtime.Platform.IsEditor;

    /// <summary>Asks the host to quit after this frame.</summary>
    public void Quit() => _runtime.RequestQuit();
}
