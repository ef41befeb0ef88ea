/*
 * Checks the macOS package without running macOS code, starting from the Releases fixture that
 * xUnit shares across the collection. The first test reads modes straight from the tar entries,
 * then unpacks the archive to read Info.plist and has the `file` tool describe the binaries. The
 * second compiles the launcher's C source with a shim and runs it inside an unpacked Linux
 * package, so it needs clang-14. Unpack gives a fresh folder per call, so what one test changes
 * does not reach the other.
 */
using System.Formats.Tar;
using System.IO.Compression;
using System.Xml.Linq;

namespace Valdry.Package.Tests;

/// <summary>
/// What can be checked of the osx-arm64 archive without a Mac: the app bundle's layout, its Info.plist, its icon,
/// the executable bits as the archive stores them, and that the game inside is built for Apple silicon.
/// </summary>
[Collection(ReleasesCollection.Name)]
public sealed class MacBundleTests(Releases releases)
{
    private const string Contents = "valdry-1.0.0-osx-arm64/Valdry.app/Contents/";

    [Fact]
    public void TheArchiveHoldsAnAppBundleWithItsDescriptionIconAndExecutables()
    {
        var modes = new Dictionary<string, UnixFileMode>();
        using (var gzip = new GZipStream(File.OpenRead(releases.Archive(1, Releases.Mac)), CompressionMode.Decompress))
        using (var tar = new TarReader(gzip))
        {
            while (tar.GetNextEntry() is { } entry)
            {
                // Entry names may start with "./", which is trimmed so that they compare equal to
                // paths built from Contents.
                modes[entry.Name.TrimStart('.', '/')] = entry.Mode;
            }
        }

        const UnixFileMode executable = UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute;
        foreach (var program in new[] { "MacOS/valdry", "MacOS/versions/1/Valdry.Desktop" })
        {
            Assert.True(modes.TryGetValue(Contents + program, out var mode), $"{program} is missing: {string.Join(", ", modes.Keys.Take(20))}");
            // The mask ignores the read and write bits: 0755 leaves 0111 and passes, while 0744
            // leaves 0100 and fails.
            Assert.Equal(executable, mode & executable);
        }

        Assert.Contains(Contents + "MacOS/current", modes.Keys);
        Assert.Contains(Contents + "MacOS/versions/1/libraylib.dylib", modes.Keys);

        var install = releases.Unpack(1, Releases.Mac);
        var bundle = Path.Combine(install, "Valdry.app", "Contents");
        var plist = XDocument.Load(Path.Combine(bundle, "Info.plist")).Root!.Element("dict")!.Elements().ToArray();
        // A plist dict lists its keys and values as alternating siblings, so the value is the
        // element right after the one holding the key's text. A missing key makes First throw,
        // which fails the test.
        string Value(string key) => (string)plist.SkipWhile(element => (string)element != key).Skip(1).First();
        Assert.Equal("com.korvel.valdry", Value("CFBundleIdentifier"));
        Assert.Equal("1.0.0", Value("CFBundleShortVersionString"));
        Assert.Equal("1", Value("CFBundleVersion"));
        Assert.Equal("14.0", Value("LSMinimumSystemVersion"));
        Assert.Equal("valdry", Value("CFBundleExecutable"));
        Assert.True(File.Exists(Path.Combine(bundle, "MacOS", Value("CFBundleExecutable"))));
        Assert.Equal("1", File.ReadAllText(Path.Combine(bundle, "MacOS", "current")).Trim());

        Assert.Contains("Mac OS X icon", Describe(Path.Combine(bundle, "Resources", Value("CFBundleIconFile") + ".icns")));
        Assert.StartsWith("Mach-O 64-bit arm64 executable", Describe(Path.Combine(bundle, "MacOS", "valdry")));
        foreach (var binary in new[] { "Valdry.Desktop", "libraylib.dylib", "libhostfxr.dylib" })
        {
            Assert.Contains("Mach-O 64-bit", Describe(Path.Combine(bundle, "MacOS", "versions", "1", binary)));
            Assert.Contains("arm64", Describe(Path.Combine(bundle, "MacOS", "versions", "1", binary)));
        }
    }

    /// <summary>
    /// The launcher's own code, built for Linux with the one call macOS has and Linux lacks stood in for, started
    /// in an unpacked Linux package: it runs the build the pointer names, through a link too, and says so when that
    /// build is missing.
    /// </summary>
    [Fact]
    public void TheBundlesLauncherStartsTheBuildItsPointerNames()
    {
        var install = releases.Unpack(1, Releases.Linux);
        var launcher = Path.Combine(install, "native-launcher");
        // -Werror turns a compiler warning in the launcher or the shim into a failed build.
        Command.Run("clang-14", ["-O2", "-Wall", "-Werror", Path.Combine(releases.Repository, "src", "MacLauncher", "launcher.c"),
            Path.Combine(AppContext.BaseDirectory, "ExecutablePathShim.c"), "-o", launcher], TimeSpan.FromMinutes(1)).Succeeded();
        var home = new Dictionary<string, string?> { ["HOME"] = releases.NewFolder("home") };
        Assert.Equal("valdry 1.0.0 (version code 1)",
            Command.Run(launcher, ["--version"], TimeSpan.FromMinutes(1), home).Succeeded().Output.Trim());
        // The link lies in another folder, with no pointer file beside it, so this run succeeds
        // only if the launcher resolves the link to its real location.
        var link = Path.Combine(releases.NewFolder("elsewhere"), "valdry");
        File.CreateSymbolicLink(link, launcher);
        Assert.Equal("valdry 1.0.0 (version code 1)", Command.Run(link, ["--version"], TimeSpan.FromMinutes(1), home).Succeeded().Output.Trim());

        // The releases go no higher than version code 3, so 7 names a build this install does not
        // have.
        File.WriteAllText(Path.Combine(install, "current"), "7\n");
        // Succeeded is left out here because exit code 1 is the expected result.
        var missing = Command.Run(launcher, ["--version"], TimeSpan.FromMinutes(1), home);
        Assert.Equal(1, missing.ExitCode);
        Assert.Equal("valdry: the launcher cannot start the build its pointer names", missing.Error.Trim());
    }

    /// <summary>
    /// -b keeps the path out of the output. Without it the folder name "osx-arm64" would satisfy
    /// the arm64 check whatever the binary was built for.
    /// </summary>
    private static string Describe(string path) => Command.Run("file", ["-b", path], TimeSpan.FromSeconds(30)).Succeeded().Output;
}
