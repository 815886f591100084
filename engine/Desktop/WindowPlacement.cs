namespace MatchStack.Desktop;

/// <summary>A monitor's area on the desktop, in screen units.</summary>
public readonly record struct MonitorArea(int X, int Y, int Width, int Height);

/// <summary>
/// Where the window was and how it looked when the player last closed it: its windowed position and size in
/// screen units (kept while fullscreen, so leaving fullscreen returns there) and whether it was fullscreen.
/// </summary>
public sealed record WindowPlacement(int X, int Y, int Width, int Height, bool Fullscreen)
{
    public const int MinWidth = 180;
    public const int MinHeight = 320;

    /// <summary>
    /// The largest side a window opens at when no monitor can be asked: larger than any monitor made, far below
    /// what the window system takes (32767), and a frame buffer that still fits in memory.
    /// </summary>
    public const int MaxSide = 8192;

    /// <summary>How much of the window must show on a monitor for it to count as reachable.</summary>
    private const int MinVisible = 100;

    /// <summary>
    /// The placement moved (and if need be shrunk) so that it sits on a monitor: kept as it is when enough of it
    /// shows on one, else moved onto the monitor it overlaps most (or the nearest) just far enough to show
    /// whole. A window taller or wider than that monitor is shrunk to it.
    /// </summary>
    public WindowPlacement KeepOnMonitors(IReadOnlyList<MonitorArea> monitors)
    {
        var (w, h) = FitSize(Width, Height, monitors);
        if (monitors.Count == 0)
        {
            return this with { Width = w, Height = h };
        }

        // The monitor it overlaps most; when it overlaps none (a monitor since unplugged), the nearest.
        var best = monitors[0];
        var bestOverlap = -1L;
        var bestDistance = double.MaxValue;
        foreach (var m in monitors)
        {
            var overlap = Overlap(m, X, Y, w, h);
            var distance = overlap > 0 ? 0 : Distance(m, X, Y, w, h);
            if (overlap > bestOverlap || (overlap == bestOverlap && distance < bestDistance))
            {
                (best, bestOverlap, bestDistance) = (m, overlap, distance);
            }
        }

        w = Math.Min(w, Math.Max(MinWidth, best.Width));
        h = Math.Min(h, Math.Max(MinHeight, best.Height));
        // In 64 bits: a place near the 32-bit limit plus the window's size must not wrap round onto the monitor.
        var shows = Math.Min((long)X + w, (long)best.X + best.Width) - Math.Max(X, best.X) >= Math.Min(MinVisible, w)
            && Math.Min((long)Y + h, (long)best.Y + best.Height) - Math.Max(Y, best.Y) >= Math.Min(MinVisible, h)
            && Y >= best.Y; // the title bar must stay reachable
        if (shows)
        {
            return this with { Width = w, Height = h };
        }

        var x = (int)Math.Clamp(X, best.X, Math.Max(best.X, (long)best.X + best.Width - w));
        var y = (int)Math.Clamp(Y, best.Y, Math.Max(best.Y, (long)best.Y + best.Height - h));
        return this with { X = x, Y = y, Width = w, Height = h };
    }

    /// <summary>
    /// A size the window can open at: at least the smallest the game allows, at most the largest monitor (or
    /// <see cref="MaxSide"/> when none is known). A saved size past what the window system takes would end the
    /// program before its first frame.
    /// </summary>
    public static (int Width, int Height) FitSize(int width, int height, IReadOnlyList<MonitorArea> monitors)
    {
        var (maxW, maxH) = (MaxSide, MaxSide);
        if (monitors.Count > 0)
        {
            maxW = Math.Clamp(monitors.Max(static m => m.Width), MinWidth, MaxSide);
            maxH = Math.Clamp(monitors.Max(static m => m.Height), MinHeight, MaxSide);
        }

        return (Math.Clamp(width, MinWidth, maxW), Math.Clamp(height, MinHeight, maxH));
    }

    private static double Distance(MonitorArea m, long x, long y, long w, long h)
    {
        // As a double: two distances near the 32-bit limit, squared, would wrap even a long.
        double dx = Math.Max(0, Math.Max(m.X - (x + w), x - ((long)m.X + m.Width)));
        double dy = Math.Max(0, Math.Max(m.Y - (y + h), y - ((long)m.Y + m.Height)));
        return (dx * dx) + (dy * dy);
    }

    private static long Overlap(MonitorArea m, long x, long y, long w, long h)
    {
        var ow = Math.Min(x + w, (long)m.X + m.Width) - Math.Max(x, m.X);
        var oh = Math.Min(y + h, (long)m.Y + m.Height) - Math.Max(y, m.Y);
        return ow > 0 && oh > 0 ? ow * oh : 0;
    }
}
