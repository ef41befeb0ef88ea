using System.Diagnostics;
using Raylib_cs;
using Valdry.Desktop.Hosting;
using Valdry.Desktop.Rendering;
using Valdry.Platform;
using Valdry.Scene.Composition;

namespace Valdry.Desktop.Bench;

/// <summary>
/// Whole frames in one window, uncapped: the scene's frame at the fixed step, then the renderer, then the swap,
/// timed from one frame's start to the next. Every case draws the same stretch of game time, however fast the
/// machine; a whole run is drawn from its first frame to its end. The bare clear-and-swap loop is measured in the
/// same window, so a case's frame time can be put against the limit the display itself sets.
/// </summary>
internal sealed class DrawingBench : IDisposable
{
    private const int ResizeFrames = 120;

    /// <summary>An hour of game time: a whole run that never ends stops here.</summary>
    public const int HourOfFrames = 60 * 60 * 60;

    private readonly FontAtlas font;
    private readonly SceneRenderer renderer;
    private readonly int warmUpFrames;
    private readonly int measuredFrames;
    private readonly int mostFrames;

    private DrawingBench(int warmUpFrames, int measuredFrames, int mostFrames)
    {
        this.warmUpFrames = warmUpFrames;
        this.measuredFrames = measuredFrames;
        this.mostFrames = mostFrames;
        font = FontAtlas.Load(FontAtlas.SystemCandidates());
        renderer = new SceneRenderer(font);
    }

    /// <summary>The game's own font, which also measures the scenes' texts.</summary>
    public FontAtlas Font => font;

    /// <summary>Opens the window at the first size, or null (with the reason on <paramref name="error"/>) when none
    /// opens. A whole run stops after <paramref name="mostFrames"/>. A hidden window serves a process that only needs the font.</summary>
    public static DrawingBench? Open(int width, int height, int warmUpFrames, int measuredFrames, int mostFrames, TextWriter error, bool hidden = false)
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
            if (hidden)
            {
                Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
            }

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
        return new DrawingBench(warmUpFrames, measuredFrames, mostFrames);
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

    public BenchResult Bare() => Measured("bare", null, null, bareMeanMs: null);

    public BenchResult Measure(BenchCase benchCase, double bareMeanMs)
    {
        var scene = Scene(benchCase, out var handle);
        return Measured(benchCase.Name, scene, benchCase.Finished is { } finished ? () => finished(handle) : null, bareMeanMs);
    }

    /// <summary>
    /// The case drawn as <see cref="Measure"/> draws it, its first frame after the warm-up recorded; then the game's
    /// frames and bare replays of that frame's calls, one after the other, so that both meet the same machine: a
    /// load that comes and goes during the measure weighs on both alike. The result is the replay's, beside the
    /// game's mean frame and the ratio of the two: what the host's own work adds to what the frame's drawing costs.
    /// </summary>
    public BenchResult Replay(BenchCase benchCase, double bareMeanMs)
    {
        var driver = Scene(benchCase);
        for (var i = 0; i < warmUpFrames; i++)
        {
            Frame(driver);
        }

        var recording = DrawRecording.Of(() => Frame(driver));
        var (drawCalls, triangles) = (renderer.Stats.DrawCalls, renderer.Stats.Triangles);
        for (var i = 0; i < warmUpFrames; i++)
        {
            Frame(null, recording);
        }

        var game = new FrameTimes(measuredFrames);
        var raw = new FrameTimes(measuredFrames);
        var toMilliseconds = 1000.0 / Stopwatch.Frequency;
        while (!raw.IsFull)
        {
            var start = Stopwatch.GetTimestamp();
            Frame(driver);
            var between = Stopwatch.GetTimestamp();
            Frame(null, recording);
            game.Add((between - start) * toMilliseconds);
            raw.Add((Stopwatch.GetTimestamp() - between) * toMilliseconds);
        }

        var (mean, gameMean) = (raw.Mean(), game.Mean());
        return Timed(benchCase.Name, "replay", raw) with
        {
            TimesBare = mean / bareMeanMs,
            GameFrameMs = gameMean,
            TimesRaw = gameMean / mean,
            DrawCalls = drawCalls,
            Triangles = triangles,
        };
    }

    public void Dispose()
    {
        renderer.Dispose();
        font.Dispose();
        Raylib.CloseWindow();
    }

    private FrameDriver Scene(BenchCase benchCase) => Scene(benchCase, out _);

    private FrameDriver Scene(BenchCase benchCase, out ISceneHandle handle)
    {
        SimulationBench.CompactHeap();
        var scene = new GameScene { TextMeasurer = font };
        handle = benchCase.Open(scene);
        return new FrameDriver(scene) { ReadInput = InputReader.Read };
    }

    private BenchResult Measured(string name, FrameDriver? driver, Func<bool>? finished, double? bareMeanMs)
    {
        var whole = finished is not null;
        for (var i = 0; !whole && i < warmUpFrames; i++)
        {
            Frame(driver);
        }

        var capacity = whole ? mostFrames : measuredFrames;
        var frames = new FrameTimes(capacity);
        var sceneTimes = new FrameTimes(capacity);
        var drawTimes = new FrameTimes(capacity);
        var triangles = new FrameTimes(capacity);
        var drawCalls = 0L;
        var toMilliseconds = 1000.0 / Stopwatch.Frequency;
        var started = Stopwatch.GetTimestamp();
        var frameStart = started;
        for (var i = 0; !frames.IsFull && !(whole && finished!()); i++)
        {
            var (sceneDone, drawn) = Frame(driver);
            var now = Stopwatch.GetTimestamp();
            frames.Add((now - frameStart) * toMilliseconds);
            sceneTimes.Add((sceneDone - frameStart) * toMilliseconds);
            drawTimes.Add((drawn - sceneDone) * toMilliseconds);
            triangles.Add(renderer.Stats.Triangles);
            drawCalls += renderer.Stats.DrawCalls;
            frameStart = now;
        }

        var mean = frames.Mean();
        return Timed(name, "drawing", frames) with
        {
            TimesBare = bareMeanMs is { } bare ? mean / bare : null,
            SceneMs = driver is null ? null : sceneTimes.Mean(),
            DrawMs = driver is null ? null : drawTimes.Mean(),
            Ticks = whole ? frames.Count : null,
            WallMs = whole ? Stopwatch.GetElapsedTime(started).TotalMilliseconds : null,
            DrawCalls = driver is null ? null : (double)drawCalls / Math.Max(1, frames.Count),
            Triangles = driver is null ? null : triangles.Mean(),
            TrianglesMax = driver is null ? null : (long)triangles.Percentile(1.0),
        };
    }

    /// <summary>What every drawn measure reports: the window's size and the frames' rate and times.</summary>
    private static BenchResult Timed(string name, string measure, FrameTimes frames)
    {
        var mean = frames.Mean();
        return new BenchResult(name, measure)
        {
            Width = Raylib.GetRenderWidth(),
            Height = Raylib.GetRenderHeight(),
            Fps = 1000.0 / mean,
            MeanFrameMs = mean,
            P95FrameMs = frames.Percentile(0.95),
            P99FrameMs = frames.Percentile(0.99),
        };
    }

    /// <summary>One frame: the scene at the fixed step, drawn and swapped; or a recorded frame's calls made again; or,
    /// given neither, the bare loop's clear. Returns when the scene's frame ended and when the drawing was handed
    /// over, before the swap.</summary>
    private (long SceneDone, long Drawn) Frame(FrameDriver? driver, DrawRecording? replay = null)
    {
        if (driver is not null)
        {
            renderer.Prepare();
            driver.RunFrame();
        }

        var sceneDone = Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        if (driver is not null)
        {
            renderer.Draw(driver.Scene);
        }
        else if (replay is not null)
        {
            replay.Replay();
        }
        else
        {
            Raylib.ClearBackground(Raylib_cs.Color.Black);
        }

        var drawn = Stopwatch.GetTimestamp();
        Raylib.EndDrawing();
        return (sceneDone, drawn);
    }
}
