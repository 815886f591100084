namespace MatchStack.Engine.Hosting;

/// <summary>Screen size for game code.</summary>
public static class Screen
{
    public static int Width => EngineRuntime.Current?.Screen.Width ?? 1080;

    public static int Height => EngineRuntime.Current?.Screen.Height ?? 1920;
}
