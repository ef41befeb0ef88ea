using System.Globalization;
using Raylib_cs;
using Valdry.Desktop.Audio;
using Valdry.Desktop.CommandLine;
using Valdry.Desktop.Diagnostics;
using Valdry.Desktop.Rendering;
using Valdry.Platform;
using Valdry.Scene.Composition;
using Valdry.Updates;

namespace Valdry.Desktop.Hosting;

/// <summary>
/// The game in a window: the frame driver reads the devices it is given and runs the scene's frame at the
/// machine's frame time; the host draws the result and presents it, at the scene's target frame rate until the window closes or a limit is reached.
/// </summary>
internal sealed class WindowHost
{
    private const string Title = "Valdry";
    private const string NoDisplay = "valdry: could not open a window. Is a display available? Without one, run under xvfb-run or use --headless.";

    private readonly DesktopOptions options;
    private readonly DataFolders folders;
    private readonly TextWriter output;
    private readonly TextWriter error;
    private int targetFrameRate = -1;
    private bool fullScreen;
    private bool verticalSync;
    // Whether the window's edges are multisampled, as settled once its context exists.
    private bool multisampled;

    private readonly BackgroundSettingsStore? store;

    /// <param name="store">The player's store; null for a replay, which brings its own.</param>
    public WindowHost(DesktopOptions options, DataFolders folders, BackgroundSettingsStore? store, TextWriter output, TextWriter error)
    {
        this.store = store;
        this.options = options;
        this.folders = folders;
        this.output = output;
        this.error = error;
    }

    public int Run()
    {
        // Pictures and sized runs ask for their own size; a plain launch reopens the window as it was left.
        var kept = store is not null && options.Window is null && !options.Fullscreen && options.ScreenshotPath is null
            ? WindowPlacement.Load(store)
            : null;
        // First, so the sounds are being made while the window and the font come up.
        using var audio = AudioOutput.Open();
        using (var check = DisplayCheck.Connect())
        {
            if (check is null)
            {
                error.WriteLine(NoDisplay);
                return 1;
            }

            OpenWindow(kept?.Size, check.OffersDirectRendering);
        }

        if (!Raylib.IsWindowReady())
        {
            error.WriteLine(NoDisplay);
            return 1;
        }

        try
        {
            // Escape belongs to the game, not to Raylib's quit shortcut.
            Raylib.SetExitKey(KeyboardKey.Null);
            multisampled = GraphicsRenderer.Settle(options.Antialiasing, asked: multisampled);
            WindowIcon.Apply();
            if (kept is { } placement)
            {
                Raylib.SetWindowPosition(placement.X, placement.Y);
            }

            using var font = FontAtlas.Load(FontAtlas.SystemCandidates());
            if (font.IsBuiltIn)
            {
                error.WriteLine("valdry: no TrueType font found; using Raylib's built-in font.");
            }

            using var renderer = new SceneRenderer(font);
            // The command line's window wins over the full screen kept from the last launch, for this launch only.
            fullScreen = options.Fullscreen;
            var start = options.Start with
            {
                Notices = output,
                FullScreen = options.Fullscreen ? true : options.Window is not null || options.ScreenshotPath is not null ? false : null,
            };
            if (SessionTape.Open(options, folders, start, error, font, store) is not var (scene, handle, tape))
            {
                return DesktopCommandLine.UsageError;
            }

            scene.Display.FullScreen = fullScreen;
            // Nothing happens here unless the build or the command line names an update server.
            if (!tape.Taping)
            {
                AndroidUpdate.BootstrapDesktop(scene, error);
            }

            var status = Loop(scene, handle, renderer, audio, tape);
            if (!Raylib.IsWindowFullscreen() && options.ScreenshotPath is null && !tape.Taping)
            {
                var position = Raylib.GetWindowPosition();
                new WindowPlacement((int)position.X, (int)position.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()).Save(scene.Settings);
            }

            return status;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private void OpenWindow(WindowSize? kept, bool directRendering)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        WindowOpenWatch.Install(NoDisplay);
        var flags = ConfigFlags.ResizableWindow;
        if (options.Fullscreen)
        {
            flags |= ConfigFlags.FullscreenMode;
        }

        multisampled = GraphicsRenderer.WantsMultisampling(options.Antialiasing, directRendering);
        if (multisampled)
        {
            flags |= ConfigFlags.Msaa4xHint;
        }

        Raylib.SetConfigFlags(flags);
        // A zero size in full screen asks for the monitor's.
        var size = options.Window ?? kept ?? (options.Fullscreen ? new WindowSize(0, 0) : WindowSize.Default);
        WindowOpenWatch.OpenWindow(size.Width, size.Height, Title);
    }

    private int Loop(GameScene scene, ISceneHandle handle, SceneRenderer renderer, AudioOutput audio, SessionTape tape)
    {
        var counters = new FrameCounters();
        // A replay steps the game at the recorded frame times, whatever this machine's are.
        var driver = new FrameDriver(scene) { ReadInput = InputReader.Read, Tape = tape.Frames, Counters = counters };
        var frames = 0;
        while (!Raylib.WindowShouldClose())
        {
            renderer.Prepare();
            if (!driver.RunFrame(Raylib.GetFrameTime(), Raylib.GetTime()))
            {
                output.WriteLine(Summary(scene, handle, renderer.Stats, counters));
                return tape.Finish(handle.Summary(), output, error);
            }

            audio.Play(scene.Audio, scene.Time.UnscaledDeltaTime);
            ApplyDisplay(scene.Display);
            ApplyFrameRate(scene.Time.TargetFrameRate);
            frames++;
            if (frames == 1)
            {
                StartConfirmation.FirstFrameDone();
            }

            CrashDrill.After(frames);

            if (options.ScreenshotPath is { } path && frames == options.ScreenshotFrame)
            {
                var saved = Screenshot.Capture(renderer, scene, path, multisampled, out var problem);
                if (!saved)
                {
                    error.WriteLine($"valdry: {problem}");
                    return 1;
                }

                output.WriteLine($"saved {Raylib.GetRenderWidth()}x{Raylib.GetRenderHeight()} picture of frame {frames} to {path}");
                return 0;
            }

            Raylib.BeginDrawing();
            renderer.Draw(scene);
            counters.EndWork();
            Raylib.EndDrawing();
            counters.EndFrame(renderer.Stats);

            if (frames >= options.Frames || scene.Time.UnscaledTime >= options.Seconds)
            {
                output.WriteLine(Summary(scene, handle, renderer.Stats, counters));
                break;
            }
        }

        var status = tape.Finish(handle.Summary(), output, error);

        if (options.ScreenshotPath is not null)
        {
            error.WriteLine($"valdry: the run ended after {frames} frames, before the picture of frame {options.ScreenshotFrame} was taken.");
            return 1;
        }

        return status;
    }

    private static string Summary(GameScene scene, ISceneHandle handle, RenderStats stats, FrameCounters counters) => string.Create(
        CultureInfo.InvariantCulture,
        $"{handle.Summary()}; {scene.Time.UnscaledTime:0.00} s; last frame {stats.DrawCalls} draw calls, {stats.Triangles} triangles; most managed bytes the host allocated in a frame after warm-up: {counters.SteadyHostAllocationPeak}; most managed bytes allocated in a frame after warm-up: {counters.SteadyAllocationPeak}");

    // Follows the game's wishes for the window, acting only on a change, so that a window the command line opened in
    // full screen stays so until the game asks otherwise.
    private void ApplyDisplay(Display display)
    {
        if (display.FullScreen != fullScreen)
        {
            fullScreen = display.FullScreen;
            if (Raylib.IsWindowFullscreen() != fullScreen)
            {
                Raylib.ToggleFullscreen();
            }
        }

        if (display.VerticalSync != verticalSync)
        {
            verticalSync = display.VerticalSync;
            if (verticalSync)
            {
                Raylib.SetWindowState(ConfigFlags.VSyncHint);
            }
            else
            {
                Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            }
        }
    }

    private void ApplyFrameRate(int wanted)
    {
        if (wanted != targetFrameRate)
        {
            targetFrameRate = wanted;
            Raylib.SetTargetFPS(Math.Max(0, wanted));
        }
    }
}
