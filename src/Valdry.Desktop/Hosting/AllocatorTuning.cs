using System.Runtime.InteropServices;

namespace Valdry.Desktop.Hosting;

/// <summary>
/// Keeps glibc from handing freed memory back to the system after every frame. The software GL driver frees and
/// takes back large buffers each frame; trimming them away turns every frame into a run of page faults.
/// </summary>
internal static partial class AllocatorTuning
{
    private const int TrimThreshold = -1;
    private const int KeptBytes = 1 << 30;

    public static void KeepFreedMemory()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        try
        {
            _ = SetOption(TrimThreshold, KeptBytes);
        }
        catch (Exception failure) when (failure is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library (musl) has no such knob; its default is what it is.
        }
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int SetOption(int option, int value);
}
