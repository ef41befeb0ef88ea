using System.CommandLine;
using Valdry.Desktop.Install;

namespace Valdry.Desktop.CommandLine;

/// <summary><c>icons</c>: draws the game's icon in every size and as a macOS .icns (the committed ones are made so).</summary>
internal sealed class IconsCommand
{
    public const string Name = "icons";

    private readonly Option<string> output = new("--out") { Description = "The folder to write them to.", HelpName = "DIR", Required = true };

    public IconsCommand()
    {
        Command = new Command(Name, "Draw the game's icon as PNG files in the sizes desktops use and as a macOS .icns.") { output };
    }

    public Command Command { get; }

    public int Run(ParseResult result, TextWriter console)
    {
        foreach (var file in IconSet.Write(result.GetRequiredValue(output)))
        {
            console.WriteLine(file);
        }

        return 0;
    }
}
