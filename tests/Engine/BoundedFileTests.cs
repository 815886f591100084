/*
 * Checks that BoundedFile reads regular files whole up to a byte limit and refuses larger ones and
 * odd kinds with FileRefusedException. Failures of the system itself, such as a missing or locked
 * file, must come through as other exceptions, so callers can tell the two apart. Each case builds
 * its file in a temporary folder of its own, except the one that reads a file provided by Linux.
 */
using System.Text;
using MatchStack.Engine.Storage;
using MatchStack.Tests.Fixtures;

namespace MatchStack.Tests.Engine;

public sealed class BoundedFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("ms-bounded-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [MemberData(nameof(OddFile.Kinds), MemberType = typeof(OddFile))]
    public void What_is_not_a_regular_file_of_bounded_size_is_refused_at_once_with_one_line(string kind)
    {
        var path = Path.Combine(_dir, "file");
        // A kind that cannot be made on this system ends the case as passed, with nothing checked.
        if (!OddFile.Make(kind, path))
        {
            return;
        }

        var refused = OddFile.Within(() => Assert.Throws<FileRefusedException>(() => BoundedFile.ReadAllBytes(path, 1024 * 1024)));

        Assert.Contains(path, refused.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', refused.Message);
    }

    [Theory]
    [InlineData(99, true)]
    [InlineData(100, true)]
    [InlineData(101, false)]
    public void A_file_up_to_its_limit_is_read_whole_and_one_byte_more_is_refused(int size, bool read)
    {
        var path = Path.Combine(_dir, "file");
        // Sizes stay below 256, so the byte values are all different and a shifted or shortened
        // read cannot compare equal.
        var bytes = Enumerable.Range(0, size).Select(static i => (byte)i).ToArray();
        File.WriteAllBytes(path, bytes);

        // The limit is inclusive: 100 bytes pass with a limit of 100, while 101 are refused with
        // the limit named in the message.
        if (read)
        {
            Assert.Equal(bytes, BoundedFile.ReadAllBytes(path, 100));
        }
        else
        {
            Assert.Contains("100 bytes", Assert.Throws<FileRefusedException>(() => BoundedFile.ReadAllBytes(path, 100)).Message, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void A_file_whose_size_the_system_does_not_tell_is_read_to_its_end_within_the_limit()
    {
        // The system's own files report a size of 0 and hold more.
        const string Unsized = "/proc/self/status";
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        Assert.Equal(0, new FileInfo(Unsized).Length);
        Assert.Contains("Name:", System.Text.Encoding.UTF8.GetString(BoundedFile.ReadAllBytes(Unsized, 1024 * 1024)), StringComparison.Ordinal);
        // The reported size of 0 is below the limit of 10, so the refusal can only come from
        // counting the bytes as they are read.
        Assert.Throws<FileRefusedException>(() => BoundedFile.ReadAllBytes(Unsized, 10));
    }

    [Fact]
    public void Text_is_read_as_utf8_without_its_byte_order_mark()
    {
        var path = Path.Combine(_dir, "file");
        // The first three bytes are the UTF-8 byte order mark. The ü takes two bytes, so reading
        // it one byte per character would also show.
        File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("{\"ü\":1}")]);

        Assert.Equal("{\"ü\":1}", BoundedFile.ReadAllText(path, 100));
    }

    [Fact]
    public void A_missing_file_or_a_folder_fails_as_the_system_reports_it()
    {
        // Assert.Throws accepts only the exact type, so a refusal, or a general IOException, would
        // fail here.
        Assert.Throws<FileNotFoundException>(() => BoundedFile.ReadAllBytes(Path.Combine(_dir, "none"), 100));
        Assert.Throws<UnauthorizedAccessException>(() => BoundedFile.ReadAllBytes(_dir, 100));
    }

    [Fact]
    public void A_file_held_locked_by_another_stream_is_not_read()
    {
        var path = Path.Combine(_dir, "file");
        File.WriteAllText(path, "held");
        // FileShare.None denies other opens for as long as holder lives, which is until the method
        // ends and before Dispose deletes the folder.
        using var holder = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None);

        var failure = Assert.ThrowsAny<IOException>(() => BoundedFile.ReadAllBytes(path, 100));
        Assert.IsNotType<FileRefusedException>(failure);
    }
}
