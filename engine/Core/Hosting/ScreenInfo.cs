namespace MatchStack.Engine.Hosting;

/// <summary>The drawable screen area in pixels, set by the host.</summary>
public sealed class ScreenInfo
{
    public int Width { get; set; } = 1080;

    public int Height { get; set; } = 1920;

    /// <summary>Whether the window fills its monitor; set by the host each frame (false headless).</summary>
    public bool IsFullscreen { get; set; }

    /// <summary>Set by the game to switch fullscreen on or off; the host does it before its next frame and clears it.</summary>
    public bool FullscreenToggleRequested { get; set; }
}
