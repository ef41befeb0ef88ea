using Raylib_cs;
using Valdry.Platform;

namespace Valdry.Desktop.Tests;

/// <summary>A PNG file read back for checking, with colours as the game writes them (0 to 1).</summary>
internal sealed class Picture : IDisposable
{
    private readonly Raylib_cs.Image image;

    public Picture(string path)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        image = Raylib.LoadImage(path);
        Assert.True(image.Width > 0, $"Not a readable picture: {path}");
    }

    public int Width => image.Width;

    public int Height => image.Height;

    public Platform.Color At(float x, float y)
    {
        var pixel = Raylib.GetImageColor(image, (int)x, (int)y);
        return new Platform.Color(pixel.R / 255f, pixel.G / 255f, pixel.B / 255f, pixel.A / 255f);
    }

    /// <summary>How many pixels of a rectangle satisfy <paramref name="test"/>.</summary>
    public int Count(ScreenRect area, Func<Platform.Color, bool> test)
    {
        var count = 0;
        for (var y = (int)area.Y; y < (int)area.Bottom; y++)
        {
            for (var x = (int)area.X; x < (int)area.Right; x++)
            {
                if (test(At(x, y)))
                {
                    count++;
                }
            }
        }

        return count;
    }

    public void Dispose() => Raylib.UnloadImage(image);
}
