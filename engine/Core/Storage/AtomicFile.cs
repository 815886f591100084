using Microsoft.Win32.SafeHandles;

namespace MatchStack.Engine.Storage;

/// <summary>
/// Replaces a small file whole: the bytes go to a temporary file beside it, which is flushed and then renamed over
/// the target, so a crash leaves either the old file or the new one, never half of one. The temporary file is
/// always created fresh (a stale one from a crash is removed first) and is never opened through a link, so a link
/// planted in the folder cannot redirect the write elsewhere.
/// </summary>
public static class AtomicFile
{
    /// <summary>Where the bytes for <paramref name="path"/> are written before the rename.</summary>
    public static string TempPathFor(string path) => path + ".tmp";

    /// <summary>Writes the file; throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> on failure.</summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes, bool flushToDisk = true) =>
        WriteAllBytes(path, TempPathFor(path), bytes, flushToDisk);

    /// <summary>The same, with the temporary name (<see cref="TempPathFor"/>) made once by a caller that writes often.</summary>
    public static void WriteAllBytes(string path, string temp, ReadOnlySpan<byte> bytes, bool flushToDisk = true) =>
        WriteAllBytes(path, temp, bytes, flushToDisk, unixCreateMode: null);

    /// <summary>
    /// The same for a file that must not be readable by others (a secret): on Unix the temporary file gets
    /// <paramref name="unixCreateMode"/> before any byte is written, and the rename keeps it.
    /// </summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes, bool flushToDisk, UnixFileMode? unixCreateMode) =>
        WriteAllBytes(path, TempPathFor(path), bytes, flushToDisk, unixCreateMode);

    private static void WriteAllBytes(string path, string temp, ReadOnlySpan<byte> bytes, bool flushToDisk, UnixFileMode? unixCreateMode)
    {
        try
        {
            using (var handle = CreateFresh(path, temp))
            {
                if (unixCreateMode is { } mode && !OperatingSystem.IsWindows())
                {
                    File.SetUnixFileMode(handle, mode);
                }

                RandomAccess.Write(handle, bytes, 0);
                if (flushToDisk)
                {
                    RandomAccess.FlushToDisk(handle);
                }
            }

            if (!ReplaceBySwap(temp, path))
            {
                File.Move(temp, path, overwrite: true);
            }
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    // After the swap the old file (or a link that stood at the target) lies at the temporary name and is deleted;
    // deleting a link removes the link, not what it points at. A folder at the target is swapped back and refused,
    // as a rename over it fails. A kill between the swap and the delete leaves a stale temp file, which the next
    // write removes.
    private static bool ReplaceBySwap(string temp, string path)
    {
        if (!FileExchange.TrySwap(temp, path))
        {
            return false;
        }

        if (Directory.Exists(temp) && !SafeFile.IsLink(temp))
        {
            FileExchange.TrySwap(temp, path);
            throw new IOException($"'{path}' is a folder, not a file");
        }

        File.Delete(temp);
        return true;
    }

    // A game writes its files many times a second: the usual case (folder there, no temp file left) costs one open.
    // CreateNew fails on anything already at the name, a link included (even a dangling one), so nothing is ever
    // followed; what a crash or a neighbour left there is removed and the open tried once more.
    private static SafeFileHandle CreateFresh(string path, string temp)
    {
        try
        {
            return Open(temp);
        }
        catch (DirectoryNotFoundException)
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (string.IsNullOrEmpty(folder))
            {
                throw;
            }

            Directory.CreateDirectory(folder);
        }
        catch (IOException) when (File.Exists(temp) || SafeFile.IsLink(temp))
        {
            // Deleting a link removes the link itself, not what it points at.
            File.Delete(temp);
        }

        // If something raced into the name since, this open fails and so does the write.
        return Open(temp);
    }

    private static SafeFileHandle Open(string temp) =>
        File.OpenHandle(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None);

    private static void TryDelete(string temp)
    {
        try
        {
            if (File.Exists(temp) && !SafeFile.IsLink(temp))
            {
                File.Delete(temp);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The next write removes it.
        }
    }
}
