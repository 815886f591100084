namespace MatchStack.Engine.Storage;

/// <summary>
/// Opening the game's own files (log, analytics, save) without following a link that someone placed in their
/// folder: such a link would send the game's writes to a file of its choosing.
/// </summary>
public static class SafeFile
{
    /// <summary>True when the path itself is a symbolic link (or a junction), whatever it points at.</summary>
    public static bool IsLink(string path)
    {
        try
        {
            // LinkTarget reads the link itself (it does not follow it), so a dangling link counts too.
            return new FileInfo(path).LinkTarget is not null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>
    /// Opens a file for appending, creating it if needed; refuses a path that is a link or not a regular file. On
    /// Linux it is the system's append mode, so each write lands at the end whole, whoever else appends.
    /// </summary>
    public static FileStream OpenAppend(string path, int bufferSize = 4096)
    {
        RefuseLink(path);
        if (FileKinds.Of(path) is FileKind.Folder or FileKind.Special)
        {
            throw new IOException($"'{path}' is not a regular file; the game writes only to files of its own");
        }

        var stream = AppendingOpen.TryOpen(path) is { } handle
            ? new FileStream(handle, FileAccess.Write, bufferSize)
            : new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, bufferSize);

        // Checked again once open, so a link swapped in between the check and the open is caught as well.
        if (IsLink(path))
        {
            stream.Dispose();
            throw LinkRefused(path);
        }

        return stream;
    }

    /// <summary>Creates a new file for writing; fails when anything, a link included, already has the name.</summary>
    public static FileStream CreateNew(string path) =>
        new(path, FileMode.CreateNew, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);

    /// <summary>Throws when the path is a link.</summary>
    public static void RefuseLink(string path)
    {
        if (IsLink(path))
        {
            throw LinkRefused(path);
        }
    }

    /// <summary>
    /// Moves a damaged file to the first free <c>PATH.damaged-N</c>, where it is kept for a look and never read
    /// again; returns the new name. Throws the IO error when the move fails.
    /// </summary>
    public static string MoveAside(string path)
    {
        var stamp = 1;
        string target;
        do
        {
            target = $"{path}.damaged-{stamp++}";
        }
        while (File.Exists(target) || IsLink(target));

        File.Move(path, target);
        return target;
    }

    private static IOException LinkRefused(string path) =>
        new($"'{path}' is a link; the game writes only to files of its own");
}
