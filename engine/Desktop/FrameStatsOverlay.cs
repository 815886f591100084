using System.Numerics;
using Raylib_cs;

namespace MatchStack.Desktop;

/// <summary>
/// The F3 overlay: a small box in a corner of the window with frames per second and the whole-frame time (median and
/// 99th percentile over the last seconds). It is drawn after any screenshot, so pictures stay the game's. It takes
/// the bottom-left corner unless a button of the screen that is up lies there, and then the first corner that is
/// clear of every button.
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

    public void Draw((int Width, int Height) window, IReadOnlyList<(Vector2 Min, Vector2 Max)>? buttons = null)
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
        var (left, top) = Corner(window, width + (2 * pad), size + (2 * pad), pad, buttons ?? []);
        Raylib.DrawRectangle(left, top, width + (2 * pad), size + (2 * pad), new Color(10, 8, 24, 190));
        Raylib.DrawText(_text, left + pad, top + pad, size, new Color(255, 236, 160, 255));
    }

    /// <summary>
    /// The top-left point of a box of the given size in the first corner (bottom-left, bottom-right, top-left,
    /// top-right), its margin in from the edges, that meets none of the buttons (window pixels, y down); the
    /// bottom-left when every corner meets one.
    /// </summary>
    public static (int Left, int Top) Corner((int Width, int Height) window, int boxWidth, int boxHeight, int margin, IReadOnlyList<(Vector2 Min, Vector2 Max)> buttons)
    {
        var bottom = Math.Max(0, window.Height - margin - boxHeight);
        var right = Math.Max(0, window.Width - margin - boxWidth);
        (int, int)[] corners = [(margin, bottom), (right, bottom), (margin, margin), (right, margin)];
        foreach (var (x, y) in corners)
        {
            if (!buttons.Any(b => x < b.Max.X && x + boxWidth > b.Min.X && y < b.Max.Y && y + boxHeight > b.Min.Y))
            {
                return (x, y);
            }
        }

        return corners[0];
    }

    /// <summary>Where the box's top edge lies for a text size: its own margin above the window's bottom.</summary>
    public static int BoxTop(int windowHeight, int size)
    {
        var pad = size / 2;
        return Math.Max(0, windowHeight - pad - (size + (2 * pad)));
    }
}
