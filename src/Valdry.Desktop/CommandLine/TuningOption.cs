using System.CommandLine;
using Valdry.Tuning;

namespace Valdry.Desktop.CommandLine;

/// <summary><c>--tuning DIR</c>, which the game, <c>balance</c>, <c>soak</c> and <c>bench</c> all take: the tuning
/// files are read and checked while the command line is, so a bad value stops the program before anything plays.</summary>
internal static class TuningOption
{
    public const string Name = "--tuning";

    public static Option<GameTuning?> Create() => new(Name)
    {
        Description = "Play by the tuning files in DIR (see ./run tuning --export); what they leave out keeps its default.",
        HelpName = "DIR",
        CustomParser = result =>
        {
            try
            {
                return TuningFiles.Read(result.Tokens[^1].Value);
            }
            catch (TuningFileException problem)
            {
                result.AddError(problem.Message);
                return null;
            }
        },
    };
}
