/*
 * Checks a store of whole numbers kept in one JSON file, both by what it returns and by what lies
 * on disk. A typical test writes or damages the file by hand, opens a store on it, sets values,
 * calls Flush and then opens a second store on the same path to see what was really saved. Loading
 * happens in the constructor, so a test that checks load messages starts Log.Capture before it
 * opens the store. Values set stay in memory until a flush, which the tests pin by counting
 * FileWrites. One test hands the store to a HeadlessHost, whose scene loads, frames and disposal
 * then do the flushing.
 */
using System.Text;
using MatchStack.Engine.Diagnostics;
using MatchStack.Engine.Hosting;
using MatchStack.Engine.Objects;
using MatchStack.Engine.Storage;
using MatchStack.Tests.Fixtures;

namespace MatchStack.Tests.Engine;

public sealed class FileKeyValueStoreTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test and each theory row, so the Guid gives every one
    /// its own folder and tests running side by side never share a file. Nothing is created here: a
    /// test that places a file by hand must create the folder first.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ms-store-" + Guid.NewGuid().ToString("N"));

    private string StorePath => Path.Combine(_dir, "progress.json");

    public void Dispose()
    {
        // A test may return before any folder was made, and Directory.Delete throws on a missing
        // one.
        if (Directory.Exists(_dir))
        {
            foreach (var f in Directory.GetFiles(_dir))
            {
                // Windows refuses to delete a read-only file, so the attribute is cleared before
                // the recursive delete.
                File.SetAttributes(f, FileAttributes.Normal);
            }

            Directory.Delete(_dir, recursive: true);
        }
    }

    [Fact]
    public void Values_written_are_read_back_by_a_new_store_and_missing_keys_give_the_default()
    {
        var store = new FileKeyValueStore(StorePath, flushToDisk: false);
        store.SetInt("totalplayercurrency", 300);
        // int.MinValue is the edge of the range: its size, 2147483648, does not fit a positive
        // int, so a reader that gathers the digits first and negates afterwards would overflow.
        // The next key needs escaping, as it holds quotes and a letter outside ASCII.
        store.SetInt("LevelsFinishedKey", int.MinValue);
        store.SetInt("münze \"x\"", 7);
        store.Flush();

        // The keys in ordinal order, as the serializer writes a sorted dictionary.
        var expected = new SortedDictionary<string, int>(StringComparer.Ordinal)
        {
            ["totalplayercurrency"] = 300,
            ["LevelsFinishedKey"] = int.MinValue,
            ["münze \"x\""] = 7,
        };
        // The text must match the stock serializer's exactly, escapes included. Ordinal order puts
        // capitals before small letters, so LevelsFinishedKey comes first, although it was set
        // second.
        Assert.Equal(System.Text.Json.JsonSerializer.Serialize(expected), File.ReadAllText(StorePath));
        var reopened = new FileKeyValueStore(StorePath, flushToDisk: false);
        Assert.Equal(7, reopened.GetInt("münze \"x\"", 0));

        Assert.Equal(300, reopened.GetInt("totalplayercurrency", 0));
        Assert.Equal(int.MinValue, reopened.GetInt("LevelsFinishedKey", 0));
        // The default of -1 tells a missing key from a stored zero, and the HasKey check after it
        // shows that reading with a default does not add the key.
        Assert.Equal(-1, reopened.GetInt("musicsettingkey", -1));
        Assert.False(reopened.HasKey("musicsettingkey"));
    }

    /// <summary>
    /// The rows fail at different depths: some are not JSON at all, one stops halfway, and others
    /// parse well but hold an array, a text, a nested object or null where an object of whole
    /// numbers is needed.
    /// </summary>
    public static TheoryData<string, byte[]> Damaged => new()
    {
        { "torn write", Encoding.UTF8.GetBytes("{\"totalplayercurrency\":30") },
        { "garbage bytes", [0x00, 0xFF, 0x13, 0x37, 0x80, 0x81] },
        { "empty file", [] },
        { "wrong shape", Encoding.UTF8.GetBytes("[1,2,3]") },
        { "text value", Encoding.UTF8.GetBytes("{\"totalplayercurrency\":\"lots\"}") },
        { "a key that is not UTF-8", [0x7B, 0x22, 0xFF, 0xFE, 0x22, 0x3A, 0x31, 0x7D] },
        { "a nested value", Encoding.UTF8.GetBytes("{\"totalplayercurrency\":{\"a\":1}}") },
        { "null", Encoding.UTF8.GetBytes("null") },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_file_is_set_aside_under_a_new_name_with_one_warning_and_defaults_are_used(string name, byte[] content)
    {
        // The name only labels the row in the test results; the discard counts as a use of the
        // parameter.
        _ = name;
        Directory.CreateDirectory(_dir);
        File.WriteAllBytes(StorePath, content);
        using var log = Log.Capture();

        var store = new FileKeyValueStore(StorePath, flushToDisk: false);

        // The default is 5 and not 0, so a store that answered zero for lost values would fail
        // here.
        Assert.Equal(5, store.GetInt("totalplayercurrency", 5));
        Assert.Single(log.Warnings);
        Assert.NotNull(store.SetAsidePath);
        // The same bytes under the new name, with nothing left at the old path, show that the file
        // was moved as it stood, so a player's damaged save can still be examined.
        Assert.Equal(content, File.ReadAllBytes(store.SetAsidePath!));
        Assert.False(File.Exists(StorePath));

        // Setting the file aside frees the path, so the same store goes on saving there. The
        // set-aside copy is compared again at the end because this flush must not touch it.
        store.SetInt("totalplayercurrency", 10);
        store.Flush();
        Assert.Equal(10, new FileKeyValueStore(StorePath, flushToDisk: false).GetInt("totalplayercurrency", 0));
        Assert.Equal(content, File.ReadAllBytes(store.SetAsidePath!));
    }

    [Fact]
    public void A_second_damaged_file_does_not_overwrite_the_first_one_set_aside()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(StorePath, "first damage");
        var first = new FileKeyValueStore(StorePath, flushToDisk: false).SetAsidePath;
        // The first open moved the damaged file away, so this makes a new file at the same path.
        // Both opens happen within moments, so the two set-aside names have to differ even then.
        File.WriteAllText(StorePath, "second damage");
        var second = new FileKeyValueStore(StorePath, flushToDisk: false).SetAsidePath;

        Assert.NotEqual(first, second);
        Assert.Equal("first damage", File.ReadAllText(first!));
        Assert.Equal("second damage", File.ReadAllText(second!));
    }

    [Fact]
    public void A_write_replaces_the_file_whole_and_a_stale_temp_file_from_a_crash_does_no_harm()
    {
        Directory.CreateDirectory(_dir);
        var store = new FileKeyValueStore(StorePath, flushToDisk: false);
        store.SetInt("a", 1);
        store.Flush();
        File.WriteAllText(AtomicFile.TempPathFor(StorePath), "{\"a\":"); // a crash between writing the temp file and the rename

        // The torn text sits at the temp path while the last complete save is still at the real
        // one. A load that took the temp file would lose the key and give 0 instead of 1.
        var afterCrash = new FileKeyValueStore(StorePath, flushToDisk: false);
        Assert.Equal(1, afterCrash.GetInt("a", 0));

        afterCrash.SetInt("b", 2);
        afterCrash.Flush();
        // After a good flush the folder holds the save alone, so the stale temp file is gone and
        // has not blocked the new write.
        Assert.Equal(["progress.json"], Directory.GetFiles(_dir).Select(Path.GetFileName));
        var reread = new FileKeyValueStore(StorePath, flushToDisk: false);
        Assert.Equal((1, 2), (reread.GetInt("a", 0), reread.GetInt("b", 0)));
    }

    [Fact]
    public void A_failing_write_keeps_the_value_in_memory_and_reports_once_without_throwing()
    {
        Directory.CreateDirectory(_dir);

        // No back-off between retries, so each flush tries the failed write again.
        var store = new FileKeyValueStore(StorePath, BackgroundFileWriter.OnCallersThread(flushToDisk: false, TimeSpan.Zero));
        // This first flush has to succeed: it leaves a real file for the folder to replace, and it
        // shows that the errors counted later come from the folder alone.
        store.SetInt("a", 1);
        store.Flush();

        // A folder in the file's place makes every write fail, as a full or read-only disk would.
        File.Delete(StorePath);
        Directory.CreateDirectory(StorePath);
        using var log = Log.Capture();
        store.SetInt("a", 2);
        store.Flush();
        store.SetInt("a", 3);
        store.Flush();

        Assert.Equal(3, store.GetInt("a", 0));
        // Two flushes failed, with the values 2 and 3, yet one error is logged. A full disk would
        // otherwise fill the log at every flush.
        Assert.Single(log.Errors);

        // The writer kept the values that failed, so the next try after the cause is gone writes them, nothing
        // having been set meanwhile.
        Directory.Delete(StorePath);
        store.Flush();
        Assert.Equal(3, new FileKeyValueStore(StorePath, flushToDisk: false).GetInt("a", 0));
    }

    // Each way a good file can be there yet unreadable to this run. Root reads any file whatever its mode, so the
    // permission case applies only to other users; a lock held by another program applies to everyone.
    public static TheoryData<string> Unreadable => new() { "locked by another program", "no read permission" };

    /// <summary>
    /// Covers a sound file that this run cannot open. Setting it aside or writing over it would
    /// lose good progress, so the store must give up saving for its whole life, even after the file
    /// becomes readable again.
    /// </summary>
    [Theory]
    [MemberData(nameof(Unreadable))]
    public void A_good_file_that_cannot_be_read_is_reported_left_alone_and_never_written_over(string how)
    {
        Directory.CreateDirectory(_dir);
        var good = Encoding.UTF8.GetBytes("{\"LevelsFinishedKey\":41,\"totalplayercurrency\":12345}");
        File.WriteAllBytes(StorePath, good);
        FileStream? holder = null;
        if (how == "locked by another program")
        {
            // FileShare.None makes other opens fail for as long as this handle lives, which is
            // until the using block below ends.
            holder = new FileStream(StorePath, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
        }
        else
        {
            if (OperatingSystem.IsWindows())
            {
                // Unix file modes do not exist on Windows, so the permission row ends here without
                // checking anything.
                return;
            }

            File.SetUnixFileMode(StorePath, UnixFileMode.None);
            if (CanStillRead(StorePath))
            {
                return;
            }
        }

        using var log = Log.Capture();
        FileKeyValueStore store;
        // A using statement accepts null, so the permission row, which has no holder, runs through
        // the same block.
        using (holder)
        {
            store = new FileKeyValueStore(StorePath, flushToDisk: false);
            store.SetInt("totalplayercurrency", 99);
            store.Flush();
            store.Flush();
        }

        if (!OperatingSystem.IsWindows())
        {
            // The mode is restored before the last flush on purpose. From here a write could
            // succeed, so a store that simply tried again would replace the good file with its own
            // single value.
            File.SetUnixFileMode(StorePath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }

        store.SetInt("totalplayercurrency", 100);
        store.Flush();

        Assert.True(store.IsReadOnly);
        Assert.Null(store.SetAsidePath);
        Assert.Equal(100, store.GetInt("totalplayercurrency", 0));
        Assert.Equal(0, store.FileWrites);
        Assert.Equal(good, File.ReadAllBytes(StorePath));
        Assert.Equal(["progress.json"], Directory.GetFiles(_dir).Select(Path.GetFileName));
        // Three flushes and a failed load give one message over both levels together, and the next
        // check shows that it is an error and not a warning.
        Assert.Single(log.Errors.Concat(log.Warnings));
        Assert.Contains("cannot be read", log.Errors.Single(), StringComparison.Ordinal);
    }

    [Fact]
    public void Writes_reach_the_file_only_at_a_flush_and_one_flush_writes_once()
    {
        var store = new FileKeyValueStore(StorePath, flushToDisk: false);
        for (var i = 1; i <= 15; i++)
        {
            store.SetInt("totalplayercurrency", i * 100);
        }

        Assert.False(File.Exists(StorePath));
        Assert.True(store.HasUnsavedChanges);

        store.Flush();
        store.Flush();
        // The loop already ended on 15 * 100 = 1500, so this sets the value the store holds. An
        // equal value is no change, and the flush after it writes nothing.
        store.SetInt("totalplayercurrency", 1500);
        store.Flush();

        Assert.Equal(1, store.FileWrites);
        Assert.False(store.HasUnsavedChanges);
        Assert.Equal(1500, new FileKeyValueStore(StorePath, flushToDisk: false).GetInt("totalplayercurrency", 0));
    }

    [Fact]
    public void The_engine_writes_the_store_once_per_frame_and_at_scene_load_and_quit()
    {
        var store = new FileKeyValueStore(StorePath, flushToDisk: false);
        var onDiskDuringFrame = new List<int>();
        var host = new HeadlessHost(store);
        host.Runtime.RegisterScene("Main", () =>
        {
            var go = new GameObject("Coins");
            go.AddComponent(new Recorder
            {
                RecordFrames = false,
                OnUpdate = _ =>
                {
                    // A 15-card explosion: fifteen coin writes inside one frame.
                    for (var i = 0; i < 15; i++)
                    {
                        store.SetInt("totalplayercurrency", store.GetInt("totalplayercurrency", 0) + 100);
                    }

                    // Read in the middle of the frame, after the fifteen sets. The first frame
                    // sees 0, as the scene load saved no coins, and the second sees the 1500
                    // written at the end of the first.
                    onDiskDuringFrame.Add(OnDisk());
                },
            });
        });
        host.Runtime.RegisterScene("Quiet", () => new GameObject("Nothing"));
        // Set before any scene is loaded, so the load itself has something to save and accounts
        // for the first write.
        store.SetInt("LevelsFinishedKey", 2);

        host.Runtime.LoadSceneNow("Main");
        Assert.Equal(1, store.FileWrites);

        host.Step();
        Assert.Equal(2, store.FileWrites);
        Assert.Equal(1500, OnDisk());
        Assert.Equal(0, onDiskDuringFrame[0]);

        host.Step();
        Assert.Equal(3, store.FileWrites);
        Assert.Equal([0, 1500], onDiskDuringFrame);
        Assert.Equal(3000, OnDisk());

        host.Runtime.LoadSceneNow("Quiet");
        host.Step(5);
        // A scene load and five frames with nothing changed leave the count at 3, so an idle game
        // does not touch the disk.
        Assert.Equal(3, store.FileWrites);

        store.SetInt("LevelsFinishedKey", 3);
        host.Dispose();
        Assert.Equal(4, store.FileWrites);
        Assert.Equal(3, new FileKeyValueStore(StorePath, flushToDisk: false).GetInt("LevelsFinishedKey", 0));

        // Opens a separate store on the file, so it cannot see values still held in memory and
        // does not add to the FileWrites of the store under test.
        int OnDisk() => File.Exists(StorePath) ? new FileKeyValueStore(StorePath, flushToDisk: false).GetInt("totalplayercurrency", 0) : 0;
    }

    private static bool CanStillRead(string path)
    {
        try
        {
            using var _ = File.OpenRead(path);
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            // Only a refused permission means the file cannot be read. Other failures, such as a
            // missing file, pass through and fail the test instead of being taken for the wanted
            // state.
            return false;
        }
    }

    /// <summary>
    /// Each is a valid JSON number, so the file still parses and one key alone is lost. The first
    /// two lie beyond the int range of about 2.1 billion, 1e400 is too large even for a double, and
    /// 1.5 is in range but not whole.
    /// </summary>
    public static TheoryData<string> DamagedValues => new() { "99999999999", "-99999999999", "1e400", "-1e400", "1.5" };

    [Theory]
    [MemberData(nameof(DamagedValues))]
    public void A_number_out_of_range_reads_as_the_default_with_one_warning_and_the_rest_is_kept_and_saved(string number)
    {
        Directory.CreateDirectory(_dir);
        // The bad number stands between two good keys, so the reader has to get past it to keep
        // the last one.
        File.WriteAllText(StorePath, "{\"LevelsFinishedKey\":41,\"totalplayercurrency\":" + number + ",\"zz unknown\":3}");
        using var log = Log.Capture();

        var store = new FileKeyValueStore(StorePath, flushToDisk: false);

        Assert.Equal(5, store.GetInt("totalplayercurrency", 5));
        Assert.Equal(41, store.GetInt("LevelsFinishedKey", 0));
        Assert.Equal(3, store.GetInt("zz unknown", 0));
        Assert.Contains(number, Assert.Single(log.Warnings), StringComparison.Ordinal);
        Assert.Null(store.SetAsidePath);

        // The file is written again without the bad value, so the next start reads it cleanly.
        store.Flush();
        // Nothing was set before this flush, so dropping the bad value at load must itself count
        // as a change to save.
        Assert.Equal("{\"LevelsFinishedKey\":41,\"zz unknown\":3}", File.ReadAllText(StorePath));
        Assert.Single(log.Warnings);
    }

    [Theory]
    [MemberData(nameof(OddFile.Kinds), MemberType = typeof(OddFile))]
    public void A_pipe_a_device_or_a_giant_in_place_of_the_save_is_set_aside_and_play_saves_anew(string kind)
    {
        // Not every kind can be made on every machine; where Make reports false there is nothing
        // to check.
        if (!OddFile.Make(kind, StorePath))
        {
            return;
        }

        using var log = Log.Capture();
        var store = OddFile.Within(() => new FileKeyValueStore(StorePath, flushToDisk: false));

        Assert.NotNull(store.SetAsidePath);
        Assert.Single(log.Warnings);
        // Unlike a good file that cannot be read, the odd thing was moved away, so the path is
        // free and the store may write to it.
        Assert.False(store.IsReadOnly);
        store.SetInt("totalplayercurrency", 10);
        store.Flush();
        Assert.Equal(10, new FileKeyValueStore(StorePath, flushToDisk: false).GetInt("totalplayercurrency", 0));
    }

    [Fact]
    public void Unknown_keys_are_kept_in_order_up_to_the_limit_and_a_file_with_more_is_damaged()
    {
        Directory.CreateDirectory(_dir);
        // The names run down from the highest number to k1, so the file is not in ordinal order
        // and the check of the written keys really tests sorting. Their number is exactly MaxKeys,
        // which a load still accepts.
        var keys = Enumerable.Range(0, FileKeyValueStore.MaxKeys).Select(static i => "k" + (FileKeyValueStore.MaxKeys - i)).ToList();
        File.WriteAllText(StorePath, "{" + string.Join(",", keys.Select(static k => "\"" + k + "\":1")) + "}");

        var store = new FileKeyValueStore(StorePath, flushToDisk: false);
        store.SetInt("k0", 2);
        store.Flush();

        var written = System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(StorePath))!;
        Assert.Equal(keys.Append("k0").Order(StringComparer.Ordinal), written.Keys);
        Assert.Null(store.SetAsidePath);

        // The same names with k0 added make one key more than MaxKeys, and the whole file is then
        // treated as damaged.
        File.WriteAllText(StorePath, "{" + string.Join(",", keys.Append("k0").Select(static k => "\"" + k + "\":1")) + "}");
        using var log = Log.Capture();
        var tooMany = new FileKeyValueStore(StorePath, flushToDisk: false);
        Assert.NotNull(tooMany.SetAsidePath);
        Assert.Contains(FileKeyValueStore.MaxKeys.ToString(System.Globalization.CultureInfo.InvariantCulture), Assert.Single(log.Warnings), StringComparison.Ordinal);
    }
}
