using System.Runtime.InteropServices;

namespace MatchStack.Engine.Storage;

/// <summary>
/// Tells a regular file from a named pipe or a device node, which the base library cannot: both read as files
/// there. On Linux the kind comes from statx (one call, its layout the same on every architecture); elsewhere only
/// links and folders are told apart.
/// </summary>
public static class FileKinds
{
    private const int CurrentFolder = -100;       // AT_FDCWD
    private const int NoFollow = 0x100;           // AT_SYMLINK_NOFOLLOW
    private const uint TypeWanted = 1;            // STATX_TYPE
    private const int ModeOffset = 28;            // stx_mode in struct statx
    private const int TypeMask = 0xF000;          // S_IFMT
    private const int RegularType = 0x8000;       // S_IFREG
    private const int FolderType = 0x4000;        // S_IFDIR
    private const int LinkType = 0xA000;          // S_IFLNK

    private static bool _statxMissing = !OperatingSystem.IsLinux();

    public static FileKind Of(string path)
    {
        if (!_statxMissing && TryStatx(path, out var kind))
        {
            return kind;
        }

        if (SafeFile.IsLink(path))
        {
            return FileKind.Link;
        }

        return Directory.Exists(path) ? FileKind.Folder : File.Exists(path) ? FileKind.File : FileKind.Missing;
    }

    // struct statx is 256 bytes; one buffer per thread, so a check costs no garbage.
    [ThreadStatic]
    private static byte[]? _buffer;

    private static bool TryStatx(string path, out FileKind kind)
    {
        kind = FileKind.Missing;
        var buffer = _buffer ??= new byte[256];
        try
        {
            if (statx(CurrentFolder, path, NoFollow, TypeWanted, buffer) != 0)
            {
                // A missing path (or one under a file) is missing; any other failure is left to the portable checks.
                var error = Marshal.GetLastPInvokeError();
                return error is 2 or 20; // ENOENT, ENOTDIR
            }
        }
        catch (Exception ex) when (ex is EntryPointNotFoundException or DllNotFoundException)
        {
            _statxMissing = true;
            return false;
        }

        kind = (BitConverter.ToUInt16(buffer, ModeOffset) & TypeMask) switch
        {
            RegularType => FileKind.File,
            FolderType => FileKind.Folder,
            LinkType => FileKind.Link,
            _ => FileKind.Special,
        };
        return true;
    }

#pragma warning disable SYSLIB1054 // A plain import, as for renameat2: one call of libc.
    [DllImport("libc", SetLastError = true, CharSet = CharSet.Ansi, BestFitMapping = false)]
    private static extern int statx(int folder, string path, int flags, uint mask, [Out] byte[] buffer);
#pragma warning restore SYSLIB1054
}
