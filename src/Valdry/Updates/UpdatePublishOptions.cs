namespace Valdry.Updates;

/// <summary>What <see cref="UpdatePublisher.Publish"/> needs to publish one build.</summary>
public sealed record UpdatePublishOptions(
    string PackagePath,
    int VersionCode,
    string VersionName,
    string SourceSha,
    string Origin,
    string Certificate,
    string OutputFolder);
