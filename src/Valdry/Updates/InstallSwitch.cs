using System.Formats.Tar;
using System.Globalization;
using System.IO.Compression;
using System.Security.Cryptography;
using Valdry.Platform;

namespace Valdry.Updates;

/// <summary>
/// Applies staged updates at start. An installed game is laid out as a launcher beside <see cref="PointerName"/>
/// and <see cref="VersionsName"/>: each build sits unpacked in <c>versions/N</c>, and the pointer's first line
/// names the build the launcher starts. A staged package (a signed .tar.gz of a build's folder) is unpacked
/// beside the others under a side name and renamed into place, then the pointer is replaced by a rename in one
/// step, so a crash at any point leaves the pointer naming a complete build. A new build starts on trial: the
/// pointer keeps the old build first and notes "tried M" before M runs; M's first frame confirms it and it
/// becomes first. A start that finds a trial never confirmed goes back to the old build and says so.
/// </summary>
public sealed class InstallSwitch
{
    public const string PointerName = "current";
    public const string VersionsName = "versions";
    private const string TriedPrefix = "tried ";
    private const string UnpackingSuffix = ".unpacking";

    private readonly string root;
    private readonly string readyFolder;
    private readonly string publicKey;
    private readonly TextWriter log;

    /// <param name="installRoot">The folder holding the launcher, the pointer and the builds.</param>
    /// <param name="readyFolder">Where the installer bridge stages packages (<see cref="DesktopInstallerBridge.ReadyFolder"/>).</param>
    /// <param name="publicKey">The key staged packages must be signed with, checked once more before unpacking.</param>
    public InstallSwitch(string installRoot, string readyFolder, string publicKey, TextWriter log)
    {
        root = installRoot;
        this.readyFolder = readyFolder;
        this.publicKey = publicKey;
        this.log = log;
    }

    /// <summary>The build's own start-up file inside its folder.</summary>
    public static string ExecutableName => OperatingSystem.IsWindows() ? "Valdry.Desktop.exe" : "Valdry.Desktop";

    public string PointerPath => Path.Combine(root, PointerName);

    /// <summary>
    /// The install root and version of the build in <paramref name="buildFolder"/> when it sits in an installed
    /// layout (<c>ROOT/versions/N</c> with <c>ROOT/current</c>); null for a build run from anywhere else.
    /// </summary>
    public static (string Root, int Version)? Locate(string buildFolder)
    {
        var folder = new DirectoryInfo(Path.TrimEndingDirectorySeparator(Path.GetFullPath(buildFolder)));
        var versions = folder.Parent;
        if (versions?.Name != VersionsName || versions.Parent is not { } installRoot
            || !File.Exists(Path.Combine(installRoot.FullName, PointerName))
            || !int.TryParse(folder.Name, NumberStyles.None, CultureInfo.InvariantCulture, out var version))
        {
            return null;
        }

        return (installRoot.FullName, version);
    }

    public string VersionFolder(int version) =>
        Path.Combine(root, VersionsName, version.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// Decides what this start runs, from the build <paramref name="self"/> the launcher started: goes back from
    /// a trial that never confirmed, or applies the newest staged package and puts it on trial, or keeps
    /// <paramref name="self"/>. Anything but a trial means <paramref name="self"/> runs; failures are logged.
    /// </summary>
    public StartChoice Choose(int self)
    {
        var (first, tried) = ReadPointer();
        if (tried is { } failed)
        {
            log.WriteLine($"valdry: version {failed} did not confirm its start; going back to version {first}.");
            WritePointer(first, tried: null);
            Discard(failed);
            return new StartChoice(self, IsTrial: false);
        }

        RemoveLeftovers(first, self);
        if (NewestStaged(first) is not { } staged)
        {
            return new StartChoice(self, IsTrial: false);
        }

        try
        {
            Apply(staged);
        }
        // A signature the system's cryptography cannot check at all (Wine's, for one) is as good as a bad one.
        catch (Exception failure) when (failure is IOException or InvalidDataException or UnauthorizedAccessException or CryptographicException)
        {
            log.WriteLine($"valdry: could not apply version {staged}: {UpdateErrors.Describe(failure)}");
            Discard(staged);
            return new StartChoice(self, IsTrial: false);
        }

        // The one switch: the trial is noted before it ever runs, so a crash of it is seen at the next start.
        WritePointer(first, tried: staged);
        RemoveStaged(staged);
        return new StartChoice(staged, IsTrial: true);
    }

    /// <summary>
    /// Called by a build on trial once its first frame is drawn: it becomes the build the launcher starts.
    /// False when <paramref name="version"/> is not the build on trial (it was already confirmed, or rolled back).
    /// </summary>
    public bool Confirm(int version)
    {
        var (_, tried) = ReadPointer();
        if (tried != version)
        {
            return false;
        }

        WritePointer(version, tried: null);
        return true;
    }

    private (int First, int? Tried) ReadPointer()
    {
        var lines = File.ReadAllLines(PointerPath);
        var first = int.Parse(lines[0], NumberStyles.None, CultureInfo.InvariantCulture);
        int? tried = lines.Length > 1 && lines[1].StartsWith(TriedPrefix, StringComparison.Ordinal)
            ? int.Parse(lines[1][TriedPrefix.Length..], NumberStyles.None, CultureInfo.InvariantCulture)
            : null;
        return (first, tried);
    }

    private void WritePointer(int first, int? tried)
    {
        var text = first.ToString(CultureInfo.InvariantCulture) + "\n"
            + (tried is { } version ? TriedPrefix + version.ToString(CultureInfo.InvariantCulture) + "\n" : "");
        var temporary = PointerPath + ".tmp";
        using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(System.Text.Encoding.ASCII.GetBytes(text));
            stream.Flush(flushToDisk: true);
        }

        File.Move(temporary, PointerPath, overwrite: true);
        DirectorySync.Flush(root);
    }

    /// <summary>The highest staged version newer than <paramref name="first"/> that has its signature beside it.</summary>
    private int? NewestStaged(int first)
    {
        if (!Directory.Exists(readyFolder))
        {
            return null;
        }

        int? newest = null;
        foreach (var file in Directory.EnumerateFiles(readyFolder))
        {
            if (int.TryParse(Path.GetFileName(file), NumberStyles.None, CultureInfo.InvariantCulture, out var version)
                && version > first && version > (newest ?? 0) && File.Exists(file + UpdateSignature.Suffix))
            {
                newest = version;
            }
        }

        return newest;
    }

    private void Apply(int version)
    {
        var package = Path.Combine(readyFolder, version.ToString(CultureInfo.InvariantCulture));
        using var input = new FileStream(package, FileMode.Open, FileAccess.Read, FileShare.Read);
        var sha256 = Convert.ToHexStringLower(SHA256.HashData(input));
        var signature = File.ReadAllBytes(package + UpdateSignature.Suffix);
        if (!UpdateSignature.Verify(publicKey, signature, version, sha256, input.Length))
        {
            throw UpdateErrors.InvalidData(UpdateErrors.PackageSignature, "the staged package's signature does not verify");
        }

        var target = VersionFolder(version);
        var unpacking = target + UnpackingSuffix;
        DeleteFolder(unpacking);
        Directory.CreateDirectory(unpacking);
        input.Position = 0;
        using (var gzip = new GZipStream(input, CompressionMode.Decompress, leaveOpen: true))
        {
            // The reader refuses entries that would land outside the folder.
            TarFile.ExtractToDirectory(gzip, unpacking, overwriteFiles: false);
        }

        if (!File.Exists(Path.Combine(unpacking, ExecutableName)))
        {
            throw new InvalidDataException($"the package holds no {ExecutableName}");
        }

        FlushTree(unpacking);
        // An earlier try of the same version may have left its folder; the pointer does not name it.
        DeleteFolder(target);
        Directory.Move(unpacking, target);
        DirectorySync.Flush(Path.GetDirectoryName(target)!);
    }

    /// <summary>Drops a build that failed: its folder and its staged package, so it is not applied again.</summary>
    private void Discard(int version)
    {
        RemoveStaged(version);
        DeleteFolder(VersionFolder(version));
    }

    private void RemoveStaged(int version)
    {
        var package = Path.Combine(readyFolder, version.ToString(CultureInfo.InvariantCulture));
        File.Delete(package);
        File.Delete(package + UpdateSignature.Suffix);
    }

    /// <summary>
    /// Builds other than the one that starts and the one running, and half-unpacked folders, are no longer needed.
    /// </summary>
    private void RemoveLeftovers(int first, int self)
    {
        var keep = new[] { VersionFolder(first), VersionFolder(self) };
        foreach (var folder in Directory.EnumerateDirectories(Path.Combine(root, VersionsName)))
        {
            if (!keep.Contains(folder, StringComparer.Ordinal))
            {
                DeleteFolder(folder);
            }
        }
    }

    private static void FlushTree(string folder)
    {
        foreach (var file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
        {
            using var stream = new FileStream(file, FileMode.Open, FileAccess.ReadWrite, FileShare.Read);
            stream.Flush(flushToDisk: true);
        }

        foreach (var directory in Directory.EnumerateDirectories(folder, "*", SearchOption.AllDirectories).Append(folder))
        {
            DirectorySync.Flush(directory);
        }
    }

    private static void DeleteFolder(string folder)
    {
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
