using System.Text;
using MatchStack.Engine.Diagnostics;
using MatchStack.Engine.Storage;

namespace MatchStack.Leagues;

/// <summary>
/// The player's secret token, in <c>league-token</c> in the save folder: written atomically, and on Unix created
/// readable and writable by this user only (mode 0600) before a byte of the secret goes in. A token file that
/// others can read is still used, but its mode is put right with a warning.
/// </summary>
public static class LeagueTokenFile
{
    public const string FileName = "league-token";

    /// <summary>The largest token file read: a token is at most 1024 characters.</summary>
    public const long MaxFileBytes = 4 * 1024;

    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    public static string? Read(string folder)
    {
        var path = Path.Combine(folder, FileName);
        try
        {
            if (SafeFile.IsLink(path) || !File.Exists(path))
            {
                return null;
            }

            if (!OperatingSystem.IsWindows() && (File.GetUnixFileMode(path) & ~OwnerOnly) != 0)
            {
                Log.Warning($"The league token '{path}' could be read by others; it is now readable by this user only.");
                File.SetUnixFileMode(path, OwnerOnly);
            }

            var token = BoundedFile.ReadAllText(path, MaxFileBytes).Trim();
            return token.Length is > 0 and <= 1024 ? token : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The league token '{path}' could not be read ({ex.Message}); the player registers again.");
            return null;
        }
    }

    /// <summary>Writes the token; false (with a warning) when it could not be kept.</summary>
    public static bool Write(string folder, string token)
    {
        var path = Path.Combine(folder, FileName);
        try
        {
            AtomicFile.WriteAllBytes(path, Encoding.UTF8.GetBytes(token + "\n"), flushToDisk: true, unixCreateMode: OwnerOnly);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The league token could not be saved to '{path}' ({ex.Message}); it is kept for this run only.");
            return false;
        }
    }

    public static void Delete(string folder)
    {
        var path = Path.Combine(folder, FileName);
        try
        {
            if (File.Exists(path) && !SafeFile.IsLink(path))
            {
                File.Delete(path);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The league token '{path}' could not be removed ({ex.Message}).");
        }
    }
}
