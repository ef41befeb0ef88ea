using System.Formats.Tar;
using System.IO.Compression;
using System.Net;
using System.Net.Sockets;
using Valdry.Desktop.Tests;
using Valdry.Tests.Updates;

namespace Valdry.Package.Tests;

/// <summary>
/// Two releases made once for every check by scripts/package, as a publisher would, with a throw-away signing key:
/// 1.0.0 (version code 1) for linux-x64, win-x64 and osx-arm64, and 1.0.1 (code 2) for linux-x64 and win-x64,
/// all looking for updates on <see cref="Origin"/>, a loopback port the update server will listen on. Release 3 is
/// a broken 1.0.2 for linux-x64: release 2's build without the game's library, so it dies before its first frame.
/// </summary>
public sealed class Releases : IDisposable
{
    public const string Certificate = "5e1f5e1f5e1f5e1f5e1f5e1f5e1f5e1f5e1f5e1f5e1f5e1f5e1f5e1f5e1f5e1f";
    public const string Linux = "linux-x64";
    public const string Windows = "win-x64";
    public const string Mac = "osx-arm64";
    private const string SourceSha = "0123456789abcdef0123456789abcdef01234567";
    private static readonly TimeSpan PackageLimit = TimeSpan.FromMinutes(15);

    public Releases()
    {
        Root = Directory.CreateTempSubdirectory("valdry-packages-").FullName;
        Repository = RepositoryFolder.Root ?? throw new InvalidOperationException("the checks run from the repository's build");
        Key = new SigningKey(Root);
        TestAuthority.Write(Root);
        Port = FreePort();
        PlainPort = FreePort();
        Make(1, "1.0.0", $"{Linux} {Windows} {Mac}");
        Make(2, "1.0.1", $"{Linux} {Windows}");

        var broken = Path.Combine(Root, "broken");
        Command.Run("cp", ["-a", Path.Combine(Out(2), "build", Linux), broken], TimeSpan.FromMinutes(1)).Succeeded();
        File.Delete(Path.Combine(broken, "Valdry.dll"));
        var package = Path.Combine(Root, "valdry-1.0.2-linux-x64.tar.gz");
        Pack(broken, package);
        Publish(package, 3, "1.0.2", Origin, Linux, Path.Combine(Root, "site-3", Linux));

        // Wine's TLS does not read SSL_CERT_FILE, so the Windows build looks for updates on plain http on loopback.
        foreach (var code in new[] { 1, 2 })
        {
            Publish(Update(code, Windows), code, Name(code), PlainOrigin, Windows, PlainSite(code, Windows));
        }
    }

    public string Root { get; }

    public string Repository { get; }

    public SigningKey Key { get; }

    /// <summary>The TLS port the packages are built to ask; nothing listens on it until an update server starts.</summary>
    public int Port { get; }

    public int PlainPort { get; }

    public string Origin => $"https://127.0.0.1:{Port}";

    public string PlainOrigin => $"http://127.0.0.1:{PlainPort}";

    /// <summary>The archive players unpack.</summary>
    public string Archive(int versionCode, string rid) =>
        Path.Combine(Out(versionCode), "packages", $"valdry-{Name(versionCode)}-{rid}.tar.gz");

    /// <summary>The update server's files of a release for a platform.</summary>
    public string Site(int versionCode, string rid) =>
        versionCode == 3 ? Path.Combine(Root, "site-3", rid) : Path.Combine(Out(versionCode), "site", rid);

    public string PlainSite(int versionCode, string rid) => Path.Combine(Root, $"plain-site-{versionCode}", rid);

    /// <summary>The update package of a release: what the game downloads, checks and stages.</summary>
    public string Update(int versionCode, string rid) =>
        Path.Combine(Out(versionCode), "updates", $"valdry-{Name(versionCode)}-{rid}.tar.gz");

    /// <summary>Unpacks an archive into a fresh folder, as a player would, and returns the folder it made.</summary>
    public string Unpack(int versionCode, string rid)
    {
        var target = NewFolder($"unpacked-{rid}");
        Command.Run("tar", ["-xzf", Archive(versionCode, rid), "-C", target], TimeSpan.FromMinutes(2)).Succeeded();
        return Path.Combine(target, $"valdry-{Name(versionCode)}-{rid}");
    }

    /// <summary>A fresh folder inside <see cref="Root"/>.</summary>
    public string NewFolder(string prefix) =>
        Directory.CreateDirectory(Path.Combine(Root, $"{prefix}-{Guid.NewGuid():N}")).FullName;

    public static string Name(int versionCode) => $"1.0.{versionCode - 1}";

    public void Dispose() => Directory.Delete(Root, recursive: true);

    private string Out(int versionCode) => Path.Combine(Root, $"release-{versionCode}");

    private void Make(int versionCode, string name, string platforms)
    {
        Command.Run(Path.Combine(Repository, "scripts", "package"),
            ["--version-code", $"{versionCode}", "--version-name", name, "--origin", Origin, "--certificate", Certificate,
                "--signing-key", Key.PemPath, "--source-sha", SourceSha, "--out", Out(versionCode), "--platforms", platforms],
            PackageLimit).Succeeded();
    }

    private void Publish(string package, int versionCode, string name, string origin, string rid, string site) =>
        Command.Run(Path.Combine(Repository, "run"),
            ["publish-update", "--package", package, "--version-code", $"{versionCode}", "--version-name", name,
                "--source-sha", SourceSha, "--origin", origin, "--certificate", Certificate, "--signing-key", Key.PemPath,
                "--platform", rid, "--out", site],
            PackageLimit).Succeeded();

    private static void Pack(string folder, string archive)
    {
        using var file = File.Create(archive);
        using var gzip = new GZipStream(file, CompressionLevel.Fastest);
        TarFile.CreateFromDirectory(folder, gzip, includeBaseDirectory: false);
    }

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}

[CollectionDefinition(Name)]
public sealed class ReleasesCollection : ICollectionFixture<Releases>
{
    public const string Name = "releases";
}
