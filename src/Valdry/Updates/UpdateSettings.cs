using System.Reflection;
using System.Text.RegularExpressions;

namespace Valdry.Updates;

/// <summary>
/// Where updates come from and what they must be signed with, fixed when the game is built
/// (<c>-p:ValdryUpdateOrigin=... -p:ValdryUpdateCertificate=... -p:ValdryUpdatePublicKey=... -p:ValdryVersionCode=...</c>).
/// The origin can be
/// replaced at start-up, before the update flow runs, with <see cref="OverrideOrigin"/>; for a server on this
/// machine the certificate can be replaced with it (<see cref="OverrideLocalServer"/>).
/// </summary>
public sealed partial class UpdateSettings
{
    private const string ManifestPath = "/no-valdry/production/manifest.json";
    private const string ObjectsPath = "/no-valdry/objects/";

    private static UpdateSettings? current;

    private UpdateSettings(string origin, string certificate, int versionCode, string publicKey)
    {
        Origin = origin;
        Certificate = certificate;
        VersionCode = versionCode;
        PublicKey = publicKey;
    }

    /// <summary>Scheme, host and port of the update server with no trailing slash; empty when none is set.</summary>
    public string Origin { get; }

    /// <summary>Expected SHA-256 of the signing certificate, 64 lowercase hexadecimal digits.</summary>
    public string Certificate { get; }

    /// <summary>The build number of this build, on the manifests' <c>versionCode</c> scale.</summary>
    public int VersionCode { get; }

    /// <summary>
    /// The publisher's ECDSA P-256 public key (base64 of its SubjectPublicKeyInfo) that desktop packages must be
    /// signed with; empty when the build has none, and then no desktop package is ever staged.
    /// </summary>
    public string PublicKey { get; }

    /// <summary>False when the build names no update server: the update flow is not started at all.</summary>
    public bool IsConfigured => Origin.Length > 0;

    public string ManifestUrl => Origin + ManifestPath;

    /// <summary>Packages live at this prefix followed directly by their SHA-256.</summary>
    public string ObjectsPrefix => Origin + ObjectsPath;

    /// <summary>The settings baked into this build.</summary>
    public static UpdateSettings Build { get; } = FromAssembly();

    /// <summary>The settings in force: the build's, unless the origin was overridden.</summary>
    public static UpdateSettings Current => current ?? Build;

    /// <summary>
    /// Replaces the build's update server for this process (the command line's <c>--update-origin</c>). Call it
    /// before the update flow starts. Throws <see cref="ArgumentException"/> for an unusable origin.
    /// </summary>
    public static void OverrideOrigin(string origin) => current = Build.WithOrigin(origin);

    /// <summary>
    /// Replaces the update server and the certificate its packages must name, for a server on this machine only
    /// (the command line's <c>--update-certificate</c>, for development and tests). Call it before the update flow
    /// starts. Throws <see cref="ArgumentException"/> as <see cref="WithLocalServer"/> does.
    /// </summary>
    public static void OverrideLocalServer(string origin, string certificate) =>
        current = Build.WithLocalServer(origin, certificate);

    /// <summary>Settings for the given values; throws <see cref="ArgumentException"/> if they are unusable.</summary>
    public static UpdateSettings Create(string origin, string certificate, int versionCode, string publicKey = "")
    {
        var normalised = NormaliseOrigin(origin);
        if (normalised.Length > 0 && !Sha256Pattern().IsMatch(certificate))
        {
            throw new ArgumentException(
                "The update certificate must be 64 lowercase hexadecimal digits.", nameof(certificate));
        }

        if (publicKey.Length > 0 && !UpdateSignature.IsPublicKey(publicKey))
        {
            throw new ArgumentException(
                "The update public key must be an ECDSA P-256 key, base64 of its SubjectPublicKeyInfo.", nameof(publicKey));
        }

        return new UpdateSettings(normalised, certificate, versionCode, publicKey);
    }

    public UpdateSettings WithOrigin(string origin) => Create(origin, Certificate, VersionCode, PublicKey);

    /// <summary>
    /// These settings with another server and certificate, where the server is on this machine (127.0.0.1, ::1 or
    /// localhost). A remote server is trusted only through the certificate the game was built with, so that no
    /// start-up option can make it accept packages from another signer anywhere else.
    /// </summary>
    public UpdateSettings WithLocalServer(string origin, string certificate)
    {
        var settings = Create(origin, certificate, VersionCode, PublicKey);
        if (!settings.IsConfigured || !NamesThisMachine(origin))
        {
            throw new ArgumentException(
                $"A certificate can be given only with an update server on this machine (127.0.0.1, ::1 or localhost): {origin}",
                nameof(origin));
        }

        return settings;
    }

    /// <summary>True for a certificate digest in the form the settings take: 64 lowercase hexadecimal digits.</summary>
    public static bool IsCertificateDigest(string text) => Sha256Pattern().IsMatch(text);

    /// <summary>
    /// The origin as scheme://host[:port]. It must be HTTPS; plain HTTP is allowed for loopback hosts only, so a
    /// local server can stand in during development. An empty text means no server.
    /// </summary>
    public static string NormaliseOrigin(string origin)
    {
        if (origin.Length == 0)
        {
            return "";
        }

        if (!Uri.TryCreate(origin, UriKind.Absolute, out var uri)
            || uri.UserInfo.Length > 0 || uri.Query.Length > 0 || uri.Fragment.Length > 0
            || uri.AbsolutePath != "/")
        {
            throw new ArgumentException(
                $"The update origin must be a scheme and host only, such as https://updates.example.org: {origin}",
                nameof(origin));
        }

        var secure = uri.Scheme == Uri.UriSchemeHttps;
        var localPlain = uri.Scheme == Uri.UriSchemeHttp && NamesThisMachine(origin);
        if (!secure && !localPlain)
        {
            throw new ArgumentException(
                $"The update origin must use HTTPS (plain HTTP only on this machine's loopback): {origin}",
                nameof(origin));
        }

        return uri.GetLeftPart(UriPartial.Authority);
    }

    /// <summary>
    /// The one rule for a server on this machine, for the build's origin and the command line's alike: the host is
    /// written exactly 127.0.0.1, [::1] or localhost, in lower case. The text is matched as written, not as parsed:
    /// the parser reads 2130706433, 127.1 and 0x7f000001 as 127.0.0.1, and any 127.x.y.z or [::ffff:127.0.0.1] as
    /// loopback, and none of those is what the build setting accepts.
    /// </summary>
    public static bool NamesThisMachine(string origin) => ThisMachinePattern().IsMatch(origin);

    [GeneratedRegex(@"^[a-f0-9]{64}\z")]
    internal static partial Regex Sha256Pattern();

    [GeneratedRegex(@"^https?://(127\.0\.0\.1|localhost|\[::1\])(:[0-9]+)?/?\z")]
    private static partial Regex ThisMachinePattern();

    private static UpdateSettings FromAssembly()
    {
        var metadata = typeof(UpdateSettings).Assembly
            .GetCustomAttributes<AssemblyMetadataAttribute>()
            .ToDictionary(attribute => attribute.Key, attribute => attribute.Value ?? "");
        return Create(
            metadata.GetValueOrDefault("Valdry.UpdateOrigin", ""),
            metadata.GetValueOrDefault("Valdry.UpdateCertificate", ""),
            int.Parse(metadata.GetValueOrDefault("Valdry.VersionCode", "0"), System.Globalization.CultureInfo.InvariantCulture),
            metadata.GetValueOrDefault("Valdry.UpdatePublicKey", ""));
    }
}
