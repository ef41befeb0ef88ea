using System.Runtime.InteropServices;

namespace Valdry.Desktop.Hosting;

/// <summary>
/// Whether a window can be opened at all. Raylib does not stop when it finds no display: it goes on to set up
/// drawing without a context and crashes, so the host asks first. On Linux and FreeBSD Raylib's window speaks X11
/// only, so an X server must answer on <c>DISPLAY</c>; elsewhere there is always a desktop. The connection made to
/// ask is held until the window is open: an X server whose last client leaves starts over, and refuses
/// connections while it does, which would turn the window away just after the check said yes.
/// </summary>
internal sealed partial class DisplayCheck : IDisposable
{
    private const string X11 = "libX11.so.6";

    private IntPtr display;

    private DisplayCheck(IntPtr display) => this.display = display;

    /// <summary>A held connection when a display answers; null when there is none.</summary>
    public static DisplayCheck? Connect()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return new DisplayCheck(IntPtr.Zero);
        }

        if (string.IsNullOrEmpty(System.Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return null;
        }

        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            return display == IntPtr.Zero ? null : new DisplayCheck(display);
        }
        catch (Exception error) when (error is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without the X library the window could not open either.
            return null;
        }
    }

    /// <summary>Whether the display lets a graphics card draw into windows directly; a virtual display does not,
    /// and everything there is drawn in software. True off X, where there is no such question.</summary>
    public bool OffersDirectRendering =>
        display == IntPtr.Zero
        || XQueryExtension(display, "DRI3", out _, out _, out _) != 0
        || XQueryExtension(display, "DRI2", out _, out _, out _) != 0;

    public void Dispose()
    {
        if (display != IntPtr.Zero)
        {
            _ = XCloseDisplay(display);
            display = IntPtr.Zero;
        }
    }

    [LibraryImport(X11)]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int majorOpcode, out int firstEvent, out int firstError);
}
