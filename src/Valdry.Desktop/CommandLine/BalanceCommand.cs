/*
 * Plays headless bot runs of level one and sets what they meet beside what the tuning data
 * expects. The constructor gathers the option fields into Command, whose action the root command
 * line points at Run; Run reads the values back through those same option objects. One tuning
 * value feeds both the simulation and the table, so the two sides of the comparison rest on the
 * same numbers.
 */
using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using Valdry.Scene.Bots;
using Valdry.Tuning;

namespace Valdry.Desktop.CommandLine;

/// <summary>
/// <c>balance</c>: for whoever tunes the game, level one's tires as the tuning data expects them and as bot runs
/// meet them, printed as a table and, with <c>--csv</c>, written for a spreadsheet.
/// </summary>
internal sealed class BalanceCommand
{
    public const string Name = "balance";
    public const int DefaultRuns = 100;

    private readonly Option<int?> runs = new("--runs")
    {
        Description = $"How many headless bot runs of level one to play (default {DefaultRuns}).",
        HelpName = "N",
        CustomParser = OptionParsers.Count,
    };

    private readonly Option<int?> seed = new("--seed")
    {
        Description = "The enemy seed of the first run; run i plays seed N + i (default 1).",
        HelpName = "N",
    };

    private readonly Option<string?> csv = new("--csv") { Description = "Also write the table as CSV to FILE.", HelpName = "FILE" };

    private readonly Option<GameTuning?> tuning = TuningOption.Create();

    public BalanceCommand()
    {
        Command = new Command(Name, "Print level one's balance: the tuning's expectations per tire beside what bot runs meet, bosses and coins.")
        {
            runs, seed, csv, tuning,
        };
    }

    public Command Command { get; }

    /// <summary>
    /// Returns 0 when done and 1 when the CSV could not be written; the text table has been printed
    /// by then either way.
    /// </summary>
    public int Run(ParseResult result, TextWriter output, TextWriter error)
    {
        var count = result.GetValue(runs) ?? DefaultRuns;
        var first = result.GetValue(seed) ?? 1;
        var clock = Stopwatch.StartNew();
        var played = result.GetValue(tuning) ?? GameTuning.Defaults;
        var table = new BalanceTable(played.Run, BalanceSimulation.Run(count, first, played));
        output.Write(table.ToText());
        // With first 1 and count 100 this prints "seeds 1 to 100", since 1 + 100 - 1 = 100. The
        // clock is read here, so the time includes building and printing the table.
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"seeds {first} to {first + count - 1}, played in {clock.Elapsed.TotalSeconds:0.0} s"));
        if (result.GetValue(csv) is not { } path)
        {
            return 0;
        }

        // A bad path or a refused write becomes a message and status 1; other exceptions pass on
        // to the caller.
        try
        {
            File.WriteAllText(path, table.ToCsv());
        }
        catch (Exception problem) when (problem is IOException or UnauthorizedAccessException or ArgumentException)
        {
            error.WriteLine($"valdry: cannot write {path}: {problem.Message}");
            return 1;
        }

        output.WriteLine($"wrote {path}");
        return 0;
    }
}
