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
/// pointer keeps the old build first and notes "tried M" before M runs; M confirms itself once it has run a while
/// or closed cleanly, and becomes first. A trial that ended on an error it reported itself (no window, a bad
/// option) proved nothing against the build: it is noted "pending M" and tried again at the next start. A start
/// that finds "tried M" (the trial crashed, hung and was killed, or could not start) goes back and says so.
/// </summary>
public sealed class InstallSwitch
{
    public const string PointerName = "current";
    public const string VersionsName = "versions";
    private const string TriedPrefix = "tried ";
    private const string PendingPrefix = "pending ";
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
        var (first, trial) = ReadPointer();
        if (trial is { Pending: false, Version: var failed })
        {
            log.WriteLine($"valdry: version {failed} did not confirm its start; going back to version {first}.");
            WritePointer(first, null);
            Discard(failed);
            return new StartChoice(self, IsTrial: false);
        }

        RemoveLeftovers(first, self, trial?.Version);
        if (trial is { Version: var pending })
        {
            if (File.Exists(Path.Combine(VersionFolder(pending), ExecutableName)))
            {
                WritePointer(first, new Trial(pending, Pending: false));
                return new StartChoice(pending, IsTrial: true);
            }

            log.WriteLine($"valdry: version {pending} is no longer whole; going back to version {first}.");
            WritePointer(first, null);
            Discard(pending);
            return new StartChoice(self, IsTrial: false);
        }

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
        WritePointer(first, new Trial(staged, Pending: false));
        RemoveStaged(staged);
        return new StartChoice(staged, IsTrial: true);
    }

    /// <summary>
    /// Called by a build on trial once its first frame is drawn: it becomes the build the launcher starts.
    /// False when <paramref name="version"/> is not the build on trial (it was already confirmed, or rolled back).
    /// </summary>
    public bool Confirm(int version)
    {
        var (_, trial) = ReadPointer();
        if (trial is not { Pending: false } || trial.Value.Version != version)
        {
            return false;
        }

        WritePointer(version, null);
        return true;
    }

    /// <summary>
    /// Called by the launcher once the build on trial has ended, with its exit status. A build that ended on a
    /// status of its own (<see cref="IsReportedExit"/>) without confirming stays pending, to be tried again at the
    /// next start; any other end leaves it to be rolled back then. False when the trial had already confirmed.
    /// </summary>
    public bool TrialEnded(int version, int exitStatus)
    {
        var (first, trial) = ReadPointer();
        if (trial is not { Pending: false } || trial.Value.Version != version)
        {
            return false;
        }

        if (IsReportedExit(exitStatus))
        {
            WritePointer(first, new Trial(version, Pending: true));
        }
        else
        {
            log.WriteLine($"valdry: version {version} stopped (status {exitStatus}) before it confirmed its start; the next start goes back to version {first}.");
        }

        return true;
    }

    /// <summary>Goes back from the build on trial at once, when it could not even be started.</summary>
    public void Fail(int version, string reason)
    {
        var (first, _) = ReadPointer();
        log.WriteLine($"valdry: version {version} could not be started ({reason}); going back to version {first}.");
        WritePointer(first, null);
        Discard(version);
    }

    /// <summary>The statuses the game ends with by itself (done, a failure it reported, a usage error); a crash
    /// (an abort, a signal) ends with any other.</summary>
    public static bool IsReportedExit(int exitStatus) => exitStatus is 0 or 1 or 2;

    private (int First, Trial? Trial) ReadPointer()
    {
        var lines = File.ReadAllLines(PointerPath);
        var first = int.Parse(lines[0], NumberStyles.None, CultureInfo.InvariantCulture);
        Trial? trial = null;
        foreach (var (prefix, pending) in new[] { (TriedPrefix, false), (PendingPrefix, true) })
        {
            if (lines.Length > 1 && lines[1].StartsWith(prefix, StringComparison.Ordinal))
            {
                trial = new Trial(int.Parse(lines[1][prefix.Length..], NumberStyles.None, CultureInfo.InvariantCulture), pending);
            }
        }

        return (first, trial);
    }

    private void WritePointer(int first, Trial? trial)
    {
        var text = first.ToString(CultureInfo.InvariantCulture) + "\n"
            + (trial is { } noted ? (noted.Pending ? PendingPrefix : TriedPrefix) + noted.Version.ToString(CultureInfo.InvariantCulture) + "\n" : "");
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
        if (!UpdateSignature.Verify(publicKey, signature, UpdateSignature.ThisPlatform, version, sha256, input.Length))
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
            PackageArchive.Extract(gzip, unpacking);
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
        // A failed unpacking may have filled the disk: it goes at once, not at the next start.
        DeleteFolder(VersionFolder(version) + UnpackingSuffix);
    }

    private void RemoveStaged(int version)
    {
        if (!Directory.Exists(readyFolder))
        {
            return;
        }

        var package = Path.Combine(readyFolder, version.ToString(CultureInfo.InvariantCulture));
        File.Delete(package);
        File.Delete(package + UpdateSignature.Suffix);
    }

    /// <summary>
    /// Builds other than the one that starts and the one running, and half-unpacked folders, are no longer needed.
    /// </summary>
    private void RemoveLeftovers(int first, int self, int? pending)
    {
        var keep = new[] { VersionFolder(first), VersionFolder(self), VersionFolder(pending ?? first) };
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

    /// <summary>A build started on trial ("tried") or waiting to be tried again ("pending").</summary>
    private readonly record struct Trial(int Version, bool Pending);
}
