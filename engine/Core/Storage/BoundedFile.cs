using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace MatchStack.Engine.Storage;

/// <summary>
/// The one way the game reads a file: only a regular file (a named pipe, a device or a socket is refused, and is
/// opened without blocking, so a pipe with no writer cannot hang the game), and never more than a limit set for
/// that kind of file (a link to an endless device, or a file grown by mistake, cannot fill the memory). A refusal
/// is a <see cref="FileRefusedException"/> whose message is one line naming the file.
/// </summary>
public static class BoundedFile
{
    /// <summary>Reads a whole file of at most <paramref name="maxBytes"/> bytes.</summary>
    public static byte[] ReadAllBytes(string path, long maxBytes)
    {
        using var stream = OpenRead(path, maxBytes);
        var bytes = new byte[stream.Length];
        var read = 0;
        while (read < bytes.Length)
        {
            var n = stream.Read(bytes, read, bytes.Length - read);
            if (n == 0)
            {
                // Shrunk since it was measured: what is there is the file.
                return bytes[..read];
            }

            read += n;
        }

        var next = stream.ReadByte();
        if (next < 0)
        {
            return bytes;
        }

        // Grown since it was measured, or a file whose size the system does not tell: read on, up to the limit.
        var whole = new MemoryStream();
        whole.Write(bytes);
        whole.WriteByte((byte)next);
        var chunk = new byte[64 * 1024];
        int got;
        while ((got = stream.Read(chunk, 0, chunk.Length)) > 0)
        {
            if (whole.Length + got > maxBytes)
            {
                throw FileRefusedException.TooLarge(path, maxBytes);
            }

            whole.Write(chunk, 0, got);
        }

        return whole.Length > maxBytes ? throw FileRefusedException.TooLarge(path, maxBytes) : whole.ToArray();
    }

    /// <summary>Reads a whole UTF-8 text file (a byte-order mark is dropped) of at most <paramref name="maxBytes"/> bytes.</summary>
    public static string ReadAllText(string path, long maxBytes)
    {
        var bytes = ReadAllBytes(path, maxBytes);
        var text = bytes.AsSpan();
        if (text.StartsWith(Utf8Mark))
        {
            text = text[Utf8Mark.Length..];
        }

        return System.Text.Encoding.UTF8.GetString(text);
    }

    /// <summary>
    /// Opens a regular file of at most <paramref name="maxBytes"/> bytes for reading; its length is checked now,
    /// so a reader that streams it must still stop at the length it was opened with.
    /// </summary>
    public static FileStream OpenRead(string path, long maxBytes)
    {
        var stream = OperatingSystem.IsWindows() ? new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1) : OpenWithoutBlocking(path);
        try
        {
            if (!stream.CanSeek)
            {
                throw FileRefusedException.NotRegular(path);
            }

            if (stream.Length > maxBytes)
            {
                throw FileRefusedException.TooLarge(path, maxBytes);
            }

            return stream;
        }
        catch
        {
            stream.Dispose();
            throw;
        }
    }

    private static ReadOnlySpan<byte> Utf8Mark => [0xEF, 0xBB, 0xBF];

    private static FileStream OpenWithoutBlocking(string path)
    {
        if (Directory.Exists(path))
        {
            throw new UnauthorizedAccessException($"'{path}' is a folder, not a file.");
        }

        var macOs = OperatingSystem.IsMacOS();
        var flags = macOs ? MacNonBlocking | MacNoTerminal | MacCloseOnExec : LinuxNonBlocking | LinuxNoTerminal | LinuxCloseOnExec;
        int fd;
        try
        {
            fd = open(path, flags);
        }
        catch (Exception ex) when (ex is EntryPointNotFoundException or DllNotFoundException)
        {
            // No C library to ask: the file is opened the usual way after a look at what it is.
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1);
        }

        if (fd < 0)
        {
            var error = Marshal.GetLastPInvokeError();
            throw error switch
            {
                NoSuchFile => new FileNotFoundException($"Could not find file '{path}'.", path),
                NoSuchFolder => new DirectoryNotFoundException($"Could not find a part of the path '{path}'."),
                NoPermission => new UnauthorizedAccessException($"Access to the path '{path}' is denied."),
                NoDevice => FileRefusedException.NotRegular(path),
                _ => new IOException($"'{path}' could not be opened ({Marshal.GetPInvokeErrorMessage(error)})."),
            };
        }

        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            if (!macOs && TypeOf(handle) is { } type && type != RegularFile)
            {
                throw FileRefusedException.NotRegular(path);
            }

            // The lock .NET's own streams take, so a file another program holds for itself is not read half-written.
            if (flock(fd, SharedLock | DontWait) != 0 && Marshal.GetLastPInvokeError() is LinuxWouldBlock or MacWouldBlock)
            {
                throw new IOException($"The process cannot access the file '{path}' because it is being used by another process.");
            }

            return new FileStream(handle, FileAccess.Read, bufferSize: 1);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    // The kind of an open file (the S_IFMT bits of its mode), or null where the system cannot tell. statx's record
    // is laid out the same on every Linux, unlike stat's.
    private static int? TypeOf(SafeFileHandle handle)
    {
        var record = new byte[StatxSize];
        try
        {
            if (statx((int)handle.DangerousGetHandle(), string.Empty, EmptyPath, StatxType, record) != 0)
            {
                return null;
            }
        }
        catch (Exception ex) when (ex is EntryPointNotFoundException or DllNotFoundException)
        {
            return null;
        }

        return BitConverter.ToUInt16(record, StatxModeOffset) & TypeBits;
    }

    private const int LinuxNonBlocking = 0x800;
    private const int LinuxNoTerminal = 0x100;
    private const int LinuxCloseOnExec = 0x80000;
    private const int MacNonBlocking = 0x4;
    private const int MacNoTerminal = 0x20000;
    private const int MacCloseOnExec = 0x1000000;
    private const int NoSuchFile = 2;     // ENOENT
    private const int NoDevice = 6;       // ENXIO: a socket, or a pipe end nobody holds
    private const int NoPermission = 13;  // EACCES
    private const int NoSuchFolder = 20;  // ENOTDIR
    private const int EmptyPath = 0x1000; // AT_EMPTY_PATH: the record of the descriptor itself
    private const uint StatxType = 0x1;   // STATX_TYPE
    private const int StatxSize = 256;
    private const int StatxModeOffset = 28;
    private const int TypeBits = 0xF000;
    private const int SharedLock = 1;     // LOCK_SH
    private const int DontWait = 4;       // LOCK_NB
    private const int LinuxWouldBlock = 11;
    private const int MacWouldBlock = 35;
    private const int RegularFile = 0x8000;

#pragma warning disable SYSLIB1054 // Plain imports: the generated kind needs unsafe code for these calls of libc.
    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int flock(int fd, int operation);

    [DllImport("libc", SetLastError = true)]
    private static extern int statx(int folder, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] record);
#pragma warning restore SYSLIB1054
}
