using System.Text;
using MatchStack.Engine;

namespace MatchStack.Tests.Engine;

public sealed class FileKeyValueStoreTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ms-store-" + Guid.NewGuid().ToString("N"));

    private string StorePath => Path.Combine(_dir, "progress.json");

    public void Dispose()
    {
        if (Directory.Exists(_dir))
        {
            foreach (var f in Directory.GetFiles(_dir))
            {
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
        store.SetInt("LevelsFinishedKey", int.MinValue);

        var reopened = new FileKeyValueStore(StorePath, flushToDisk: false);

        Assert.Equal(300, reopened.GetInt("totalplayercurrency", 0));
        Assert.Equal(int.MinValue, reopened.GetInt("LevelsFinishedKey", 0));
        Assert.Equal(-1, reopened.GetInt("musicsettingkey", -1));
        Assert.False(reopened.HasKey("musicsettingkey"));
    }

    public static TheoryData<string, byte[]> Damaged => new()
    {
        { "torn write", Encoding.UTF8.GetBytes("{\"totalplayercurrency\":30") },
        { "garbage bytes", [0x00, 0xFF, 0x13, 0x37, 0x80, 0x81] },
        { "empty file", [] },
        { "wrong shape", Encoding.UTF8.GetBytes("[1,2,3]") },
        { "value out of range", Encoding.UTF8.GetBytes("{\"totalplayercurrency\":99999999999}") },
        { "text value", Encoding.UTF8.GetBytes("{\"totalplayercurrency\":\"lots\"}") },
        { "null", Encoding.UTF8.GetBytes("null") },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_file_is_set_aside_under_a_new_name_with_one_warning_and_defaults_are_used(string name, byte[] content)
    {
        _ = name;
        Directory.CreateDirectory(_dir);
        File.WriteAllBytes(StorePath, content);
        using var log = Log.Capture();

        var store = new FileKeyValueStore(StorePath, flushToDisk: false);

        Assert.Equal(5, store.GetInt("totalplayercurrency", 5));
        Assert.Single(log.Warnings);
        Assert.NotNull(store.SetAsidePath);
        Assert.Equal(content, File.ReadAllBytes(store.SetAsidePath!));
        Assert.False(File.Exists(StorePath));

        store.SetInt("totalplayercurrency", 10);
        Assert.Equal(10, new FileKeyValueStore(StorePath, flushToDisk: false).GetInt("totalplayercurrency", 0));
        Assert.Equal(content, File.ReadAllBytes(store.SetAsidePath!));
    }

    [Fact]
    public void A_second_damaged_file_does_not_overwrite_the_first_one_set_aside()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(StorePath, "first damage");
        var first = new FileKeyValueStore(StorePath, flushToDisk: false).SetAsidePath;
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
        File.WriteAllText(StorePath + ".tmp", "{\"a\":"); // a crash between writing the temp file and the rename

        var afterCrash = new FileKeyValueStore(StorePath, flushToDisk: false);
        Assert.Equal(1, afterCrash.GetInt("a", 0));

        afterCrash.SetInt("b", 2);
        Assert.Equal(["progress.json"], Directory.GetFiles(_dir).Select(Path.GetFileName));
        var reread = new FileKeyValueStore(StorePath, flushToDisk: false);
        Assert.Equal((1, 2), (reread.GetInt("a", 0), reread.GetInt("b", 0)));
    }

    [Fact]
    public void A_failing_write_keeps_the_value_in_memory_and_reports_once_without_throwing()
    {
        Directory.CreateDirectory(_dir);
        var store = new FileKeyValueStore(StorePath, flushToDisk: false);
        store.SetInt("a", 1);

        // The temp file's name taken by a folder makes every write fail, as a full or read-only disk would.
        Directory.CreateDirectory(StorePath + ".tmp");
        using var log = Log.Capture();
        store.SetInt("a", 2);
        store.SetInt("a", 3);

        Assert.Equal(3, store.GetInt("a", 0));
        Assert.Single(log.Errors);
        Assert.Equal(1, new FileKeyValueStore(StorePath, flushToDisk: false).GetInt("a", 0));
    }
}
