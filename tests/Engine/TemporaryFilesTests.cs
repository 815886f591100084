/*
 * Checks which leftover temporary files TemporaryFiles.RemoveStale deletes from a folder. The
 * process number in a file's name, the file's age and whether a writer holds it open decide
 * together. Each test passes its own test for live processes and a fixed clock, so no real process
 * or time matters except this process's own number. The files lie in a folder created in the
 * constructor and deleted in Dispose.
 */
using MatchStack.Engine.Storage;

namespace MatchStack.Tests.Engine;

/// <summary>
/// The test framework makes a new instance for each case, so every case starts with an empty folder
/// of its own.
/// </summary>
public sealed class TemporaryFilesTests : IDisposable
{
    // Beyond any system's largest process number, so never alive.
    private const int Gone = 2_000_000_000;
    /// <summary>
    /// Counts as alive only because the predicate passed to RemoveStale rejects Gone and nothing
    /// else.
    /// </summary>
    private const int Running = 1_999_999_999;

    private static readonly DateTime Now = new(2027, 1, 4, 12, 0, 0, DateTimeKind.Utc);

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ms-temps-" + Guid.NewGuid().ToString("N"));

    public TemporaryFilesTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string PathOf(string name) => Path.Combine(_dir, name);

    /// <summary>
    /// A well-named file goes if nobody holds it and its process is gone or the file is old: with a
    /// live number, 1 minute keeps it and 60 minutes remove it. This process's own files stay at
    /// any age, and so do names without a process number.
    /// </summary>
    public static TheoryData<string, string, int, bool, bool> Cases => new()
    {
        // what, name, minutes old, held by a writer, removed
        { "a killed run's cache file", $"art.bin.{Gone}.0123456789abcdef0123456789abcdef.tmp", 1, false, true },
        { "a killed run's save file", $"progress.json.{Gone}.0123abcd.tmp", 1, false, true },
        { "one a live run writes now", $"art.bin.{Running}.0123456789abcdef.tmp", 1, true, false },
        { "one a live run wrote a moment ago", $"art.bin.{Running}.0123456789abcdef.tmp", 1, false, false },
        { "an old one whose number a live process has now", $"sounds.bin.{Running}.0123456789abcdef.tmp", 60, false, true },
        { "an old one held by whoever has its number now", $"sounds.bin.{Running}.0123456789abcdef.tmp", 60, true, false },
        { "one held although its process seems gone", $"art.bin.{Gone}.0123456789abcdef.tmp", 1, true, false },
        { "this process's own", $"art.bin.{Environment.ProcessId}.0123456789abcdef.tmp", 60, false, false },
        { "a file not named as the game names them", "notes.tmp", 60, false, false },
        { "the old fixed name", "progress.json.tmp", 60, false, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_temporary_file_is_removed_only_when_no_live_process_holds_it(string what, string name, int minutesOld, bool held, bool removed)
    {
        var path = PathOf(name);
        File.WriteAllText(path, what);
        // Set after the write, which would otherwise stamp the file with the real time.
        File.SetLastWriteTimeUtc(path, Now - TimeSpan.FromMinutes(minutesOld));
        // FileShare.None stands for a writer at work; for cases without one the variable is null,
        // which using accepts.
        using var writer = held ? new FileStream(path, FileMode.Open, FileAccess.Write, FileShare.None) : null;

        var count = TemporaryFiles.RemoveStale(_dir, pid => pid != Gone, new FixedClock(Now));

        Assert.Equal(removed ? 0 : 1, Directory.GetFiles(_dir).Length);
        Assert.Equal(removed ? 1 : 0, count);
    }

    [Fact]
    public void Folders_links_and_a_missing_folder_are_left_alone()
    {
        var outside = Path.GetTempFileName();
        try
        {
            // A folder and a link with names that would mark a stale file, while the predicate
            // calls every process dead: only their kind can save them.
            Directory.CreateDirectory(PathOf($"art.bin.{Gone}.0123456789abcdef.tmp"));
            File.CreateSymbolicLink(PathOf($"sounds.bin.{Gone}.0123456789abcdef.tmp"), outside);

            Assert.Equal(0, TemporaryFiles.RemoveStale(_dir, _ => false, new FixedClock(Now)));
            Assert.Equal(0, TemporaryFiles.RemoveStale(PathOf("missing"), _ => false, new FixedClock(Now)));

            // Counts entries rather than files, so that the folder is included.
            Assert.Equal(2, Directory.EnumerateFileSystemEntries(_dir).Count());
            Assert.True(File.Exists(outside));
        }
        finally
        {
            File.Delete(outside);
        }
    }

    /// <summary>
    /// The DateTime converts to a DateTimeOffset by its kind, so it must be UTC, as Now is, to get
    /// a zero offset.
    /// </summary>
    private sealed class FixedClock(DateTime now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }
}
