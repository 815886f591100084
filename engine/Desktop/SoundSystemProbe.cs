using System.Runtime.InteropServices;

namespace MatchStack.Desktop;

/// <summary>
/// Tells whether the audio device can be a real one. On Linux the audio library looks for PulseAudio, ALSA or
/// JACK and, finding none of them, opens a null device: it plays nothing, yet its thread runs for as long as the
/// game does. Without any of the three libraries the game does not open a device at all.
/// </summary>
internal static class SoundSystemProbe
{
    private static readonly string[] LinuxLibraries = ["libpulse.so.0", "libasound.so.2", "libjack.so.0"];

    public static bool HasSoundSystem()
    {
        if (!OperatingSystem.IsLinux())
        {
            return true;
        }

        foreach (var name in LinuxLibraries)
        {
            if (NativeLibrary.TryLoad(name, out var handle))
            {
                NativeLibrary.Free(handle);
                return true;
            }
        }

        return false;
    }
}
