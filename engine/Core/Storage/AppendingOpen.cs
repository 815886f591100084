using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace MatchStack.Engine.Storage;

/// <summary>
/// Opens a file in the system's append mode (Linux's O_APPEND), which the base library does not use: its append
/// mode only starts at the end, so two programs writing one log overwrite each other's lines. In append mode the
/// system puts every write at the end as one piece, so whole lines written each in one call never tear.
/// </summary>
internal static class AppendingOpen
{
    // The generic Linux values, the same on x86-64 and 64-bit Arm.
    private const int WriteOnly = 0x1;      // O_WRONLY
    private const int Create = 0x40;        // O_CREAT
    private const int Append = 0x400;       // O_APPEND
    private const int CloseOnExec = 0x80000; // O_CLOEXEC
    private const int Interrupted = 4;      // EINTR

    private static bool _unsupported = !OperatingSystem.IsLinux() || !(RuntimeInformation.ProcessArchitecture is Architecture.X64 or Architecture.Arm64);

    /// <summary>The file opened for appending, created if needed; null where the system's append mode is not at hand.</summary>
    public static SafeFileHandle? TryOpen(string path)
    {
        if (_unsupported)
        {
            return null;
        }

        try
        {
            while (true)
            {
                var fd = open(path, WriteOnly | Create | Append | CloseOnExec, Convert.ToInt32("644", 8));
                if (fd >= 0)
                {
                    return new SafeFileHandle(fd, ownsHandle: true);
                }

                var error = Marshal.GetLastPInvokeError();
                if (error != Interrupted)
                {
                    throw new IOException($"'{path}' cannot be opened for appending: {Marshal.GetPInvokeErrorMessage(error)}", error);
                }
            }
        }
        catch (Exception ex) when (ex is EntryPointNotFoundException or DllNotFoundException)
        {
            _unsupported = true;
            return null;
        }
    }

#pragma warning disable SYSLIB1054 // A plain import, as for renameat2: one call of libc.
    [DllImport("libc", SetLastError = true, CharSet = CharSet.Ansi, BestFitMapping = false)]
    private static extern int open(string path, int flags, int mode);
#pragma warning restore SYSLIB1054
}
