using System.Diagnostics;

namespace Valdry.Desktop.Tests;

/// <summary>Runs the built game executable, or one of the repository's scripts, as a child process.</summary>
internal static class DesktopProcess
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(90);

    // One folder per test process, removed when the process ends, so runs leave nothing behind in /tmp.
    private static readonly string TemporaryRoot = CreateTemporaryRoot();

    public sealed record Result(int ExitCode, string Output, string Error);

    /// <summary>The built game, next to the tests.</summary>
    public static string Game
    {
        get
        {
            var game = Path.Combine(AppContext.BaseDirectory, "Valdry.Desktop.dll");
            Assert.True(File.Exists(game), $"The game is not built next to the tests: {game}");
            return game;
        }
    }

    /// <summary>The game with these arguments, on a virtual display when there is none.</summary>
    public static Result Run(params string[] arguments) => Run(GameStart(arguments));

    /// <summary>How <see cref="Run(string[])"/> starts the game, for a caller that adds to its environment.</summary>
    public static ProcessStartInfo GameStart(params string[] arguments)
    {
        var start = new ProcessStartInfo { WorkingDirectory = AppContext.BaseDirectory };
        if (string.IsNullOrEmpty(System.Environment.GetEnvironmentVariable("DISPLAY")))
        {
            start.FileName = "xvfb-run";
            foreach (var argument in new[] { "-a", "-s", "-screen 0 1920x1920x24", "dotnet" })
            {
                start.ArgumentList.Add(argument);
            }
        }
        else
        {
            start.FileName = "dotnet";
        }

        start.ArgumentList.Add(Game);
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        return start;
    }

    /// <summary>A program with its arguments, working directory and environment already set.</summary>
    public static Result Run(ProcessStartInfo start)
    {
        var (exitCode, output, error) = ChildProcess.Run(start, Limit);
        return new Result(exitCode, output, error);
    }

    /// <summary>A fresh data folder so that no test touches a real profile.</summary>
    public static string TemporaryDataFolder()
    {
        var folder = Path.Combine(TemporaryRoot, Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        return folder;
    }

    private static string CreateTemporaryRoot()
    {
        var root = Path.Combine(Path.GetTempPath(), "valdry-desktop-tests", System.Environment.ProcessId.ToString());
        Directory.CreateDirectory(root);
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try
            {
                Directory.Delete(root, recursive: true);
            }
            catch (IOException)
            {
                // A child still holding a file keeps the folder; the system's temp clean-up takes it later.
            }
            catch (UnauthorizedAccessException)
            {
            }
        };
        return root;
    }
}
