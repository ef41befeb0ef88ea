/*
 * Runs the real publisher, the update prompt and the desktop installer together. The constructor
 * publishes a signed version 7 into a folder and serves it. Open starts a prompt for an installed
 * version 6 with a log to inspect, and Update accepts the offer. The failure test replaces a
 * single published resource, or the server's address, before opening the prompt, then compares the
 * message, the log and the ready folder.
 */
using System.Security.Cryptography;
using Valdry.Tests.Platform;
using Valdry.Updates;

namespace Valdry.Tests.Updates;

/// <summary>The desktop's whole flow against a published site on loopback: what is staged, said and logged.</summary>
public sealed class DesktopUpdateFlowTests : IDisposable
{
    private const string Unavailable = "Update check unavailable. You can play offline.";
    private const string InstallFailed = "Update failed verification or installation. Retry UPDATE or PLAY.";

    private static readonly byte[] Package = RandomNumberGenerator.GetBytes(30_000);
    private static readonly string Sha = Convert.ToHexStringLower(SHA256.HashData(Package));

    private readonly string folder = Directory.CreateTempSubdirectory("valdry-desktop-flow-").FullName;
    private readonly LoopbackServer server = new();
    private readonly SigningKey key;
    private readonly string site;

    /// <summary>
    /// The key comes first because publishing signs with its PEM file, and the site must be written
    /// before the server is given the folder.
    /// </summary>
    public DesktopUpdateFlowTests()
    {
        key = new SigningKey(folder);
        var packagePath = Path.Combine(folder, "valdry.tar.gz");
        File.WriteAllBytes(packagePath, Package);
        site = Path.Combine(folder, "site");
        UpdatePublisher.Publish(new UpdatePublishOptions(packagePath, 7, "1.2.3",
            "89abcdef0123456789abcdef0123456789abcdef", server.Origin, ManifestFixture.Certificate, site, key.PemPath, UpdateSignature.ThisPlatform));
        server.ServeFolder(site);
    }

    /// <summary>
    /// Staged packages land here under their version number. The folder may be missing when nothing
    /// was staged.
    /// </summary>
    private string ReadyFolder => Path.Combine(folder, "updates", "ready");

    private string ObjectPath => $"/no-valdry/objects/{Sha}";

    public void Dispose()
    {
        server.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void ASignedUpdateIsStagedForTheNextStartAndTheDownloadIsRemoved()
    {
        var (prompt, log) = Open(server.Origin);
        // Update only clicks, so the test must go on running frames until the staged message
        // appears.
        Update(prompt);
        prompt.RunUntil(() => prompt.Message == AndroidUpdate.ReadyNextStartText);

        // Only PLAY is left: UPDATE would download the same package again.
        Assert.Null(prompt.State.Update);
        Assert.True(prompt.PlayButton.interactable);
        Assert.Equal(Package, File.ReadAllBytes(Path.Combine(ReadyFolder, "7")));
        Assert.False(File.Exists(Path.Combine(folder, "NoValdryUpdates", "apk", "update.apk")));
        // A successful update writes nothing to the log, so any line there means a failure.
        Assert.Empty(log.ToString());
    }

    /// <summary>Each failure is one log line naming its code and reason, and the prompt shows its usual text.</summary>
    [Theory]
    [InlineData("no manifest", "valdry: update check failed: MANIFEST_HTTP: status 404")]
    [InlineData("server down", "valdry: update check failed: MANIFEST_HTTP: Connection refused")]
    [InlineData("manifest for another signer", "valdry: update check failed: MANIFEST_IDENTITY_INTEGRITY")]
    [InlineData("no package", "valdry: update failed: APK_HTTP: status 404")]
    [InlineData("changed package", "valdry: update failed: APK_INTEGRITY")]
    [InlineData("no signature", "valdry: update failed: PACKAGE_SIGNATURE: no signature: status 404")]
    [InlineData("signature by another key", "valdry: update failed: PACKAGE_SIGNATURE: the signature does not verify")]
    public void EachFailureIsLoggedOnceWithItsReason(string failure, string line)
    {
        var origin = server.Origin;
        var changed = (byte[])Package.Clone();
        // Only the lowest bit of the last byte differs, so the length still matches the manifest
        // and the digest has to catch it.
        changed[^1] ^= 1;
        switch (failure)
        {
            case "no manifest":
                server.Serve("/no-valdry/production/manifest.json", [], status: 404);
                break;
            case "server down":
                // A server is started and disposed at once to obtain a well-formed loopback
                // address where nothing listens any more, so the connection is refused.
                using (var closed = new LoopbackServer())
                {
                    origin = closed.Origin;
                }

                break;
            case "manifest for another signer":
                // The manifest is well formed but names a signer of 64 "a" characters, while the
                // prompt's settings expect the fixture's certificate.
                server.Serve("/no-valdry/production/manifest.json", System.Text.Encoding.UTF8.GetBytes(
                    ManifestFixture.Json(UpdateSettings.Create(server.Origin, new string('a', 64), 5), Sha, Package.Length)
                        .ToJsonString()));
                break;
            case "no package":
                // A path served explicitly takes precedence over the published folder, so one
                // resource can fail while the others stay good.
                server.Serve(ObjectPath, [], status: 404);
                break;
            case "changed package":
                server.Serve(ObjectPath, changed);
                break;
            case "no signature":
                server.Serve(ObjectPath + UpdateSignature.Suffix, [], status: 404);
                break;
            default:
                // The remaining row, "signature by another key", signs the right version and bytes
                // with a newly made key, so only the key is wrong.
                server.Serve(ObjectPath + UpdateSignature.Suffix, new SigningKey(folder).Sign(7, Package));
                break;
        }

        var (prompt, log) = Open(origin);
        // The expected log line decides how far the flow goes. When the check itself fails no
        // offer appears, and waiting for one in Update would never succeed.
        var checkFails = line.Contains("check failed", StringComparison.Ordinal);
        if (!checkFails)
        {
            Update(prompt);
        }

        prompt.RunUntil(() => prompt.Message == (checkFails ? Unavailable : InstallFailed));
        var lines = log.ToString().Split(System.Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        // Single demands exactly one line, and StartsWith allows further detail after the expected
        // reason.
        Assert.StartsWith(line, Assert.Single(lines));
        Assert.Empty(Directory.Exists(ReadyFolder) ? Directory.GetFiles(ReadyFolder) : []);
        // This matches the "no signature" and "signature by another key" rows. The signature's own
        // path has a suffix, so requesting it does not count as requesting the package.
        if (failure.Contains("signature", StringComparison.Ordinal))
        {
            // The signature is judged before the package is downloaded at all.
            Assert.DoesNotContain(ObjectPath, server.Requested);
        }
    }

    /// <summary>
    /// The origin is a parameter so that a test can point the prompt at a dead server. Installed
    /// version 6 is one below the published 7, and the public key matches the one used for
    /// publishing.
    /// </summary>
    private (PromptDriver Prompt, StringWriter Log) Open(string origin)
    {
        var prompt = new PromptDriver(folder);
        var log = new StringWriter();
        var settings = UpdateSettings.Create(origin, ManifestFixture.Certificate, versionCode: 6, key.PublicKey);
        AndroidUpdate.BootstrapDesktop(prompt.Scene, settings, log);
        return (prompt, log);
    }

    /// <summary>
    /// The offer must be visible before the click, because until then there is no update to accept.
    /// </summary>
    private static void Update(PromptDriver prompt)
    {
        prompt.RunUntil(() => prompt.Message == "NO VALDRY 1.2.3 is available.");
        prompt.Click(prompt.UpdateButton.SceneObject);
    }
}
