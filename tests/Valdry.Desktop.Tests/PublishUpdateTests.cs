/*
 * Runs the game's publish-update command as a separate process and checks the update site it
 * writes. Each test starts from a complete set of valid options, built on a temporary folder with
 * a package and a signing key. The success case reads the manifest and signature back through the
 * updater's own classes, so publisher and reader must agree on the format. The failure cases spoil
 * one option at a time and expect exit code 2 with no site folder.
 */
using System.Security.Cryptography;
using Valdry.Updates;

namespace Valdry.Desktop.Tests;

public sealed class PublishUpdateTests : IDisposable
{
    private const string Certificate = "c0ffee00c0ffee00c0ffee00c0ffee00c0ffee00c0ffee00c0ffee00c0ffee00";
    private const string Origin = "https://updates.example.org";
    private const string SourceSha = "89abcdef0123456789abcdef0123456789abcdef";

    /// <summary>
    /// Random content is enough because the expected hash and size are computed from these same
    /// bytes.
    /// </summary>
    private static readonly byte[] Package = RandomNumberGenerator.GetBytes(25_000);

    private readonly string folder = DesktopProcess.TemporaryDataFolder();
    private readonly string packagePath;
    private readonly string site;
    private readonly Valdry.Tests.Updates.SigningKey signingKey;

    /// <summary>
    /// The site folder is only named here, not created, so its existence after a run shows that the
    /// command wrote something.
    /// </summary>
    public PublishUpdateTests()
    {
        packagePath = Path.Combine(folder, "valdry-1.2.3.tar.gz");
        File.WriteAllBytes(packagePath, Package);
        site = Path.Combine(folder, "site");
        signingKey = new Valdry.Tests.Updates.SigningKey(folder);
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Builds a new dictionary on each call, so a test can change or remove an entry without
    /// affecting another.
    /// </summary>
    private Dictionary<string, string> Options() => new()
    {
        ["--package"] = packagePath,
        ["--version-code"] = "7",
        ["--version-name"] = "1.2.3",
        ["--source-sha"] = SourceSha,
        ["--origin"] = Origin,
        ["--certificate"] = Certificate,
        ["--out"] = site,
        ["--signing-key"] = signingKey.PemPath,
        ["--platform"] = "win-x64",
    };

    /// <summary>
    /// Flattens each pair into two arguments, an option name followed by its value, after the
    /// command name.
    /// </summary>
    private static DesktopProcess.Result Publish(Dictionary<string, string> options) =>
        DesktopProcess.Run(["publish-update", .. options.SelectMany(option => new[] { option.Key, option.Value })]);

    [Fact]
    public void WritesTheManifestAndTheContentAddressedPackageAndSaysWhere()
    {
        var result = Publish(Options());
        Assert.True(result.ExitCode == 0, result.Error);

        // The package's file name is its SHA-256 in lowercase hex, so the comparison with the path
        // depends on the letter case.
        var sha = Convert.ToHexStringLower(SHA256.HashData(Package));
        var packageFile = Path.Combine(site, "no-valdry", "objects", sha);
        var manifestFile = Path.Combine(site, "no-valdry", "production", "manifest.json");
        Assert.Contains(manifestFile, result.Output);
        Assert.Contains(packageFile, result.Output);
        Assert.Equal(Package, File.ReadAllBytes(packageFile));
        Assert.Contains(packageFile + ".sig", result.Output);
        // The three files are the manifest, the package and its signature; a leftover temporary
        // file would fail here.
        Assert.Equal(3, Directory.GetFiles(site, "*", SearchOption.AllDirectories).Length);
        // Index 1 is the line after the PEM header, where the key material begins, so this catches
        // the private key being printed.
        Assert.DoesNotContain(signingKey.Pem.Split('\n')[1], result.Output + result.Error);

        // The game built for this server and certificate takes the manifest as it stands.
        var manifest = UpdateManifest.Parse(File.ReadAllText(manifestFile), UpdateSettings.Create(Origin, Certificate, 6));
        Assert.Equal((7, "1.2.3", sha, (long)Package.Length, $"{Origin}/no-valdry/objects/{sha}", SourceSha),
            (manifest.versionCode, manifest.versionName, manifest.sha256, manifest.size, manifest.apkUrl, manifest.sourceSha));
        // The published code is 7, so an installed version 6 must see it as an update.
        Assert.True(manifest.IsNewerThan(6));
        var signature = File.ReadAllBytes(packageFile + ".sig");
        Assert.True(UpdateSignature.Verify(signingKey.PublicKey, signature, "win-x64", 7, sha, Package.Length));
        // Only the platform differs from the check above, which shows that the signature covers it
        // and cannot be reused for another system.
        Assert.False(UpdateSignature.Verify(signingKey.PublicKey, signature, "linux-x64", 7, sha, Package.Length));
    }

    /// <summary>
    /// Each row gives the option to spoil, its bad value and the text the error must mention; a
    /// null value leaves the option out. The uppercase rows show that hex is accepted only in
    /// lowercase.
    /// </summary>
    [Theory]
    [InlineData("--out", null, "--out")]
    [InlineData("--version-code", "0", "--version-code")]
    [InlineData("--version-code", "seven", "--version-code")]
    [InlineData("--version-name", "1.2", "version name")]
    [InlineData("--source-sha", "89ABCDEF0123456789ABCDEF0123456789ABCDEF", "source SHA")]
    [InlineData("--origin", "http://updates.example.org", "--origin")]
    [InlineData("--certificate", "C0FFEE00C0FFEE00C0FFEE00C0FFEE00C0FFEE00C0FFEE00C0FFEE00C0FFEE00", "--certificate")]
    [InlineData("--package", "no-such-package.bin", "no-such-package.bin")]
    [InlineData("--signing-key", null, "--signing-key")]
    [InlineData("--platform", null, "--platform")]
    [InlineData("--platform", "Windows", "runtime identifier")]
    public void ABadOptionExitsTwoWithAMessageAndWritesNothing(string option, string? value, string mentioned)
    {
        var options = Options();
        if (value is null)
        {
            options.Remove(option);
        }
        else
        {
            // The package name is placed in this test's own folder, where no such file exists.
            options[option] = option == "--package" ? Path.Combine(folder, value) : value;
        }

        var result = Publish(options);

        Assert.Equal(2, result.ExitCode);
        Assert.Contains(mentioned, result.Error);
        // .NET adds "(Parameter 'name')" to the messages of argument exceptions, so this requires
        // wording meant for the user rather than a raw exception text.
        Assert.DoesNotContain("Parameter", result.Error);
        // Options must be checked before the first write, or a refused run would leave a partial
        // site.
        Assert.False(Directory.Exists(site));
    }
}
