namespace MatchStack.Content.Loading;

/// <summary>
/// Names in content files resolve only inside the content folder. A name is one or more plain segments joined by
/// '/', so absolute paths, drive letters, backslashes and '..' never reach the file system.
/// </summary>
public static class ContentPaths
{
    /// <summary>Why the name cannot be used, or none when it is a plain name inside the folder.</summary>
    public static string? CheckName(string name)
    {
        if (string.IsNullOrWhiteSpace(name))
        {
            return "the name is empty";
        }

        if (name.StartsWith('/') || name.Contains('\\') || name.Contains(':') || Path.IsPathRooted(name))
        {
            return "'" + name + "' is an absolute path; names resolve only inside the content folder";
        }

        foreach (var segment in name.Split('/'))
        {
            if (segment is "" or "." or "..")
            {
                return "'" + name + "' leaves the content folder or has an empty part; names resolve only inside it";
            }

            foreach (var ch in segment)
            {
                if (!(char.IsAsciiLetterOrDigit(ch) || ch is '_' or '-' or '.' or ' '))
                {
                    return "'" + name + "' holds the character '" + ch + "'; use letters, digits, '_', '-', '.' and '/'";
                }
            }
        }

        return null;
    }

    /// <summary>
    /// True when the file (after following links) lies inside the folder. A link that points out of the folder does
    /// not count as inside.
    /// </summary>
    public static bool IsInside(string folder, string file)
    {
        var root = RealPath(folder);
        var real = RealPath(file);
        var prefix = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        return real.StartsWith(prefix, StringComparison.Ordinal);
    }

    private static string RealPath(string path)
    {
        var full = Path.GetFullPath(path);

        // Follow links on every level, so a linked folder cannot lead outside either.
        var parts = full.Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries);
        var current = Path.GetPathRoot(full) ?? string.Empty;
        foreach (var part in parts)
        {
            current = Path.Combine(current, part);
            FileSystemInfo info = Directory.Exists(current) ? new DirectoryInfo(current) : new FileInfo(current);
            if (info.Exists && info.LinkTarget is not null)
            {
                var target = info.ResolveLinkTarget(returnFinalTarget: true);
                if (target is not null)
                {
                    current = Path.GetFullPath(target.FullName);
                }
            }
        }

        return current;
    }
}
