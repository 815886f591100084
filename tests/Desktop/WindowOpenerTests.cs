/*
 * Feeds renderer names to WindowOpener.IsSoftwareRenderer and checks the yes or no it gives for
 * each.
 */
using MatchStack.Desktop;

namespace MatchStack.Tests.Desktop;

public sealed class WindowOpenerTests
{
    /// <summary>
    /// The Radeon name holds "LLVM" just as the llvmpipe one does, so that word alone must not
    /// decide. Empty and null count as not software.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Software Rasterizer", true)]
    [InlineData("Apple Software Renderer", true)]
    [InlineData("Microsoft Basic Render Driver", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6, DRM 3.49)", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Software_renderers_are_told_from_graphics_cards_by_their_name(string? renderer, bool software) =>
        Assert.Equal(software, WindowOpener.IsSoftwareRenderer(renderer));
}
