using System.Diagnostics;
using Valdry.Desktop.Rendering;
using Valdry.Platform;

namespace Valdry.Desktop.Hosting;

/// <summary>
/// The profiler counters the window host can measure, reported once a frame: draw calls, triangles and
/// vertices it submitted, managed bytes the main thread allocated in the frame, and the main thread's work
/// time in nanoseconds (the wait for the next frame left out).
/// </summary>
internal sealed class FrameCounters : IFrameCounters
{
    /// <summary>Frames whose allocations count as start-up: caches fill and code paths run for the first time.</summary>
    public const int WarmUpFrames = 30;

    private readonly ProfilerCounter drawCalls = Profiler.OfferCounter(Profiler.DrawCallsCounter, "Render", "count");
    private readonly ProfilerCounter triangles = Profiler.OfferCounter(Profiler.TrianglesCounter, "Render", "count");
    private readonly ProfilerCounter vertices = Profiler.OfferCounter(Profiler.VerticesCounter, "Render", "count");
    private readonly ProfilerCounter allocated = Profiler.OfferCounter(Profiler.GcAllocatedCounter, "Memory", "bytes");
    private readonly ProfilerCounter mainThread = Profiler.OfferCounter(Profiler.MainThreadCounter, "Internal", "nanoseconds");
    private long frameStart;
    private long allocatedAtStart;
    private long allocatedBySceneFrame;
    private long workTicks;
    private int frames;

    /// <summary>The most bytes allocated in any one frame after the warm-up.</summary>
    public long SteadyAllocationPeak { get; private set; }

    /// <summary>The most bytes the host itself (input, drawing, presenting) allocated in any one frame after the
    /// warm-up, the scene's own frame left out.</summary>
    public long SteadyHostAllocationPeak { get; private set; }

    public void BeginFrame()
    {
        frameStart = Stopwatch.GetTimestamp();
        allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>Marks the end of the scene's frame; what is allocated from here on is the host's.</summary>
    public void EndSceneFrame(long allocatedBytes, long elapsedTicks) => allocatedBySceneFrame = allocatedBytes;

    /// <summary>Marks the end of the frame's own work, before the host waits for the display.</summary>
    public void EndWork() => workTicks = Stopwatch.GetTimestamp() - frameStart;

    public void EndFrame(RenderStats stats)
    {
        var bytes = GC.GetAllocatedBytesForCurrentThread() - allocatedAtStart;
        Profiler.Report(drawCalls, stats.DrawCalls);
        Profiler.Report(triangles, stats.Triangles);
        Profiler.Report(vertices, stats.Vertices);
        Profiler.Report(allocated, bytes);
        Profiler.Report(mainThread, (long)(workTicks * (1_000_000_000.0 / Stopwatch.Frequency)));
        if (++frames > WarmUpFrames)
        {
            SteadyAllocationPeak = Math.Max(SteadyAllocationPeak, bytes);
            SteadyHostAllocationPeak = Math.Max(SteadyHostAllocationPeak, bytes - allocatedBySceneFrame);
        }
    }
}
