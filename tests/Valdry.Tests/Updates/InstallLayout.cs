/*
 * Lays out on disk what an InstallSwitch meets at a start, and lets tests ask what the switch left
 * behind. The constructor works in a fixed order: the key must exist before the package can be
 * signed, and build 2 must be written before it can be packed. WriteBuild and IsComplete both take
 * names from FileName and text from Content, so writer and checker agree. Each instance owns its
 * own temporary folder until Dispose deletes it, which lets several layouts run side by side.
 */
using System.Formats.Tar;
using System.Globalization;
using System.IO.Compression;
using System.Text;
using Valdry.Updates;

namespace Valdry.Tests.Updates;

/// <summary>
/// An installed game in a temporary folder: build 1 unpacked and named by the pointer, and a signed package of
/// build 2 staged in the data folder. Each build's files say which build they belong to, so a half-unpacked
/// build is told from a whole one.
/// </summary>
public sealed class InstallLayout : IDisposable
{
    /// <summary>
    /// Counts the part files alone; the executable makes 121 files in a build, hence the Files + 1
    /// in IsComplete.
    /// </summary>
    public const int Files = 120;

    public InstallLayout()
    {
        Folder = Directory.CreateTempSubdirectory("valdry-install-").FullName;
        Root = Path.Combine(Folder, "game");
        Ready = DesktopInstallerBridge.ReadyFolder(Path.Combine(Folder, "data"));
        Key = new SigningKey(Folder);
        Directory.CreateDirectory(Ready);
        WriteBuild(Path.Combine(Root, InstallSwitch.VersionsName, "1"), 1);
        File.WriteAllText(Path.Combine(Root, InstallSwitch.PointerName), "1\n");

        var source = Path.Combine(Folder, "build2");
        WriteBuild(source, 2);
        using (var archive = new MemoryStream())
        {
            // Closed before ToArray because closing writes the last compressed block and the gzip
            // trailer.
            using (var gzip = new GZipStream(archive, CompressionLevel.Fastest, leaveOpen: true))
            {
                // Without the base directory, entries are named part000.dll and not
                // build2/part000.dll, so they land where IsComplete looks.
                TarFile.CreateFromDirectory(source, gzip, includeBaseDirectory: false);
            }

            Package = archive.ToArray();
        }

        Directory.Delete(source, recursive: true);
        Stage(Package, Key.Sign(2, Package));
    }

    public string Folder { get; }

    public string Root { get; }

    public string Ready { get; }

    public SigningKey Key { get; }

    public byte[] Package { get; }

    public StringWriter Log { get; } = new();

    public InstallSwitch Switch() => new(Root, Ready, Key.PublicKey, Log);

    public string Pointer => File.ReadAllText(Path.Combine(Root, InstallSwitch.PointerName));

    public void Stage(byte[] package, byte[] signature)
    {
        // Both names are fixed to version 2, so a second call overwrites the package and signature
        // the constructor staged.
        File.WriteAllBytes(Path.Combine(Ready, "2.sig"), signature);
        File.WriteAllBytes(Path.Combine(Ready, "2"), package);
    }

    /// <summary>True when build <paramref name="version"/>'s folder holds all of its files, whole.</summary>
    public bool IsComplete(int version)
    {
        var folder = Path.Combine(Root, InstallSwitch.VersionsName, version.ToString(CultureInfo.InvariantCulture));
        // The count catches extra files; the comparison by name and text catches a missing,
        // cut-off or foreign one.
        return Directory.Exists(folder)
            && Directory.GetFiles(folder).Length == Files + 1
            && Enumerable.Range(0, Files).Select(FileName).Append(InstallSwitch.ExecutableName)
                .All(name => File.Exists(Path.Combine(folder, name))
                    && File.ReadAllText(Path.Combine(folder, name)) == Content(version, name));
    }

    public void Dispose() => Directory.Delete(Folder, recursive: true);

    private static string FileName(int index) => $"part{index:D3}.dll";

    private static string Content(int version, string name) =>
        new StringBuilder().Insert(0, $"build {version} {name}\n", 60).ToString();

    private static void WriteBuild(string folder, int version)
    {
        Directory.CreateDirectory(folder);
        foreach (var name in Enumerable.Range(0, Files).Select(FileName).Append(InstallSwitch.ExecutableName))
        {
            File.WriteAllText(Path.Combine(folder, name), Content(version, name));
        }
    }
}
