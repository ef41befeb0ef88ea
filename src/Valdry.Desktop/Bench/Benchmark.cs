using System.Diagnostics;
using Valdry.Desktop.CommandLine;

namespace Valdry.Desktop.Bench;

/// <summary>
/// <c>bench</c>: start-up to the first presented frame, then every drawing case at each size after the bare loop
/// at that size, then every simulation case with the window closed, then the process's peak resident memory.
/// </summary>
internal static class Benchmark
{
    private static readonly (int Width, int Height)[] Sizes = [(540, 960), (1080, 1920)];

    public static int Run(BenchOptions options, TextWriter output, TextWriter error)
    {
        var (warmUp, measured, seconds, ticks) = options.Quick ? (10, 60, 1.0, 120) : (120, 1200, 5.0, 3600);
        var results = new List<BenchResult>();
        var cases = BenchCases.For(options.Tuning);
        var startUp = new BenchResult("startup", "process") { Width = Sizes[0].Width, Height = Sizes[0].Height };
        using (var drawing = DrawingBench.Open(Sizes[0].Width, Sizes[0].Height, warmUp, measured, seconds, error))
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
                foreach (var benchCase in cases.Where(c => c.Measures.HasFlag(BenchMeasures.Drawing)))
                {
                    results.Add(drawing.Measure(benchCase, bare.MeanFrameMs!.Value));
                }
            }
        }

        foreach (var benchCase in cases.Where(c => c.Measures.HasFlag(BenchMeasures.Simulation)))
        {
            var window = options.Quick ? null : benchCase.Window;
            results.Add(SimulationBench.Measure(benchCase, window?.WarmUp ?? warmUp, window?.Measured ?? ticks));
        }

        results.Add(startUp with { PeakResidentBytes = Process.GetCurrentProcess().PeakWorkingSet64 });
        BenchReport.Write(results, System.Environment.ProcessorCount, output);
        return 0;
    }
}
