using MatchStack.Engine.Hosting;

namespace MatchStack.Engine.Timing;

/// <summary>
/// Settings and queries of the engine running on this thread, for code that is not a component (a component
/// asks its own engine through its <c>Application</c>). With no engine running here, a use is an error.
/// </summary>
public static class Application
{
    private static EngineApplication Current => EngineRuntime.Require("Application").ApplicationView;

    /// <inheritdoc cref="EngineApplication.TargetFrameRate"/>
    public static int TargetFrameRate
    {
        get => Current.TargetFrameRate;
        set => Current.TargetFrameRate = value;
    }

    /// <inheritdoc cref="EngineApplication.IsAndroid"/>
    public static bool IsAndroid => Current.IsAndroid;

    /// <inheritdoc cref="EngineApplication.IsEditor"/>
    public static bool IsEditor => Current.IsEditor;

    /// <inheritdoc cref="EngineApplication.Quit"/>
    public static void Quit() => Current.Quit();
}
