using System.Numerics;
using Raylib_cs;
using Valdry.Desktop.Rendering;
using Valdry.Platform;

namespace Valdry.Desktop.Hosting;

/// <summary>
/// Draws one frame into an off-screen target of the window's size and saves it as a PNG. Reading the
/// window itself is unreliable (Raylib's own capture keeps only the file name), so the frame is drawn
/// twice: into the target for the file, and into the window from the target. A multisampled window is read
/// back instead, before the swap: the target has one sample a pixel and would lose the smoothing.
/// </summary>
internal static class Screenshot
{
    public static bool Capture(SceneRenderer renderer, GameScene scene, string path, bool multisampled, out string problem)
    {
        if (multisampled)
        {
            Raylib.BeginDrawing();
            renderer.Draw(scene);
            var frame = Raylib.LoadImageFromScreen();
            Raylib.EndDrawing();
            return Save(frame, path, out problem);
        }

        var width = Raylib.GetRenderWidth();
        var height = Raylib.GetRenderHeight();
        var target = Raylib.LoadRenderTexture(width, height);
        try
        {
            Raylib.BeginTextureMode(target);
            renderer.Draw(scene);
            Raylib.EndTextureMode();

            var image = Raylib.LoadImageFromTexture(target.Texture);
            Raylib.ImageFlipVertical(ref image);
            Raylib.BeginDrawing();
            Raylib.DrawTextureRec(target.Texture, new Rectangle(0f, 0f, width, -height), Vector2.Zero, Raylib_cs.Color.White);
            Raylib.EndDrawing();
            return Save(image, path, out problem);
        }
        finally
        {
            Raylib.UnloadRenderTexture(target);
        }
    }

    /// <summary>Writes the picture and unloads it.</summary>
    private static bool Save(Raylib_cs.Image image, string path, out string problem)
    {
        try
        {
            // Translucent drawing lowers the alpha; the picture is of an opaque window.
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            var saved = Raylib.ExportImage(image, path);
            problem = saved ? string.Empty : $"could not write the picture to {path}";
            return saved;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            problem = $"could not write the picture to {path}: {error.Message}";
            return false;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
