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
            var claim = new SaveFolderClaim(folder, null, inUse: true);
            var shown = !options.Headless && claim.AskHolderToShowItself(ShowWait);
            errors.WriteLine($"MatchStack: the game is already running on the save folder '{folder}'" +
                (shown ? "; its window was brought to the front and this copy does not start." : "; this copy does not start " +
                "(close the other one, or give this one a folder of its own with --save-dir)."));
            return claim;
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
        var held = new SaveFolderClaim(folder, taken, inUse: false);

        // A request left by a copy that was itself stopped while it waited is no request to this run.
        held.TakeShowRequest();
        return held;
    }

    /// <summary>How long a second window copy waits for the first to take its request to come to the front.</summary>
    public static readonly TimeSpan ShowWait = TimeSpan.FromSeconds(1.5);

    /// <summary>The request a second copy leaves for the window that holds the folder.</summary>
    public const string ShowRequestFileName = "matchstack.show";

    private string ShowRequestPath => Path.Combine(Folder, ShowRequestFileName);

    /// <summary>
    /// Leaves a request for the copy that holds the folder to bring its window to the front, and waits up to
    /// <paramref name="wait"/> for it to be taken; false when it was not (that copy runs without a window, or is stuck).
    /// </summary>
    public bool AskHolderToShowItself(TimeSpan wait)
    {
        try
        {
            AtomicFile.WriteAllBytes(ShowRequestPath, [], flushToDisk: false);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }

        // Real time on purpose: the other program answers at its own pace.
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        while (System.Diagnostics.Stopwatch.GetElapsedTime(started) < wait)
        {
            if (!File.Exists(ShowRequestPath))
            {
                return true;
            }

            Thread.Sleep(20);
        }

        // Not taken: nothing is left behind for a later start to act on.
        try
        {
            File.Delete(ShowRequestPath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Taken by a later look of the holder, or not removable: a stray request raises a window once at most.
        }

        return false;
    }

    /// <summary>For the holder's window, asked each frame: true once for each request another copy left.</summary>
    public bool TakeShowRequest()
    {
        if (!IsHeld || !File.Exists(ShowRequestPath))
        {
            return false;
        }

        try
        {
            File.Delete(ShowRequestPath);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    public void Dispose() => _lock?.Dispose();
}
