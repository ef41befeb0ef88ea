using System.Reflection;
using Valdry.Updates;

namespace Valdry.Desktop.Diagnostics;

/// <summary>
/// This build's version: the name players see and the build number updates compare, both fixed when the game is
/// built (<c>-p:ValdryVersionName=X.Y.Z -p:ValdryVersionCode=N</c>).
/// </summary>
internal static class BuildVersion
{
    /// <summary>Three numbers, without the source commit the build tools add after a '+'.</summary>
    public static string Name { get; } = (typeof(BuildVersion).Assembly
        .GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0").Split('+')[0];

    public static string Text => $"valdry {Name} (version code {UpdateSettings.Build.VersionCode})";
}
