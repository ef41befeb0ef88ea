using System.CommandLine;
using System.CommandLine.Invocation;
using System.Reflection;
using Valdry.Updates;

namespace Valdry.Desktop.CommandLine;

/// <summary>
/// What <c>--version</c> prints: the version players see and the build number updates compare, both fixed when
/// the game is built (<c>-p:ValdryVersionName=X.Y.Z -p:ValdryVersionCode=N</c>).
/// </summary>
internal sealed class GameVersion : SynchronousCommandLineAction
{
    /// <summary>Three numbers, without the source commit the build tools add after a '+'.</summary>
    public static string Name { get; } = (typeof(GameVersion).Assembly
        .GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0").Split('+')[0];

    public static string Text => $"valdry {Name} (version code {UpdateSettings.Build.VersionCode})";

    public override int Invoke(ParseResult parseResult)
    {
        parseResult.InvocationConfiguration.Output.WriteLine(Text);
        return 0;
    }
}
