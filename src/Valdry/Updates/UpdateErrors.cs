namespace Valdry.Updates;

/// <summary>
/// The codes the update subsystem fails with, as error messages. The _HTTP codes travel as
/// <see cref="IOException"/>, the others as <see cref="InvalidDataException"/>. They are never shown to the player.
/// </summary>
public static class UpdateErrors
{
    public const string ManifestHttp = "MANIFEST_HTTP";
    public const string ManifestSize = "MANIFEST_SIZE";
    public const string ManifestEncoding = "MANIFEST_ENCODING";
    public const string ManifestChannel = "MANIFEST_CHANNEL";
    public const string ManifestIdentityIntegrity = "MANIFEST_IDENTITY_INTEGRITY";
    public const string ApkHttp = "APK_HTTP";
    public const string ApkSize = "APK_SIZE";
    public const string ApkIntegrity = "APK_INTEGRITY";

    internal static IOException Http(string code) => new(code);

    internal static InvalidDataException InvalidData(string code) => new(code);
}
