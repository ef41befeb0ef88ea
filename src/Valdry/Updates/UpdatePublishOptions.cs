namespace Valdry.Updates;

/// <summary>
/// What <see cref="UpdatePublisher.Publish"/> needs to publish one build; <c>SigningKeyPath</c> names a PEM file
/// holding the publisher's ECDSA P-256 private key, and <c>Platform</c> the runtime identifier the package was built
/// for (linux-x64, win-x64, osx-arm64), which its signature names.
/// </summary>
public sealed record UpdatePublishOptions(
    string PackagePath,
    int VersionCode,
    string VersionName,
    string SourceSha,
    string Origin,
    string Certificate,
    string OutputFolder,
    string SigningKeyPath,
    string Platform);
