using System.Text;
using MatchStack.Engine.Diagnostics;
using MatchStack.Engine.Storage;

namespace MatchStack.Tests.Engine;

public sealed class BackgroundFileWriterTests : IDisposable
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(10);

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ms-writer-" + Guid.NewGuid().ToString("N"));
    private readonly BackgroundFileWriter _writer = new();

    public BackgroundFileWriterTests() => Directory.CreateDirectory(_dir);

    private string PathOf(string name) => Path.Combine(_dir, name);

    public void Dispose()
    {
        _writer.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    private void Submit(string name, string text) =>
        _writer.Submit(PathOf(name), AtomicFile.TempPathFor(PathOf(name)), Encoding.UTF8.GetBytes(text));

    [Fact]
    public void Each_file_ends_with_the_newest_bytes_handed_in_and_no_temporary_file_is_left()
    {
        // Handed in faster than a forced write takes: the worker skips what was replaced while it wrote.
        for (var i = 0; i <= 200; i++)
        {
            Submit("a.json", "{\"n\":" + i + "}");
            Submit("b.json", new string('x', i * 50));
        }

        Assert.True(_writer.WaitUntilWritten(Wait));
        Assert.Equal("{\"n\":200}", File.ReadAllText(PathOf("a.json")));
        Assert.Equal(new string('x', 10000), File.ReadAllText(PathOf("b.json")));
        Assert.InRange(_writer.FilesWritten, 2, 402);
        Assert.Equal(["a.json", "b.json"], Directory.GetFiles(_dir).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void A_failed_write_is_told_once_and_the_next_one_after_the_cause_is_gone_succeeds()
    {
        // A folder at the target is refused, as a full or read-only disk would fail the write.
        Directory.CreateDirectory(PathOf("a.json"));
        Submit("a.json", "1");
        Assert.True(_writer.WaitUntilWritten(Wait));

        var seen = 0;
        Assert.NotNull(_writer.TakeOutcome(PathOf("a.json"), ref seen).Failure);
        Assert.Equal((null, false), _writer.TakeOutcome(PathOf("a.json"), ref seen));
        Assert.Equal(0, seen);

        Directory.Delete(PathOf("a.json"));
        Submit("a.json", "2");
        Assert.True(_writer.WaitUntilWritten(Wait));
        Assert.Equal("2", File.ReadAllText(PathOf("a.json")));
        Assert.Equal((null, true), _writer.TakeOutcome(PathOf("a.json"), ref seen));
        Assert.Equal((null, false), _writer.TakeOutcome(PathOf("a.json"), ref seen));
        Assert.Equal(1, seen);
    }

    [Fact]
    public void Disposing_writes_what_was_handed_in_and_refuses_more()
    {
        var writer = new BackgroundFileWriter();
        writer.Submit(PathOf("last.json"), AtomicFile.TempPathFor(PathOf("last.json")), "{\"coins\":5}"u8);
        writer.Dispose();

        Assert.Equal("{\"coins\":5}", File.ReadAllText(PathOf("last.json")));
        Assert.Throws<ObjectDisposedException>(() => writer.Submit(PathOf("x"), PathOf("x.tmp"), "1"u8));
    }

    [Fact]
    public void A_last_write_that_fails_while_disposing_is_told_not_dropped()
    {
        // The owner's last flush came before the failure, so no later flush would take it.
        using var log = Log.Capture();
        var writer = new BackgroundFileWriter();
        Directory.CreateDirectory(PathOf("progress.json"));
        writer.Submit(PathOf("progress.json"), AtomicFile.TempPathFor(PathOf("progress.json")), "{\"coins\":5}"u8);
        writer.Dispose();

        Assert.Contains(log.Errors, e => e.Contains("progress.json", StringComparison.Ordinal) && e.Contains("lost", StringComparison.Ordinal));
    }

    [Fact]
    public void A_store_on_the_writer_saves_off_the_frame_reports_a_failure_on_a_later_frame_and_tries_again()
    {
        var path = PathOf("progress.json");
        var store = new FileKeyValueStore(path, _writer);
        store.SetInt("a", 1);
        store.Flush();
        Assert.True(_writer.WaitUntilWritten(Wait));
        Assert.Equal(1, new FileKeyValueStore(path, flushToDisk: false).GetInt("a", 0));

        using var log = Log.Capture();
        File.Delete(path);
        Directory.CreateDirectory(path);
        store.SetInt("a", 2);
        store.Flush();
        Assert.True(_writer.WaitUntilWritten(Wait));
        Assert.Empty(log.Errors);

        // The next frames learn of it: one report however often it fails, and the values are handed in again
        // until a write gets through, with nothing new set meanwhile.
        for (var frame = 0; frame < 3; frame++)
        {
            store.Flush();
            Assert.True(_writer.WaitUntilWritten(Wait));
        }

        Assert.Single(log.Errors);
        Assert.True(Directory.Exists(path));

        Directory.Delete(path);
        for (var frame = 0; frame < 2; frame++)
        {
            store.Flush();
            Assert.True(_writer.WaitUntilWritten(Wait));
        }

        Assert.Equal(2, new FileKeyValueStore(path, flushToDisk: false).GetInt("a", 0));
        Assert.Single(log.Errors);
    }

    [Fact]
    public void Documents_on_the_writer_read_back_what_was_handed_in_before_the_disk_has_it()
    {
        var documents = new FileDocumentStore(_dir, _writer);
        documents.Write("stats.json", () => "{\"wins\":1}");
        documents.Flush();

        Assert.Equal("{\"wins\":1}", documents.Read("stats.json"));
        Assert.True(_writer.WaitUntilWritten(Wait));
        Assert.Equal("{\"wins\":1}", File.ReadAllText(PathOf("stats.json")));
    }
}
