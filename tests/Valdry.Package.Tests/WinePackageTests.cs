using Valdry.Updates;
using Xunit.Abstractions;

namespace Valdry.Package.Tests;

/// <summary>
/// The win-x64 archive unpacked and started through its launcher, valdry.cmd, under Wine (64-bit only) in a fresh
/// Wine folder, on the virtual display with Wine's OpenGL over Mesa. The data folders are where a Windows player
/// has them, under the Wine user's AppData. Wine's TLS does not take the test authority from SSL_CERT_FILE, so
/// this build looks for updates on the same nginx over plain http on loopback, which the game allows for a local
/// server. Wine 8.0 cannot import an ECDSA public key (its ncrypt answers NTE_NOT_SUPPORTED), so no update's
/// signature can be checked there: the game must refuse to stage or apply one, say why, and go on playing.
/// </summary>
[Collection(ReleasesCollection.Name)]
public sealed class WinePackageTests(Releases releases, ITestOutputHelper log)
{
    private const string CannotCheck = "Unknown error (0x80090029)";
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(4);

    private readonly string prefix = releases.NewFolder("wine");

    private string AppData => Path.Combine(prefix, "drive_c", "users", System.Environment.UserName, "AppData");

    private string Ready => Path.Combine(AppData, "Local", "Valdry", "updates", "ready");

    [Fact]
    public void TheWindowsPackageRunsUnderWineWithItsDataInAppDataAndRefusesUpdatesItCannotCheck()
    {
        var install = releases.Unpack(1, Releases.Windows);
        Assert.Equal("valdry 1.0.0 (version code 1)", Start(install, "--version").Succeeded().Output.Trim());

        var minute = Start(install, "--headless", "--play", "--seconds", "60").Succeeded();
        Assert.StartsWith("game: level 1 (tire lane)", minute.Output.Trim().Split('\n')[^1].Trim());
        Assert.Contains("run 60.0 s", minute.Output);
        Assert.True(File.Exists(Path.Combine(AppData, "Roaming", "Valdry", "settings.json")), "settings under %APPDATA%");
        Assert.True(File.Exists(Path.Combine(AppData, "Local", "Valdry", "logs", "valdry.log")), "the log under %LOCALAPPDATA%");

        using var server = new UpdateServer(releases);
        server.Serve(releases.PlainSite(2, Releases.Windows));
        var pressed = UpdatePress.While("wine", Launcher(install, ["--window", "540x960", "--seconds", "12", .. LocalServer()]),
            Environment(), () => false);
        Assert.Contains($"valdry: update failed: {CannotCheck}", pressed.Error);
        Assert.False(Directory.Exists(Ready) && Directory.EnumerateFileSystemEntries(Ready).Any(), "nothing is staged");

        // Release 2 staged as the game would have staged it: the next start refuses it and plays release 1.
        var objects = Path.Combine(releases.PlainSite(2, Releases.Windows), "no-valdry", "objects");
        var signature = Directory.GetFiles(objects, "*.sig").Single();
        Directory.CreateDirectory(Ready);
        File.Copy(signature[..^".sig".Length], Path.Combine(Ready, "2"));
        File.Copy(signature, Path.Combine(Ready, "2.sig"));
        var refused = Start(install, "--headless", "--play", "--seconds", "5").Succeeded();
        Assert.Contains($"valdry: could not apply version 2: {CannotCheck}", refused.Error);
        Assert.Contains("game: level 1", refused.Output);
        Assert.Equal("1", File.ReadAllLines(Path.Combine(install, InstallSwitch.PointerName))[0]);
        Assert.Empty(Directory.EnumerateFileSystemEntries(Ready));

        // With nothing newer on the server the prompt closes by itself, and the picture is the game's.
        server.Serve(releases.PlainSite(1, Releases.Windows));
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
    };

    private Command Start(string install, params string[] arguments) =>
        Command.Run("wine", Launcher(install, arguments), Limit, Environment());
}
