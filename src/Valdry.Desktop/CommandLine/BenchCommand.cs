using System.CommandLine;
using Valdry.Tuning;

namespace Valdry.Desktop.CommandLine;

/// <summary><c>bench</c>: measures the game's frame, drawn and not, and prints a table and one JSON line per result.</summary>
internal sealed class BenchCommand
{
    public const string Name = "bench";

    private readonly Option<bool> quick = new("--quick") { Description = "Measure a few frames of each case only, to check that the benchmark runs." };

    private readonly Option<string[]> cases = new("--case")
    {
        Description = "Measure only this case (repeatable); the cases are listed in the README.",
        AllowMultipleArgumentsPerToken = false,
    };

    // The bench's own way of simulating one case in a fresh process.
    private readonly Option<string?> cold = new("--cold") { Hidden = true };

    private readonly Option<GameTuning?> tuning = TuningOption.Create();

    public BenchCommand()
    {
        Command = new Command(Name, "Measure drawing (in a window, uncapped) and simulation (no drawing) of the benchmark's cases, start-up and peak memory.")
        {
            quick,
            tuning,
            cases,
            cold,
        };
    }

    public Command Command { get; }

    public BenchOptions Read(ParseResult result) =>
        new(result.GetValue(quick), result.GetValue(tuning) ?? GameTuning.Defaults, result.GetValue(cases) ?? [], result.GetValue(cold));
}
