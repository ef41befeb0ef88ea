using System.Diagnostics;
using Valdry.Platform;

namespace Valdry.Desktop.Bench;

/// <summary>Ticks a case's scene at the fixed step with no drawing, after a warm-up, and times every tick.</summary>
internal static class SimulationBench
{
    public static BenchResult Measure(BenchCase benchCase, int warmUpTicks, int measuredTicks)
    {
        var scene = new GameScene();
        benchCase.Open(scene);
        var host = new HeadlessHost(scene);
        host.RunFrames(warmUpTicks);

        var ticks = new FrameTimes(measuredTicks);
        var toMicroseconds = 1_000_000.0 / Stopwatch.Frequency;
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        while (!ticks.IsFull)
        {
            var start = Stopwatch.GetTimestamp();
            host.RunFrame();
            ticks.Add((Stopwatch.GetTimestamp() - start) * toMicroseconds);
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        return new BenchResult(benchCase.Name, "simulation")
        {
            MeanTickUs = ticks.Mean(),
            P95TickUs = ticks.Percentile(0.95),
            P99TickUs = ticks.Percentile(0.99),
            BytesPerTick = (double)allocated / measuredTicks,
        };
    }
}
