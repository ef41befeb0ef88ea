using System.Globalization;
using System.Security.Cryptography;

namespace Valdry.Updates;

/// <summary>
/// The desktop's installer: it checks a package once more and stages it under the data folder
/// ("updates/ready/" followed by its version code) for whoever installs desktop builds. It never runs what it
/// was given.
/// </summary>
public sealed class DesktopInstallerBridge : IInstallerBridge
{
    private readonly string readyFolder;
    private readonly UpdateSettings settings;

    public DesktopInstallerBridge(string dataFolder, UpdateSettings settings)
    {
        readyFolder = Path.Combine(dataFolder, "updates", "ready");
        this.settings = settings;
    }

    public int InstalledVersionCode() => settings.VersionCode;

    /// <summary>Stages the package and returns the staged file's path.</summary>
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

            File.Move(copy, staged, overwrite: true);
        }
        finally
        {
            File.Delete(copy);
        }

        return staged;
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
