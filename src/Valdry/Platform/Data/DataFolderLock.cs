namespace Valdry.Platform;

/// <summary>
/// Keeps a data folder to one game at a time: an exclusive lock on a file in it, held while this object lives.
/// The system lets go of the lock when the process ends however it ends, so a crash never leaves the folder
/// locked. The lock file itself is never deleted: removing it while another process opens it would let two
/// processes each lock a file of their own.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "valdry.lock";

    private readonly FileStream stream;

    private DataFolderLock(FileStream stream) => this.stream = stream;

    /// <summary>Locks <paramref name="folder"/> (which must exist); null when another process holds it.
    /// A lock file this user may not write (left by another user) is locked through a read-only handle, which
    /// serves as well. A folder that cannot hold the lock file throws as opening a file would.</summary>
    public static DataFolderLock? TryAcquire(string folder)
    {
        var path = Path.Combine(folder, FileName);
        try
        {
            // FileShare.None takes an exclusive lock: flock on Unix-like systems, a sharing lock on Windows.
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (UnauthorizedAccessException) when (File.Exists(path))
        {
            return TryAcquireReadOnly(path);
        }
        catch (IOException) when (File.Exists(path))
        {
            return null;
        }
    }

    private static DataFolderLock? TryAcquireReadOnly(string path)
    {
        try
        {
            return new DataFolderLock(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None));
        }
        catch (IOException)
        {
            return null;
        }
    }

    public void Dispose() => stream.Dispose();
}
