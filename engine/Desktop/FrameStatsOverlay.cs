using Raylib_cs;

namespace MatchStack.Desktop;

/// <summary>
/// The F3 overlay: a small box in the window's bottom-left corner with frames per second and the whole-frame time
/// (median and 99th percentile over the last seconds). It is drawn after any screenshot, so pictures stay the game's.
/// The bottom edge under the deck is the one strip no button or counter of any screen uses.
/// </summary>
internal sealed class FrameStatsOverlay
{
    private const double RefreshSeconds = 0.5;

    private readonly RollingFrameTimes _times = new();
    private string _text = string.Empty;
    private double _sinceRefresh = RefreshSeconds;

    public bool Visible { get; set; }

    public void AddFrame(double milliseconds)
    {
        _times.Add(milliseconds);
        _sinceRefresh += milliseconds / 1000.0;
    }

    public void Draw((int Width, int Height) window)
    {
        if (!Visible)
        {
            return;
        }

        // A text that changes every frame cannot be read; twice a second can.
        if (_sinceRefresh >= RefreshSeconds)
        {
            _text = _times.Describe();
            _sinceRefresh = 0;
        }

        var size = Math.Max(12, window.Height / 64);
        var pad = size / 2;
        var width = Raylib.MeasureText(_text, size);
        var top = BoxTop(window.Height, size);
        Raylib.DrawRectangle(pad, top, width + (2 * pad), size + (2 * pad), new Color(10, 8, 24, 190));
        Raylib.DrawText(_text, 2 * pad, top + pad, size, new Color(255, 236, 160, 255));
    }

    /// <summary>Where the box's top edge lies for a text size: its own margin above the window's bottom.</summary>
    public static int BoxTop(int windowHeight, int size)
    {
        var pad = size / 2;
        return Math.Max(0, windowHeight - pad - (size + (2 * pad)));
    }
}
