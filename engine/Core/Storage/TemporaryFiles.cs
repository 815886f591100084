using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace MatchStack.Engine.Storage;

/// <summary>
/// The names of the game's temporary files (<c>NAME.PID.HEX.tmp</c>: the writing process and a random part, so no
/// two processes share one) and the clean-up of those a killed run left behind. A file is stale when no live
/// process holds it: each is held exclusively while it is written, so one that can be taken is not being written,
/// and it is removed when its process is gone, or when it is old enough that its number must belong to another
/// program now (numbers of ended processes are reused).
/// </summary>
public static partial class TemporaryFiles
{
    /// <summary>A file this old whose process number is in use again is stale all the same.</summary>
    public static readonly TimeSpan OldEnough = TimeSpan.FromMinutes(10);

    private static readonly string Tag = $"{Environment.ProcessId.ToString(CultureInfo.InvariantCulture)}.{RandomHex(8)}";

    /// <summary>This process's temporary name for <paramref name="path"/>: the same on every call.</summary>
    public static string NameFor(string path) => $"{path}.{Tag}.tmp";

    /// <summary>Another name of this process for <paramref name="path"/>, for when something took the usual one.</summary>
    public static string AnotherNameFor(string path) =>
        $"{path}.{Environment.ProcessId.ToString(CultureInfo.InvariantCulture)}.{RandomHex(16)}.tmp";

    /// <summary>
    /// Removes the stale temporary files directly in <paramref name="folder"/>; returns how many. Only regular
    /// files with the game's temporary names are touched: links, folders and anything else are left alone, and a
    /// folder that cannot be listed is no error.
    /// </summary>
    public static int RemoveStale(string folder) => RemoveStale(folder, IsAlive, TimeProvider.System);

    /// <summary>The same with the check of a process number and the clock given (tests).</summary>
    public static int RemoveStale(string folder, Func<int, bool> isAlive, TimeProvider clock)
    {
        ArgumentNullException.ThrowIfNull(isAlive);
        ArgumentNullException.ThrowIfNull(clock);
        string[] names;
        try
        {
            names = Directory.GetFiles(folder, "*.tmp");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return 0;
        }

        var removed = 0;
        foreach (var path in names)
        {
            if (Pattern().Match(Path.GetFileName(path)) is not { Success: true } match ||
                !int.TryParse(match.Groups[1].ValueSpan, NumberStyles.None, CultureInfo.InvariantCulture, out var pid) ||
                pid == Environment.ProcessId || FileKinds.Of(path) != FileKind.File)
            {
                continue;
            }

            try
            {
                if (isAlive(pid) && clock.GetUtcNow().UtcDateTime - File.GetLastWriteTimeUtc(path) < OldEnough)
                {
                    // Perhaps written a moment ago and about to be renamed.
                    continue;
                }

                // Taken exclusively, or not at all while its writer holds it; deleted as it is let go.
                using var stale = new FileStream(path, FileMode.Open, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose);
                removed++;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // Held by a live writer, or gone already.
            }
        }

        return removed;
    }

    private static bool IsAlive(int pid)
    {
        if (OperatingSystem.IsLinux())
        {
            return Directory.Exists("/proc/" + pid.ToString(CultureInfo.InvariantCulture));
        }

        try
        {
            using var process = Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    // Not the game's seeded generator: these names must differ between runs of the same seed.
    private static string RandomHex(int digits) => Guid.NewGuid().ToString("N")[..digits];

    [GeneratedRegex(@"\.([0-9]{1,10})\.[0-9a-f]{8,32}\.tmp$", RegexOptions.CultureInvariant)]
    private static partial Regex Pattern();
}
