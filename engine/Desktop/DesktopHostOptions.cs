namespace MatchStack.Desktop;

/// <summary>How the desktop window runs.</summary>
public sealed class DesktopHostOptions
{
    public string Title { get; set; } = "MatchStack";

    /// <summary>Initial window size in screen units (portrait by default).</summary>
    public int Width { get; set; } = 540;

    public int Height { get; set; } = 960;

    /// <summary>Quit after this many frames.</summary>
    public int? Frames { get; set; }

    /// <summary>Save the last frame's picture (the game's viewport) as a PNG here.</summary>
    public string? ScreenshotPath { get; set; }

    /// <summary>Play sound through the audio device when there is one.</summary>
    public bool Audio { get; set; } = true;

    /// <summary>Ask for multisampled edges (free on a graphics card, costly on a software renderer).</summary>
    public bool Antialiasing { get; set; } = true;

    /// <summary>The window's icon, where the window system shows one.</summary>
    public Engine.Texture2D? Icon { get; set; }

    /// <summary>The window's own file (size, place, fullscreen), read at start and written at the end; none by default.</summary>
    public string? PlacementPath { get; set; }

    /// <summary>Where to write the distribution of frame times when the window closes (none by default).</summary>
    public TextWriter? FrameTimesTo { get; set; }
}
