/*
 * Checks how a saved window position and size is fitted to the monitors present, and how it
 * survives a trip through its file. The fitting tests call WindowPlacement with made-up monitor
 * rectangles, so they need no real window or screen. The file tests each work in a TempDir of
 * their own, and those that count warnings capture the log around the read or write. Unusable
 * content must give null and one warning from Read, and a failed Write must give false and one
 * warning; neither may throw.
 */
using MatchStack.Desktop;
using MatchStack.Engine.Diagnostics;
using MatchStack.Engine.Storage;
using MatchStack.Tests.Fixtures;

namespace MatchStack.Tests.Desktop;

public sealed class WindowPlacementTests
{
    private static readonly MonitorArea Left = new(0, 0, 1920, 1080);
    /// <summary>
    /// Adjoins Left at x 1920 and ends at x 3200. It is 56 pixels shorter than Left, so the height
    /// limit depends on which monitor a window is put on.
    /// </summary>
    private static readonly MonitorArea Right = new(1920, 0, 1280, 1024);

    /// <summary>
    /// Each row is a reason, the saved placement and the expected one. A window pulled in ends
    /// flush with the edge it had passed: from x 4000 with width 540 it goes to 3200 - 540 = 2660.
    /// The rows near int.MaxValue have an X + Width or Y + Height beyond 32 bits, so a sum done in
    /// int would wrap to a negative number and choose the wrong edge.
    /// </summary>
    public static TheoryData<string, WindowPlacement, WindowPlacement> Cases => new()
    {
        { "on the first monitor: kept", new(100, 50, 540, 960, false), new(100, 50, 540, 960, false) },
        { "on the second monitor: kept", new(2000, 20, 540, 960, true), new(2000, 20, 540, 960, true) },
        { "across both monitors: kept", new(1700, 10, 540, 900, false), new(1700, 10, 540, 900, false) },
        { "where a third monitor was: pulled onto the nearest edge", new(4000, 30, 540, 960, false), new(1280 + 1920 - 540, 30, 540, 960, false) },
        { "left of every monitor: pulled in", new(-3000, 100, 540, 960, false), new(0, 100, 540, 960, false) },
        { "title bar above the monitor: pulled down", new(100, -400, 540, 960, false), new(100, 0, 540, 960, false) },
        { "barely a corner showing: pulled in", new(1900, 1060, 540, 960, false), new(1920 - 540, 1080 - 960, 540, 960, false) },
        { "taller than its monitor: shrunk to it", new(2000, 0, 540, 1500, false), new(2000, 0, 540, 1024, false) },
        { "smaller than the window allows: grown", new(10, 10, 20, 30, false), new(10, 10, WindowPlacement.MinWidth, WindowPlacement.MinHeight, false) },
        { "right of the 32-bit limit's edge: pulled onto the nearest monitor", new(int.MaxValue - 600, 50, 1000, 960, false), new(3200 - 1000, 50, 1000, 960, false) },
        { "below the 32-bit limit's edge: pulled up", new(100, int.MaxValue - 600, 540, 960, false), new(100, 1080 - 960, 540, 960, false) },
        { "far left at the 32-bit limit: pulled in", new(int.MinValue + 10, 100, 540, 960, false), new(0, 100, 540, 960, false) },
        { "larger than the window system takes: cut to its monitor", new(0, 0, 65535, 100000, false), new(0, 0, 1920, 1080, false) },
    };

    /// <summary>
    /// Rows give the asked size, the monitors and the size expected. The smallest window size wins
    /// over the monitor: on a 100 by 100 monitor the result is still MinWidth by MinHeight. With no
    /// monitors, MaxSide is the only upper limit.
    /// </summary>
    public static TheoryData<string, int, int, MonitorArea[], int, int> Sizes => new()
    {
        { "fits: kept", 540, 960, [Left, Right], 540, 960 },
        { "past the widest and tallest monitor: cut to them", 32767, 32768, [Left, Right], 1920, 1080 },
        { "the largest numbers: cut to them", int.MaxValue, int.MaxValue, [Right], 1280, 1024 },
        { "no monitor to ask: cut to the largest side", 100000, 40000, [], WindowPlacement.MaxSide, WindowPlacement.MaxSide },
        { "negative: grown to the smallest", -5, int.MinValue, [Left], WindowPlacement.MinWidth, WindowPlacement.MinHeight },
        { "a monitor smaller than the smallest window: the smallest", 1000, 1000, [new MonitorArea(0, 0, 100, 100)], WindowPlacement.MinWidth, WindowPlacement.MinHeight },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_size_a_window_opens_at_is_cut_to_what_a_monitor_shows(string because, int width, int height, MonitorArea[] monitors, int expectedWidth, int expectedHeight)
    {
        Assert.True((expectedWidth, expectedHeight) == WindowPlacement.FitSize(width, height, monitors), because);
    }

    [Theory]
    [MemberData(nameof(OddFile.Kinds), MemberType = typeof(OddFile))]
    public void A_pipe_a_device_or_a_giant_in_place_of_the_file_is_ignored_at_once_with_one_warning(string kind)
    {
        using var dir = new TempDir();
        var path = Path.Combine(dir.Path, WindowPlacementFile.FileName);
        // A kind that Make reports as not made ends the test here, as passed and unchecked.
        if (!OddFile.Make(kind, path))
        {
            return;
        }

        // Capture starts once the odd file is in place, so the single warning counted below comes
        // from the read.
        using var log = Log.Capture();

        Assert.Null(OddFile.Within(() => new WindowPlacementFile(path).Read()));
        Assert.Single(log.Warnings);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_placement_is_kept_on_a_visible_monitor(string because, WindowPlacement saved, WindowPlacement expected)
    {
        Assert.True(expected == saved.KeepOnMonitors([Left, Right]), because + ": got " + saved.KeepOnMonitors([Left, Right]));
    }

    [Fact]
    public void Without_monitor_information_the_placement_stays_as_saved()
    {
        var saved = new WindowPlacement(-50, 9000, 540, 960, false);
        Assert.Equal(saved, saved.KeepOnMonitors([]));
        // The position is left alone without monitors, but the size limit still holds: a width of
        // 40000 comes back as MaxSide.
        Assert.Equal(saved with { Width = WindowPlacement.MaxSide }, (saved with { Width = 40000 }).KeepOnMonitors([]));
    }

    [Fact]
    public void The_file_gives_back_what_was_written_and_replaces_it_whole()
    {
        using var dir = new TempDir();
        // The "sub" folder does not exist yet, so Read must take a missing folder as no saved
        // placement, and the first Write has to create it.
        var file = new WindowPlacementFile(Path.Combine(dir.Path, "sub", WindowPlacementFile.FileName));
        Assert.Null(file.Read());

        Assert.True(file.Write(new WindowPlacement(10, 20, 600, 1000, false)));
        // Differs from the first write in every field, so a value left over from it would show in
        // the read below.
        Assert.True(file.Write(new WindowPlacement(-1200, 40, 1200, 600, true)));

        Assert.Equal(new WindowPlacement(-1200, 40, 1200, 600, true), file.Read());
        // The temporary file that AtomicFile names for this path must be gone once the write has
        // succeeded.
        Assert.False(File.Exists(AtomicFile.TempPathFor(file.Path)));
    }

    /// <summary>
    /// The rows cover empty and cut-off text, JSON that is not an object, a zero width, wrong
    /// types, a number too large for an int, a fraction, and a second object after a valid one. One
    /// bad field rejects the whole file; no row is partly used.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"X\": 10, \"Y\": 20, \"Wid")]
    [InlineData("null")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"X\": 10, \"Y\": 20, \"Width\": 0, \"Height\": 960}")]
    [InlineData("{\"X\": \"left\", \"Y\": 20, \"Width\": 540, \"Height\": 960}")]
    [InlineData("{\"X\": 1e40, \"Y\": 20, \"Width\": 540, \"Height\": 960}")]
    [InlineData("{\"X\": 1.5, \"Y\": 20, \"Width\": 540, \"Height\": 960}")]
    [InlineData("{\"X\": 10, \"Y\": 20, \"Width\": 540, \"Height\": 960, \"Fullscreen\": \"yes\"}")]
    [InlineData("{\"X\": 10, \"Y\": 20, \"Width\": 540, \"Height\": 960} {}")]
    public void A_damaged_file_is_ignored_with_one_warning(string text)
    {
        using var dir = new TempDir();
        var path = Path.Combine(dir.Path, WindowPlacementFile.FileName);
        File.WriteAllText(path, text);
        using var log = Log.Capture();

        Assert.Null(new WindowPlacementFile(path).Read());

        Assert.Single(log.Warnings);
        Assert.Empty(log.Errors);
        // Reading must not repair, empty or delete the damaged file.
        Assert.Equal(text, File.ReadAllText(path));
    }

    /// <summary>
    /// These mark how lenient reading is: field order, spacing and unknown fields, even nested
    /// ones, do not matter, and only Fullscreen is shown here as optional, with false as its
    /// default.
    /// </summary>
    public static TheoryData<string, string, WindowPlacement> Readable => new()
    {
        { "as the game writes it", "{\n  \"X\": -5,\n  \"Y\": 6,\n  \"Width\": 540,\n  \"Height\": 960,\n  \"Fullscreen\": true\n}", new(-5, 6, 540, 960, true) },
        { "fields in another order, on one line", "{\"Fullscreen\": false, \"Height\": 700, \"Width\": 400, \"Y\": 2, \"X\": 1}", new(1, 2, 400, 700, false) },
        { "a field it does not know: skipped", "{\"X\": 1, \"Y\": 2, \"Width\": 400, \"Height\": 700, \"Monitor\": {\"Name\": \"left\", \"Sizes\": [1, 2]}}", new(1, 2, 400, 700, false) },
        { "no fullscreen field: windowed", "{\"X\": 1, \"Y\": 2, \"Width\": 400, \"Height\": 700}", new(1, 2, 400, 700, false) },
    };

    [Theory]
    [MemberData(nameof(Readable))]
    public void A_well_formed_file_reads_without_a_warning(string because, string text, WindowPlacement expected)
    {
        using var dir = new TempDir();
        var path = Path.Combine(dir.Path, WindowPlacementFile.FileName);
        File.WriteAllText(path, text);
        using var log = Log.Capture();

        Assert.True(expected == new WindowPlacementFile(path).Read(), because);
        Assert.Empty(log.Warnings);
    }

    [Fact]
    public void The_file_is_indented_text_that_names_each_field()
    {
        using var dir = new TempDir();
        var file = new WindowPlacementFile(Path.Combine(dir.Path, WindowPlacementFile.FileName));

        Assert.True(file.Write(new WindowPlacement(-5, 6, 540, 960, true)));

        // Line endings are evened out first, so the check holds whether the platform writes \n or
        // \r\n.
        Assert.Equal("{\n  \"X\": -5,\n  \"Y\": 6,\n  \"Width\": 540,\n  \"Height\": 960,\n  \"Fullscreen\": true\n}", File.ReadAllText(file.Path).ReplaceLineEndings("\n"));
    }

    [Fact]
    public void A_file_that_cannot_be_written_is_a_warning_not_a_crash()
    {
        using var dir = new TempDir();
        // A plain file takes the name the parent folder would need, so the folder can be neither
        // created nor entered and the write has to fail.
        var blocker = Path.Combine(dir.Path, "blocker");
        File.WriteAllText(blocker, "a file where the folder should be");
        using var log = Log.Capture();

        Assert.False(new WindowPlacementFile(Path.Combine(blocker, WindowPlacementFile.FileName)).Write(new WindowPlacement(0, 0, 540, 960, false)));

        Assert.Single(log.Warnings);
    }

    /// <summary>
    /// A uniquely named folder for one test, deleted with all it holds when the test's using scope
    /// ends. Inside this class Path means the property, not System.IO.Path.
    /// </summary>
    private sealed class TempDir : IDisposable
    {
        public string Path { get; } = Directory.CreateTempSubdirectory("window-placement-").FullName;

        public void Dispose() => Directory.Delete(Path, recursive: true);
    }
}
