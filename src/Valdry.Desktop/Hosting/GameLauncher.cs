using Valdry.Desktop.CommandLine;
using Valdry.Updates;

namespace Valdry.Desktop.Hosting;

/// <summary>Starts what the options ask for: a headless run or the game in a window.</summary>
internal static class GameLauncher
{
    public static int Launch(DesktopOptions options, TextWriter output, TextWriter error)
    {
        var folders = DataFolders.Resolve(options.DataDirectory);
        if (!folders.TryCreate(out var problem))
        {
            error.WriteLine($"valdry: cannot use the data folder: {problem}");
            return DesktopCommandLine.UsageError;
        }

        UseUpdateServer(options);
        return options.Headless
            ? HeadlessRunner.Run(options, folders, output)
            : new WindowHost(options, folders, output, error).Run();
    }

    /// <summary>Puts the command line's update server in force before any update flow starts.</summary>
    private static void UseUpdateServer(DesktopOptions options)
    {
        if (options.UpdateOrigin is not { } origin)
        {
            return;
        }

        if (options.UpdateCertificate is { } certificate)
        {
            UpdateSettings.OverrideLocalServer(origin, certificate);
        }
        else
        {
            UpdateSettings.OverrideOrigin(origin);
        }
    }
}
