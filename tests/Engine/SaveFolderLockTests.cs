/*
 * Checks the lock that lets one holder at a time use a save folder, against real files in a
 * temporary directory. Take reports its outcome on the returned object: held, in use by another,
 * or a problem described in words. Disposing that object releases the lock but leaves the lock
 * file behind.
 */
using MatchStack.Engine.Storage;
using MatchStack.Tests.Fixtures;

namespace MatchStack.Tests.Engine;

public sealed class SaveFolderLockTests : IDisposable
{
    /// <summary>
    /// Unique for each test instance, so tests cannot meet in one folder. It is not created here:
    /// the first test leaves that to Take, and the others create it themselves.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ms-lock-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The folder may be missing if a test failed before anything created it.
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    private string LockPath => Path.Combine(_dir, SaveFolderLock.FileName);

    [Fact]
    public void One_holder_at_a_time_and_the_next_takes_it_once_the_first_lets_go()
    {
        // Each take opens the file anew, as another process would: the system's lock tells them apart.
        using (var first = SaveFolderLock.Take(_dir))
        {
            Assert.True(first.IsHeld);
            using var second = SaveFolderLock.Take(_dir);
            // A busy lock is an ordinary outcome, so it is reported through InUse with no problem
            // text.
            Assert.False(second.IsHeld);
            Assert.True(second.InUse);
            Assert.Null(second.Problem);
        }

        using (var third = SaveFolderLock.Take(_dir))
        {
            Assert.True(third.IsHeld);
        }

        // Left in place on the way out, naming who took it last.
        Assert.Equal(Environment.ProcessId + "\n", File.ReadAllText(LockPath));
    }

    [Fact]
    public void A_lock_file_left_by_a_killed_run_is_taken_over_whatever_number_it_names()
    {
        // The number of a live process (this one's parent, say) proves nothing: only a held lock counts.
        Directory.CreateDirectory(_dir);
        // Stands for the leftover of an earlier run: the file exists and names a process, but
        // nobody holds it open.
        File.WriteAllText(LockPath, "1\n");

        using (var taken = SaveFolderLock.Take(_dir))
        {
            Assert.True(taken.IsHeld);
        }

        Assert.Equal(Environment.ProcessId + "\n", File.ReadAllText(LockPath));
    }

    [Theory]
    [InlineData("a link")]
    [InlineData("a folder")]
    [InlineData("a named pipe")]
    public void Something_other_than_a_file_at_the_lock_name_is_neither_followed_nor_opened(string what)
    {
        // The folder must exist beforehand so that the obstacle can sit at the lock's name before
        // Take runs.
        Directory.CreateDirectory(_dir);
        var outside = Path.Combine(_dir, "outside.txt");
        switch (what)
        {
            case "a link":
                File.WriteAllText(outside, "precious");
                File.CreateSymbolicLink(LockPath, outside);
                break;
            case "a folder":
                Directory.CreateDirectory(LockPath);
                break;
            default:
                // Where a pipe cannot be made, the case ends here and passes without checking
                // anything.
                if (!SpecialFiles.TryMakePipe(LockPath))
                {
                    return;
                }

                break;
        }

        using var attempt = SaveFolderLock.Take(_dir);

        // An obstacle is neither a success nor a busy lock; a caller can tell it apart by Problem
        // alone.
        Assert.False(attempt.IsHeld || attempt.InUse);
        // The case name doubles as the wording that the problem text must contain, so changing
        // either one means changing both.
        Assert.Contains(what, attempt.Problem);
        if (what == "a link")
        {
            // Had Take written its process number through the link, this text would be gone.
            Assert.Equal("precious", File.ReadAllText(outside));
        }
    }

    [Fact]
    public void A_folder_that_cannot_be_made_is_a_problem_not_an_exception()
    {
        Directory.CreateDirectory(_dir);
        var file = Path.Combine(_dir, "a-file");
        File.WriteAllText(file, "");

        // The parent of the requested folder is a regular file, so creating the folder has to fail
        // on any system.
        using var attempt = SaveFolderLock.Take(Path.Combine(file, "saves"));

        Assert.False(attempt.IsHeld || attempt.InUse);
        Assert.NotNull(attempt.Problem);
    }
}
