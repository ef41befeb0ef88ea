/*
 * Builds the command that exports the default tuning and carries it out. The constructor registers
 * the export option with Command, and Run looks the value up through that same option object, so a
 * parse result must come from this instance's Command.
 */
using System.CommandLine;
using Valdry.Tuning;

namespace Valdry.Desktop.CommandLine;

/// <summary><c>tuning --export DIR</c>: writes the default tuning as the files <c>--tuning</c> reads, for a designer
/// to start from.</summary>
internal sealed class TuningCommand
{
    private readonly Option<string> export = new("--export")
    {
        Description = "Write every tuning record with its defaults into DIR, one JSON file each.",
        HelpName = "DIR",
        Required = true,
    };

    public TuningCommand()
    {
        Command = new Command("tuning", "Write the game's default tuning as files that --tuning reads.") { export };
    }

    public Command Command { get; }

    /// <summary>
    /// Returns 0 once the files are written, or 1 with a message on the error writer when the disk
    /// or path refuses; other exceptions reach the caller.
    /// </summary>
    public int Run(ParseResult result, TextWriter output, TextWriter error)
    {
        var directory = result.GetValue(export)!;
        try
        {
            var written = TuningFiles.Export(GameTuning.Defaults, directory);
            output.WriteLine($"wrote {written.Count} tuning files to {directory} (tuning {TuningFiles.DefaultHash})");
            return 0;
        }
        catch (Exception problem) when (problem is IOException or UnauthorizedAccessException or ArgumentException)
        {
            error.WriteLine($"valdry: cannot write the tuning files to {directory}: {problem.Message}");
            return 1;
        }
    }
}
