/*
 * Exercises a writer that takes bytes for a path and puts them on the disk, on a thread of its own
 * or, through OnCallersThread, on the caller's. Bytes are handed in directly or through the two
 * stores, whose Flush passes changes on; tests then wait with WaitUntilWritten, force the rest out
 * with Drain or dispose, and read the disk. Failures are made by putting a folder where the file
 * belongs and are seen through the captured log. KeptFile reduces both stores to a set and a
 * flush, so the same theories hold them to one behaviour.
 */
using System.Text;
using MatchStack.Engine.Diagnostics;
using MatchStack.Engine.Hosting;
using MatchStack.Engine.Storage;

namespace MatchStack.Tests.Engine;

public sealed class BackgroundFileWriterTests : IDisposable
{
    /// <summary>
    /// An upper bound, not a delay: waits end as soon as the work is done, and only a failing run
    /// uses all of it.
    /// </summary>
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(10);

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ms-writer-" + Guid.NewGuid().ToString("N"));
    private readonly BackgroundFileWriter _writer = new();

    public BackgroundFileWriterTests() => Directory.CreateDirectory(_dir);

    private string PathOf(string name) => Path.Combine(_dir, name);

    public void Dispose()
    {
        // The writer goes first, because disposing it may still write pending files into the
        // folder deleted next.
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
            // Round 0 hands in an empty text and round 200 hands in 200 * 50 = 10000 characters,
            // the length expected below.
            Submit("b.json", new string('x', i * 50));
        }

        Assert.True(_writer.WaitUntilWritten(Wait));
        Assert.Equal("{\"n\":200}", File.ReadAllText(PathOf("a.json")));
        Assert.Equal(new string('x', 10000), File.ReadAllText(PathOf("b.json")));
        // 201 rounds with two files make at most 402 writes. At least one per file is needed, and
        // anything between depends on how many versions were replaced before the worker reached
        // them.
        Assert.InRange(_writer.FilesWritten, 2, 402);
        Assert.Equal(["a.json", "b.json"], Directory.GetFiles(_dir).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void Disposing_writes_what_was_handed_in_and_refuses_more()
    {
        var writer = new BackgroundFileWriter();
        writer.Submit(PathOf("last.json"), AtomicFile.TempPathFor(PathOf("last.json")), "{\"coins\":5}"u8);
        // Nothing waits for the writer before this, so the file can only be relied on below
        // because Dispose finishes the pending work.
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
        // A folder at the file's path makes the write fail, and it stays there through Dispose, so
        // the last attempt cannot succeed either.
        Directory.CreateDirectory(PathOf("progress.json"));
        writer.Submit(PathOf("progress.json"), AtomicFile.TempPathFor(PathOf("progress.json")), "{\"coins\":5}"u8);
        writer.Dispose();

        // The message has to name the file and say that its content is lost, which sets it apart
        // from a failure that will be retried.
        Assert.Contains(log.Errors, e => e.Contains("progress.json", StringComparison.Ordinal) && e.Contains("lost", StringComparison.Ordinal));
    }

    // A folder at the file's place is refused, as a full or read-only disk would fail the write, until it goes.
    private static void Block(string path)
    {
        // Deleting a missing file is no error, so this works whether or not the file was ever
        // written. It has to come first, since a folder cannot be created where a file stands.
        File.Delete(path);
        Directory.CreateDirectory(path);
    }

    /// <summary>
    /// Not recursive on purpose of the check: deletion fails if a write has put anything inside the
    /// blocking folder.
    /// </summary>
    private static void Unblock(string path) => Directory.Delete(path);

    /// <summary>The progress store or the statistics document, on a writer thread or on the caller's: one policy.</summary>
    public sealed record KeptFile(string Name, Func<string, BackgroundFileWriter, (Action<int> Set, Action Flush)> Open);

    /// <summary>
    /// The flag picks the writer the test builds: true for one with its own thread, false for one
    /// on the caller's. FileDocumentStore takes a folder, so its rows pass the path's directory and
    /// depend on the kept name being the stats.json that Document writes.
    /// </summary>
    public static TheoryData<KeptFile, bool> Stores => new()
    {
        { new KeptFile("progress.json", (path, writer) => KeyValue(new FileKeyValueStore(path, writer))), true },
        { new KeptFile("progress.json", (path, writer) => KeyValue(new FileKeyValueStore(path, writer))), false },
        { new KeptFile("stats.json", (path, writer) => Document(new FileDocumentStore(Path.GetDirectoryName(path)!, writer))), true },
        { new KeptFile("stats.json", (path, writer) => Document(new FileDocumentStore(Path.GetDirectoryName(path)!, writer))), false },
    };

    /// <summary>
    /// Stores the number under "a", the property OnDisk reads back. Nothing goes to the writer
    /// until the second delegate, Flush, is called.
    /// </summary>
    private static (Action<int>, Action) KeyValue(FileKeyValueStore store) => (v => store.SetInt("a", v), store.Flush);

    private static (Action<int>, Action) Document(FileDocumentStore store) =>
        (v => store.Write("stats.json", () => "{\"a\":" + v + "}"), store.Flush);

    /// <summary>
    /// Gives the number under "a", or null when the path is missing, blocked or cannot be opened.
    /// Broken JSON is not caught, so a half-written file fails the test instead of passing for an
    /// absent one.
    /// </summary>
    private static int? OnDisk(string path)
    {
        try
        {
            return System.Text.Json.JsonDocument.Parse(File.ReadAllText(path)).RootElement.GetProperty("a").GetInt32();
        }
        catch (Exception ex) when (ex is FileNotFoundException or UnauthorizedAccessException or IOException)
        {
            // Nothing there, or the folder that blocks it.
            return null;
        }
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void A_failed_write_is_told_once_retried_until_the_cause_is_gone_and_a_second_failure_is_told_again(KeptFile kept, bool ownThread)
    {
        var path = PathOf(kept.Name);
        // The short back-off lets a retry come due within a few frames. Both kinds of writer must
        // then pass the same steps.
        using var writer = ownThread ? new BackgroundFileWriter(TimeSpan.FromMilliseconds(5)) : BackgroundFileWriter.OnCallersThread(false, TimeSpan.FromMilliseconds(5));
        var (set, flush) = kept.Open(path, writer);

        // Frames go on while the disk is looked at; each waits for the writer to have tried what it was given.
        void Frames(int count, Func<bool>? until = null)
        {
            // Ends early once the condition holds. If it never does, the count bounds the loop and
            // the assertion after the call reports the failure.
            for (var i = 0; i < count && until?.Invoke() != true; i++)
            {
                flush();
                // Without this wait a frame could pass before the writer's own thread had tried,
                // and the checks on errors and disk content would depend on timing.
                Assert.True(writer.WaitUntilWritten(Wait));
                Thread.Sleep(2);
            }
        }

        using var log = Log.Capture();
        set(1);
        Frames(1);
        Assert.Equal(1, OnDisk(path));

        Block(path);
        set(2);
        // Twenty frames sleep at least 40 ms against a back-off of 5 ms, which leaves room for
        // retries. Still only one error may be logged.
        Frames(20);
        Assert.Single(log.Errors);
        Assert.Contains(kept.Name, log.Errors.First(), StringComparison.Ordinal);
        Assert.True(Directory.Exists(path));

        // Once the cause is gone the same figures get through, none having changed meanwhile.
        Unblock(path);
        // No set call comes before these frames, so the value 2 can only arrive by retrying what
        // failed earlier.
        Frames(2000, () => OnDisk(path) == 2);
        Assert.Equal(2, OnDisk(path));
        // Further frames after the good write let it be taken note of before the path is blocked
        // again, as the next failure must count as a new one.
        Frames(2);

        // The good write ended the first failure, so a second one is told again.
        Block(path);
        set(3);
        Frames(20);
        Assert.Equal(2, log.Errors.Count());
        Unblock(path);
        Frames(2000, () => OnDisk(path) == 3);
        Assert.Equal(3, OnDisk(path));
        // Recovery itself logs no error, so the count stays at one for each of the two failures.
        Assert.Equal(2, log.Errors.Count());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void At_quit_a_write_still_waiting_for_its_retry_gets_its_last_chance_or_is_told_lost(bool causeGone)
    {
        var path = PathOf("stats.json");

        // The back-off is far longer than the test: only the last chance at quit can write it.
        var host = new HeadlessHost(new MemoryKeyValueStore());
        var documents = new FileDocumentStore(_dir, BackgroundFileWriter.OnCallersThread(false, TimeSpan.FromHours(1)));
        // From here the host's frames flush these documents, and so does its shutdown.
        host.Runtime.Documents = documents;
        using var log = Log.Capture();
        Block(path);
        documents.Write("stats.json", () => "{\"a\":7}");
        // One frame makes the first attempt, which fails on the folder and is logged. The retry is
        // then an hour away.
        host.Step();
        Assert.Single(log.Errors);
        if (causeGone)
        {
            Unblock(path);
        }

        host.Step(3);
        // Holds in both cases: either the folder still blocks the path, or it is gone and the
        // back-off keeps the later frames from writing.
        Assert.Null(OnDisk(path));
        host.Dispose();

        // With the cause gone, the write at quit puts 7 on the disk and the first error stays the
        // only one. Otherwise nothing is written and a second error says the content is lost.
        Assert.Equal(causeGone ? 7 : null, OnDisk(path));
        Assert.Equal(causeGone ? 1 : 2, log.Errors.Count());
        Assert.Equal(!causeGone, log.Errors.Last().Contains("lost", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Bytes_handed_in_are_the_writers_while_the_frame_goes_on_filling_its_buffer()
    {
        var path = PathOf("big.json");
        var buffer = new byte[256 * 1024];
        var torn = 0;
        var reads = 0;
        using var stop = new CancellationTokenSource();
        var reader = Task.Run(() =>
        {
            while (!stop.IsCancellationRequested)
            {
                byte[] seen;
                try
                {
                    seen = File.ReadAllBytes(path);
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    // A read may fail before the first write or while the file is being replaced.
                    // Such a round is not counted, so reads holds only complete looks at the file.
                    continue;
                }

                Interlocked.Increment(ref reads);
                // Each hand-in is one letter repeated over the full length, so a short file or two
                // different bytes in one read reveal a mixture of versions.
                if (seen.Length != buffer.Length || Array.Exists(seen, b => b != seen[0]))
                {
                    Interlocked.Increment(ref torn);
                }
            }
        });

        // One buffer, filled anew right after each hand-in, as the store's buffer is on the next frame; on until
        // the reader has looked at the file often enough.
        var started = System.Diagnostics.Stopwatch.StartNew();
        var last = 0;
        // Runs at least 2000 rounds, then goes on until the reader has 50 reads or the 10 seconds
        // are up, so a slow reader cannot keep it going forever.
        for (var i = 0; i < 2000 || (Volatile.Read(ref reads) < 50 && started.Elapsed < Wait); i++)
        {
            last = i;
            Array.Fill(buffer, (byte)('A' + (i % 26)));
            _writer.Submit(path, AtomicFile.TempPathFor(path), buffer);
            // Overwrites the buffer while the write may still be waiting. If the writer kept a
            // reference instead of the bytes as they were, '#' would reach the file.
            Array.Fill(buffer, (byte)'#');
        }

        Assert.True(_writer.WaitUntilWritten(Wait));
        await stop.CancelAsync();
        // Awaiting the reader brings out any exception it met and ensures that both counters are
        // final before they are checked.
        await reader.WaitAsync(Wait);

        Assert.Equal(0, torn);
        Assert.True(reads > 0);
        // The newest hand-in must win. If the loop stops after its minimum, last is 1999, 1999 %
        // 26 is 23, and the file is full of 'X'.
        Assert.All(File.ReadAllBytes(path), b => Assert.Equal((byte)('A' + (last % 26)), b));
    }

    [Fact]
    public void Documents_on_the_writer_read_back_what_was_handed_in_before_the_disk_has_it()
    {
        var documents = new FileDocumentStore(_dir, _writer);
        documents.Write("stats.json", () => "{\"wins\":1}");
        documents.Flush();

        // Nothing has waited for the disk yet, so Read must answer with the text handed in even if
        // the file does not exist.
        Assert.Equal("{\"wins\":1}", documents.Read("stats.json"));
        Assert.True(_writer.WaitUntilWritten(Wait));
        Assert.Equal("{\"wins\":1}", File.ReadAllText(PathOf("stats.json")));
    }

    public static TheoryData<KeptFile> SpacedStores => new()
    {
        new KeptFile("progress.json", (path, writer) => KeyValue(new FileKeyValueStore(path, writer))),
        new KeptFile("stats.json", (path, writer) => Document(new FileDocumentStore(Path.GetDirectoryName(path)!, writer))),
    };

    [Theory]
    [MemberData(nameof(SpacedStores))]
    public void A_spaced_writer_writes_a_file_at_once_then_keeps_its_newest_bytes_for_the_spacing_and_a_drain(KeptFile kept)
    {
        var path = PathOf(kept.Name);
        // With an hour between writes, only the first one and the Drain can reach the disk during
        // the test.
        using var writer = BackgroundFileWriter.OnCallersThread(false, spacing: TimeSpan.FromHours(1));
        var (set, flush) = kept.Open(path, writer);

        set(1);
        flush();
        Assert.Equal(1, OnDisk(path));

        // Changes within the spacing wait, however many frames look, and only the newest is kept.
        for (var i = 2; i <= 5; i++)
        {
            set(i);
            flush();
        }

        Assert.Equal(1, OnDisk(path));
        Assert.Equal(1, writer.FilesWritten);

        writer.Drain();
        Assert.Equal(5, OnDisk(path));
        // Drain ignores the spacing and adds a single write, for the value 5. The values 2 to 4
        // were replaced while they waited and never cost a write.
        Assert.Equal(2, writer.FilesWritten);
    }

    [Theory]
    [MemberData(nameof(SpacedStores))]
    public void A_change_held_by_the_spacing_is_written_at_a_later_look_without_changing_again(KeptFile kept)
    {
        var path = PathOf(kept.Name);
        using var writer = BackgroundFileWriter.OnCallersThread(false, spacing: TimeSpan.FromMilliseconds(20));
        var (set, flush) = kept.Open(path, writer);
        set(1);
        flush();
        set(2);
        flush();

        var started = System.Diagnostics.Stopwatch.StartNew();
        // Only flush is called here, never set, so a held change has to be remembered until the
        // spacing has passed.
        while (OnDisk(path) != 2 && started.Elapsed < Wait)
        {
            Thread.Sleep(5);
            flush();
        }

        Assert.Equal(2, OnDisk(path));
        Assert.False(writer.IsPending(path));
    }

    [Fact]
    public void Spaced_rounds_keep_the_files_on_the_disk_within_a_frame_of_each_other()
    {
        // As the engine flushes: the progress every frame, then the statistics, which change only every tenth frame.
        using var writer = BackgroundFileWriter.OnCallersThread(false, spacing: TimeSpan.FromMilliseconds(3));
        // Both stores share one writer, which is what lets the spacing be applied to the two files
        // together instead of to each on its own.
        var (setProgress, flushProgress) = KeyValue(new FileKeyValueStore(PathOf("progress.json"), writer));
        var (setStats, flushStats) = Document(new FileDocumentStore(_dir, writer));
        for (var frame = 1; frame <= 300; frame++)
        {
            setProgress(frame);
            if (frame % 10 == 0)
            {
                setStats(frame);
            }

            flushProgress();
            flushStats();

            // A kill after any frame finds the statistics no newer than the progress and no staler than their own change.
            if (OnDisk(PathOf("stats.json")) is { } stats && OnDisk(PathOf("progress.json")) is { } progress)
            {
                // With progress 25 on the disk, statistics from 15 to 26 pass, and 20 is the usual
                // value. Progress held back at 18 beside statistics of 20 would fail, since the
                // upper bound is then 19.
                Assert.InRange(stats, progress - 10, progress + 1);
            }

            Thread.Sleep(1);
        }

        writer.Drain();
        // Frame 300 is a multiple of ten, so both stores were set in it and must agree once the
        // held changes are drained.
        Assert.Equal((300, 300), (OnDisk(PathOf("progress.json")), OnDisk(PathOf("stats.json"))));
    }
}
