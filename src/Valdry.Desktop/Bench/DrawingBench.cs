using System.Diagnostics;
using Raylib_cs;
using Valdry.Desktop.Hosting;
using Valdry.Desktop.Rendering;
using Valdry.Platform;

namespace Valdry.Desktop.Bench;

/// <summary>
/// Whole frames in one window, uncapped: the scene's frame at the fixed step, then the renderer, then the swap,
/// timed from one frame's start to the next. The bare clear-and-swap loop is measured in the same window, so a
/// case's frame time can be put against the limit the display itself sets.
/// </summary>
internal sealed class DrawingBench : IDisposable
{
    private const int ResizeFrames = 120;

    private readonly FontAtlas font;
    private readonly SceneRenderer renderer;
    private readonly int warmUpFrames;
    private readonly int measuredFrames;
    private readonly double secondsPerCase;

    private DrawingBench(int warmUpFrames, int measuredFrames, double secondsPerCase)
    {
        this.warmUpFrames = warmUpFrames;
        this.measuredFrames = measuredFrames;
        this.secondsPerCase = secondsPerCase;
        font = FontAtlas.Load(FontAtlas.SystemCandidates());
        renderer = new SceneRenderer(font);
    }

    /// <summary>Opens the window at the first size, or null (with the reason on <paramref name="error"/>) when none opens.</summary>
    public static DrawingBench? Open(int width, int height, int warmUpFrames, int measuredFrames, double secondsPerCase, TextWriter error)
    {
        const string noDisplay = "valdry: bench: could not open a window. Is a display available? Run it under xvfb-run.";
        using (var check = DisplayCheck.Connect())
        {
            if (check is null)
            {
                error.WriteLine(noDisplay);
                return null;
            }

            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            WindowOpenWatch.Install(noDisplay);
            WindowOpenWatch.OpenWindow(width, height, "Valdry bench");
        }

        if (!Raylib.IsWindowReady())
        {
            error.WriteLine(noDisplay);
            return null;
        }

        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(0);
        return new DrawingBench(warmUpFrames, measuredFrames, secondsPerCase);
    }

    /// <summary>Draws the case's first frame and returns the time since the process started, in milliseconds.</summary>
    public double FirstPresentedFrame(BenchCase benchCase)
    {
        Frame(Scene(benchCase));
        return (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
    }

    /// <summary>Resizes the window and waits until the display has taken the new size.</summary>
    public (int Width, int Height) Resize(int width, int height)
    {
        Raylib.SetWindowSize(width, height);
        for (var i = 0; i < ResizeFrames && (Raylib.GetScreenWidth() != width || Raylib.GetScreenHeight() != height); i++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            Raylib.EndDrawing();
        }

        return (Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
    }

    public BenchResult Bare() => Measured("bare", null, bareMeanMs: null);

    public BenchResult Measure(BenchCase benchCase, double bareMeanMs) => Measured(benchCase.Name, Scene(benchCase), bareMeanMs);

    public void Dispose()
    {
        renderer.Dispose();
        font.Dispose();
        Raylib.CloseWindow();
    }

    private FrameDriver Scene(BenchCase benchCase)
    {
        // The game holds one scene; the bench would otherwise carry every earlier case's garbage into the next
        // case's peak memory and collections.
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        var scene = new GameScene { TextMeasurer = font };
        benchCase.Open(scene);
        return new FrameDriver(scene) { ReadInput = InputReader.Read };
    }

    private BenchResult Measured(string name, FrameDriver? driver, double? bareMeanMs)
    {
        for (var i = 0; i < warmUpFrames; i++)
        {
            Frame(driver);
        }

        var frames = new FrameTimes(measuredFrames);
        var toMilliseconds = 1000.0 / Stopwatch.Frequency;
        var started = Stopwatch.GetTimestamp();
        var frameStart = started;
        var limit = (long)(secondsPerCase * Stopwatch.Frequency);
        while (!frames.IsFull && frameStart - started < limit)
        {
            Frame(driver);
            var now = Stopwatch.GetTimestamp();
            frames.Add((now - frameStart) * toMilliseconds);
            frameStart = now;
        }

        var mean = frames.Mean();
        return new BenchResult(name, "drawing")
        {
            Width = Raylib.GetRenderWidth(),
            Height = Raylib.GetRenderHeight(),
            Fps = 1000.0 / frames.Percentile(0.5),
            MeanFrameMs = mean,
            P95FrameMs = frames.Percentile(0.95),
            TimesBare = bareMeanMs is { } bare ? mean / bare : null,
            DrawCalls = driver is null ? null : renderer.Stats.DrawCalls,
            Triangles = driver is null ? null : renderer.Stats.Triangles,
        };
    }

    /// <summary>One frame: the scene at the fixed step (none for the bare loop), drawn and swapped.</summary>
    private void Frame(FrameDriver? driver)
    {
        driver?.RunFrame();
        Raylib.BeginDrawing();
        if (driver is null)
        {
            Raylib.ClearBackground(Raylib_cs.Color.Black);
        }
        else
        {
            renderer.Draw(driver.Scene);
        }

        Raylib.EndDrawing();
    }
}
