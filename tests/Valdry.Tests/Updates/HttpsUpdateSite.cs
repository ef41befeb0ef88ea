using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Valdry.Tests.Platform;
using Valdry.Updates;

namespace Valdry.Tests.Updates;

/// <summary>
/// A signed update published for an HTTPS origin on loopback and served there with one of the test authority's
/// certificates, and a desktop game (build 6, with the publisher's public key) pointed at it.
/// </summary>
public sealed class HttpsUpdateSite : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("valdry-https-site-").FullName;
    private readonly SigningKey key;
    private readonly X509Certificate2 certificate;

    public HttpsUpdateSite(string authorityFolder, string certificate, string host = "127.0.0.1")
    {
        this.certificate = TestAuthority.Load(authorityFolder, certificate);
        Server = new LoopbackServer(this.certificate);
        Origin = $"https://{host}:{Server.Port}";
        key = new SigningKey(folder);
        var packagePath = Path.Combine(folder, "valdry.tar.gz");
        File.WriteAllBytes(packagePath, Package);
        UpdatePublisher.Publish(new UpdatePublishOptions(packagePath, 7, "1.2.3",
            "89abcdef0123456789abcdef0123456789abcdef", Origin, ManifestFixture.Certificate, SiteFolder, key.PemPath, UpdateSignature.ThisPlatform));
        Server.ServeFolder(SiteFolder);
    }

    public static byte[] Package { get; } = RandomNumberGenerator.GetBytes(30_000);

    public LoopbackServer Server { get; }

    public string Origin { get; }

    /// <summary>The published files, as the server serves them.</summary>
    public string SiteFolder => Path.Combine(folder, "site");

    public string ManifestPath => "/no-valdry/production/manifest.json";

    public string ObjectPath => "/no-valdry/objects/" + Convert.ToHexStringLower(SHA256.HashData(Package));

    public string ReadyFolder => DesktopInstallerBridge.ReadyFolder(folder);

    /// <summary>Files staged for the next start so far.</summary>
    public string[] Staged => Directory.Exists(ReadyFolder) ? Directory.GetFiles(ReadyFolder) : [];

    /// <summary>Whatever the download left in the data folder: nothing once it has ended, either way.</summary>
    public string[] Downloads =>
        Directory.Exists(Path.Combine(folder, "NoValdryUpdates"))
            ? Directory.GetFiles(Path.Combine(folder, "NoValdryUpdates"), "*", SearchOption.AllDirectories)
            : [];

    /// <summary>
    /// Starts the desktop update flow against the site, or against another server at <paramref name="origin"/>;
    /// failures go to the returned log.
    /// </summary>
    public (PromptDriver Prompt, StringWriter Log) Open(string? origin = null)
    {
        var prompt = new PromptDriver(folder);
        var log = new StringWriter();
        var settings = UpdateSettings.Create(origin ?? Origin, ManifestFixture.Certificate, versionCode: 6, key.PublicKey);
        AndroidUpdate.BootstrapDesktop(prompt.Scene, settings, log);
        return (prompt, log);
    }

    public void Dispose()
    {
        Server.Dispose();
        certificate.Dispose();
        Directory.Delete(folder, recursive: true);
    }
}
