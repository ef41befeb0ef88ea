using System.Security.Cryptography;
using Valdry.Platform;
using Valdry.Tests.Platform;
using Valdry.Updates;

namespace Valdry.Tests.Updates;

public sealed class UpdateDownloadTests : IDisposable
{
    private const int PackageSize = 50_000;
    private static readonly byte[] Package = RandomNumberGenerator.GetBytes(PackageSize);
    private static readonly byte[] OldFile = [9, 9, 9];

    private readonly LoopbackServer server = new();
    private readonly string folder = Directory.CreateTempSubdirectory("valdry-download-").FullName;
    private readonly string path;
    private readonly UpdateManifest manifest;
    private readonly List<float> progress = [];

    public UpdateDownloadTests()
    {
        path = Path.Combine(folder, "apk", "update.apk");
        var sha256 = Convert.ToHexStringLower(SHA256.HashData(Package));
        manifest = new UpdateManifest
        {
            apkUrl = server.Origin + "/no-valdry/objects/" + sha256,
            sha256 = sha256,
            size = PackageSize,
        };
    }

    private string ObjectPath => new Uri(manifest.apkUrl!).AbsolutePath;

    public void Dispose()
    {
        server.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void DownloadsInPiecesAndReplacesTheOldFileOnlyOnceVerified()
    {
        WriteOldFile();
        var oldFileSeenDuringTransfer = true;
        server.Handle(ObjectPath, async (stream, token) =>
        {
            await LoopbackServer.WriteHeadAsync(stream, 200, $"Content-Length: {PackageSize}\r\n", token);
            foreach (var chunk in Package.Chunk(PackageSize / 5))
            {
                await stream.WriteAsync(chunk, token);
                await stream.FlushAsync(token);
                await Task.Delay(40, token);
            }
        });

        Download(fraction =>
        {
            oldFileSeenDuringTransfer &= fraction == 1f || File.ReadAllBytes(path).SequenceEqual(OldFile);
            progress.Add(fraction);
        });

        Assert.Equal(Package, File.ReadAllBytes(path));
        Assert.False(File.Exists(path + ".part"));
        Assert.True(oldFileSeenDuringTransfer);
        Assert.Equal(1f, progress[^1]);
        Assert.Contains(progress, fraction => fraction is > 0f and < 0.99f);
        Assert.InRange(progress[..^1].Max(), 0f, 0.99f);
    }

    [Fact]
    public void AlreadyVerifiedFileMakesNoRequest()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, Package);

        Download(progress.Add);

        Assert.Empty(server.Requested);
        Assert.Equal([1f], progress);
    }

    /// <summary>Both package checks, of a file already in place and of the downloaded one, run on a worker
    /// while the frame loop goes on: each holds until frames have run past it.</summary>
    [Fact]
    public void ThePackageChecksRunOffTheFrameLoop()
    {
        WriteOldFile();
        server.Serve(ObjectPath, Package);
        var host = new FrameDriver();
        var frames = 0;
        var checks = new List<(bool OnFrameLoop, bool FramesRanMeanwhile)>();
        bool Verify(string file)
        {
            var onFrameLoop = host.Scene.MainThread.IsMainThread;
            var start = Volatile.Read(ref frames);
            var framesRan = SpinWait.SpinUntil(() => Volatile.Read(ref frames) >= start + 3, TimeSpan.FromSeconds(10));
            lock (checks)
            {
                checks.Add((onFrameLoop, framesRan));
            }

            return manifest.VerifyFile(file);
        }

        Task? download = null;
        host.Scene.MainThread.Post(_ => download = UpdateDownload.FileAsync(manifest, path, null, UpdateDownload.Timeout, Verify), null);
        RealTimeFrames.RunUntil(host, () => download is { IsCompleted: true }, seconds: 30, afterFrame: () => Interlocked.Increment(ref frames));
        Assert.True(download!.IsCompletedSuccessfully, download.Exception?.ToString());
        Assert.Equal(Package, File.ReadAllBytes(path));
        Assert.Equal([(false, true), (false, true)], checks);
    }

    [Fact]
    public void StalePartFileIsDeletedBeforeTheRequest()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path + ".part", [1, 2, 3]);
        var partExistedAtRequest = true;
        server.Handle(ObjectPath, (stream, token) =>
        {
            partExistedAtRequest = File.Exists(path + ".part");
            return LoopbackServer.RespondAsync(stream, 200, Package, token);
        });

        Download(null);

        Assert.False(partExistedAtRequest);
        Assert.Equal(Package, File.ReadAllBytes(path));
    }

    public enum Failure
    {
        Overrun,
        OneByteShort,
        Redirect,
        NotFound,
        Trickle,
    }

    [Theory]
    [InlineData(Failure.Overrun, UpdateErrors.ApkSize)]
    [InlineData(Failure.OneByteShort, UpdateErrors.ApkIntegrity)]
    [InlineData(Failure.Redirect, UpdateErrors.ApkHttp)]
    [InlineData(Failure.NotFound, UpdateErrors.ApkHttp)]
    [InlineData(Failure.Trickle, UpdateErrors.ApkHttp)]
    public void FailureLeavesNoPartFileAndKeepsTheOldFile(Failure failure, string expectedCode)
    {
        WriteOldFile();
        server.Serve("/elsewhere", Package);
        server.Handle(ObjectPath, failure switch
        {
            // More than the manifest's size, on a connection that stays open.
            Failure.Overrun => async (stream, token) =>
            {
                await LoopbackServer.WriteHeadAsync(stream, 200, "", token);
                await stream.WriteAsync(Package, token);
                await stream.WriteAsync(new byte[1000], token);
                await stream.FlushAsync(token);
                await Task.Delay(TimeSpan.FromSeconds(30), token);
            },
            Failure.OneByteShort => (stream, token) =>
                LoopbackServer.RespondAsync(stream, 200, Package[..^1], token),
            Failure.Redirect => (stream, token) =>
                LoopbackServer.RespondAsync(stream, 302, [], token, "Location: /elsewhere\r\n"),
            Failure.NotFound => (stream, token) => LoopbackServer.RespondAsync(stream, 404, [], token),
            _ => async (stream, token) =>
            {
                await LoopbackServer.WriteHeadAsync(stream, 200, $"Content-Length: {PackageSize}\r\n", token);
                for (var i = 0; ; i++)
                {
                    await stream.WriteAsync(Package.AsMemory(i, 1), token);
                    await stream.FlushAsync(token);
                    await Task.Delay(20, token);
                }
            },
        });

        var error = Record.Exception(() => Download(progress.Add, TimeSpan.FromSeconds(failure == Failure.Trickle ? 0.5 : 20)));

        Assert.Equal(expectedCode, error?.Message);
        Assert.IsType(expectedCode == UpdateErrors.ApkHttp ? typeof(IOException) : typeof(InvalidDataException), error);
        Assert.False(File.Exists(path + ".part"));
        Assert.Equal(OldFile, File.ReadAllBytes(path));
        Assert.DoesNotContain("/elsewhere", server.Requested);
    }

    [Fact]
    public void FailedMoveIntoPlacePropagatesAndLeavesNoPartFile()
    {
        // A folder where the package belongs: the verified side file cannot be moved there.
        Directory.CreateDirectory(Path.Combine(path, "in the way"));
        server.Serve(ObjectPath, Package);

        var error = Record.Exception(() => Download(null));

        Assert.IsAssignableFrom<IOException>(error);
        Assert.DoesNotContain(error.Message, new[] { UpdateErrors.ApkHttp, UpdateErrors.ApkSize, UpdateErrors.ApkIntegrity });
        Assert.False(File.Exists(path + ".part"));
        Assert.True(Directory.Exists(Path.Combine(path, "in the way")));
    }

    private void WriteOldFile()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, OldFile);
    }

    private void Download(Action<float>? onProgress, TimeSpan? timeout = null) =>
        RealTimeFrames.Run(new FrameDriver(),
            () => UpdateDownload.FileAsync(manifest, path, onProgress, timeout ?? UpdateDownload.Timeout));
}
