/*
 * Runs command-line values through CommandLine.TryParse and then OptionPaths.Check, which returns
 * null for usable paths or a one-line problem starting with the option's name. Each test works in
 * its own temporary folder holding one ordinary file, which serves as a path of the wrong kind.
 * Two helpers supply places that cannot be written, choosing differently for root, whom permission
 * bits do not stop.
 */
using MatchStack.Automation;

namespace MatchStack.Tests.Automation;

/// <summary>Paths that can never work are refused before anything starts, each with one line naming the option.</summary>
public sealed class OptionPathsTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "matchstack-tests", Guid.NewGuid().ToString("N"));

    public OptionPathsTests()
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(Path.Combine(_folder, "file"), "x");
    }

    /// <summary>
    /// The constructor always makes the folder, so no check is needed. A read-only folder inside it
    /// stays empty and can be removed through its parent.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// The data is static and cannot know a test's folder, so {dir} and {unwritable} stand in the
    /// rows until the test replaces them.
    /// </summary>
    public static TheoryData<string, string, string> BadPaths => new()
    {
        { "--trace", "", "--trace needs a file name" },
        { "--trace", " ", "--trace needs a file name" },
        { "--trace", "{dir}", "is a folder, not a file" },
        { "--trace", "{dir}/", "is a folder, not a file" },
        { "--trace", "{dir}/file/trace.jsonl", "is a file, not a folder" },
        { "--trace", "{dir}/file/deeper/trace.jsonl", "is a file, not a folder" },
        { "--trace", "{unwritable}", "cannot be written" },
        { "--save-dir", "", "--save-dir needs a folder name" },
        { "--save-dir", "{dir}/file", "is a file, not a folder" },
        { "--save-dir", "{dir}/file/save", "is a file" },
        { "--screenshot", "", "--screenshot needs a file name" },
        { "--screenshot", "{dir}", "is a folder, not a file" },
        { "--screenshot", "{dir}/file/shot.png", "is a file, not a folder" },
    };

    [Theory]
    [MemberData(nameof(BadPaths))]
    public void A_path_that_cannot_work_is_one_line_naming_the_option(string option, string value, string expected)
    {
        // UnwritableFile runs for every row, even those without the token, because arguments are
        // evaluated before Replace is called.
        var path = value.Replace("{dir}", _folder, StringComparison.Ordinal).Replace("{unwritable}", UnwritableFile(), StringComparison.Ordinal);
        // Parsing must accept even an empty value, since refusing it is left to Check.
        Assert.True(CommandLine.TryParse([option, path], out var options, out _, out var syntax), syntax);

        var problem = OptionPaths.Check(options);

        Assert.NotNull(problem);
        Assert.StartsWith(option + " ", problem);
        Assert.Contains(expected, problem);
        Assert.DoesNotContain('\n', problem);
    }

    [Fact]
    public void Usable_paths_pass_and_the_trace_folder_is_made()
    {
        var options = new SessionOptions
        {
            SaveDir = Path.Combine(_folder, "new", "save"),
            TracePath = Path.Combine(_folder, "traces", "run.jsonl"),
            ScreenshotPath = Path.Combine(_folder, "shots", "last.png"),
        };

        Assert.Null(OptionPaths.Check(options));
        // Check does more than look: it leaves the trace file in place, with its missing folder
        // made on the way.
        Assert.True(File.Exists(options.TracePath));
        // Options that were not given are not a problem.
        Assert.Null(OptionPaths.Check(new SessionOptions()));
    }

    // The gallery's --screenshot names a folder for its pictures: checked as one, and tried for writing.
    [Theory]
    [InlineData("{dir}/file", "is a file, not a folder")]
    [InlineData("{dir}/file/pictures", "is a file")]
    [InlineData("{unwritable}", "cannot be written")]
    public void The_gallery_pictures_folder_that_cannot_be_written_is_refused_before_the_window_opens(string value, string expected)
    {
        var path = value.Replace("{dir}", _folder, StringComparison.Ordinal).Replace("{unwritable}", UnwritableFolder(), StringComparison.Ordinal);
        // With --gallery the same option means a folder, so an existing file is now the wrong
        // kind, where without it a folder was.
        Assert.True(CommandLine.TryParse(["--gallery", "--screenshot", path], out var options, out _, out var syntax), syntax);

        var problem = OptionPaths.Check(options);

        Assert.NotNull(problem);
        Assert.StartsWith("--screenshot ", problem);
        Assert.Contains(expected, problem);
    }

    [Fact]
    public void A_usable_gallery_folder_is_made_and_left_empty()
    {
        var pictures = Path.Combine(_folder, "gallery", "pictures");

        Assert.Null(OptionPaths.Check(new SessionOptions { Gallery = true, ScreenshotPath = pictures }));
        // Enumerating a missing folder throws, so this proves both that the folder was made and
        // that the write trial left nothing behind.
        Assert.Empty(Directory.EnumerateFileSystemEntries(pictures));
    }

    /// <summary>A folder no file can be made in: a read-only one, or for root (who may write there) a kernel one.</summary>
    private string UnwritableFolder()
    {
        // Root may write into a read-only folder, but /proc/self takes no new entries from anyone.
        if (Environment.UserName == "root" && Directory.Exists("/proc/self"))
        {
            return "/proc/self/pictures";
        }

        var path = Path.Combine(_folder, "read-only");
        Directory.CreateDirectory(path);
        // SetUnixFileMode is not supported on Windows and would throw there.
        if (!OperatingSystem.IsWindows())
        {
            // Read and execute let the folder be listed and entered; without the write bit no file
            // can be created in it.
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        }

        return path;
    }

    /// <summary>A file this process may not write: a read-only file, or for root (who may write those) a kernel one.</summary>
    private string UnwritableFile()
    {
        const string KernelReadOnly = "/sys/kernel/address_bits";
        if (Environment.UserName == "root" && File.Exists(KernelReadOnly))
        {
            return KernelReadOnly;
        }

        var path = Path.Combine(_folder, "read-only");
        // The file must be written before it becomes read-only. A second call in the same test
        // would fail here, so call this helper once per test.
        File.WriteAllText(path, "");
        File.SetAttributes(path, FileAttributes.ReadOnly);
        return path;
    }
}
