/*
 * Checks that FileDocumentStore holds writes back until Flush, then writes each document whole,
 * and that it leaves alone what it could not read. Write takes either a function that returns text
 * or one that fills a buffer. Each test works in its own folder under the system's temp path,
 * which Dispose deletes, and looks at the results through File or a second store. Failures are
 * provoked with folders, links or a plain file standing where the store needs something else, and
 * a log capture counts the reports.
 */
using System.Buffers;
using MatchStack.Engine.Diagnostics;
using MatchStack.Engine.Storage;

namespace MatchStack.Tests.Engine;

public sealed class FileDocumentStoreTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "matchstack-tests", Guid.NewGuid().ToString("N"));

    public FileDocumentStoreTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string PathOf(string name) => Path.Combine(_folder, name);

    [Fact]
    public void Writes_reach_the_file_at_the_flush_once_with_the_last_text()
    {
        var store = new FileDocumentStore(_folder, flushToDisk: false);
        var renders = 0;
        for (var i = 0; i < 15; i++)
        {
            // Declared inside the loop so that each function captures its own text. Capturing i
            // would make the surviving one return v15, the value after the loop.
            var text = "v" + i;
            store.Write("doc.json", () =>
            {
                renders++;
                return text;
            });
        }

        Assert.False(File.Exists(PathOf("doc.json")));
        store.Flush();

        Assert.Equal("v14", File.ReadAllText(PathOf("doc.json")));
        // Of the 15 functions only the last is called, during the flush; the replaced ones are
        // dropped without being rendered.
        Assert.Equal(1, renders);
        Assert.False(File.Exists(PathOf("doc.json.tmp")));
        Assert.Equal("v14", new FileDocumentStore(_folder).Read("doc.json"));
    }

    [Fact]
    public void Text_and_byte_documents_are_written_whole_and_a_failed_one_is_reported_without_stopping_the_others()
    {
        var store = new FileDocumentStore(_folder, flushToDisk: false);
        store.Write("a.json", o => o.Write("{\"a\":1}"u8));
        store.Write("b.json", () => "{\"b\":2}");
        Directory.CreateDirectory(PathOf("c.json")); // nothing can be renamed over a folder
        store.Write("c.json", o => o.Write("{}"u8));
        using var log = Log.Capture();

        // Nothing has been flushed yet, so the store answers with the pending document.
        Assert.Equal("{\"a\":1}", store.Read("a.json"));
        store.Flush();

        Assert.Equal("{\"a\":1}", File.ReadAllText(PathOf("a.json")));
        Assert.Equal("{\"b\":2}", File.ReadAllText(PathOf("b.json")));
        Assert.Contains("c.json", Assert.Single(log.Errors));

        // The buffers are reused: a shorter document leaves nothing of the longer one behind.
        store.Write("a.json", o => o.Write("[]"u8));
        store.Write("c.json", o => o.Write("{}"u8));
        // c.json fails a second time here, yet the log still holds a single error afterwards.
        // Meanwhile a.json shrinks from seven bytes to two.
        store.Flush();
        Assert.Equal("[]", File.ReadAllText(PathOf("a.json")));
        Assert.Single(log.Errors);
        // GetFiles does not list folders, so c.json is absent, while a leftover temporary file
        // would appear.
        Assert.Equal(["a.json", "b.json"], Directory.GetFiles(_folder).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void A_stale_temporary_file_or_a_link_in_its_place_does_not_redirect_the_write()
    {
        var outside = Path.Combine(_folder, "outside.txt");
        File.WriteAllText(outside, "keep me");
        // The link sits at the name the store uses for its temporary file, so writing through it
        // would overwrite outside.txt.
        File.CreateSymbolicLink(PathOf("doc.json.tmp"), outside);
        var store = new FileDocumentStore(_folder);

        store.Write("doc.json", () => "new");
        store.Flush();

        Assert.Equal("new", File.ReadAllText(PathOf("doc.json")));
        Assert.Equal("keep me", File.ReadAllText(outside));
    }

    [Fact]
    public void A_document_that_cannot_be_read_is_reported_left_alone_and_never_written_over()
    {
        // A folder where the file should be reads as an access error, as a file without permission does.
        Directory.CreateDirectory(PathOf("doc.json"));
        var outside = Path.Combine(_folder, "outside.txt");
        File.WriteAllText(outside, "keep me");
        File.CreateSymbolicLink(PathOf("linked.json"), outside);
        using var log = Log.Capture();
        var store = new FileDocumentStore(_folder);

        Assert.Null(store.Read("doc.json"));
        Assert.Null(store.Read("linked.json"));
        // Both documents have just failed to read. Their writes are therefore dropped at the
        // flush, which leaves two warnings and no error in the log.
        store.Write("doc.json", () => "new");
        store.Write("linked.json", () => "new");
        store.Flush();

        Assert.True(Directory.Exists(PathOf("doc.json")));
        Assert.Equal("keep me", File.ReadAllText(outside));
        Assert.Equal(2, log.Warnings.Count());
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void A_damaged_document_is_moved_aside_and_a_failed_write_is_reported_once_without_throwing()
    {
        File.WriteAllText(PathOf("doc.json"), "garbage");
        using var log = Log.Capture();
        var store = new FileDocumentStore(_folder);
        // Setting a document aside renames its file, so the damaged content is kept and the name
        // becomes free again.
        store.SetAside("doc.json", "not JSON");

        Assert.False(File.Exists(PathOf("doc.json")));
        Assert.Equal("garbage", File.ReadAllText(PathOf("doc.json.damaged-1")));

        // This folder's path leads through a plain file, so it cannot be created. All three
        // flushes fail, and only one error is logged.
        var blocked = new FileDocumentStore(Path.Combine(outsideFile(), "sub"));
        for (var i = 0; i < 3; i++)
        {
            blocked.Write("doc.json", () => "x");
            blocked.Flush();
        }

        Assert.Single(log.Errors);

        string outsideFile()
        {
            var file = PathOf("a-file");
            File.WriteAllText(file, string.Empty);
            return file;
        }
    }
}
