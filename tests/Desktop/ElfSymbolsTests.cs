/*
 * Checks that ElfSymbols finds named functions in a native library by reading its bytes, and that
 * it returns an empty result for input it cannot parse.
 */
using MatchStack.Desktop;

namespace MatchStack.Tests.Desktop;

public sealed class ElfSymbolsTests
{
    private static readonly string[] Names = ["InitWindow", "glfwInit", "glfwGetError", "glfwSetMouseButtonCallback"];

    [Fact]
    public void The_packaged_library_holds_the_window_functions_the_host_reaches_for()
    {
        // Read as a file only: tests never load the native library.
        var path = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");
        if (!File.Exists(path))
        {
            return; // another platform's package
        }

        var found = ElfSymbols.Find(File.ReadAllBytes(path), Names);

        // Both sides are sorted, because the order of the keys in the result is not part of the
        // check.
        Assert.Equal(Names.Order(), found.Keys.Order());
        Assert.All(found.Values, v => Assert.NotEqual(0UL, v));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(16)]
    [InlineData(64)]
    [InlineData(4096)]
    public void Anything_but_a_well_formed_file_gives_nothing_rather_than_a_fault(int length)
    {
        var bytes = new byte[length];
        // From six bytes up, the data opens like a 64-bit little-endian ELF file. The 0xFF filling
        // then turns header offsets and counts into huge values, which must not lead to reads
        // beyond the array.
        if (length >= 6)
        {
            "\u007fELF\u0002\u0001"u8.CopyTo(bytes);
            Array.Fill(bytes, (byte)0xFF, 6, length - 6);
        }

        Assert.Empty(ElfSymbols.Find(bytes, Names));
    }
}
