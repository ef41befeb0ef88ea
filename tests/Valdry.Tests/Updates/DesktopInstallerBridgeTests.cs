/*
 * Checks the desktop installer bridge on its own, without a prompt: a matching, signed package
 * must be staged in the ready folder, and any mismatch must throw and stage nothing. The
 * constructor prepares a case that succeeds, with the download on disk and its signature on a
 * loopback server. Each refusal row then spoils one part of that case before calling Install.
 */
using System.Security.Cryptography;
using Valdry.Tests.Platform;
using Valdry.Updates;

namespace Valdry.Tests.Updates;

public sealed class DesktopInstallerBridgeTests : IDisposable
{
    private static readonly byte[] Package = RandomNumberGenerator.GetBytes(3000);
    private static readonly string Sha = Convert.ToHexStringLower(SHA256.HashData(Package));

    private readonly string folder = Directory.CreateTempSubdirectory("valdry-bridge-").FullName;
    private readonly LoopbackServer server = new();
    private readonly SigningKey key;
    private readonly string download;
    private readonly UpdateSettings settings;
    private readonly DesktopInstallerBridge bridge;

    /// <summary>
    /// The order matters: the key must exist before the settings take its public half, and the
    /// settings before the bridge. The build is version 5 and the served signature is for version
    /// 7, so the default case is an upgrade.
    /// </summary>
    public DesktopInstallerBridgeTests()
    {
        key = new SigningKey(folder);
        download = Path.Combine(folder, "update.apk");
        File.WriteAllBytes(download, Package);
        settings = UpdateSettings.Create(server.Origin, ManifestFixture.Certificate, versionCode: 5, key.PublicKey);
        bridge = new DesktopInstallerBridge(folder, settings);
        ServeSignature(key.Sign(7, Package));
    }

    /// <summary>A platform the package is validly signed for, and that this machine is not.</summary>
    public static string OtherPlatform => UpdateSignature.ThisPlatform == "osx-arm64" ? "linux-x64" : "osx-arm64";

    private string ReadyFolder => Path.Combine(folder, "updates", "ready");

    public void Dispose()
    {
        server.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// The signature lives beside the package's object path, with a suffix added. A later call
    /// replaces the one served by the constructor.
    /// </summary>
    private void ServeSignature(byte[] signature) =>
        server.Serve($"/no-valdry/objects/{Sha}{UpdateSignature.Suffix}", signature);

    [Fact]
    public void ReportsTheBuildsOwnVersionCode() => Assert.Equal(5, bridge.InstalledVersionCode());

    [Fact]
    public void StagesASignedPackageUnderItsVersionAndDropsTheDownload()
    {
        var answer = bridge.Install(download, Sha, ManifestFixture.Certificate, 7, Package.Length);

        var staged = Path.Combine(ReadyFolder, "7");
        // On success the answer is the staged file's path, which must differ from the answer that
        // asks for permission.
        Assert.Equal(staged, answer);
        Assert.NotEqual(IInstallerBridge.PermissionNeeded, answer);
        Assert.Equal(Package, File.ReadAllBytes(staged));
        // The stored signature is verified again from disk, bound to platform, version 7, digest
        // and size, so the staged pair can be checked later without the server.
        Assert.True(UpdateSignature.Verify(key.PublicKey, File.ReadAllBytes(staged + ".sig"), UpdateSignature.ThisPlatform, 7, Sha, Package.Length));
        // Exactly these two files may remain, so no temporary file is left in the ready folder.
        Assert.Equal(["7", "7.sig"], Directory.GetFiles(ReadyFolder).Select(Path.GetFileName).Order());
        Assert.False(File.Exists(download));
    }

    [Theory]
    [InlineData("size")]
    [InlineData("digest")]
    [InlineData("certificate")]
    [InlineData("older")]
    [InlineData("changed byte")]
    [InlineData("other key")]
    [InlineData("other version signed")]
    [InlineData("other platform signed")]
    [InlineData("no signature")]
    [InlineData("long signature")]
    [InlineData("build without key")]
    public void RefusesAPackageThatDoesNotMatchAndStagesNothing(string mismatch)
    {
        // Changing the first hex digit keeps the digest well formed and 64 characters long, so it
        // fails by comparison and not by its format.
        var oneDigitOff = (Sha[0] == '0' ? "1" : "0") + Sha[1..];
        var installer = bridge;
        switch (mismatch)
        {
            case "changed byte":
                // Signed and described as the original; the file on disk differs in one byte.
                var changed = (byte[])Package.Clone();
                // One bit changes and the length stays 3000, so the size check cannot catch it.
                changed[1234] ^= 1;
                File.WriteAllBytes(download, changed);
                break;
            case "other key":
                ServeSignature(new SigningKey(folder).Sign(7, Package));
                break;
            case "other version signed":
                // The signature is genuine but made for version 6, while Install is told 7.
                ServeSignature(key.Sign(6, Package));
                break;
            case "other platform signed":
                ServeSignature(key.Sign(7, Package, OtherPlatform));
                break;
            case "no signature":
                server.Serve($"/no-valdry/objects/{Sha}{UpdateSignature.Suffix}", [], status: 404);
                break;
            case "long signature":
                // A valid signature followed by 100 extra bytes must be refused, not cut to its
                // proper length.
                ServeSignature([.. key.Sign(7, Package), .. new byte[100]]);
                break;
            case "build without key":
                installer = new DesktopInstallerBridge(folder,
                    UpdateSettings.Create(server.Origin, ManifestFixture.Certificate, versionCode: 5));
                break;
        }

        // The first four rows spoil one argument each, and "older" passes 5, which equals the
        // installed version. Any exception type counts as a refusal.
        Assert.ThrowsAny<Exception>(() => installer.Install(download,
            mismatch == "digest" ? oneDigitOff : Sha,
            mismatch == "certificate" ? new string('a', 64) : ManifestFixture.Certificate,
            mismatch == "older" ? 5 : 7,
            mismatch == "size" ? Package.Length + 1 : Package.Length));

        // The ready folder may not have been created at all, which also counts as nothing staged.
        Assert.Empty(Directory.Exists(ReadyFolder) ? Directory.GetFiles(ReadyFolder) : []);
    }
}
