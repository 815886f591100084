using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace MatchStack.Desktop;

/// <summary>
/// Records the left button's presses and releases into a <see cref="ClickQueue"/> as the window system delivers
/// them, then hands each on to Raylib's own handler, so Raylib sees exactly what it saw before.
/// </summary>
internal static unsafe class MouseButtonHook
{
    private const int LeftButton = 0;
    private const int Release = 0;
    private const int Press = 1;
    private static ClickQueue? _queue;
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> _next;

    /// <summary>Starts recording into the queue; false where the window library cannot be reached.</summary>
    public static bool Install(ClickQueue queue)
    {
        if (!LinkedGlfw.Available || (nint)Raylib.GetWindowHandle() is var window && window == 0)
        {
            return false;
        }

        _queue = queue;
        _next = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)LinkedGlfw.SetMouseButtonCallback(window, &OnButton);
        return true;
    }

    /// <summary>Stops recording (the window is about to close).</summary>
    public static void Remove()
    {
        if (_queue is not null && (nint)Raylib.GetWindowHandle() is var window && window != 0)
        {
            LinkedGlfw.SetMouseButtonCallback(window, _next);
        }

        _queue = null;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        try
        {
            if (button == LeftButton && action is Press or Release)
            {
                _queue?.Record(action == Press, Raylib.GetMousePosition());
            }
        }
        catch (Exception e) when (e is InvalidOperationException or OutOfMemoryException)
        {
            // Nothing may escape into the window library; the live button state still counts.
        }

        if (_next is not null)
        {
            _next(window, button, action, mods);
        }
    }
}
