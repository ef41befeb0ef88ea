using Raylib_cs;
using Valdry.Platform;

namespace Valdry.Desktop.Tests;

/// <summary>A PNG file read back for checking, with colours as the game writes them (0 to 1).</summary>
internal sealed class Picture : IDisposable
{
    private const float Tolerance = 0.05f;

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

    /// <summary>The rows of a rectangle, top first, in which more than <paramref name="moreThan"/> pixels satisfy
    /// <paramref name="test"/>.</summary>
    public int[] RowsWith(ScreenRect area, Func<Platform.Color, bool> test, int moreThan) =>
        Enumerable.Range((int)area.Y, (int)area.Height)
            .Where(y => Count(new ScreenRect(area.X, y, area.Width, 1f), test) > moreThan)
            .ToArray();

    /// <summary>Whether two colours match to within what the picture's eight bits and blending leave.</summary>
    public static bool Close(Platform.Color expected, Platform.Color actual) =>
        MathF.Abs(expected.R - actual.R) <= Tolerance && MathF.Abs(expected.G - actual.G) <= Tolerance && MathF.Abs(expected.B - actual.B) <= Tolerance;

    public static void AssertClose(Platform.Color expected, Platform.Color actual, string what) =>
        Assert.True(Close(expected, actual), $"{what}: expected about {expected}, found {actual}");

    public void Dispose() => Raylib.UnloadImage(image);
}
