namespace MatchStack.Automation;

/// <summary>
/// Checks the file and folder options before anything starts, so that a path that can never work ends the run
/// with one clear line instead of an exception half-way through start-up.
/// </summary>
public static class OptionPaths
{
    /// <summary>The first problem with the options' paths, or null when they can be used.</summary>
    public static string? Check(SessionOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (options.SaveDir is { } saveDir && FolderProblem(saveDir) is { } saveProblem)
        {
            return "--save-dir " + saveProblem;
        }

        // The gallery's pictures go into a folder, one file per screen: made and tried now, so none is promised
        // that cannot be written.
        if (options.Gallery && options.ScreenshotPath is { } pictures && (FolderProblem(pictures) ?? WritableFolderProblem(pictures)) is { } picturesProblem)
        {
            return "--screenshot " + picturesProblem;
        }

        if (!options.Gallery && options.ScreenshotPath is { } shot && FileProblem(shot, open: false) is { } shotProblem)
        {
            return "--screenshot " + shotProblem;
        }

        if (options.TracePath is { } trace && FileProblem(trace, open: true) is { } traceProblem)
        {
            return "--trace " + traceProblem;
        }

        return null;
    }

    private static string? FolderProblem(string path)
    {
        if (string.IsNullOrWhiteSpace(path))
        {
            return "needs a folder name, not an empty one";
        }

        if (File.Exists(path))
        {
            return $"'{path}' is a file, not a folder";
        }

        return FileAncestor(Path.GetFullPath(path)) is { } file ? $"'{path}' cannot be a folder: '{file}' is a file" : null;
    }

    // Making the folder and a file in it (deleted as it closes) is the only sure test of both.
    private static string? WritableFolderProblem(string path)
    {
        try
        {
            Directory.CreateDirectory(path);
            using var probe = new FileStream(Path.Combine(path, $".write-check-{Environment.ProcessId}.tmp"), FileMode.CreateNew,
                FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return $"'{path}' cannot be written: {e.Message}";
        }
    }

    /// <summary>
    /// A file the game writes. With <paramref name="open"/> the file is opened for writing now (and created, with
    /// its folder), which is the only sure test of whether it can be written; it is written from the start anyway.
    /// </summary>
    private static string? FileProblem(string path, bool open)
    {
        if (string.IsNullOrWhiteSpace(path))
        {
            return "needs a file name, not an empty one";
        }

        if (Directory.Exists(path) || path.EndsWith('/') || path.EndsWith(Path.DirectorySeparatorChar))
        {
            return $"'{path}' is a folder, not a file";
        }

        var full = Path.GetFullPath(path);
        if (FileAncestor(Path.GetDirectoryName(full)) is { } file)
        {
            return $"'{path}' cannot be created: '{file}' is a file, not a folder";
        }

        if (!open)
        {
            return null;
        }

        try
        {
            if (Path.GetDirectoryName(full) is { Length: > 0 } folder)
            {
                Directory.CreateDirectory(folder);
            }

            using var stream = new FileStream(full, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return $"'{path}' cannot be written: {e.Message}";
        }
    }

    /// <summary>The nearest existing ancestor of a path (the path itself included) when that is a file.</summary>
    private static string? FileAncestor(string? path)
    {
        for (var p = path; !string.IsNullOrEmpty(p); p = Path.GetDirectoryName(p))
        {
            if (File.Exists(p))
            {
                return p;
            }

            if (Directory.Exists(p))
            {
                return null;
            }
        }

        return null;
    }
}
