using System.Numerics;

namespace MatchStack.Desktop;

/// <summary>
/// Where the game's picture sits inside the window: on a window wider than tall the whole window (the game lays
/// itself out in landscape); otherwise the largest 9:16 rectangle that fits, centred, with bars on the remaining
/// sides. Window coordinates are render pixels, origin top-left, y down;
/// screen points are the engine's: pixels inside the viewport, origin bottom-left, y up.
/// </summary>
public readonly record struct Viewport(int X, int Y, int Width, int Height)
{
    /// <summary>The game's width over height (9:16).</summary>
    public const float PortraitAspect = 9f / 16f;

    /// <summary>The game's picture in a window of this size: all of a landscape window, else the portrait fit.</summary>
    public static Viewport ForWindow(int windowWidth, int windowHeight)
    {
        var (x, y, w, h) = Engine.UI.ScreenForm.GameArea(windowWidth, windowHeight);
        return new Viewport(x, y, w, h);
    }

    /// <summary>The largest centred rectangle of the given aspect inside a window; at least one pixel each way.</summary>
    public static Viewport Fit(int windowWidth, int windowHeight, float aspect = PortraitAspect)
    {
        var (x, y, w, h) = Engine.UI.ScreenForm.Fit(windowWidth, windowHeight, aspect);
        return new Viewport(x, y, w, h);
    }

    /// <summary>A window point (render pixels, y down) as an engine screen point (y up, origin at the viewport's bottom-left).</summary>
    public Vector2 WindowToScreen(Vector2 window) => new(window.X - X, Y + Height - window.Y);

    /// <summary>An engine screen point as a window point in render pixels.</summary>
    public Vector2 ScreenToWindow(Vector2 screen) => new(X + screen.X, Y + Height - screen.Y);

    public bool ContainsWindowPoint(Vector2 window) =>
        window.X >= X && window.X < X + Width && window.Y >= Y && window.Y < Y + Height;
}
