using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace Valdry.Tests.Updates;

/// <summary>
/// A certificate authority made for one test run, and the server certificates the HTTPS cases use, written to a
/// folder: the authority as PEM (what SSL_CERT_FILE names) and each server certificate with its key as PKCS#12,
/// so a child process serves exactly the certificates its parent made.
/// </summary>
public static class TestAuthority
{
    public const string AuthorityFile = "authority.pem";

    /// <summary>For 127.0.0.1 and localhost, from the authority.</summary>
    public const string Good = "good";

    /// <summary>For 127.0.0.1, signed by itself.</summary>
    public const string SelfSigned = "self-signed";

    /// <summary>For 127.0.0.1, from the authority, out of date since yesterday.</summary>
    public const string Expired = "expired";

    /// <summary>For 127.0.0.2 only, from the authority.</summary>
    public const string OtherName = "other-name";

    /// <summary>Writes the authority and every server certificate to <paramref name="folder"/>.</summary>
    public static void Write(string folder)
    {
        var now = DateTimeOffset.UtcNow;
        using var authorityKey = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var request = new CertificateRequest("CN=Valdry Test Authority", authorityKey, HashAlgorithmName.SHA256);
        request.CertificateExtensions.Add(new X509BasicConstraintsExtension(true, false, 0, true));
        request.CertificateExtensions.Add(new X509KeyUsageExtension(
            X509KeyUsageFlags.KeyCertSign | X509KeyUsageFlags.CrlSign, true));
        request.CertificateExtensions.Add(new X509SubjectKeyIdentifierExtension(request.PublicKey, false));
        using var authority = request.CreateSelfSigned(now.AddDays(-2), now.AddDays(2));
        File.WriteAllText(Path.Combine(folder, AuthorityFile), authority.ExportCertificatePem());

        WriteServer(folder, Good, authority, now.AddDays(-1), now.AddDays(1), IPAddress.Loopback, "localhost");
        WriteServer(folder, SelfSigned, null, now.AddDays(-1), now.AddDays(1), IPAddress.Loopback, "localhost");
        WriteServer(folder, Expired, authority, now.AddDays(-2), now.AddDays(-1), IPAddress.Loopback, "localhost");
        WriteServer(folder, OtherName, authority, now.AddDays(-1), now.AddDays(1), IPAddress.Parse("127.0.0.2"), null);
    }

    /// <summary>The server certificate <paramref name="name"/>, with its private key, from <paramref name="folder"/>.</summary>
    public static X509Certificate2 Load(string folder, string name) =>
        X509CertificateLoader.LoadPkcs12FromFile(Path.Combine(folder, name + ".pfx"), null);

    private static void WriteServer(string folder, string name, X509Certificate2? issuer, DateTimeOffset notBefore,
        DateTimeOffset notAfter, IPAddress address, string? dnsName)
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var request = new CertificateRequest($"CN={address}", key, HashAlgorithmName.SHA256);
        var names = new SubjectAlternativeNameBuilder();
        names.AddIpAddress(address);
        if (dnsName is not null)
        {
            names.AddDnsName(dnsName);
        }

        request.CertificateExtensions.Add(names.Build());
        request.CertificateExtensions.Add(new X509BasicConstraintsExtension(false, false, 0, false));
        request.CertificateExtensions.Add(new X509KeyUsageExtension(X509KeyUsageFlags.DigitalSignature, false));
        request.CertificateExtensions.Add(new X509EnhancedKeyUsageExtension(
            [new Oid("1.3.6.1.5.5.7.3.1")], false));
        using var issued = issuer is null
            ? request.CreateSelfSigned(notBefore, notAfter)
            : request.Create(issuer, notBefore, notAfter, RandomNumberGenerator.GetBytes(16));
        using var certificate = issued.HasPrivateKey ? issued : issued.CopyWithPrivateKey(key);
        File.WriteAllBytes(Path.Combine(folder, name + ".pfx"), certificate.Export(X509ContentType.Pfx));
    }
}
