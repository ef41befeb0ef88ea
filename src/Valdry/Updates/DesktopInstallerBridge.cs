using System.Globalization;
using System.Security.Cryptography;
using Valdry.Platform;

namespace Valdry.Updates;

/// <summary>
/// The desktop's installer: it fetches the package's signature from beside the package, checks it against the
/// build's public key, checks the package once more and stages it under the data folder ("updates/ready/"
/// followed by its version code, its signature beside it as ".sig"), where the next start applies it
/// (<see cref="InstallSwitch"/>). The downloaded copy is removed once staged. It never runs what it was given.
/// </summary>
public sealed class DesktopInstallerBridge : IInstallerBridge
{
    /// <summary>The signature request, body included, must finish within this time.</summary>
    public static readonly TimeSpan SignatureTimeout = TimeSpan.FromSeconds(20);

    private readonly string readyFolder;
    private readonly UpdateSettings settings;

    // The signature fetched before the download, and the package it is for.
    private (string Sha256, byte[] Signature)? fetched;

    public DesktopInstallerBridge(string dataFolder, UpdateSettings settings)
    {
        readyFolder = ReadyFolder(dataFolder);
        this.settings = settings;
    }

    /// <summary>Where staged packages wait for the next start.</summary>
    public static string ReadyFolder(string dataFolder) => Path.Combine(dataFolder, "updates", "ready");

    public int InstalledVersionCode() => settings.VersionCode;

    /// <summary>The signature is fetched and checked first: it covers the manifest's SHA-256 and size, so a missing
    /// or foreign one (another key, another platform) fails before megabytes are spent on the package.</summary>
    public void BeforeDownload(string sha256, int versionCode, long size) => Verified(sha256, versionCode, size);

    /// <summary>Stages the package and returns the staged file's path. Blocks while the signature is fetched.</summary>
    public string Install(string path, string sha256, string certificateSha256, int versionCode, long size)
    {
        if (certificateSha256 != settings.Certificate)
        {
            throw new InvalidDataException("The package names another signing certificate.");
        }

        if (versionCode <= settings.VersionCode)
        {
            throw new InvalidDataException($"Version {versionCode} is not newer than this build.");
        }

        var signature = Verified(sha256, versionCode, size);

        Directory.CreateDirectory(readyFolder);
        var staged = Path.Combine(readyFolder, versionCode.ToString(CultureInfo.InvariantCulture));
        var copy = staged + ".part";
        try
        {
            // The copy is hashed as it is written, so what is staged is exactly what was checked.
            if (!CopyMatching(path, copy, size, sha256))
            {
                throw new InvalidDataException("The package does not have the expected size and SHA-256.");
            }

            // The signature goes first: a staged package always has its signature beside it.
            File.WriteAllBytes(staged + UpdateSignature.Suffix, signature);
            File.Move(copy, staged, overwrite: true);
        }
        finally
        {
            File.Delete(copy);
        }

        File.Delete(path);
        return staged;
    }

    private byte[] Verified(string sha256, int versionCode, long size)
    {
        var signature = fetched is { } kept && kept.Sha256 == sha256 ? kept.Signature : FetchSignature(sha256);
        // The platform is part of what is signed: another platform's package, however validly signed, fails here.
        if (!UpdateSignature.Verify(settings.PublicKey, signature, UpdateSignature.ThisPlatform, versionCode, sha256, size))
        {
            throw UpdateErrors.InvalidData(UpdateErrors.PackageSignature, settings.PublicKey.Length == 0
                ? "this build has no update public key"
                : $"the signature does not verify for a {UpdateSignature.ThisPlatform} package");
        }

        fetched = (sha256, signature);
        return signature;
    }

    private byte[] FetchSignature(string sha256)
    {
        using var request = HttpRequest.Get(settings.ObjectsPrefix + sha256 + UpdateSignature.Suffix, SignatureTimeout,
            redirectLimit: 0);
        // The bridge runs on a worker thread, so it may wait here.
        while (!request.IsDone)
        {
            if (request.BytesReceived > UpdateSignature.Length)
            {
                request.Abort();
                throw UpdateErrors.InvalidData(UpdateErrors.PackageSignature, "the signature is too long");
            }

            Thread.Sleep(5);
        }

        if (request.Result != HttpResult.Success || request.StatusCode != 200)
        {
            throw UpdateErrors.Http(UpdateErrors.PackageSignature, "no signature: " + UpdateErrors.Reason(request));
        }

        return request.Body.ToArray();
    }

    private static bool CopyMatching(string source, string target, long size, string sha256)
    {
        using var input = new FileStream(source, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (input.Length != size)
        {
            return false;
        }

        using var output = new FileStream(target, FileMode.Create, FileAccess.Write, FileShare.None);
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        var buffer = new byte[81920];
        long copied = 0;
        int read;
        while ((read = input.Read(buffer)) > 0)
        {
            hash.AppendData(buffer.AsSpan(0, read));
            output.Write(buffer.AsSpan(0, read));
            copied += read;
        }

        output.Flush(flushToDisk: true);
        return copied == size && Convert.ToHexStringLower(hash.GetHashAndReset()) == sha256;
    }
}
