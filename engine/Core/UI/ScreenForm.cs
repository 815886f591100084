using System.Numerics;

namespace MatchStack.Engine.UI;

/// <summary>
/// The two shapes the game is laid out for. A screen taller than wide (or square) is portrait: canvases match its
/// width to 1080 units and the window shows it letterboxed at 9:16. A screen wider than tall is landscape: the
/// game takes the whole of it, and canvases are at least <see cref="LandscapeReference"/> units, the longer side
/// growing with the screen's shape.
/// </summary>
public static class ScreenForm
{
    /// <summary>The smallest canvas of a landscape screen, in canvas units.</summary>
    public static readonly Vector2 LandscapeReference = new(1920f, 1080f);

    public static bool IsLandscape(int width, int height) => width > height;

    /// <summary>
    /// Screen pixels per canvas unit on a landscape screen, for a canvas that needs at least
    /// <paramref name="minHeight"/> units of height (0: the reference height).
    /// </summary>
    public static float LandscapeScale(int width, int height, float minHeight = 0f)
    {
        var needed = MathF.Max(LandscapeReference.Y, minHeight);
        return MathF.Min(width / LandscapeReference.X, height / needed);
    }

    /// <summary>The size in canvas units of a screen-sized root canvas of the standard scale.</summary>
    public static Vector2 CanvasSize(int width, int height, float portraitReferenceWidth = 1080f)
    {
        var scale = IsLandscape(width, height) ? LandscapeScale(width, height) : width / portraitReferenceWidth;
        return new Vector2(width / scale, height / scale);
    }

    /// <summary>The game's 9:16 shape on a portrait window.</summary>
    public const float PortraitAspect = 9f / 16f;

    /// <summary>
    /// The part of a window the game draws in (pixels, origin top-left): all of a landscape window, else the
    /// largest centred 9:16 rectangle, with bars on the remaining sides; at least one pixel each way.
    /// </summary>
    public static (int X, int Y, int Width, int Height) GameArea(int windowWidth, int windowHeight)
    {
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        if (IsLandscape(windowWidth, windowHeight))
        {
            return (0, 0, windowWidth, windowHeight);
        }

        return Fit(windowWidth, windowHeight, PortraitAspect);
    }

    /// <summary>The largest centred rectangle of the given aspect (width over height) inside a window; at least one pixel each way.</summary>
    public static (int X, int Y, int Width, int Height) Fit(int windowWidth, int windowHeight, float aspect)
    {
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        int width;
        int height;
        if (windowWidth >= windowHeight * aspect)
        {
            height = windowHeight;
            width = Math.Clamp((int)MathF.Round(windowHeight * aspect), 1, windowWidth);
        }
        else
        {
            width = windowWidth;
            height = Math.Clamp((int)MathF.Round(windowWidth / aspect), 1, windowHeight);
        }

        return ((windowWidth - width) / 2, (windowHeight - height) / 2, width, height);
    }
}
