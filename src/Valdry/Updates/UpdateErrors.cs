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
    public const string PackageSignature = "PACKAGE_SIGNATURE";

    /// <summary>
    /// The line a log gets for a failure: its message, then the reasons it carries as inner errors (the
    /// request's own error, say), so a certificate failure reads differently from a 404.
    /// </summary>
    public static string Describe(Exception failure)
    {
        var text = failure.Message;
        for (var inner = failure.InnerException; inner is not null; inner = inner.InnerException)
        {
            text += ": " + inner.Message;
        }

        return text;
    }

    internal static IOException Http(string code, string? reason = null) =>
        new(code, reason is null ? null : new IOException(reason));

    internal static InvalidDataException InvalidData(string code, string? reason = null) =>
        new(code, reason is null ? null : new InvalidDataException(reason));

    /// <summary>Why a finished request failed: the request's own error, or the status that was not 200.</summary>
    internal static string Reason(Valdry.Platform.HttpRequest request) =>
        request.Error ?? $"status {request.StatusCode}";
}
