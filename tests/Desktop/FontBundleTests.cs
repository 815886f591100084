/*
 * Checks that FontBundle returns font files packed inside an assembly, and that a missing entry or
 * an unreadable assembly image gives null and a problem text instead of an exception.
 */
using MatchStack.Desktop;

namespace MatchStack.Tests.Desktop;

public sealed class FontBundleTests
{
    [Theory]
    [InlineData("/Assets/Inter-Regular.ttf")]
    [InlineData("/Assets/Inter-Bold.ttf")]
    public void The_packaged_fonts_come_out_as_TrueType_files(string path)
    {
        var ttf = FontBundle.TryLoad(path, out var problem);

        Assert.Null(problem);
        Assert.NotNull(ttf);
        Assert.True(ttf.Length > 100_000);
        Assert.Equal(new byte[] { 0, 1, 0, 0 }, ttf[..4]); // TrueType outlines
    }

    [Fact]
    public void A_missing_entry_is_reported_not_thrown()
    {
        // The text must name the entry, so that a reader of the message knows which font is
        // missing.
        Assert.Null(FontBundle.TryLoad("/Assets/NoSuchFont.ttf", out var problem));
        Assert.Contains("NoSuchFont", problem);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(64)]
    [InlineData(4096)]
    public void A_damaged_assembly_image_is_reported_not_thrown(int length)
    {
        var junk = new byte[length];
        // Seeding with the length gives the same junk in each run, so a failure can be repeated.
        new Random(length).NextBytes(junk);

        Assert.Null(FontBundle.TryExtract(junk, "/Assets/Inter-Regular.ttf", out var problem));
        Assert.NotNull(problem);
    }
}
