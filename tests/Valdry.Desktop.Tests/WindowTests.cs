using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Valdry.Desktop.Hosting;
using Valdry.Desktop.Rendering;
using Valdry.Platform;
using Valdry.Scene.Composition;
using Valdry.Scene.Previews;
using Xunit.Abstractions;

namespace Valdry.Desktop.Tests;

public sealed class WindowTests(ITestOutputHelper log)
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(960, 540)]
    public void ScreenshotOfTheDemoShowsItsSceneWhereTheSceneSaysItIs(int width, int height)
    {
        log.WriteLine($"Pictures go to {PictureFolder.Path}");
        var (file, _) = PreviewPicture.Take("demo", width, height, 20);

        using var picture = new Picture(file);
        Assert.Equal((width, height), (picture.Width, picture.Height));

        // Lay the same scene out headless at the same size to know where things must be.
        var scene = new GameScene();
        scene.Input.SetScreenSize(width, height);
        DemoScene.Build(scene);
        scene.RunFrame(0f, 0.0);
        var camera = scene.Find(DemoScene.CameraName)!.GetComponent<Camera>()!;

        Picture.AssertClose(DemoScene.SkyColor, picture.At(4, 4), "sky in the top-left corner");

        var button = scene.Find(DemoScene.ButtonName)!.GetComponent<UIRect>()!.ScreenRect;
        Picture.AssertClose(DemoScene.ButtonColor, picture.At(button.X + button.Width * 0.1f, button.Y + button.Height * 0.5f), "button face");

        var ground = picture.At(4, height - 4);
        Assert.True(ground.G > 0.55f && ground.G > ground.R + 0.15f && ground.G > ground.B + 0.15f, $"Lit green ground in the bottom-left corner: {ground}");

        // Solids that the interface does not hide: the red cube left of the yellow sphere, both lit.
        var shown = 0;
        if (Pixel(picture, scene, camera, scene.Find(DemoScene.CubeName)!.Transform.Position) is { } cube)
        {
            Assert.True(cube.R > 0.45f && cube.R > 1.8f * cube.G && cube.R > 1.8f * cube.B, $"The red cube should be on the left, lit: {cube}");
            shown++;
        }

        if (Pixel(picture, scene, camera, scene.Find(DemoScene.SphereName)!.Transform.Position) is { } sphere)
        {
            Assert.True(sphere.R > 0.5f && sphere.G > 0.4f && sphere.B < 0.35f, $"The yellow sphere should be right of the cube: {sphere}");
            shown++;
        }

        Assert.True(shown > 0 || width > height, "In portrait the row of solids is clear of the interface.");

        var heading = scene.Find("Heading")!.GetComponent<UIRect>()!.ScreenRect;
        var white = picture.Count(heading, color => color.R > 0.9f && color.G > 0.9f && color.B > 0.9f);
        Assert.True(white > heading.Width * heading.Height * 0.05f, $"The heading text should be drawn in white over the sky ({white} white pixels).");
    }

    [Theory]
    [InlineData("demo", "scene demo, 120 frames")]
    // Twenty animated soldiers with their weapons and the marker.
    [InlineData("squad", "squad: 20 soldiers")]
    public void FramesOptionOpensTheWindowAndQuitsWithoutAllocatingInSteadyFrames(string preview, string summary)
    {
        var result = DesktopProcess.Run("--preview", preview, "--frames", "120", "--data-dir", DesktopProcess.TemporaryDataFolder());
        log.WriteLine(result.Output);
        Assert.True(result.ExitCode == 0, result.Error);
        Assert.StartsWith(summary, result.Output);
        Assert.Contains("most managed bytes allocated in a frame after warm-up: 0" + System.Environment.NewLine, result.Output);
    }

    /// <summary>What the host adds to a frame of the game, to read the input, draw the world and its texts and
    /// present it, must be nothing once the scene is warm. The scene is stepped at a fixed 1/60 s, so every run
    /// reaches the same moments of the run (a gate collected, enemies in view) whatever the machine's speed.</summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public void TheHostDrawsTheGameWithoutAllocatingInSteadyFrames(int width, int height)
    {
        var host = new FrameDriver();
        host.Scene.Input.SetScreenSize(width, height);
        GameEntry.Open(host.Scene, new RunStart(Play: true));

        var (worst, _) = WorstDrawnFrame(host, width, height, frames: 900, countSceneFrame: false);

        Assert.Equal(0L, worst);
    }

    /// <summary>The heaviest probe case, drawn: its whole frame in the host (the probe's workload, the input, the
    /// world, its texts and the swap) adds nothing once warm.</summary>
    [Fact]
    public void TheHordeProbeCaseIsDrawnWithoutAllocatingInSteadyFrames()
    {
        var host = new FrameDriver();
        host.Scene.Input.SetScreenSize(540, 960);
        var probeCase = ProbeCase.Open(host.Scene, "O_horde98");

        var (worst, triangles) = WorstDrawnFrame(host, 540, 960, frames: 600, countSceneFrame: true);

        Assert.Equal(0L, worst);
        Assert.True(triangles > 0, "nothing was drawn");
        Assert.True(probeCase.Game.Run.Combat.Shots > 0, "the squad never fired");
    }

    /// <summary>Steps the scene at its fixed step and draws it in a hidden window of that size; gives the most bytes
    /// a frame allocated after 60 warm-up frames (with or without the scene's own frame) and the last frame's
    /// triangles, and fails if the renderer's helper threads allocated anything after the warm-up. The devices are read
    /// into an input of their own, so the scene's steering stays the scene's.</summary>
    private static (long Worst, long Triangles) WorstDrawnFrame(FrameDriver host, int width, int height, int frames, bool countSceneFrame)
    {
        HiddenWindow.Open(width, height, "Valdry allocation test");
        try
        {
            using var font = FontAtlas.Load(FontAtlas.SystemCandidates());
            using var renderer = new SceneRenderer(font);
            var devices = new Input();
            var worst = 0L;
            var gathered = 0L;
            for (var frame = 0; frame < frames; frame++)
            {
                if (frame == 60)
                {
                    gathered = renderer.GatherAllocatedBytes;
                }

                var before = GC.GetAllocatedBytesForCurrentThread();
                host.RunFrame();
                if (!countSceneFrame)
                {
                    before = GC.GetAllocatedBytesForCurrentThread();
                }

                InputReader.Read(devices);
                Raylib.BeginDrawing();
                renderer.Draw(host.Scene);
                Raylib.EndDrawing();
                if (frame >= 60)
                {
                    worst = Math.Max(worst, GC.GetAllocatedBytesForCurrentThread() - before);
                }
            }

            // The renderer's helper threads allocate on their own counts, which the frame's thread does not see.
            Assert.Equal(0L, renderer.GatherAllocatedBytes - gathered);
            return (worst, renderer.Stats.Triangles);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    [Theory]
    [InlineData("")]
    // A display named but with no server behind it.
    [InlineData(":987")]
    public void WithoutADisplayTheGameSaysSoAndExitsOne(string display)
    {
        var start = new ProcessStartInfo("dotnet") { WorkingDirectory = AppContext.BaseDirectory };
        foreach (var argument in new[] { DesktopProcess.Game, "--frames", "5", "--data-dir", DesktopProcess.TemporaryDataFolder() })
        {
            start.ArgumentList.Add(argument);
        }

        start.Environment["DISPLAY"] = display;
        var result = DesktopProcess.Run(start);

        Assert.Equal(1, result.ExitCode);
        Assert.Contains("xvfb-run or use --headless", result.Error);
    }

    /// <summary>
    /// A display that answers but cannot give the window OpenGL (an X server without its GLX extension): the check
    /// before the window passes, the window then fails to open, and the game must still say so and exit 1. The
    /// window library's own complaint is in the output; it names GLX as long as the check's connection keeps the
    /// server from starting over before the window connects.
    /// </summary>
    [Fact]
    public void AWindowThatFailsToOpenAfterTheDisplayCheckEndsWithTheNoDisplayMessage()
    {
        var server = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var argument in new[] { "-displayfd", "1", "-extension", "GLX", "-nolisten", "tcp", "-screen", "0", "640x480x24" })
        {
            server.ArgumentList.Add(argument);
        }

        using var xvfb = Process.Start(server)!;
        try
        {
            xvfb.ErrorDataReceived += (_, _) => { };
            xvfb.BeginErrorReadLine();
            var display = xvfb.StandardOutput.ReadLine();
            Assert.False(string.IsNullOrEmpty(display), "Xvfb named no display");

            var start = new ProcessStartInfo("dotnet") { WorkingDirectory = AppContext.BaseDirectory };
            foreach (var argument in new[] { DesktopProcess.Game, "--frames", "5", "--data-dir", DesktopProcess.TemporaryDataFolder() })
            {
                start.ArgumentList.Add(argument);
            }

            start.Environment["DISPLAY"] = ":" + display.Trim();
            var result = DesktopProcess.Run(start);
            log.WriteLine(result.Output + result.Error);

            Assert.Equal(1, result.ExitCode);
            Assert.Contains("could not open a window", result.Error);
            Assert.Contains("GLX", result.Output);
        }
        finally
        {
            xvfb.Kill();
            xvfb.WaitForExit();
        }
    }

    [Theory]
    [InlineData("GLFW: Failed to initialize GLFW", true)]
    [InlineData("GLFW: Failed to initialize Window", true)]
    [InlineData("GLFW: Error: 65550 Description: X11: Failed to open display :99", true)]
    [InlineData("GLFW: Error: 65542 Description: GLX: GLX extension not found", true)]
    [InlineData("GLFW: Error: 65543 Description: GLX: Failed to create context", true)]
    [InlineData("GLFW: Error: 65545 Description: GLX: Failed to find a suitable GLXFBConfig", true)]
    // A platform error alone can be harmless (a window position the system will not set).
    [InlineData("GLFW: Error: 65544 Description: X11: some request failed", false)]
    [InlineData("GLFW: Failed to determine Monitor to center Window", false)]
    [InlineData("TEXTURE: Failed to load texture", false)]
    public void OnlyTheLinesOfAFailedWindowEndTheGame(string line, bool failure) =>
        Assert.Equal(failure, Hosting.WindowOpenWatch.IsOpenFailure(line));

    /// <summary>The colour where a world point shows, or null when an interface element covers it.</summary>
    private static Platform.Color? Pixel(Picture picture, GameScene scene, Camera camera, Vector3 world)
    {
        var screen = camera.WorldToScreenPoint(world);
        Assert.InRange(screen.X, 0f, picture.Width - 1f);
        Assert.InRange(screen.Y, 0f, picture.Height - 1f);
        var point = new Vector2(screen.X, screen.Y);
        var covered = scene.Canvases.Any(canvas =>
        {
            var graphics = new List<Graphic>();
            canvas.SceneObject.GetComponentsInChildren(graphics);
            return graphics.Any(graphic => graphic.SceneObject != canvas.SceneObject && graphic.Rect.ScreenRect.Contains(point));
        });
        return covered ? null : picture.At(screen.X, screen.Y);
    }

    [Fact]
    public void TheWindowReopensAtTheSizeItWasLeftAt()
    {
        var data = DesktopProcess.TemporaryDataFolder();
        Assert.Equal(0, DesktopProcess.Run("--frames", "5", "--data-dir", data).ExitCode);
        var settings = Path.Combine(data, "settings.json");
        Assert.Matches(@"""Valdry.Window.v1"": ""-?\d+ -?\d+ 540 960""", File.ReadAllText(settings));

        File.WriteAllText(settings, "{\"Valdry.Window.v1\": \"10 20 700 800\"}");
        Assert.Equal(0, DesktopProcess.Run("--frames", "5", "--data-dir", data).ExitCode);
        Assert.Matches(@"""Valdry.Window.v1"": ""-?\d+ -?\d+ 700 800""", File.ReadAllText(settings));

        // A picture keeps its own size, whatever the last window was.
        var picture = Path.Combine(data, "shot.png");
        var shot = DesktopProcess.Run("--screenshot", picture, "--screenshot-frame", "3", "--data-dir", data);
        Assert.Contains("saved 540x960 picture", shot.Output);
    }
}
