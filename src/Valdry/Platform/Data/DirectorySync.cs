using System.Runtime.InteropServices;

namespace Valdry.Platform;

/// <summary>Flushes a folder's entries to disk, so a rename inside it survives a power cut. Only Unix-like
/// systems can open a folder for that; elsewhere, and on any failure, it does nothing and returns false.</summary>
internal static class DirectorySync
{
    private const int ReadOnly = 0;

    public static bool Flush(string directory)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS() && !OperatingSystem.IsFreeBSD())
        {
            return false;
        }

        try
        {
            var descriptor = Open(directory, ReadOnly);
            if (descriptor < 0)
            {
                return false;
            }

            var flushed = FileSync(descriptor) == 0;
            Close(descriptor);
            return flushed;
        }
        catch (Exception error) when (error is DllNotFoundException or EntryPointNotFoundException)
        {
            // No C library to ask: the rename is still atomic, only its durability is left to the system.
            return false;
        }
    }

    // Plain imports keep the game library free of unsafe code; the path goes over as UTF-8.
    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static extern int FileSync(int descriptor);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    private static extern int Close(int descriptor);
}
