using System.Security.Cryptography;
using Valdry.Updates;

namespace Valdry.Tests.Updates;

/// <summary>A fresh ECDSA P-256 key for a test: its PEM file, as publish-update reads it, and its public key.</summary>
public sealed class SigningKey
{
    public SigningKey(string folder)
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        Pem = key.ExportPkcs8PrivateKeyPem();
        PublicKey = Convert.ToBase64String(key.ExportSubjectPublicKeyInfo());
        PemPath = Path.Combine(folder, $"signing-{Guid.NewGuid():N}.pem");
        File.WriteAllText(PemPath, Pem);
    }

    public string Pem { get; }

    public string PemPath { get; }

    public string PublicKey { get; }

    /// <summary>The signature of <paramref name="package"/>, for this machine's platform unless another is named.</summary>
    public byte[] Sign(int versionCode, byte[] package, string? platform = null) => UpdateSignature.Sign(Pem, platform ?? UpdateSignature.ThisPlatform, versionCode,
        Convert.ToHexStringLower(SHA256.HashData(package)), package.Length);
}
