using System.Diagnostics;

namespace Valdry.Desktop.Tests;

/// <summary>
/// A data folder the player may read and not write. The game runs as a user without rights there: as root (which
/// may write anywhere) the test starts it as "nobody".
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class ReadOnlyDataFolderTests
{
    private const string Saved = "{\"Valdry.MetaProgression.v1\":\"{\\\"version\\\":3,\\\"coins\\\":5000}\"}";

    private static readonly UnixFileMode Everyone = (UnixFileMode)0b111_111_111;

    private static bool Root => System.Environment.UserName == "root";

    [Fact]
    public void AReadOnlyFolderPlaysSaysOnceThatProgressIsNotKeptAndSavesNothing()
    {
        var data = Folder();
        File.WriteAllText(Path.Combine(data, "settings.json"), Saved);
        File.SetUnixFileMode(data, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute
            | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);

        var result = DesktopProcess.Run(AsAnotherUser("--headless", "--play", "--seconds", "30", "--data-dir", data));

        Assert.True(result.ExitCode == 0, result.Error);
        // It played on the saved record: the 5,000 coins read, and more earned on top.
        var coins = int.Parse(System.Text.RegularExpressions.Regex.Match(result.Output, @"(\d+) coins\s*$").Groups[1].Value);
        Assert.InRange(coins, 5001, int.MaxValue);
        Assert.Single(result.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries), line => line.Contains("progress will not be kept"));
        Assert.Equal(Saved, File.ReadAllText(Path.Combine(data, "settings.json")));
        Assert.Equal(["settings.json"], Directory.GetFileSystemEntries(data).Select(Path.GetFileName));
    }

    [Fact]
    public void ALockFileThisUserCannotWriteStillLocksAndTheGameSaves()
    {
        var data = Folder();
        File.SetUnixFileMode(data, Everyone);
        var lockFile = Path.Combine(data, "valdry.lock");
        File.WriteAllText(lockFile, "");
        // Root's file is another user's to "nobody"; a user's own file it may not write needs its write bit off.
        File.SetUnixFileMode(lockFile, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);

        var result = DesktopProcess.Run(AsAnotherUser("--headless", "--play", "--seconds", "30", "--data-dir", data));

        Assert.True(result.ExitCode == 0, result.Error);
        Assert.Equal("", result.Error);
        Assert.Contains("\\u0022coins\\u0022:", File.ReadAllText(Path.Combine(data, "settings.json")));
    }

    private static string Folder()
    {
        var data = DesktopProcess.TemporaryDataFolder();
        // The test root is the test process's; "nobody" must be able to reach into it.
        for (var folder = Path.GetDirectoryName(data); folder is not null && folder != Path.GetTempPath().TrimEnd('/'); folder = Path.GetDirectoryName(folder))
        {
            File.SetUnixFileMode(folder, File.GetUnixFileMode(folder) | UnixFileMode.OtherExecute | UnixFileMode.OtherRead);
        }

        return data;
    }

    // The build sits wherever the checkout is, perhaps under a folder only its owner may enter (a clone in a
    // mktemp folder): "nobody" plays a copy of it that it can reach.
    private static readonly Lazy<string> ReachableGame = new(() =>
    {
        var copy = Directory.CreateTempSubdirectory("valdry-game-").FullName;
        File.SetUnixFileMode(copy, File.GetUnixFileMode(copy) | UnixFileMode.OtherExecute | UnixFileMode.OtherRead);
        var build = Path.GetDirectoryName(DesktopProcess.Game)!;
        foreach (var file in Directory.GetFiles(build, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(copy, Path.GetRelativePath(build, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }

        return Path.Combine(copy, Path.GetFileName(DesktopProcess.Game));
    });

    private static ProcessStartInfo AsAnotherUser(params string[] arguments)
    {
        var start = new ProcessStartInfo(Root ? "setpriv" : "dotnet") { WorkingDirectory = Path.GetTempPath() };
        if (Root)
        {
            foreach (var argument in new[] { "--reuid=65534", "--regid=65534", "--clear-groups", "env", "HOME=/tmp", "dotnet" })
            {
                start.ArgumentList.Add(argument);
            }
        }

        start.ArgumentList.Add(Root ? ReachableGame.Value : DesktopProcess.Game);
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        return start;
    }
}
