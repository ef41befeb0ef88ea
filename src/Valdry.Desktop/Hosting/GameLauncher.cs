using Valdry.Desktop.CommandLine;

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

        return options.Headless
            ? HeadlessRunner.Run(options, folders, output)
            : new WindowHost(options, folders, output, error).Run();
    }
}
