using System.Diagnostics;
using System.Text.Json;
using Valdry.Desktop.CommandLine;

namespace Valdry.Desktop.Bench;

/// <summary>
/// A simulation case measured in a fresh process, from its first tick: what a player's first seconds cost, with
/// nothing compiled or cached yet. The bench starts itself again with a hidden option for each case; the child
/// opens a hidden window only to load the font that measures the texts, and prints its result as one JSON line.
/// </summary>
internal static class ColdSimulation
{
    /// <summary>Each case in a fresh process of its own, one after the other; a quick bench, which measures nothing
    /// worth comparing, starts them all at once.</summary>
    public static List<BenchResult> Measure(IReadOnlyList<string> names, bool quick, TextWriter error)
    {
        var results = new List<BenchResult>();
        if (quick)
        {
            var children = names.Select(name => (name, Start(name, quick))).ToArray();
            foreach (var (name, child) in children)
            {
                Collect(name, child, results, error);
            }

            return results;
        }

        foreach (var name in names)
        {
            Collect(name, Start(name, quick), results, error);
        }

        return results;
    }

    private static Process Start(string name, bool quick)
    {
        var start = new ProcessStartInfo(System.Environment.ProcessPath!)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Started as "dotnet Valdry.Desktop.dll", the child needs the assembly again.
        if (Path.GetFileNameWithoutExtension(start.FileName) == "dotnet")
        {
            start.ArgumentList.Add(typeof(ColdSimulation).Assembly.Location);
        }

        foreach (var argument in quick ? new[] { "bench", "--quick", "--cold", name } : ["bench", "--cold", name])
        {
            start.ArgumentList.Add(argument);
        }

        // The child plays by the same tuning files.
        var given = System.Environment.GetCommandLineArgs();
        var tuning = Array.IndexOf(given, TuningOption.Name);
        if (tuning >= 0 && tuning + 1 < given.Length)
        {
            start.ArgumentList.Add(TuningOption.Name);
            start.ArgumentList.Add(given[tuning + 1]);
        }

        return Process.Start(start)!;
    }

    private static void Collect(string name, Process child, List<BenchResult> results, TextWriter error)
    {
        using (child)
        {
            var errors = child.StandardError.ReadToEndAsync();
            var line = child.StandardOutput.ReadToEnd().Trim();
            child.WaitForExit();
            if (child.ExitCode != 0 || line.Length == 0)
            {
                error.WriteLine($"valdry: bench: the cold run of {name} failed: {errors.Result.Trim()}");
                return;
            }

            results.Add(JsonSerializer.Deserialize<BenchResult>(line, BenchReport.Json)!);
        }
    }

    /// <summary>The child's side: one case, no warm-up, its result on <paramref name="output"/>.</summary>
    public static int Child(IEnumerable<BenchCase> cases, string name, bool quick, TextWriter output, TextWriter error)
    {
        var benchCase = cases.FirstOrDefault(c => c.Name == name && c.Measures.HasFlag(BenchMeasures.Simulation));
        if (benchCase is null)
        {
            error.WriteLine($"valdry: bench: no simulation case named {name}");
            return 1;
        }

        using var window = DrawingBench.Open(1, 1, 0, 0, 0, error, hidden: true);
        if (window is null)
        {
            return 1;
        }

        var (_, measured) = Benchmark.Window(benchCase, quick, 0, quick ? 120 : 3600);
        var result = SimulationBench.Measure(benchCase, 0, measured, window.Font, startKind: "cold", mostTicks: Benchmark.WholeRunTicks(quick));
        output.WriteLine(JsonSerializer.Serialize(result, BenchReport.Json));
        return 0;
    }
}
