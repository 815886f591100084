using System.Runtime.InteropServices;

namespace MatchStack.Desktop;

/// <summary>
/// Checks that a window can be opened before asking Raylib to: on Linux, Raylib crashes the process when its
/// window system cannot reach a display, where the game should rather say so and exit.
/// </summary>
internal static unsafe class DisplayProbe
{
    /// <summary>False, with the reason, when there is certainly no display to open a window on.</summary>
    public static bool CanOpenWindow(out string? reason)
    {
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

        ((delegate* unmanaged[Cdecl]<nint, int>)close)(display);
        return true;
    }
}
