/*
 * Declares the soak subcommand and maps its parsed values to a SoakOptions. The constructor sets
 * up the options, a check on the data folder and the Command that holds them; Read then looks the
 * values up by those same Option instances after a parse. Of the four options only the run count
 * is required.
 */
using System.CommandLine;
using Valdry.Tuning;

namespace Valdry.Desktop.CommandLine;

/// <summary><c>soak</c>: plays many whole runs headless and checks the game's invariants after every frame.</summary>
internal sealed class SoakCommand
{
    public const string Name = "soak";

    private readonly Option<int?> runs;
    private readonly Option<int?> seed;
    private readonly Option<string?> dataDir;
    private readonly Option<GameTuning?> tuning = TuningOption.Create();

    public SoakCommand()
    {
        runs = new Option<int?>("--runs")
        {
            Description = "How many whole runs to play, alternating level 1 and level 2.",
            HelpName = "N",
            Required = true,
            CustomParser = OptionParsers.Count,
        };
        // Uses the library's own integer conversion, so 0 is a seed like any other and only an
        // absent option gives null.
        seed = new Option<int?>("--seed") { Description = "Seed of the steering, the purchases and the enemy formations (default: from the clock; printed either way).", HelpName = "S" };
        dataDir = new Option<string?>("--data-dir")
        {
            Description = "Keep the soak's settings store in DIR (default: a temporary folder, removed when the soak passes).",
            HelpName = "DIR",
        };

        // A blank folder would mean the player's own profile: the soak never plays on that.
        dataDir.Validators.Add(result =>
        {
            var value = result.GetValue(dataDir);
            // Null means the option was not given and passes; a value of only spaces trims to
            // length 0 and is refused.
            if (value is not null && (value.Trim().Length == 0 || value.IndexOfAny(Path.GetInvalidPathChars()) >= 0))
            {
                result.AddError($"--data-dir needs a folder path; got '{value}'.");
            }
        });

        Command = new Command(Name, "Play whole runs headless with random steering and purchases, checking every frame; exits 1 when any check failed, naming the first.")
        {
            runs, seed, dataDir, tuning,
        };
    }

    public Command Command { get; }

    /// <summary>
    /// Needs a parse without errors, since Count yields null only alongside one. Seed and folder
    /// may stay null for SoakOptions to carry on; a missing tuning is replaced by the defaults
    /// here.
    /// </summary>
    public SoakOptions Read(ParseResult result) => new(
        result.GetRequiredValue(runs)!.Value, result.GetValue(seed), result.GetValue(dataDir), result.GetValue(tuning) ?? GameTuning.Defaults);
}
