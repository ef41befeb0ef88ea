/*
 * Checks that a data folder has one lock holder at a time, that disposing the holder frees it, and
 * that its lock file stays behind.
 */
using Valdry.Platform;

namespace Valdry.Tests.Platform.Data;

public sealed class DataFolderLockTests : IDisposable
{
    private readonly TemporaryFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void OneHolderAtATimeAndTheLockFileOutlivesEachHolder()
    {
        using (var first = DataFolderLock.TryAcquire(folder.FullPath))
        {
            Assert.NotNull(first);
            // A second attempt gets null at once, even within the same process.
            Assert.Null(DataFolderLock.TryAcquire(folder.FullPath));
        }

        using var second = DataFolderLock.TryAcquire(folder.FullPath);
        Assert.NotNull(second);
        Assert.True(File.Exists(folder[DataFolderLock.FileName]));
    }

    [Fact]
    public void AMissingFolderIsAnErrorNotALock() =>
        Assert.ThrowsAny<IOException>(() => DataFolderLock.TryAcquire(folder["absent"]));
}
