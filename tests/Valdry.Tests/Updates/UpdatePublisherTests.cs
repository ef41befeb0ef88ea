using System.Security.Cryptography;
using Valdry.Platform;
using Valdry.Tests.Platform;
using Valdry.Updates;

namespace Valdry.Tests.Updates;

public sealed class UpdatePublisherTests : IDisposable
{
    private static readonly byte[] Package = RandomNumberGenerator.GetBytes(20_000);

    private readonly string folder = Directory.CreateTempSubdirectory("valdry-publish-").FullName;
    private readonly string packagePath;
    private readonly string outFolder;
    private readonly SigningKey key;

    public UpdatePublisherTests()
    {
        packagePath = Path.Combine(folder, "valdry-1.2.3.tar.gz");
        File.WriteAllBytes(packagePath, Package);
        outFolder = Path.Combine(folder, "site");
        key = new SigningKey(folder);
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private UpdatePublishOptions Options(string origin) => new(packagePath, 7, "1.2.3",
        "89abcdef0123456789abcdef0123456789abcdef", origin, ManifestFixture.Certificate, outFolder,
        key.PemPath, UpdateSignature.ThisPlatform);

    [Fact]
    public void PublishedSiteIsWhatTheGameAcceptsAndInstalls()
    {
        using var server = new LoopbackServer();
        var result = UpdatePublisher.Publish(Options(server.Origin));
        var sha = Convert.ToHexStringLower(SHA256.HashData(Package));

        Assert.Equal(Path.Combine(outFolder, "no-valdry", "objects", sha), result.PackagePath);
        Assert.Equal(Path.Combine(outFolder, "no-valdry", "production", "manifest.json"), result.ManifestPath);
        Assert.Equal(result.PackagePath + ".sig", result.SignaturePath);
        Assert.Equal(3, Directory.GetFiles(outFolder, "*", SearchOption.AllDirectories).Length);
        Assert.True(UpdateSignature.Verify(key.PublicKey, File.ReadAllBytes(result.SignaturePath), UpdateSignature.ThisPlatform, 7, sha, Package.Length));

        // Served as it stands, the site takes the desktop game from the offer to a staged package.
        server.ServeFolder(outFolder);
        var driver = new PromptDriver(folder);
        var settings = UpdateSettings.Create(server.Origin, ManifestFixture.Certificate, versionCode: 6, key.PublicKey);
        AndroidUpdate.Bootstrap(driver.Scene, new DesktopInstallerBridge(folder, settings), settings);
        driver.RunUntil(() => driver.Message == "NO VALDRY 1.2.3 is available.");
        driver.Click(driver.UpdateButton.SceneObject);
        driver.RunUntil(() => driver.Message.StartsWith("Confirm", StringComparison.Ordinal));

        Assert.Equal(Package, File.ReadAllBytes(Path.Combine(folder, "updates", "ready", "7")));
    }

    [Fact]
    public void AKeyThatIsNotAnEcdsaKeyIsRefusedWithoutQuotingIt()
    {
        File.WriteAllText(key.PemPath, "-----BEGIN PRIVATE KEY-----\nc2VjcmV0\n-----END PRIVATE KEY-----\n");

        var problem = Assert.Throws<ArgumentException>(() => UpdatePublisher.Publish(Options("https://updates.valdry.test")));

        Assert.DoesNotContain("c2VjcmV0", problem.Message);
        Assert.False(Directory.Exists(outFolder));
    }

    [Theory]
    [InlineData("versionCode")]
    [InlineData("versionName")]
    [InlineData("sourceSha")]
    [InlineData("origin")]
    [InlineData("certificate")]
    [InlineData("package")]
    [InlineData("signingKey")]
    [InlineData("platform")]
    public void RefusesUnusableOptionsAndWritesNothing(string option)
    {
        var options = Options("https://updates.valdry.test");
        options = option switch
        {
            "versionCode" => options with { VersionCode = 0 },
            "versionName" => options with { VersionName = "1.2" },
            "sourceSha" => options with { SourceSha = "abc" },
            "origin" => options with { Origin = "http://updates.valdry.test" },
            "certificate" => options with { Certificate = ManifestFixture.Certificate.ToUpperInvariant() },
            "signingKey" => options with { SigningKeyPath = key.PemPath + ".missing" },
            "platform" => options with { Platform = "Linux x64" },
            _ => options with { PackagePath = packagePath + ".missing" },
        };

        Assert.Throws<ArgumentException>(() => UpdatePublisher.Publish(options));
        Assert.False(Directory.Exists(outFolder));
    }
}
