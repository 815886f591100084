namespace MatchStack.Engine.Hosting;

/// <summary>The drawable screen area in pixels, set by the host.</summary>
public sealed class ScreenInfo
{
    public int Width { get; set; } = 1080;

    public int Height { get; set; } = 1920;
}
