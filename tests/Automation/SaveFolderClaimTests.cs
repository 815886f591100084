/*
 * Checks what SaveFolderClaim.Make decides before a run starts: the folder is held, it is in use
 * by another copy, or it cannot be made. Two copies of the game are played by two claims in one
 * process, the first kept undisposed while the second is made. Further cases check that Make
 * clears half-written files, and that a session told to play in memory leaves the disk alone.
 */
using MatchStack.Automation;
using MatchStack.Engine.Storage;
using MatchStack.Game;

namespace MatchStack.Tests.Automation;

/// <summary>Which folder a run saves in, and what a second copy of the game on the same folder is told.</summary>
public sealed class SaveFolderClaimTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "matchstack-tests", "claim-" + Guid.NewGuid().ToString("N"));

    public SaveFolderClaimTests() => Directory.CreateDirectory(_root);

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// The constructor makes only _root, so a test that wants this folder to exist beforehand has
    /// to create it.
    /// </summary>
    private string Saves => Path.Combine(_root, "saves");

    [Fact]
    public void A_second_copy_on_the_same_folder_is_told_once_and_does_not_start()
    {
        using var first = SaveFolderClaim.Make(new SessionOptions { SaveDir = Saves }, TextWriter.Null);
        var errors = new StringWriter();
        var options = new SessionOptions { SaveDir = Saves, Headless = true };

        // The first claim must still be undisposed here, as it is what keeps the folder in use.
        using var second = SaveFolderClaim.Make(options, errors);

        Assert.True(first.IsHeld);
        Assert.True(second.InUse);
        Assert.False(second.IsHeld);
        var line = Assert.Single(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("already running", line);
        Assert.Contains(Saves, line);
        // Being refused must not quietly turn the second copy into a run in memory.
        Assert.False(options.PlaysInMemory);

        // Another folder is another game.
        using var elsewhere = SaveFolderClaim.Make(new SessionOptions { SaveDir = Path.Combine(_root, "other") }, TextWriter.Null);
        Assert.True(elsewhere.IsHeld);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_second_window_copy_asks_the_first_to_come_to_the_front_and_says_whether_it_did(bool firstHasWindow)
    {
        using var first = SaveFolderClaim.Make(new SessionOptions { SaveDir = Saves }, TextWriter.Null);
        var shown = 0;
        using var stop = new CancellationTokenSource();
        // The second claim is made on the test's own thread and reports whether the first came
        // forward, so the first has to answer from another thread meanwhile. Without a window the
        // loop ends at once and the request goes unanswered.
        var window = new Thread(() =>
        {
            // The first copy's frames, each asking whether to come forward.
            while (firstHasWindow && !stop.IsCancellationRequested)
            {
                if (first.TakeShowRequest())
                {
                    shown++;
                }

                Thread.Sleep(5);
            }
        });
        window.Start();
        var errors = new StringWriter();

        using (var second = SaveFolderClaim.Make(new SessionOptions { SaveDir = Saves }, errors))
        {
            Assert.True(second.InUse);
        }

        stop.Cancel();
        // The counter is a plain int, so it is read only after Join, when the thread can no longer
        // change it.
        window.Join();
        // The first copy asks every 5 ms, yet one request must be taken just once.
        Assert.Equal(firstHasWindow ? 1 : 0, shown);
        var line = Assert.Single(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal(firstHasWindow, line.Contains("brought to the front", StringComparison.Ordinal));
        // Answered or not, the request must be gone, or the first copy would come to the front
        // later for a copy that has already left.
        Assert.False(File.Exists(Path.Combine(Saves, SaveFolderClaim.ShowRequestFileName)));
        Assert.False(first.TakeShowRequest());
    }

    // A per-user folder that cannot be made (a home that is not there, is a file, or is read-only) costs the saves,
    // never the run; a folder given with --save-dir is played on, its failed saves reported as on a full disk.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_folder_that_cannot_be_made_plays_in_memory_only_when_it_is_the_per_user_one(bool given)
    {
        // No folder can be made beneath a file, so this path fails without touching permissions.
        var file = Path.Combine(_root, "home-is-a-file");
        File.WriteAllText(file, "");
        var unusable = Path.Combine(file, ".local", "share", "MatchStack");
        var errors = new StringWriter();
        var options = new SessionOptions { SaveDir = given ? unusable : null };

        // The last argument supplies the per-user folder, which counts only when SaveDir is null.
        // Both cases thus meet the same unusable path and differ only in who chose it.
        using var claim = SaveFolderClaim.Make(options, errors, () => unusable);

        Assert.False(claim.IsHeld || claim.InUse);
        // Make reports the fallback by setting PlaysInMemory on the options it was given.
        Assert.Equal(!given, options.PlaysInMemory);
        Assert.Equal(given ? 0 : 1, errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
        if (!given)
        {
            Assert.Contains("plays in memory", errors.ToString());
        }
    }

    [Fact]
    public void A_run_in_memory_plays_and_writes_nothing_anywhere()
    {
        var file = Path.Combine(_root, "home-is-a-file");
        File.WriteAllText(file, "");
        // SaveDir lies beneath a file, so a store that still went to disk could not write there,
        // and the listing of _root at the end would show anything put beside it.
        var options = new SessionOptions { Headless = true, Autoplay = 2, Seed = 5, PlaysInMemory = true, SaveDir = Path.Combine(file, "saves") };
        var output = new StringWriter();

        using (var session = GameSession.Start(options, output))
        {
            Assert.Equal(0, session.RunHeadless());
            Assert.IsType<MemoryKeyValueStore>(session.Runtime.Store);
            Assert.IsType<MemoryDocumentStore>(session.Runtime.Documents);
            Assert.Null(AnalyticsSdk.LogPathOf(session.Runtime));
        }

        Assert.Equal(2, output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
        Assert.Equal(["home-is-a-file"], Directory.EnumerateFileSystemEntries(_root).Select(Path.GetFileName));
    }

    [Fact]
    public void Holding_the_folder_clears_what_killed_runs_left_half_written_and_keeps_the_rest()
    {
        Directory.CreateDirectory(Path.Combine(Saves, "replays"));
        // Leftovers have the final file's name with more parts and .tmp after it. One lies in
        // replays, so the clearing has to reach into that folder too.
        string[] leftovers = ["progress.json.2000000000.0123abcd.tmp", "stats.json.2000000000.0123abcd.tmp", "replays/000001-x.replay.2000000000.0123abcd.tmp"];
        foreach (var name in leftovers.Append("progress.json").Append("replays/000001-x.replay"))
        {
            // All files get the same content, so only the name can tell a leftover from a file to
            // keep.
            File.WriteAllText(Path.Combine(Saves, name), "{}");
        }

        using var claim = SaveFolderClaim.Make(new SessionOptions { SaveDir = Saves }, TextWriter.Null);

        Assert.True(claim.IsHeld);
        Assert.All(leftovers, name => Assert.False(File.Exists(Path.Combine(Saves, name))));
        Assert.True(File.Exists(Path.Combine(Saves, "progress.json")));
        Assert.True(File.Exists(Path.Combine(Saves, "replays", "000001-x.replay")));
    }
}
