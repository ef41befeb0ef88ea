using System.Security.Cryptography;
using Valdry.Updates;

namespace Valdry.Tests.Updates;

public sealed class DesktopInstallerBridgeTests : IDisposable
{
    private static readonly byte[] Package = RandomNumberGenerator.GetBytes(3000);
    private static readonly string Sha = Convert.ToHexStringLower(SHA256.HashData(Package));

    private readonly string folder = Directory.CreateTempSubdirectory("valdry-bridge-").FullName;
    private readonly string download;
    private readonly DesktopInstallerBridge bridge;

    public DesktopInstallerBridgeTests()
    {
        download = Path.Combine(folder, "update.apk");
        File.WriteAllBytes(download, Package);
        bridge = new DesktopInstallerBridge(folder,
            UpdateSettings.Create("https://updates.valdry.test", ManifestFixture.Certificate, versionCode: 5));
    }

    private string ReadyFolder => Path.Combine(folder, "updates", "ready");

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void ReportsTheBuildsOwnVersionCode() => Assert.Equal(5, bridge.InstalledVersionCode());

    [Fact]
    public void StagesAVerifiedPackageUnderItsVersion()
    {
        var answer = bridge.Install(download, Sha, ManifestFixture.Certificate, 7, Package.Length);

        var staged = Path.Combine(ReadyFolder, "7");
        Assert.Equal(staged, answer);
        Assert.NotEqual(IInstallerBridge.PermissionNeeded, answer);
        Assert.Equal(Package, File.ReadAllBytes(staged));
        Assert.Equal(["7"], Directory.GetFiles(ReadyFolder).Select(Path.GetFileName));
    }

    [Theory]
    [InlineData("size")]
    [InlineData("digest")]
    [InlineData("certificate")]
    [InlineData("older")]
    public void RefusesAPackageThatDoesNotMatchAndStagesNothing(string mismatch)
    {
        var oneDigitOff = (Sha[0] == '0' ? "1" : "0") + Sha[1..];
        Assert.ThrowsAny<Exception>(() => bridge.Install(download,
            mismatch == "digest" ? oneDigitOff : Sha,
            mismatch == "certificate" ? new string('a', 64) : ManifestFixture.Certificate,
            mismatch == "older" ? 5 : 7,
            mismatch == "size" ? Package.Length + 1 : Package.Length));

        Assert.Empty(Directory.Exists(ReadyFolder) ? Directory.GetFiles(ReadyFolder) : []);
    }
}
