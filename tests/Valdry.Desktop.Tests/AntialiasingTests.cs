/*
 * Checks how the desktop renderer decides on multisampling, and that the choice shows in a
 * finished picture. The two theories ask GraphicsRenderer directly, giving it a renderer name or
 * an option. The last test runs the program once per option value through Take and compares the
 * two screenshots by counting blended pixels.
 */
using Valdry.Desktop.Rendering;
using Valdry.Platform;

namespace Valdry.Desktop.Tests;

public sealed class AntialiasingTests
{
    /// <summary>
    /// The radeonsi row names LLVM although it is a graphics card, so that word alone must not mark
    /// a software rasteriser. A missing name counts as hardware.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("GDI Generic", true)]
    [InlineData("Apple Software Renderer", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6, DRM 3.49)", false)]
    [InlineData(null, false)]
    public void SoftwareRasterisersAreToldFromGraphicsCards(string? renderer, bool software) =>
        Assert.Equal(software, GraphicsRenderer.IsSoftware(renderer));

    /// <summary>
    /// On and Off are each paired with the directRendering value that would argue against them,
    /// which shows the option wins.
    /// </summary>
    [Theory]
    [InlineData(Antialiasing.On, false, true)]
    [InlineData(Antialiasing.Off, true, false)]
    [InlineData(Antialiasing.Auto, false, false)]
    public void TheOptionDecidesUnlessLeftToTheDisplay(Antialiasing mode, bool directRendering, bool multisampled) =>
        Assert.Equal(multisampled, GraphicsRenderer.WantsMultisampling(mode, directRendering));

    [Fact]
    public void ForcedOnThePictureKeepsTheSmoothedEdges()
    {
        // The yellow divider's edges against the asphalt: smoothed, they blend into colours between the two, bluer
        // than any lit or shaded face of the yellow and redder than the road.
        static bool Between(Color c) => c.R > 0.4f && c.R < 0.88f && c.B > 0.13f && c.B < 0.32f && c.R > c.B * 1.6f;
        // Below the squad and above the help text, around the divider.
        var area = new ScreenRect(240f, 660f, 140f, 220f);
        using var smooth = new Picture(Take("on"));
        using var stepped = new Picture(Take("off"));
        var blended = smooth.Count(area, Between);
        var plain = stepped.Count(area, Between);
        // With 100 plain pixels, more than 170 blended ones are needed; the added 20 keeps a few
        // stray pixels from passing when plain is 0.
        Assert.True(blended > plain * 1.5f + 20, $"{blended} blended pixels along the markings with multisampling, {plain} without");
    }

    private static string Take(string antialias)
    {
        var file = Path.Combine(PictureFolder.Path, $"antialias-{antialias}.png");
        // A picture left by an earlier run must not be mistaken for this one's; deleting a missing
        // file does nothing.
        File.Delete(file);
        var result = DesktopProcess.Run("--preview", "course", "--antialias", antialias, "--window", "540x960", "--screenshot", file,
            "--screenshot-frame", "8", "--data-dir", DesktopProcess.TemporaryDataFolder());
        Assert.True(result.ExitCode == 0, result.Error);
        return file;
    }
}
