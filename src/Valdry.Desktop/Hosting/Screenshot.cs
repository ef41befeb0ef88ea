using System.Numerics;
using Raylib_cs;
using Valdry.Desktop.Rendering;
using Valdry.Platform;

namespace Valdry.Desktop.Hosting;

/// <summary>
/// Draws one frame into an off-screen target of the window's size and saves it as a PNG. Reading the
/// window itself is unreliable (Raylib's own capture keeps only the file name), so the frame is drawn
/// twice: into the target for the file, and into the window from the target.
/// </summary>
internal static class Screenshot
{
    public static bool Capture(SceneRenderer renderer, GameScene scene, string path, out string problem)
    {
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
            // Translucent drawing lowers the target's alpha; the picture is of an opaque window.
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            bool saved = Raylib.ExportImage(image, path);
            Raylib.UnloadImage(image);

            Raylib.BeginDrawing();
            Raylib.DrawTextureRec(target.Texture, new Rectangle(0f, 0f, width, -height), Vector2.Zero, Raylib_cs.Color.White);
            Raylib.EndDrawing();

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
            Raylib.UnloadRenderTexture(target);
        }
    }
}
