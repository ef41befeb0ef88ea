using System.Net;
using System.Net.Sockets;
using System.Text.RegularExpressions;
using Valdry.Desktop.Diagnostics;
using Valdry.Updates;

namespace Valdry.Desktop.Tests;

/// <summary>
/// A crash of the built game in a window, after its update check failed and logged the server's address: the
/// report lands in the data folder's crash/, names the version, the platform and the exception, keeps the log's
/// lines, and holds nothing of the player's settings, of the command line or of the machine outside the folder.
/// </summary>
public sealed class CrashReportTests : IDisposable
{
    private const string Coins = "48151623";

    private readonly string folder = DesktopProcess.TemporaryDataFolder();

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void ACrashWritesAShortReportInTheDataFolderAndSaysWhere()
    {
        var data = Path.Combine(folder, "profile");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "settings.json"),
            $"{{\"Valdry.MetaProgression.v1\": \"{{\\\"version\\\":3,\\\"coins\\\":{Coins}}}\", \"Valdry.Sound.v1\": \"off\"}}");
        var port = NothingListening();
        var start = DesktopProcess.GameStart("--window", "270x480", "--seed", "777123", "--data-dir", data,
            "--update-origin", $"http://127.0.0.1:{port}", "--update-certificate", new string('c', 64));
        start.Environment[CrashDrill.Variable] = "90";
        var result = DesktopProcess.Run(start);

        Assert.NotEqual(0, result.ExitCode);
        var said = Regex.Match(result.Error, "valdry: the game crashed; a report for the developers is in (\\S+) \\(nothing was sent anywhere\\)\\.");
        Assert.True(said.Success, result.Error);
        var report = said.Groups[1].Value;
        Assert.Equal(Path.Combine(data, "data", CrashReport.FolderName), Path.GetDirectoryName(report));
        var text = File.ReadAllText(report);

        Assert.StartsWith($"Valdry crash report\nversion: {BuildVersion.Name} (version code {UpdateSettings.Build.VersionCode})\nplatform: linux-x64\n", text);
        Assert.Contains($"System.InvalidOperationException: a crash asked for by {CrashDrill.Variable} after frame 90", text);
        Assert.Contains("valdry: update check failed: MANIFEST_HTTP", text);

        // Nothing of the settings, the options or the machine: every path in it is inside the data folder.
        foreach (var secret in new[] { Coins, "777123", $"{port}", "cccccccc" })
        {
            Assert.DoesNotContain(secret, text);
        }

        foreach (Match path in Regex.Matches(text, @"(?<![\w.:/])/[^\s'""()<>:;,]+"))
        {
            Assert.True(path.Value.StartsWith(Path.Combine(data, "data"), StringComparison.Ordinal), $"a path outside the data folder: {path.Value}");
        }
    }

    [Theory]
    [InlineData("at Valdry.Desktop.Hosting.WindowHost.Loop() in /home/alex/src/valdry/src/Valdry.Desktop/Hosting/WindowHost.cs:line 158",
        "at Valdry.Desktop.Hosting.WindowHost.Loop() in WindowHost.cs:line 158")]
    [InlineData("valdry: update check failed: MANIFEST_HTTP: Connection refused (10.1.2.3:8443)", "valdry: update check failed: MANIFEST_HTTP: Connection refused (<address>)")]
    [InlineData("fetching https://updates.example.org/no-valdry/objects/abc failed", "fetching <address> failed")]
    [InlineData("renamed /data/me/settings.json to /data/me/settings.json.unreadable-1", "renamed /data/me/settings.json to /data/me/settings.json.unreadable-1")]
    [InlineData(@"at Valdry.Program.Main() in C:\Users\alex\valdry\Program.cs:line 9", "at Valdry.Program.Main() in Program.cs:line 9")]
    public void TheReportCutsPathsOutsideTheDataFolderAndAddresses(string line, string kept) =>
        Assert.Equal(kept, CrashReport.Scrub(line, "/data/me"));

    private static int NothingListening()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
