using System.Runtime.InteropServices;

namespace Valdry.Desktop.Hosting;

/// <summary>What kind of thing a path names, where the length alone cannot tell: an empty file, a FIFO and a
/// device all report no length, and opening a FIFO to write to it waits for a reader that may never come.</summary>
internal static partial class FileKind
{
    private const int TypeMask = 0xF000;
    private const int Regular = 0x8000;

    /// <summary>True when <paramref name="path"/>, links followed, is a regular file.</summary>
    public static bool IsRegularFile(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            return File.Exists(path);
        }

        // The runtime's own stat shim writes a layout of its own, the same on every Unix; its mode is the second
        // 32-bit field, with the file type bits in the usual places. The buffer has room to spare for the rest.
        var status = new byte[256];
        return Stat(path, status) == 0 && (BitConverter.ToInt32(status, 4) & TypeMask) == Regular;
    }

    [LibraryImport("libSystem.Native", EntryPoint = "SystemNative_Stat", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Stat(string path, byte[] status);
}
