using Microsoft.Win32.SafeHandles;

namespace MatchStack.Engine.Storage;

/// <summary>
/// Replaces a small file whole: the bytes go to a temporary file beside it, which is flushed and then renamed over
/// the target, so a crash leaves either the old file or the new one, never half of one. The temporary file is
/// always created fresh and is never opened through a link, so a link planted in the folder cannot redirect the
/// write elsewhere. Its name is this process's own, so two programs writing the same file never meet at it; it is
/// held exclusively while written, which tells a later start's clean-up (<see cref="TemporaryFiles"/>) that it is
/// in use. Only a regular file (or a link, which is replaced, not followed) is ever replaced: a folder, a named
/// pipe or a device node at the target is refused and left as it is.
/// </summary>
public static class AtomicFile
{
    /// <summary>Where the bytes for <paramref name="path"/> are written before the rename.</summary>
    public static string TempPathFor(string path) => TemporaryFiles.NameFor(path);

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
        RefuseSpecialTarget(path, FileKinds.Of(path));
        try
        {
            using (var handle = CreateFresh(path, ref temp))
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

    /// <summary>
    /// Renames a finished file over <paramref name="target"/> (a cache file written whole, a log rotated), with the
    /// same refusal of a folder, a pipe or a device at the target as a write.
    /// </summary>
    public static void Move(string source, string target)
    {
        RefuseSpecialTarget(target, FileKinds.Of(target));
        File.Move(source, target, overwrite: true);
    }

    private static void RefuseSpecialTarget(string path, FileKind kind)
    {
        if (kind is FileKind.Folder or FileKind.Special)
        {
            throw new IOException($"'{path}' is {(kind == FileKind.Folder ? "a folder" : "a named pipe or a device")}, not a file; it is left as it is");
        }
    }

    // After the swap the old file (or a link that stood at the target) lies at the temporary name and is deleted;
    // deleting a link removes the link, not what it points at. Anything else that slipped in at the target since the
    // check (a folder, a pipe) is swapped back and refused. A kill between the swap and the delete leaves a stale
    // temp file, which the next start removes.
    private static bool ReplaceBySwap(string temp, string path)
    {
        if (!FileExchange.TrySwap(temp, path))
        {
            return false;
        }

        if (FileKinds.Of(temp) is var old and (FileKind.Folder or FileKind.Special))
        {
            FileExchange.TrySwap(temp, path);
            RefuseSpecialTarget(path, old);
        }

        File.Delete(temp);
        return true;
    }

    // A game writes its files many times a second: the usual case (folder there, nothing at the name) costs one
    // open. CreateNew fails on anything already at the name, a link included (even a dangling one), so nothing is
    // ever followed. A file or a link left there is removed and the open tried once more; a folder, pipe or device
    // that took the name is stepped around with another name, so it cannot block the saves for good.
    private static SafeFileHandle CreateFresh(string path, ref string temp)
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
        catch (IOException) when (FileKinds.Of(temp) is var kind && kind != FileKind.Missing)
        {
            if (kind is FileKind.File or FileKind.Link)
            {
                // Deleting a link removes the link itself, not what it points at.
                File.Delete(temp);
            }
            else
            {
                temp = TemporaryFiles.AnotherNameFor(path);
            }
        }

        // If something raced into the name since, this open fails and so does the write.
        return Open(temp);
    }

    // Exclusive (on Unix an advisory lock as well): a clean-up in another process leaves a file in use alone.
    private static SafeFileHandle Open(string temp) =>
        File.OpenHandle(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None);

    private static void TryDelete(string temp)
    {
        try
        {
            if (FileKinds.Of(temp) == FileKind.File)
            {
                File.Delete(temp);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The next start removes it.
        }
    }
}
