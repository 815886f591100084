namespace MatchStack.Engine;

/// <summary>The drawable screen area in pixels, set by the host.</summary>
public sealed class ScreenInfo
{
    public int Width { get; set; } = 1080;

    public int Height { get; set; } = 1920;
}

/// <summary>Screen size for game code.</summary>
public static class Screen
{
    public static int Width => EngineRuntime.Current?.Screen.Width ?? 1080;

    public static int Height => EngineRuntime.Current?.Screen.Height ?? 1920;
}

/// <summary>Draws one frame of the scene tree (frame step 7).</summary>
public interface IFrameRenderer
{
    void Render(EngineRuntime runtime);
}

/// <summary>Routes this frame's pointer input to interface elements (frame step 1).</summary>
public interface IPointerDispatcher
{
    void Dispatch(EngineRuntime runtime);
}
