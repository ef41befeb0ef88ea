using System.Diagnostics;
using Valdry.Platform;

namespace Valdry.Desktop.Hosting;

/// <summary>
/// The profiler counters a run without a window can honestly measure: the main thread's time for the frame, in
/// nanoseconds, and the managed bytes it allocated. Nothing is drawn, so draw calls and the like stay unoffered.
/// </summary>
internal sealed class HeadlessCounters : IFrameCounters
{
    private readonly ProfilerCounter allocated = Profiler.OfferCounter(Profiler.GcAllocatedCounter, "Memory", "bytes");
    private readonly ProfilerCounter mainThread = Profiler.OfferCounter(Profiler.MainThreadCounter, "Internal", "nanoseconds");

    public void BeginFrame()
    {
    }

    public void EndSceneFrame(long allocatedBytes, long elapsedTicks)
    {
        Profiler.Report(allocated, allocatedBytes);
        Profiler.Report(mainThread, (long)(elapsedTicks * (1_000_000_000.0 / Stopwatch.Frequency)));
    }
}
