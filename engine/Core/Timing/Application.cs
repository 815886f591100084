using MatchStack.Engine.Hosting;

namespace MatchStack.Engine.Timing;

/// <summary>Application-wide settings and queries.</summary>
public static class Application
{
    /// <summary>Frames per second the host aims for; -1 means as fast as possible.</summary>
    public static int TargetFrameRate
    {
        get => EngineRuntime.Current?.Clock.TargetFrameRate ?? -1;
        set
        {
            if (EngineRuntime.Current is { } rt)
            {
                rt.Clock.TargetFrameRate = value;
            }
        }
    }

    /// <summary>True when the game runs on Android. The desktop build never does; tests may pretend.</summary>
    public static bool IsAndroid => EngineRuntime.Current?.Platform.IsAndroid ?? false;

    /// <summary>True when the game runs inside an authoring tool. Never true for this game's builds.</summary>
    public static bool IsEditor => EngineRuntime.Current?.Platform.IsEditor ?? false;

    /// <summary>Asks the host to quit after this frame.</summary>
    public static void Quit() => EngineRuntime.Current?.RequestQuit();
}
