using Valdry.Desktop.Tests;
using Valdry.Platform;

namespace Valdry.Package.Tests;

/// <summary>Pictures the packages take of themselves: kept in screenshots/package-tests, and checked.</summary>
internal static class PackagePictures
{
    private static readonly Color PromptPanel = new(0.02f, 0.08f, 0.18f, 1f);

    public static string File(string name)
    {
        var folder = Directory.CreateDirectory(Path.Combine(RepositoryFolder.Root ?? Path.GetTempPath(), "screenshots", "package-tests")).FullName;
        var path = Path.Combine(folder, name);
        System.IO.File.Delete(path);
        return path;
    }

    /// <summary>
    /// The game's run, not the update prompt over it nor an empty frame: the sky's blue across the top, and the
    /// lane's many colours below it.
    /// </summary>
    public static void AssertTheGameIsDrawn(string path)
    {
        using var picture = new Picture(path);
        Assert.Equal((540, 960), (picture.Width, picture.Height));
        var whole = new ScreenRect(0, 0, picture.Width, picture.Height);
        var panel = picture.Count(whole, color => Picture.Close(PromptPanel, color));
        Assert.True(panel < picture.Width * picture.Height / 10, $"the update prompt covers the picture ({panel} pixels)");
        var sky = picture.At(picture.Width / 2f, 8);
        Assert.True(sky.B > sky.R + 0.15f && sky.B > 0.5f, $"no sky at the top: {sky}");
        var colours = new HashSet<(int, int, int)>();
        for (var y = picture.Height / 3; y < picture.Height; y += 7)
        {
            for (var x = 0; x < picture.Width; x += 7)
            {
                var pixel = picture.At(x, y);
                colours.Add(((int)(pixel.R * 8), (int)(pixel.G * 8), (int)(pixel.B * 8)));
            }
        }

        Assert.True(colours.Count > 20, $"the lane is nearly flat: {colours.Count} colours");
    }
}
