namespace MatchStack.Engine.Hosting;

/// <summary>The drawable screen area in pixels, set by the host.</summary>
public sealed class ScreenInfo
{
    public int Width { get; set; } = 1080;

    public int Height { get; set; } = 1920;

    /// <summary>Whether the window fills its monitor; set by the host each frame (false headless).</summary>
    public bool IsFullscreen { get; set; }

    /// <summary>The window's size in pixels, bars included; set by the host each frame (the screen's size headless).</summary>
    public (int Width, int Height)? Window { get; set; }

    /// <summary>The size of the monitor the window is on; set by the host each frame (none headless).</summary>
    public (int Width, int Height)? Monitor { get; set; }

    /// <summary>Set by the game to give the window a size; the host applies it (cut to the monitor) and clears it.</summary>
    public (int Width, int Height)? WindowSizeRequested { get; set; }

    /// <summary>Every label's font size is multiplied by this (the player's text size); a label still fits its box.</summary>
    public float TextScale { get; set; } = 1f;

    /// <summary>Set by the game to switch fullscreen on or off; the host does it before its next frame and clears it.</summary>
    public bool FullscreenToggleRequested { get; set; }
}
