using System.Runtime.InteropServices;

namespace MatchStack.Engine.Storage;

/// <summary>
/// Swaps two names in one step where the system can (Linux's renameat2 with RENAME_EXCHANGE). Renaming a fresh file
/// over an old one makes ext4 start writing the new data out on the spot, which costs several times the write; a
/// swap is just as atomic for anyone reading the name, and leaves the old file under the other name to delete.
/// </summary>
internal static class FileExchange
{
    private const int CurrentFolder = -100; // AT_FDCWD
    private const uint Exchange = 2;        // RENAME_EXCHANGE
    private const int NoSuchFile = 2;       // ENOENT

    private static bool _unsupported = !OperatingSystem.IsLinux();

    /// <summary>
    /// True when the names were swapped. False when nothing is at <paramref name="b"/> yet or the system cannot
    /// swap (then it is not tried again); the caller renames instead.
    /// </summary>
    public static bool TrySwap(string a, string b)
    {
        if (_unsupported)
        {
            return false;
        }

        try
        {
            if (renameat2(CurrentFolder, a, CurrentFolder, b, Exchange) == 0)
            {
                return true;
            }

            // Any other failure (an old kernel, a file system without it) means a plain rename from now on; the
            // rename then reports whatever is really wrong.
            if (Marshal.GetLastPInvokeError() != NoSuchFile)
            {
                _unsupported = true;
            }

            return false;
        }
        catch (Exception ex) when (ex is EntryPointNotFoundException or DllNotFoundException)
        {
            _unsupported = true;
            return false;
        }
    }

#pragma warning disable SYSLIB1054 // A plain import: the generated kind needs unsafe code for one call of libc.
    [DllImport("libc", SetLastError = true, CharSet = CharSet.Ansi, BestFitMapping = false)]
    private static extern int renameat2(int oldFolder, string oldPath, int newFolder, string newPath, uint flags);
#pragma warning restore SYSLIB1054
}
