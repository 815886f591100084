using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace MatchStack.Desktop;

/// <summary>
/// Asks Raylib once whether its platform can rumble a pad. It has no query for that: a platform without vibration
/// (the GLFW desktop one among them) answers a vibration request with a warning in its log and nothing else, so a
/// silent request for no rumble at all, made while listening to the log, tells.
/// </summary>
internal static unsafe class VibrationProbe
{
    private static bool _refused;

    public static bool PlatformVibrates()
    {
        _refused = false;
        Raylib.SetTraceLogCallback(&OnLog);
        try
        {
            Raylib.SetGamepadVibration(0, 0f, 0f, 0f);
        }
        finally
        {
            Raylib.SetTraceLogCallback(null);
        }

        return !_refused;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnLog(int level, sbyte* format, sbyte* args)
    {
        var text = format is null ? string.Empty : new string(format);
        if (text.Contains("Vibration", StringComparison.OrdinalIgnoreCase))
        {
            _refused = true;
        }
    }
}
