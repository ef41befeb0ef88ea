using System.Diagnostics;
using Valdry.Desktop.CommandLine;

namespace Valdry.Desktop.Bench;

/// <summary>
/// <c>bench</c>: start-up to the first presented frame, then every drawing case at each size after the bare loop
/// at that size (whole runs at the first size only: each is minutes of game time; a quick bench plays only their
/// start) and the replayed cases, then every simulation case warm in this process and cold in a fresh one, then the process's peak
/// resident memory.
/// </summary>
internal static class Benchmark
{
    private static readonly (int Width, int Height)[] Sizes = [(540, 960), (1080, 1920)];

    public static int Run(BenchOptions options, TextWriter output, TextWriter error)
    {
        if (options.Cold is { } cold)
        {
            return ColdSimulation.Child(BenchCases.For(options.Tuning), cold, options.Quick, output, error);
        }

        var (warmUp, measured, ticks) = options.Quick ? (10, 60, 120) : (120, 300, 3600);
        var cases = BenchCases.For(options.Tuning).Where(c => options.Includes(c.Name)).ToArray();
        var results = new List<BenchResult>();
        var startUp = new BenchResult("startup", "process") { Width = Sizes[0].Width, Height = Sizes[0].Height };
        using (var drawing = DrawingBench.Open(Sizes[0].Width, Sizes[0].Height, warmUp, measured, options.Quick ? measured : DrawingBench.HourOfFrames, error))
        {
            if (drawing is null)
            {
                return 1;
            }

            startUp = startUp with { FirstFrameMs = drawing.FirstPresentedFrame(cases[0]) };
            foreach (var (width, height) in Sizes)
            {
                drawing.Resize(width, height);
                var bare = drawing.Bare();
                results.Add(bare);
                var first = width == Sizes[0].Width;
                foreach (var benchCase in cases.Where(c => c.Measures.HasFlag(BenchMeasures.Drawing) && (first || c.Finished is null)))
                {
                    results.Add(drawing.Measure(benchCase, bare.MeanFrameMs!.Value));
                }

                foreach (var benchCase in cases.Where(c => c.Measures.HasFlag(BenchMeasures.Replay)))
                {
                    results.Add(drawing.Replay(benchCase, bare.MeanFrameMs!.Value));
                }
            }

            foreach (var benchCase in cases.Where(c => c.Measures.HasFlag(BenchMeasures.Simulation)))
            {
                var (caseWarmUp, caseTicks) = Window(benchCase, options.Quick, warmUp, ticks);
                results.Add(SimulationBench.Measure(benchCase, caseWarmUp, caseTicks, drawing.Font, mostTicks: WholeRunTicks(options.Quick)));
            }
        }

        results.AddRange(ColdSimulation.Measure(
            cases.Where(c => c.Measures.HasFlag(BenchMeasures.Simulation)).Select(c => c.Name).ToArray(), options.Quick, error));

        results.Add(startUp with { PeakResidentBytes = Process.GetCurrentProcess().PeakWorkingSet64 });
        BenchReport.Write(results, System.Environment.ProcessorCount, output);
        return 0;
    }

    /// <summary>How long a whole run may play: to its end, unless the bench is quick.</summary>
    internal static int WholeRunTicks(bool quick) => quick ? 120 : SimulationBench.MostTicks;

    /// <summary>Ticks of warm-up and of measure: the case's own window, unless the bench is quick.</summary>
    internal static (int WarmUp, int Measured) Window(BenchCase benchCase, bool quick, int warmUp, int ticks) =>
        quick || benchCase.Window is not { } window ? (warmUp, ticks) : window;
}
