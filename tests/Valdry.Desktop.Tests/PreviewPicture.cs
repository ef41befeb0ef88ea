using System.Numerics;
using Valdry.Platform;

namespace Valdry.Desktop.Tests;

/// <summary>Pictures of preview scenes taken by the game, and where scene points land in them.</summary>
internal static class PreviewPicture
{
    /// <summary>Runs the game on <paramref name="preview"/> in a window of the given size and saves frame
    /// <paramref name="frame"/> to the picture folder; returns the file and what the game printed.</summary>
    public static (string File, string Output) Take(string preview, int width, int height, int frame)
    {
        var file = Path.Combine(PictureFolder.Path, $"{preview}-{width}x{height}.png");
        File.Delete(file);
        var result = DesktopProcess.Run("--preview", preview, "--window", $"{width}x{height}", "--screenshot", file,
            "--screenshot-frame", frame.ToString(), "--data-dir", DesktopProcess.TemporaryDataFolder());
        Assert.True(result.ExitCode == 0, result.Error);
        return (file, result.Output);
    }

    /// <summary>The screen rectangle that holds every one of <paramref name="points"/>.</summary>
    public static ScreenRect ScreenBox(Camera camera, IEnumerable<Vector3> points)
    {
        var screen = points.Select(p => camera.WorldToScreenPoint(p)).ToArray();
        var left = screen.Min(p => p.X);
        var top = screen.Min(p => p.Y);
        return new ScreenRect(left, top, screen.Max(p => p.X) - left, screen.Max(p => p.Y) - top);
    }
}
