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
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes, bool flushToDisk = true)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        var temp = TempPathFor(path);

        // Deleting a link removes the link itself, not what it points at.
        if (File.Exists(temp) || SafeFile.IsLink(temp))
        {
            File.Delete(temp);
        }

        try
        {
            // CreateNew fails on anything already there, a link included (even a dangling one), so nothing is
            // followed: if something raced into the name since the delete, the write fails instead.
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk);
            }

            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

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
