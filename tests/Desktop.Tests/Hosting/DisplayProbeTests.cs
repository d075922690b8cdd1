/*
 * Checks how DisplayProbe tells a software OpenGL renderer from a graphics card, first on renderer
 * names alone and then on the display the tests run on.
 */
using ChainDerby.Desktop.Hosting;
using ChainDerby.Desktop.Tests.Window;

namespace ChainDerby.Desktop.Tests.Hosting;

public sealed class DisplayProbeTests
{
    /// <summary>
    /// The Radeon name holds LLVM just as the llvmpipe one does, so that word alone must not count
    /// as software.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Mesa X11 swrast", true)]
    [InlineData("Google SwiftShader", true)]
    [InlineData("Apple Software Renderer", true)]
    [InlineData("Microsoft Basic Render Driver", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.7, DRM 3.49)", false)]
    public void SoftwareRasterisers_AreKnownByTheirRenderersName(string renderer, bool software) =>
        Assert.Equal(software, DisplayProbe.IsSoftwareRenderer(renderer));

    /// <summary>The tests' display is Xvfb, whose OpenGL is Mesa's software rasteriser.</summary>
    [WindowFact]
    public void TheProbe_ReadsTheRenderer_OfTheTestsSoftwareDisplay()
    {
        Assert.Null(DisplayProbe.WhatIsMissing(out var keptOpen, out bool software));
        // Disposed before the assertion, so that a failure does not leave it open.
        keptOpen?.Dispose();

        Assert.True(software);
    }
}
