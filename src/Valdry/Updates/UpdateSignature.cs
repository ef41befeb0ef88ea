using System.Globalization;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;

namespace Valdry.Updates;

/// <summary>
/// The publisher's ECDSA P-256 signature over a package. What is signed is a short statement naming the platform
/// (its runtime identifier, such as linux-x64), the version code, the SHA-256 and the size, so a signed package can
/// be neither swapped, nor replayed as another version, nor served to a platform it was not built for.
/// The signature is served beside the package, at its address followed by <see cref="Suffix"/>, as the 64 raw
/// bytes of r and s.
/// </summary>
public static partial class UpdateSignature
{
    public const string Suffix = ".sig";

    /// <summary>Length of a signature in bytes.</summary>
    public const int Length = 64;

    /// <summary>The platform this build runs on, as packages name it.</summary>
    public static string ThisPlatform => RuntimeInformation.RuntimeIdentifier;

    /// <summary>True for a runtime identifier in the form packages name it: lowercase words joined by dashes.</summary>
    public static bool IsPlatform(string text) => PlatformPattern().IsMatch(text);

    /// <summary>Signs the statement for one package with the private key given as PEM text.</summary>
    public static byte[] Sign(string privateKeyPem, string platform, int versionCode, string sha256, long size)
    {
        if (!IsPlatform(platform))
        {
            throw new ArgumentException($"Not a runtime identifier: {platform}", nameof(platform));
        }

        using var key = ECDsa.Create();
        key.ImportFromPem(privateKeyPem);
        if (key.KeySize != 256)
        {
            throw new ArgumentException("The signing key must be an ECDSA P-256 key.", nameof(privateKeyPem));
        }

        return key.SignData(Statement(platform, versionCode, sha256, size), HashAlgorithmName.SHA256,
            DSASignatureFormat.IeeeP1363FixedFieldConcatenation);
    }

    /// <summary>The public key of a PEM private key, in the form the build setting takes.</summary>
    public static string PublicKeyOf(string privateKeyPem)
    {
        using var key = ECDsa.Create();
        key.ImportFromPem(privateKeyPem);
        return Convert.ToBase64String(key.ExportSubjectPublicKeyInfo());
    }

    /// <summary>
    /// True when <paramref name="signature"/> is the signature of the statement for these values under
    /// <paramref name="publicKey"/>; false for a missing or unusable key and for any other signature.
    /// </summary>
    public static bool Verify(string publicKey, byte[] signature, string platform, int versionCode, string sha256, long size)
    {
        if (!IsPublicKey(publicKey) || signature.Length != Length || !IsPlatform(platform))
        {
            return false;
        }

        using var key = ECDsa.Create();
        key.ImportSubjectPublicKeyInfo(Convert.FromBase64String(publicKey), out _);
        return key.VerifyData(Statement(platform, versionCode, sha256, size), signature, HashAlgorithmName.SHA256,
            DSASignatureFormat.IeeeP1363FixedFieldConcatenation);
    }

    /// <summary>True for a P-256 public key as base64 of its DER SubjectPublicKeyInfo (124 characters).</summary>
    public static bool IsPublicKey(string text) => PublicKeyPattern().IsMatch(text);

    private static byte[] Statement(string platform, int versionCode, string sha256, long size) => Encoding.ASCII.GetBytes(
        string.Create(CultureInfo.InvariantCulture, $"valdry-update\n{UpdateManifest.Package}\n{platform}\n{versionCode}\n{sha256}\n{size}\n"));

    [GeneratedRegex(@"^[a-z0-9]+(\.[0-9]+)?(-[a-z0-9]+)+\z")]
    private static partial Regex PlatformPattern();

    // The fixed DER header of an uncompressed P-256 key, then its 64 bytes of point.
    [GeneratedRegex(@"^MFkwEwYHKoZIzj0CAQYIKoZIzj0DAQcDQgAE[A-Za-z0-9+/]{86}==\z")]
    private static partial Regex PublicKeyPattern();
}
