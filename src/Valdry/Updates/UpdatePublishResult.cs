namespace Valdry.Updates;

/// <summary>What <see cref="UpdatePublisher.Publish"/> wrote.</summary>
public sealed record UpdatePublishResult(string ManifestPath, string PackagePath, string SignaturePath, UpdateManifest Manifest);
