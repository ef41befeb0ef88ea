using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Valdry.Desktop.Rendering;
using Valdry.Platform;

namespace Valdry.Desktop.Hosting;

/// <summary>
/// Draws one frame into an off-screen target of the window's size and saves it as a PNG. Reading the
/// window itself is unreliable (Raylib's own capture keeps only the file name), so the frame is drawn
/// twice: into the target for the file, and into the window from the target. A multisampled window is drawn
/// first and copied into the target: drawn there directly, with one sample a pixel, the smoothing would be lost.
/// </summary>
internal static partial class Screenshot
{
    private const int ReadFramebuffer = 0x8CA8;
    private const int DrawFramebuffer = 0x8CA9;
    private const int ColorBufferBit = 0x4000;

    public static bool Capture(SceneRenderer renderer, GameScene scene, string path, bool multisampled, out string problem) =>
        Capture(() => renderer.Draw(scene), path, multisampled, out problem);

    /// <summary>As above, the frame being whatever <paramref name="draw"/> draws.</summary>
    public static bool Capture(Action draw, string path, bool multisampled, out string problem)
    {
        var width = Raylib.GetRenderWidth();
        var height = Raylib.GetRenderHeight();
        var target = Raylib.LoadRenderTexture(width, height);
        try
        {
            if (multisampled)
            {
                // Drawn in the window itself, then copied into the target, which averages the samples.
                Raylib.BeginDrawing();
                draw();
                Rlgl.DrawRenderBatchActive();
                Rlgl.BindFramebuffer(ReadFramebuffer, 0);
                Rlgl.BindFramebuffer(DrawFramebuffer, target.Id);
                BlitFramebuffer(0, 0, width, height, 0, 0, width, height, ColorBufferBit);
                Rlgl.BindFramebuffer(ReadFramebuffer, 0);
                Rlgl.BindFramebuffer(DrawFramebuffer, 0);
                Raylib.EndDrawing();
            }
            else
            {
                Raylib.BeginTextureMode(target);
                draw();
                Raylib.EndTextureMode();
                Raylib.BeginDrawing();
                Raylib.DrawTextureRec(target.Texture, new Rectangle(0f, 0f, width, -height), Vector2.Zero, Raylib_cs.Color.White);
                Raylib.EndDrawing();
            }

            var image = Raylib.LoadImageFromTexture(target.Texture);
            Raylib.ImageFlipVertical(ref image);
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

    // Raylib's own binding of this takes no arguments.
    [LibraryImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    private static partial void BlitFramebuffer(int sourceX, int sourceY, int sourceWidth, int sourceHeight, int x, int y, int width, int height, int bufferMask);
}
