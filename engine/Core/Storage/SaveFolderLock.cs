using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace MatchStack.Engine.Storage;

/// <summary>
/// The lock a run holds on its save folder, so a second copy of the game on the same folder is told so instead of
/// writing over the first one's progress. It is the system's own lock on <see cref="FileName"/> (on Unix an
/// exclusive advisory lock, on Windows a file opened for no one else), held for the whole run: it ends with the
/// process however that ends, so a lock left by a killed run is simply taken over and no process number is ever
/// trusted. The file itself stays in the folder (deleting it on the way out would let two later runs lock two
/// different files); it holds the number of the process that last took it, for a person looking.
/// </summary>
public sealed class SaveFolderLock : IDisposable
{
    public const string FileName = "matchstack.lock";

    private readonly FileStream? _file;

    private SaveFolderLock(string path, FileStream? file, bool inUse, string? problem)
    {
        FilePath = path;
        _file = file;
        InUse = inUse;
        Problem = problem;
    }

    public string FilePath { get; }

    /// <summary>True while this run holds the folder.</summary>
    public bool IsHeld => _file is not null;

    /// <summary>True when another live process holds the folder.</summary>
    public bool InUse { get; }

    /// <summary>Why the lock could not be taken when neither held nor in use (a folder that cannot be written).</summary>
    public string? Problem { get; }

    /// <summary>Tries to take the folder's lock, making the folder when needed; never throws for a file problem.</summary>
    public static SaveFolderLock Take(string folder)
    {
        var path = Path.Combine(Path.GetFullPath(folder), FileName);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);

            // Never through a link, and never a pipe or a device, which would block the open.
            if (FileKinds.Of(path) is var kind and not (FileKind.Missing or FileKind.File))
            {
                return new SaveFolderLock(path, null, false, $"'{path}' is {Describe(kind)}, not a file");
            }

            var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 0);
            if (!LockedForSure(file))
            {
                file.Dispose();
                return new SaveFolderLock(path, null, true, null);
            }

            try
            {
                file.SetLength(0);
                file.Write(Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n"));
            }
            catch (IOException)
            {
                // The lock is what counts; the number is only for a person looking.
            }

            return new SaveFolderLock(path, file, false, null);
        }
        catch (IOException ex) when (IsSharingViolation(ex))
        {
            return new SaveFolderLock(path, null, true, null);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return new SaveFolderLock(path, null, false, ex.Message);
        }
    }

    public void Dispose() => _file?.Dispose();

    // The base library's lock can be switched off (DOTNET_SYSTEM_IO_DISABLEFILELOCKING); the folder's is taken
    // here as well. On a descriptor that already holds it, this is a no-op.
    private static bool LockedForSure(FileStream file)
    {
        if (OperatingSystem.IsWindows())
        {
            return true;
        }

        try
        {
            return flock(file.SafeFileHandle, Exclusive | NoWait) == 0 || Marshal.GetLastPInvokeError() is not (11 or 35);
        }
        catch (Exception ex) when (ex is EntryPointNotFoundException or DllNotFoundException)
        {
            return true;
        }
    }

    private const int Exclusive = 2; // LOCK_EX
    private const int NoWait = 4;    // LOCK_NB

#pragma warning disable SYSLIB1054 // A plain import, as for renameat2: one call of libc.
    [DllImport("libc", SetLastError = true)]
    private static extern int flock(SafeFileHandle file, int operation);
#pragma warning restore SYSLIB1054

    // Unix reports a lock held elsewhere as EWOULDBLOCK (11 on Linux, 35 on macOS); Windows as a sharing or lock
    // violation (32, 33).
    private static bool IsSharingViolation(IOException ex) =>
        ex is not (FileNotFoundException or DirectoryNotFoundException or PathTooLongException) &&
        (OperatingSystem.IsWindows() ? (ex.HResult & 0xFFFF) is 32 or 33 : ex.HResult is 11 or 35);

    private static string Describe(FileKind kind) => kind switch
    {
        FileKind.Link => "a link",
        FileKind.Folder => "a folder",
        _ => "a named pipe or a device",
    };
}
