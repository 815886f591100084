namespace MatchStack.Engine;

/// <summary>
/// Replaces a file so that a crash leaves either the old or the new content, never half of either: the bytes go to
/// a fresh temporary file beside it, which is flushed and renamed over the target.
/// </summary>
public static class AtomicFile
{
    /// <summary>Writes the bytes; throws the IO error when the file cannot be written.</summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes, bool flushToDisk)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        if (IsLink(path))
        {
            throw new IOException($"'{path}' is a link; the game does not write through links");
        }

        var temp = path + ".tmp";

        // A stale temporary file (or a link planted in its place) is removed, never opened: the new one is
        // created fresh, so the write cannot be redirected elsewhere.
        if (File.Exists(temp) || IsLink(temp))
        {
            File.Delete(temp);
        }

        using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk);
        }

        File.Move(temp, path, overwrite: true);
    }

    /// <summary>True when the path is a symbolic link (to anything, or dangling).</summary>
    public static bool IsLink(string path)
    {
        try
        {
            return new FileInfo(path).LinkTarget is not null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
