/*
 * Builds a small installation in a temporary folder and starts its launcher as a separate process,
 * then reads what it left behind. The pointer file carries the state: build 2 goes from pending to
 * tried while it is on trial, and its line disappears once it is rolled back. Results are judged
 * by exit code, error text, pointer contents and whether build 2's folder survives. Each test case
 * gets a new instance, and so a fresh installation and data folder.
 */
using System.Diagnostics;

namespace Valdry.Desktop.Tests;

/// <summary>
/// The launcher of an installed game with build 2 applied and waiting for its trial: build 1 is the real game,
/// build 2 a stand-in script that shows what the launcher did, so each way a trial can end is played for real.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class InstalledStartTests
{
    /// <summary>
    /// What build 1 needs to run headless through the dotnet command; a new assembly needed at
    /// start must be added here.
    /// </summary>
    private static readonly string[] BuildFiles =
        ["Valdry.Desktop.dll", "Valdry.Desktop.deps.json", "Valdry.Desktop.runtimeconfig.json", "Valdry.dll", "Raylib-cs.dll", "System.CommandLine.dll"];

    private readonly string root = DesktopProcess.TemporaryDataFolder();
    private readonly string data = DesktopProcess.TemporaryDataFolder();

    public InstalledStartTests()
    {
        var one = Path.Combine(root, "versions", "1");
        Directory.CreateDirectory(one);
        foreach (var file in BuildFiles)
        {
            File.Copy(Path.Combine(AppContext.BaseDirectory, file), Path.Combine(one, file));
        }

        Directory.CreateDirectory(Path.Combine(root, "versions", "2"));
        // The first line names the build to fall back on, the second the build awaiting its trial.
        File.WriteAllText(Pointer, "1\npending 2\n");
    }

    private string Pointer => Path.Combine(root, "current");

    private string Mark => Path.Combine(root, "mark");

    [Fact]
    public void ASecondStartWhileTheTrialRunsIsTurnedAwayAndLeavesTheTrialAlone()
    {
        var release = Path.Combine(root, "release");
        // The trial writes the mark only if the lock holder named in its environment is its parent
        // process, which proves the launcher handed the data folder over. It then waits for the
        // release file, keeping the trial running for as long as the test needs.
        TrialScript($"[ \"$VALDRY_FOLDER_LOCK_HOLDER\" = \"$PPID\" ] && echo handed-over > '{Mark}'\nwhile [ ! -f '{release}' ]; do sleep 0.05; done\nexit 0");
        using var launcher = Process.Start(Launcher("--headless", "--frames", "3", "--data-dir", data))!;
        try
        {
            Assert.True(SpinWait.SpinUntil(() => File.Exists(Mark), TimeSpan.FromSeconds(60)), "the trial never started with the folder handed over");
            Assert.Equal("1\ntried 2\n", File.ReadAllText(Pointer));

            // Uses the same installation and data folder while the first launcher is still busy,
            // so it must be refused without touching the pointer or build 2.
            var second = DesktopProcess.Run(Launcher("--headless", "--frames", "3", "--data-dir", data));

            Assert.Equal(1, second.ExitCode);
            Assert.Contains("another copy of the game is already using the data folder", second.Error);
            Assert.Equal("1\ntried 2\n", File.ReadAllText(Pointer));
            Assert.True(File.Exists(Path.Combine(root, "versions", "2", "Valdry.Desktop")));
        }
        finally
        {
            // Done even when a check fails, since otherwise the script would loop on and leave its
            // processes behind.
            File.WriteAllText(release, "");
            Assert.True(launcher.WaitForExit(60_000));
        }

        Assert.Equal(0, launcher.ExitCode);
    }

    /// <summary>
    /// An ordinary non-zero exit is an error the build reported itself, so the pointer returns to
    /// pending. Death by signal leaves it at tried; the status is then 128 plus the signal number:
    /// 134 for ABRT (6), 137 for KILL (9).
    /// </summary>
    [Theory]
    [InlineData("echo 'valdry: could not open a window.' >&2; exit 1", 1, "1\npending 2\n")]
    [InlineData("exit 2", 2, "1\npending 2\n")]
    [InlineData("kill -ABRT $$", 134, "1\ntried 2\n")]
    [InlineData("kill -KILL $$", 137, "1\ntried 2\n")]
    public void ATrialStaysPendingAfterAnErrorItReportedAndIsRolledBackAfterACrash(string script, int status, string pointer)
    {
        TrialScript(script);

        var trial = DesktopProcess.Run(Launcher("--headless", "--frames", "3", "--data-dir", data));

        Assert.Equal(status, trial.ExitCode);
        Assert.Equal(pointer, File.ReadAllText(Pointer));
        // The rollback happens on the start after a crash: this one finds the tried mark, removes
        // build 2 and plays build 1, hence exit code 0.
        var next = DesktopProcess.Run(Launcher("--headless", "--frames", "3", "--data-dir", data));
        if (pointer.Contains("pending"))
        {
            // Tried again, and kept for the next start again.
            Assert.Equal(status, next.ExitCode);
            Assert.True(File.Exists(Path.Combine(root, "versions", "2", "Valdry.Desktop")));
        }
        else
        {
            Assert.Contains("version 2 did not confirm its start; going back to version 1.", next.Error);
            Assert.Equal(0, next.ExitCode);
            Assert.Equal("1\n", File.ReadAllText(Pointer));
            Assert.False(Directory.Exists(Path.Combine(root, "versions", "2")));
        }
    }

    [Fact]
    public void ATrialBuildThatCannotBeExecutedIsRolledBackAndTheOldBuildPlays()
    {
        // What another platform's build looks like to this one: a file the system cannot run.
        var executable = Path.Combine(root, "versions", "2", "Valdry.Desktop");
        File.WriteAllBytes(executable, [0xCF, 0xFA, 0xED, 0xFE, 12, 0, 0, 1, 0, 0, 0, 0]);
        // Execute permission is granted so that the start fails on the file's contents and not on
        // its mode.
        File.SetUnixFileMode(executable, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);

        var start = DesktopProcess.Run(Launcher("--headless", "--frames", "3", "--data-dir", data));

        Assert.Equal(0, start.ExitCode);
        Assert.Contains("valdry: version 2 could not be started (", start.Error);
        Assert.Contains("going back to version 1.", start.Error);
        // Unlike a crash, a failed launch is handled within the same start: build 1 plays at once.
        Assert.StartsWith("game: level 1", start.Output);
        Assert.Equal("1\n", File.ReadAllText(Pointer));
        Assert.False(Directory.Exists(Path.Combine(root, "versions", "2")));
    }

    /// <summary>
    /// Replaces build 2's executable with a shell script; call it before starting the launcher, as
    /// the constructor leaves build 2's folder empty.
    /// </summary>
    private void TrialScript(string body)
    {
        var executable = Path.Combine(root, "versions", "2", "Valdry.Desktop");
        File.WriteAllText(executable, "#!/bin/sh\n" + body + "\n");
        File.SetUnixFileMode(executable, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    /// <summary>
    /// Starts build 1 through its assembly, which then acts as the launcher and decides which build
    /// plays.
    /// </summary>
    private ProcessStartInfo Launcher(params string[] arguments)
    {
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(root, "versions", "1", "Valdry.Desktop.dll"));
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        return start;
    }
}
