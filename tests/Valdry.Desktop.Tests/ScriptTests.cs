using System.Diagnostics;

namespace Valdry.Desktop.Tests;

/// <summary>
/// The shell scripts a maintainer starts from: ./run itself, and what scripts/desktop-env.sh does on a machine
/// that lacks the system packages, with dpkg-query, id, apt-get and xvfb-run replaced by stand-ins that log.
/// </summary>
public sealed class ScriptTests : IDisposable
{
    /// <summary>
    /// The order matters: the list is joined with spaces and compared with the exact install
    /// command and with the advice given to other users.
    /// </summary>
    private static readonly string[] Packages = ["xvfb", "xauth", "libgl1", "libgl1-mesa-dri", "fonts-dejavu-core", "xdotool"];

    /// <summary>
    /// xUnit creates a new instance for each test case, so each asks for a folder of its own, and
    /// the logs of one case do not reach the next.
    /// </summary>
    private readonly string folder = DesktopProcess.TemporaryDataFolder();

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void RunOpensTheWindowForItsFramesAndTakesPathsFromTheCallersFolder()
    {
        // Bash starts outside the checkout, so the relative "profile" lands in this folder only if
        // the script keeps to the caller's directory.
        var start = new ProcessStartInfo("bash") { WorkingDirectory = folder };
        foreach (var argument in new[] { Path.Combine(Root, "run"), "--frames", "120", "--data-dir", "profile" })
        {
            start.ArgumentList.Add(argument);
        }

        var result = DesktopProcess.Run(start);

        Assert.True(result.ExitCode == 0, result.Error);
        Assert.StartsWith("game: level 1 (tire lane), Meta", result.Output);
        Assert.True(Directory.Exists(Path.Combine(folder, "profile", "data")), "--data-dir is taken from the caller's folder");
    }

    [Theory]
    // A fresh machine, as root: the package lists are refreshed, then everything missing is installed.
    [InlineData("0", false, true)]
    // Not root: nothing is installed, and the message says what to install.
    [InlineData("1000", false, false)]
    // Everything already there: apt-get is left alone.
    [InlineData("0", true, false)]
    public void MissingPackagesAreInstalledOnlyByRoot(string uid, bool installed, bool expectInstall)
    {
        var result = Source("valdry_install_packages", uid, installed, display: ":9");

        Assert.Equal(0, result.ExitCode);
        var calls = Calls("apt-get");
        if (expectInstall)
        {
            // One log line per call, so this also checks that the update comes before the install.
            Assert.Equal(["update -qq", "install -y -qq --no-install-recommends " + string.Join(' ', Packages)], calls);
        }
        else
        {
            Assert.Empty(calls);
        }

        if (!installed && !expectInstall)
        {
            Assert.Contains("apt-get install " + string.Join(' ', Packages), result.Error);
        }
    }

    [Theory]
    [InlineData("", true)]
    [InlineData(":9", false)]
    public void WithoutADisplayTheGameRunsOnAPrivateVirtualOne(string display, bool virtualDisplay)
    {
        var result = Source("valdry_with_display echo shown", "1000", installed: true, display);

        Assert.Equal(0, result.ExitCode);
        Assert.Equal("shown", result.Output.Trim());
        var calls = Calls("xvfb-run");
        if (virtualDisplay)
        {
            Assert.StartsWith("-a ", Assert.Single(calls));
        }
        else
        {
            Assert.Empty(calls);
        }
    }

    private static string Root => RepositoryFolder.Root ?? throw new InvalidOperationException("The tests are not inside a checkout.");

    /// <summary>Sources the shared script in bash with the stand-ins first on PATH and runs <paramref name="command"/>.</summary>
    private DesktopProcess.Result Source(string command, string uid, bool installed, string display)
    {
        var bin = Directory.CreateDirectory(Path.Combine(folder, "bin")).FullName;
        Stub(bin, "id", $"echo {uid}");
        // The answer is the same for every package asked about, so the set is either wholly
        // present or wholly missing.
        Stub(bin, "dpkg-query", installed ? "printf 'install ok installed'" : "exit 1");
        Stub(bin, "apt-get", $"echo \"$*\" >> '{folder}/apt-get.log'");
        // The loop drops -a, and -s together with its value, then runs the rest: "-a -s screen
        // echo shown" becomes "echo shown". The log line is written first because exec replaces
        // the shell.
        Stub(bin, "xvfb-run", $"echo \"$*\" >> '{folder}/xvfb-run.log'\nwhile [ \"$1\" = -a ] || [ \"$1\" = -s ]; do [ \"$1\" = -s ] && shift; shift; done\nexec \"$@\"");

        var start = new ProcessStartInfo("bash") { WorkingDirectory = folder };
        start.ArgumentList.Add("-c");
        // With these options, a failing command or an unset variable in the script ends bash with
        // an error instead of passing unnoticed.
        start.ArgumentList.Add($"set -euo pipefail; source '{Path.Combine(Root, "scripts", "desktop-env.sh")}'; {command}");
        start.Environment["PATH"] = bin + Path.PathSeparator + System.Environment.GetEnvironmentVariable("PATH");
        start.Environment["DISPLAY"] = display;
        return DesktopProcess.Run(start);
    }

    private string[] Calls(string program)
    {
        var log = Path.Combine(folder, program + ".log");
        // No log means the program was never called, which counts as an empty list.
        return File.Exists(log) ? File.ReadAllLines(log) : [];
    }

    private static void Stub(string bin, string name, string body)
    {
        var path = Path.Combine(bin, name);
        File.WriteAllText(path, "#!/usr/bin/env bash\n" + body + "\n");
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }
}
