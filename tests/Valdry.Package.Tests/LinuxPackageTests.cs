using Valdry.Desktop.Tests;
using Valdry.Updates;
using Xunit.Abstractions;

namespace Valdry.Package.Tests;

/// <summary>
/// The linux-x64 archive unpacked into a fresh folder and started through its launcher, with a home of its own
/// (so the XDG folders are the defaults under it) and the test authority as the only one trusted.
/// </summary>
[Collection(ReleasesCollection.Name)]
public sealed class LinuxPackageTests(Releases releases, ITestOutputHelper log)
{
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(3);

    private readonly string home = releases.NewFolder("home");

    [Fact]
    public void TheUnpackedPackageRunsItsVersionAHeadlessMinuteAndAWindow()
    {
        var install = releases.Unpack(1, Releases.Linux);
        Assert.Equal("valdry 1.0.0 (version code 1)", Start(install, "--version").Succeeded().Output.Trim());

        var minute = Start(install, "--headless", "--play", "--seconds", "60").Succeeded();
        Assert.StartsWith("game: level 1 (tire lane)", minute.Output.Trim().Split('\n')[^1]);
        Assert.Contains("run 60.0 s", minute.Output);
        Assert.True(File.Exists(Path.Combine(home, ".config", "valdry", "settings.json")), "settings under XDG_CONFIG_HOME's default");

        // In the desktop's menus: the entry starts this folder's launcher, and the icon comes in every size.
        Start(install, "--install-desktop-entry").Succeeded();
        var entry = File.ReadAllLines(Path.Combine(home, ".local", "share", "applications", "valdry.desktop"));
        Assert.Contains($"Exec=\"{Path.Combine(install, "valdry")}\"", entry);
        Assert.Contains("Icon=valdry", entry);
        foreach (var size in new[] { 16, 24, 32, 48, 64, 128, 256, 512 })
        {
            using var icon = new Picture(Path.Combine(home, ".local", "share", "icons", "hicolor", $"{size}x{size}", "apps", "valdry.png"));
            Assert.Equal((size, size), (icon.Width, icon.Height));
        }

        // The server has nothing newer, so the prompt closes by itself and the picture is the game's.
        using var server = new UpdateServer(releases);
        server.Serve(releases.Site(1, Releases.Linux));
        var picture = PackagePictures.File("linux-x64-package.png");
        Start(install, "--window", "540x960", "--play", "--screenshot", picture, "--screenshot-frame", "240").Succeeded();
        log.WriteLine($"picture: {picture}");
        Assert.Contains(server.Requests, line => line.Contains("GET /no-valdry/production/manifest.json", StringComparison.Ordinal));
        PackagePictures.AssertTheGameIsDrawn(picture);
    }

    [Fact]
    public void AnUpdateIsStagedOverTlsAppliedAtTheNextStartAndABrokenOneIsRolledBack()
    {
        var install = releases.Unpack(1, Releases.Linux);
        using var server = new UpdateServer(releases);

        server.Serve(releases.Site(2, Releases.Linux));
        Stage(install, 2);
        Assert.Contains(server.Requests, line => line.Contains("GET /no-valdry/objects/", StringComparison.Ordinal));

        // The next start applies release 2 and runs it on trial; its first frame confirms it.
        var applied = Start(install, "--headless", "--play", "--seconds", "5").Succeeded();
        Assert.Contains("game: level 1", applied.Output);
        Assert.Equal("2", File.ReadAllLines(Path.Combine(install, InstallSwitch.PointerName))[0]);
        Assert.Equal("valdry 1.0.1 (version code 2)", Start(install, "--version").Succeeded().Output.Trim());

        // Release 3 dies before its first frame: the game goes back to release 2 and drops it.
        server.Serve(releases.Site(3, Releases.Linux));
        Stage(install, 3);
        var crashed = Start(install, "--headless", "--play", "--seconds", "5");
        Assert.NotEqual(0, crashed.ExitCode);
        var after = Start(install, "--headless", "--play", "--seconds", "5").Succeeded();
        Assert.Contains("valdry: version 3 did not confirm its start; going back to version 2.", crashed.Error + after.Error);
        Assert.Contains("game: level 1", after.Output);
        Assert.False(Directory.Exists(Path.Combine(install, InstallSwitch.VersionsName, "3")), "the broken build is dropped");
        Assert.False(File.Exists(Ready(3)), "and so is its staged package");
        Assert.Equal("valdry 1.0.1 (version code 2)", Start(install, "--version").Succeeded().Output.Trim());
    }

    /// <summary>The game in a window with UPDATE pressed until the update is staged.</summary>
    private void Stage(string install, int versionCode)
    {
        var pressed = UpdatePress.While(Path.Combine(install, "valdry"), ["--window", "540x960", "--seconds", "20"], Environment(),
            () => File.Exists(Ready(versionCode)));
        Assert.True(File.Exists(Ready(versionCode)), $"nothing was staged at {Ready(versionCode)}\n{pressed}");
    }

    private string Ready(int versionCode) =>
        Path.Combine(home, ".local", "share", "valdry", "updates", "ready", $"{versionCode}");

    private Dictionary<string, string?> Environment() => new()
    {
        ["HOME"] = home,
        ["XDG_CONFIG_HOME"] = null,
        ["XDG_DATA_HOME"] = null,
        ["XDG_STATE_HOME"] = null,
        ["XDG_CACHE_HOME"] = null,
        ["SSL_CERT_FILE"] = Path.Combine(releases.Root, Valdry.Tests.Updates.TestAuthority.AuthorityFile),
        ["SSL_CERT_DIR"] = Directory.CreateDirectory(Path.Combine(releases.Root, "no-other-authorities")).FullName,
    };

    private Command Start(string install, params string[] arguments) =>
        Command.Run(Path.Combine(install, "valdry"), arguments, Limit, Environment());
}
