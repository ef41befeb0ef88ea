/*
 * Runs the horde scene for 300 frames without a window, then draws its last state twice in a
 * hidden one: first through SceneRenderer while DrawRecording takes down the draws, then by
 * replaying that recording alone. Each drawing is saved to its own image file. Once the window is
 * closed, the two files are read back and compared pixel by pixel.
 */
using Raylib_cs;
using Valdry.Desktop.Hosting;
using Valdry.Desktop.Rendering;
using Valdry.Platform;
using Valdry.Scene.Composition;
using Xunit.Abstractions;

namespace Valdry.Desktop.Tests;

/// <summary>The bench's bare replay of a recorded frame must draw what the game drew, or its ratio means nothing.</summary>
public sealed class RawReplayPictureTests(ITestOutputHelper log)
{
    private const int Width = 540;
    private const int Height = 960;

    /// <summary>Two of 255 in a channel: what a driver may round differently, far below any missing or misplaced draw.</summary>
    private const int Tolerance = 2;

    [Fact]
    public void TheRawReplayOfAHordeFrameDrawsTheGamesPicture()
    {
        var driver = new FrameDriver();
        driver.Scene.Input.SetScreenSize(Width, Height);
        HordeMoment.Open(driver.Scene);
        driver.RunFrames(300);
        var gameFile = Path.Combine(PictureFolder.Path, "horde-game-frame.png");
        var rawFile = Path.Combine(PictureFolder.Path, "horde-raw-replay.png");

        HiddenWindow.Open(Width, Height, "Valdry replay test");
        try
        {
            using var font = FontAtlas.Load(FontAtlas.SystemCandidates());
            using var renderer = new SceneRenderer(font);
            var problem = "";
            // The capture is asserted inside the recorded action, so a failed screenshot stops the
            // test with its own message before anything is replayed.
            var recording = DrawRecording.Of(() => Assert.True(Screenshot.Capture(renderer, driver.Scene, gameFile, multisampled: false, out problem), problem));
            // Two nearly empty pictures would also match, so the frame must hold real work before
            // the comparison counts.
            Assert.True(renderer.Stats.Triangles > 10_000, $"the horde frame drew only {renderer.Stats.Triangles} triangles");
            Assert.Null(DrawRecording.Current);
            Assert.True(Screenshot.Capture(recording.Replay, rawFile, multisampled: false, out problem), problem);
        }
        finally
        {
            Raylib.CloseWindow();
        }

        using var game = new Picture(gameFile);
        using var raw = new Picture(rawFile);
        Assert.Equal((game.Width, game.Height), (raw.Width, raw.Height));
        var (off, worst) = (0, 0);
        for (var y = 0; y < game.Height; y++)
        {
            for (var x = 0; x < game.Width; x++)
            {
                var (a, b) = (game.At(x, y), raw.At(x, y));
                // The largest of the three colour differences on a 0 to 255 scale; alpha is left
                // out. Channels of 0.50 and 0.51 differ by 2.55, which rounds to 3 and counts as
                // off.
                var difference = (int)MathF.Round(255f * MathF.Max(MathF.Abs(a.R - b.R), MathF.Max(MathF.Abs(a.G - b.G), MathF.Abs(a.B - b.B))));
                worst = Math.Max(worst, difference);
                off += difference > Tolerance ? 1 : 0;
            }
        }

        log.WriteLine($"Pictures: {gameFile}, {rawFile}; largest difference {worst}/255, {off} pixels beyond {Tolerance}");
        Assert.Equal(0, off);
    }
}
