using System.Runtime.InteropServices;

namespace MatchStack.Tests.Fixtures;

/// <summary>Makes the odd things a folder can hold besides files and folders.</summary>
internal static class SpecialFiles
{
    /// <summary>Makes a named pipe at the path; false where the system has none (then the case is skipped).</summary>
    public static bool TryMakePipe(string path) => OperatingSystem.IsLinux() && mkfifo(path, Convert.ToUInt32("600", 8)) == 0;

#pragma warning disable SYSLIB1054 // A plain import: the generated kind needs unsafe code for one call of libc.
    [DllImport("libc", CharSet = CharSet.Ansi, BestFitMapping = false)]
    private static extern int mkfifo(string path, uint mode);
#pragma warning restore SYSLIB1054
}
