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

    public byte[] Sign(int versionCode, byte[] package) => UpdateSignature.Sign(Pem, versionCode,
        Convert.ToHexStringLower(SHA256.HashData(package)), package.Length);
}
