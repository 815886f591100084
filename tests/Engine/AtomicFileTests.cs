/*
 * Checks how files are replaced and appended to when something unexpected already stands at the
 * target or at its temporary name: a stale file, a link, a folder or a named pipe. A test plants
 * the obstacle, calls AtomicFile or SafeFile, then inspects the target and, where links are
 * involved, the folder outside that a followed link would have changed. The test framework builds
 * a new instance for each case and disposes it afterwards, so cases never share their two folders.
 */
using System.Text;
using MatchStack.Engine.Storage;
using MatchStack.Tests.Fixtures;

namespace MatchStack.Tests.Engine;

public sealed class AtomicFileTests : IDisposable
{
    /// <summary>
    /// The random suffix keeps cases and parallel runs apart. The two folders are siblings, so
    /// nothing put in _outside shows up when _dir is listed.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ms-atomic-" + Guid.NewGuid().ToString("N"));
    private readonly string _outside = Path.Combine(Path.GetTempPath(), "ms-outside-" + Guid.NewGuid().ToString("N"));

    public AtomicFileTests()
    {
        Directory.CreateDirectory(_dir);
        Directory.CreateDirectory(_outside);
    }

    private string Target => Path.Combine(_dir, "progress.json");

    /// <summary>
    /// Only a path: the constructor does not create the file, so a link to it dangles until a test
    /// writes it.
    /// </summary>
    private string Victim => Path.Combine(_outside, "victim.txt");

    public void Dispose()
    {
        Directory.Delete(_dir, recursive: true);
        Directory.Delete(_outside, recursive: true);
    }

    // What a crash or a hostile neighbour may leave at the temporary file's name.
    public static TheoryData<string> LeftAtTheTempName => new()
    {
        "a stale half-written temp file",
        "a link to a file outside the folder",
        "a dangling link to a path outside the folder",
    };

    [Theory]
    [MemberData(nameof(LeftAtTheTempName))]
    public void The_temp_file_is_created_fresh_and_a_link_at_its_name_is_never_followed(string left)
    {
        // The obstacle has to stand at the very name the write will try first. That works because
        // TempPathFor gives the same name for the same target within one process.
        var temp = AtomicFile.TempPathFor(Target);
        switch (left)
        {
            case "a stale half-written temp file":
                File.WriteAllText(temp, "{\"a\":");
                break;
            case "a link to a file outside the folder":
                File.WriteAllText(Victim, "precious");
                File.CreateSymbolicLink(temp, Victim);
                break;
            // Victim is not created here, so the link dangles. A write that followed it would
            // create victim.txt in the outside folder.
            default:
                File.CreateSymbolicLink(temp, Victim);
                break;
        }

        AtomicFile.WriteAllBytes(Target, Encoding.UTF8.GetBytes("{\"a\":1}"), flushToDisk: false);

        Assert.Equal("{\"a\":1}", File.ReadAllText(Target));
        // Reading the text alone would also succeed through a link, so this separately proves that
        // the target is a file of its own.
        Assert.Null(new FileInfo(Target).LinkTarget);
        Assert.False(File.Exists(temp) || SafeFile.IsLink(temp));
        // The outside folder must hold just what the case put there. In the dangling case the
        // expected list is empty, which catches a victim.txt created through the link.
        Assert.Equal(left == "a link to a file outside the folder" ? ["victim.txt"] : [], Directory.GetFiles(_outside).Select(Path.GetFileName));
        if (File.Exists(Victim))
        {
            Assert.Equal("precious", File.ReadAllText(Victim));
        }
    }

    [Fact]
    public void A_target_that_is_a_link_is_replaced_by_a_file_and_what_it_pointed_at_is_untouched()
    {
        File.WriteAllText(Victim, "precious");
        File.CreateSymbolicLink(Target, Victim);

        AtomicFile.WriteAllBytes(Target, Encoding.UTF8.GetBytes("new"), flushToDisk: false);

        Assert.Null(new FileInfo(Target).LinkTarget);
        Assert.Equal("new", File.ReadAllText(Target));
        Assert.Equal("precious", File.ReadAllText(Victim));
    }

    [Fact]
    public void A_folder_at_the_target_fails_the_write_and_is_left_as_it_was()
    {
        Directory.CreateDirectory(Target);
        File.WriteAllText(Path.Combine(Target, "inside.txt"), "kept");

        Assert.ThrowsAny<IOException>(() => AtomicFile.WriteAllBytes(Target, "new"u8, flushToDisk: false));

        Assert.Equal("kept", File.ReadAllText(Path.Combine(Target, "inside.txt")));
        var temp = AtomicFile.TempPathFor(Target);
        // A failed write has to take its temporary file away again, so nothing of either kind may
        // remain at that name.
        Assert.False(File.Exists(temp) || Directory.Exists(temp));
    }

    // What may stand at the target besides a file or a link: each is refused and left exactly as it was.
    [Theory]
    [InlineData("a folder", false)]
    [InlineData("a named pipe", false)]
    [InlineData("a folder", true)]
    [InlineData("a named pipe", true)]
    public void A_target_that_is_not_a_regular_file_is_refused_and_left_alone(string what, bool renamed)
    {
        // Renamed: a finished file moved over the target, as the cache and the log rotation do.
        var finished = Path.Combine(_outside, "finished");
        // Made in both modes, though only the renamed one moves it. It lies outside _dir so that
        // the listing of _dir below shows the target alone.
        File.WriteAllText(finished, "new");
        if (what == "a folder")
        {
            Directory.CreateDirectory(Target);
            File.WriteAllText(Path.Combine(Target, "inside.txt"), "kept");
        }
        else if (!SpecialFiles.TryMakePipe(Target))
        {
            // Where the system cannot make a pipe, the case ends here and passes without checking
            // anything.
            return;
        }

        var refused = Assert.ThrowsAny<IOException>(() =>
        {
            if (renamed)
            {
                AtomicFile.Move(finished, Target);
            }
            else
            {
                AtomicFile.WriteAllBytes(Target, "new"u8, flushToDisk: false);
            }
        });

        // Many input and output failures share the exception type, so the message is what shows a
        // deliberate refusal of the target's kind.
        Assert.Contains("not a file", refused.Message);
        Assert.Equal(what == "a folder" ? FileKind.Folder : FileKind.Special, FileKinds.Of(Target));
        if (what == "a folder")
        {
            Assert.Equal("kept", File.ReadAllText(Path.Combine(Target, "inside.txt")));
        }

        // Lists folders and special files as well as plain ones, so a leftover temporary entry of
        // whatever kind fails the comparison.
        Assert.Equal([Path.GetFileName(Target)], Directory.EnumerateFileSystemEntries(_dir).Select(Path.GetFileName));
        // A refused move must not use up its source: the caller still has the finished file.
        Assert.True(File.Exists(finished));
    }

    // A kill or a neighbour can leave a folder or a pipe at a temporary name; saves must go on around it.
    [Theory]
    [InlineData("a folder")]
    [InlineData("a named pipe")]
    public void Something_that_is_no_file_at_a_temporary_name_never_blocks_a_save(string what)
    {
        // Occupies both the plain .tmp name and the name reserved for this process, so a write can
        // only succeed by finding yet another one.
        string[] blocked = [Target + ".tmp", AtomicFile.TempPathFor(Target)];
        foreach (var name in blocked)
        {
            if (what == "a folder")
            {
                Directory.CreateDirectory(name);
            }
            else if (!SpecialFiles.TryMakePipe(name))
            {
                return;
            }
        }

        // The first round creates the target and the next two replace it, with both names still
        // blocked each time.
        for (var write = 1; write <= 3; write++)
        {
            AtomicFile.WriteAllBytes(Target, Encoding.UTF8.GetBytes("{\"a\":" + write + "}"), flushToDisk: false);
            Assert.Equal("{\"a\":" + write + "}", File.ReadAllText(Target));
        }

        // Nothing of the writes is left over, and what blocked the names is as it was.
        Assert.Equal(blocked.Append(Target).Select(Path.GetFileName).Order(), Directory.EnumerateFileSystemEntries(_dir).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void Temporary_names_belong_to_this_process_and_are_stable_within_it()
    {
        var temp = AtomicFile.TempPathFor(Target);

        // The process id in the name keeps two processes that save the same target from writing
        // into one temporary file.
        Assert.StartsWith(Target + "." + Environment.ProcessId + ".", temp);
        Assert.EndsWith(".tmp", temp);
        Assert.Equal(temp, AtomicFile.TempPathFor(Target));
        // Unlike TempPathFor, this gives a new name on each call, so a caller can step past a name
        // that is taken.
        Assert.NotEqual(TemporaryFiles.AnotherNameFor(Target), TemporaryFiles.AnotherNameFor(Target));
    }

    [Fact]
    public void Appending_refuses_a_link_and_works_on_a_plain_file()
    {
        var log = Path.Combine(_dir, "analytics.jsonl");
        using (var stream = SafeFile.OpenAppend(log))
        {
            stream.Write("one\n"u8);
        }

        // Opening a second time shows that earlier content is kept and that writing resumes after
        // it.
        using (var stream = SafeFile.OpenAppend(log))
        {
            stream.Write("two\n"u8);
        }

        Assert.Equal("one\ntwo\n", File.ReadAllText(log));

        File.WriteAllText(Victim, "precious");
        var linked = Path.Combine(_dir, "matchstack.log");
        File.CreateSymbolicLink(linked, Victim);
        // Assert.Throws wants exactly IOException, not a derived type. Dispose only matters if the
        // open wrongly succeeds, so that no handle stays open on the file.
        Assert.Throws<IOException>(() => SafeFile.OpenAppend(linked).Dispose());
        Assert.Equal("precious", File.ReadAllText(Victim));
    }

    [Fact]
    public void Two_appenders_on_one_file_keep_every_line_of_both()
    {
        // As two copies of the game appending to one log would: each write must land at the end, not where its own
        // stream last was.
        var log = Path.Combine(_dir, "analytics.jsonl");
        // Without a buffer each Write reaches the file at once, so the two streams really
        // alternate instead of landing in blocks when they close.
        using var first = SafeFile.OpenAppend(log, bufferSize: 0);
        using var second = SafeFile.OpenAppend(log, bufferSize: 0);
        for (var i = 0; i < 50; i++)
        {
            first.Write(Encoding.UTF8.GetBytes($"first {i}\n"));
            second.Write(Encoding.UTF8.GetBytes($"second {i}\n"));
        }

        var lines = File.ReadAllLines(log);
        Assert.Equal(100, lines.Length);
        // Expects strict alternation: first 0, second 0, first 1 and so on. A stream that kept its
        // own offset would begin at 0 as well and overwrite the 8 bytes of the other's "first 0"
        // line.
        Assert.Equal(Enumerable.Range(0, 50).SelectMany(i => new[] { $"first {i}", $"second {i}" }), lines);
    }
}
