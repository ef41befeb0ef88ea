using System.Text;
using Valdry.Tests.Platform;
using Valdry.Tests.Updates;
using Valdry.Updates;

namespace Valdry.Desktop.Tests;

/// <summary>
/// The built game's update check against HTTPS servers on loopback, with the test's authority as the only one
/// trusted (SSL_CERT_FILE and SSL_CERT_DIR in the game's environment): a server with the authority's certificate
/// is read, and one with a certificate the authority never signed is refused, with one line on standard error.
/// Staging and the other refusals are shown in-process (HttpsUpdateTests): nobody presses UPDATE here.
/// </summary>
public sealed class HttpsUpdateCheckTests : IDisposable
{
    private readonly string folder = DesktopProcess.TemporaryDataFolder();

    public HttpsUpdateCheckTests() => TestAuthority.Write(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// The manifest names another signer, so a check that got through TLS and read it fails on the manifest's
    /// identity, and one that did not fails on the transport: each says how far the game got.
    /// </summary>
    [Theory]
    [InlineData(TestAuthority.Good, "valdry: update check failed: MANIFEST_IDENTITY_INTEGRITY")]
    [InlineData(TestAuthority.SelfSigned,
        "valdry: update check failed: MANIFEST_HTTP: The SSL connection could not be established, see inner exception.: "
        + "The remote certificate is invalid because of errors in the certificate chain: UntrustedRoot")]
    public void TheGameTrustsOnlyTheAuthorityInItsEnvironment(string certificate, string line)
    {
        using var serverCertificate = TestAuthority.Load(folder, certificate);
        using var server = new LoopbackServer(serverCertificate);
        var otherSigner = UpdateSettings.Create(server.Origin, new string('a', 64), 5);
        server.Serve("/no-valdry/production/manifest.json",
            Encoding.UTF8.GetBytes(ManifestFixture.Json(otherSigner).ToJsonString()));

        var start = DesktopProcess.GameStart("--window", "270x480", "--update-origin", server.Origin,
            "--update-certificate", ManifestFixture.Certificate, "--frames", "120",
            "--data-dir", Path.Combine(folder, "profile"));
        start.Environment["SSL_CERT_FILE"] = Path.Combine(folder, TestAuthority.AuthorityFile);
        start.Environment["SSL_CERT_DIR"] = Directory.CreateDirectory(Path.Combine(folder, "no-other-authorities")).FullName;
        var result = DesktopProcess.Run(start);

        Assert.True(result.ExitCode == 0, result.Error);
        var failures = result.Error.Split('\n').Where(text => text.StartsWith("valdry: update", StringComparison.Ordinal));
        Assert.Equal(line, Assert.Single(failures).TrimEnd());
    }
}
