namespace MatchStack.Tests.Fixtures;

/// <summary>
/// Things that can stand where the game expects one of its files: a named pipe nobody writes to (reading it would
/// wait for ever), a link to an endless device, and a file far past any size limit (sparse: it costs no disk).
/// </summary>
public static class OddFile
{
    public const string NamedPipe = "named pipe";
    public const string EndlessDevice = "link to /dev/zero";
    public const string Giant = "file of 2 GB";

    public static TheoryData<string> Kinds => new() { NamedPipe, EndlessDevice, Giant };

    /// <summary>Puts the odd file at the path; false where the system has no such thing (Windows).</summary>
    public static bool Make(string kind, string path)
    {
        if (OperatingSystem.IsWindows())
        {
            return false;
        }

        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        switch (kind)
        {
            case NamedPipe:
                return SpecialFiles.TryMakePipe(path);
            case EndlessDevice:
                File.CreateSymbolicLink(path, "/dev/zero");
                return true;
            default:
                // The owner's alone, as the game keeps its private files.
                using (var file = new FileStream(path, new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite }))
                {
                    file.SetLength(2L * 1024 * 1024 * 1024);
                }

                return true;
        }
    }

    /// <summary>Runs what reads the odd file, failing the test (instead of hanging it) when it does not end soon.</summary>
    public static T Within<T>(Func<T> read)
    {
        var task = Task.Factory.StartNew(read, TaskCreationOptions.LongRunning);
        Assert.True(task.Wait(TimeSpan.FromSeconds(20)), "the read did not end: it blocked on the file");
        return task.Result;
    }

    public static void Within(Action read) => Within(() =>
    {
        read();
        return 0;
    });
}
