using System.Security.Cryptography;

namespace Valdry.Updates;

/// <summary>
/// Writes what the update server serves for one build: the package under its content address, its signature
/// beside it and the manifest that points at it, laid out as their URL paths under the output folder, ready for any static
/// HTTPS server.
/// </summary>
public static class UpdatePublisher
{
    /// <summary>
    /// Publishes the package. Throws <see cref="ArgumentException"/> with a message for the user when an option
    /// is unusable; file-system errors propagate. The package and its signature are written before the manifest,
    /// so a server never points at a package it does not have. The key's text is never part of any message.
    /// </summary>
    public static UpdatePublishResult Publish(UpdatePublishOptions options)
    {
        var settings = UpdateSettings.Create(options.Origin, options.Certificate, options.VersionCode);
        if (!settings.IsConfigured)
        {
            throw new ArgumentException("An origin is required.", nameof(options));
        }

        Require(options.VersionCode >= 1, "The version code must be at least 1.");
        Require(UpdateManifest.VersionNamePattern().IsMatch(options.VersionName),
            "The version name must be three numbers separated by dots, such as 1.2.3.");
        Require(UpdateManifest.SourceShaPattern().IsMatch(options.SourceSha),
            "The source SHA must be 40 lowercase hexadecimal digits.");

        var package = new FileInfo(options.PackagePath);
        Require(package.Exists, $"No package at {options.PackagePath}.");
        Require(package.Length is >= 1 and <= UpdateManifest.MaxSize,
            $"The package must hold 1 to {UpdateManifest.MaxSize} bytes.");

        Require(UpdateSignature.IsPlatform(options.Platform),
            $"The platform must be a runtime identifier such as linux-x64: {options.Platform}");
        Require(File.Exists(options.SigningKeyPath), $"No signing key at {options.SigningKeyPath}.");
        var keyPem = File.ReadAllText(options.SigningKeyPath);

        var root = Path.GetFullPath(options.OutputFolder);
        string sha256;
        using (var stream = package.OpenRead())
        {
            sha256 = Convert.ToHexStringLower(SHA256.HashData(stream));
        }

        var manifest = new UpdateManifest
        {
            schemaVersion = 1,
            versionCode = options.VersionCode,
            channel = "production",
            versionName = options.VersionName,
            apkUrl = settings.ObjectsPrefix + sha256,
            sha256 = sha256,
            packageIdentifier = UpdateManifest.Package,
            certificateSha256 = settings.Certificate,
            sourceSha = options.SourceSha,
            size = package.Length,
            enabled = true,
            mandatory = false,
        };
        var json = manifest.ToJson();
        // The game reads the manifest with the same rules; a manifest it would refuse is never published.
        UpdateManifest.Parse(json, settings);

        byte[] signature;
        try
        {
            signature = UpdateSignature.Sign(keyPem, options.Platform, options.VersionCode, sha256, package.Length);
        }
        catch (Exception failure) when (failure is ArgumentException or CryptographicException)
        {
            // The reader's message could quote the file; only its name is told.
            throw new ArgumentException(
                $"The signing key in {options.SigningKeyPath} is not a PEM ECDSA P-256 private key.", nameof(options));
        }

        var objectPath = LocalPath(root, settings.ObjectsPrefix + sha256, settings);
        var signaturePath = objectPath + UpdateSignature.Suffix;
        var manifestPath = LocalPath(root, settings.ManifestUrl, settings);
        WriteAtomically(objectPath, temporary =>
        {
            File.Copy(package.FullName, temporary, overwrite: true);
            if (!manifest.VerifyFile(temporary))
            {
                throw new IOException($"The package changed while it was being published: {options.PackagePath}");
            }
        });
        WriteAtomically(signaturePath, temporary => File.WriteAllBytes(temporary, signature));
        WriteAtomically(manifestPath, temporary => File.WriteAllText(temporary, json));
        return new UpdatePublishResult(manifestPath, objectPath, signaturePath, manifest);
    }

    private static void Require(bool condition, string message)
    {
        if (!condition)
        {
            throw new ArgumentException(message, "options");
        }
    }

    private static string LocalPath(string root, string url, UpdateSettings settings) =>
        Path.Combine(root, url[(settings.Origin.Length + 1)..].Replace('/', Path.DirectorySeparatorChar));

    private static void WriteAtomically(string path, Action<string> write)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var temporary = path + ".tmp";
        try
        {
            write(temporary);
            File.Move(temporary, path, overwrite: true);
        }
        finally
        {
            File.Delete(temporary);
        }
    }
}
