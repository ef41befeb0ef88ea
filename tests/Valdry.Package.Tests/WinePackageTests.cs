using Valdry.Updates;
using Xunit.Abstractions;

namespace Valdry.Package.Tests;

/// <summary>
/// The win-x64 archive unpacked and started through its launcher, valdry.cmd, under Wine (64-bit only) in a fresh
/// Wine folder, on the virtual display with Wine's OpenGL over Mesa. The data folders are where a Windows player
/// has them, under the Wine user's AppData. Wine's TLS does not take the test authority from SSL_CERT_FILE, so
/// this build's update comes from the same nginx over plain http on loopback, which the game allows for a local
/// server.
/// </summary>
[Collection(ReleasesCollection.Name)]
public sealed class WinePackageTests(Releases releases, ITestOutputHelper log)
{
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(4);

    private readonly string prefix = releases.NewFolder("wine");

    private string User => Path.Combine(prefix, "drive_c", "users", System.Environment.UserName, "AppData");

    [Fact]
    public void TheWindowsPackageRunsUnderWineKeepsItsDataInAppDataAndAppliesAStagedUpdate()
    {
        var install = releases.Unpack(1, Releases.Windows);
        Assert.Equal("valdry 1.0.0 (version code 1)", Start(install, "--version").Succeeded().Output.Trim());

        var minute = Start(install, "--headless", "--play", "--seconds", "60").Succeeded();
        Assert.StartsWith("game: level 1 (tire lane)", minute.Output.Trim().Split('\n')[^1].Trim());
        Assert.Contains("run 60.0 s", minute.Output);
        Assert.True(File.Exists(Path.Combine(User, "Roaming", "Valdry", "settings.json")), "settings under %APPDATA%");
        Assert.True(File.Exists(Path.Combine(User, "Local", "Valdry", "logs", "valdry.log")), "the log under %LOCALAPPDATA%");

        using var server = new UpdateServer(releases);
        server.Serve(releases.PlainSite(Releases.Windows));
        var ready = Path.Combine(User, "Local", "Valdry", "updates", "ready", "2");
        UpdatePress.While("wine", Launcher(install, ["--window", "540x960", "--seconds", "25", .. LocalServer()]), Environment(), ready);

        var applied = Start(install, "--headless", "--play", "--seconds", "5").Succeeded();
        Assert.Contains("game: level 1", applied.Output);
        Assert.Equal("2", File.ReadAllLines(Path.Combine(install, InstallSwitch.PointerName))[0]);
        Assert.Equal("valdry 1.0.1 (version code 2)", Start(install, "--version").Succeeded().Output.Trim());

        // Release 2 has nothing newer to find, so the prompt closes by itself and the picture is the game's.
        var picture = PackagePictures.File("win-x64-wine.png");
        Start(install, ["--window", "540x960", "--play", "--screenshot", WindowsPath(picture), "--screenshot-frame", "240", .. LocalServer()]).Succeeded();
        log.WriteLine($"picture: {picture}");
        PackagePictures.AssertTheGameIsDrawn(picture);
    }

    private string[] LocalServer() => ["--update-origin", releases.PlainOrigin, "--update-certificate", Releases.Certificate];

    private static string WindowsPath(string path) => "Z:" + path.Replace('/', '\\');

    private static string[] Launcher(string install, string[] arguments) =>
        ["cmd", "/c", WindowsPath(Path.Combine(install, "valdry.cmd")), .. arguments];

    private Dictionary<string, string?> Environment() => new()
    {
        ["WINEPREFIX"] = prefix,
        ["WINEDEBUG"] = "-all",
        // No Mono or Gecko download prompt: the game brings its own runtime and needs no browser.
        ["WINEDLLOVERRIDES"] = "mscoree,mshtml=",
    };

    private Command Start(string install, params string[] arguments) =>
        Command.Run("wine", Launcher(install, arguments), Limit, Environment());
}
