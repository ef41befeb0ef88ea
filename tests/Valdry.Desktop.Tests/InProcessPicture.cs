using Raylib_cs;
using Valdry.Desktop.Hosting;
using Valdry.Desktop.Rendering;
using Valdry.Platform;

namespace Valdry.Desktop.Tests;

/// <summary>Draws a scene that a test has set up in this process with the game's own renderer, in a hidden window
/// of the scene's screen size, and saves the picture.</summary>
internal static class InProcessPicture
{
    public static void Draw(GameScene scene, string file, Action<SceneRenderer>? inspect = null)
    {
        HiddenWindow.Open(scene.Input.ScreenWidth, scene.Input.ScreenHeight, "Valdry picture test");
        try
        {
            using var font = FontAtlas.Load(FontAtlas.SystemCandidates());
            using var renderer = new SceneRenderer(font);
            Assert.True(Screenshot.Capture(renderer, scene, file, multisampled: false, out var problem), problem);
            inspect?.Invoke(renderer);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }
}
