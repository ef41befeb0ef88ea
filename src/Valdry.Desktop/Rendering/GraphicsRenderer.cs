using System.Runtime.InteropServices;

namespace Valdry.Desktop.Rendering;

/// <summary>
/// Tells a software rasteriser from a graphics card. Multisampling must be asked for before the window opens,
/// so the first answer is a guess from the environment (Mesa told to draw in software, or an X server with no
/// direct rendering, as a virtual display has); once a context exists, the GL renderer's own name settles it.
/// </summary>
internal static class GraphicsRenderer
{
    private const int GlRenderer = 0x1F01;
    private const int GlMultisample = 0x809D;

    // Names that Mesa's and the desktop systems' software rasterisers give as their GL renderer.
    private static readonly string[] SoftwareNames = ["llvmpipe", "softpipe", "swrast", "software", "gdi generic", "swr"];

    /// <summary>Whether the window should ask for multisampling, on a display that does or does not offer
    /// direct rendering.</summary>
    public static bool WantsMultisampling(Antialiasing mode, bool directRendering) => mode switch
    {
        Antialiasing.On => true,
        Antialiasing.Off => false,
        _ => directRendering && !SoftwareAskedFor(),
    };

    /// <summary>Called with the window's context current: a guess that let multisampling through on a software
    /// rasteriser is taken back, and the answer is whether edges are now multisampled.</summary>
    public static bool Settle(Antialiasing mode, bool asked)
    {
        if (!asked)
        {
            return false;
        }

        if (mode == Antialiasing.Auto && IsSoftware(Name()))
        {
            Gl.Disable(GlMultisample);
            return !Gl.Available;
        }

        return true;
    }

    public static bool IsSoftware(string? renderer) =>
        renderer is not null && SoftwareNames.Any(name => renderer.Contains(name, StringComparison.OrdinalIgnoreCase));

    /// <summary>The current context's GL renderer, or null when it cannot be asked.</summary>
    public static string? Name()
    {
        var name = Gl.GetString(GlRenderer);
        return name == IntPtr.Zero ? null : Marshal.PtrToStringUTF8(name);
    }

    private static bool SoftwareAskedFor() =>
        Truthy(System.Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE"))
        || IsSoftware(System.Environment.GetEnvironmentVariable("GALLIUM_DRIVER"));

    private static bool Truthy(string? value) => !string.IsNullOrEmpty(value) && value != "0" && !value.Equals("false", StringComparison.OrdinalIgnoreCase);

    /// <summary>The two GL entry points needed, looked up in the system's GL library the window already loaded.</summary>
    private static unsafe class Gl
    {
        private static readonly delegate* unmanaged<int, IntPtr> GetStringEntry = (delegate* unmanaged<int, IntPtr>)Export("glGetString");
        private static readonly delegate* unmanaged<int, void> DisableEntry = (delegate* unmanaged<int, void>)Export("glDisable");

        public static bool Available => GetStringEntry != null && DisableEntry != null;

        public static IntPtr GetString(int name) => GetStringEntry == null ? IntPtr.Zero : GetStringEntry(name);

        public static void Disable(int capability)
        {
            if (DisableEntry != null)
            {
                DisableEntry(capability);
            }
        }

        private static IntPtr Export(string name)
        {
            var library = OperatingSystem.IsWindows() ? "opengl32.dll"
                : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
                : "libGL.so.1";
            return NativeLibrary.TryLoad(library, out var handle) && NativeLibrary.TryGetExport(handle, name, out var entry) ? entry : IntPtr.Zero;
        }
    }
}
