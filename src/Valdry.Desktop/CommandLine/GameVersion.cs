using System.CommandLine;
using System.CommandLine.Invocation;
using Valdry.Desktop.Diagnostics;

namespace Valdry.Desktop.CommandLine;

/// <summary>What <c>--version</c> does: prints the version name and the build number (<see cref="BuildVersion"/>).</summary>
internal sealed class GameVersion : SynchronousCommandLineAction
{
    public override int Invoke(ParseResult parseResult)
    {
        parseResult.InvocationConfiguration.Output.WriteLine(BuildVersion.Text);
        return 0;
    }
}
