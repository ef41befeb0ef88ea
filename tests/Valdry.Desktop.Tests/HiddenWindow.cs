using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Valdry.Desktop.Tests;

/// <summary>Opens the hidden windows the in-process tests draw in, many in one process.</summary>
internal static class HiddenWindow
{
    private const int Attempts = 5;

    /// <summary>Keeps the system's OpenGL library loaded for the whole test process.</summary>
    /// <remarks>Closing a window lets the windowing layer unload libGL, and when a later window failed to open,
    /// Raylib went on with the entry points of the unloaded library and the test host died. One extra reference
    /// keeps the library where it was, so a failed open is only a failed open.</remarks>
    [ModuleInitializer]
    internal static void PinGraphicsLibrary()
    {
        if (OperatingSystem.IsLinux())
        {
            NativeLibrary.TryLoad("libGL.so.1", out _);
        }
    }

    /// <summary>Opens a hidden window, trying again a few times: under a virtual display, quickly reopening the
    /// connection fails now and then ("X11: Failed to open display", about one open in twelve in a tight loop).</summary>
    public static void Open(int width, int height, string title)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        for (var attempt = 1; ; attempt++)
        {
            Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
            Raylib.InitWindow(width, height, title);
            if (Raylib.IsWindowReady() || attempt == Attempts)
            {
                break;
            }

            Raylib.CloseWindow();
            Thread.Sleep(100 * attempt);
        }

        Assert.True(Raylib.IsWindowReady(), "no window");
    }
}
