using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Valdry.Desktop.Tests;

/// <summary>Keeps the system's OpenGL library loaded for the whole test process.</summary>
/// <remarks>The tests open and close many windows in one process. Closing the last window lets the windowing layer
/// unload libGL, and Raylib keeps the GL entry points it loaded with the first window: when the library came back at
/// another address, the next window's first texture upload jumped into unmapped memory and the test host died.
/// One extra reference keeps the library, and so every entry point, where it was.</remarks>
internal static class GraphicsLibraryPin
{
    [ModuleInitializer]
    internal static void Pin()
    {
        if (OperatingSystem.IsLinux())
        {
            NativeLibrary.TryLoad("libGL.so.1", out _);
        }
    }
}
