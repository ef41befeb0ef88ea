using System.Security.Cryptography;
using System.Text.RegularExpressions;
using Valdry.Platform;

namespace Valdry.Updates;

/// <summary>
/// The update server's description of the newest build, and the rules that decide whether it can be trusted.
/// Everything the download and the installer hand-off rely on comes from a manifest that passed
/// <see cref="Parse(string)"/>.
/// </summary>
public sealed partial class UpdateManifest
{
    /// <summary>The application's own package identifier.</summary>
    public const string Package = "com.korvel.valdry";

    /// <summary>Longest manifest accepted, in characters (and in bytes on the wire).</summary>
    public const int MaxLength = 32768;

    /// <summary>Largest package accepted, in bytes (200 MiB).</summary>
    public const long MaxSize = 209_715_200;

    public int schemaVersion;
    public int versionCode;
    public string? channel;
    public string? versionName;
    public string? apkUrl;
    public string? sha256;
    public string? packageIdentifier;
    public string? certificateSha256;
    public string? sourceSha;
    public long size;
    public bool enabled;
    public bool mandatory;

    /// <summary>The update server in force (see <see cref="UpdateSettings.Current"/>).</summary>
    public static string Origin => UpdateSettings.Current.Origin;

    /// <summary>Where the manifest is fetched.</summary>
    public static string Url => UpdateSettings.Current.ManifestUrl;

    /// <summary>The signing-certificate digest every package must name.</summary>
    public static string Certificate => UpdateSettings.Current.Certificate;

    /// <summary>Reads and validates a manifest against the settings in force.</summary>
    public static UpdateManifest Parse(string? json) => Parse(json, UpdateSettings.Current);

    /// <summary>
    /// Reads and validates a manifest; fails with <see cref="UpdateErrors"/> codes (the first failing rule
    /// decides), or with the JSON reader's own error for text that is not JSON.
    /// </summary>
    public static UpdateManifest Parse(string? json, UpdateSettings settings)
    {
        if (string.IsNullOrEmpty(json) || json.Length > MaxLength)
        {
            throw UpdateErrors.InvalidData(UpdateErrors.ManifestSize);
        }

        // The JSON reader throws ArgumentException on half a surrogate pair; no server's UTF-8 can hold one.
        if (!IsWellFormedUtf16(json))
        {
            throw UpdateErrors.InvalidData(UpdateErrors.ManifestEncoding);
        }

        var manifest = Json.Deserialize<UpdateManifest>(json);
        if (manifest is null || manifest.schemaVersion != 1 || manifest.channel != "production")
        {
            throw UpdateErrors.InvalidData(UpdateErrors.ManifestChannel);
        }

        // A disabled manifest offers nothing, so nothing else in it needs to hold.
        if (manifest.enabled && !manifest.HasValidIdentity(settings))
        {
            throw UpdateErrors.InvalidData(UpdateErrors.ManifestIdentityIntegrity);
        }

        return manifest;
    }

    /// <summary>True when this manifest offers a build newer than <paramref name="installedCode"/>.</summary>
    public bool IsNewerThan(int installedCode) => installedCode > 0 && enabled && installedCode < versionCode;

    /// <summary>
    /// True when the file at <paramref name="path"/> is exactly the package described here: same length, same
    /// SHA-256. A missing file or a wrong length is answered without reading it; read errors propagate.
    /// </summary>
    public bool VerifyFile(string path)
    {
        var file = new FileInfo(path);
        if (!file.Exists || file.Length != size)
        {
            return false;
        }

        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        return Convert.ToHexStringLower(SHA256.HashData(stream)) == sha256;
    }

    /// <summary>Serialises the manifest with its field names as member names.</summary>
    public string ToJson() => Json.Serialize(this);

    // [0-9] and \z rather than \d and $: .NET's \d takes any script's digits and $ lets a final newline through.
    [GeneratedRegex(@"^[0-9]+\.[0-9]+\.[0-9]+\z")]
    internal static partial Regex VersionNamePattern();

    [GeneratedRegex(@"^[a-f0-9]{40}\z")]
    internal static partial Regex SourceShaPattern();

    private static bool IsWellFormedUtf16(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
            }
            else if (char.IsSurrogate(text[i]))
            {
                return false;
            }
        }

        return true;
    }

    private bool HasValidIdentity(UpdateSettings settings)
    {
        var digest = sha256 ?? "";
        return versionCode >= 1
            && VersionNamePattern().IsMatch(versionName ?? "")
            && !mandatory
            && (packageIdentifier ?? "") == Package
            && (certificateSha256 ?? "") == settings.Certificate
            && UpdateSettings.Sha256Pattern().IsMatch(digest)
            && SourceShaPattern().IsMatch(sourceSha ?? "")
            && size is >= 1 and <= MaxSize
            && (apkUrl ?? "") == settings.ObjectsPrefix + digest;
    }
}
