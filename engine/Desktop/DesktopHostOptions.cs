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

    /// <summary>
    /// Ask for multisampled edges: free on a graphics card, the largest single cost of a frame on a software
    /// renderer. Unset, the renderer decides (see <see cref="WindowOpener"/>).
    /// </summary>
    public bool? Antialiasing { get; set; }

    /// <summary>The window's icon, where the window system shows one; asked for once the window is open.</summary>
    public Func<Engine.Rendering.Texture2D?>? Icon { get; set; }

    /// <summary>The window's own file (size, place, fullscreen), read at start and written at the end; none by default.</summary>
    public string? PlacementPath { get; set; }


    /// <summary>No frame cap and no vsync: frames run as fast as they can be drawn (for measuring).</summary>
    public bool Uncapped { get; set; }

    /// <summary>
    /// Asked before each frame until it returns null: while the game is still being prepared it returns the fraction
    /// done, and the window shows the title and a progress bar instead of running a frame.
    /// </summary>
    public Func<float?>? Preparing { get; set; }

    /// <summary>Every texture the game will draw, asked for once at the first frame (see <see cref="RaylibRenderer.PreloadTextures"/>).</summary>
    public Func<IEnumerable<Engine.Rendering.Texture2D>>? Textures { get; set; }

    /// <summary>Where to write the frame times and CPU per frame when the window closes (none by default).</summary>
    public TextWriter? FrameTimesTo { get; set; }

    /// <summary>Asked before every frame, the preparing ones too: true closes the window as its close button does.</summary>
    public Func<bool>? CloseRequested { get; set; }

    /// <summary>
    /// Asked when the player closes the window (its close button, the window manager) while it is shown and
    /// focused: true keeps it open, because the game asks first and closes by itself if the player confirms.
    /// </summary>
    public Func<bool>? HoldClose { get; set; }

    /// <summary>Asked every frame: true brings the window to the front (another copy of the game was started).</summary>
    public Func<bool>? ShowRequested { get; set; }

    /// <summary>Asked after every frame; a path it gives gets that frame's picture as a PNG.</summary>
    public Func<string?>? ScreenshotAfterFrame { get; set; }

    /// <summary>Told of each picture <see cref="ScreenshotAfterFrame"/> asked for: its path, and whether it was written.</summary>
    public Action<string, bool>? ScreenshotSaved { get; set; }
}
