using Raylib_cs;

namespace MatchStack.Desktop;

/// <summary>
/// Puts the window back where the player left it and notes where it is now: the windowed place is followed every
/// frame (not while fullscreen or minimised, so leaving fullscreen next time returns there) and saved at the end.
/// </summary>
internal sealed class WindowKeeper
{
    private readonly WindowPlacementFile? _file;
    private readonly WindowPlacement? _saved;
    private WindowPlacement? _windowed;

    public WindowKeeper(string? path)
    {
        _file = path is null ? null : new WindowPlacementFile(path);
        _saved = _file?.Read();
    }

    private (int Width, int Height)? _openedAt;

    /// <summary>
    /// The size to open the window at: the saved one, so the first frames are not drawn for another size, cut to
    /// the largest monitor (call it once the window system is started, so the monitors can be asked).
    /// </summary>
    public (int Width, int Height) InitialSize(int width, int height)
    {
        if (_saved is not { } saved)
        {
            return (Math.Max(1, width), Math.Max(1, height));
        }

        return _openedAt ??= WindowPlacement.FitSize(saved.Width, saved.Height, LinkedGlfw.Monitors());
    }

    /// <summary>Applies the saved placement, kept on a monitor that is there now; false when there is none.</summary>
    public bool Restore()
    {
        if (_saved is not { } saved)
        {
            return false;
        }

        var placed = saved.KeepOnMonitors(Monitors());
        if ((placed.Width, placed.Height) != InitialSize(0, 0))
        {
            Raylib.SetWindowSize(placed.Width, placed.Height);
        }

        if (placed != saved)
        {
            // Corrected at once: a place the window system cannot take must not wait for a clean exit to go.
            _file?.Write(placed);
        }

        Raylib.SetWindowPosition(placed.X, placed.Y);
        _windowed = placed with { Fullscreen = false };
        if (placed.Fullscreen)
        {
            Raylib.ToggleBorderlessWindowed();
        }

        return true;
    }

    public void Observe()
    {
        if (_file is null || Raylib.IsWindowMinimized() || Fullscreen)
        {
            return;
        }

        var position = Raylib.GetWindowPosition();
        var (w, h) = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (w > 0 && h > 0)
        {
            _windowed = new WindowPlacement((int)position.X, (int)position.Y, w, h, false);
        }
    }

    public void Save()
    {
        if (_file is not null && _windowed is { } windowed && windowed with { Fullscreen = Fullscreen } is var now && now != _saved)
        {
            // The file already holds a placement that has not changed since it was read: nothing to write.
            _file.Write(now);
        }
    }

    private static bool Fullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen();

    private static List<MonitorArea> Monitors()
    {
        var monitors = new List<MonitorArea>();
        for (var i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var origin = Raylib.GetMonitorPosition(i);
            var (w, h) = (Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i));
            if (w > 0 && h > 0)
            {
                monitors.Add(new MonitorArea((int)origin.X, (int)origin.Y, w, h));
            }
        }

        return monitors;
    }
}
