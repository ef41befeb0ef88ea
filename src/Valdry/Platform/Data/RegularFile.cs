namespace Valdry.Platform;

/// <summary>
/// Reads a file the game did not write itself with bounds: only a regular file of 1 byte up to a cap is read, and
/// never more than one byte past the length it reported, so a FIFO, a device or a file that keeps growing can
/// neither block the game nor fill its memory.
/// </summary>
public static class RegularFile
{
    /// <summary>The whole file; throws <see cref="InvalidDataException"/> saying why it is not read, and
    /// <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> as opening a file would.</summary>
    public static byte[] Read(string path, long maxBytes)
    {
        var file = new FileInfo(path);
        if (!file.Exists)
        {
            throw new FileNotFoundException($"no file at {path}", path);
        }

        // FIFOs, devices and empty files all report no length: none is opened, so none can block or run on.
        if (file.Length == 0)
        {
            throw new InvalidDataException("empty, or not a regular file");
        }

        if (file.Length > maxBytes)
        {
            throw new InvalidDataException($"larger than {Describe(maxBytes)}");
        }

        var buffer = new byte[file.Length + 1];
        var total = 0;
        using (var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1))
        {
            int read;
            while (total < buffer.Length && (read = stream.Read(buffer, total, buffer.Length - total)) > 0)
            {
                total += read;
            }
        }

        if (total != file.Length)
        {
            throw new InvalidDataException("not a regular file, or it changed while it was read");
        }

        return buffer[..total];
    }

    private static string Describe(long bytes) => bytes % (1024 * 1024) == 0 ? $"{bytes / (1024 * 1024)} MiB" : $"{bytes} bytes";
}
