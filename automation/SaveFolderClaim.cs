using MatchStack.Engine.Storage;

namespace MatchStack.Automation;

/// <summary>
/// The save folder a run plays on, claimed before anything starts. A folder another copy of the game holds is
/// refused with one line (and <see cref="InUseExitCode"/>), so two copies never write over each other's progress.
/// The per-user folder, when it cannot be made or written (a home that is not there or is read-only), is reported
/// once and the run plays in memory. Once the folder is held, what killed runs left half-written in it is removed.
/// </summary>
public sealed class SaveFolderClaim : IDisposable
{
    /// <summary>Exit code of a run whose save folder another copy of the game is playing on.</summary>
    public const int InUseExitCode = 8;

    private readonly SaveFolderLock? _lock;

    private SaveFolderClaim(string folder, SaveFolderLock? held, bool inUse)
    {
        Folder = folder;
        _lock = held;
        InUse = inUse;
    }

    /// <summary>The folder, as a full path.</summary>
    public string Folder { get; }

    /// <summary>True when another copy holds the folder: the run must not start.</summary>
    public bool InUse { get; }

    /// <summary>True while this run holds the folder.</summary>
    public bool IsHeld => _lock?.IsHeld == true;

    /// <summary>
    /// Claims the options' save folder (or the per-user one); sets <see cref="SessionOptions.PlaysInMemory"/> when
    /// the per-user folder cannot be used. Problems go to <paramref name="errors"/>, one line each.
    /// </summary>
    public static SaveFolderClaim Make(SessionOptions options, TextWriter errors, Func<string>? defaultFolder = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(errors);
        var folder = Path.GetFullPath(options.SaveDir ?? (defaultFolder ?? FileKeyValueStore.DefaultSaveFolder)());
        var taken = SaveFolderLock.Take(folder);
        if (taken.InUse)
        {
            errors.WriteLine($"MatchStack: the game is already running on the save folder '{folder}'; this copy does not start " +
                "(close the other one, or give this one a folder of its own with --save-dir).");
            return new SaveFolderClaim(folder, null, inUse: true);
        }

        if (!taken.IsHeld)
        {
            if (options.SaveDir is null)
            {
                errors.WriteLine($"MatchStack: the save folder '{folder}' cannot be used ({taken.Problem}); this run plays in memory and saves nothing.");
                options.PlaysInMemory = true;
            }

            // A folder given on the command line that cannot be written is played on all the same: each failed save
            // is reported, as on a full disk.
            return new SaveFolderClaim(folder, null, inUse: false);
        }

        TemporaryFiles.RemoveStale(folder);
        TemporaryFiles.RemoveStale(Path.Combine(folder, "replays"));
        return new SaveFolderClaim(folder, taken, inUse: false);
    }

    public void Dispose() => _lock?.Dispose();
}
