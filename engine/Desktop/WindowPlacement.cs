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

    /// <summary>How much of the window must show on a monitor for it to count as reachable.</summary>
    private const int MinVisible = 100;

    /// <summary>
    /// The placement moved (and if need be shrunk) so that it sits on a monitor: kept as it is when enough of it
    /// shows on one, else moved onto the monitor it overlaps most (or the nearest) just far enough to show
    /// whole. A window taller or wider than that monitor is shrunk to it.
    /// </summary>
    public WindowPlacement KeepOnMonitors(IReadOnlyList<MonitorArea> monitors)
    {
        var w = Math.Max(MinWidth, Width);
        var h = Math.Max(MinHeight, Height);
        if (monitors.Count == 0)
        {
            return this with { Width = w, Height = h };
        }

        // The monitor it overlaps most; when it overlaps none (a monitor since unplugged), the nearest.
        var best = monitors[0];
        var bestOverlap = -1L;
        var bestDistance = long.MaxValue;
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
        var shows = Math.Min(X + w, best.X + best.Width) - Math.Max(X, best.X) >= Math.Min(MinVisible, w)
            && Math.Min(Y + h, best.Y + best.Height) - Math.Max(Y, best.Y) >= Math.Min(MinVisible, h)
            && Y >= best.Y; // the title bar must stay reachable
        if (shows)
        {
            return this with { Width = w, Height = h };
        }

        var x = Math.Clamp(X, best.X, Math.Max(best.X, best.X + best.Width - w));
        var y = Math.Clamp(Y, best.Y, Math.Max(best.Y, best.Y + best.Height - h));
        return this with { X = x, Y = y, Width = w, Height = h };
    }

    private static long Distance(MonitorArea m, int x, int y, int w, int h)
    {
        long dx = Math.Max(0, Math.Max(m.X - (x + w), x - (m.X + m.Width)));
        long dy = Math.Max(0, Math.Max(m.Y - (y + h), y - (m.Y + m.Height)));
        return (dx * dx) + (dy * dy);
    }

    private static long Overlap(MonitorArea m, int x, int y, int w, int h)
    {
        long ow = Math.Min(x + w, m.X + m.Width) - Math.Max(x, m.X);
        long oh = Math.Min(y + h, m.Y + m.Height) - Math.Max(y, m.Y);
        return ow > 0 && oh > 0 ? ow * oh : 0;
    }
}
