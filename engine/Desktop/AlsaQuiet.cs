using System.Runtime.InteropServices;

namespace MatchStack.Desktop;

/// <summary>
/// Silences the ALSA library's own error printing while the audio device is probed: on a machine without a sound
/// card it would print a dozen lines to the terminal before the game's single line says there is no sound.
/// </summary>
internal static unsafe class AlsaQuiet
{
    private static bool _done;

    public static void Apply()
    {
        if (_done || !OperatingSystem.IsLinux())
        {
            return;
        }

        _done = true;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var lib) ||
            !NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var setHandler))
        {
            return;
        }

        var set = (delegate* unmanaged[Cdecl]<nint, int>)setHandler;
        set((nint)(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>)&Ignore);
    }

    // ALSA's handler is variadic; this one reads none of its arguments, so the fixed part is all it needs to accept.
    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static void Ignore(nint file, int line, nint function, int error, nint format)
    {
    }
}
