using System.Runtime.InteropServices;

namespace MatchStack.Desktop;

/// <summary>
/// A connection to the X display, opened before Raylib is asked for a window and held until the window is up.
/// It answers whether there is a display at all (Raylib crashes the process where there is none), and holding it
/// matters as much: an X server without -noreset resets when its last client leaves, so a check that closed its
/// connection at once could send the window's own connection into the reset.
/// </summary>
internal sealed unsafe class DisplayConnection : IDisposable
{
    private readonly nint _close;
    private nint _display;

    private DisplayConnection(nint display, nint close)
    {
        _display = display;
        _close = close;
    }

    /// <summary>
    /// Opens the display; false, with the reason, when there is certainly none. Elsewhere than on Linux there is
    /// nothing to hold and the connection comes back null.
    /// </summary>
    public static bool TryOpen(out DisplayConnection? connection, out string? reason)
    {
        connection = null;
        reason = null;
        if (!OperatingSystem.IsLinux())
        {
            return true;
        }

        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11) ||
            !NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) ||
            !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
        {
            reason = "the X11 library is missing";
            return false;
        }

        var display = ((delegate* unmanaged[Cdecl]<nint, nint>)open)(0);
        if (display == 0)
        {
            var name = Environment.GetEnvironmentVariable("DISPLAY");
            reason = string.IsNullOrEmpty(name) ? "no display is set (DISPLAY is empty)" : "the display " + name + " cannot be reached";
            return false;
        }

        connection = new DisplayConnection(display, close);
        return true;
    }

    public void Dispose()
    {
        if (_display != 0)
        {
            ((delegate* unmanaged[Cdecl]<nint, int>)_close)(_display);
            _display = 0;
        }
    }
}
