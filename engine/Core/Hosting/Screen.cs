namespace MatchStack.Engine.Hosting;

/// <summary>
/// The screen size of the engine running on this thread, for code that is not a component (a component reads its
/// own engine's through its <c>Screen</c>). With no engine running here, a read is an error.
/// </summary>
public static class Screen
{
    public static int Width => EngineRuntime.Require("Screen").Screen.Width;

    public static int Height => EngineRuntime.Require("Screen").Screen.Height;
}
