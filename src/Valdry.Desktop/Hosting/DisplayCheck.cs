using System.Runtime.InteropServices;

namespace Valdry.Desktop.Hosting;

/// <summary>
/// Whether a window can be opened at all. Raylib does not stop when it finds no display: it goes on to set up
/// drawing without a context and crashes, so the host asks first. On Linux and FreeBSD Raylib's window speaks X11
/// only, so an X server must answer on <c>DISPLAY</c>; elsewhere there is always a desktop.
/// </summary>
internal static partial class DisplayCheck
{
    private const string X11 = "libX11.so.6";

    public static bool Available()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return true;
        }

        if (string.IsNullOrEmpty(System.Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return false;
        }

        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
            {
                return false;
            }

            _ = XCloseDisplay(display);
            return true;
        }
        catch (Exception error) when (error is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without the X library the window could not open either.
            return false;
        }
    }

    [LibraryImport(X11)]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(IntPtr display);
}
