using System.Diagnostics;
using Valdry.Platform;

namespace Valdry.Desktop.Bench;

/// <summary>Ticks a case's scene at the fixed step with no drawing, its texts measured by the game's font, and times
/// every tick: after a warm-up for a fixed number of ticks (none when cold), or from the start until the case says
/// it is finished. A whole run's bytes are counted from its second tick: the first starts every component of the
/// freshly built scene, which is building, not play.</summary>
internal static class SimulationBench
{
    /// <summary>An hour of game time: a case that never finishes stops here.</summary>
    public const int MostTicks = 60 * 60 * 60;

    public static BenchResult Measure(BenchCase benchCase, int warmUpTicks, int measuredTicks, ITextMeasurer? measurer = null, string startKind = "warm", int mostTicks = MostTicks)
    {
        CompactHeap();
        var scene = new GameScene();
        if (measurer is not null)
        {
            scene.TextMeasurer = measurer;
        }

        var handle = benchCase.Open(scene);
        var host = new FrameDriver(scene);
        var whole = benchCase.Finished is not null;
        if (!whole)
        {
            host.RunFrames(warmUpTicks);
        }

        var ticks = new FrameTimes(whole ? mostTicks : measuredTicks);
        var toMicroseconds = 1_000_000.0 / Stopwatch.Frequency;
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        var started = Stopwatch.GetTimestamp();
        while (!ticks.IsFull && !(whole && benchCase.Finished!(handle)))
        {
            var start = Stopwatch.GetTimestamp();
            host.RunFrame();
            ticks.Add((Stopwatch.GetTimestamp() - start) * toMicroseconds);
            if (whole && ticks.Count == 1)
            {
                allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            }
        }

        var wall = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        var counted = whole ? ticks.Count - 1 : ticks.Count;
        return new BenchResult(benchCase.Name, "simulation")
        {
            Start = startKind,
            MeanTickUs = ticks.Mean(),
            P95TickUs = ticks.Percentile(0.95),
            P99TickUs = ticks.Percentile(0.99),
            BytesPerTick = (double)allocated / Math.Max(1, counted),
            Ticks = whole ? ticks.Count : null,
            WallMs = whole ? wall : null,
        };
    }

    /// <summary>
    /// The game holds one scene; the bench would otherwise carry every earlier case's garbage into the next case's
    /// peak memory and collections, and build the next scene's objects into the gaps between it, scattered as they
    /// never are in a fresh process.
    /// </summary>
    public static void CompactHeap() =>
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
}
